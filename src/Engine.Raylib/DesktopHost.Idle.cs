using System.Diagnostics;
using Raylib_cs;

namespace Tarvo.Engine.Raylib;

/// <summary>
/// Idle when idle: a frame showing what the last drawn one showed is not drawn again, and a screen
/// waiting for the player keeps its picture still (<see cref="DrawPacer"/>).
/// The game's frames, and so its time steps, are untouched (headless runs, replays and recordings
/// see the same frames): only the drawing and its buffer swap are skipped, and the input is polled
/// as usual, less often while waiting or hidden. A window shown again or gaining the focus draws at
/// once, in case the desktop dropped its picture.
/// </summary>
public sealed partial class DesktopHost
{
    /// <summary>While the window is minimised or hidden the host polls its input this often, not
    /// every millisecond: nobody clicks into it.</summary>
    private const int HiddenPollMilliseconds = 20;

    /// <summary>A waiting screen polls this often: a click lasts longer, and the first input
    /// brings back the finer polling of <see cref="WaitForNextFrame"/>.</summary>
    private const int WaitingPollMilliseconds = 10;

    private readonly DrawPacer pacer = new();
    private readonly Stopwatch paceClock = Stopwatch.StartNew();
    private bool wasFocused;

    /// <summary>Frames run but not drawn: their picture matched the last one drawn, or the screen
    /// was waiting.</summary>
    public int IdleFrameCount { get; private set; }

    /// <summary>True when the last frame was drawn (not skipped as unchanged, minimised or hidden).</summary>
    public bool LastFrameDrawn { get; private set; }

    /// <summary>First step of <see cref="Draw"/>'s choice: true when the frame is left undrawn on its
    /// view alone.</summary>
    private bool SkipOnView(ulong view)
    {
        bool focused = Rl.IsWindowFocused();
        if (focused != wasFocused || captureNext || !options.SkipUnchangedFrames)
        {
            wasFocused = focused;
            pacer.Redraw();
        }

        return pacer.SkipOnView(view, paceClock.Elapsed.TotalSeconds);
    }

    /// <summary>Called when input was queued: the player is there, so the screen is not waiting.</summary>
    private void NoteActivity() => pacer.Activity(paceClock.Elapsed.TotalSeconds);

    /// <summary>The milliseconds between two input polls while waiting for the next frame.</summary>
    private int PollMilliseconds() => hidden ? HiddenPollMilliseconds : pacer.Waiting ? WaitingPollMilliseconds : 1;
}
