using Jitter2.Collision.Shapes;

namespace Tarvo.Engine;

/// <summary>A box collider: <see cref="Size"/> edge lengths in the node's local axes (metres before
/// the node's scale), centred on <see cref="Collider.Center"/>. Default: the unit cube mesh.</summary>
public sealed class BoxCollider : Collider
{
    [SerializeField]
    [StoredRange(0f, PhysicsWorld.MaxColliderExtent, AboveMin = true)]
    private Vec3 size = Vec3.One;

    /// <summary>Edge lengths, each above 0 and at most <see cref="PhysicsWorld.MaxColliderExtent"/>.</summary>
    public Vec3 Size
    {
        get => size;
        set
        {
            size = PhysicsValues.Extent(value, nameof(Size));
            Refresh();
        }
    }

    internal override RigidBodyShape CreatePrimitive(Vec3 scale) =>
        new ColliderShapes.Box(this, Vec3.Max(size * scale, new Vec3(1e-4f)));
}
