using Tarvo.App.Tests;

namespace Tarvo.App.Tests.Window;

/// <summary>Runs the built executable in a real window (under Xvfb when there is no display).</summary>
public sealed class WindowRunTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "tarvo-window-" + Guid.NewGuid().ToString("N"));

    public WindowRunTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, true);

    [WindowFact]
    public void App_With120FramesAndScreenshot_WritesAPortraitPngWithAPicture()
    {
        string shot = Path.Combine(dir, "shot.png");

        var (code, stdout, stderr) = AppProcess.Run(dir, true, "--frames", "120", "--screenshot", shot, "--data-dir", Path.Combine(dir, "data"));
        string output = stdout + stderr;

        Assert.True(code == 0, $"Tarvo exited with {code}:\n{output}");
        Assert.True(File.Exists(shot), $"no screenshot was written:\n{output}");
        var png = PngImage.Read(shot);
        Assert.Equal((540, 960), (png.Width, png.Height));
        var colours = new HashSet<uint>();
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

    [WindowFact]
    public void App_WithAScreenshotFolderThatCannotBeMade_ExitsOneNamingThePath()
    {
        // A plain file where the screenshot's folder should be.
        string blocker = Path.Combine(dir, "blocker");
        File.WriteAllText(blocker, "not a folder");
        string shot = Path.Combine(blocker, "shot.png");

        var (code, stdout, stderr) = AppProcess.Run(dir, true, "--frames", "2", "--screenshot", shot, "--data-dir", Path.Combine(dir, "data"));
        string output = stdout + stderr;

        Assert.True(code == 1, $"Tarvo exited with {code}:\n{output}");
        Assert.Contains(shot, output);
        Assert.DoesNotContain("Unhandled exception", output);
    }
}
