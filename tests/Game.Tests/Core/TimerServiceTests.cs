/*
 * Checks the timer lists by stepping a runtime in frames of 0.1 seconds. The constructor registers
 * the services and adds a node with a TimerComponent, which passes each frame's time on to
 * TimerManager.
 */
using Tarvo.Engine;

namespace Tarvo.Game.Tests.Core;

public sealed class TimerServiceTests : GameFixture
{
    private readonly TimerManager timers;

    public TimerServiceTests()
    {
        SC.InitClass<PoolManager>();
        SC.InitClass<TimerManager>();
        timers = SC.GetC<TimerManager>()!;
        new SceneNode(Runtime, "Timer").AddScript<TimerComponent>();
        Run.FrameTime = 0.1f;
    }

    [Fact]
    public void TimerComponent_AdvancesEveryListByTheScaledFrameTime()
    {
        var lists = timers.mTimerDic.Values.ToList();
        // Ten frames of 0.1 bring each list to 1 second; the next ten add nothing because the time
        // scale is 0.
        Run.Step(10);
        Runtime.Clock.TimeScale = 0f;
        Run.Step(10);

        Assert.Equal(3, lists.Count);
        Assert.Equal(lists, timers.mTimerDic.Values);
        Assert.All(lists, l => Assert.Equal(1f, l.timeNow, 4));
    }

    [Fact]
    public void StopTimerNormal_StopsNormalTimers_WhileTheGameClockRuns()
    {
        int fired = 0;
        timers.CreateDelayTimeOneNormal("GameStart", 0.25f, _ => fired++);
        timers.StopTimerNormal();
        // A full second passes, well beyond the 0.25 delay, yet the stopped timer must not fire.
        Run.Step(10);

        Assert.Equal(0, fired);
        Assert.Equal(1f, timers.GetTimeNow(), 4);

        timers.ContinueNormal();
        // Four frames give 0.4 seconds, enough for the delay of 0.25, and the timer fires once.
        Run.Step(4);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void Timers_HandTheirCallbackTheCallersParameterArray()
    {
        object?[] param = ["a", 1];
        object?[]? got = null;
        timers.CreateDelayTimeOne(TimerType.NoStop, "ad", 0.05f, p => got = p, param);

        Run.Step(2);

        // The callback gets the caller's own array, so changes to it are visible on both sides.
        Assert.Same(param, got);
    }

    [Fact]
    public void CreatingOrQueryingAKindWithoutList_DoesNothing()
    {
        timers.mTimerDic.Remove(TimerType.Battle);

        timers.CreateRepeateTimeOne(TimerType.Battle, "x", 1, 0.1f, _ => { });
        timers.PauseOneTimer(TimerType.Battle, "x");
        timers.RemoveTimer(TimerType.Battle);
        // Init puts the missing list back, and its being empty shows that the earlier create call
        // stored nothing.
        timers.Init();

        Assert.Empty(timers.mTimerDic[TimerType.Battle].dicAddTeam);
    }
}
