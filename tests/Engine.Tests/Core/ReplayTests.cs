/*
 * Records a small physics scene through FrameRecorder, loads the file with Recording and plays it
 * back through ReplayPlayer into a newly built copy of the scene. Scene and Drive are
 * deterministic, so two runs differ only where a test makes them differ. Recorder and player get
 * the same Hash function, and its values decide whether a replay finished or diverged. Other tests
 * damage a good file in one chosen way and expect it to be refused, or carry a data folder through
 * the header.
 */
using System.Buffers.Binary;

namespace Tarvo.Engine.Tests.Core;

/// <summary>Recording a run through the frame tap and replaying it: frame for frame on irregular
/// (window-like) time steps, stopping at the first second that differs, refusing bad files whole.</summary>
[Collection(SharedRandomCollection.Name)]
public sealed class ReplayTests : IDisposable
{
    private static readonly RecordingIdentity Game = new("1.2.3", "b1");

    /// <summary>
    /// Each test gets its own folder, so tests can use the same file names without meeting.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("tarvo-replay").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// Hides System.IO.File inside this class, which is why the calls below spell out the full
    /// name.
    /// </summary>
    private string File(string name) => Path.Combine(dir, name);

    /// <summary>
    /// Covers the whole node tree of each root, in root order. A replay can match only if it hashes
    /// with the same function as the recording.
    /// </summary>
    private static ulong Hash(Runtime runtime)
    {
        var h = new StateHash();
        foreach (var root in runtime.Roots)
        {
            h.AddTree(root);
        }

        return h.Value;
    }

    /// <summary>Moves with the pointer, the held key, the gamepad's stick and A button, the screen's
    /// size and the shared generator, so input, seed and time steps all show in its place; from
    /// <see cref="SlipFrame"/> on it moves a hair further.</summary>
    private sealed class Mover : SceneScript
    {
        /// <summary>
        /// At int.MaxValue the slip never comes, so the mover behaves the same in both runs.
        /// </summary>
        public int SlipFrame = int.MaxValue;

        /// <summary>
        /// Counted from single events, so it shows a click that is lost or doubled even where the
        /// position would not.
        /// </summary>
        public int Presses;

        protected internal override void Update()
        {
            var input = Runtime.Input;
            float dt = Runtime.Clock.DeltaTime;
            float wheel = 0f;
            for (int i = 0; i < input.PointerEvents.Count; i++)
            {
                if (input.PointerEvents[i].Phase == PointerPhase.Down)
                {
                    Presses++;
                }

                wheel += input.PointerEvents[i].Scroll;
            }

            // Scroll is an amount per event, not a speed, so it is not scaled by the time step.
            Node.LocalPosition += new Vec3(0f, wheel * 0.01f, 0f);

            // The slip is tiny on purpose: with the pointer at x 130 and a step of 1/60 s, X moves
            // about 0.0022 and the slip adds about 0.0000002. The hash has to notice that.
            float slip = Runtime.Clock.FrameCount >= SlipFrame ? 1.0001f : 1f;
            float pad = (input.GamepadStick.X * 0.5f) + (input.GetGamepadButton(GamepadButton.A) ? 0.25f : 0f);
            // Rng.Shared is drawn once per frame, so one frame too many or too few shifts the
            // later values and shows in Z.
            Node.LocalPosition += new Vec3(
                input.PointerPosition.X * 0.001f * dt * slip,
                (input.GetKey(Key.Space) ? dt : 0f) + (pad * dt),
                (Rng.Shared.NextFloat() + (Runtime.Device.ScreenHeight * 0.001f)) * dt);
        }
    }

    /// <summary>
    /// Nodes are made in the same order on each call, so that two scenes with one seed start alike.
    /// The caller disposes the runtime.
    /// </summary>
    private static (Runtime Runtime, Mover Mover, SceneNode Box) Scene(int seed, int slipFrame = int.MaxValue)
    {
        var runtime = new Runtime(new RuntimeOptions { Seed = seed });
        // The floor is 1 high with its centre at -0.5, so its top lies at y 0 and the box falls
        // onto it from 4.
        var floor = new SceneNode(runtime, "Floor") { Position = new Vec3(0f, -0.5f, 0f) };
        floor.AddScript<BoxCollider>().Size = new Vec3(20f, 1f, 20f);
        var box = new SceneNode(runtime, "Box") { Position = new Vec3(0f, 4f, 0f) };
        box.AddScript<BoxCollider>();
        box.AddScript<Rigidbody>();
        var mover = new SceneNode(runtime, "Mover").AddScript<Mover>();
        mover.SlipFrame = slipFrame;
        return (runtime, mover, box);
    }

