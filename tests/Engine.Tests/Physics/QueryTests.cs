using Tarvo.Engine;

namespace Tarvo.Engine.Tests.Physics;

public sealed class QueryTests : IDisposable
{
    private readonly PhysicsScene scene = new();

    public void Dispose() => scene.Dispose();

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
        Assert.Equal(0, scene.Physics.CountInSphere(new Vec3(0f, 3f, 0f), 2f, mask, includeTriggers: false));

        cube.Node.Layer = TestLayers.CBItem;
        Assert.Equal(2, scene.Physics.OverlapSphere(new Vec3(0f, 3f, 0f), 2f, mask, nodes));
        Assert.Contains(cube.Node, nodes);
    }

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
        Assert.Same(die, info.Rigidbody);
        Assert.InRange(info.Distance, 0.4f, 0.5f);
    }

    [Fact]
    public void Raycast_OtherLayersOrOutOfReach_Misses()
    {
        scene.Cube(new Vec3(0f, 5f, 0f), Layers.Default).UseGravity = false;

        Assert.False(scene.Physics.Raycast(Vec3.Zero, Vec3.UnitY, 30f, 1 << TestLayers.Number, out _));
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
        Assert.Equal(2.5f, hit.Distance, 3);
    }
}
