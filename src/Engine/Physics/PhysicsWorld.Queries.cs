using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Tarvo.Engine;

/// <summary>
/// Sphere overlaps and ray casts restricted to a layer mask. Jitter2 has no layers, so the mask is
/// tested on each candidate's collider (its node's current layer) before any exact test: in the
/// tree walk's sink for overlaps and in the ray cast's pre-filter. Both run on cached delegates and
/// struct sinks and allocate nothing. Triggers are found unless asked otherwise.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.RayCastFilterPost rayPost;
    private List<Collider>? overlapColliders;
    private List<SceneNode>? overlapNodes;
    private SupportPrimitives.Sphere querySphere;
    private Vec3 queryCenter;
    private float queryRadius;
    private int queryMask;
    private bool queryTriggers;
    private int queryCount;

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with the colliders on layers of
    /// <paramref name="layerMask"/> that touch or lie inside the sphere; returns how many. Each collider
    /// counts once, so a body of several colliders counts each of them.
    /// </summary>
    public int OverlapSphere(Vec3 center, float radius, int layerMask, List<Collider> results, bool includeTriggers = true)
    {
        results.Clear();
        overlapColliders = results;
        try
        {
            return Overlap(center, radius, layerMask, includeTriggers);
        }
        finally
        {
            overlapColliders = null;
        }
    }

    /// <summary>As <see cref="OverlapSphere(Vec3, float, int, List{Collider}, bool)"/>, giving the
    /// colliders' nodes (a node with two colliders inside appears twice).</summary>
    public int OverlapSphere(Vec3 center, float radius, int layerMask, List<SceneNode> results, bool includeTriggers = true)
    {
        results.Clear();
        overlapNodes = results;
        try
        {
            return Overlap(center, radius, layerMask, includeTriggers);
        }
        finally
        {
            overlapNodes = null;
        }
    }

    /// <summary>The number of colliders on layers of <paramref name="layerMask"/> touching the sphere.</summary>
    public int CountInSphere(Vec3 center, float radius, int layerMask, bool includeTriggers = true) =>
        Overlap(center, radius, layerMask, includeTriggers);

    /// <summary>
    /// The nearest collider on a layer of <paramref name="layerMask"/> along the ray, within
    /// <paramref name="maxDistance"/> metres. Colliders that contain the origin are not reported
    /// (Jitter2 gives them distance 0): a ray from a die's centre sees past the die's own shapes.
    /// </summary>
    public bool Raycast(Vec3 origin, Vec3 direction, float maxDistance, int layerMask, out RaycastHit hit, bool includeTriggers = true)
    {
        hit = default;
        float length = direction.Length();
        if (length < 1e-12f || !(maxDistance > 0f))
        {
            return false;
        }

        Flush();
        queryMask = layerMask;
        queryTriggers = includeTriggers;
        var dir = direction / length;
        if (!world.DynamicTree.RayCast(origin, dir, maxDistance, rayPre, rayPost, out var proxy, out var normal, out float lambda)
            || proxy is not IColliderShape shape)
        {
            return false;
        }

        hit = new RaycastHit(shape.Collider, origin + (dir * lambda), normal, lambda);
        return true;
    }

    private int Overlap(Vec3 center, float radius, int layerMask, bool includeTriggers)
    {
        if (!(radius > 0f))
        {
            return 0;
        }

        Flush();
        querySphere = SupportPrimitives.CreateSphere(radius);
        queryRadius = radius;
        queryCenter = center;
        queryMask = layerMask;
        queryTriggers = includeTriggers;
        queryCount = 0;
        var r = new Vec3(radius);
        var box = new JBoundingBox(center - r, center + r);
        var sink = new OverlapSink(this);
        world.DynamicTree.Query(ref sink, in box);
        return queryCount;
    }

    private bool Accepts(IDynamicTreeProxy proxy, out IColliderShape shape)
    {
        if (proxy is IColliderShape s
            && (queryMask & (1 << s.Collider.Node.Layer)) != 0
            && (queryTriggers || !s.Collider.ShapeIsTrigger))
        {
            shape = s;
            return true;
        }

        shape = null!;
        return false;
    }

    private void OverlapCandidate(IDynamicTreeProxy proxy)
    {
        if (!Accepts(proxy, out var s) || proxy is not RigidBodyShape shape)
        {
            return;
        }

        ref var data = ref shape.RigidBody.Data;
        JQuaternion orientation = data.Orientation;
        JVector position = (Vec3)data.Position - queryCenter;
        int exact = SphereTouches(shape, orientation, position);
        if (exact == 0 || (exact < 0 && !NarrowPhase.Overlap(in querySphere, in shape, in orientation, in position)))
        {
            return;
        }

        queryCount++;
        overlapColliders?.Add(s.Collider);
        overlapNodes?.Add(s.Collider.Node);
    }

    /// <summary>The exact test of the query sphere (at the origin) against a box or a sphere, which is
    /// most of what queries meet (the battle's pans count their cubes every frame), far cheaper than
    /// the general convex test: 1 when it touches, 0 when not, -1 for other shapes. The body is at
    /// <paramref name="position"/> relative to the sphere's centre.</summary>
    private int SphereTouches(RigidBodyShape shape, in JQuaternion orientation, in JVector position)
    {
        // The sphere's centre in the body's frame.
        JVector.ConjugatedTransform(-position, in orientation, out var centre);
        var primitive = shape;
        if (shape is ColliderShapes.Offset offset)
        {
            centre = JVector.TransposedTransform(centre - offset.Shift, offset.Turn);
            primitive = offset.OriginalShape;
        }

        float radius = queryRadius;
        switch (primitive)
        {
            case ColliderShapes.Box box:
                {
                    var h = box.HalfExtents;
                    float dx = MathF.Max(MathF.Abs(centre.X) - h.X, 0f);
                    float dy = MathF.Max(MathF.Abs(centre.Y) - h.Y, 0f);
                    float dz = MathF.Max(MathF.Abs(centre.Z) - h.Z, 0f);
                    return (dx * dx) + (dy * dy) + (dz * dz) <= radius * radius ? 1 : 0;
                }

            case ColliderShapes.Sphere sphere:
                {
                    float reach = radius + sphere.MadeRadius;
                    return centre.LengthSquared() <= reach * reach ? 1 : 0;
                }

            default:
                return -1;
        }
    }

    private bool RayPre(IDynamicTreeProxy proxy) => Accepts(proxy, out _);

    private static bool RayPost(DynamicTree.RayCastResult result) => result.Lambda > 0f;

    private readonly struct OverlapSink(PhysicsWorld owner) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => owner.OverlapCandidate(item);
    }
}
