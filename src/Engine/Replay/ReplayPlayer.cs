namespace Tarvo.Engine;

public enum ReplayOutcome
{
    /// <summary>Frames remain and every hash so far matched.</summary>
    Playing,

    /// <summary>Every frame played and every hash, the final one included, matched.</summary>
    Finished,

    /// <summary>Stopped at the first hash that differed; see <see cref="ReplayPlayer.Message"/>.</summary>
    Diverged,
}

/// <summary>
/// Plays a <see cref="Recording"/> back into a runtime, as a <see cref="IFrameTap"/>: each frame runs
/// with the recorded real time step and exactly the recorded input (whatever the host measured or
/// queued is dropped), so the window and the headless runner replay alike. After every frame that
/// has a recorded state hash it hashes the state and compares; at the first difference it stops
/// (<see cref="Ended"/>) with a message naming the second and the frame. Nothing allocated per frame.
/// </summary>
public sealed class ReplayPlayer(Recording recording, Func<Runtime, ulong> stateHash) : IFrameTap
{
    private int nextHash;

    public Recording Recording { get; } = recording;

    /// <summary>Frames played so far.</summary>
    public int Frame { get; private set; }

    /// <summary>Recorded hashes compared and found equal so far (the final one included).</summary>
    public int HashesMatched { get; private set; }

    public ReplayOutcome Outcome { get; private set; }

    /// <summary>What differed, once <see cref="Outcome"/> is <see cref="ReplayOutcome.Diverged"/>.</summary>
    public string? Message { get; private set; }

    /// <summary>The state hash the replay ended with (when it finished).</summary>
    public ulong FinalHash { get; private set; }

    /// <summary>True once every recorded frame has played or a hash differed.</summary>
    public bool Ended => Outcome != ReplayOutcome.Playing || Frame >= Recording.FrameCount;

    /// <summary>Drives <paramref name="runtime"/>'s frames from its next one on.</summary>
    public void Attach(Runtime runtime) => runtime.Tap = this;

    float IFrameTap.BeginFrame(Runtime runtime, float realDelta)
    {
        if (Ended)
        {
            return realDelta;
        }

        runtime.Input.ClearQueued();
        Recording.QueueInput(Frame, runtime.Input);
        return Recording.Delta(Frame);
    }

    void IFrameTap.EndFrame(Runtime runtime)
    {
        if (Ended)
        {
            return;
        }

        Frame++;
        var hashes = Recording.Hashes;
        while (nextHash < hashes.Count && hashes[nextHash].Frame == Frame)
        {
            var mark = hashes[nextHash++];
            ulong hash = stateHash(runtime);
            if (hash != mark.Hash)
            {
                Diverge($"at second {mark.Second} (frame {Frame})", hash, mark.Hash);
                return;
            }

            HashesMatched++;
        }

        if (Frame == Recording.FrameCount)
        {
            CheckEnd(runtime);
        }
    }

    /// <summary>Compares the state with the recording's final one once every frame has played; the last
    /// frame does it itself, so this is for a recording without frames (a run stopped during its boot),
    /// called once the game is booted.</summary>
    public void CheckEnd(Runtime runtime)
    {
        if (Outcome != ReplayOutcome.Playing || Frame < Recording.FrameCount)
        {
            return;
        }

        FinalHash = stateHash(runtime);
        if (FinalHash != Recording.FinalHash)
        {
            Diverge($"at its end (frame {Frame})", FinalHash, Recording.FinalHash);
            return;
        }

        HashesMatched++;
        Outcome = ReplayOutcome.Finished;
    }

    private void Diverge(string where, ulong hash, ulong recorded)
    {
        Outcome = ReplayOutcome.Diverged;
        Message = $"the replay of {Recording.Path} differs from the recording {where}: state hash {hash:x16}, recorded {recorded:x16}";
    }
}
