using Tarvo.App.Tests;

namespace Tarvo.App.Tests.Window;

/// <summary>Runs the built executable in a real window (under Xvfb when there is no display).</summary>
public sealed class WindowRunTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "tarvo-window-" + Guid.NewGuid().ToString("N"));

    public WindowRunTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, true);

    [WindowFact]
    public void App_WithAWideWindowAndScreenshot_DrawsTheSceneOverTheWholeWindow()
    {
        string shot = Path.Combine(dir, "shot.png");

        var (code, stdout, stderr) = AppProcess.Run(dir, true, "--frames", "120", "--window", "960x540", "--screenshot", shot, "--data-dir", Path.Combine(dir, "data"));
        string output = stdout + stderr;

        Assert.True(code == 0, $"Tarvo exited with {code}:\n{output}");
        Assert.True(File.Exists(shot), $"no screenshot was written:\n{output}");
        var png = PngImage.Read(shot);
        Assert.Equal((960, 540), (png.Width, png.Height));
        // The portrait screen is about 304 pixels wide in the middle; beside it, the scene goes on
        // (grass, water, palms, sky), never flat bars.
        foreach (int from in new[] { 0, 840 })
        {
            var side = new HashSet<uint>();
            for (int y = 0; y < png.Height; y += 2)
            {
                for (int x = from; x < from + 120; x += 2)
                {
                    side.Add(png.Pixel(x, y));
                }
            }

            Assert.True(side.Count > 20, $"the window's outer columns from x {from} hold only {side.Count} colours: bars, not the scene");
        }

        var (colours, black) = Colours(png);

        // Nothing in the scene is black, and the ambient light keeps even a shadowed face from it:
        // black pixels are meshes whose normals came out broken (once, every mesh drawn instanced
        // into the shadow map read its normals from the instance buffer from then on).
        Assert.True(black == 0, $"{black} pixels of the scene are black");

        // Sky, water, lit and shaded faces, shadows and smoothed edges: a real frame has many
        // colours, a failed draw one or two.
        Assert.True(colours > 40, $"the frame has only {colours} colours");
        // Raylib's lines come through the game's log (its own printing starts "INFO: "), and the
        // renderer named on the start-up line is read from them. The game boots while the window
        // opens, but the start-up line still comes first and the boot's lines after it.
        var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("[info] Tarvo ", lines[0]);
        Assert.Contains("renderer ", lines[0]);
        Assert.DoesNotContain("unknown renderer", output);
        Assert.Contains(lines, l => l.Contains("Services created", StringComparison.Ordinal));
        Assert.DoesNotContain("INFO: ", output);
        Assert.DoesNotContain("ALSA", output);
    }

    [WindowFact]
    public void App_AtTheLowerQualities_DrawsTheWholeScene()
    {
        // Medium smooths the scene's edges in a pass of its own and draws the UI over it; low draws
        // straight into the window. A pass that lost the picture leaves it black or flat.
        foreach (string quality in new[] { "medium", "low" })
        {
            string shot = Path.Combine(dir, quality + ".png");
            var (code, stdout, stderr) = AppProcess.Run(dir, true, "--frames", "120", "--window", "540x960", "--quality", quality, "--screenshot", shot, "--data-dir", Path.Combine(dir, "data-" + quality));

            Assert.True(code == 0 && File.Exists(shot), $"{quality}: Tarvo exited with {code}, screenshot {(File.Exists(shot) ? "written" : "missing")}:\n{stdout}{stderr}");
            var (colours, black) = Colours(PngImage.Read(shot));
            Assert.True(black == 0, $"{quality}: {black} pixels are black");
            Assert.True(colours > 40, $"{quality}: the frame has only {colours} colours");
        }
    }

    [WindowFact]
    public void App_FirstFrame_ShowsTheLoadingScreen_NotTheBareScene()
    {
        string shot = Path.Combine(dir, "first.png");

        var (code, stdout, stderr) = AppProcess.Run(dir, true, "--frames", "1", "--window", "540x960", "--screenshot", shot, "--data-dir", Path.Combine(dir, "data"));

        Assert.True(code == 0, $"Tarvo exited with {code}:\n{stdout}{stderr}");
        var png = PngImage.Read(shot);
        // The loading screen's backdrop, (0.09, 0.27, 0.35), where the bare scene shows its sky.
        uint pixel = png.Pixel(270, 60);
        var (r, g, b) = ((int)(pixel >> 16) & 0xFF, (int)(pixel >> 8) & 0xFF, (int)pixel & 0xFF);
        Assert.True(Math.Abs(r - 23) <= 3 && Math.Abs(g - 69) <= 3 && Math.Abs(b - 89) <= 3, $"the first frame shows {r},{g},{b} at the top");
    }

    [WindowFact]
    public void App_QuitAtStartScreen_EndsTheWindowRunThereWithItsLine()
    {
        var (code, stdout, stderr) = AppProcess.Run(dir, true, "--window", "540x960", "--quit-at", "start-screen", "--data-dir", Path.Combine(dir, "data"));

        Assert.True(code == 0, $"Tarvo exited with {code}:\n{stdout}{stderr}");
        Assert.Contains("Tarvo: reached start-screen after ", stdout);
        Assert.Contains("Screen shown: TarvoStartGUI", stderr);
    }

    [WindowFact]
    public void App_WithABootSceneThatCannotStart_ExitsOne_SayingWhyAfterTheStartUpLine()
    {
        // The boot runs on a worker while the window opens; its refusal still reads after the
        // start-up line, and the run ends before any frame.
        string app = AppProcess.CopyApp(Path.Combine(dir, "app"), window: true);
        File.WriteAllText(Path.Combine(dir, "app", "StreamingAssets", "Scene", "Boot.scene.json"), """{ "roots": [ { "name": "GameManager", "scripts": [ { "type": "GameManager" } ] } ] }""");

        var (code, stdout, stderr) = AppProcess.RunApp(app, dir, true, "--window", "540x960", "--quit-at", "first-frame", "--data-dir", Path.Combine(dir, "data"));

        Assert.True(code == 1, $"Tarvo exited with {code}:\n{stdout}{stderr}");
        var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("[info] Tarvo ", lines[0]);
        Assert.Contains(lines, l => l.StartsWith("Tarvo: the boot scene ", StringComparison.Ordinal) && l.Contains("Canvas", StringComparison.Ordinal));
        Assert.DoesNotContain("Tarvo: reached", stdout);
        Assert.DoesNotContain("Unhandled exception", stderr);
    }

    [WindowFact]
    public void App_OpensAtTheRememberedSize_AndADamagedSettingsFileIsReportedNotFatal()
    {
        string data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        string settings = Path.Combine(data, "window.json");
        string shot = Path.Combine(dir, "shot.png");
        File.WriteAllText(settings, """{ "x": 20, "y": 30, "width": 600, "height": 700 }""");

        var (code, stdout, stderr) = AppProcess.Run(dir, true, "--frames", "3", "--screenshot", shot, "--data-dir", data);

        Assert.True(code == 0, $"Tarvo exited with {code}:\n{stdout}{stderr}");
        var png = PngImage.Read(shot);
        Assert.Equal((600, 700), (png.Width, png.Height));

        File.WriteAllText(settings, "{ \"x\": 20, \"wid");
        (code, stdout, stderr) = AppProcess.Run(dir, true, "--frames", "3", "--screenshot", shot, "--data-dir", data);

        Assert.True(code == 0, $"Tarvo exited with {code}:\n{stdout}{stderr}");
        Assert.Contains($"[warn] Window settings {settings} cannot be used (not JSON", stderr);
        // The default: the design's shape, fitted to the virtual screen.
        png = PngImage.Read(shot);
        Assert.Equal(540f / 960f, png.Width / (float)png.Height, 2);
    }

    [WindowFact]
    public void App_WithADataFolderThatCannotBeMade_RunsAndTellsThePlayerProgressIsNotSaved()
    {
        string blocker = Path.Combine(dir, "blocker");
        File.WriteAllText(blocker, "a file where the data folder should be");
        string shot = Path.Combine(dir, "shot.png");

        var (code, stdout, stderr) = AppProcess.Run(dir, true, "--frames", "10", "--window", "540x960", "--screenshot", shot, "--data-dir", Path.Combine(blocker, "data"));
        string output = stdout + stderr;

        Assert.True(code == 0, $"Tarvo exited with {code}:\n{output}");
        // Right under the start-up line, ahead of the boot's lines.
        var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("[info] Tarvo ", lines[0]);
        Assert.Contains("cannot be written: progress will not be saved", lines[1]);
        // The note sits in a dark band along the bottom, over the water.
        var png = PngImage.Read(shot);
        uint band = png.Pixel(500, 955), water = png.Pixel(500, 900);
        Assert.True(Brightness(band) < Brightness(water) / 2, $"no dark band: {band:X6} against the water's {water:X6}");
    }

    private static int Brightness(uint rgb) => (int)(((rgb >> 16) & 0xFF) + ((rgb >> 8) & 0xFF) + (rgb & 0xFF));

    [Fact]
    public void App_WithoutADisplay_ExitsOnePointingToHeadlessAndXvfb()
    {
        // AppProcess takes DISPLAY and WAYLAND_DISPLAY away from a run that asks for no window.
        var (code, stdout, stderr) = AppProcess.Run(dir, false, "--frames", "2", "--data-dir", Path.Combine(dir, "data"));

        Assert.Equal(1, code);
        var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var line = Assert.Single(lines);
        Assert.Contains("--headless", line);
        Assert.Contains("xvfb-run", line);
        Assert.Equal("", stdout);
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

    /// <summary>The distinct colours and the black pixels of every other pixel of every other row.</summary>
    private static (int Colours, int Black) Colours(PngImage png)
    {
        var colours = new HashSet<uint>();
        int black = 0;
        for (int y = 0; y < png.Height; y += 2)
        {
            for (int x = 0; x < png.Width; x += 2)
            {
                uint pixel = png.Pixel(x, y);
                colours.Add(pixel);
                black += pixel == 0 ? 1 : 0;
            }
        }

        return (colours.Count, black);
    }
}