    /// <summary>Five seconds on a jittery clock (as a window measures it), with clicks, a drag and a
    /// held key queued between frames.</summary>
    private static void Drive(Runtime runtime, int frames = 300)
    {
        // The fixed seed gives the same time steps on each call. Input is queued before Frame so
        // that this frame sees it.
        var jitter = new Random(5);
        for (int f = 0; f < frames; f++)
        {
            // Down and up arrive in the same frame, a click that would be missed if only the
            // button's state at the frame were recorded.
            if (f % 40 == 10)
            {
                runtime.Input.QueuePointer(new PointerEvent(PointerPhase.Down, new Vec2(f, 300)));
                runtime.Input.QueuePointer(new PointerEvent(PointerPhase.Up, new Vec2(f, 300)));
            }

            if (f is > 100 and < 120)
            {
                runtime.Input.QueuePointer(new PointerEvent(PointerPhase.Move, new Vec2(f * 3, 100)));
            }

            // Frames 201 to 203 scroll by 1 and frames 204 and 205 by -0.5, a sum of 2, which
            // lifts the mover by 0.02.
            if (f is > 200 and < 206)
            {
                // The wheel, turned both ways over a few frames.
                runtime.Input.QueuePointer(new PointerEvent(PointerPhase.Scroll, new Vec2(200, 200), 0, f < 204 ? 1f : -0.5f));
            }

            // Pressed at frame 50 and released at 150, so the key is held over many frames that
            // have no key event.
            if (f is 50 or 150)
            {
                runtime.Input.QueueKey(Key.Space, f == 50);
            }

            if (f is 60 or 90)
            {
                runtime.Input.QueueGamepadButton(GamepadButton.A, f == 60);
                runtime.Input.QueueGamepadStick(new Vec2(f == 60 ? 0.7f : 0f, 0.2f));
            }

            if (f == 200)
            {
                // A window made taller.
                runtime.Input.QueueScreenSize(540, 1170);
            }

            // The step is 1/60 s plus or minus up to 0.005 s, so roughly 11.7 to 21.7 ms, and 300
            // frames make about five seconds.
            runtime.Frame((1f / 60f) + (((float)jitter.NextDouble() - 0.5f) * 0.01f));
        }
    }

    /// <summary>
    /// The scene is always seeded with 11, whatever seed a given header states. The tests that pass
    /// their own header only read the file and do not replay it.
    /// </summary>
    private string Record(string name, RecordingHeader? header = null)
    {
        string path = File(name);
        var (runtime, _, _) = Scene(seed: 11);
        using (runtime)
        {
            using var recorder = FrameRecorder.Open(path, header ?? new RecordingHeader { Identity = Game, Seed = 11 }, Hash).Value!;
            recorder.Attach(runtime);
            Drive(runtime);
            // Must come before the recorder is disposed: a file without its end is refused as
            // damaged, as the "unfinished" case shows.
            recorder.Finish(runtime);
        }

        return path;
    }

    [Fact]
    public void Replay_OfAJitteryRunWithInput_RepeatsItFrameForFrame_AndIgnoresTheHostsInput()
    {
        string path = File("run.rec");
        Vec3 boxAt, moverAt;
        int presses;
        ulong final;
        var (runtime, mover, box) = Scene(seed: 11);
        using (runtime)
        {
            using var recorder = FrameRecorder.Open(path, new RecordingHeader { Identity = Game, Seed = 11, Settings = [new("mode", "x")] }, Hash).Value!;
            recorder.Attach(runtime);
            Drive(runtime);
            final = recorder.Finish(runtime);
            (boxAt, moverAt, presses) = (box.Position, mover.Node.Position, mover.Presses);
            // Finish takes the recorder off the runtime, so later frames would no longer be
            // tapped.
            Assert.Null(runtime.Tap);
        }

        var recording = Recording.Load(path, Game);
        Assert.Equal(300, recording.FrameCount);
        Assert.Equal("x", recording.Header.Setting("mode"));
        // A hash is taken for each second of game time, not per number of frames, so the jitter
        // leaves the exact count open.
        Assert.InRange(recording.Hashes.Count, 4, 6);
        Assert.Equal([1, 2, 3, 4], recording.Hashes.Take(4).Select(h => h.Second));

        // The seed comes from the file, as a replay in another process would have to take it.
        var (again, mover2, box2) = Scene(seed: recording.Header.Seed);
        using (again)
        {
            var player = new ReplayPlayer(recording, Hash);
            player.Attach(again);
            var run = new HeadlessRunner(again);
            // What a window would poll while the replay runs is dropped.
            again.Input.QueuePointer(new PointerEvent(PointerPhase.Down, new Vec2(1, 1)));
            again.Input.QueueKey(Key.Space, true);
            again.Input.QueueGamepadButton(GamepadButton.B, true);
            again.Input.QueueScreenSize(100, 100);
            // The limit is 1000, but the run ends by itself after the 300 recorded frames.
            Assert.Equal(300, run.Run(1000));

            Assert.Equal(ReplayOutcome.Finished, player.Outcome);
            // The extra one is the hash of the final state, checked after those taken each second.
            Assert.Equal(recording.Hashes.Count + 1, player.HashesMatched);
            Assert.Equal(final, player.FinalHash);
            // Compared without tolerance, since a replay has to repeat the floats exactly.
            Assert.Equal((boxAt, moverAt, presses), (box2.Position, mover2.Node.Position, mover2.Presses));
            // The box has landed, so the physics did run and the match is not one of two scenes
            // standing still.
            Assert.InRange(box2.Position.Y, 0.3f, 0.7f);
            // The size queued in the recorded run wins over the 100 by 100 that the host queued
            // above.
            Assert.Equal((540, 1170), (again.Device.ScreenWidth, again.Device.ScreenHeight));
            Assert.False(again.Input.GetGamepadButton(GamepadButton.B));
        }
    }

