using Jitter2.Collision.Shapes;

namespace Tarvo.Engine;

/// <summary>A cylinder collider along the node's local y axis: <see cref="Radius"/> and
/// <see cref="Height"/> in metres before the node's scale (radius takes the larger of the x and z
/// scales), centred on <see cref="Collider.Center"/>. Default: the unit cylinder mesh.</summary>
public sealed class CylinderCollider : Collider
{
    [SerializeField]
    [StoredRange(0f, PhysicsWorld.MaxColliderExtent, AboveMin = true)]
    private float radius = 0.5f;

    [SerializeField]
    [StoredRange(0f, PhysicsWorld.MaxColliderExtent, AboveMin = true)]
    private float height = 1f;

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

    /// <summary>Above 0 and at most <see cref="PhysicsWorld.MaxColliderExtent"/>.</summary>
    public float Height
    {
        get => height;
        set
        {
            height = PhysicsValues.Extent(value, nameof(Height));
            Refresh();
        }
    }

    internal override RigidBodyShape CreatePrimitive(Vec3 scale) =>
        new ColliderShapes.Cylinder(this, MathF.Max(height * scale.Y, 1e-4f), MathF.Max(radius * MathF.Max(scale.X, scale.Z), 1e-4f));
}
