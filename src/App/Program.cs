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

ReplaySession? replays;
try
{
    replays = ReplaySession.Prepare(ref options);
}
catch (RecordingException e)
{
    // Refused whole, before anything runs: never half a replay.
    Console.Error.WriteLine($"Tarvo: {e.Message}");
    return 1;
}

using var replayScope = replays;
Log.AddSink(Log.ConsoleSink);

using var runtime = new Runtime(new RuntimeOptions
{
    Headless = options.Headless,
    RethrowScriptFaults = replays?.RethrowScriptFaults ?? (options.Headless && !options.KeepGoing),
    Dev = options.Dev,
    DataDir = options.DataDir,
    Seed = options.Seed,
});
try
{
    replays?.Attach(runtime, options);
    TarvoGame.Boot(runtime, options.Gm);
    if (options.Battle)
    {
        BattleScene.Load(runtime);
    }
    else
    {
        DemoScene.Load(runtime);
    }
}
catch (Exception e) when (e is IOException or FormatException or InvalidDataException)
{
    // A missing or damaged file the player can meet: say which and what is wrong, not a stack trace.
    Console.Error.WriteLine($"Tarvo: {e.Message}");
    return 1;
}

int code;
try
{
    if (options.Headless)
    {
        // Never touches Raylib: without a display, opening a window would take the process down.
        var runner = new HeadlessRunner(runtime);
        replays?.StopOnCtrlC(runner);
        runner.Run(options.Frames);
        code = 0;
    }
    else
    {
        code = RunWindow(runtime, options);
    }
}
catch (Exception) when (replays is not null)
{
    // A fault that stopped the run still closes its recording, so the fault can be replayed.
    replays.Finish(runtime, 1);
    throw;
}

return replays?.Finish(runtime, code) ?? code;

// Kept out of the entry method so a headless run never even loads the window backend's types.
[MethodImpl(MethodImplOptions.NoInlining)]
static int RunWindow(Runtime runtime, AppOptions options)
{
    using var host = new DesktopHost(runtime, new DesktopHostOptions { Frames = options.Frames, ScreenshotPath = options.Screenshot });
    return host.Run();
}
