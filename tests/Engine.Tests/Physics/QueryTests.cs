/*
 * Checks the sphere and ray queries of the physics world: which layers and triggers they see, how
 * exactly they test shapes, and what a hit reports. Each test places its nodes and queries at
 * once, without stepping, so distances follow directly from the positions given, and the queries
 * must already see nodes just created, turned or moved to another layer.
 */
using Tarvo.Engine;

namespace Tarvo.Engine.Tests.Physics;

public sealed class QueryTests : IDisposable
{
    private readonly PhysicsScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// On CBItem the cubes at x 0, x 2 and z 5.2 count. Adding Default brings in the platform and
    /// the cube at x -2, which makes 5; nothing is on Number.
    /// </summary>
    [Theory]
    [InlineData(1 << TestLayers.CBItem, 3)]
    [InlineData((1 << TestLayers.CBItem) | (1 << Layers.Default), 5)]
    [InlineData(1 << TestLayers.Number, 0)]
    public void OverlapSphere_CubesOnLayers_CountsOnlyMaskedCollidersInside(int mask, int expected)
    {
        scene.Physics.AllowSleep = false;
        scene.Platform(new Vec3(0f, -0.5f, 0f)).Layer = Layers.Default;
        scene.Cube(new Vec3(0f, 0.5f, 0f));
        scene.Cube(new Vec3(2f, 0.5f, 0f));
        // Its near face is at z 4.7, within the radius of 5, although its centre is outside.
        scene.Cube(new Vec3(0f, 0.5f, 5.2f)); // straddles the sphere's edge: touching counts
        scene.Cube(new Vec3(9f, 0.5f, 0f)); // outside
        scene.Cube(new Vec3(-2f, 0.5f, 0f), Layers.Default);

        var found = new List<Collider>();
        int count = scene.Physics.OverlapSphere(Vec3.Zero, 5f, mask, found);

        Assert.Equal(expected, count);
        Assert.Equal(expected, found.Count);
        Assert.All(found, c => Assert.True(Layers.InMask(c.Node.Layer, mask)));
    }

    [Fact]
    public void OverlapSphere_LayerChangedAfterCreation_UsesCurrentLayerAndFindsTriggers()
    {
        var cube = scene.Cube(new Vec3(0f, 3f, 0f), Layers.Default);
        var trigger = new SceneNode(scene.Runtime, "Zone") { Layer = TestLayers.CBItem, Position = new Vec3(1f, 3f, 0f) };
        trigger.AddScript<SphereCollider>().IsTrigger = true;
        int mask = 1 << TestLayers.CBItem;
        var nodes = new List<SceneNode>();

        Assert.Equal(1, scene.Physics.OverlapSphere(new Vec3(0f, 3f, 0f), 2f, mask, nodes));
        // The only match so far is the trigger, so leaving triggers out brings the count to 0.
        Assert.Equal(0, scene.Physics.CountInSphere(new Vec3(0f, 3f, 0f), 2f, mask, includeTriggers: false));

        // The collider already exists, so the query has to read the node's layer now rather than
        // one remembered from creation.
        cube.Node.Layer = TestLayers.CBItem;
        Assert.Equal(2, scene.Physics.OverlapSphere(new Vec3(0f, 3f, 0f), 2f, mask, nodes));
        Assert.Contains(cube.Node, nodes);
    }

