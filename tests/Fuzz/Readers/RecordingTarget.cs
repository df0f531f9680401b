using System.Buffers.Binary;
using System.Text.RegularExpressions;
using Tarvo.Engine;

namespace Tarvo.Fuzz.Readers;

/// <summary>
/// Recordings (--replay's files), read whole and checked as a replay does before it plays. The corpus
/// is made here: short recorded runs with pointer and key events, state hashes and data files. Most
/// damage is caught by the checksum, so half the damaged inputs get a fresh checksum, which sends
/// them on to the record-by-record checks; a recording that reads has its data files restored, as a
/// replay does. Documented: <see cref="RecordingException"/> naming the file.
/// </summary>
public sealed partial class RecordingTarget : FuzzTarget
{
    [GeneratedRegex("[0-9]+")]
    private static partial Regex Digits();

    private readonly string folder = Scratch.NewFolder("tarvo-fuzz-recording");
    private readonly List<byte[]> corpus = [];

    public RecordingTarget()
    {
        var headers = new[]
        {
            new RecordingHeader { Identity = new("1.0", "fuzz"), Seed = 3 },
            new RecordingHeader
            {
                Identity = new("1.0+é", "fuzz"),
                Seed = -9,
                Settings = [new("demo", "1"), new("battles", "")],
                DataFiles = [new RecordedFile("kk.aka", [1, 2, 3]), new RecordedFile("a.png", [])],
            },
        };
        for (int i = 0; i < headers.Length; i++)
        {
            string path = Path.Combine(folder, $"corpus{i}.rec");
            using (var runtime = new Runtime())
            {
                using var recorder = FrameRecorder.Open(path, headers[i], static r => (ulong)r.Clock.FrameCount * 31).Value!;
                recorder.Attach(runtime);
                for (int f = 0; f < 70 * (i + 1); f++)
                {
                    if (f % 9 == 0)
                    {
                        runtime.Input.QueuePointer(new PointerEvent((PointerPhase)(f % 4), new Vec2(f, -f), f % 2, f % 4 == 3 ? f * 0.25f : 0f));
                        runtime.Input.QueueKey((Key)(f % 20), f % 2 == 0);
                    }

                    runtime.Frame(0.017f + (f % 5 * 0.001f));
                }

                recorder.Finish(runtime);
            }

            corpus.Add(File.ReadAllBytes(path));
        }
    }

    public override string Name => "recording";

    public override IReadOnlyList<byte[]> Corpus => corpus;

    public override byte[] Mutate(Mutator mutator)
    {
        var bytes = mutator.Bytes(mutator.PickSeed());
        if (bytes.Length >= 18 && mutator.Random.Next(2) == 0)
        {
            var sum = new StateHash();
            sum.Add(bytes.AsSpan(0, bytes.Length - 8));
            BinaryPrimitives.WriteUInt64LittleEndian(bytes.AsSpan(bytes.Length - 8), sum.Value);
        }

        return bytes;
    }

    public override string Run(byte[] input)
    {
        string path = Path.Combine(folder, "input.rec");
        File.WriteAllBytes(path, input);
        try
        {
            var recording = Recording.Load(path);
            // A replay restores the data files next: every name the check let through must be writable.
            string restored = Path.Combine(folder, "restored");
            recording.Header.RestoreFiles(restored);
            Directory.Delete(restored, recursive: true);
            return recording.FrameCount > 0 ? "read" : "read, no frames";
        }
        catch (RecordingException e)
        {
            if (!e.Message.Contains(path, StringComparison.Ordinal))
            {
                throw new InvalidOperationException("the refusal does not name the file: " + e.Message, e);
            }

            // The kind of refusal as the outcome: what follows the file's name, numbers and the byte
            // offset left out, and the check that refused it.
            string what = e.Message[(e.Message.IndexOf(path, StringComparison.Ordinal) + path.Length + 1)..];
            int at = what.IndexOf(" at byte ", StringComparison.Ordinal);
            int quote = what.IndexOf(" '", StringComparison.Ordinal);
            at = quote > 0 && (at < 0 || quote < at) ? quote : at;
            what = Digits().Replace(at > 0 ? what[..at] : what, "N");
            int semicolon = what.IndexOf(';', StringComparison.Ordinal);
            return semicolon > 0 ? what[..semicolon] : what;
        }
    }

    protected override void Dispose(bool disposing) => Scratch.Delete(folder);
}
