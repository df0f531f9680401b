using System.Reflection;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tarvo.Engine;

namespace Tarvo.App;

/// <summary>The executable's checks and messages around booting: the display, the project
/// sources of a development run, the data folder, the start-up line, the end of the start-up.</summary>
internal static class Startup
{
    /// <summary>
    /// Starts a background thread that has the runtime load, in the order the boot meets them,
    /// the parts it soon needs and would otherwise load on the main thread when first used: the
    /// game assemblies' types (the boot registers their scripts by reflection), the JSON reader (every
    /// scene and table) and the system's AES (the player-data file, read and written at every
    /// start-up; a throwaway zero key, never the game's). It touches no game state, so a seeded
    /// run repeats exactly as without it; it only moves first-use costs off the main thread.
    /// </summary>
    public static void WarmUp()
    {
        var thread = new Thread(() =>
        {
            try
            {
                typeof(SC).Assembly.GetTypes();
                typeof(TarvoGame).Assembly.GetTypes();
                using (JsonDocument.Parse("""{ "a": [1, 2.5, "x", true, null], "b": {} }"""))
                {
                }

                JsonNode.Parse("""{ "a": [1, 2.5, "x", true, null], "b": {} }""");
                using var aes = Aes.Create();
                aes.Key = new byte[16];
                var iv = new byte[16];
                aes.DecryptCbc(aes.EncryptCbc(new byte[32], iv, PaddingMode.None), iv, PaddingMode.None);
            }
            catch (Exception e) when (e is ReflectionTypeLoadException or CryptographicException or PlatformNotSupportedException)
            {
                // Only a head start: whatever fails here fails again where the game needs it, and says so there.
            }
        })
        { IsBackground = true, Name = "Tarvo warm-up" };
        thread.Start();
    }

    /// <summary>
    /// A Windows players' build is a GUI program, which starts with no console: started from a
    /// command prompt it writes into that prompt's console instead (<c>--help</c>, <c>--version</c>,
    /// the log), so what it prints is not lost. Started from the desktop there is none to join.
    /// Called before anything is written.
    /// </summary>
    public static void JoinParentConsole()
    {
        if (OperatingSystem.IsWindows())
        {
            AttachConsole(AttachParentProcess);
        }
    }

    private const int AttachParentProcess = -1;

