/*
 * Gives TarvoResultGuiFile the win screen's values; its Build attaches the script from NewScript
 * to the root and sets its startBtn.
 */
using Tarvo.Engine;

namespace Tarvo.SceneBuilder.Files;

/// <summary>The win screen (see <see cref="TarvoResultGuiFile"/>).</summary>
internal sealed class TarvoWinGuiFile : TarvoResultGuiFile
{
    protected override string ScreenName => "TarvoWinGUI";

    protected override string TitleID => "Win";

    protected override Color BandColor => new(0.85f, 0.6f, 0.12f, 0.8f);

    protected override TarvoResultGUI NewScript() => new TarvoWinGUI { mSound = "SE_Win" };
}
