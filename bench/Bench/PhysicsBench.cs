using System.Diagnostics;
using Tarvo.Engine;

namespace Tarvo.Bench;

/// <summary>
/// A headless engine frame with N resting cubes on two moving kinematic platforms against bare Jitter2
/// stepping the same bodies the same way, in both physics modes: deterministic (one thread, as tests,
/// headless and seeded runs step) and fast (regular solver on the worker threads, as the game in its
/// window steps); then the battle's load, columns of stacked cubes carried on two pans that see-saw
/// as the balance does, at the battle's cube counts. Goal: ratio at most 1.1. Also the engine's own share of a frame (its time outside
/// Jitter2's step, against the bare frame), which unlike the ratio hardly depends on how busy the
/// machine is, and the managed bytes each allocates per frame (all threads).
/// </summary>
internal static class PhysicsBench
{
    /// <summary>Frames over which the engine's own share (time outside Jitter2's step) is taken, after the timing.</summary>
    private const int OwnFrames = 300;

    public static void Run()
    {
        var timing = new PairedTiming();
        Console.WriteLine($"1/60 s step, {CubeScene.Substeps} substeps, {Environment.ProcessorCount} cores; {timing.Describe()}");
        Console.WriteLine($"{"cubes",6} {"mode",14} {"bare ms",22} {"ours ms",22} {"ratio",20} {"own ms",8} {"own",6} {"bare B/f",9} {"ours B/f",9} {"awake",6} {"on pans",8}");
        foreach (bool deterministic in (bool[])[true, false])
        {
            foreach (int n in (int[])[100, 1000, 2000, 4000])
            {
                Measure(timing, n, deterministic, stacks: false);
            }
        }

        Console.WriteLine($"carried stacks: columns of {CubeScene.StackHeight} cubes on two pans see-sawing as the balance does, at the battle's cube counts");
        foreach (bool deterministic in (bool[])[true, false])
        {
            foreach (int n in (int[])[24, 48, 96, 204, 396])
            {
                Measure(timing, n, deterministic, stacks: true);
            }
        }
    }

    private static void Measure(PairedTiming timing, int n, bool deterministic, bool stacks)
    {
        using var bare = new CubeScene.Bare(n, deterministic, stacks);
        var (runtime, runner) = CubeScene.BuildEngine(n, deterministic, stacks: stacks);
        using (runtime)
        {
            var result = timing.Run(
                () =>
                {
                    bare.Frame();
                    bare.ReadPoses();
                },
                () => runner.Step());
            long own = runtime.Physics.OwnTicks;
            runner.Step(OwnFrames);
            double ownMs = Stopwatch.GetElapsedTime(0, runtime.Physics.OwnTicks - own).TotalMilliseconds / OwnFrames;
            int onPans = 0;
            foreach (var centre in CubeScene.PlatformCentres)
            {
                onPans += runtime.Physics.CountInSphere(centre, 9f, 1 << GameLayers.CBItem);
            }

            string mode = deterministic ? "deterministic" : "fast";
            Console.WriteLine($"{n,6} {mode,14} {result.BareMs.Format("F3"),22} {result.OursMs.Format("F3"),22} {result.Ratio.Format("F3"),20} {ownMs,8:F3} {ownMs / result.BareMs.Median,6:P1} {result.BareBytesPerFrame,9:0.##} {result.OursBytesPerFrame,9:0.##} {CountAwake(runtime),6} {onPans,8}");
        }
    }

    /// <summary>Dynamic bodies not asleep: the moving pans keep every stack awake, the load measured.</summary>
    private static int CountAwake(Runtime runtime)
    {
        int awake = 0;
        foreach (var rb in runtime.Physics.LiveBodies)
        {
            if (!rb.IsKinematic && !rb.IsSleeping)
            {
                awake++;
            }
        }

        return awake;
    }
}
