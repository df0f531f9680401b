using Jitter2.Collision.Shapes;

namespace Tarvo.Engine;

/// <summary>A sphere collider of <see cref="Radius"/> (metres before the node's scale; the largest
/// scale axis applies), centred on <see cref="Collider.Center"/>. Default: the unit sphere mesh.</summary>
public sealed class SphereCollider : Collider
{
    [SerializeField]
    [StoredRange(0f, PhysicsWorld.MaxColliderExtent, AboveMin = true)]
    private float radius = 0.5f;

    /// <summary>Above 0 and at most <see cref="PhysicsWorld.MaxColliderExtent"/>.</summary>
    public float Radius
    {
        get => radius;
        set
        {
            radius = PhysicsValues.Extent(value, nameof(Radius));
            Refresh();
        }
    }

    internal override RigidBodyShape CreatePrimitive(Vec3 scale) =>
        new ColliderShapes.Sphere(this, MathF.Max(radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)), 1e-4f));
}
