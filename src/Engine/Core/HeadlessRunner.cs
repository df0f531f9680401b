namespace Tarvo.Engine;

/// <summary>
/// Drives a runtime without a window on the virtual clock: every frame advances exactly
/// <see cref="FrameTime"/> seconds of real and game time, so a run repeats frame for frame.
/// Tests and the --headless mode use it; pointer and key helpers queue events for the next frame.
/// A headless runtime rethrows script faults by default (<see cref="Runtime.RethrowScriptFaults"/>),
/// so a broken script fails the step that ran it.
/// </summary>
public sealed class HeadlessRunner(Runtime runtime)
{
    public Runtime Runtime { get; } = runtime;

    public float FrameTime { get; set; } = 1f / 60f;

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Runtime.Frame(FrameTime);
        }
    }

    private volatile bool stopRequested;

    /// <summary>Makes <see cref="Run"/> return after the frame it is in; callable from any thread (a
    /// Ctrl+C handler) or from game code in a frame.</summary>
    public void RequestStop() => stopRequested = true;

    /// <summary>Runs <paramref name="frames"/> frames (forever when null), stopping early when the
    /// runtime's <see cref="Runtime.Tap"/> has ended (a replay played out) or a stop is requested.</summary>
    /// <returns>The frames run.</returns>
    public int Run(int? frames)
    {
        int ran = 0;
        while ((frames is not { } limit || ran < limit) && !stopRequested && Runtime.Tap is not { Ended: true })
        {
            Runtime.Frame(FrameTime);
            ran++;
        }

        return ran;
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(float seconds)
    {
        int frames = (int)MathF.Ceiling((seconds / FrameTime) - 1e-4f);
        Step(Math.Max(frames, 0));
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false when it still fails after
    /// <paramref name="maxFrames"/> frames.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Step();
        }

        return condition();
    }

    public void PointerDown(Vec2 screen) => Runtime.Input.QueuePointer(new PointerEvent(PointerPhase.Down, screen));

    public void PointerMove(Vec2 screen) => Runtime.Input.QueuePointer(new PointerEvent(PointerPhase.Move, screen));

    public void PointerUp(Vec2 screen) => Runtime.Input.QueuePointer(new PointerEvent(PointerPhase.Up, screen));

    /// <summary>Turns the mouse wheel by <paramref name="notches"/> (positive away from the user) with
    /// the pointer at <paramref name="screen"/>.</summary>
    public void Wheel(Vec2 screen, float notches) => Runtime.Input.QueuePointer(new PointerEvent(PointerPhase.Scroll, screen, 0, notches));

    /// <summary>Press at <paramref name="from"/>, move to <paramref name="to"/> over
    /// <paramref name="frames"/> frames, release there; one frame is stepped per move.</summary>
    public void Drag(Vec2 from, Vec2 to, int frames = 10, bool release = true)
    {
        PointerDown(from);
        Step();
        for (int i = 1; i <= frames; i++)
        {
            PointerMove(Vec2.Lerp(from, to, i / (float)frames));
            Step();
        }

        if (release)
        {
            PointerUp(to);
            Step();
        }
    }

    /// <summary>A press and release at one point within one frame.</summary>
    public void Click(Vec2 screen)
    {
        PointerDown(screen);
        PointerUp(screen);
        Step();
    }

    public void PressKey(Key key)
    {
        Runtime.Input.QueueKey(key, true);
        Runtime.Input.QueueKey(key, false);
        Step();
    }
}
