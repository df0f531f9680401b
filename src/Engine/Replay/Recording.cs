/*
 * Turns a recording's bytes into flat per-frame arrays that a replay can index by frame number.
 * Load wraps Read and throws where Read returns a fault. Read tests size, magic, format number and
 * checksum in that order, then passes the body to the nested Reader, which walks it once with a
 * single cursor. The field order there has to mirror what FrameRecorder writes, since nothing in
 * the data names a field. Reader fills lists and copies them into the Recording at the end; after
 * that Delta and QueueInput serve one frame at a time by index.
 */
using System.Buffers.Binary;
using System.Text;

namespace Tarvo.Engine;

/// <summary>A recording that cannot be played: the message names the file and what is wrong with it
/// (<see cref="Fault"/>, as <see cref="Recording.Read"/> gives it).</summary>
public sealed class RecordingException(FileFault fault) : IOException(Recording.Describe(fault))
{
    public FileFault Fault { get; } = fault;
}

/// <summary>A state hash the recorded run wrote at the end of <see cref="Frame"/> (1 is the first
/// frame), at whole second <see cref="Second"/> of real time.</summary>
public readonly record struct RecordedHash(int Frame, int Second, ulong Hash);

/// <summary>
/// A recording read whole and checked before anything of it is played: <see cref="Load"/> refuses a
/// file that is not a recording, is of another format or another game, is damaged or was cut short,
/// so a replay never starts on something it could not finish.
/// </summary>
public sealed class Recording
{
    /// <summary>Largest file read, so a wrong path to some huge file fails cleanly.</summary>
    public const long MaxBytes = 1L << 30;

    /// <summary>
    /// One entry per frame, so its length is the frame count. The sticks and screens arrays run
    /// parallel to it.
    /// </summary>
    private float[] deltas = [];
    /// <summary>
    /// Offsets into the flat pointers array, one more than there are frames: frame f owns the
    /// entries from pointerStart[f] up to but not including pointerStart[f + 1]. Frames with 2, 0
    /// and 3 events give 0, 2, 2, 5. keyStart and padStart work the same way for keys and pads.
    /// </summary>
    private int[] pointerStart = [];
    private PointerEvent[] pointers = [];
    private int[] keyStart = [];
    private (Key Key, bool Down)[] keys = [];
    private int[] padStart = [];
    private (GamepadButton Button, bool Down)[] pads = [];
    /// <summary>
    /// Null for a frame in which no stick position was recorded, which differs from a recorded
    /// position of (0, 0). Screens uses null likewise for a frame without a new size.
    /// </summary>
    private Vec2?[] sticks = [];
    private (int Width, int Height)?[] screens = [];
    private RecordedHash[] hashes = [];

    /// <summary>
    /// Leaves the frame arrays empty; Reader.Read fills them and FinalHash before it hands the
    /// object out, so a partly read recording never reaches a caller.
    /// </summary>
    private Recording(string path, RecordingHeader header)
    {
        Path = path;
        Header = header;
    }

    public string Path { get; }

    public RecordingHeader Header { get; }

    public int FrameCount => deltas.Length;

    public IReadOnlyList<RecordedHash> Hashes => hashes;

    /// <summary>Pointer events recorded over all frames.</summary>
    public int PointerEventCount => pointers.Length;

    /// <summary>The state hash the recorded run ended with.</summary>
    public ulong FinalHash { get; private set; }

    /// <summary>
    /// Frames count from 0 here, while RecordedHash.Frame counts from 1: a hash with Frame 1
    /// belongs to the state left by Delta(0).
    /// </summary>
    public float Delta(int frame) => deltas[frame];

