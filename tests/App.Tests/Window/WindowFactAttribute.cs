using System.Runtime.CompilerServices;

namespace Tarvo.App.Tests.Window;

/// <summary>
/// A test that needs a display: it runs when there is an X display or Xvfb to make one, and is
/// skipped (with the reason shown) otherwise, except on CI (CI=true), where a missing display is a
/// broken set-up and the test runs and fails.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute([CallerFilePath] string? sourceFilePath = null, [CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        if (WindowDisplay.Available || Environment.GetEnvironmentVariable("CI") == "true")
        {
            return;
        }

        Skip = "No display: DISPLAY is unset and Xvfb is not installed (apt-get install xvfb)";
    }
}

/// <summary>
/// The displays the window tests run the App on. Tests run side by side, and windows sharing one
/// display see each other's focus and pointer (a game that loses focus pauses), so every window run
/// gets a virtual display of its own when Xvfb is installed; without Xvfb they take turns on the
/// environment's display.
/// </summary>
internal static class WindowDisplay
{
    private static readonly SemaphoreSlim SharedDisplay = new(1, 1);

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static string? Xvfb => FindOnPath("Xvfb");

    public static bool Available => HasDisplay || Xvfb is not null;

    /// <summary>A display for one window run, until disposed.</summary>
    public static Lease Take()
    {
        if (Xvfb is not null)
        {
            var (display, server) = StartServer();
            return new Lease(display, Own: true, () =>
            {
                server.Kill();
                server.WaitForExit();
                server.Dispose();
            });
        }

        if (!HasDisplay)
        {
            throw new InvalidOperationException("no display: DISPLAY is unset and Xvfb is not installed (apt-get install xvfb)");
        }

        SharedDisplay.Wait();
        return new Lease(Environment.GetEnvironmentVariable("DISPLAY")!, Own: false, () => SharedDisplay.Release());
    }

    /// <summary>A display held for one run; <see cref="Own"/> when it is a virtual one of its own
    /// (which wants no cookie from the environment).</summary>
    public sealed class Lease(string display, bool Own, Action release) : IDisposable
    {
        private Action? release = release;

        public string Display { get; } = display;

        public bool Own { get; } = Own;

        public void Dispose() => Interlocked.Exchange(ref release, null)?.Invoke();
    }

    /// <summary>A virtual display of its own, for a test whose input must reach its window alone;
    /// the caller kills the server.</summary>
    public static (string Display, System.Diagnostics.Process Server) StartServer()
    {
        string xvfb = Xvfb ?? throw new InvalidOperationException("no display: DISPLAY is unset and Xvfb is not installed (apt-get install xvfb)");
        for (int attempt = 0; attempt < 5; attempt++)
        {
            // A random number keeps clear of other checkouts' servers; the lock file says one is taken.
            int n = Random.Shared.Next(100, 30000);
            if (File.Exists($"/tmp/.X{n}-lock"))
            {
                continue;
            }

            var server = new System.Diagnostics.Process
            {
                StartInfo = new System.Diagnostics.ProcessStartInfo(xvfb)
                {
                    ArgumentList = { ":" + n, "-screen", "0", "1920x2000x24", "-nolisten", "tcp", "-noreset" },
                    RedirectStandardOutput = true,
                    RedirectStandardError = true,
                },
            };
            server.Start();
            server.BeginOutputReadLine();
            server.BeginErrorReadLine();
            // The server is ready once its socket exists; a taken number makes it exit at once.
            string socket = $"/tmp/.X11-unix/X{n}";
            var waited = System.Diagnostics.Stopwatch.StartNew();
            while (!File.Exists(socket) && !server.HasExited && waited.Elapsed < TimeSpan.FromSeconds(20))
            {
                Thread.Sleep(20);
            }

            if (File.Exists(socket) && !server.HasExited)
            {
                return (":" + n, server);
            }

            if (!server.HasExited)
            {
                server.Kill();
            }
        }

        throw new InvalidOperationException("Xvfb did not start a virtual display in five attempts");
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, name)))
            {
                return Path.Combine(dir, name);
            }
        }

        return null;
    }
}
