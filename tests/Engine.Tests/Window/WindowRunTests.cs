/*
 * Starts the built Tarvo.dll as a separate process, lets it draw 120 frames and save a screenshot,
 * then judges the run by its exit code and the picture's size and colours. AppPath finds the dll,
 * and RunApp launches it, directly or through xvfb-run, and hands back the exit code with the
 * captured output, which the assertions quote on failure. The screenshot goes into a uniquely
 * named temporary folder that lives from constructor to Dispose.
 */
using System.Diagnostics;
using System.Reflection;

namespace Tarvo.Engine.Tests.Window;

/// <summary>Runs the built executable in a real window (under Xvfb when there is no display).</summary>
public sealed class WindowRunTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);
    private readonly string dir = Path.Combine(Path.GetTempPath(), "tarvo-window-" + Guid.NewGuid().ToString("N"));

    public WindowRunTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, true);

    [WindowFact]
    public void App_With120FramesAndScreenshot_WritesAPortraitPngWithAPicture()
    {
        string shot = Path.Combine(dir, "shot.png");

        var (code, output) = RunApp("--frames", "120", "--screenshot", shot, "--data-dir", Path.Combine(dir, "data"));

        Assert.True(code == 0, $"Tarvo exited with {code}:\n{output}");
        Assert.True(File.Exists(shot), $"no screenshot was written:\n{output}");
        var png = PngImage.Read(shot);
        Assert.Equal((540, 960), (png.Width, png.Height));
        var colours = new HashSet<uint>();
        // Every eighth pixel both ways is enough: 68 columns by 120 rows gives 8,160 samples from
        // a 540 by 960 picture.
        for (int y = 0; y < png.Height; y += 8)
        {
            for (int x = 0; x < png.Width; x += 8)
            {
                colours.Add(png.Pixel(x, y));
            }
        }

        // Sky, water, lit and shaded faces: a real frame has many colours, a failed draw one or two.
        Assert.True(colours.Count > 20, $"the frame has only {colours.Count} colours");
    }

    private (int Code, string Output) RunApp(params string[] args)
    {
        string app = AppPath();
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var psi = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = dir,
        };
        if (WindowDisplay.HasDisplay)
        {
            psi.FileName = dotnet;
        }
        else
        {
            psi.FileName = WindowDisplay.XvfbRun ?? throw new InvalidOperationException(
                "no display: DISPLAY is unset and xvfb-run is not installed (apt-get install xvfb xauth)");
            // With -a, xvfb-run picks a free display number, so runs side by side do not collide.
            // Its options must come before the command it is to start.
            psi.ArgumentList.Add("-a");
            psi.ArgumentList.Add(dotnet);
        }

        psi.ArgumentList.Add(app);
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        using var p = Process.Start(psi)!;
        // Both pipes are drained while the process runs; reading only after the wait could block
        // forever once the child fills a pipe buffer.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(Timeout))
        {
            // Under xvfb-run the app is a grandchild, so the whole tree must go: a survivor would
            // hold the pipes open and the Result reads below would not finish. The -1 then fails
            // the caller's exit code check.
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            return (-1, $"timed out after {Timeout.TotalSeconds} s\n{stdout.Result}{stderr.Result}");
        }

        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>The App's own build output (of this test build's configuration), where its native
    /// libraries and assets sit beside it.</summary>
    private static string AppPath()
    {
        string config = typeof(WindowRunTests).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Debug";
        // Climbs from the test's output folder until a folder holds Tarvo.slnx; Parent is null
        // above the drive root, which ends the search.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Tarvo.slnx")))
            {
                string path = Path.Combine(d.FullName, "src", "App", "bin", config, "net10.0", "Tarvo.dll");
                return File.Exists(path) ? path : throw new FileNotFoundException("the App is not built", path);
            }
        }

        throw new DirectoryNotFoundException("repository root (Tarvo.slnx) not found above " + AppContext.BaseDirectory);
    }
}
