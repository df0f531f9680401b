using Tarvo.Engine;

namespace Tarvo.Engine.Tests.Physics;

/// <summary>A runtime on the virtual clock with helpers that build the physics pieces the battle uses:
/// a static or kinematic platform, cubes, and a die with one trigger per face on "Number".</summary>
internal sealed class PhysicsScene : IDisposable
{
    public PhysicsScene()
    {
        Runtime = new Runtime();
        Run = new HeadlessRunner(Runtime);
    }

    public Runtime Runtime { get; }

    public HeadlessRunner Run { get; }

    public PhysicsWorld Physics => Runtime.Physics;

    public void Dispose() => Runtime.Dispose();

    public SceneNode Platform(Vec3 position, bool kinematic = false, float size = 12f)
    {
        var node = new SceneNode(Runtime, "Platform") { Position = position };
        node.AddScript<BoxCollider>().Size = new Vec3(size, 1f, size);
        if (kinematic)
        {
            node.AddScript<Rigidbody>().IsKinematic = true;
        }

        return node;
    }

    public Rigidbody Cube(Vec3 position, int layer = TestLayers.CBItem, float size = 1f, SceneNode? parent = null)
    {
        var node = new SceneNode(Runtime, "Cube", parent) { Layer = layer, Position = position, LocalScale = new Vec3(size) };
        node.AddScript<BoxCollider>();
        return node.AddScript<Rigidbody>();
    }

    /// <summary>A 1 m die: a solid box and six thin face triggers named "Face1".."Face6" on "Number"
    /// (1 on +y, 6 on -y, 2 on +x, 5 on -x, 3 on +z, 4 on -z).</summary>
    public Rigidbody Die(Vec3 position, Quaternion rotation)
    {
        var die = new SceneNode(Runtime, "Die") { Layer = TestLayers.Dice, Position = position, Rotation = rotation };
        var body = die.AddScript<Rigidbody>();
        var solid = die.AddScript<BoxCollider>();
        solid.Restitution = 0.2f;
        (int Value, Vec3 Normal)[] faces = [(1, Vec3.UnitY), (6, -Vec3.UnitY), (2, Vec3.UnitX), (5, -Vec3.UnitX), (3, Vec3.UnitZ), (4, -Vec3.UnitZ)];
        foreach (var (value, normal) in faces)
        {
            var face = new SceneNode(Runtime, "Face" + value, die) { Layer = TestLayers.Number, LocalPosition = normal * 0.45f };
            var box = face.AddScript<BoxCollider>();
            box.Size = Vec3.One - (Vec3.Abs(normal) * 0.95f);
            box.IsTrigger = true;
        }

        return body;
    }
}
