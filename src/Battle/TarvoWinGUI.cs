/// <summary>The win screen's script; see <see cref="TarvoResultGUI"/>.</summary>
public sealed class TarvoWinGUI : TarvoResultGUI
{
}