    /// <summary>Boxes and spheres are tested exactly, not by their bounds: a turned cube's bounds, and a
    /// ball's, reach into the sphere before the shape does; a child collider sits away from its body's origin.</summary>
    [Theory]
    [InlineData("turned", 0.9f, 0)]
    [InlineData("turned", 1.25f, 1)]
    [InlineData("child", 0.3f, 1)]
    [InlineData("child body origin", 0.4f, 0)]
    [InlineData("child of a turned body", 0.23f, 1)]
    [InlineData("child of a turned body, mirrored", 0.23f, 0)]
    [InlineData("sphere", 0.85f, 1)]
    [InlineData("sphere", 0.6f, 0)]
    [InlineData("sphere far", 0.95f, 0)]
    public void CountInSphere_BoxesAndSpheres_TestsTheShapeItself(string shape, float radius, int expected)
    {
        int mask = 1 << TestLayers.CBItem;
        Vec3 centre;
        switch (shape)
        {
            // Radius 0.9 lies between the distances to the bounds and to the face, so a test by
            // bounds would wrongly count 1; 1.25 reaches the face itself.
            case "turned":
                // The turned cube's bounds reach 0.71 m out on x and z; the cube itself 0.5 m along its diagonal faces.
                scene.Cube(Vec3.Zero).Node.Rotation = Quaternion.CreateFromAxisAngle(Vec3.UnitY, MathF.PI / 4f);
                centre = new Vec3(1.2f, 0f, 1.2f); // 1.197 m from the cube's face, 0.697 m from its bounds
                break;
            case "child":
            case "child body origin":
            case "child of a turned body":
            case "child of a turned body, mirrored":
                var holder = new SceneNode(scene.Runtime, "Holder") { Layer = TestLayers.CBItem };
                var part = new SceneNode(scene.Runtime, "Part", holder) { Layer = TestLayers.CBItem, LocalPosition = new Vec3(3f, 0f, 0f) };
                part.AddScript<BoxCollider>();
                if (shape.StartsWith("child of a turned body", StringComparison.Ordinal))
                {
                    // A quarter turn: the part, 3 m out along the body's x, lies on the world's z axis.
                    // Tipped by 0.3 rad itself, its top face is 0.217 m from a point 0.75 m above its
                    // centre; untipped it would be 0.25 m.
                    holder.Rotation = Quaternion.CreateFromAxisAngle(Vec3.UnitY, MathF.PI / 2f);
                    part.LocalRotation = Quaternion.CreateFromAxisAngle(Vec3.UnitX, 0.3f);
                    // The quarter turn takes the part from x 3 to z -3. The mirrored point lies
                    // above z 3, where a turn applied the wrong way round would put the part, so
                    // it must find nothing. Radius 0.23 falls between 0.217 and 0.25, so the hit
                    // also depends on the part's own tilt. The position is read only after both
                    // rotations are set.
                    centre = (part.Position * (shape.EndsWith("mirrored", StringComparison.Ordinal) ? -1f : 1f)) + new Vec3(0f, 0.75f, 0f);
                }
                else
                {
                    // The part's outer face is at x 3.5, 0.2 m from the first point. The second is
                    // the body's origin, 2.5 m from the part, where a collider wrongly placed on
                    // its body would be found.
                    centre = shape == "child" ? new Vec3(3.7f, 0f, 0f) : Vec3.Zero;
                }

                holder.AddScript<Rigidbody>();
                break;
            default:
                var ball = new SceneNode(scene.Runtime, "Ball") { Layer = TestLayers.CBItem };
                ball.AddScript<SphereCollider>().Radius = 0.5f;
                ball.AddScript<Rigidbody>();
                // Less the ball's radius, the gaps are 0.63 m and 1.06 m. The ball's bounds are
                // only 0.42 m and 0.85 m away, so radii 0.6 and 0.95 would count it if bounds were
                // tested.
                centre = shape == "sphere" ? new Vec3(0.8f, 0.8f, 0f) : new Vec3(1.1f, 1.1f, 0f); // 1.13 m and 1.56 m away
                break;
        }

        Assert.Equal(expected, scene.Physics.CountInSphere(centre, radius, mask));
    }

    /// <summary>
    /// Each turn brings another face to the top: 90 degrees about z lifts +x, which carries Face2,
    /// and 90 about x lifts -z, which carries Face4.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, "Face1")]
    [InlineData(180f, 0f, 0f, "Face6")]
    [InlineData(0f, 0f, 90f, "Face2")]
    [InlineData(90f, 0f, 0f, "Face4")]
    [InlineData(-90f, 0f, 0f, "Face3")]
    public void Raycast_UpFromDieCentreOnNumberLayer_HitsTopFace(float x, float y, float z, string expected)
    {
        var die = scene.Die(new Vec3(0f, 2f, 0f), EulerMath.FromEuler(new Vec3(x, y, z)));
        die.UseGravity = false;

        bool hit = scene.Physics.Raycast(die.Node.Position, Vec3.UnitY, 30f, 1 << TestLayers.Number, out var info);

        Assert.True(hit);
        Assert.Equal(expected, info.Node.Name);
        // The trigger sits on a child node, yet the hit must report the body of the die above it.
        Assert.Same(die, info.Rigidbody);
        // A face trigger is 0.05 m thick and centred 0.45 m out, so the ray enters it at 0.425.
        Assert.InRange(info.Distance, 0.4f, 0.5f);
    }

    [Fact]
    public void Raycast_OtherLayersOrOutOfReach_Misses()
    {
        scene.Cube(new Vec3(0f, 5f, 0f), Layers.Default).UseGravity = false;

        Assert.False(scene.Physics.Raycast(Vec3.Zero, Vec3.UnitY, 30f, 1 << TestLayers.Number, out _));
        // The cube's lower face is at 4.5, half a metre beyond this ray's reach.
        Assert.False(scene.Physics.Raycast(Vec3.Zero, Vec3.UnitY, 4f, Layers.All, out _));
        Assert.True(scene.Physics.Raycast(Vec3.Zero, Vec3.UnitY, 30f, Layers.All, out var hit));
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.Equal(Vec3.UnitY * 4.5f, hit.Point);
        Assert.Equal(-Vec3.UnitY, hit.Normal);
    }

    [Fact]
    public void Raycast_StartingInsideCollider_SeesPastItToTheNext()
    {
        var inner = scene.Cube(new Vec3(0f, 5f, 0f), Layers.Default);
        var outer = scene.Cube(new Vec3(0f, 8f, 0f), Layers.Default);
        inner.UseGravity = outer.UseGravity = false;

        Assert.True(scene.Physics.Raycast(new Vec3(0f, 5f, 0f), Vec3.UnitY, 30f, Layers.All, out var hit));

        Assert.Same(outer, hit.Rigidbody);
        // The outer cube's near face is at 7.5, which is 2.5 from the start. The inner cube's own
        // surface, 0.5 m away, must not be reported.
        Assert.Equal(2.5f, hit.Distance, 3);
    }
}
