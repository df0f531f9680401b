/*
 * Starts the built game as a child process, without a display, and judges it by its exit code,
 * stdout, stderr and the files it leaves. Exit code 0 stands for a finished run, 1 for a start-up
 * that stopped and 2 for a bad command line. Plain runs go through AppProcess.Run on the build
 * output itself. Tests that damage a file, or need the game away from its sources, first take a
 * private copy with CopyApp and start that through RunApp. Runs that keep data point --data-dir
 * into the test's own temporary folder, which Dispose removes.
 */
namespace Tarvo.App.Tests;

/// <summary>The executable's exit codes and messages, run as a process (headless: no display needed).</summary>
public sealed class AppExitTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, theory rows included, so the GUID gives each
    /// row its own folder and no row finds another's copy, data or logs.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "tarvo-exit-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The folder has to exist before the first run, because it is the child's working directory.
    /// </summary>
    public AppExitTests() => Directory.CreateDirectory(dir);

    /// <summary>
    /// Runs after a failed assertion too. The helpers used here return only once the child has
    /// ended, so it no longer holds files open in the folder.
    /// </summary>
    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void Headless_WithFrames_RunsThemAndExitsZero()
    {
        var (code, _, err) = AppProcess.Run(dir, false, "--headless", "--frames", "600", "--seed", "3", "--data-dir", Path.Combine(dir, "data"));

        // Assert.True with a message, where Assert.Equal would show only the two codes: the
        // child's stderr is the one clue to why it failed.
        Assert.True(code == 0, $"exit {code}: {err}");
    }

    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("--frames 0", "--frames wants a whole number")]
    [InlineData("--headless --screenshot x.png", "cannot be combined with --headless")]
    [InlineData("--save-loop", "--save-loop needs --headless")]
    [InlineData("--headless --autoplay --tune mSpeed=1e15", "mSpeed wants a number from 0.05 to 50, not '1e15'")]
    // Split on the space, the trailing one gives the empty argument a shell passes for "".
    [InlineData("--headless --data-dir ", "--data-dir needs a folder")]
    public void BadCommandLine_PrintsTheProblemAndUsageToStderr_AndExitsTwo(string line, string problem)
    {
        // Split keeps empty entries, so "--headless --data-dir " becomes three arguments, the last
        // one empty. Removing empty entries would turn that row into a missing value, which has
        // another message.
        var (code, stdout, err) = AppProcess.Run(dir, false, line.Split(' '));

        Assert.Equal(2, code);
        Assert.Contains(problem, err);
        Assert.Contains("Usage: Tarvo [options]", err);
        // Usage printed for an error must stay off stdout, where --help prints it on request.
        Assert.Equal("", stdout);
    }

    [Theory]
    [InlineData("first-frame", 1)]
    [InlineData("start-screen", 2)]
    public void Headless_QuitAt_EndsAtTheMilestone_PrintingTheTimeAndFrames(string milestone, int atLeastFrames)
    {
        // No --frames here, so reaching the milestone is what ends the run. A milestone that never
        // comes shows as code -1, once AppProcess's timeout of 120 seconds kills the child.
        var (code, stdout, err) = AppProcess.Run(dir, false, "--headless", "--quit-at", milestone, "--data-dir", Path.Combine(dir, "data"));

        Assert.True(code == 0, $"exit {code}: {err}");
        // Single also fails when the line is printed twice, so the milestone has to be reported
        // exactly once.
        var line = stdout.Split('\n').Single(l => l.StartsWith("Tarvo: reached " + milestone + " after ", StringComparison.Ordinal));
        // Takes the piece after the last ", " and cuts it at its first space: an ending of ", 12
        // frames" gives "12".
        int frames = int.Parse(line.Split(", ")[^1].Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
        // The start screen needs at least two frames, the first frame just one; 600 caps both so
        // that a slow start-up fails.
        Assert.InRange(frames, atLeastFrames, 600);
        if (milestone == "start-screen")
        {
            // Reached only with the start screen up and the loading screen gone (the log is on stderr).
            Assert.Contains("Screen shown: TarvoStartGUI", err);
            Assert.Contains("Screen hidden: LoadingGUI", err);
        }
    }

    [Fact]
    public void Headless_QuitAt_StartUpStoppedOnAnUnreadableFile_ExitsOne()
    {
        // The damage goes into a copy because the build output is shared with the other tests.
        // CopyApp does not overwrite, so it can fill a given folder only once.
        string app = AppProcess.CopyApp(Path.Combine(dir, "app"));
        // The file stays in place with useless content, so this exercises a failed read and not a
        // missing file.
        File.WriteAllBytes(Path.Combine(dir, "app", "StreamingAssets", "Config", "GameConfig.aka"), new byte[16]);

        var (code, stdout, err) = AppProcess.RunApp(app, dir, false, "--headless", "--quit-at", "start-game", "--data-dir", Path.Combine(dir, "data"));

        Assert.True(code == 1, $"exit {code}: {err}");
        // The message names the file with a backslash and no extension on every platform, unlike
        // the path used to overwrite it above.
        Assert.Contains(@"Config\GameConfig", err);
        // With exit code 1 alone, a run could still have claimed the milestone on its way out.
        Assert.DoesNotContain("Tarvo: reached", stdout);
    }

    [Fact]
    public void Headless_StartUpStoppedOnAnUnreadableFile_ExitsOneAfterItsFrames_NamingTheFile()
    {
        string app = AppProcess.CopyApp(Path.Combine(dir, "app"));
        string config = Path.Combine(dir, "app", "StreamingAssets", "Config", "GameConfig.aka");
        File.WriteAllBytes(config, new byte[16]);

        var (code, _, err) = AppProcess.RunApp(app, dir, false, "--headless", "--frames", "30", "--data-dir", Path.Combine(dir, "data"));

        Assert.True(code == 1, $"exit {code}: {err}");
        Assert.Contains(@"Config\GameConfig", err);
        Assert.Contains("the start-up stopped", err);
        Assert.DoesNotContain("Unhandled exception", err);
    }

    /// <summary>A file the game cannot go without, damaged in a packed game (an archive of the battle
    /// or a screen, or GameConfig): every headless run ends, with code 1 and one line naming the file,
    /// however it would have ended otherwise.</summary>
    [Theory]
    [InlineData("sources/prefab/gameelement/dice.kbundle", "--frames 120", "sources/prefab/gameelement/dice.kbundle (damaged: ")]
    [InlineData("sources/prefab/gameelement/dice.kbundle", "--autoplay --battles 3", "sources/prefab/gameelement/dice.kbundle (damaged: ")]
    [InlineData("sources/prefab/gui/tarvogamegui.kbundle", "--autoplay --battles 3", "sources/prefab/gui/tarvogamegui.kbundle (damaged: ")]
    [InlineData("sources/prefab/gameelement/cube.kbundle", "--save-loop", "sources/prefab/gameelement/cube.kbundle (damaged: ")]
    [InlineData("sources/prefab/gui/tarvolosegui.kbundle", "--save-loop", "sources/prefab/gui/tarvolosegui.kbundle (damaged: ")]
    [InlineData("Config/GameConfig.aka", "--save-loop", "Config\\GameConfig (does not decrypt")]
    [InlineData("Config/GameConfig.aka", "--autoplay --battles 3", "Config\\GameConfig (does not decrypt")]
    public void Headless_StartUpStoppedOnADamagedFile_ExitsOneWithOneLineNamingIt(string file, string run, string stop)
    {
        string app = AppProcess.CopyApp(Path.Combine(dir, "app"));
        // Bytes 0, 7, 14 and so on; the cast keeps the low eight bits, so i = 37 gives 259 and is
        // stored as 3. The content is the same on each run, which keeps a failure repeatable.
        File.WriteAllBytes(Path.Combine(dir, "app", "StreamingAssets", file), [.. Enumerable.Range(0, 64).Select(i => (byte)(i * 7))]);

        // The row's options are spread between the fixed ones, so "--autoplay --battles 3" arrives
        // as three separate arguments.
        var (code, stdout, err) = AppProcess.RunApp(app, dir, false, ["--headless", "--seed", "1", .. run.Split(' '), "--data-dir", Path.Combine(dir, "data")]);

        Assert.True(code == 1, $"exit {code}: {err}");
        // Log lines start with a tag such as "[info]", so this prefix picks out only the final
        // message, and a second one would fail the test.
        string line = Assert.Single(err.Split('\n'), l => l.StartsWith("Tarvo: ", StringComparison.Ordinal));
        // The expected text stops inside the bracket, leaving the detail of the damage free to
        // vary.
        Assert.StartsWith("Tarvo: the start-up stopped on " + stop, line);
        // Three spaces and "at " open each frame of a .NET stack trace, so this catches a trace
        // printed under any heading.
        Assert.DoesNotContain("   at ", err);
        Assert.DoesNotContain("battle 1:", stdout);
    }

    /// <summary>
    /// Each row's scene holds one of the two required roots, and the second argument is the one
    /// left out, which the message must name.
    /// </summary>
    [Theory]
    [InlineData("""{ "roots": [ { "name": "GameManager", "scripts": [ { "type": "GameManager" } ] } ] }""", "Canvas")]
    [InlineData("""{ "roots": [ { "name": "Canvas", "layer": "UI", "scripts": [ { "type": "Canvas" } ] } ] }""", "GameManager")]
    public void BootSceneWithoutItsCanvasOrBootScript_ExitsOneWithOneLine(string scene, string missing)
    {
        string app = AppProcess.CopyApp(Path.Combine(dir, "app"));
        File.WriteAllText(Path.Combine(dir, "app", "StreamingAssets", "Scene", "Boot.scene.json"), scene);

        var (code, _, err) = AppProcess.RunApp(app, dir, false, "--headless", "--frames", "10", "--data-dir", Path.Combine(dir, "data"));

        Assert.True(code == 1, $"exit {code}: {err}");
        var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith("Tarvo: ", StringComparison.Ordinal));
        Assert.Contains(missing, line);
        Assert.DoesNotContain("Unhandled exception", err);
    }

    [Fact]
    public void Dev_WithNoProjectSourcesAboveTheExecutable_SaysSo()
    {
        // The build output lies inside the repository, where a search upwards could find the
        // sources. The copy in the temporary folder has none above it.
        string app = AppProcess.CopyApp(Path.Combine(dir, "app"));

        var (code, _, err) = AppProcess.RunApp(app, dir, false, "--headless", "--dev", "--frames", "2", "--data-dir", Path.Combine(dir, "data"));

        Assert.Equal(1, code);
        Assert.Contains("no assets/Sources folder was found above " + Path.Combine(dir, "app"), err);
        Assert.DoesNotContain("run with --dev", err);
    }

    [Fact]
    public void Headless_StartsWithOneLineOfVersionModeDataFolderLogAndRenderer_AndKeepsTheLastThreeLogs()
    {
        string data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        // Each text says how old its log is, so the checks below can tell which file moved where.
        File.WriteAllText(Path.Combine(data, "tarvo.log"), "the run before");
        File.WriteAllText(Path.Combine(data, "tarvo.1.log"), "two runs before");
        File.WriteAllText(Path.Combine(data, "tarvo.2.log"), "three runs before");

        var (code, _, err) = AppProcess.Run(dir, false, "--headless", "--frames", "1", "--data-dir", data);

        Assert.Equal(0, code);
        // Built from Startup.BuildVersion and the same data path the child was given, so a new
        // version number does not break the test.
        string banner = $"[info] Tarvo {Startup.BuildVersion().Version}, packaged mode, data folder {data}, log {Path.Combine(data, "tarvo.log")}, renderer none (headless)";
        Assert.StartsWith(banner, err);
        // The file holds what the console got, line for line, each behind the time of day.
        string[] logged = File.ReadAllLines(Path.Combine(data, "tarvo.log"));
        Assert.EndsWith(" " + banner, logged[0]);
        // Both counts leave out the end of the last line: ReadAllLines adds no entry for it, and
        // RemoveEmptyEntries drops the empty piece Split makes. An empty line in the log would
        // upset the match.
        Assert.Equal(err.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length, logged.Length);
        // Each log moves up one number before the new one is written: tarvo.log to tarvo.1.log,
        // that to tarvo.2.log, and the text "three runs before" is gone.
        Assert.Equal("the run before", File.ReadAllText(Path.Combine(data, "tarvo.1.log")));
        Assert.Equal("two runs before", File.ReadAllText(Path.Combine(data, "tarvo.2.log")));
        // The pattern would also catch a tarvo.3.log, so this proves that the oldest log was
        // dropped and not renamed.
        Assert.Equal(["tarvo.1.log", "tarvo.2.log", "tarvo.log"], Directory.GetFiles(data, "tarvo*").Select(Path.GetFileName).Order());
    }

    [Fact]
    public void StartUpFailure_IsWrittenToTheLogFileToo()
    {
        string data = Path.Combine(dir, "data");
        string app = AppProcess.CopyApp(Path.Combine(dir, "app"));

        // --dev in a copy without sources is a simple way to make the start-up fail once the data
        // folder is known.
        var (code, _, err) = AppProcess.RunApp(app, dir, false, "--headless", "--dev", "--frames", "2", "--data-dir", data);

        Assert.Equal(1, code);
        // The exact line from stderr is looked up in the log, so the two cannot drift apart in
        // wording.
        string why = err.Split('\n').Single(l => l.StartsWith("Tarvo: --dev", StringComparison.Ordinal));
        Assert.Contains(why, File.ReadAllText(Path.Combine(data, "tarvo.log")));
    }

    [Fact]
    public void Help_PrintsUsageAndTheLogFileToStdout_AndExitsZero()
    {
        string data = Path.Combine(dir, "data");

        var (code, stdout, _) = AppProcess.Run(dir, false, "--help", "--data-dir", data);

        Assert.Equal(0, code);
        Assert.Contains("--screenshot FILE", stdout);
        Assert.Contains(Path.Combine(data, "tarvo.log"), stdout);
        // Help names the log's path without creating anything: the data folder was not made
        // beforehand and must still be missing.
        Assert.False(Directory.Exists(data));
    }

    [Fact]
    public void Version_PrintsTheVersionAndTheCommit()
    {
        var (code, stdout, _) = AppProcess.Run(dir, false, "--version");

        Assert.Equal(0, code);
        // The commit is twelve lower-case hex digits or the word "unknown". Line endings are
        // unified first so that the \n in the pattern also matches Windows output.
        Assert.Matches(@"^Tarvo \d+\.\d+\.\d+ \(commit ([0-9a-f]{12}|unknown)\)\n$", stdout.ReplaceLineEndings("\n"));
    }
}
