/*
 * Checks the random helpers of CHelper for their bounds, their repeatability and the text ranges
 * they parse. Some draw from the shared generator, others from a seed or the game clock, so tests
 * either fix the seed or assert only what holds for every draw.
 */
using Tarvo.Engine;

namespace Tarvo.Game.Tests.Utils;

public sealed class RandomTests : IDisposable
{
    private readonly Runtime runtime = new();
    private readonly CHelper helper = new();

    public void Dispose()
    {
        runtime.Dispose();
    }

    [Fact]
    public void RandomMeth_SameSeed_RepeatsAndSeedsDiffer()
    {
        var a = new int[20];
        var b = new int[20];
        for (int i = 0; i < a.Length; i++)
        {
            a[i] = helper.RandomMeth(0, 1_000_000, 1000 + i);
            b[i] = helper.RandomMeth(0, 1_000_000, 1000 + i);
        }

        Assert.Equal(a, b);
        Assert.True(a.Distinct().Count() > 15);
        Assert.All(a, v => Assert.InRange(v, 0, 999_999));
    }

    /// <summary>
    /// When the bounds meet or are reversed, the lower one is returned: 5 and 2 give 5.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 3)]
    [InlineData(5, 2, 5)]
    public void BoundsThatMeet_GiveTheLowerBound(int min, int max, int expected)
    {
        Assert.Equal(expected, CHelper.RandomIntBoth(min, max));
        Assert.Equal(expected, CHelper.RandomNumBoth(min, max));
    }

    [Fact]
    public void RandomIntBoth_ReachesBothEnds_RandomIntNeverMax()
    {
        // A fixed seed makes the 200 draws the same in every run, so seeing all three values does
        // not depend on luck.
        Rng.Shared.Reseed(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 200; i++)
        {
            seen.Add(CHelper.RandomIntBoth(1, 3));
            Assert.InRange(CHelper.RandomInt(1, 3), 1, 2);
        }

        Assert.Equal([1, 2, 3], seen.Order());
    }

    [Fact]
    public void ClockSeededDraws_WithinOneSecondOfTheGameClock_RepeatTheirValue()
    {
        SC.InitClass<TimerManager>();
        var timers = SC.GetC<TimerManager>()!;
        timers.AddTime(2.2f);
        int first = CHelper.RandomNumBoth(0, 1_000_000);
        int seeded = helper.RandomMeth(0, 1_000_000, 0);
        // Moves the clock from 2.2 to 2.9, still within second 2. Seed 0 means the clock: the
        // earlier draw equals that of an explicit seed 20, while ServerRandomMeth matches seed 2.
        timers.AddTime(0.7f);

        Assert.Equal(first, CHelper.RandomNumBoth(0, 1_000_000));
        Assert.Equal(helper.RandomMeth(0, 1_000_000, 20), seeded);
        Assert.Equal(helper.RandomMeth(0, 1_000_000, 2), helper.ServerRandomMeth(0, 1_000_000));
    }

    [Theory]
    [InlineData("4", 4, 4)]
    [InlineData("2-5", 2, 5)]
    [InlineData("", 0, 0)]
    public void GetRandomCountByStr_RangeText_DrawsWithinBothEnds(string text, int lo, int hi)
    {
        for (int i = 0; i < 20; i++)
        {
            Assert.InRange(CHelper.GetRandomCountByStr(text, '-'), lo, hi);
        }
    }

    /// <summary>
    /// The three numbers lie just or far outside the int range. They must raise the same
    /// FormatException as "x", not an OverflowException, and the message names the bad part, which
    /// is the last one in each text.
    /// </summary>
    [Theory]
    [InlineData("2,x")]
    [InlineData("2147483648")]
    [InlineData("1,99999999999")]
    [InlineData("-2147483649")]
    public void GetRandomCountByStr_PartNotAnInteger_RaisesFormatError(string text)
    {
        var error = Assert.Throws<FormatException>(() => CHelper.GetRandomCountByStr(text, ','));
        Assert.Contains(text.Split(',')[^1], error.Message);
    }

    /// <summary>
    /// The count is capped by the range: 9 asked of 1 to 5 gives 5.
    /// </summary>
    [Theory]
    [InlineData(1, 5, 3, 3)]
    [InlineData(1, 5, 9, 5)]
    [InlineData(1, 5, 0, 0)]
    public void RandomSeveralByNumBoth_TakesDistinctValuesOfTheRange(int min, int max, int several, int expectedCount)
    {
        var picked = CHelper.RandomSeveralByNumBoth(min, max, several);
        Assert.Equal(expectedCount, picked.Count);
        Assert.Equal(expectedCount, picked.Distinct().Count());
        Assert.All(picked, v => Assert.InRange(v, min, max));
    }

    [Fact]
    public void GetRandomArrayElements_FirstCountPositionsHoldChosenElementsInListOrder()
    {
        List<int> list = [10, 20, 30, 40, 50, 60];
        var r = CHelper.GetRandomArrayElements(list, 3);

        Assert.Equal(list.Count, r.Count);
        var chosen = r.Take(3).ToList();
        Assert.Equal(3, chosen.Distinct().Count());
        Assert.Equal(chosen.Order(), chosen);
        Assert.All(chosen, v => Assert.Contains(v, list));
        // Only the first three positions are overwritten, so a chosen element can appear twice:
        // choosing 20, 40, 50 gives 20, 40, 50, 40, 50, 60. Callers should read just the first
        // count entries.
        Assert.Equal(list.Skip(3), r.Skip(3));
        Assert.Equal(list, CHelper.GetRandomArrayElements(list, 0));
    }
}
