/*
 * Checks delayed calls, routines and the clock's frame limits in a headless runtime stepped 0.1 s
 * at a time, so that due times can be worked out by hand. A test hangs one of the nested scripts
 * on a node, schedules calls or starts a routine on it, steps the runner and reads back what the
 * script recorded: call times, or step names with the frame they ran in. xUnit builds the class
 * anew for each test, so clock and frame count start over.
 */
using System.Collections;
using Tarvo.Engine;

namespace Tarvo.Engine.Tests.Core;

/// <summary>
/// BodyTests carries the same collection name, and xUnit does not run the classes of one collection
/// at the same time.
/// </summary>
[Collection(CountedBytesCollection.Name)]
public sealed class TimingTests : IDisposable
{
    private readonly Runtime runtime = new();
    private readonly HeadlessRunner run;

    public TimingTests() => run = new HeadlessRunner(runtime) { FrameTime = 0.1f };

    public void Dispose() => runtime.Dispose();

    private sealed class Caller : SceneScript
    {
        public readonly List<double> Fired = [];
        public readonly List<string> Steps = [];

        public void Ping() => Fired.Add(Clock.Time);

        /// <summary>
        /// Passes through the three kinds of yield in turn: null for the next frame, a timed wait,
        /// and a nested routine that has to end before the outer one goes on.
        /// </summary>
        public IEnumerator Walk()
        {
            Steps.Add("begin@" + Clock.FrameCount);
            yield return null;
            Steps.Add("next@" + Clock.FrameCount);
            yield return new WaitForSeconds(0.25f);
            Steps.Add("waited@" + Clock.FrameCount);
            yield return Inner();
            Steps.Add("end@" + Clock.FrameCount);
        }

        /// <summary>Waits on one cached wait object three times, as allocation-free routines do.</summary>
        public IEnumerator Beat()
        {
            var wait = new WaitForSeconds(0.25f);
            for (int i = 0; i < 3; i++)
            {
                yield return wait;
                Steps.Add("beat@" + Clock.FrameCount);
            }
        }

        private IEnumerator Inner()
        {
            Steps.Add("inner@" + Clock.FrameCount);
            yield break;
        }
    }

    [Fact]
    public void Invoke_FiresOnGameTime_AndStandsStillAtTimeScaleZero()
    {
        var c = new SceneNode(runtime, "c").AddScript<Caller>();
        // Due at 0.25, between two frames: two steps reach 0.2, the ten at scale zero add nothing,
        // and one more reaches 0.3 and fires it.
        c.Invoke(nameof(Caller.Ping), 0.25f);
        run.Step(2);
        Assert.Empty(c.Fired);
        runtime.Clock.TimeScale = 0f;
        run.Step(10);
        Assert.Empty(c.Fired);
        runtime.Clock.TimeScale = 1f;
        run.Step(1);
        Assert.Single(c.Fired);
        Assert.False(c.IsInvoking(nameof(Caller.Ping)));
    }

    [Fact]
    public void Invoke_DueWhileDisabled_IsSkipped_ButARepeatingCallResumesOnReEnable()
    {
        var c = new SceneNode(runtime, "c").AddScript<Caller>();
        c.Invoke(nameof(Caller.Ping), 0.15f);
        // Due at 0.15, 0.35, 0.55 and so on. The skipped calls are not made up for: after four
        // frames the clock is at 0.4, the frame at 0.5 has nothing due, and the one at 0.6 makes
        // the call of 0.55. A single entry in Fired also shows that the one-shot call was dropped.
        c.InvokeRepeating(nameof(Caller.Ping), 0.15f, 0.2f);
        c.Enabled = false;
        run.Step(4); // due at 0.15 and 0.35: skipped
        c.Enabled = true;
        run.Step(2); // due at 0.55
        Assert.Equal([0.6], c.Fired.Select(t => Math.Round(t, 3)));
        Assert.True(c.IsInvoking(nameof(Caller.Ping)));
    }

    [Fact]
    public void InvokeRepeating_RepeatsUntilCancelled()
    {
        var c = new SceneNode(runtime, "c").AddScript<Caller>();
        c.InvokeRepeating(nameof(Caller.Ping), 0f, 0.2f);
        run.Step(10);
        // Due at 0 (fires in the first frame, t = 0.1), then at 0.2, 0.4, 0.6, 0.8 and 1.0.
        Assert.Equal(6, c.Fired.Count);
        c.CancelInvoke(nameof(Caller.Ping));
        run.Step(10);
        Assert.Equal(6, c.Fired.Count);
    }

