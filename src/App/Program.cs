using System.Runtime.CompilerServices;
using Tarvo.App;
using Tarvo.Engine;
using Tarvo.Engine.Raylib;

Startup.JoinParentConsole();
// The runtime loads what the boot soon needs on a thread of its own meanwhile.
Startup.WarmUp();
AppOptions options;
try
{
    options = AppOptions.Parse(args);
}
catch (UsageException e)
{
    Console.Error.WriteLine($"Tarvo: {e.Message}");
    Console.Error.WriteLine();
    Console.Error.WriteLine(AppOptions.Usage);
    return 2;
}

if (options.Help)
{
    Console.WriteLine(AppOptions.Usage);
    Console.WriteLine();
    Console.WriteLine($"Log file: {LogFile.PathIn(options.DataDir ?? Device.DefaultDataDir())}");
    Console.WriteLine($"(in the data folder; the two runs before are kept beside it as {LogFile.KeptName(1)} and {LogFile.KeptName(2)})");
    return 0;
}

if (options.Version)
{
    Console.WriteLine(Startup.VersionLine());
    return 0;
}

ReplaySession? replays;
try
{
    replays = ReplaySession.Prepare(ref options);
}
catch (IOException e)
{
    // A recording refused whole, before anything runs: never half a replay.
    Console.Error.WriteLine($"Tarvo: {e.Message}");
    return 1;
}

using var replayScope = replays;
// Declared after the replay, so closed before a replay's temporary data folder is removed.
using var logFile = LogFile.Open(options.DataDir ?? Device.DefaultDataDir());

// A line that says why the run cannot go on: to the console and to the log file, which is all a
// player without a console (a Windows build) has.
void Fail(string message)
{
    Console.Error.WriteLine(message);
    logFile?.Line(message);
}

if (!options.Headless && Startup.MissingDisplay() is { } noDisplay)
{
    // Checked before any window code runs: without a display, opening one takes the process down.
    Fail($"Tarvo: {noDisplay}");
    return 1;
}

var console = new Startup.ConsoleLog(logFile);
Log.AddSink(console.Write);
var errors = new Startup.ErrorWatch();

using var runtime = new Runtime(new RuntimeOptions
{
    Headless = options.Headless,
    RethrowScriptFaults = replays?.RethrowScriptFaults ?? (options.Headless && !options.KeepGoing),
    Dev = options.Dev,
    DataDir = options.DataDir,
    Seed = options.Seed,
});
if (options.Dev && Startup.MissingProjectSources(runtime) is { } noSources)
{
    Fail($"Tarvo: {noSources}");
    return 1;
}

try
{
    // Before the boot, which reads the data folder a recording carries.
    replays?.Attach(runtime, options);
}
catch (IOException e)
{
    Fail($"Tarvo: {e.Message}");
    return 1;
}

bool reachedQuitAt = false;
int code;
try
{
    if (options.Headless)
    {
        Log.Info(Startup.Banner(runtime, "none (headless)", logFile?.Path));
        // Never touches Raylib: without a display, opening a window would take the process down.
        var runner = new HeadlessRunner(runtime);
        replays?.StopOnCtrlC(runner.RequestStop);
        if (options.Window is { } window)
        {
            // The screen a window of that size would ask for, from the first frame on.
            var (w, h) = Tarvo.Engine.Raylib.Letterbox.ScreenFor(runtime.Options.ScreenWidth, runtime.Options.ScreenHeight, window.Width, window.Height);
            runtime.Input.QueueScreenSize(w, h);
        }

        if (!Boot(runtime, options, runner.RequestStop, Fail))
        {
            return 1;
        }

        var quit = QuitCheck(options);
        if (options.SaveLoop)
        {
            // A start-up that stops ends the loop; the line after the run says where.
            SaveLoop.Run(runner, options.Frames);
        }
        else if (quit is not null)
        {
            for (int frame = 0; options.Frames is not { } limit || frame < limit; frame++)
            {
                runner.Step();
                if (quit())
                {
                    break;
                }
            }
        }
        else
        {
            runner.Run(options.Frames);
        }

        code = 0;
    }
    else
    {
        code = RunWindow(runtime, options, replays, console, logFile?.Path, QuitCheck(options));
    }
}
catch (Exception) when (replays is not null)
{
    // A fault that stopped the run still closes its recording, so the fault can be replayed.
    replays.Finish(runtime, 1);
    throw;
}

code = replays?.Finish(runtime, code) ?? code;