    /// <summary>Queues the input recorded for frame <paramref name="frame"/> (0-based), in its order.</summary>
    internal void QueueInput(int frame, InputState input)
    {
        // Equal neighbouring offsets mean the frame had no events of this kind and the loop is
        // skipped. The extra last offset makes frame + 1 valid for the last frame too.
        for (int i = pointerStart[frame]; i < pointerStart[frame + 1]; i++)
        {
            input.QueuePointer(pointers[i]);
        }

        for (int i = keyStart[frame]; i < keyStart[frame + 1]; i++)
        {
            input.QueueKey(keys[i].Key, keys[i].Down);
        }

        for (int i = padStart[frame]; i < padStart[frame + 1]; i++)
        {
            input.QueueGamepadButton(pads[i].Button, pads[i].Down);
        }

        // Nothing is queued when the frame has no entry, so the replay makes the same calls the
        // recorded frame had and no additional "unchanged" ones.
        if (sticks[frame] is { } stick)
        {
            input.QueueGamepadStick(stick);
        }

        if (screens[frame] is { } screen)
        {
            input.QueueScreenSize(screen.Width, screen.Height);
        }
    }

    /// <summary>Reads and checks <paramref name="path"/> whole; with <paramref name="expected"/>, it
    /// must also have been made by that game.</summary>
    /// <exception cref="RecordingException">The file cannot be read, or cannot be played.</exception>
    public static Recording Load(string path, RecordingIdentity? expected = null)
    {
        var read = Read(path, expected);
        return read.Ok ? read.Value! : throw new RecordingException(read.Fault!);
    }

    /// <summary>The message that says what is wrong with a recording: "the recording", the file, why.</summary>
    public static string Describe(FileFault fault) => $"the recording {fault.File} {fault.Why}";

    /// <summary>Reads and checks <paramref name="path"/> whole, as <see cref="Load"/> does: the recording,
    /// or what is wrong with the file (<see cref="FileProblem.Missing"/> or <see cref="FileProblem.IoError"/>
    /// when it cannot be read, <see cref="FileProblem.Damaged"/> when it is no whole recording,
    /// <see cref="FileProblem.OtherVersion"/> when another format or, with <paramref name="expected"/>,
    /// another game made it).</summary>
    public static FileResult<Recording> Read(string path, RecordingIdentity? expected = null)
    {
        byte[] data;
        try
        {
            var info = new FileInfo(path);
            // The length is checked before the read so that a huge file is turned away without its
            // bytes being loaded. A missing file skips this test and is reported by the read
            // below.
            if (info.Exists && info.Length > MaxBytes)
            {
                return Fault(FileProblem.Damaged, $"is not a Tarvo recording (it is {info.Length} bytes, far more than any recording)");
            }

            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Both not-found exceptions derive from IOException, so they arrive in the same catch
            // and have to be told apart here; a missing folder counts as a missing file.
            var problem = e is FileNotFoundException or DirectoryNotFoundException ? FileProblem.Missing : FileProblem.IoError;
            return new FileFault(path, problem, $"cannot be read ({e.Message})") { Error = e };
        }

        var magic = RecordingFormat.Magic;
        // The length test comes first: it guarantees that the slice for the magic and the two
        // format bytes after it exist.
        if (data.Length < magic.Length + 2 || !data.AsSpan(0, magic.Length).SequenceEqual(magic))
        {
            return Fault(FileProblem.Damaged, "is not a Tarvo recording");
        }

        int format = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(magic.Length));
        // Tested ahead of the checksum, so a file in another format is reported as such and not as
        // damaged, whatever its remaining layout.
        if (format != RecordingFormat.Version)
        {
            return Fault(FileProblem.OtherVersion, $"is in recording format {format}, made by another version of the game; this one reads format {RecordingFormat.Version}");
        }

        var sum = new StateHash();
        if (data.Length >= magic.Length + 2 + 8)
        {
            // The sum covers all bytes but the last 8, magic and format number included, because
            // those last 8 hold the sum itself.
            sum.Add(data.AsSpan(0, data.Length - 8));
        }

