using Tarvo.Engine;
using Tarvo.Game.Tests.Boot;

namespace Tarvo.Game.Tests.Battle;

/// <summary>A long session of self-played battles with restarts leaves nothing behind. The heap is
/// measured by the benchmark's 1,000-battle soak, not asserted here.</summary>
public sealed class SoakTests : IDisposable
{
    private readonly BootHarness h;
    private readonly ITestOutputHelper output;

    public SoakTests(ITestOutputHelper output)
    {
        this.output = output;
        h = new BootHarness(dev: true, seed: 17);
        Assert.True(h.BootToStart());
    }

    public void Dispose()
    {
        h.Dispose();
    }

    [Fact]
    public void FiftyBattles_WithRestarts_GrowNoNodesTimersOrListeners_AndThePoolsOnlyToTheirMostInUse()
    {
        // Fifty battles of the scene's own tuning take about 35 s here (Debug), so no overrides.
        BattleScene.Load(h.Runtime);
        // A sound's channel node is made the first time the channel is needed; whether a rare sound (a
        // die falling in the water) first plays before or after the fifth battle is up to the course
        // of the battles, so every battle sound's channel is made up front.
        foreach (string sound in (string[])[BattleSounds.Throw, BattleSounds.DiceLand, BattleSounds.DiceSettle, BattleSounds.CubeAppear, BattleSounds.Bite, BattleSounds.Splash])
        {
            SC.GetC<SoundManager>()?.CreateMusicNode(sound, false);
        }

        var samples = BattleSoak.Run(h.Runtime, h.Runner, 50, 5, heap: false, (n, peak, c) => output.WriteLine($"after {n} (most in use {peak}): {c}"));

        Assert.Equal(11, samples.Count);
        // The first battle starts from the start screen, every later one from a restart: the
        // samples from the second on are taken at the same moment of their battle.
        var first = samples[1].Census;
        foreach (var (played, peak, peakTimers, census) in samples.Skip(2))
        {
            foreach (var ((name, count), (_, was)) in census.Steady.Zip(first.Steady))
            {
                Assert.True(count == was, $"{name}: {was} after 5 battles, {count} after {played}");
            }

            Assert.Equal(0, census.InUse);
            // Free timer records grow to the most timers alive at once inside a frame, which counts
            // at frames' ends undershoot (peakTimers is such a count); they must have stopped growing by
            // the second half. A record kept per finished timer added hundreds a battle.
            if (played > 25)
            {
                Assert.True(census.FreeTimerRecords == samples[5].Census.FreeTimerRecords, $"free timer records: {samples[5].Census.FreeTimerRecords} after 25 battles, {census.FreeTimerRecords} after {played} (most timers at a frame's end: {peakTimers})");
            }

            Assert.True(census.PooledNodes <= peak, $"after {played} battles the pools hold {census.PooledNodes} copies, though at most {peak} were ever out at once");
        }
    }
}
