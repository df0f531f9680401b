/*
 * Keeps the UI renderer alive from OpenUi to CloseUi; DrawUi works only between them.
 */
namespace Tarvo.Engine.Raylib;

public sealed partial class DesktopHost
{
    private UiRenderer? ui;

    private void OpenUi() => ui = new UiRenderer(textures);

    private void DrawUi(PixelRect area, bool scissored)
    {
        ui!.Draw(runtime, area, scissored);
        // Drawn after the UI, so the note lies on top.
        if (options.Notice is { } note)
        {
            ui.DrawNote(note, area);
        }
    }

    private void CloseUi()
    {
        ui?.Dispose();
        ui = null;
    }
}
