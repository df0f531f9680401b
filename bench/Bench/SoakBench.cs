using System.Diagnostics;
using Tarvo.Engine;
using Tarvo.Packer;

namespace Tarvo.Bench;

/// <summary>
/// The soak run: 1,000 self-played battles with restarts in one headless runtime of the packaged game
/// (seeded, on the virtual clock), with a <see cref="BattleCensus"/> at the start of the first battle
/// and of the battle after every 100th: live and pooled nodes, scripts, bodies, timers, listeners and
/// the managed heap after a full collection, each of which must stay flat once the pools have grown
/// to what the battles need. <c>soak [BATTLES [EVERY]]</c> runs a shorter or longer one.
/// </summary>
public static class SoakBench
{
    private const int Seed = 1;

    public static int Run(string[] args)
    {
        int battles = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 1000;
        int every = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 100;
        string root = Path.Combine(Path.GetTempPath(), "tarvo-soak-" + Guid.NewGuid().ToString("N")[..8]);
        string streaming = Path.Combine(root, "StreamingAssets");
        AssetPacker.Pack(BootBench.FindSources(), streaming);
        try
        {
            return Play(streaming, Path.Combine(root, "data"), battles, every);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private static int Play(string streaming, string dataDir, int battles, int every)
    {
        using var runtime = new Runtime(new RuntimeOptions { StreamingAssetsDir = streaming, DataDir = dataDir, Headless = true, Seed = Seed });
        var runner = new HeadlessRunner(runtime);
        TarvoGame.Boot(runtime);
        BattleScene.Load(runtime);
        var watch = Stopwatch.StartNew();
        Console.WriteLine($"{battles} self-played battles (seed {Seed}, headless, packaged), counted at the start of the battle after every {every}th:");
        Console.WriteLine("| battles | live nodes | pooled nodes | most out at once | services' pooled nodes | other nodes | scripts | bodies | timers | free timer records | property listeners | event listeners | static listeners | heap after full GC | wall s |");
        Console.WriteLine("|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
        var samples = BattleSoak.Run(runtime, runner, battles, every, heap: true, (n, peak, c) =>
            Console.WriteLine($"| {n} | {c.LiveNodes} | {c.PooledNodes} | {peak} | {c.ServicePooled} | {c.OtherNodes} | {c.Scripts} | {c.Bodies} | {c.Timers} | {c.FreeTimerRecords} | {c.PropListeners} | {c.EventListeners} | {c.StaticListeners} | {c.HeapBytes / 1024.0 / 1024.0:F1} MiB | {watch.Elapsed.TotalSeconds:F0} |"));
        watch.Stop();
        Console.WriteLine($"{runtime.Clock.Time:F0} game s in {watch.Elapsed.TotalSeconds:F0} wall s = {runtime.Clock.Time / watch.Elapsed.TotalSeconds:F0}x real time");

        // Flat: from the second sample on (the first battle starts from the start screen, the others
        // from a restart) the steady counts repeat and the pools hold no more than was ever out.
        int code = 0;
        if (samples.Count > 2)
        {
            var first = samples[1].Census;
            foreach (var (played, peak, peakTimers, census) in samples.Skip(2))
            {
                foreach (var ((name, count), (_, was)) in census.Steady.Zip(first.Steady))
                {
                    if (count != was)
                    {
                        Console.WriteLine($"GROWS: {name} {was} after {samples[1].Played} battles, {count} after {played}");
                        code = 1;
                    }
                }

                // Free timer records grow to the most timers alive at once inside a frame, a high-water
                // mark a rare moment may raise by one; a leak raises them by hundreds a battle.
                int half = samples[samples.Count / 2].Census.FreeTimerRecords;
                if (played > samples[^1].Played / 2 && census.FreeTimerRecords > half + samples.Count)
                {
                    Console.WriteLine($"GROWS: free timer records {half} after {samples[samples.Count / 2].Played} battles, {census.FreeTimerRecords} after {played} (most timers at a frame's end: {peakTimers})");
                    code = 1;
                }

                if (census.PooledNodes > peak)
                {
                    Console.WriteLine($"GROWS: the pools hold {census.PooledNodes} copies after {played} battles, though at most {peak} were out at once");
                    code = 1;
                }
            }

            long growth = samples[^1].Census.HeapBytes - first.HeapBytes;
            Console.WriteLine($"heap after full GC: {first.HeapBytes / 1024.0 / 1024.0:F1} MiB after {samples[1].Played} battles, {samples[^1].Census.HeapBytes / 1024.0 / 1024.0:F1} MiB after {samples[^1].Played} ({growth / 1024.0:+0;-0} KiB)");
        }

        Console.WriteLine(code == 0 ? "flat: no count grew" : "something grew (above)");
        return code;
    }
}
