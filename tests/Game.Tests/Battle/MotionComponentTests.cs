/*
 * Tests three small components on a bare Runtime, with no game data or battle controller. Each
 * test builds its nodes, steps the HeadlessRunner once so that the components can take their
 * starting values, and then changes the scene or lets time run.
 */
using Tarvo.Engine;

namespace Tarvo.Game.Tests.Battle;

public sealed class MotionComponentTests : IDisposable
{
    private readonly Runtime runtime = new();
    private readonly HeadlessRunner run;

    /// <summary>
    /// The runner is made here because a field initializer can't refer to another instance field.
    /// </summary>
    public MotionComponentTests() => run = new HeadlessRunner(runtime);

    public void Dispose() => runtime.Dispose();

    [Fact]
    public void MakePosComponent_KeepsItsHeightAboveTheTarget_WhileXAndZStayFree()
    {
        var target = new SceneNode(runtime, "Platform") { Position = new Vec3(0, 1, 0) };
        var follower = new SceneNode(runtime, "Rope") { Position = new Vec3(4, 3, -2) };
        follower.AddScript<MakePosComponent>().target = target;
        run.Step();

        // The offset of 3 - 1 = 2 was taken on the first step. The follower's height of 100 is
        // therefore overwritten with -2.5 + 2 = -0.5, while its new x and z are kept.
        target.Position = new Vec3(7, -2.5f, 7);
        follower.Position = new Vec3(5, 100, -1);
        run.Step();

        Assert.Equal(2f, follower.GetScript<MakePosComponent>()!.OffsetY, 5);
        Assert.Equal(new Vec3(5, -0.5f, -1), follower.Position);
    }

    [Fact]
    public void TestSpeed_StartsWithTheVelocityThatReachesB_AndPassesCloseToBAfterItsTime()
    {
        var a = new SceneNode(runtime, "A");
        var b = new SceneNode(runtime, "B") { Position = new Vec3(6, 0, 0) };
        var flyer = new SceneNode(runtime, "Flyer") { Position = new Vec3(9, 9, 9) };
        var test = flyer.AddScript<TestSpeed>();
        test.pointA = a;
        test.pointB = b;

        run.Step();
        // Six units in 3 s give 2 along x. Rising and returning to the same height in that time
        // takes 15 upwards, which means a gravity of 10.
        Assert.Equal(new Vec3(2, 15, 0), test.speed);

        run.StepSeconds(3f);
        Assert.InRange(test.dTime, 2.95f, 3.05f);
        // The flyer was placed at (9, 9, 9), so it comes near B only because the flight begins at
        // A.
        Assert.True(Vec3.Distance(flyer.Position, b.Position) < 0.6f, flyer.Position.ToString());
        run.StepSeconds(1f);
        Assert.True(flyer.Position.Y < -5f);
    }

    [Fact]
    public void ParticleComponent_PlaysAndStopsItsNodesEmitter_AndDoesNothingWithoutOne()
    {
        var bare = new SceneNode(runtime, "Bare").AddScript<ParticleComponent>();
        run.Step();
        Assert.Same(bare, ParticleComponent.Instance);
        bare.Play();
        bare.Stop();

        var node = new SceneNode(runtime, "Win");
        var emitter = node.AddScript<ParticleEmitter>();
        emitter.PlayOnAwake = false;
        var effect = node.AddScript<ParticleComponent>();
        run.Step();
        // The newest component takes over the static Instance from the bare one.
        Assert.Same(effect, ParticleComponent.Instance);

        effect.Play();
        Assert.True(emitter.IsPlaying);
        effect.Stop();
        Assert.False(emitter.IsPlaying);
    }
}
