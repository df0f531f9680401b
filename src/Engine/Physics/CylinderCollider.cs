using Jitter2.Collision.Shapes;

namespace Tarvo.Engine;

/// <summary>A cylinder collider along the node's local y axis: <see cref="Radius"/> and
/// <see cref="Height"/> in metres before the node's scale (radius takes the larger of the x and z
/// scales), centred on <see cref="Collider.Center"/>. Default: the unit cylinder mesh.</summary>
public sealed class CylinderCollider : Collider
{
    [SerializeField]
    private float radius = 0.5f;

    [SerializeField]
    private float height = 1f;

    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            Refresh();
        }
    }

    public float Height
    {
        get => height;
        set
        {
            height = value;
            Refresh();
        }
    }

    internal override RigidBodyShape CreatePrimitive(Vec3 scale) =>
        new ColliderShapes.Cylinder(this, MathF.Max(height * scale.Y, 1e-4f), MathF.Max(radius * MathF.Max(scale.X, scale.Z), 1e-4f));
}
