using Jitter2.Collision.Shapes;

namespace Tarvo.Engine;

/// <summary>A sphere collider of <see cref="Radius"/> (metres before the node's scale; the largest
/// scale axis applies), centred on <see cref="Collider.Center"/>. Default: the unit sphere mesh.</summary>
public sealed class SphereCollider : Collider
{
    [SerializeField]
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            Refresh();
        }
    }

    internal override RigidBodyShape CreatePrimitive(Vec3 scale) =>
        new ColliderShapes.Sphere(this, MathF.Max(radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)), 1e-4f));
}
