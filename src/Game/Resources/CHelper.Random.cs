using System.Globalization;
using Tarvo.Engine;

/// <summary>
/// Random draws. The unseeded ones use the generator of the game's runtime (<see cref="Runtime.Rng"/>,
/// seeded by --seed; the shared generator before the boot). The seeded ones make a new generator per call; those seeded from the clock (whole
/// seconds of the timer service's "NoStop" clock, × 10) repeat their value for the same bounds
/// within one second of that clock.
/// </summary>
public sealed partial class CHelper
{
    private static Rng Draws => GameContext.Current.Runtime?.Rng ?? Rng.Shared;

    /// <summary>Uniform integer in [Min, Max], both ends included; Min when Max is not above it.</summary>
    public static int RandomIntBoth(int Min, int Max) =>
        Max <= Min ? Min : (int)(Min + (long)(Draws.NextUInt() % (ulong)((long)Max - Min + 1)));

    /// <summary>Uniform integer in [Min, Max), Max excluded; Min when Max is not above it.</summary>
    public static int RandomInt(int Min, int Max) => Draws.Range(Min, Max);

    /// <summary>+1 or −1 with even odds.</summary>
    public static int GetPlusOrMinus() => Draws.NextFloatInclusive() > 0.5f ? 1 : -1;

    /// <summary>
    /// A uniform integer in the range written as "lo&lt;sep&gt;hi" (or a single "lo"), both ends
    /// included; 0 for empty text. A part that is not an integer raises <see cref="FormatException"/>.
    /// </summary>
    public static int GetRandomCountByStr(string? str, char separator)
    {
        if (string.IsNullOrEmpty(str))
        {
            return 0;
        }

        var p = str.Split(separator);
        int lo = RangeEnd(p[0], str);
        int hi = p.Length > 1 ? RangeEnd(p[1], str) : lo;
        return RandomIntBoth(lo, hi);
    }

    /// <summary>One end of a range text as a 32-bit integer. A number too large for that is a format
    /// error like any other text that is no such integer, so callers need to catch only one kind.</summary>
    private static int RangeEnd(string part, string range) =>
        int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value)
            ? value
            : throw new FormatException($"'{part}' in the range '{range}' is not a 32-bit integer");

    /// <summary>An integer in [min, max) from a new generator seeded with <paramref name="seed"/>, or,
    /// for a seed of 0, with the clock seconds × 10. One seed gives one value.</summary>
    public int RandomMeth(int min, int max, int seed)
    {
        if (seed == 0)
        {
            seed = ClockSeconds() * 10;
        }

        return new Rng(seed).Range(min, max);
    }

    /// <summary><see cref="RandomMeth"/> seeded with the clock seconds.</summary>
    public int ServerRandomMeth(int min, int max) => RandomMeth(min, max, ClockSeconds());

    /// <summary>An integer in [Min, Max) from a new clock-seeded generator; Max is raised to Min, so
    /// equal or reversed bounds give Min.</summary>
    public static int RandomNumBoth(int Min, int Max)
    {
        if (Max < Min)
        {
            Max = Min;
        }

        return new Rng(ClockSeconds() * 10).Range(Min, Max);
    }

    /// <summary>The integers Min..Max (both included) in an order shuffled by one clock-seeded
    /// generator, of which the first <paramref name="several"/> (all when there are fewer; none for
    /// 0 or less).</summary>
    public static List<int> RandomSeveralByNumBoth(int Min, int Max, int several)
    {
        int n = Math.Max(0, Max - Min + 1);
        var values = new int[n];
        var keys = new float[n];
        var rng = new Rng(ClockSeconds() * 10);
        for (int i = 0; i < n; i++)
        {
            values[i] = Min + i;
            keys[i] = rng.NextFloat();
        }

        Array.Sort(keys, values);
        int take = Math.Clamp(several, 0, n);
        return new List<int>(values.AsSpan(0, take).ToArray());
    }

    /// <summary>
    /// A copy of <paramref name="list"/> whose first <paramref name="count"/> positions hold
    /// <paramref name="count"/> elements chosen with <see cref="RandomNumBoth"/>, in their relative
    /// order in the list; the other positions keep the list's own elements. A count above the
    /// list's length is a programming fault.
    /// </summary>
    public static List<int> GetRandomArrayElements(List<int> list, int count)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(count, list.Count);
        var result = new List<int>(list);
        if (count <= 0)
        {
            return result;
        }

        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (RandomNumBoth(0, i + 1) < count)
            {
                count--;
                result[count] = list[i];
                if (count == 0)
                {
                    break;
                }
            }
        }

        return result;
    }

    /// <summary>Whole seconds of the game's unstoppable clock, truncated towards zero.</summary>
    private static int ClockSeconds() => (int)(SC.GetC<TimerManager>()?.GetTimeNow() ?? 0f);
}