        // The length test short-circuits the comparison: a file too short for a checksum was never
        // summed, and its last 8 bytes would overlap the magic or format number or not exist.
        if (data.Length < magic.Length + 2 + 8 || sum.Value != BinaryPrimitives.ReadUInt64LittleEndian(data.AsSpan(data.Length - 8)))
        {
            return Fault(FileProblem.Damaged, "is damaged or cut short: its checksum does not match its content (a recording is complete only when its run ended normally)");
        }

        Recording recording;
        try
        {
            // The span still begins at the start of the file, so positions in damage messages are
            // file offsets. It leaves the checksum out, which lets the reader demand that the end
            // record be the last thing in it.
            recording = new Reader(path, data.AsSpan(0, data.Length - 8), magic.Length + 2).Read();
        }
        catch (DamagedAt e)
        {
            return Fault(FileProblem.Damaged, e.Message);
        }

        // The identity is stored in the body, so it can be compared only after the reader has run;
        // a file that is both damaged and from another game is therefore reported as damaged.
        if (expected is { } want && recording.Header.Identity != want)
        {
            return Fault(FileProblem.OtherVersion, $"was made by another version of the game, {recording.Header.Identity}; this is {want}");
        }

        return FileResult<Recording>.Found(recording);

        FileResult<Recording> Fault(FileProblem problem, string why) => FileResult<Recording>.Failed(path, problem, why);
    }

    /// <summary>Where the reader found the content damaged; only ever caught by <see cref="Read"/>.</summary>
    private sealed class DamagedAt(string why) : Exception(why);

    /// <summary>A name that stays inside the folder it is restored into and can be made there on any
    /// system: no separators, no control or otherwise invalid characters, not "." or "..", not long.</summary>
    private static bool IsPlainFileName(string name)
    {
        // GetInvalidFileNameChars depends on the system this runs on; on Unix it holds little more
        // than the slash and the null character. The loop below adds a fixed set, so a name is
        // judged alike on every system for those characters.
        if (name.Length == 0 || name.Length > 200 || name is "." or ".." || name.IndexOfAny(System.IO.Path.GetInvalidFileNameChars()) >= 0)
        {
            return false;
        }

        foreach (char c in name)
        {
            if (c < ' ' || c is '/' or '\\' or ':' or '*' or '?' or '"' or '<' or '>' or '|')
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// A ref struct because it holds a span. It is good for one pass: each read moves the cursor
    /// forward, so the order of the calls is the file format.
    /// </summary>
    private ref struct Reader(string path, ReadOnlySpan<byte> data, int at)
    {
        private readonly string path = path;
        private readonly ReadOnlySpan<byte> data = data;
        private int at = at;

        /// <summary>
        /// Builds the exception and leaves throwing it to the caller. The position is wherever the
        /// cursor stands at that moment, usually just past the value being rejected.
        /// </summary>
        private readonly DamagedAt Damaged(string what) => new($"is damaged: {what} at byte {at}");

        private ReadOnlySpan<byte> Take(int n, string what)
        {
            // Compares with the bytes left instead of adding n to the position, which could
            // overflow for a damaged length near int.MaxValue. With 100 bytes and the cursor at
            // 96, a request for 8 fails as 8 > 4. Negative lengths can come from I32. The cursor
            // has not moved yet, so the message names where the field began.
            if (n < 0 || n > data.Length - at)
            {
                throw Damaged($"{what} runs past the end");
            }

            var span = data.Slice(at, n);
            at += n;
            return span;
        }

        private byte U8(string what) => Take(1, what)[0];

        private int U16(string what) => BinaryPrimitives.ReadUInt16LittleEndian(Take(2, what));

        private int I32(string what) => BinaryPrimitives.ReadInt32LittleEndian(Take(4, what));

        private ulong U64(string what) => BinaryPrimitives.ReadUInt64LittleEndian(Take(8, what));

        private float F32(string what) => BinaryPrimitives.ReadSingleLittleEndian(Take(4, what));

        private string Str(string what)
        {
            int n = U16(what);
            try
            {
                // The strict decoder throws on malformed bytes instead of putting in replacement
                // characters, so a string is either exactly what was stored or refused. A length
                // past the end raises DamagedAt, which passes through this catch.
                return new UTF8Encoding(false, true).GetString(Take(n, what));
            }
            catch (DecoderFallbackException)
            {
                throw Damaged($"{what} is not UTF-8 text");
            }
        }

        public Recording Read()
        {
            // Arguments are evaluated left to right, so the version is read before the build, as
            // the recorder writes them. The name and value pairs below depend on the same rule.
            var identity = new RecordingIdentity(Str("the game version"), Str("the build id"));
            int seed = I32("the seed");
            int settingCount = U16("the setting count");
            // The count comes from two bytes, so a damaged one reserves room for at most 65535
            // entries before the reads themselves run out.
            var settings = new List<KeyValuePair<string, string>>(settingCount);
            for (int i = 0; i < settingCount; i++)
            {
                settings.Add(new(Str("a setting's name"), Str("a setting's value")));
            }

            int fileCount = U16("the data file count");
            var files = new List<RecordedFile>(fileCount);
            for (int i = 0; i < fileCount; i++)
            {
                string name = Str("a data file's name");
                if (!IsPlainFileName(name))
                {
                    throw Damaged($"the data file name '{name}' is not a plain file name");
                }

                // Take checks the length against the bytes left before ToArray allocates, so a
                // false length cannot ask for more memory than the file has content.
                files.Add(new RecordedFile(name, Take(I32("a data file's length"), "a data file").ToArray()));
            }

            var recording = new Recording(path, new RecordingHeader { Identity = identity, Seed = seed, Settings = settings, DataFiles = files });
            var deltas = new List<float>();
            // The leading 0 is the start of frame 0; each frame then adds the running total after
            // its own events, which is its end and the next frame's start.
            var pointerStart = new List<int> { 0 };
            var keyStart = new List<int> { 0 };
            var pointers = new List<PointerEvent>();
            var keys = new List<(Key, bool)>();
            var padStart = new List<int> { 0 };
            var pads = new List<(GamepadButton, bool)>();
            var sticks = new List<Vec2?>();
            var screens = new List<(int, int)?>();
            var hashes = new List<RecordedHash>();
            // Leaves by the end record or by an exception: when the data stops without an end
            // record, the next tag read runs past the end and throws.
            while (true)
            {
                byte tag = U8("a record");
                if (tag == RecordingFormat.FrameTag)
                {
                    float dt = F32("a frame's time");
                    if (!float.IsFinite(dt))
                    {
                        throw Damaged($"a frame's time is {dt}");
                    }

                    deltas.Add(dt);
                    int np = U16("a frame's pointer count");
                    for (int i = 0; i < np; i++)
                    {
                        int phase = U8("a pointer event");
                        // Relies on Scroll being the highest phase value; a phase added after it
                        // would be refused here.
                        if (phase > (int)PointerPhase.Scroll)
                        {
                            throw Damaged($"a pointer event has the unknown phase {phase}");
                        }

                        int id = I32("a pointer event");
                        float x = F32("a pointer event");
                        float y = F32("a pointer event");
                        float wheel = 0f;
                        // The recorder writes the wheel value for scroll events alone, so reading
                        // it for another phase would shift every field after it by four bytes.
                        if (phase == (int)PointerPhase.Scroll)
                        {
                            wheel = F32("a scroll event");
                            if (!float.IsFinite(wheel))
                            {
                                throw Damaged($"a scroll event turns the wheel by {wheel}");
                            }
                        }

                        pointers.Add(new PointerEvent((PointerPhase)phase, new Vec2(x, y), id, wheel));
                    }

                    pointerStart.Add(pointers.Count);
                    int nk = U16("a frame's key count");
                    for (int i = 0; i < nk; i++)
                    {
                        int key = U16("a key event");
                        int down = U8("a key event");
                        // The down byte must be exactly 0 or 1, and the key must be a defined one,
                        // before the cast value is kept.
                        if (!Enum.IsDefined((Key)key) || down > 1)
                        {
                            throw Damaged($"a key event names the unknown key {key}");
                        }

                        keys.Add(((Key)key, down == 1));
                    }

                    keyStart.Add(keys.Count);
                    int nb = U16("a frame's gamepad button count");
                    for (int i = 0; i < nb; i++)
                    {
                        int button = U8("a gamepad event");
                        int down = U8("a gamepad event");
                        // Value 0 is refused on its own, whether or not the enum defines it.
                        if (button == 0 || !Enum.IsDefined((GamepadButton)button) || down > 1)
                        {
                            throw Damaged($"a gamepad event names the unknown button {button}");
                        }

                        pads.Add(((GamepadButton)button, down == 1));
                    }

                    padStart.Add(pads.Count);
                    int moved = U8("a frame's stick mark");
                    if (moved > 1)
                    {
                        throw Damaged($"a frame's stick mark is {moved}");
                    }

                    if (moved == 1)
                    {
                        float sx = F32("a stick position");
                        float sy = F32("a stick position");
                        if (!float.IsFinite(sx) || !float.IsFinite(sy))
                        {
                            throw Damaged("a stick position is not a number");
                        }

                        sticks.Add(new Vec2(sx, sy));
                    }
                    else
                    {
                        sticks.Add(null);
                    }

                    int resized = U8("a frame's screen mark");
                    if (resized > 1)
                    {
                        throw Damaged($"a frame's screen mark is {resized}");
                    }

                    if (resized == 1)
                    {
                        int sw = U16("a screen size");
                        int sh = U16("a screen size");
                        // The recorder caps each side at 65535 to fit two bytes. Zero is refused,
                        // so a replay is never given an empty screen.
                        if (sw == 0 || sh == 0)
                        {
                            throw Damaged($"a screen size is {sw} x {sh}");
                        }

                        screens.Add((sw, sh));
                    }
                    else
                    {
                        screens.Add(null);
                    }
                }
                else if (tag == RecordingFormat.HashTag)
                {
                    if (deltas.Count == 0)
                    {
                        throw Damaged("a state hash comes before any frame");
                    }

                    // The count of frames read so far is the 1-based number of the frame just
                    // finished, since the recorder writes a hash after the frame that led to it. A
                    // hash following the third frame record gets Frame 3.
                    hashes.Add(new RecordedHash(deltas.Count, I32("a state hash's second"), U64("a state hash")));
                }
                else if (tag == RecordingFormat.EndTag)
                {
                    int frames = I32("the frame count");
                    if (frames != deltas.Count)
                    {
                        throw Damaged($"the end says {frames} frames but the recording holds {deltas.Count}");
                    }

                    recording.FinalHash = U64("the final state hash");
                    // The checksum was already cut off the span, so a well-formed file ends
                    // exactly after the final hash.
                    if (at != data.Length)
                    {
                        throw Damaged("bytes follow the end record");
                    }

                    break;
                }
                else
                {
                    // Steps back over the tag just read, so the message gives the position of the
                    // unknown byte itself.
                    at--;
                    throw Damaged($"the record kind {tag} is unknown");
                }
            }

            recording.deltas = [.. deltas];
            recording.pointerStart = [.. pointerStart];
            recording.pointers = [.. pointers];
            recording.keyStart = [.. keyStart];
            recording.keys = [.. keys];
            recording.padStart = [.. padStart];
            recording.pads = [.. pads];
            recording.sticks = [.. sticks];
            recording.screens = [.. screens];
            recording.hashes = [.. hashes];
            return recording;
        }
    }
}
