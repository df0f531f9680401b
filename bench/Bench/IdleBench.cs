using System.Diagnostics;
using Raylib_cs;

namespace Tarvo.Bench;

/// <summary>
/// What a window costs while nobody plays, and what a process holds: fresh processes, each left
/// running for <see cref="WarmSeconds"/> (past the host's wait of 3 s without input, so the start
/// screen is "waiting"), then its CPU time (all threads: the renderer's, the audio's) read from
/// /proc over <see cref="WindowSeconds"/> as a share of one core, and its peak resident memory.
/// The cases: the game's start screen at 540 × 960 (automatic quality, and low), and bare Raylib
/// in the same window drawing a cleared frame at 60 per second (what a plain Raylib loop does when
/// it waits for input), the memory goal's yardstick; then headless: the game playing self-played
/// battles against an empty .NET program. The runs go round the cases in turn; medians and spread,
/// the machine's load printed. Given another build of the game (its "Tarvo" executable), its start
/// screen is measured beside ours as "before". Linux only; the window cases need a display.
/// </summary>
internal static class IdleBench
{
    private const int Runs = 3;
    private const double WarmSeconds = 6;
    private const double WindowSeconds = 8;

    /// <summary>The bench's own executable as the bare Raylib window: cleared frames until killed.</summary>
    public static int Child()
    {
        Rl.SetConfigFlags(ConfigFlags.ResizableWindow);
        Rl.InitWindow(540, 960, "bare idle");
        Rl.SetTargetFPS(60);
        while (!Rl.WindowShouldClose())
        {
            Rl.BeginDrawing();
            Rl.ClearBackground(new Color(115, 178, 230, 255));
            Rl.EndDrawing();
        }

        Rl.CloseWindow();
        return 0;
    }

    private sealed record Case(string Name, string File, string[] Args, bool Game);

    public static void Run() => Run([]);

    public static int Run(string[] args)
    {
        if (!File.Exists("/proc/self/stat"))
        {
            Console.WriteLine("(no /proc: the idle benchmark reads process times from it; Linux only)");
            return 0;
        }

        string root = StartupBench.RepoRoot();
        string bench = Path.Combine(AppContext.BaseDirectory, "Tarvo.Bench");
        string app = Path.Combine(root, "src", "App", "bin", "Release", "net10.0", "Tarvo");
        if (!File.Exists(app))
        {
            Console.WriteLine($"(no {app}: dotnet build -c Release src/App makes it)");
            return 1;
        }

        string? before = args.Length > 0 ? Path.GetFullPath(args[0]) : null;

        var cases = new List<Case>();
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            cases.Add(new("window start screen, auto quality", app, ["--window", "540x960"], true));
            cases.Add(new("window start screen, --quality low", app, ["--window", "540x960", "--quality", "low"], true));
            if (before is not null)
            {
                cases.Add(new("window start screen, before", before, ["--window", "540x960"], true));
            }

            cases.Add(new("window bare Raylib, cleared frames at 60/s", bench, ["idle-child"], false));
        }
        else
        {
            Console.WriteLine("(no DISPLAY: the window cases are left out; run under xvfb-run -a)");
        }

        cases.Add(new("headless, self-played battles", app, ["--headless", "--autoplay", "--seed", "1"], true));
        if (before is not null)
        {
            cases.Add(new("headless, self-played battles, before", before, ["--headless", "--autoplay", "--seed", "1"], true));
        }

        cases.Add(new("headless empty .NET program (sleeping)", bench, ["idle-child", "sleep"], false));
        Console.WriteLine($"load average before: {BattleRenderBench.Load()}");
        var cpu = new double[cases.Count][];
        var rss = new double[cases.Count][];
        string data = Path.Combine(Path.GetTempPath(), "tarvo-idlebench-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            for (int c = 0; c < cases.Count; c++)
            {
                cpu[c] = new double[Runs];
                rss[c] = new double[Runs];
            }

            for (int r = 0; r < Runs; r++)
            {
                for (int c = 0; c < cases.Count; c++)
                {
                    (cpu[c][r], rss[c][r]) = Measure(cases[c], Path.Combine(data, $"{c}-{r}"));
                }
            }
        }
        finally
        {
            if (Directory.Exists(data))
            {
                Directory.Delete(data, recursive: true);
            }
        }

        Console.WriteLine($"fresh processes, {Runs} runs each taken in turn, {WarmSeconds:F0} s in, then CPU over {WindowSeconds:F0} s (all threads, % of one core) and peak resident memory; median (lowest..highest); load after: {BattleRenderBench.Load()}");
        for (int c = 0; c < cases.Count; c++)
        {
            Console.WriteLine($"{cases[c].Name,-44} CPU {Spread.Of(cpu[c]).Format("F1"),20} %   peak RSS {Spread.Of(rss[c]).Format("F0"),16} MB");
        }

        return 0;
    }

    /// <summary>CPU share of one core over the window, and peak resident megabytes.</summary>
    private static (double Cpu, double Rss) Measure(Case c, string dataDir)
    {
        var psi = new ProcessStartInfo(c.File) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in c.Args)
        {
            psi.ArgumentList.Add(a);
        }

        if (c.Game)
        {
            psi.ArgumentList.Add("--data-dir");
            psi.ArgumentList.Add(dataDir);
        }

        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start " + c.File);
        p.OutputDataReceived += static (_, _) => { };
        p.ErrorDataReceived += static (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        try
        {
            Thread.Sleep(TimeSpan.FromSeconds(WarmSeconds));
            double t0 = CpuSeconds(p.Id);
            var watch = Stopwatch.StartNew();
            Thread.Sleep(TimeSpan.FromSeconds(WindowSeconds));
            double t1 = CpuSeconds(p.Id);
            double share = (t1 - t0) / watch.Elapsed.TotalSeconds * 100;
            return (share, PeakMegabytes(p.Id));
        }
        finally
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
        }
    }

    /// <summary>User and system time of the process, all its threads, in seconds.</summary>
    private static double CpuSeconds(int pid)
    {
        string stat = File.ReadAllText($"/proc/{pid}/stat");
        // The command name, in brackets, may hold spaces: count the fields after it.
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        long ticks = long.Parse(fields[11]) + long.Parse(fields[12]);
        return ticks / 100.0;
    }

    private static double PeakMegabytes(int pid)
    {
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
        {
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
            {
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]) / 1024.0;
            }
        }

        return double.NaN;
    }
}
