/// <summary>The lose screen's script; see <see cref="TarvoResultGUI"/>.</summary>
public sealed class TarvoLoseGUI : TarvoResultGUI
{
}
