using System.Diagnostics;

namespace Tarvo.Bench;

/// <summary>
/// Times ours against the bare library doing the same work so that the ratio holds on a busy machine:
/// <list type="number">
/// <item>each side first runs on its own for <see cref="WarmUp"/> (JIT tiers, caches, worker threads,
/// the scene itself settling), which first alternating from one <see cref="Run"/> to the next (bare
/// first in the first), so neither side always starts its blocks freshest;</item>
/// <item>then <see cref="Blocks"/> pairs of measured blocks of the same frame count (about
/// <see cref="BlockTime"/> on the slower side), the order alternating (bare then ours, ours then
/// bare, ...) so a drift of the machine's speed or a neighbour's load falls on both alike;</item>
/// <item>each pair gives one ratio; the report is the median and the spread (lowest to highest) of
/// the blocks, the most managed bytes a block allocated per frame (all threads, a fraction where a
/// block's frames allocated less than a byte each), and the garbage
/// collections (any generation) that happened during each side's blocks.</item>
/// </list>
/// Both sides exist at once, so they must not share state that stepping one disturbs in the other.
/// </summary>
internal sealed class PairedTiming
{
    public TimeSpan WarmUp { get; init; } = TimeSpan.FromSeconds(3);

    public int Blocks { get; init; } = 9;

    public TimeSpan BlockTime { get; init; } = TimeSpan.FromSeconds(0.5);

    /// <summary>One line of settings for the table's heading.</summary>
    public string Describe() =>
        $"each side warmed up {WarmUp.TotalSeconds:0.#} s, then {Blocks} blocks of about {BlockTime.TotalSeconds:0.##} s each, order alternating; median (lowest..highest)";

    private int runs;

    public PairedResult Run(Action bare, Action ours)
    {
        bool bareFirst = runs++ % 2 == 0;
        double bareWarm = 0, oursWarm = 0;
        if (bareFirst)
        {
            bareWarm = Warm(bare);
        }

        oursWarm = Warm(ours);
        if (!bareFirst)
        {
            bareWarm = Warm(bare);
        }

        int frames = Math.Max(10, (int)(BlockTime.TotalMilliseconds / Math.Max(bareWarm, oursWarm)));
        var bareMs = new double[Blocks];
        var oursMs = new double[Blocks];
        var ratios = new double[Blocks];
        double bareBytes = 0, oursBytes = 0;
        int bareGcs = 0, oursGcs = 0;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        for (int i = 0; i < Blocks; i++)
        {
            (double Ms, double Bytes, int Gcs) b, o;
            if (i % 2 == 0)
            {
                b = Block(bare, frames);
                o = Block(ours, frames);
            }
            else
            {
                o = Block(ours, frames);
                b = Block(bare, frames);
            }

            bareMs[i] = b.Ms;
            oursMs[i] = o.Ms;
            ratios[i] = o.Ms / b.Ms;
            bareBytes = Math.Max(bareBytes, b.Bytes);
            oursBytes = Math.Max(oursBytes, o.Bytes);
            bareGcs += b.Gcs;
            oursGcs += o.Gcs;
        }

        return new PairedResult(Spread.Of(bareMs), Spread.Of(oursMs), Spread.Of(ratios), bareBytes, oursBytes, frames, bareGcs, oursGcs);
    }

    /// <summary>Runs <paramref name="frame"/> for <see cref="WarmUp"/>; milliseconds per frame over its last half.</summary>
    private double Warm(Action frame)
    {
        var watch = Stopwatch.StartNew();
        double half = WarmUp.TotalMilliseconds / 2;
        int frames = 0;
        double halfAt = 0;
        while (watch.Elapsed < WarmUp)
        {
            frame();
            if (halfAt == 0 && watch.Elapsed.TotalMilliseconds >= half)
            {
                halfAt = watch.Elapsed.TotalMilliseconds;
                frames = 0;
            }
            else
            {
                frames++;
            }
        }

        return (watch.Elapsed.TotalMilliseconds - halfAt) / Math.Max(frames, 1);
    }

    /// <summary>Mean milliseconds and managed bytes (all threads) per frame over <paramref name="frames"/>
    /// frames, and the collections during them.</summary>
    private static (double Ms, double Bytes, int Gcs) Block(Action frame, int frames)
    {
        int gcs = GC.CollectionCount(0);
        long before = GC.GetTotalAllocatedBytes(precise: true);
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++)
        {
            frame();
        }

        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        long bytes = GC.GetTotalAllocatedBytes(precise: true) - before;
        // A collection of any generation counts in generation 0 too.
        return (ms / frames, bytes / (double)frames, GC.CollectionCount(0) - gcs);
    }
}

/// <summary>Per-frame milliseconds of both sides and their ratio (ours / bare), over the blocks.</summary>
internal readonly record struct PairedResult(Spread BareMs, Spread OursMs, Spread Ratio, double BareBytesPerFrame, double OursBytesPerFrame, int FramesPerBlock, int BareGcs, int OursGcs)
{
    /// <summary>Our frames per second: the median block's, and those of the slowest and fastest.</summary>
    public Spread OursFps => new(1000 / OursMs.Median, 1000 / OursMs.High, 1000 / OursMs.Low);
}

/// <summary>The median of a few measurements and the lowest and highest of them.</summary>
internal readonly record struct Spread(double Median, double Low, double High)
{
    public static Spread Of(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        int mid = sorted.Length / 2;
        double median = sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
        return new Spread(median, sorted[0], sorted[^1]);
    }

    /// <summary>"median (low..high)" with <paramref name="format"/> for each figure.</summary>
    public string Format(string format) => $"{Median.ToString(format)} ({Low.ToString(format)}..{High.ToString(format)})";
}
