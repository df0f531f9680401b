/*
 * Drives a TimerCount by hand, one AddTime call per simulated tick, and checks when its timers and
 * frame callbacks run. Tick raises the counter before it passes the time on, so callbacks made by
 * Record stamp events with the number of the tick in progress, starting at 1. The tests compare
 * that ordered log with the expected one. Creating, replacing and removing timers takes effect at
 * the next tick, so several tests tick again before they look.
 */
namespace Tarvo.Game.Tests.Core;

public sealed class TimerTests : GameFixture
{
    private readonly TimerCount list = new();
    private readonly List<string> events = [];
    private int tick;

    private void Tick(float dt, int times = 1)
    {
        for (int i = 0; i < times; i++)
        {
            tick++;
            list.AddTime(dt);
        }
    }

    private RunActionParam Record(string name) => _ => events.Add($"{name}@{tick}");

    /// <summary>
    /// A named method rather than a Record closure, because removal looks for an equal delegate and
    /// each Record call makes a new closure.
    /// </summary>
    private void Frame(object?[]? param) => events.Add($"frame@{tick}");

    /// <summary>
    /// Elapsed time must exceed the interval, not just reach it: 3 s in 1 s steps fires at tick 4.
    /// The rest counts towards the next firing: with 0.25 s steps and a 1 s interval, 1.25 s at
    /// tick 5 leaves 0.25 s, so the next comes at tick 9. A 3 s step over a 1 s interval still
    /// fires once per tick.
    /// </summary>
    [Theory]
    [InlineData(1, 3f, 1f, 6, "4")]
    [InlineData(3, 1f, 1f, 10, "2,3,4")]
    [InlineData(2, 1f, 0.25f, 12, "5,9")]
    [InlineData(3, 1f, 3f, 6, "1,2,3")]
    [InlineData(-1, 2f, 1f, 9, "3,5,7,9")]
    public void Timer_FiresAtTheFirstTickStrictlyPastItsIntervalAndCarriesTheOvershoot(int count, float interval, float dt, int ticks, string firedAt)
    {
        var fired = new List<int>();
        list.CreateRepeateTimeOne("t", count, interval, _ => fired.Add(tick), false, null);

        Tick(dt, ticks);

        Assert.Equal(firedAt, string.Join(",", fired));
        Assert.Equal(count == -1, list.TimeIsRun("t"));
    }

    [Fact]
    public void Timer_CreatedLate_MeasuresFromItsCreation_OrFromClockZeroWithAtOnce()
    {
        Tick(1f, 5);
        list.CreateDelayTimeOne("late", 2f, Record("late"), null);
        // The true flag measures from clock zero: ticks 6 to 9 find 6, 5, 4 and 3 s elapsed, and
        // each firing takes off 2 s.
        list.CreateRepeateTimeOne("atOnce", 4, 2f, Record("atOnce"), true, null);

        Tick(1f, 4);

        // atOnce saw 6 s at once and works off its backlog one firing per tick.
        Assert.Equal(["atOnce@6", "atOnce@7", "late@8", "atOnce@8", "atOnce@9"], events);
    }

    [Fact]
    public void Timer_LastCallback_RunsAtTheStartOfTheTickAfterTheLastFiring()
    {
        list.CreateRepeateTimeOneWithCallback("t", 2, 0.5f, Record("fire"), false, Record("last"), null);
        list.AddFrameCallback(Record("frame"), null);

        Tick(1f, 3);

        // A finished timer is retired at the start of the next tick, so "last" comes one tick late
        // and ahead of that tick's frame callback.
        Assert.Equal(["fire@1", "frame@1", "fire@2", "frame@2", "last@3", "frame@3"], events);
        Assert.False(list.TimeIsRun("t"));
        Assert.Single(list.dicTimerPool);
    }

    [Fact]
    public void Timer_RecreatedUnderTheSameName_ReplacesItFromTheNextTickWithoutLastCallback()
    {
        list.CreateRepeateTimeOneWithCallback("t", -1, 0.5f, Record("old"), false, Record("oldLast"), null);
        Tick(1f);
        list.CreateRepeateTimeOne("t", -1, 0.5f, Record("new"), false, null);

        Tick(1f, 2);

        Assert.Equal(["old@1", "new@2", "new@3"], events);
    }

    [Fact]
    public void Timer_CreatedAndRemovedBeforeATick_StillStarts()
    {
        list.CreateDelayTimeOne("t", 0.5f, Record("t"), null);
        list.RemoveTimer("t");

        Tick(1f);

        Assert.Equal(["t@1"], events);
    }

