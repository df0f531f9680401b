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

Log.AddSink(Log.ConsoleSink);

using var runtime = new Runtime(new RuntimeOptions
{
    Headless = options.Headless,
    RethrowScriptFaults = options.Headless && !options.KeepGoing,
    Dev = options.Dev,
    DataDir = options.DataDir,
    Seed = options.Seed,
});
AutoPlayer? autoPlayer = null;
try
{
    TarvoGame.Boot(runtime, options.Gm);
    if (options.Demo)
    {
        DemoScene.Load(runtime);
    }
    else
    {
        BattleScene.Load(runtime);
    }

    if (options.Autoplay)
    {
        autoPlayer = AutoPlayer.Install(runtime, options.Battles ?? 0, Console.Out);
    }
}
catch (Exception e) when (e is IOException or FormatException or InvalidDataException)
{
    // A missing or damaged file the player can meet: say which and what is wrong, not a stack trace.
    Console.Error.WriteLine($"Tarvo: {e.Message}");
    return 1;
}

if (options.Headless)
{
    // Never touches Raylib: without a display, opening a window would take the process down.
    var runner = new HeadlessRunner(runtime);
    for (int frame = 0; options.Frames is not { } frames || frame < frames; frame++)
    {
        runner.Step();
        if (autoPlayer is { Finished: true })
        {
            break;
        }
    }

    return 0;
}

return RunWindow(runtime, options, autoPlayer);

// Kept out of the entry method so a headless run never even loads the window backend's types.
[MethodImpl(MethodImplOptions.NoInlining)]
static int RunWindow(Runtime runtime, AppOptions options, AutoPlayer? autoPlayer)
{
    if (autoPlayer is not null)
    {
        // The window's loop has no way in to stop it; the summary is written and flushed, so the
        // self-played battles end the process from the frame that finished them.
        autoPlayer.Done += () => Environment.Exit(0);
    }

    using var host = new DesktopHost(runtime, new DesktopHostOptions { Frames = options.Frames, ScreenshotPath = options.Screenshot });
    return host.Run();
}
