using System.Text.RegularExpressions;
using Tarvo.App;
using Tarvo.App.Tests.Window;
using Tarvo.Engine;

namespace Tarvo.App.Tests;

/// <summary>The executable's --record and --replay: a self-played battle and the demo played by the
/// pointer recorded headless, a window session recorded under Xvfb, replayed headless (and in the
/// window) to the same end; bad recordings refused.</summary>
[Collection(InProcessGameCollection.Name)]
public sealed partial class ReplayAppTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("tarvo-replay-app").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    private string Path(string name) => System.IO.Path.Combine(dir, name);

    [GeneratedRegex("final state hash ([0-9a-f]{16})")]
    private static partial Regex FinalHash();

    private static string FinalHashIn(string output)
    {
        var m = FinalHash().Match(output);
        Assert.True(m.Success, $"no final state hash in:\n{output}");
        return m.Groups[1].Value;
    }

    /// <summary>The App's own start-up, in-process: the options through the replay session, the
    /// runtime, the recorder or player attached before the boot, the demo scene.</summary>
    private static (Runtime Runtime, ReplaySession Session, HeadlessRunner Run) Start(params string[] args)
    {
        var o = AppOptions.Parse(args);
        var session = ReplaySession.Prepare(ref o)!;
        var runtime = new Runtime(new RuntimeOptions
        {
            Headless = true,
            RethrowScriptFaults = session.RethrowScriptFaults ?? true,
            Dev = o.Dev,
            DataDir = o.DataDir,
            Seed = o.Seed,
        });
        session.Attach(runtime, o);
        TarvoGame.Boot(runtime, o.Gm);
        if (o.Demo)
        {
            DemoScene.Load(runtime);
        }
        else
        {
            BattleScene.Load(runtime);
        }

        return (runtime, session, new HeadlessRunner(runtime));
    }

    // The App logs to standard error, its summaries of recordings and replays among the rest.

    /// <summary>What the demo ended with: the drop count's label and where each dropped box lies.</summary>
    private static string Result(Runtime runtime)
    {
        var label = runtime.Find("DemoCanvas/Drop Button/Label")!.GetScript<Text>()!.Content;
        var boxes = new List<string>();
        foreach (var root in runtime.Roots)
        {
            if (root.Name == "Falling Box(Clone)")
            {
                boxes.Add(root.Position.ToString());
            }
        }

        return label + " | " + string.Join(" ", boxes);
    }

    /// <summary>The lines the self-player prints on standard output: one per battle and the summary.</summary>
    private static string BattleLines(string stdout) =>
        string.Join("\n", stdout.Split('\n').Where(l => l.StartsWith("battle ", StringComparison.Ordinal) || l.StartsWith("summary: ", StringComparison.Ordinal)));

    [Fact]
    public void AutoplayedBattle_RecordedHeadless_ReplaysToTheSameBattleAndHashes()
    {
        string file = Path("battle.rec");
        var (code, stdout, stderr) = AppProcess.Run(dir, false, "--headless", "--autoplay", "--battles", "1", "--seed", "2", "--record", file, "--data-dir", Path("data"));
        Assert.True(code == 0, $"the recorded run exited with {code}:\n{stdout}{stderr}");
        string battle = BattleLines(stdout);
        Assert.Contains("battle 1: winner=", battle);
        Assert.Contains("summary: battles=1", battle);
        var recording = Recording.Load(file, ReplaySession.Identity);
        // The self-player plays as a person does: by the pointer, on the buttons and the stick.
        Assert.True(recording.PointerEventCount > 20, $"{recording.PointerEventCount} pointer events");
        Assert.True(recording.Hashes.Count > 20, $"{recording.Hashes.Count} seconds hashed");

        var (replayCode, replayOut, replayErr) = AppProcess.Run(dir, false, "--headless", "--replay", file);

        Assert.True(replayCode == 0, $"the replay exited with {replayCode}:\n{replayOut}{replayErr}");
        Assert.Equal(battle, BattleLines(replayOut));
        Assert.Contains($"Replayed {file}: {recording.FrameCount} frames, {recording.Hashes.Count + 1} state hashes matched", replayErr);
        Assert.Equal(FinalHashIn(stderr), FinalHashIn(replayErr));
    }

    [Fact]
    public void TunedBattle_RecordedHeadless_ReplaysWithItsOverrides()
    {
        string file = Path("tuned.rec");
        var (code, stdout, stderr) = AppProcess.Run(dir, false, "--headless", "--autoplay", "--battles", "1", "--seed", "8", "--tune", "mThrowCD=1.1", "--tune", "mRadius=0.5", "--record", file, "--data-dir", Path("data"));
        Assert.True(code == 0, $"the recorded run exited with {code}:\n{stdout}{stderr}");
        Assert.Equal("mThrowCD=1.1 mRadius=0.5", Recording.Load(file, ReplaySession.Identity).Header.Setting("tune"));

        var (replayCode, replayOut, replayErr) = AppProcess.Run(dir, false, "--headless", "--replay", file);

        // Replayed without them, the enemy would throw at its own pace and the hashes part at once.
        Assert.True(replayCode == 0, $"the replay exited with {replayCode}:\n{replayOut}{replayErr}");
        Assert.Contains("Battle tuning: mThrowCD=1.1 mRadius=0.5", replayOut + replayErr);
        Assert.Equal(BattleLines(stdout), BattleLines(replayOut));
        Assert.Equal(FinalHashIn(stderr), FinalHashIn(replayErr));
    }

    /// <summary>The demo played by the pointer, recorded through the App's start-up: three drops at
    /// different moments, each landing at a spot drawn from the recorded seed.</summary>
    private static (string Result, ulong FinalHash) RecordPointerGame(string file, string data)
    {
        var (runtime, session, run) = Start("--headless", "--demo", "--dev", "--data-dir", data, "--record", file);
        using (runtime)
        using (session)
        {
            foreach (int wait in new[] { 40, 25, 70 })
            {
                run.Step(wait);
                run.Click(new Vec2(270, 320));
            }

            run.Step(150);
            string result = Result(runtime);
            Assert.Contains("×3", result);
            session.Finish(runtime, 0);
            return (result, Recording.Load(file).FinalHash);
        }
    }

    [Fact]
    public void HeadlessGamePlayedByThePointer_ReplaysInProcessAndInTheApp_ToTheSameResultAndHashes()
    {
        string file = Path("pointer.rec");
        string data = Path("data");
        var (recorded, finalHash) = RecordPointerGame(file, data);

        var recording = Recording.Load(file, ReplaySession.Identity);
        Assert.Equal(288, recording.FrameCount);
        Assert.Equal(4, recording.Hashes.Count);

        var (again, replay, replayRun) = Start("--headless", "--replay", file);
        using (again)
        using (replay)
        {
            var player = Assert.IsType<ReplayPlayer>(again.Tap);
            Assert.NotEqual(data, again.Device.PersistentDataPath);
            replayRun.Run(null);

            Assert.True(player.Outcome == ReplayOutcome.Finished, player.Message);
            Assert.Equal(5, player.HashesMatched);
            Assert.Equal(recorded, Result(again));
        }

        var (code, stdout, stderr) = AppProcess.Run(dir, false, "--headless", "--replay", file);

        Assert.True(code == 0, $"exit {code}:\n{stdout}{stderr}");
        Assert.Contains($"Replayed {file}: 288 frames, 5 state hashes matched", stderr);
        Assert.Equal(finalHash.ToString("x16"), FinalHashIn(stderr));
    }

    [WindowFact]
    public void WindowSession_RecordedUnderXvfb_ReplaysHeadlessToTheSameEnd()
    {
        string file = Path("window.rec");

        // The start screen, the self-player's start click and the battle's opening, stepped by the
        // window's real clock (a small window at low quality draws them sooner). A battle's throws
        // on a window's steps: the test below.
        var (code, stdout, stderr) = AppProcess.Run(dir, true, "--autoplay", "--frames", "150", "--window", "270x480", "--quality", "low", "--record", file, "--data-dir", Path("data"));
        Assert.True(code == 0, $"the window run exited with {code}:\n{stdout}{stderr}");
        string windowHash = FinalHashIn(stderr);
        var recording = Recording.Load(file);
        // The window's clock is real: its steps are whatever the frames took, not a steady 1/60 s.
        Assert.Contains(Enumerable.Range(1, recording.FrameCount - 1), f => recording.Delta(f) != 1f / 60f);
        Assert.True(recording.PointerEventCount > 0, "the self-player clicked nothing");

        (code, stdout, stderr) = AppProcess.Run(dir, false, "--headless", "--replay", file);

        Assert.True(code == 0, $"the replay exited with {code}:\n{stdout}{stderr}");
        Assert.Contains($"Replayed {file}: 150 frames, {recording.Hashes.Count + 1} state hashes matched", stderr);
        Assert.Equal(windowHash, FinalHashIn(stderr));
    }

    /// <summary>A self-played battle on uneven steps, as a slow software renderer's window takes them
    /// (from 1/40 to 1/15 s), recorded in process until dice have landed, then replayed in a real
    /// window (small and at low quality, which draw the same state faster): the window draws every
    /// frame on the recorded steps and ends on the same state.</summary>
    [WindowFact]
    public void SelfPlayedBattle_OnAWindowsUnevenSteps_ReplaysInTheWindowToTheSameEnd()
    {
        string file = Path("uneven.rec");
        var (runtime, session, _) = Start("--headless", "--dev", "--autoplay", "--seed", "4", "--record", file, "--data-dir", Path("data"));
        int landed = 0;
        void Land(ParabolaPath _) => landed++;
        GameComponent.Landed += Land;
        try
        {
            using (runtime)
            using (session)
            {
                AutoPlayer.Install(runtime, 0, null);
                var steps = new Random(4);
                int after = 0;
                // Past the countdown to the first dice landed, and a second more with them settling.
                while ((landed < 2 || after++ < 20) && runtime.Clock.Time < 30f)
                {
                    runtime.Frame((1f / 40f) + ((float)steps.NextDouble() * ((1f / 15f) - (1f / 40f))));
                }

                Assert.True(landed >= 2, $"{landed} dice landed in {runtime.Clock.Time:F1} s");
                session.Finish(runtime, 0);
            }
        }
        finally
        {
            GameComponent.Landed -= Land;
        }

        var recording = Recording.Load(file, ReplaySession.Identity);
        // The self-player plays by the pointer: the start button, then the stick for each throw.
        Assert.True(recording.PointerEventCount > 10, $"{recording.PointerEventCount} pointer events");

        var (code, stdout, stderr) = AppProcess.Run(dir, true, "--replay", file, "--window", "270x480", "--quality", "low");

        Assert.True(code == 0, $"the window replay exited with {code}:\n{stdout}{stderr}");
        Assert.Contains($"Replayed {file}: {recording.FrameCount} frames, {recording.Hashes.Count + 1} state hashes matched", stderr);
        Assert.Equal(recording.FinalHash.ToString("x16"), FinalHashIn(stderr));
    }

    [WindowFact]
    public void HeadlessGamePlayedByThePointer_ReplaysInTheWindow()
    {
        string file = Path("pointer.rec");
        var (_, finalHash) = RecordPointerGame(file, Path("data"));

        var (code, stdout, stderr) = AppProcess.Run(dir, true, "--replay", file);

        Assert.True(code == 0, $"exit {code}:\n{stdout}{stderr}");
        Assert.Contains($"Replayed {file}: 288 frames, 5 state hashes matched", stderr);
        Assert.Equal(finalHash.ToString("x16"), FinalHashIn(stderr));
    }

    [Fact]
    public void Record_ToAFileThatCannotBeMade_ExitsOneNamingIt()
    {
        string file = Path("no-such-folder/run.rec");

        var (code, stdout, stderr) = AppProcess.Run(dir, false, "--headless", "--frames", "5", "--record", file, "--data-dir", Path("data"));

        Assert.True(code == 1, $"exit {code}:\n{stdout}{stderr}");
        Assert.Contains($"the recording {file} cannot be written", stderr);
        Assert.DoesNotContain("   at ", stderr);
    }

    public static TheoryData<string, string> Refused() => new()
    {
        { "damaged", "is damaged or cut short" },
        { "other", "was made by another version of the game, Tarvo 0.0-old (build 0000000000000000); this is Tarvo " },
        { "differs", "differs from the recording at second 1 (frame 60): state hash " },
        { "tuning", "holds a tuning override this game does not take: unknown tuning value 'mBogus'" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Replay_OfABadRecording_ExitsOneNamingTheFile_WithoutAStackTrace(string kind, string message)
    {
        string file = Path(kind + ".rec");
        var identity = kind == "other" ? new RecordingIdentity("0.0-old", "0000000000000000") : ReplaySession.Identity;
        using (var runtime = new Runtime())
        {
            // The frames of an idle run at the App's settings; "differs" claims hashes no game leaves.
            var settings = ReplaySession.PlaySettings(new AppOptions { Dev = true }, true);
            if (kind == "tuning")
            {
                settings = [.. settings.Where(s => s.Key != "tune"), new("tune", "mThrowCD=1 mBogus=2")];
            }

            var header = new RecordingHeader { Identity = identity, Seed = 1, Settings = settings };
            using var recorder = FrameRecorder.Open(file, header, _ => 42).Value!;
            recorder.Attach(runtime);
            new HeadlessRunner(runtime).Step(90);
            recorder.Finish(runtime);
        }

        if (kind == "damaged")
        {
            var bytes = File.ReadAllBytes(file);
            File.WriteAllBytes(file, bytes[..^1]);
        }

        var (code, stdout, stderr) = AppProcess.Run(dir, false, "--headless", "--replay", file);

        Assert.True(code == 1, $"exit {code}:\n{stdout}{stderr}");
        Assert.Contains(file, stderr);
        Assert.Contains(message, stderr);
        Assert.DoesNotContain("   at ", stdout + stderr);
        // Refused before the game starts: nothing of it was played.
        Assert.Equal(kind == "differs", stderr.Contains("Screen shown", StringComparison.Ordinal));
    }
    /// <summary>A replay killed before it removed its temporary data folder leaves it behind; the next
    /// replay removes such leftovers once they are an hour old, and nothing else.</summary>
    [Fact]
    public void RemoveLeftovers_TakesOnlyReplayFoldersOlderThanAnHour_NeverThroughALink()
    {
        var now = DateTime.UtcNow;
        string Folder(string name, double hoursOld)
        {
            string folder = Path(name);
            Directory.CreateDirectory(folder);
            File.WriteAllText(System.IO.Path.Combine(folder, "kk.aka"), "x");
            Directory.SetLastWriteTimeUtc(folder, now.AddHours(-hoursOld));
            return folder;
        }

        string id = Guid.NewGuid().ToString("N");
        string killed = Folder(ReplaySession.ReplayFolderPrefix + id, 2);
        string running = Folder(ReplaySession.ReplayFolderPrefix + Guid.NewGuid().ToString("N"), 0.5);
        string other = Folder(ReplaySession.ReplayFolderPrefix + "notes", 5);
        string target = Folder("precious", 5);
        string link = Path(ReplaySession.ReplayFolderPrefix + Guid.NewGuid().ToString("N"));
        Directory.CreateSymbolicLink(link, target);

        ReplaySession.RemoveLeftovers(dir, now);

        Assert.False(Directory.Exists(killed));
        Assert.True(Directory.Exists(running));
        Assert.True(Directory.Exists(other));
        Assert.True(File.Exists(System.IO.Path.Combine(target, "kk.aka")));

        // A day on, the running one has become a leftover too; what a link points at never is.
        ReplaySession.RemoveLeftovers(dir, now.AddDays(1));
        Assert.False(Directory.Exists(running));
        Assert.True(File.Exists(System.IO.Path.Combine(target, "kk.aka")));
    }
}