    [System.Runtime.InteropServices.DllImport("kernel32.dll")]
    [return: System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.Bool)]
    private static extern bool AttachConsole(int processId);

    /// <summary>Why no window can open, or null when one can: on Linux and the BSDs a window needs
    /// an X or Wayland display (Windows and macOS always have their own).</summary>
    public static string? MissingDisplay()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            return null;
        }

        bool x = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        bool wayland = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        return x || wayland ? null
            : "no display to open the window on (DISPLAY and WAYLAND_DISPLAY are unset); run with --headless, or under a virtual display: xvfb-run -a dotnet run --project src/App";
    }

    /// <summary>Why a development run cannot read its sources, or null when the project's
    /// "assets/Sources" was found above the executable.</summary>
    public static string? MissingProjectSources(Runtime runtime)
    {
        string sources = Path.Combine(runtime.Device.DataPath, "Sources");
        return Directory.Exists(sources) ? null
            : $"--dev reads the project's assets/Sources, but no assets/Sources folder was found above {AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar)}; run it from the source tree (dotnet run --project src/App -- --dev), or leave out --dev to play the packed assets";
    }

    /// <summary>Whether the game can keep files in <paramref name="folder"/>: it is made if missing
    /// and a probe file is written and removed.</summary>
    public static bool CanWriteTo(string folder)
    {
        try
        {
            PrivateFiles.CreateFolder(folder);
            string probe = Path.Combine(folder, $".write-test-{Environment.ProcessId}");
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>The logo picture for the window icon: packed beside the executable, or from the
    /// sources in a development run.</summary>
    public static string LogoPath(Runtime runtime)
    {
        var d = runtime.Device;
        return d.IsEditor
            ? Path.Combine(d.DataPath, "Sources", "Image", "UI", "Logo.png")
            : Path.Combine(d.StreamingAssetsPath, "Image", "UI", "Logo.png");
    }

    /// <summary>The game's version (Directory.Build.props), and the commit it was built from:
    /// the build appends the commit to the informational version ("0.1.0+&lt;sha&gt;"); a build
    /// outside a git checkout has none.</summary>
    public static (string Version, string? Commit) BuildVersion()
    {
        var info = typeof(Startup).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "?";
        int plus = info.IndexOf('+');
        return plus > 0 ? (info[..plus], info[(plus + 1)..]) : (info, null);
    }

    /// <summary>What <c>--version</c> prints: "Tarvo 0.1.0 (commit 0123abc)".</summary>
    public static string VersionLine()
    {
        var (version, commit) = BuildVersion();
        string built = commit is { Length: > 0 } c ? $"commit {c[..Math.Min(c.Length, 12)]}" : "commit unknown";
        return $"Tarvo {version} ({built})";
    }

    /// <summary>The one line a run starts with: version, mode, data folder, log file and renderer.</summary>
    public static string Banner(Runtime runtime, string renderer, string? logFile)
    {
        string mode = runtime.Options.Dev ? "development" : "packaged";
        string log = logFile is not null ? $", log {logFile}" : ", no log file";
        return $"Tarvo {BuildVersion().Version}, {mode} mode, data folder {Path.GetFullPath(runtime.Device.PersistentDataPath)}{log}, renderer {renderer}";
    }

    /// <summary>True once the configuration chain reached StartGame.</summary>
    public static bool GameStarted() => SC.GetC<ConfigManager>()?.IsGameStarted == true;

    /// <summary>The configuration file the start-up stopped on, and why; none when it did not stop on one.</summary>
    public static FileFault? StartUpStop() => SC.GetC<ConfigManager>()?.StartUpStop;

    /// <summary>Calls <paramref name="then"/> once, in the frame the start-up stops on a file (at once if it
    /// already has).</summary>
    public static void OnStartUpStop(Action then)
    {
        if (SC.GetC<ConfigManager>() is not { } config)
        {
            return;
        }

        if (config.StartUpStop is not null)
        {
            then();
            return;
        }

        config.StartUpStopped += _ => then();
    }

    /// <summary>Counts the errors logged from its creation on and keeps the first (from any
    /// thread: the window's boot logs on a worker while Raylib logs on the main thread).</summary>
    public sealed class ErrorWatch
    {
        private readonly Lock gate = new();

        public ErrorWatch() => Log.AddSink(OnLog);

        public int Count { get; private set; }

        public string? First { get; private set; }

        private void OnLog(LogLevel level, string message)
        {
            if (level == LogLevel.Error)
            {
                lock (gate)
                {
                    First ??= message;
                    Count++;
                }
            }
        }
    }

    /// <summary>
    /// The log's console sink, which also writes the log file, and can hold its lines back for a
    /// while: the window's boot runs while the window opens, and the start-up line, which names the
    /// renderer the open window reports, still comes first, on the console and in the file alike.
    /// Callable from any thread.
    /// </summary>
    public sealed class ConsoleLog(LogFile? file)
    {
        private readonly Lock gate = new();
        // A null level is a plain line (Line), not a log message.
        private List<(LogLevel? Level, string Message)>? held;

        public void Write(LogLevel level, string message) => Put(level, message);

        /// <summary>A plain line to standard error (the one that says why the boot stopped), held
        /// as the log's lines are.</summary>
        public void Line(string text) => Put(null, text);

        /// <summary>Keeps the lines written from now on until <see cref="Release"/>.</summary>
        public void Hold()
        {
            lock (gate)
            {
                held ??= [];
            }
        }

        /// <summary>Runs <paramref name="first"/> (it logs the lines that go ahead), then writes
        /// the held lines in the order they came; lines written meanwhile from other threads wait
        /// for them.</summary>
        public void Release(Action? first = null)
        {
            lock (gate)
            {
                var lines = held;
                held = null;
                first?.Invoke();
                foreach (var (level, message) in lines ?? [])
                {
                    Emit(level, message);
                }
            }
        }

        private void Put(LogLevel? level, string message)
        {
            lock (gate)
            {
                if (held is not null)
                {
                    held.Add((level, message));
                    return;
                }
            }

            Emit(level, message);
        }

        private void Emit(LogLevel? level, string message)
        {
            if (level is { } l)
            {
                Log.ConsoleSink(l, message);
                file?.Write(l, message);
            }
            else
            {
                Console.Error.WriteLine(message);
                file?.Line(message);
            }
        }
    }
}
