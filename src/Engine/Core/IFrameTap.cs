namespace Tarvo.Engine;

/// <summary>
/// Sits at the edges of every <see cref="Runtime.Frame"/>: before the clock advances it sees (and may
/// replace) the frame's real time and the input queued for it; after the frame it sees the state the
/// frame left. A recording and a replay are taps, so both hosts (window and headless) get them for free.
/// </summary>
public interface IFrameTap
{
    /// <summary>Called first in the frame, before the clock or the input queue are touched; returns the
    /// real seconds the frame runs with (a replay returns the recorded ones, whatever the host measured).</summary>
    float BeginFrame(Runtime runtime, float realDelta);

    /// <summary>Called last in the frame, after every hook of it has run.</summary>
    void EndFrame(Runtime runtime);

    /// <summary>True once the tap has nothing more to drive (a replay played to its end, or stopped at
    /// a difference): the host stops running frames.</summary>
    bool Ended { get; }
}
