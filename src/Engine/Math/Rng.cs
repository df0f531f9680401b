namespace Tarvo.Engine;

/// <summary>
/// A small seeded generator (xoshiro128**) whose sequence is fixed by this code, not by the runtime:
/// System.Random promises no particular sequence across .NET versions, and seeded runs must repeat.
/// </summary>
public sealed class Rng
{
    private uint s0, s1, s2, s3;

    public Rng(int seed) => Reseed(seed);

    [ThreadStatic]
    private static Rng? unowned;

    /// <summary>"The shared generator": the current runtime's (<see cref="Runtime.Rng"/>, seeded by
    /// <see cref="RuntimeOptions.Seed"/>, the --seed option), so two runtimes in one process each draw
    /// their own sequence; with no runtime current, one of the thread's own, seeded from the clock.</summary>
    public static Rng Shared => Runtime.Current?.Rng ?? (unowned ??= new Rng(Environment.TickCount));

    public void Reseed(int seed)
    {
        // SplitMix32 spreads a small seed over the whole state, so seeds 0, 1, 2 give unrelated sequences.
        uint x = unchecked((uint)seed);
        s0 = SplitMix(ref x);
        s1 = SplitMix(ref x);
        s2 = SplitMix(ref x);
        s3 = SplitMix(ref x);
    }

    private static uint SplitMix(ref uint x)
    {
        unchecked
        {
            x += 0x9E3779B9u;
            uint z = x;
            z = (z ^ (z >> 16)) * 0x85EBCA6Bu;
            z = (z ^ (z >> 13)) * 0xC2B2AE35u;
            return z ^ (z >> 16);
        }
    }

    public uint NextUInt()
    {
        unchecked
        {
            uint result = BitOperations.RotateLeft(s1 * 5, 7) * 9;
            uint t = s1 << 9;
            s2 ^= s0;
            s3 ^= s1;
            s1 ^= s2;
            s0 ^= s3;
            s2 ^= t;
            s3 = BitOperations.RotateLeft(s3, 11);
            return result;
        }
    }

    /// <summary>Uniform float in [0, 1).</summary>
    public float NextFloat() => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>Uniform float in [0, 1], both ends reachable.</summary>
    public float NextFloatInclusive() => (NextUInt() >> 8) * (1f / 16777215f);

    /// <summary>Uniform float in [min, max].</summary>
    public float Range(float min, float max) => min + ((max - min) * NextFloatInclusive());

    /// <summary>Uniform integer in [min, max), max excluded; min when max &lt;= min.</summary>
    public int Range(int min, int max)
    {
        if (max <= min)
        {
            return min;
        }

        ulong span = (ulong)((long)max - min);
        return (int)(min + (long)(NextUInt() % span));
    }
}