    [Fact]
    public void Timer_CreatedOrRemovedInsideACallback_TakesEffectAtTheNextTick()
    {
        list.CreateRepeateTimeOne("a", -1, 0.5f, _ =>
        {
            events.Add($"a@{tick}");
            list.RemoveTimer("a");
            list.CreateRepeateTimeOne("b", -1, 0.5f, Record("b"), true, null);
        }, false, null);

        Tick(1f);
        Assert.True(list.TimeIsRun("a"));
        // While the removal is pending, TimeIsRun still reports the timer but GetTimeOne already
        // hides it.
        Assert.Null(list.GetTimeOne("a"));
        Tick(1f);

        Assert.Equal(["a@1", "b@2"], events);
    }

    [Fact]
    public void PauseOneTimer_ForTwoSeconds_DelaysItsFiringByTwoSeconds()
    {
        list.CreateDelayTimeOne("t", 3f, Record("t"), null);
        Tick(1f, 2);
        list.PauseOneTimer("t");
        Tick(1f, 2);
        list.ContinueOneTimer("t");

        // The timer resumes with 2 s elapsed: tick 5 brings 3 s, which is not past the interval,
        // and tick 6 brings 4 s.
        Tick(1f, 3);

        // Unpaused it fires at tick 4; paused for two ticks, at tick 6.
        Assert.Equal(["t@6"], events);
    }

    [Fact]
    public void PausedList_StopsItsClockTimersAndFrameCallbacks()
    {
        list.CreateDelayTimeOne("t", 0.5f, Record("t"), null);
        list.AddFrameCallback(Record("frame"), null);
        list.Pause();
        Tick(1f, 3);
        list.Continue();
        Tick(1f);

        Assert.Equal(1f, list.timeNow);
        Assert.Equal(["t@4", "frame@4"], events);
    }

    [Theory]
    [InlineData("run")]
    [InlineData("new")]
    public void CreateTimeOne_ForARunningOrANewName_ReusesAFreeRecord(string name)
    {
        list.CreateDelayTimeOne("done", 0.5f, null, null);
        list.CreateRepeateTimeOne("run", -1, 5f, null, false, null);
        Tick(1f, 2);
        // "done" fired at tick 1 and was retired at tick 2, which frees its record, while "run"
        // keeps its own.
        var free = Assert.Single(list.dicTimerPool);

        list.CreateRepeateTimeOne(name, -1, 5f, null, false, null);

        // Even for a running name the replacement takes a pooled record, which waits in dicAddTeam
        // until the next tick.
        Assert.Same(free, list.dicAddTeam[name]);
        Assert.Empty(list.dicTimerPool);
        Assert.Equal(name, free.mStrTimerName);
    }

    [Fact]
    public void ShortTimers_OneAfterAnother_KeepOneRecord()
    {
        // A delayed call a frame, as the battle's effects make them: the pool must not grow with them.
        for (int i = 0; i < 100; i++)
        {
            list.CreateDelayTimeOne($"effect{i}", 0.5f, null, null);
            Tick(1f, 2);
        }

        Assert.Single(list.dicTimerPool);
    }

    [Fact]
    public void FrameCallback_SameRecordAddedTwice_IsListedOnce_AndRemovalPoolsIt()
    {
        SC.InitClass<PoolManager>();
        var pool = SC.GetC<PoolManager>()!;
        var record = new CallbackItem();
        pool.AddItem("CallbackItem", record);
        list.AddFrameCallback(Frame, null);
        // Puts the record back in the pool while it is still listed, so the next add draws the
        // same instance again.
        pool.AddItem("CallbackItem", record);
        list.AddFrameCallback(Frame, null);

        Assert.Same(record, Assert.Single(list.frameCallbackList));

        // A delegate made afresh from the same method on the same object finds the record.
        list.RemoveFrameCallback(Frame);
        Assert.Empty(list.frameCallbackList);
        Assert.Same(record, pool.GetClass<CallbackItem>("CallbackItem"));
    }

    [Fact]
    public void CallbackFailure_PropagatesOutOfTheTick()
    {
        list.CreateDelayTimeOne("t", 0.5f, _ => throw new InvalidOperationException("boom"), null);

        Assert.Throws<InvalidOperationException>(() => Tick(1f));
    }

    [Fact]
    public void GetIndex_CountsUpAndWrapsToZeroPast25534()
    {
        int highest = 0;
        bool wrapped = false;
        // The cycle 0 to 25534 has 25535 values, so this many calls must meet zero wherever the
        // static counter stands.
        for (int i = 0; i < 25536 && !wrapped; i++)
        {
            int n = TimerCount.GetIndex();
            wrapped = n == 0;
            highest = Math.Max(highest, n);
        }

        Assert.True(wrapped);
        Assert.Equal(25534, highest);
    }
}
