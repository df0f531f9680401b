using System.Runtime.CompilerServices;
using Tarvo.App;
using Tarvo.Engine;
using Tarvo.Engine.Raylib;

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
    return 0;
}

if (!options.Headless && Startup.MissingDisplay() is { } noDisplay)
{
    // Checked before any window code runs: without a display, opening one takes the process down.
    Console.Error.WriteLine($"Tarvo: {noDisplay}");
    return 1;
}

Log.AddSink(Log.ConsoleSink);
var errors = new Startup.ErrorWatch();

using var runtime = new Runtime(new RuntimeOptions
{
    Headless = options.Headless,
    RethrowScriptFaults = options.Headless && !options.KeepGoing,
    Dev = options.Dev,
    DataDir = options.DataDir,
    Seed = options.Seed,
});
if (options.Dev && Startup.MissingProjectSources(runtime) is { } noSources)
{
    Console.Error.WriteLine($"Tarvo: {noSources}");
    return 1;
}

bool reachedQuitAt = false;
int code;
if (options.Headless)
{
    Log.Info(Startup.Banner(runtime, "none (headless)"));
    if (!Boot(runtime, options))
    {
        return 1;
    }

    // Never touches Raylib: without a display, opening a window would take the process down.
    var runner = new HeadlessRunner(runtime);
    int limit = options.Frames ?? int.MaxValue;
    var quit = QuitCheck(options);
    for (int frame = 0; frame < limit; frame++)
    {
        runner.Step();
        if (quit?.Invoke() == true)
        {
            break;
        }
    }

    code = 0;
}
else
{
    code = RunWindow(runtime, options, QuitCheck(options));
}

// A start-up that stopped on a file it could not use has already said which; the exit code tells
// scripts and CI too.
if (code == 0 && (options.Frames is not null || options.QuitAt is not null) && errors.Count > 0 && !Startup.GameStarted())
{
    string where = Startup.StartUpStop() is { } stop ? $" on {stop.File} ({stop.Why})" : string.Empty;
    Console.Error.WriteLine($"Tarvo: the start-up stopped{where} after {errors.Count} error(s); the first: {errors.First}");
    code = 1;
}

if (code == 0 && options.QuitAt is { } at && !reachedQuitAt)
{
    Console.Error.WriteLine($"Tarvo: the run ended before {Milestones.Name(at)}");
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

static bool Boot(Runtime runtime, AppOptions options)
{
    try
    {
        TarvoGame.Boot(runtime, options.Gm);
        if (options.Battle)
        {
            BattleScene.Load(runtime);
        }
        else
        {
            DemoScene.Load(runtime);
        }

        return true;
    }
    catch (Exception e) when (e is IOException or FormatException or InvalidDataException)
    {
        // A missing or damaged file the player can meet: say which and what is wrong, not a stack trace.
        Console.Error.WriteLine($"Tarvo: {e.Message}");
        return false;
    }
}

// Kept out of the entry method so a headless run never even loads the window backend's types.
[MethodImpl(MethodImplOptions.NoInlining)]
static int RunWindow(Runtime runtime, AppOptions options, Func<bool>? quitWhen)
{
    string dataDir = runtime.Device.PersistentDataPath;
    bool saving = Startup.CanWriteTo(dataDir);
    using var host = new DesktopHost(runtime, new DesktopHostOptions
    {
        Frames = options.Frames,
        QuitWhen = quitWhen,
        ScreenshotPath = options.Screenshot,
        WindowSize = options.Window,
        TargetFps = options.Fps ?? 60,
        SettingsPath = saving ? Path.Combine(dataDir, WindowSettings.FileName) : null,
        IconPath = Startup.LogoPath(runtime),
        Notice = saving ? null : "progress will not be saved",
    });
    // The window opens first, so the start-up line can name the renderer.
    try
    {
        host.Open();
    }
    catch (InvalidOperationException e)
    {
        Console.Error.WriteLine($"Tarvo: {e.Message}");
        return 1;
    }

    Log.Info(Startup.Banner(runtime, DesktopHost.Renderer));
    if (!saving)
    {
        Log.Warning($"The data folder {dataDir} cannot be written: progress will not be saved");
    }

    return Boot(runtime, options) ? host.Run() : 1;
}
