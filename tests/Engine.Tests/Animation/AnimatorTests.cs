/*
 * Drives an Animator through a small state machine on a headless runtime and checks states, poses
 * and events. The constructor builds a Character/Body/Arm tree and a controller with Idle, Throw
 * and Win, so each test starts from the same rig. Tests set parameters or call Play, advance time
 * with the runner, then read the current state and the arm's transform. A direct Update(0f)
 * evaluates the pose without moving time on.
 */
using Tarvo.Engine;

namespace Tarvo.Engine.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    private readonly Runtime runtime = new();
    private readonly HeadlessRunner run;
    private readonly SceneNode character;
    private readonly SceneNode arm;
    private readonly Animator animator;
    private readonly AnimationClip idle;

    public AnimatorTests()
    {
        run = new HeadlessRunner(runtime);
        character = new SceneNode(runtime, "Character");
        // The curves below address this node as "Body/Arm", a path relative to the node that
        // carries the animator.
        arm = new SceneNode("Arm", new SceneNode("Body", character));

        // Idle raises the arm from 0 to 2 over one looping second; Throw turns it over half a second.
        idle = new AnimationClip { Name = "idle", Length = 1f, Loop = true };
        idle.Curves.Add(new AnimationCurve { Path = "Body/Arm", Property = AnimatedProperty.LocalPosition }
            .AddKey(0f, Vec3.Zero).AddKey(1f, new Vec3(0f, 2f, 0f)));
        var throwClip = new AnimationClip { Name = "throw", Length = 0.5f };
        throwClip.Curves.Add(new AnimationCurve { Path = "Body/Arm", Property = AnimatedProperty.LocalEulerAngles }
            .AddKey(0f, Vec3.Zero).AddKey(0.5f, new Vec3(90f, 0f, 0f)));
        var win = new AnimationClip { Name = "win", Length = 1f, Loop = true };
        // One key only: the clip holds the arm at height 5 for as long as it plays, so a pose from
        // Win is easy to tell from Idle's range of 0 to 2.
        win.Curves.Add(new AnimationCurve { Path = "Body/Arm", Property = AnimatedProperty.LocalPosition }
            .AddKey(0f, new Vec3(0f, 5f, 0f)));

        // An empty source state means any state, and "!Win" holds while the bool is false. Throw
        // goes back to Idle by itself once its normalized time reaches 1, that is after half a
        // second.
        var controller = new AnimatorController { DefaultState = "Idle" }
            .AddTrigger("Throw").AddBool("Win").AddBool("Dead")
            .AddState("Idle", idle).AddState("Throw", throwClip).AddState("Win", win)
            .AddTransition("Idle", "Throw", "Throw")
            .AddTransitionOnExit("Throw", "Idle", 1f)
            .AddTransition("", "Win", "Win")
            .AddTransition("Win", "Idle", "!Win");

        animator = new Animator { Controller = controller };
        character.AttachScript(animator);
    }

    public void Dispose() => runtime.Dispose();

    private sealed class EventProbe : SceneScript
    {
        public int Starts;
        public int Halves;

        private void OnStart() => Starts++;

        public void OnHalf() => Halves++;
    }

    [Fact]
    public void HeldKey_LeavesItsNodeUnmoved_ButPutsBackWhatCodeMoved()
    {
        animator.SetBool("Win", true);
        run.Step(3);
        Assert.Equal(new Vec3(0f, 5f, 0f), arm.LocalPosition);
        int version = arm.TransformVersion;

        // An unchanged version shows that the animator skips writing a value the node already has,
        // which spares whatever depends on the transform from needless updates.
        run.Step(3);
        Assert.Equal(version, arm.TransformVersion);

        // Skipping must compare with the node's present value, not with the last one written, or
        // this move would stay.
        arm.LocalPosition = new Vec3(1f);
        run.Step();
        Assert.Equal(new Vec3(0f, 5f, 0f), arm.LocalPosition);
    }

    [Fact]
    public void Trigger_TakenByOneTransition_IsConsumedAndPlaysOnce()
    {
        run.Step();
        animator.SetTrigger("Throw");
        run.Step();

        Assert.True(animator.CurrentStateInfo.IsName("Throw"));
        Assert.False(animator.IsTriggerSet("Throw"));

        // 0.6 s outlasts the 0.5 s clip. Had the trigger stayed set, Idle would go straight into
        // Throw again.
        run.StepSeconds(0.6f);
        Assert.True(animator.CurrentStateInfo.IsName("Idle"));
        run.StepSeconds(1f);
        Assert.True(animator.CurrentStateInfo.IsName("Idle"));
    }

    [Fact]
    public void Bool_SetAndCleared_EntersFromAnyStateOnceAndLeavesWhenFalse()
    {
        animator.SetBool("Win", true);
        run.StepSeconds(2f);

        // The any-state transition does not re-enter the state it leads to: time keeps running.
        Assert.True(animator.CurrentStateInfo.IsName("Win"));
        // Normalized time keeps counting across loops, so 2 s of a 1 s clip comes to about 2;
        // re-entering on each frame would hold it near 0.
        Assert.True(animator.CurrentStateInfo.NormalizedTime > 1.5f);
        Assert.Equal(5f, arm.LocalPosition.Y, 4);

        animator.SetBool("Win", false);
        run.Step();
        Assert.True(animator.CurrentStateInfo.IsName("Idle"));
    }

    [Fact]
    public void EnteringAState_PutsBackWhatOnlyOtherStatesAnimate()
    {
        // Throw turns the arm, Idle only moves it: back in Idle the arm must not stay turned.
        animator.SetTrigger("Throw");
        run.StepSeconds(0.45f);
        Assert.True(arm.LocalEulerAngles.X > 45f);

        // Play selects the state, and the zero-length Update applies its pose without waiting for
        // a frame.
        animator.Play("Idle");
        animator.Update(0f);

        Assert.Equal(0f, arm.LocalEulerAngles.X, 3);
    }

    [Fact]
    public void PlayThenZeroUpdate_RestartsStateAndShowsItsPoseInTheSameFrame()
    {
        animator.SetBool("Win", true);
        run.StepSeconds(0.5f);
        Assert.Equal(5f, arm.LocalPosition.Y, 4);

        // The reset a restart does: clear the parameters, play the rest pose, evaluate at once.
        animator.SetBool("Win", false);
        animator.ResetTrigger("Throw");
        animator.Play("Idle");
        Assert.Equal(0f, animator.CurrentStateInfo.NormalizedTime);
        animator.Update(0f);

        Assert.True(animator.CurrentStateInfo.IsName("Idle"));
        Assert.Equal(0f, animator.CurrentStateInfo.NormalizedTime);
        Assert.Equal(0f, arm.LocalPosition.Y, 4);

        // The second argument is a normalized start time: a quarter of the way from 0 to 2 is 0.5.
        animator.Play("Idle", 0.25f);
        animator.Update(0f);
        Assert.Equal(0.5f, arm.LocalPosition.Y, 4);
    }

    [Fact]
    public void ClipEvents_FireOncePerPassAtTheirTime_StartIncluded()
    {
        var probe = character.AddScript<EventProbe>();
        // The controller holds this same clip object, so events added after the set-up still
        // count. Receivers are found by method name, and the private OnStart is reached as well as
        // the public OnHalf.
        idle.AddEvent("OnStart", 0f);
        idle.AddEvent("OnHalf", 0.5f);

        run.StepSeconds(0.4f);
        Assert.Equal((1, 0), (probe.Starts, probe.Halves));

        // 2.75 s in: passes began at 0, 1 and 2; halves at 0.5, 1.5 and 2.5.
        run.StepSeconds(2.35f);
        Assert.Equal((3, 3), (probe.Starts, probe.Halves));
    }

    [Fact]
    public void ClipEvent_WithoutReceiver_WarnsOnce()
    {
        var lines = new List<string>();
        void Sink(LogLevel level, string message) => lines.Add(message);
        Log.AddSink(Sink);
        try
        {
            idle.AddEvent("Nobody", 0.5f);
            // The event time is passed twice, at 0.5 and 1.5 s, yet only one warning may come.
            run.StepSeconds(2.2f);
        }
        finally
        {
            // Sinks are registered on the static Log, so this one must go even when the test
            // fails, or it would keep collecting lines from later tests.
            Log.RemoveSink(Sink);
        }

        Assert.Single(lines, l => l.Contains("'Nobody'"));
    }

    /// <summary>
    /// 15 steps make a quarter of a second, as a step is 1/60 s; at speed 2 that is half of the 1 s
    /// clip.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.25f)]
    [InlineData(2f, 0.5f)]
    [InlineData(0f, 0f)]
    public void Speed_ScalesPlaybackTime(float speed, float expectedNormalized)
    {
        animator.Speed = speed;
        run.Step(15);
        Assert.Equal(expectedNormalized, animator.CurrentStateInfo.NormalizedTime, 3);
    }

    [Fact]
    public void ProceduralClip_GetsTheNodeAndTheTimeWithinThePass()
    {
        var spin = new AnimationClip { Name = "spin", Length = 2f, Loop = true };
        spin.Procedural = static (node, t) => node.LocalEulerAngles = new Vec3(0f, 360f * t, 0f);
        animator.Controller!.AddState("Spin", spin);
        animator.Rebind();

        // 1.25 passes leave 0.25 of a pass, and 360 * 0.25 is 90 degrees. The callback therefore
        // gets a fraction of the clip, not seconds: 0.5 s into the 2 s clip would give 180.
        animator.Play("Spin", 1.25f);
        animator.Update(0f);
        Assert.Equal(90f, character.LocalEulerAngles.Y, 3);
    }

    [Fact]
    public void UnknownParameterOrState_WarnsAndChangesNothing()
    {
        var lines = new List<string>();
        void Sink(LogLevel level, string message) => lines.Add(message);
        Log.AddSink(Sink);
        try
        {
            // "Throw" exists, but as a trigger; setting it as a bool must be refused like an
            // unknown name and leave the trigger unset.
            animator.SetBool("Throw", true);
            animator.SetTrigger("Jump");
            animator.Play("Fly");
        }
        finally
        {
            Log.RemoveSink(Sink);
        }

        Assert.Equal(3, lines.Count);
        Assert.False(animator.IsTriggerSet("Throw"));
        Assert.True(animator.CurrentStateInfo.IsName("Idle"));
    }
}