    [Fact]
    public void Replay_OfAChangedGame_StopsAtTheFirstSecondThatDiffers()
    {
        var recording = Recording.Load(Record("run.rec"));
        var third = recording.Hashes[2];
        // The game starts to differ in the frame after the second hash: the third is the first to differ.
        var (runtime, _, _) = Scene(seed: 11, slipFrame: recording.Hashes[1].Frame + 1);
        using (runtime)
        {
            var player = new ReplayPlayer(recording, Hash);
            player.Attach(runtime);
            // No frame limit is given, so it is the player that ends the run when the hashes
            // differ.
            new HeadlessRunner(runtime).Run(null);

            Assert.Equal(ReplayOutcome.Diverged, player.Outcome);
            Assert.Equal(third.Frame, player.Frame);
            // The hashes of seconds one and two were taken before the slip began.
            Assert.Equal(2, player.HashesMatched);
            Assert.Contains($"the replay of {recording.Path} differs from the recording at second {third.Second} (frame {third.Frame})", player.Message);
        }
    }

    [Fact]
    public void Replay_OfARecordingWithoutFrames_RunsNone_AndChecksTheStateItWasLeftIn()
    {
        string path = File("empty.rec");
        var (runtime, _, _) = Scene(seed: 2);
        using (runtime)
        {
            using var recorder = FrameRecorder.Open(path, new RecordingHeader { Identity = Game }, Hash).Value!;
            recorder.Attach(runtime);
            recorder.Finish(runtime);
        }

        var (again, _, _) = Scene(seed: 2);
        using (again)
        {
            var player = new ReplayPlayer(Recording.Load(path), Hash);
            player.Attach(again);

            // True right after attaching, because there is no frame to wait for.
            Assert.True(player.Ended);
            Assert.Equal(0, new HeadlessRunner(again).Run(10));
            // No frame ran that could have led to the final check, so the test asks for it itself.
            player.CheckEnd(again);
            Assert.Equal(ReplayOutcome.Finished, player.Outcome);
        }
    }

