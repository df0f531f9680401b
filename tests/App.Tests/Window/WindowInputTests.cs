using System.Diagnostics;
using System.Text;
using System.Text.Json.Nodes;

namespace Tarvo.App.Tests.Window;

/// <summary>The game in a window on a virtual display of its own, played through the X server as a
/// player's mouse and window manager would: a quick click, and the window's close request.</summary>
public sealed class WindowInputTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "tarvo-input-" + Guid.NewGuid().ToString("N"));
    private readonly StringBuilder log = new();

    public WindowInputTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, true);

    private string DataDir => Path.Combine(dir, "data");

    private bool Logged(string text)
    {
        lock (log)
        {
            return log.ToString().Contains(text, StringComparison.Ordinal);
        }
    }

    private void WaitFor(string text, TimeSpan within)
    {
        var clock = Stopwatch.StartNew();
        while (!Logged(text))
        {
            if (clock.Elapsed > within)
            {
                lock (log)
                {
                    Assert.Fail($"no \"{text}\" within {within.TotalSeconds} s:\n{log}");
                }
            }

            Thread.Sleep(50);
        }
    }

    [WindowFact]
    public void AQuickClickCounts_AndTheCloseRequestQuitsWithThePlayersDataSaved()
    {
        if (WindowDisplay.Xvfb is null)
        {
            // Clicks sent to a real desktop would land wherever its windows are.
            return;
        }

        var (display, server) = WindowDisplay.StartServer();
        try
        {
            using var app = AppProcess.StartWindow(dir, display, "--window", "540x960", "--data-dir", DataDir);
            void Collect(object? _, DataReceivedEventArgs e)
            {
                lock (log)
                {
                    log.AppendLine(e.Data);
                }
            }

            app.OutputDataReceived += Collect;
            app.ErrorDataReceived += Collect;
            app.BeginOutputReadLine();
            app.BeginErrorReadLine();
            WaitFor("Screen shown: TarvoStartGUI", TimeSpan.FromSeconds(60));

            using var x = XInput.Open(display);
            var window = x.FindWindow("Tarvo") ?? throw new InvalidOperationException("the game's window is not on the display");
            // The music switch, an ordinary click (its setting is saved), then the start button with
            // a press and release sent together, which reach the window within one of Raylib's polls.
            x.Click(window, 270, 865, together: false);
            Thread.Sleep(500);
            x.Click(window, 270, 750, together: true);
            WaitFor("Screen shown: TarvoGameGUI", TimeSpan.FromSeconds(20));

            x.Close(window);
            Assert.True(app.WaitForExit(TimeSpan.FromSeconds(30)), "the game closes on the window's close request");
            app.WaitForExit();
            Assert.Equal(0, app.ExitCode);
        }
        finally
        {
            server.Kill();
            server.WaitForExit();
        }

        Assert.True(File.Exists(Path.Combine(DataDir, "window.json")), "the window's place is remembered");
        byte[] plain = CHelper.AESDecrypt(File.ReadAllBytes(Path.Combine(DataDir, "kk.aka")), SmallManager.sStrKey)!;
        int fill = plain[^1];
        var store = Assert.IsType<JsonObject>(ConfigJson.Parse(plain.AsSpan(0, plain.Length - 1 - fill)));
        Assert.True((bool?)store["MusicOff"], "the music switch's setting is saved");
    }
}