// A start-up that stopped on a file it could not use has already said which; the exit code tells
// scripts and CI too.
if (code == 0 && (Startup.StartUpStop() is not null
    || ((options.Frames is not null || options.QuitAt is not null) && errors.Count > 0 && !Startup.GameStarted())))
{
    string where = Startup.StartUpStop() is { } stop ? $" on {stop.File} ({stop.Why})" : string.Empty;
    Fail($"Tarvo: the start-up stopped{where} after {errors.Count} error(s); the first: {errors.First}");
    code = 1;
}

if (code == 0 && options.QuitAt is { } at && !reachedQuitAt)
{
    Fail($"Tarvo: the run ended before {Milestones.Name(at)}");
    code = 1;
}

return code;

// Counts the frames and says, after each, whether the run ends at its --quit-at point (printing the
// line that reports it) or because the start-up stopped; null when the run was not asked to quit at one.
Func<bool>? QuitCheck(AppOptions options)
{
    if (options.QuitAt is not { } at)
    {
        return null;
    }

    int frames = 0;
    return () =>
    {
        if (!Milestones.Reached(at, ++frames))
        {
            // A start-up stopped on a file never gets there: end the run, which then fails.
            return Startup.StartUpStop() is not null;
        }

        Console.WriteLine(Milestones.Report(at, frames));
        reachedQuitAt = true;
        return true;
    };
}

// stop ends the run after the frame it is called in (the headless runner's or the window's); fail
// writes the line that says why the boot stopped.
static bool Boot(Runtime runtime, AppOptions options, Action stop, Action<string> fail)
{
    try
    {
        TarvoGame.Boot(runtime, options.Gm);
        if (options.Demo)
        {
            DemoScene.Load(runtime);
        }
        else
        {
            BattleScene.Load(runtime, options.Tuning);
        }

        if (options.Autoplay)
        {
            // The self-played battles end the run from the frame that finished them, which closes a
            // recording there too.
            AutoPlayer.Install(runtime, options.Battles ?? 0, Console.Out, options.AutoplayAim ?? AutoPlayer.AimMode.Spread).Done += stop;
        }

        // A run that would only end by itself (headless without --frames, the self-played battles of a
        // sweep) ends at a start-up that stopped on a file: those battles would never come. A player's
        // window stays open on the loading screen's message.
        if (options.Headless ? options.Frames is null : options.Battles is not null)
        {
            Startup.OnStartUpStop(stop);
        }

        return true;
    }
    catch (Exception e) when (e is IOException or FormatException or InvalidDataException)
    {
        // A missing or damaged file the player can meet: say which and what is wrong, not a stack trace.
        fail($"Tarvo: {e.Message}");
        return false;
    }
}

// Kept out of the entry method so a headless run never even loads the window backend's types.
[MethodImpl(MethodImplOptions.NoInlining)]
static int RunWindow(Runtime runtime, AppOptions options, ReplaySession? replays, Startup.ConsoleLog console, string? logPath, Func<bool>? quitWhen)
{
    string dataDir = runtime.Device.PersistentDataPath;
    bool saving = Startup.CanWriteTo(dataDir);
    using var host = new DesktopHost(runtime, new DesktopHostOptions
    {
        Frames = options.Frames,
        ScreenshotPath = options.Screenshot,
        WindowSize = options.Window,
        TargetFps = options.Fps ?? 60,
        SettingsPath = saving ? Path.Combine(dataDir, WindowSettings.FileName) : null,
        IconPath = Startup.LogoPath(runtime),
        Notice = saving ? null : "progress will not be saved",
        QuitWhen = quitWhen,
    });
    // The game boots on a worker thread while the window opens; its lines wait for the start-up
    // line, which names the renderer only the open window knows.
    bool booted = false;
    string? noWindow = null;
    console.Hold();
    try
    {
        host.Open(() => booted = Boot(runtime, options, host.RequestClose, console.Line));
    }
    catch (NoWindowException e)
    {
        noWindow = e.Message;
    }
    finally
    {
        console.Release(noWindow is not null ? null : () =>
        {
            Log.Info(Startup.Banner(runtime, DesktopHost.Renderer, logPath));
            if (!saving)
            {
                Log.Warning($"The data folder {dataDir} cannot be written: progress will not be saved");
            }
        });
    }

    if (noWindow is not null)
    {
        console.Line($"Tarvo: {noWindow}");
        return 1;
    }

    // The command line holds for this run over the player's saved choices, which stay saved: its
    // frame cap and render quality, and a window of the size it gives rather than fullscreen.
    if (options.Fps is { } fps)
    {
        runtime.Device.Display.FrameCap = fps;
    }

    if (options.Quality is { } quality)
    {
        runtime.Device.Display.Quality = quality;
    }

    if (options.Window is not null)
    {
        runtime.Device.Display.Fullscreen = false;
    }

    replays?.StopOnCtrlC(host.RequestClose);
    return booted ? host.Run() : 1;
}
