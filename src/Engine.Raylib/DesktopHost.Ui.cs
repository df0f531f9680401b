namespace Tarvo.Engine.Raylib;

public sealed partial class DesktopHost
{
    private UiRenderer? ui;

    private void OpenUi() => ui = new UiRenderer(textures);

    private void DrawUi() => ui!.Draw(runtime, screen);

    private void CloseUi()
    {
        ui?.Dispose();
        ui = null;
    }
}