    /// <summary>
    /// The first value picks the damage below and names the file, the second is the expected
    /// problem, and the third is a part of the message.
    /// </summary>
    public static TheoryData<string, FileProblem, string> BadFiles() => new()
    {
        { "cut", FileProblem.Damaged, "is damaged or cut short" },
        { "unfinished", FileProblem.Damaged, "is damaged or cut short" },
        { "flipped", FileProblem.Damaged, "is damaged or cut short" },
        { "text", FileProblem.Damaged, "is not a Tarvo recording" },
        { "empty", FileProblem.Damaged, "is not a Tarvo recording" },
        { "format", FileProblem.OtherVersion, "is in recording format 9, made by another version of the game; this one reads format 2" },
        { "other", FileProblem.OtherVersion, "was made by another version of the game, Tarvo 1.2.2 (build b0); this is Tarvo 1.2.3 (build b1)" },
        { "missing", FileProblem.Missing, "cannot be read" },
        { "resealed", FileProblem.Damaged, "is damaged: the end says 299 frames but the recording holds 300" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Load_OfABadFile_IsRefusedWhole_NamingTheFileAndTheFault(string kind, FileProblem problem, string fault)
    {
        string path = File(kind + ".rec");
        // "missing" has no case, so its file is never written.
        switch (kind)
        {
            case "cut":
                var whole = System.IO.File.ReadAllBytes(Record("whole.rec"));
                // The file ends in 20 bytes of frame count, another 8 bytes and checksum, so
                // dropping 30 removes them and 10 bytes more.
                System.IO.File.WriteAllBytes(path, whole[..(whole.Length - 30)]);
                break;
            case "unfinished":
                // The process died mid-run: the recorder was never finished.
                var (runtime, _, _) = Scene(seed: 1);
                using (runtime)
                {
                    using var recorder = FrameRecorder.Open(path, new RecordingHeader { Identity = Game }, Hash).Value!;
                    recorder.Attach(runtime);
                    Drive(runtime, frames: 100);
                }

                break;
            case "flipped":
                var bytes = System.IO.File.ReadAllBytes(Record("whole.rec"));
                // XOR with a non-zero value always changes the byte, here by a single bit.
                bytes[bytes.Length / 2] ^= 0x10;
                System.IO.File.WriteAllBytes(path, bytes);
                break;
            case "text":
                System.IO.File.WriteAllText(path, "{\"frames\": []}");
                break;
            case "empty":
                System.IO.File.WriteAllBytes(path, []);
                break;
            case "format":
                var formatted = System.IO.File.ReadAllBytes(Record("whole.rec"));
                // The format number is a 16-bit value at offset 8. The checksum no longer fits
                // after this, yet OtherVersion is expected, so the format has to be judged before
                // the checksum.
                BinaryPrimitives.WriteUInt16LittleEndian(formatted.AsSpan(8), 9);
                System.IO.File.WriteAllBytes(path, formatted);
                break;
            case "other":
                // This file is whole and well sealed. Only the identity in its header differs from
                // the one the loader asks for.
                Record(kind + ".rec", new RecordingHeader { Identity = new RecordingIdentity("1.2.2", "b0") });
                break;
            case "resealed":
                // A well-sealed file whose content does not hold together: the end's frame count is off by one.
                var sealedBytes = System.IO.File.ReadAllBytes(Record("whole.rec"));
                // Steps back over the 8-byte checksum, 8 more bytes and the 4-byte frame count, to
                // where that count starts.
                int end = sealedBytes.Length - 8 - 8 - 4;
                BinaryPrimitives.WriteInt32LittleEndian(sealedBytes.AsSpan(end), 299);
                var sum = new StateHash();
                // The checksum covers everything but its own last 8 bytes. Made anew, it fits
                // again, so only the comparison of frame counts can refuse the file.
                sum.Add(sealedBytes.AsSpan(0, sealedBytes.Length - 8));
                BinaryPrimitives.WriteUInt64LittleEndian(sealedBytes.AsSpan(sealedBytes.Length - 8), sum.Value);
                System.IO.File.WriteAllBytes(path, sealedBytes);
                break;
        }

        // Read hands the fault back as a value and Load throws it. Both have to tell the same
        // story, so the exception's text is compared with Describe.
        var read = Recording.Read(path, Game);
        var e = Assert.Throws<RecordingException>(() => Recording.Load(path, Game));

        Assert.Equal((path, problem), (read.Fault!.File, read.Fault.Problem));
        Assert.StartsWith($"the recording {path} ", e.Message);
        Assert.Contains(fault, e.Message);
        Assert.Equal(Recording.Describe(read.Fault), e.Message);
    }

    [Fact]
    public void Header_CarriesTheDataFolder_AndRestoresItElsewhere()
    {
        string data = Directory.CreateDirectory(File("data")).FullName;
        // 250 never occurs in valid UTF-8, so these bytes survive only if files are carried as raw
        // bytes and not as text.
        System.IO.File.WriteAllBytes(Path.Combine(data, "kk.aka"), [1, 2, 3, 250]);
        System.IO.File.WriteAllText(Path.Combine(data, "a.txt"), "ä");
        var header = new RecordingHeader { Identity = Game, Seed = -4, DataFiles = RecordingHeader.SnapshotFolder(data) };

        var loaded = Recording.Load(Record("data.rec", header)).Header;
        string restored = File("restored");
        // The target folder does not exist yet, so RestoreFiles has to create it.
        loaded.RestoreFiles(restored);

        Assert.Equal(-4, loaded.Seed);
        // Expected in name order, although kk.aka was written first.
        Assert.Equal(["a.txt", "kk.aka"], loaded.DataFiles.Select(f => f.Name));
        Assert.Equal([1, 2, 3, 250], System.IO.File.ReadAllBytes(Path.Combine(restored, "kk.aka")));
        Assert.Equal("ä", System.IO.File.ReadAllText(Path.Combine(restored, "a.txt")));
        // A folder that does not exist gives an empty snapshot and no exception.
        Assert.Empty(RecordingHeader.SnapshotFolder(File("absent")));
        // The filter sees each file name and keeps those for which it returns true.
        Assert.Equal(["kk.aka"], RecordingHeader.SnapshotFolder(data, static name => name != "a.txt").Select(f => f.Name));
    }
}
