using Raylib_cs;

namespace Tarvo.Engine.Raylib;

public sealed partial class DesktopHost
{
    private readonly ClickRecovery clickRecovery = new();
    private RawButtons? rawButtons;
    private bool rawButtonsTried;

    /// <summary>After a poll: queues the clicks Raylib lost in it (a press and release inside one
    /// poll leave it no edge), found from the raw button events made over the window.</summary>
    private void RecoverLostClicks(Vec2 pointer, bool pressed, bool released)
    {
        if (!rawButtonsTried)
        {
            rawButtonsTried = true;
            rawButtons = RawButtons.Open();
        }

        if (rawButtons is null)
        {
            return;
        }

        int presses = 0, releases = 0;
        rawButtons.Read(ref presses, ref releases);
        if (!Rl.IsCursorOnScreen() || Rl.IsWindowMinimized())
        {
            // Made somewhere else on the desktop: not the game's.
            presses = releases = 0;
        }

        int lost = clickRecovery.Poll(pressed, released, Rl.IsMouseButtonDown(MouseButton.Left), presses, releases);
        ClickRecovery.Queue(runtime.Input, pointer, lost);
    }

    private void CloseRawButtons()
    {
        rawButtons?.Dispose();
        rawButtons = null;
    }
}
