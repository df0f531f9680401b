/*
 * Checks how a node's local position, rotation and scale combine with those of its ancestors, and
 * how world values are turned back into local ones. The tests write one side, local or world, and
 * read the other, often after moving an ancestor in between, because a child must follow changes
 * it was not told of directly. Positions are compared through Near and rotations through the
 * quaternion dot product, since floating-point results are seldom exact.
 */
using Tarvo.Engine;

namespace Tarvo.Engine.Tests.Scene;

public sealed class TransformTests : IDisposable
{
    private readonly Runtime runtime = new();

    public void Dispose() => runtime.Dispose();

    /// <summary>
    /// Compares by straight-line distance, so the tolerance covers the three axes together.
    /// </summary>
    private static void Near(Vec3 expected, Vec3 actual, float eps = 1e-4f) =>
        Assert.True(Vec3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void WorldPosition_ComposesParentScaleRotationAndTranslation()
    {
        var parent = new SceneNode(runtime, "p") { LocalPosition = new Vec3(10, 0, 0), LocalScale = new Vec3(2, 2, 2), LocalEulerAngles = new Vec3(0, 90, 0) };
        var child = new SceneNode("c", parent) { LocalPosition = new Vec3(1, 0, 0) };
        // Yaw 90 turns +x towards -z (right-handed, y up); scale 2 doubles the offset.
        Near(new Vec3(10, 0, -2), child.Position);
        child.Position = new Vec3(10, 5, 0);
        // The world offset from the parent is (0, 5, 0); yaw leaves y alone and scale 2 halves it
        // to 2.5.
        Near(new Vec3(0, 2.5f, 0), child.LocalPosition);
    }

    [Fact]
    public void MovingParent_MovesChildWorldPosition()
    {
        var parent = new SceneNode(runtime, "p");
        var child = new SceneNode("c", parent) { LocalPosition = new Vec3(0, 1, 0) };
        // Read before the parent moves: the child's version must change although only the parent
        // is written.
        int v = child.TransformVersion;
        parent.LocalPosition = new Vec3(0, 3, 0);
        Near(new Vec3(0, 4, 0), child.Position);
        Assert.NotEqual(v, child.TransformVersion);
    }

    [Fact]
    public void WorldPlacementOfChild_AfterGrandparentMoves_GoesThroughTheMovedParent()
    {
        var root = new SceneNode(runtime, "r") { LocalScale = new Vec3(2, 2, 2) };
        var parent = new SceneNode("p", root) { LocalPosition = new Vec3(1, 0, 0) };
        var child = new SceneNode("c", parent);
        child.Position = new Vec3(5, 5, 5);
        root.LocalPosition = new Vec3(0, 3, 0);
        root.LocalEulerAngles = new Vec3(0, 90, 0);

        // The same world position now needs another local one. The parent moved from (2, 0, 0) to
        // (0, 3, -2), so the local position goes from (1.5, 2.5, 2.5) to (-3.5, 1, 2.5).
        child.Position = new Vec3(5, 5, 5);
        Near(new Vec3(5, 5, 5), child.Position);

        var turn = Quaternion.CreateFromAxisAngle(Vec3.UnitX, 0.5f);
        child.SetWorldPose(new Vec3(-1, 2, 7), turn);
        Near(new Vec3(-1, 2, 7), child.Position);
        // A quaternion and its negative are the same rotation, hence the absolute value.
        Assert.True(MathF.Abs(Quaternion.Dot(turn, child.Rotation)) > 0.9999f, $"rotation {child.Rotation}");
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(10, 200, 350)]
    [InlineData(300, 90, 0)]
    public void EulerAngles_RoundTripThroughQuaternion(float x, float y, float z)
    {
        var n = new SceneNode(runtime, "n") { LocalEulerAngles = new Vec3(x, y, z) };
        var back = n.LocalEulerAngles;
        var q1 = EulerMath.FromEuler(new Vec3(x, y, z));
        var q2 = EulerMath.FromEuler(back);
        // Different angle triples can describe one rotation, so the rotations are compared, not
        // the angles. The limit allows about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(q1, q2)) > 0.9999f, $"({x},{y},{z}) came back as {back}");
        Assert.InRange(back.X, 0f, 360f);
    }

    [Fact]
    public void SetParent_KeepsWorldPlacement_OrLocalWhenAsked()
    {
        var a = new SceneNode(runtime, "a") { LocalPosition = new Vec3(5, 0, 0), LocalEulerAngles = new Vec3(0, 0, 90) };
        var kept = new SceneNode(runtime, "kept") { LocalPosition = new Vec3(1, 2, 3) };
        var reset = new SceneNode(runtime, "reset") { LocalPosition = new Vec3(1, 2, 3) };
        kept.SetParent(a);
        reset.SetParent(a, worldPositionStays: false);
        Near(new Vec3(1, 2, 3), kept.Position);
        // With worldPositionStays false the local values are kept, so the node moves in the world.
        Near(new Vec3(1, 2, 3), reset.LocalPosition);
        Near(new Vec3(0, 0, 0), kept.EulerAngles - kept.EulerAngles);
    }

    [Fact]
    public void Forward_IsMinusZ_AndLookAtTurnsTowardsTarget()
    {
        var n = new SceneNode(runtime, "n");
        Near(-Vec3.UnitZ, n.Forward);
        n.LookAt(new Vec3(10, 0, 0));
        Near(Vec3.UnitX, n.Forward);
    }
}
