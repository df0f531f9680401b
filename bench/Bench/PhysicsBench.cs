using System.Diagnostics;
using Tarvo.Engine;

namespace Tarvo.Bench;

/// <summary>
/// A headless engine frame with N resting cubes on two moving kinematic platforms against bare Jitter2
/// stepping the same bodies the same way, in the same threading mode (goal: ratio at most 1.1), and
/// the managed bytes each allocates per frame in steady state.
/// </summary>
internal static class PhysicsBench
{
    private const int SettleFrames = 180;
    private const int MeasureFrames = 300;
    private const int Rounds = 2;

    public static void Run()
    {
        Console.WriteLine($"{MeasureFrames} frames after {SettleFrames} settling frames, best of {Rounds} rounds; 1/60 s step, {CubeScene.Substeps} substeps, deterministic solver");
        Console.WriteLine($"{"cubes",6} {"threads",8} {"bare ms",9} {"ours ms",9} {"ratio",7} {"bare B/f",9} {"ours B/f",9} {"awake",6} {"on pans",8}");
        foreach (bool multi in (bool[])[false, true])
        {
            foreach (int n in (int[])[100, 1000, 2000])
            {
                Measure(n, multi);
            }
        }
    }

    private static void Measure(int n, bool multi)
    {
        double bareMs = double.MaxValue, oursMs = double.MaxValue;
        long bareBytes = long.MaxValue, oursBytes = long.MaxValue;
        int awake = 0, onPans = 0;
        for (int round = 0; round < Rounds; round++)
        {
            using (var bare = new CubeScene.Bare(n, multi))
            {
                for (int i = 0; i < SettleFrames; i++)
                {
                    bare.Frame();
                }

                var (ms, bytes) = Time(bare.Frame);
                bareMs = Math.Min(bareMs, ms);
                bareBytes = Math.Min(bareBytes, bytes);
            }

            var (runtime, runner) = CubeScene.BuildEngine(n, multi);
            using (runtime)
            {
                runner.Step(SettleFrames);
                var (ms, bytes) = Time(() => runner.Step());
                oursMs = Math.Min(oursMs, ms);
                oursBytes = Math.Min(oursBytes, bytes);
                awake = CountAwake(runtime);
                onPans = 0;
                foreach (var centre in CubeScene.PlatformCentres)
                {
                    onPans += runtime.Physics.CountInSphere(centre, 9f, 1 << GameLayers.CBItem);
                }
            }
        }

        Console.WriteLine($"{n,6} {(multi ? "multi" : "single"),8} {bareMs,9:F3} {oursMs,9:F3} {oursMs / bareMs,7:F3} {bareBytes,9} {oursBytes,9} {awake,6} {onPans,8}");
    }

    /// <summary>Mean milliseconds and managed bytes (all threads) per frame over the measured frames.</summary>
    internal static (double Ms, long BytesPerFrame) Time(Action frame)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long before = GC.GetTotalAllocatedBytes(precise: true);
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < MeasureFrames; i++)
        {
            frame();
        }

        watch.Stop();
        long bytes = GC.GetTotalAllocatedBytes(precise: true) - before;
        return (watch.Elapsed.TotalMilliseconds / MeasureFrames, bytes / MeasureFrames);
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
