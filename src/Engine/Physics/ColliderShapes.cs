using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Tarvo.Engine;

/// <summary>A Jitter2 shape that knows the collider it was made for. Jitter2 has no layers or
/// per-shape tags, so queries and the contact filter read the layer and the trigger flag through
/// this link.</summary>
internal interface IColliderShape
{
    Collider Collider { get; }
}

/// <summary>
/// The shape classes the colliders build: Jitter2's own primitives with a back link to the collider,
/// so the narrow phase runs Jitter2's code unchanged. A shape away from its body's origin (a child
/// collider of a compound body, or a non-zero centre) is a primitive wrapped in a transformed shape;
/// only the outermost shape is registered with the world, so only it carries the link.
/// </summary>
internal static class ColliderShapes
{
    internal sealed class Box(Collider collider, JVector size) : BoxShape(size), IColliderShape
    {
        public Collider Collider { get; } = collider;

        /// <summary>Half the size it was made with (nothing resizes a collider's shape: a changed
        /// collider builds a new one), for the exact sphere test of the queries.</summary>
        public JVector HalfExtents { get; } = size * 0.5f;
    }

    internal sealed class Sphere(Collider collider, float radius) : SphereShape(radius), IColliderShape
    {
        public Collider Collider { get; } = collider;

        /// <summary>The radius it was made with, as <see cref="Box.HalfExtents"/>.</summary>
        public float MadeRadius { get; } = radius;
    }

    internal sealed class Cylinder(Collider collider, float height, float radius) : CylinderShape(height, radius), IColliderShape
    {
        public Collider Collider { get; } = collider;
    }

    internal sealed class Offset(Collider collider, RigidBodyShape inner, JVector translation, JMatrix rotation)
        : TransformedShape(inner, translation, rotation), IColliderShape
    {
        public Collider Collider { get; } = collider;

        /// <summary>The primitive's centre in the body's frame.</summary>
        public JVector Shift { get; } = translation;

        /// <summary>The primitive's turn in the body's frame: a pure rotation, so its transpose undoes it.</summary>
        public JMatrix Turn { get; } = rotation;
    }

    /// <summary>The shape to register: <paramref name="primitive"/> itself when it sits at its body's
    /// origin unturned, else the primitive moved by <paramref name="offset"/> and turned by
    /// <paramref name="rotation"/> (both in the body's frame, world units).</summary>
    public static RigidBodyShape Place(Collider collider, RigidBodyShape primitive, Vec3 offset, Quaternion rotation)
    {
        bool centred = offset.LengthSquared() < 1e-12f && MathF.Abs(MathF.Abs(rotation.W) - 1f) < 1e-7f;
        if (centred)
        {
            return primitive;
        }

        return new Offset(collider, primitive, offset, JMatrix.CreateFromQuaternion(rotation));
    }
}