    private sealed class Counter : SceneScript
    {
        public int Pings;
        public int Pongs;

        public void Ping() => Pings++;

        public void Pong() => Pongs++;
    }

    [Fact]
    public void Invoke_ScheduledOverAndOver_CallsEachScriptsOwnOperation_AndAllocatesNothingOnceWarm()
    {
        // The scheduler reuses its records and each script its last delegate: a record from one
        // script's finished call must not carry that script or operation into the next.
        var a = new SceneNode(runtime, "a").AddScript<Counter>();
        var b = new SceneNode(runtime, "b").AddScript<Counter>();
        void Round()
        {
            a.Invoke(nameof(Counter.Ping), 0f);
            b.Invoke(nameof(Counter.Pong), 0f);
            run.Step();
            a.Invoke(nameof(Counter.Pong), 0f);
            b.Invoke(nameof(Counter.Pong), 0f);
            run.Step();
        }

        // The first round runs before the count begins, so that records and delegates made on
        // first use are not counted.
        Round();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 4; i++)
        {
            Round();
        }

        // Taken before the asserts, which may allocate on this thread themselves.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Five rounds in all, one warm and four counted: a gets one Ping and one Pong in each, b
        // two Pongs. A record that kept its former script or operation would shift these counts.
        Assert.Equal((5, 5), (a.Pings, a.Pongs));
        Assert.Equal((0, 10), (b.Pings, b.Pongs));
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Invoke_OfUnknownOperation_NamesIt()
    {
        var c = new SceneNode(runtime, "c").AddScript<Caller>();
        // No frame is stepped: the name is looked up when the call is scheduled, not when it falls
        // due.
        var e = Assert.Throws<MissingMethodException>(() => c.Invoke("Nope", 1f));
        Assert.Contains("Nope", e.Message);
    }

    [Fact]
    public void Routine_RunsFirstStepAtOnce_ThenOncePerFrame_WithWaitsAndNesting()
    {
        var c = new SceneNode(runtime, "c").AddScript<Caller>();
        run.Step();
        c.StartRoutine(c.Walk());
        run.Step(6);
        // The frame at 0.1 s has passed, so StartRoutine itself runs "begin" in frame 1. The wait
        // starts in frame 2 at 0.2 s and ends at 0.45, which frame 5 at 0.5 s is the first to
        // reach. Inner finishes without yielding, so "end" follows in the same frame.
        Assert.Equal(["begin@1", "next@2", "waited@5", "inner@5", "end@5"], c.Steps);
    }

    [Fact]
    public void Routine_ReusingOneWaitForSeconds_WaitsTheFullTimeEachYield()
    {
        var c = new SceneNode(runtime, "c").AddScript<Caller>();
        run.Step();
        c.StartRoutine(c.Beat());
        run.Step(12);
        // The waits start at 0.1, 0.4 and 0.7 s and end at 0.35, 0.65 and 0.95, so frames 4, 7 and
        // 10 see them done. A deadline kept in the wait object from its first use would let the
        // later ones through too early.
        Assert.Equal(["beat@4", "beat@7", "beat@10"], c.Steps);
    }

    [Fact]
    public void Routine_StopsWhenItsNodeIsDeactivated()
    {
        var c = new SceneNode(runtime, "c").AddScript<Caller>();
        run.Step();
        c.StartRoutine(c.Walk());
        c.Node.SetActive(false);
        run.Step(10);
        Assert.Equal(["begin@1"], c.Steps);
        Assert.Equal(0, runtime.Routines.Count);
    }

    [Fact]
    public void Clock_CapsLongFrames_AndDropsFixedStepBacklog()
    {
        int steps = 0;
        var n = new SceneNode(runtime, "n").AddScript<FixedCounter>();
        n.OnStep = () => steps++;
        // Calls Frame directly to hand in one frame of 5 s. Game time takes 0.1 s of it while real
        // time keeps all 5, and the fixed steps stop at their limit with nothing left over for the
        // next frame.
        runtime.Frame(5f);
        Assert.Equal(0.1f, runtime.Clock.DeltaTime, 5);
        Assert.Equal(5.0, runtime.Clock.RealtimeSinceStartup, 5);
        Assert.Equal(runtime.Clock.MaxFixedStepsPerFrame, steps);
        Assert.Equal(0f, runtime.Clock.FixedAccumulator);
    }

    private sealed class FixedCounter : SceneScript
    {
        public Action? OnStep;

        protected internal override void FixedUpdate() => OnStep?.Invoke();
    }
}
