using System.Diagnostics;
using System.Globalization;

namespace Tarvo.Bench;

/// <summary>
/// Self-played battles as a player's build plays them: each run a fresh process of a build of the
/// game (<c>--headless --autoplay --battles 8 --seed S</c>, packaged, a fresh data folder), timed
/// from outside. Each battle line is stamped when it arrives, so a run gives the battles' length
/// (the sum of the lines' lengths) per wall second from starting the process to the last line
/// (the whole process: the runtime's start, the boot and the code compiled on the way are in it),
/// and the same after the first battle's line; the ratio of the two is what the first battle's
/// compiling costs. The builds run in turn for each seed, so a busy moment falls on all alike; the
/// figures are medians over the seeds with the lowest and highest, and the machine's load.
/// </summary>
internal static class ProcessBattleBench
{
    private const int Battles = 8;
    private static readonly int[] Seeds = [1, 2, 3, 4, 5, 6, 7, 8];

    /// <summary>The builds given (Tarvo executables, optionally "label=path"), or the plain Release
    /// build and the ReadyToRun publish when none is given.</summary>
    public static int Run(string[] args)
    {
        var builds = new List<(string Label, string Path)>();
        foreach (var a in args)
        {
            int eq = a.IndexOf('=', StringComparison.Ordinal);
            builds.Add(eq > 0 ? (a[..eq], System.IO.Path.GetFullPath(a[(eq + 1)..])) : (a, System.IO.Path.GetFullPath(a)));
        }

        if (builds.Count == 0)
        {
            string root = StartupBench.RepoRoot();
            string bin = System.IO.Path.Combine(root, "src", "App", "bin", "Release", "net10.0");
            builds.Add(("build", System.IO.Path.Combine(bin, "Tarvo")));
            builds.Add(("ReadyToRun", System.IO.Path.Combine(bin, System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier, "publish", "Tarvo")));
        }

        builds.RemoveAll(b =>
        {
            bool missing = !File.Exists(b.Path);
            if (missing)
            {
                Console.WriteLine($"({b.Label}: no {b.Path})");
            }

            return missing;
        });

        Console.WriteLine($"load average before: {BattleRenderBench.Load()}");
        string data = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tarvo-procbattle-" + Guid.NewGuid().ToString("N")[..8]);
        var whole = new double[builds.Count][];
        var later = new double[builds.Count][];
        var ratio = new double[builds.Count][];
        var sums = new (double Length, double Wall, double LaterLength, double LaterWall)[builds.Count];
        try
        {
            for (int b = 0; b < builds.Count; b++)
            {
                whole[b] = new double[Seeds.Length];
                later[b] = new double[Seeds.Length];
                ratio[b] = new double[Seeds.Length];
                // One unmeasured run each: the files come into the page cache, as after any earlier run.
                Play(builds[b].Path, Seeds[0], System.IO.Path.Combine(data, $"warm{b}"));
            }

            for (int s = 0; s < Seeds.Length; s++)
            {
                for (int k = 0; k < builds.Count; k++)
                {
                    // Which build goes first turns with the seed.
                    int b = (k + s) % builds.Count;
                    var r = Play(builds[b].Path, Seeds[s], System.IO.Path.Combine(data, $"{b}-{s}"));
                    whole[b][s] = r.Length / r.Wall;
                    later[b][s] = r.LaterLength / r.LaterWall;
                    ratio[b][s] = whole[b][s] / later[b][s];
                    var t = sums[b];
                    sums[b] = (t.Length + r.Length, t.Wall + r.Wall, t.LaterLength + r.LaterLength, t.LaterWall + r.LaterWall);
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

        Console.WriteLine($"fresh processes, {Battles} battles of each seed {Seeds[0]}..{Seeds[^1]}, builds in turn; battles' length per wall second, median over the seeds (lowest..highest); load after: {BattleRenderBench.Load()}");
        for (int b = 0; b < builds.Count; b++)
        {
            var t = sums[b];
            Console.WriteLine($"{builds[b].Label,-22} whole process {Spread.Of(whole[b]).Format("F0"),16}x   after the first battle {Spread.Of(later[b]).Format("F0"),16}x   ratio {Spread.Of(ratio[b]).Format("F2"),18}   all seeds: {t.Length / t.Wall:F0}x / {t.LaterLength / t.LaterWall:F0}x = {t.Length / t.Wall / (t.LaterLength / t.LaterWall):F2}");
        }

        return 0;
    }

    /// <summary>The battles' length and the wall seconds from the start to the last battle line, and
    /// the same from the first battle's line on.</summary>
    private static (double Length, double Wall, double LaterLength, double LaterWall) Play(string app, int seed, string dataDir)
    {
        var psi = new ProcessStartInfo(app) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in (ReadOnlySpan<string>)["--headless", "--autoplay", "--battles", Battles.ToString(CultureInfo.InvariantCulture), "--seed", seed.ToString(CultureInfo.InvariantCulture), "--data-dir", dataDir])
        {
            psi.ArgumentList.Add(a);
        }

        var watch = Stopwatch.StartNew();
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start " + app);
        p.ErrorDataReceived += static (_, _) => { };
        p.BeginErrorReadLine();
        double length = 0, first = -1, firstLength = 0, last = 0;
        while (p.StandardOutput.ReadLine() is { } line)
        {
            int at = line.IndexOf(" length=", StringComparison.Ordinal);
            if (!line.StartsWith("battle ", StringComparison.Ordinal) || at < 0)
            {
                continue;
            }

            double now = watch.Elapsed.TotalSeconds;
            double one = double.Parse(line.AsSpan(at + 8, line.IndexOf(' ', at + 8) - at - 8), CultureInfo.InvariantCulture);
            length += one;
            last = now;
            if (first < 0)
            {
                first = now;
                firstLength = one;
            }
        }

        p.WaitForExit();
        if (p.ExitCode != 0 || first < 0)
        {
            throw new InvalidOperationException($"{app} --seed {seed}: exit {p.ExitCode}, {(first < 0 ? "no battle line" : "battles played")}");
        }

        return (length, last, length - firstLength, last - first);
    }
}
