using System.Diagnostics;
using Tarvo.Engine;
using Tarvo.Packer;

namespace Tarvo.Bench;

/// <summary>
/// Self-played battles headless in the packaged game (the project's sources packed once into a
/// temporary StreamingAssets folder), seeded, on the virtual clock: game seconds played per wall
/// second over the whole run (countdowns, closing shots and restarts included), and the managed bytes
/// allocated by each frame of a running battle (the frames between a battle's start and its end).
/// </summary>
public static class BattleBench
{
    private const int Battles = 8;

    /// <summary>Seed 1, or the seeds given (each played in turn in this process; battles differ a lot
    /// from seed to seed in length and cubes, so a few seeds give a steadier figure).</summary>
    public static int Run(string[] seeds)
    {
        int[] list = seeds.Length == 0 ? [1] : Array.ConvertAll(seeds, int.Parse);
        string root = Path.Combine(Path.GetTempPath(), "tarvo-battlebench-" + Guid.NewGuid().ToString("N")[..8]);
        string streaming = Path.Combine(root, "StreamingAssets");
        AssetPacker.Pack(BootBench.FindSources(), streaming);
        try
        {
            (double Game, double Wall) later = (0, 0);
            foreach (int seed in list)
            {
                var played = Play(streaming, Path.Combine(root, "data" + seed), seed);
                later = (later.Game + played.Game, later.Wall + played.Wall);
            }

            if (list.Length > 1)
            {
                Console.WriteLine($"seeds {string.Join(' ', list)}, from each first battle's end: {later.Game:F0} game s in {later.Wall:F2} wall s = {later.Game / later.Wall:F0}x real time");
            }
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }

        return 0;
    }

    /// <summary>Plays the battles of one seed and prints its lines; returns the game and wall seconds
    /// from the first battle's end.</summary>
    private static (double Game, double Wall) Play(string streaming, string dataDir, int seed)
    {
        using var runtime = new Runtime(new RuntimeOptions { StreamingAssetsDir = streaming, DataDir = dataDir, Headless = true, Seed = seed });
        var runner = new HeadlessRunner(runtime);
        TarvoGame.Boot(runtime);
        BattleScene.Load(runtime);
        var player = AutoPlayer.Install(runtime, Battles, null);

        var running = new List<long>(1 << 16);
        // The frames of the battles after the first: by then every kind of moment (a throw, a landing,
        // a reading, a cube, a splash) has happened once and its first-time costs are paid.
        var warm = new List<long>(1 << 16);
        int ended = 0;
        long carried = 0;
        (double Wall, double Game) laterFrom = (0, 0);
        var watch = Stopwatch.StartNew();
        int frames = 0;
        while (!player.Finished)
        {
            if (++frames > 60 * 60 * 60)
            {
                throw new InvalidOperationException($"{Battles} battles took more than an hour of game time");
            }

            bool inBattle = GameComponent.Instance is { mGameOver: false };
            long before = GC.GetAllocatedBytesForCurrentThread();
            runner.Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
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
                    laterFrom = (watch.Elapsed.TotalSeconds, runtime.Clock.Time);
                }
            }
        }

        watch.Stop();
        double gameSeconds = runtime.Clock.Time;

        Console.WriteLine($"{Battles} self-played battles (seed {seed}, headless, packaged): {gameSeconds:F0} game s in {watch.Elapsed.TotalSeconds:F2} wall s = {gameSeconds / watch.Elapsed.TotalSeconds:F0}x real time");
        double laterGame = gameSeconds - laterFrom.Game, laterWall = watch.Elapsed.TotalSeconds - laterFrom.Wall;
        Console.WriteLine($"after the first battle's end: {laterGame:F0} game s in {laterWall:F2} wall s = {laterGame / laterWall:F0}x real time");
        var physics = runtime.Physics;
        double wall = watch.Elapsed.TotalSeconds;
        double solve = Stopwatch.GetElapsedTime(0, physics.SolveTicks).TotalSeconds;
        double own = Stopwatch.GetElapsedTime(0, physics.OwnTicks).TotalSeconds;
        Console.WriteLine($"physics: Jitter2's steps {solve:F2} s ({solve / wall:P0} of the wall time), the engine's physics layer {own:F2} s ({own / wall:P0}); carried cubes and dice per running frame: {carried / (double)running.Count:F1}");
        Console.WriteLine($"running-battle frames, managed bytes per frame: all battles {Bytes(running)}; battles 2 to {Battles} {Bytes(warm)}");
        return (laterGame, laterWall);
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
