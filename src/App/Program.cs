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
try
{
    TarvoGame.Boot(runtime);
    DemoScene.Load(runtime);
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
    if (options.SaveLoop)
    {
        SaveLoop.Run(runner, options.Frames);
    }
    else if (options.Frames is { } frames)
    {
        runner.Step(frames);
    }
    else
    {
        while (true)
        {
            runner.Step();
        }
    }

    return 0;
}

return RunWindow(runtime, options);

// Kept out of the entry method so a headless run never even loads the window backend's types.
[MethodImpl(MethodImplOptions.NoInlining)]
static int RunWindow(Runtime runtime, AppOptions options)
{
    using var host = new DesktopHost(runtime, new DesktopHostOptions { Frames = options.Frames, ScreenshotPath = options.Screenshot });
    return host.Run();
}
