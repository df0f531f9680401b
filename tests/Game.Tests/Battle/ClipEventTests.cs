/*
 * Checks that CCAnimatorComponent adds one "HalfEvent" to the clip chosen by clipsIndex and passes
 * it on to mEvent while Switch is on. The tests set the component up before its first frame, then
 * read the clips' events and count the calls.
 */
using Tarvo.Engine;

namespace Tarvo.Game.Tests.Battle;

public sealed class ClipEventTests : GameFixture
{
    private readonly SceneNode node;
    private readonly Animator animator;

    public ClipEventTests()
    {
        node = new SceneNode(Runtime, "Character");
        var controller = new AnimatorController()
            .AddState("Idle", new AnimationClip { Name = "Idle", Length = 2f, Loop = true })
            .AddState("Throw", new AnimationClip { Name = "Throw", Length = 1f });
        animator = node.AddScript<Animator>();
        animator.Controller = controller;
    }

    /// <summary>
    /// The event sits at 0.8 of the clip: 1.6 s in the 2 s Idle, 0.8 s in the 1 s Throw. Index 2 is
    /// past the last clip and adds nothing, marked here by -1.
    /// </summary>
    [Theory]
    [InlineData(0, true, 1.6f)]
    [InlineData(1, true, 0.8f)]
    [InlineData(2, true, -1f)]
    [InlineData(0, false, 1.6f)]
    public void MidClipEvent_IsAddedAtItsShareOfTheClip_AndPassedOnWhileSwitchedOn(int clipsIndex, bool on, float at)
    {
        var decorator = node.AddScript<CCAnimatorComponent>();
        decorator.clipsIndex = clipsIndex;
        decorator.Switch = on;
        int calls = 0;
        decorator.mEvent.AddListener(() => calls++);
        Run.Step();

        var events = animator.Clips.SelectMany(c => c.Events.Select(e => (c.Name, e.Time, e.FunctionName))).ToList();
        if (at < 0f)
        {
            Assert.Empty(events);
            return;
        }

        Assert.Equal([(animator.Clips[clipsIndex].Name, at, "HalfEvent")], events);
        if (clipsIndex == 0)
        {
            // Long enough to pass 1.6 s once, but short of the looped clip's next pass at 3.6 s.
            Run.StepSeconds(2.5f);
            Assert.Equal(on ? 1 : 0, calls);
        }
    }
}
