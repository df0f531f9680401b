/*
 * Checks how CHelper converts between world points, screen points and the pointer's position. The
 * constructor builds a headless runtime with a camera ten units from the origin along Z, and both
 * tests read that setup through CHelper's static calls, so SC.Attach has to come first.
 */
using Tarvo.Engine;

namespace Tarvo.Game.Tests.Utils;

public sealed class ScreenTests : IDisposable
{
    private readonly Runtime runtime = new();
    private readonly HeadlessRunner run;

    public ScreenTests()
    {
        SC.Attach(runtime);
        run = new HeadlessRunner(runtime);
        var eye = new SceneNode(runtime, "Camera") { Position = new Vec3(0, 0, 10) };
        eye.AddScript<Camera>();
    }

    public void Dispose()
    {
        runtime.Dispose();
    }

    [Fact]
    public void GetScreenPos_PointAheadOfCamera_IsScreenCentreAtItsDepth()
    {
        var p = CHelper.GetScreenPos(Vec3.Zero);
        Assert.Equal(270f, p.X, 3);
        Assert.Equal(480f, p.Y, 3);
        Assert.Equal(10f, p.Z, 3);
    }

    [Fact]
    public void GetMouseWorldPos_UsesPointerNotGivenXy_AtTheGivenDepth()
    {
        var target = new Vec3(2f, -1f, 0f);
        var screen = CHelper.GetScreenPos(target);
        run.PointerMove(new Vec2(screen.X, screen.Y));
        run.Step();

        // The node's X and Y differ from the target's, so a result taken from them would miss;
        // only its depth, Z = 0, matches.
        var node = new SceneNode(runtime, "Die") { Position = new Vec3(-3f, 4f, 0f) };
        foreach (var world in new[] { CHelper.GetMouseWorldPos(node), CHelper.GetMouseWorldPos(0f), CHelper.MouseToWorld(new Vec3(0, 0, 10)) })
        {
            Assert.True(Vec3.Distance(target, world) < 1e-3f, $"got {world}");
        }
    }
}
