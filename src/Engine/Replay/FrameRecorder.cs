namespace Tarvo.Engine;

/// <summary>
/// Writes a run down while it runs, as a <see cref="IFrameTap"/>: the header first, then for every
/// frame its real time step and the pointer, key and gamepad events (and a window's new screen size) queued for it, in queue order, and once a
/// second of real time (at the end of the first frame past each whole second) the state hash the
/// frame left. <see cref="Finish"/> closes it with the frame count, the final state hash and the
/// checksum; a recording that never reaches it is refused as cut short. The frame path writes into one
/// reused buffer and allocates nothing; the state hash is the caller's and runs once a second.
/// </summary>
public sealed class FrameRecorder : IFrameTap, IDisposable
{
    private readonly RecordingWriter writer;
    private readonly Func<Runtime, ulong> stateHash;
    private long lastSecond;
    private bool finished;

    private FrameRecorder(string path, RecordingWriter writer, RecordingHeader header, Func<Runtime, ulong> stateHash)
    {
        Path = path;
        this.writer = writer;
        this.stateHash = stateHash;
        writer.Bytes(RecordingFormat.Magic);
        writer.U16(RecordingFormat.Version);
        writer.Str(header.Identity.Version);
        writer.Str(header.Identity.Build);
        writer.I32(header.Seed);
        writer.U16(header.Settings.Count);
        foreach (var (name, value) in header.Settings)
        {
            writer.Str(name);
            writer.Str(value);
        }

        writer.U16(header.DataFiles.Count);
        foreach (var f in header.DataFiles)
        {
            writer.Str(f.Name);
            writer.I32(f.Content.Length);
            writer.Bytes(f.Content);
        }

        writer.Flush();
    }

    /// <summary>Creates the file and writes the header: the recorder, or an <see cref="FileProblem.IoError"/>
    /// when the file cannot be written (its words fit after "the recording" and the file, as
    /// <see cref="Recording.Describe"/> puts them).</summary>
    public static FileResult<FrameRecorder> Open(string path, RecordingHeader header, Func<Runtime, ulong> stateHash)
    {
        RecordingWriter? writer = null;
        try
        {
            writer = new RecordingWriter(path);
            return FileResult<FrameRecorder>.Found(new FrameRecorder(path, writer, header, stateHash));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            writer?.Dispose();
            return new FileFault(path, FileProblem.IoError, $"cannot be written ({e.Message})") { Error = e };
        }
    }

    public string Path { get; }

    /// <summary>Frames written so far.</summary>
    public int Frames { get; private set; }

    /// <summary>Per-second state hashes written so far.</summary>
    public int Hashes { get; private set; }

    /// <summary>The state hash of the end of the run, once <see cref="Finish"/> has run.</summary>
    public ulong FinalHash { get; private set; }

    public bool Ended => false;

    /// <summary>Records every frame of <paramref name="runtime"/> from its next one on.</summary>
    public void Attach(Runtime runtime)
    {
        runtime.Tap = this;
        lastSecond = (long)runtime.Clock.RealtimeSinceStartup;
    }

    float IFrameTap.BeginFrame(Runtime runtime, float realDelta)
    {
        if (finished)
        {
            return realDelta;
        }

        var pointer = runtime.Input.QueuedPointer;
        var keys = runtime.Input.QueuedKeys;
        writer.U8(RecordingFormat.FrameTag);
        writer.F32(realDelta);
        writer.U16(pointer.Count);
        for (int i = 0; i < pointer.Count; i++)
        {
            var e = pointer[i];
            writer.U8((byte)e.Phase);
            writer.I32(e.PointerId);
            writer.F32(e.Position.X);
            writer.F32(e.Position.Y);
            if (e.Phase == PointerPhase.Scroll)
            {
                writer.F32(e.Scroll);
            }
        }

        writer.U16(keys.Count);
        for (int i = 0; i < keys.Count; i++)
        {
            writer.U16((int)keys[i].Key);
            writer.U8(keys[i].Down ? (byte)1 : (byte)0);
        }

        var pad = runtime.Input.QueuedPad;
        writer.U16(pad.Count);
        for (int i = 0; i < pad.Count; i++)
        {
            writer.U8((byte)pad[i].Button);
            writer.U8(pad[i].Down ? (byte)1 : (byte)0);
        }

        if (runtime.Input.QueuedStick is { } stick)
        {
            writer.U8(1);
            writer.F32(stick.X);
            writer.F32(stick.Y);
        }
        else
        {
            writer.U8(0);
        }

        if (runtime.Input.QueuedScreen is { } screen)
        {
            writer.U8(1);
            writer.U16(Math.Min(screen.Width, ushort.MaxValue));
            writer.U16(Math.Min(screen.Height, ushort.MaxValue));
        }
        else
        {
            writer.U8(0);
        }

        Frames++;
        return realDelta;
    }

    void IFrameTap.EndFrame(Runtime runtime)
    {
        long second = (long)runtime.Clock.RealtimeSinceStartup;
        if (finished || second <= lastSecond)
        {
            return;
        }

        lastSecond = second;
        writer.U8(RecordingFormat.HashTag);
        writer.I32((int)second);
        writer.U64(stateHash(runtime));
        Hashes++;
    }

    /// <summary>Ends the recording with the state <paramref name="runtime"/> is in now, writes the
    /// checksum, closes the file and detaches. Safe to call after a frame that threw: the recording
    /// then ends with that frame, and its replay meets the same fault.</summary>
    /// <returns>The final state hash.</returns>
    public ulong Finish(Runtime runtime)
    {
        if (finished)
        {
            return FinalHash;
        }

        finished = true;
        if (runtime.Tap == this)
        {
            runtime.Tap = null;
        }

        FinalHash = stateHash(runtime);
        writer.U8(RecordingFormat.EndTag);
        writer.I32(Frames);
        writer.U64(FinalHash);
        writer.Complete();
        return FinalHash;
    }

    /// <summary>Closes the file; without <see cref="Finish"/> first it stays an incomplete recording.</summary>
    public void Dispose()
    {
        if (!finished)
        {
            finished = true;
            writer.Dispose();
        }
    }
}
