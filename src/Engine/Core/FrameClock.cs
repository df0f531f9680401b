namespace Tarvo.Engine;

/// <summary>
/// The frame clock. Game time is scaled by <see cref="TimeScale"/> (0 stops it); real time is not.
/// In headless runs the host advances real time by exactly the frame time, so runs repeat.
/// </summary>
public sealed class FrameClock
{
    /// <summary>Scaled seconds of the current frame (0 while <see cref="TimeScale"/> is 0).</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Unscaled seconds of the current frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game time in seconds since start-up (sum of scaled frame times).</summary>
    public double Time { get; private set; }

    /// <summary>Real seconds since start-up, paused or not.</summary>
    public double RealtimeSinceStartup { get; private set; }

    /// <summary>Real seconds that game time ran for: each frame's real time scaled by
    /// <see cref="TimeScale"/>, so it stands still while the game is paused (time scale 0), but without
    /// the per-frame cap of <see cref="Time"/>, so it keeps to the wall clock through a slow frame. The
    /// battle's cool-downs and the enemy's period are measured on it.</summary>
    public double PlayTime { get; private set; }

    public float TimeScale { get; set; } = 1f;

    /// <summary>Seconds of one physics step.</summary>
    public float FixedDeltaTime { get; set; } = 1f / 60f;

    /// <summary>Most physics steps in one frame; the remainder beyond them is dropped, so a long
    /// stall (a debugger, a slow load) does not leave the world stepping to catch up forever.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 5;

    /// <summary>Frames begun so far; 1 during the first frame.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Longest frame time handed to game code, so one hitch does not throw dice through floors.</summary>
    public float MaxDeltaTime { get; set; } = 0.1f;

    internal float FixedAccumulator;

    internal void BeginFrame(float realDelta)
    {
        if (realDelta < 0f)
        {
            realDelta = 0f;
        }

        RealtimeSinceStartup += realDelta;
        PlayTime += realDelta * TimeScale;
        UnscaledDeltaTime = MathF.Min(realDelta, MaxDeltaTime);
        DeltaTime = UnscaledDeltaTime * TimeScale;
        Time += DeltaTime;
        FrameCount++;
    }
}
