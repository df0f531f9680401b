/*
 * Gives TarvoResultGuiFile the lose screen's values; its Build makes the nodes, and ScreenName
 * sets both the root's name and the asset path.
 */
using Tarvo.Engine;

namespace Tarvo.SceneBuilder.Files;

/// <summary>The lose screen (see <see cref="TarvoResultGuiFile"/>).</summary>
internal sealed class TarvoLoseGuiFile : TarvoResultGuiFile
{
    protected override string ScreenName => "TarvoLoseGUI";

    protected override string TitleID => "Lose";

    protected override Color BandColor => new(0.3f, 0.2f, 0.35f, 0.8f);

    protected override TarvoResultGUI NewScript() => new TarvoLoseGUI { mSound = "SE_Lose" };
}
