using System.Diagnostics;
using Tarvo.Engine;
using Tarvo.Packer;

namespace Tarvo.Bench;

/// <summary>
/// Self-played battles headless in the packaged game (the project's sources packed once into a
/// temporary StreamingAssets folder), seeded, on the virtual clock: the battles' own length (from
/// each countdown's end to the loss, the length the battle lines print) per wall second of the run,
/// and game seconds per wall second (countdowns, closing shots and restarts included), over the
/// run, after the first battle, and from the process's start (the packing of the assets left out);
/// and the managed bytes allocated on all threads by each frame of a running battle (the frames
/// between a battle's start and its end).
/// </summary>
public static class BattleBench
{
    private const int Battles = 8;

    // Seconds the packing of the assets took, left out of the whole-process figure; and whether a
    // seed was played already in this process (only the first has the process's start-up in it).
    private static double packSeconds;
    private static bool playedOne;

    /// <summary>Seed 1, or the seeds given (each played in turn in this process; battles differ a lot
    /// from seed to seed in length and cubes, so a few seeds give a steadier figure).</summary>
    public static int Run(string[] seeds)
    {
        int[] list = seeds.Length == 0 ? [1] : Array.ConvertAll(seeds, int.Parse);
        string root = Path.Combine(Path.GetTempPath(), "tarvo-battlebench-" + Guid.NewGuid().ToString("N")[..8]);
        string streaming = Path.Combine(root, "StreamingAssets");
        long packing = Stopwatch.GetTimestamp();
        AssetPacker.Pack(BootBench.FindSources(), streaming);
        packSeconds = Stopwatch.GetElapsedTime(packing).TotalSeconds;
        try
        {
            (double Battles, double Wall) later = (0, 0);
            foreach (int seed in list)
            {
                var played = Play(streaming, Path.Combine(root, "data" + seed), seed);
                later = (later.Battles + played.Battles, later.Wall + played.Wall);
            }

            if (list.Length > 1)
            {
                Console.WriteLine($"seeds {string.Join(' ', list)}, from each first battle's end: battles' length {later.Battles:F0} s in {later.Wall:F2} wall s = {later.Battles / later.Wall:F0}x real time");
            }
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }

        return 0;
    }

    /// <summary>Plays the battles of one seed and prints its lines; returns the battles' length and
    /// the wall seconds from the first battle's end.</summary>
    private static (double Battles, double Wall) Play(string streaming, string dataDir, int seed)
    {
        using var runtime = new Runtime(new RuntimeOptions { StreamingAssetsDir = streaming, DataDir = dataDir, Headless = true, Seed = seed });
        var runner = new HeadlessRunner(runtime);
        TarvoGame.Boot(runtime);
        BattleScene.Load(runtime);
        var lines = new StringWriter();
        var player = AutoPlayer.Install(runtime, Battles, lines);

        var running = new List<long>(1 << 16);
        // The frames of the battles after the first: by then every kind of moment (a throw, a landing,
        // a reading, a cube, a splash) has happened once and its first-time costs are paid.
        var warm = new List<long>(1 << 16);
        int ended = 0;
        long carried = 0;
        (double Wall, double Game, double Battles) laterFrom = (0, 0, 0);
        var watch = Stopwatch.StartNew();
        int frames = 0;
        while (!player.Finished)
        {
            if (++frames > 60 * 60 * 60)
            {
                throw new InvalidOperationException($"{Battles} battles took more than an hour of game time");
            }

            bool inBattle = GameComponent.Instance is { mGameOver: false };
            long before = GC.GetTotalAllocatedBytes(precise: true);
            runner.Step();
            long bytes = GC.GetTotalAllocatedBytes(precise: true) - before;
            // A frame that started and ended inside a running battle.
            if (inBattle && GameComponent.Instance is { mGameOver: false })
            {
                running.Add(bytes);
                if (ended > 0)
                {
                    warm.Add(bytes);
                }
                carried += runtime.Physics.CarriedCount;
            }
            else if (inBattle && running.Count > 0)
            {
                if (++ended == 1)
                {
                    // The rest of the run, from the first battle's end: the process's first-time
                    // costs (code compiled, clips decoded, effects made) are mostly behind it.
                    laterFrom = (watch.Elapsed.TotalSeconds, runtime.Clock.Time, FirstLength(lines.ToString()));
                }
            }
        }

        watch.Stop();
        double gameSeconds = runtime.Clock.Time;

        double battleSeconds = Lengths(lines.ToString()).Sum();

        double sinceStart = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds - packSeconds;
        Console.WriteLine($"{Battles} self-played battles (seed {seed}, headless, packaged): battles' length {battleSeconds:F0} s in {watch.Elapsed.TotalSeconds:F2} wall s = {battleSeconds / watch.Elapsed.TotalSeconds:F0}x real time; all game time {gameSeconds:F0} s = {gameSeconds / watch.Elapsed.TotalSeconds:F0}x");
        if (!playedOne)
        {
            Console.WriteLine($"whole process, from its start (less {packSeconds:F2} s of packing the assets): battles' length {battleSeconds / sinceStart:F0}x real time in {sinceStart:F2} s");
            playedOne = true;
        }

        double laterGame = gameSeconds - laterFrom.Game, laterWall = watch.Elapsed.TotalSeconds - laterFrom.Wall;
        double laterBattles = battleSeconds - laterFrom.Battles;
        Console.WriteLine($"after the first battle's end: battles' length {laterBattles:F0} s in {laterWall:F2} wall s = {laterBattles / laterWall:F0}x real time; all game time {laterGame / laterWall:F0}x");
        var physics = runtime.Physics;
        double wall = watch.Elapsed.TotalSeconds;
        double solve = Stopwatch.GetElapsedTime(0, physics.SolveTicks).TotalSeconds;
        double own = Stopwatch.GetElapsedTime(0, physics.OwnTicks).TotalSeconds;
        Console.WriteLine($"physics: Jitter2's steps {solve:F2} s ({solve / wall:P0} of the wall time), the engine's physics layer {own:F2} s ({own / wall:P0}); carried cubes and dice per running frame: {carried / (double)running.Count:F1}");
        Console.WriteLine($"running-battle frames, managed bytes per frame: all battles {Bytes(running)}; battles 2 to {Battles} {Bytes(warm)}");
        return (laterBattles, laterWall);
    }

    /// <summary>The length the first battle line of <paramref name="lines"/> gives, or 0.</summary>
    private static double FirstLength(string lines)
    {
        var sum = Lengths(lines);
        return sum.Count > 0 ? sum[0] : 0;
    }

    private static List<double> Lengths(string lines)
    {
        var found = new List<double>();
        foreach (var line in lines.Split('\n'))
        {
            int at = line.IndexOf(" length=", StringComparison.Ordinal);
            if (line.StartsWith("battle ", StringComparison.Ordinal) && at > 0)
            {
                found.Add(double.Parse(line.AsSpan(at + 8, line.IndexOf(' ', at + 8) - at - 8), System.Globalization.CultureInfo.InvariantCulture));
            }
        }

        return found;
    }

    private static string Bytes(List<long> frames)
    {
        frames.Sort();
        long total = 0;
        int zero = 0;
        foreach (long b in frames)
        {
            total += b;
            zero += b == 0 ? 1 : 0;
        }

        return $"{frames.Count} frames, median {frames[frames.Count / 2]}, mean {total / (double)frames.Count:F0}, 0 B in {100.0 * zero / frames.Count:F0} % of them, most {frames[^1]}";
    }
}
