/*
 * Checks the camera's moves on a small rig. ObjectActionComponent moves and turns the camera node,
 * and CameraComponent uses it to play the waypoints found under the win or lose parent, leg by
 * leg. Tests build a chain with Waypoint, call PlayCamera, then count frames of 1/60 s and compare
 * positions and mIndex.
 */
using Tarvo.Engine;

namespace Tarvo.Game.Tests.Battle;

public sealed class CameraTests : FighterFixture
{
    private readonly SceneNode rig;
    private readonly SceneNode camera;
    private readonly ObjectActionComponent action;
    private readonly CameraComponent shot;
    private readonly SceneNode winChain;

    public CameraTests()
    {
        rig = new SceneNode(Runtime, "CameraRig") { Position = new Vec3(0f, 10f, 20f), EulerAngles = new Vec3(340f, 0f, 0f) };
        shot = rig.AddScript<CameraComponent>();
        camera = new SceneNode("Main Camera", rig);
        camera.AddScript<Camera>();
        action = camera.AddScript<ObjectActionComponent>();
        winChain = new SceneNode("Win", rig);
        shot.mWinPosParent = winChain;
        shot.mLosePosParent = new SceneNode("Lose", rig);
        // Runs the scripts' first frame with both chains still empty. Tests add waypoints later,
        // so PlayCamera has to gather them when it is called.
        Run.Step();
    }

    private static void AssertNear(Vec3 expected, Vec3 actual) =>
        Assert.True(Vec3.Distance(expected, actual) < 1e-4f, $"expected {expected}, was {actual}");

    private CameraPosComponent Waypoint(SceneNode parent, Vec3 at, float delay = 0f)
    {
        var pos = new SceneNode("CameraPos", parent).AddScript<CameraPosComponent>();
        pos.mStartPos = at;
        pos.mStartEuler = new Vec3(330f, 0f, 0f);
        pos.mDelayTime = delay;
        return pos;
    }

    /// <summary>
    /// From 350 to 10 the end lies 340 below the start, so it becomes 370 and the turn goes 20
    /// forward. From 10 to 350 the end is above the start and stays, giving a turn of 340. From 200
    /// to 10 is 190 below, just enough to be lifted.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 370f)]
    [InlineData(10f, 350f, 350f)]
    [InlineData(0f, 90f, 90f)]
    [InlineData(200f, 10f, 370f)]
    public void StartTurn_LiftsOnlyAnEndMoreThanHalfATurnBelowTheStart(float from, float to, float end)
    {
        action.StartTurn(new Vec3(0f, from, 0f), new Vec3(0f, to, 0f), 1f, null);

        Assert.Equal(end, action.mEndEuler.Y);
        Assert.Equal(from, camera.EulerAngles.Y, 3);
        Run.Step(30);
        // 30 frames are half of the one-second turn. For 350 to 370 the middle is 360, which the
        // modulo brings back to 0.
        float half = (from + end) / 2f % 360f;
        Assert.Equal(half, camera.EulerAngles.Y, 1);
    }

    /// <summary>
    /// Speed is the share of the way per second, whatever the distance. In the slowing case, losing
    /// 0.01 a frame from 1 to the floor of 0.1 takes 90 frames and covers about 0.83 of the way;
    /// the rest at 0.1 takes some 105 more, near 195 in total.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 60, 61)]
    [InlineData(2f, 0f, 30, 31)]
    [InlineData(1f, 0.01f, 190, 215)]
    public void Move_TakesOneOverItsSpeed_AndLongerWhenSlowingToTheFloor(float speed, float speedDown, int minFrames, int maxFrames)
    {
        int done = 0;
        int frames = 0;
        action.speedDown = speedDown;
        action.StartMove(Vec3.Zero, new Vec3(10f, 0f, 0f), speed, 1, () => done++);

        while (done == 0 && frames < 400)
        {
            Run.Step();
            frames++;
        }

        Assert.InRange(frames, minFrames, maxFrames);
        // Extra frames after the end show that the callback is not called a second time.
        Run.Step(5);
        Assert.Equal(1, done);
        AssertNear(new Vec3(10f, 0f, 0f), camera.Position);
        Assert.True(action.mMoveSpeed >= 0.1f);
    }

    [Fact]
    public void ThreeWaypoints_PlayTwoLegs_TheSecondAfterTheFirstMoveAndItsDelay()
    {
        Waypoint(winChain, new Vec3(0f, 5f, 0f));
        Waypoint(winChain, new Vec3(10f, 5f, 0f), delay: 0.5f);
        // Sits one level deeper than the others and must still be found as the third waypoint.
        Waypoint(new SceneNode("Deeper", winChain), new Vec3(10f, 5f, 10f));

        shot.PlayCamera(true);
        AssertNear(new Vec3(0f, 5f, 0f), camera.Position);
        Assert.Equal(1, shot.mIndex);

        Run.Step(30);
        Assert.Equal(5f, camera.Position.X, 1);
        // Frame 75: the first move ended near frame 60 and the delay of 30 frames still holds the
        // camera at the second waypoint.
        Run.Step(45);
        AssertNear(new Vec3(10f, 5f, 0f), camera.Position);
        Assert.Equal(2, shot.mIndex);

        // Frame 105, about 15 frames into the second leg.
        Run.Step(30);
        Assert.InRange(camera.Position.Z, 0.1f, 9.9f);
        Run.Step(60);
        AssertNear(new Vec3(10f, 5f, 10f), camera.Position);
        Assert.Equal(3, shot.mIndex);
        Run.Step(60);
        Assert.Equal(3, shot.mIndex);
    }

    [Theory]
    [InlineData(0.00005f, true)]
    [InlineData(0.0002f, false)]
    public void WaypointDelay_BelowATenThousandth_CountsAsNone(float delay, bool startsAtOnce)
    {
        var first = Waypoint(winChain, new Vec3(3f, 4f, 5f), delay);
        Waypoint(winChain, new Vec3(6f, 4f, 5f));
        var before = camera.Position;

        // A delay that counts as none puts the camera on the first waypoint within this call;
        // otherwise it has not moved yet when the call returns.
        shot.PlayCamera(true);

        AssertNear(startsAtOnce ? first.mStartPos : before, camera.Position);
    }

    [Fact]
    public void ChainOfOne_PlaysNothing_AndReInitGlidesBackToTheRigsStartInOneSecond()
    {
        // A leg needs two waypoints, so a single one leaves the camera where it was.
        Waypoint(shot.mLosePosParent!, new Vec3(3f, 4f, 5f));
        var start = camera.Position;
        shot.PlayCamera(false);
        Run.Step(10);
        AssertNear(start, camera.Position);

        Waypoint(winChain, new Vec3(-8f, 3f, 0f));
        Waypoint(winChain, new Vec3(8f, 3f, 0f));
        shot.PlayCamera(true);
        Run.Step(30);
        // Called in the middle of a leg, so the glide back also has to replace the move that is
        // still running.
        shot.ReInit();
        Run.Step(61);

        AssertNear(new Vec3(0f, 10f, 20f), camera.Position);
        Assert.Equal(340f, camera.EulerAngles.X, 2);
    }
}
