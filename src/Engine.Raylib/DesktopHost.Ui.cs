namespace Tarvo.Engine.Raylib;

public sealed partial class DesktopHost
{
    private void OpenUi()
    {
    }

    private void DrawUi()
    {
    }

    private void CloseUi()
    {
    }
}
