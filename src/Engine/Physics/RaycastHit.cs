namespace Tarvo.Engine;

/// <summary>Where a ray met a collider: world point and surface normal, distance in metres from the
/// ray's origin.</summary>
public readonly record struct RaycastHit(Collider Collider, Vec3 Point, Vec3 Normal, float Distance)
{
    /// <summary>The node of the collider hit (a face node of a die, say).</summary>
    public SceneNode Node => Collider.Node;

    /// <summary>The rigid body the collider belongs to, or null for a static collider.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}
