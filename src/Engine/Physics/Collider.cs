using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Tarvo.Engine;

/// <summary>
/// The base of the shapes physics collides and queries find. A collider is part of the body of the
/// nearest enabled <see cref="Rigidbody"/> on its node or an ancestor (with its placement relative to
/// that node: several colliders under one rigid body form a compound body); without one it is a static
/// body of its own. Queries see it on its node's <see cref="SceneNode.Layer"/>, read at query time.
/// <para>The shape is built at the next physics step or query after the collider is enabled, from the
/// fields as they are then (so fields set right after <c>AddScript</c> count) and from the node's world
/// scale at that moment. Changing a field rebuilds the shape; changing a node's scale, moving a child
/// collider relative to its rigid body or re-parenting it under another body needs <see cref="Refresh"/>
/// (or a disable and enable).</para>
/// <para>Main thread only.</para>
/// </summary>
public abstract class Collider : SceneScript
{
    [SerializeField]
    [StoredRange(-PhysicsWorld.MaxColliderExtent, PhysicsWorld.MaxColliderExtent)]
    private Vec3 center;

    [SerializeField]
    private bool isTrigger;

    [SerializeField]
    [StoredRange(0f, float.MaxValue)]
    private float friction = PhysicsWorld.DefaultFriction;

    [SerializeField]
    [StoredRange(0f, 1f)]
    private float restitution;

    internal Rigidbody? Owner;
    internal RigidBody? StaticBody;
    internal RigidBodyShape? Shape;

    // The shape last taken out of the world and what it was placed with: a pooled object enabled again
    // gets it back instead of a new one, as long as nothing about the collider changed (see Refresh).
    internal RigidBodyShape? SpareShape;
    internal Vec3 SpareScale;
    internal Vec3 SpareOffset;
    internal Quaternion SpareTurn;
    internal bool Pending;
    internal bool Rebuild;
    internal bool ShapeIsTrigger;
    internal int StaticIndex = -1;
    internal int SyncedVersion = -1;

    /// <summary>Centre of the shape in the node's local space (scaled with the node); each component
    /// at most <see cref="PhysicsWorld.MaxColliderExtent"/> from 0.</summary>
    public Vec3 Center
    {
        get => center;
        set
        {
            center = PhysicsValues.Offset(value, nameof(Center));
            Refresh();
        }
    }

    /// <summary>A trigger gets no contact response (bodies pass through it) but queries still find it.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            isTrigger = value;
            Refresh();
        }
    }

    /// <summary>Coulomb friction coefficient (0 = ice; below 0 counts as 0). Jitter2 keeps one material
    /// per body: a compound body takes the material of its first solid collider.</summary>
    public float Friction
    {
        get => friction;
        set
        {
            friction = MathF.Max(0f, PhysicsValues.Finite(value, nameof(Friction)));
            Refresh();
        }
    }

    /// <summary>Bounciness, 0 (none) to 1 (elastic); dice want a little, stacked cubes none.</summary>
    public float Restitution
    {
        get => restitution;
        set
        {
            restitution = Math.Clamp(PhysicsValues.Finite(value, nameof(Restitution)), 0f, 1f);
            Refresh();
        }
    }

    /// <summary>The rigid body this collider is part of, or null for a static collider (as of the last
    /// physics step or query).</summary>
    public Rigidbody? AttachedRigidbody => Owner;

    /// <summary>Rebuilds the shape at the next physics step or query: after a scale change or a move of
    /// this node relative to its rigid body.</summary>
    public void Refresh()
    {
        Rebuild = true;
        Notify();
    }

    /// <summary>Builds the primitive shape at its own origin, sized by the node's world scale.</summary>
    internal abstract RigidBodyShape CreatePrimitive(Vec3 scale);

    protected internal override void OnEnable() => Notify();

    protected internal override void OnDisable() => Notify();

    protected internal override void OnDestroy() => Notify();

    private void Notify()
    {
        if (Node is not null)
        {
            Node.Runtime.Physics.MarkDirty(this);
        }
    }

    internal static Vec3 AbsScale(SceneNode node) => Vec3.Abs(node.LossyScale);
}
