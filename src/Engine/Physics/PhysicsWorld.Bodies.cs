using System.Globalization;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JParallel = Jitter2.Parallelization.Parallel;
using JThreadPool = Jitter2.Parallelization.ThreadPool;

namespace Tarvo.Engine;

/// <summary>Bodies and shapes: building them from scripts and keeping them in step with nodes.</summary>
public sealed partial class PhysicsWorld
{
    private readonly List<Rigidbody> pendingBodies = [];
    private readonly List<Collider> pendingColliders = [];
    private readonly List<Rigidbody> liveBodies = [];
    private readonly List<Collider> staticColliders = [];
    private readonly List<Collider> colliderScratch = [];

    // Bodies of disabled rigid bodies, kept in the world shapeless (touching nothing, soon asleep) for
    // the next one enabled: a pooled cube or die enabled again would otherwise cost a new Jitter2 body,
    // whose contact sets and lists then grow afresh in the step. See Retire.
    private readonly Stack<RigidBody> spareBodies = new();
    private readonly Action<JParallel.Batch> readPoses;
    private Pull[] pulls = new Pull[64];
    private int triggerCount;

    /// <summary>Rigid bodies with a body in the world, in the order they were built.</summary>
    internal IReadOnlyList<Rigidbody> LiveBodies => liveBodies;

    internal void MarkDirty(Rigidbody rb)
    {
        if (!rb.Pending)
        {
            rb.Pending = true;
            pendingBodies.Add(rb);
        }
    }

    internal void MarkDirty(Collider c)
    {
        if (!c.Pending)
        {
            c.Pending = true;
            pendingColliders.Add(c);
        }
    }

    /// <summary>Applies the enables, disables and changes of scripts since the last call, in the order
    /// they happened: rigid bodies first, then the colliders (which then find their owners).</summary>
    internal void Flush()
    {
        if (pendingBodies.Count == 0 && pendingColliders.Count == 0)
        {
            return;
        }

        for (int i = 0; i < pendingBodies.Count; i++)
        {
            var rb = pendingBodies[i];
            rb.Pending = false;
            bool live = rb.IsActiveAndEnabled;
            if (live && rb.Body is null)
            {
                CreateBody(rb);
            }
            else if (!live && rb.Body is not null)
            {
                RemoveBody(rb);
            }
        }

        pendingBodies.Clear();

        for (int i = 0; i < pendingColliders.Count; i++)
        {
            var c = pendingColliders[i];
            c.Pending = false;
            var owner = c.IsActiveAndEnabled ? FindOwner(c.Node) : null;
            // A static collider has no owner whether it is on or off, so being off must itself count
            // as a change: else a disabled or destroyed one stays in the world, one more per scene load.
            bool placed = c.IsActiveAndEnabled && c.Shape is not null && !c.Rebuild && c.Owner == owner;
            if (placed || (c.Shape is null && !c.IsActiveAndEnabled))
            {
                continue;
            }

            Detach(c);
            if (c.IsActiveAndEnabled)
            {
                Attach(c, owner);
            }
        }

        pendingColliders.Clear();

        for (int i = 0; i < liveBodies.Count; i++)
        {
            if (liveBodies[i].MassDirty)
            {
                ApplyMass(liveBodies[i]);
            }
        }

        world.BroadPhaseFilter = triggerCount > 0 ? triggerFilter : null;
    }

    /// <summary>The nearest rigid body on the node or an ancestor that has a body. One enabled but not yet
    /// built (a query from an Awake before its OnEnable) gathers its colliders when it is built.</summary>
    private static Rigidbody? FindOwner(SceneNode node)
    {
        for (SceneNode? n = node; n is not null; n = n.Parent)
        {
            var rb = n.GetScript<Rigidbody>();
            if (rb is not null && rb.Body is not null && rb.IsActiveAndEnabled)
            {
                return rb;
            }
        }

        return null;
    }

    private void CreateBody(Rigidbody rb)
    {
        var node = rb.Node;
        var body = spareBodies.Count > 0 ? spareBodies.Pop() : world.CreateRigidBody();
        body.Tag = rb;
        body.Position = node.Position;
        body.Orientation = node.Rotation;
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = rb.UseGravity;
        body.Damping = (rb.LinearDamping, rb.AngularDamping);
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        body.SetActivationState(true);
        rb.Body = body;
        rb.AnchorAt(stepClock);
        rb.MassDirty = true;
        rb.LiveIndex = liveBodies.Count;
        liveBodies.Add(rb);

        // Colliders already in the subtree move from their static bodies (or an outer body) to this one.
        colliderScratch.Clear();
        node.GetScriptsInChildren(colliderScratch, includeInactive: true);
        for (int i = 0; i < colliderScratch.Count; i++)
        {
            MarkDirty(colliderScratch[i]);
        }

        colliderScratch.Clear();
    }

    private void RemoveBody(Rigidbody rb)
    {
        LetGo(rb);
        if (riders.Count > 0 && rb.IsKinematic)
        {
            LetGoOf(rb);
        }

        for (int i = 0; i < rb.Colliders.Count; i++)
        {
            var c = rb.Colliders[i];
            if (c.ShapeIsTrigger)
            {
                triggerCount--;
            }

            rb.Body!.RemoveShape(c.Shape!, MassInertiaUpdateMode.Preserve);
            Spare(c);
            c.Owner = null;
            MarkDirty(c);
        }

        rb.Colliders.Clear();
        Retire(rb.Body!);
        rb.Body = null;

        int at = rb.LiveIndex;
        SwapRemove.At(liveBodies, at).LiveIndex = at;
        rb.LiveIndex = -1;
    }

    private void Detach(Collider c)
    {
        if (c.Shape is null)
        {
            return;
        }

        if (c.ShapeIsTrigger)
        {
            triggerCount--;
        }

        if (c.Owner is { Body: { } body } owner)
        {
            body.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
            owner.Colliders.Remove(c);
            owner.MassDirty = true;
            Spare(c);
        }
        else if (c.StaticBody is not null)
        {
            world.Remove(c.StaticBody);
            int at = c.StaticIndex;
            SwapRemove.At(staticColliders, at).StaticIndex = at;
            c.StaticIndex = -1;
            c.StaticBody = null;
        }

        c.Shape = null;
        c.Owner = null;
    }

    /// <summary>Keeps the collider's shape, just taken off its body, for its next placement; a shape
    /// due for a rebuild is dropped.</summary>
    private static void Spare(Collider c)
    {
        c.SpareShape = c.Rebuild ? null : c.Shape;
        c.Shape = null;
    }

    private void Attach(Collider c, Rigidbody? owner)
    {
        var node = c.Node;
        var shape = PlacedShape(c, owner?.Node ?? node, owner is not null);
        if (!FitsTheWorld(shape))
        {
            // The collider's own size is checked when set, but the node's scale (its parents' too)
            // multiplies it, and Jitter2 refuses an oversized shape only by throwing from the step.
            Log.Error(string.Create(CultureInfo.InvariantCulture, $"{c.GetType().Name} on '{node.PathName}': with the node's scale its bounds reach beyond {MaxScaledColliderExtent} m from its body, so it takes no part in physics until its size or scale changes"));
            return;
        }

        c.Shape = shape;
        c.Owner = owner;
        c.Rebuild = false;
        c.ShapeIsTrigger = c.IsTrigger;
        if (c.ShapeIsTrigger)
        {
            triggerCount++;
        }

        if (owner is not null)
        {
            owner.Body!.AddShape(shape, MassInertiaUpdateMode.Preserve);
            owner.Colliders.Add(c);
            owner.MassDirty = true;
            return;
        }

        var body = world.CreateRigidBody();
        body.Tag = c;
        body.Position = node.Position;
        body.Orientation = node.Rotation;
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        body.MotionType = MotionType.Static;
        body.Friction = c.Friction;
        body.Restitution = c.Restitution;
        c.StaticBody = body;
        c.SyncedVersion = node.TransformVersion;
        c.StaticIndex = staticColliders.Count;
        staticColliders.Add(c);
    }

    /// <summary>The collider's shape in the frame of <paramref name="frame"/>'s node: its spare shape
    /// when that was placed the same way (up to rounding: the pose is worked out from world transforms),
    /// else a new one. Only shapes of a rigid body are reused; a static collider's lives with its own
    /// static body.</summary>
    private static RigidBodyShape PlacedShape(Collider c, SceneNode frame, bool onBody)
    {
        var node = c.Node;
        var scale = Collider.AbsScale(node);
        var inverse = Quaternion.Inverse(frame.Rotation);
        var offset = Vec3.Transform(node.TransformPoint(c.Center) - frame.Position, inverse);
        var turn = Quaternion.Concatenate(node.Rotation, inverse);
        var spare = c.SpareShape;
        c.SpareShape = null;
        if (onBody && spare is { RigidBody: null } && !c.Rebuild && Near(scale, c.SpareScale) && Near(offset, c.SpareOffset)
            && MathF.Abs(Quaternion.Dot(turn, c.SpareTurn)) > 1f - 1e-6f)
        {
            return spare;
        }

        c.SpareScale = scale;
        c.SpareOffset = offset;
        c.SpareTurn = turn;
        return ColliderShapes.Place(c, c.CreatePrimitive(scale), offset, turn);

        static bool Near(Vec3 a, Vec3 b) => Vec3.DistanceSquared(a, b) <= 1e-10f * (1f + a.LengthSquared());
    }

    /// <summary>
    /// Builds, ahead of use, what the rigid bodies and colliders in a hidden <paramref name="node"/>'s
    /// subtree need in the world (a spare body per rigid body, each collider's shape), so that enabling
    /// it later costs no allocation: for pools filled before they are used. The node stays as it is.
    /// </summary>
    public void Prepare(SceneNode node)
    {
        ArgumentNullException.ThrowIfNull(node);
        var bodies = new List<Rigidbody>();
        node.GetScriptsInChildren(bodies, includeInactive: true);
        foreach (var rb in bodies)
        {
            if (rb.Body is null && !rb.IsDestroyed)
            {
                Retire(world.CreateRigidBody());
            }
        }

        var colliders = new List<Collider>();
        node.GetScriptsInChildren(colliders, includeInactive: true);
        // Each body's list of its colliders is filled again at every enabling: room for all of them.
        var owned = new Dictionary<Rigidbody, int>();
        foreach (var c in colliders)
        {
            if (c.Shape is null && !c.IsDestroyed && OwnerNode(c.Node) is { } frame)
            {
                c.SpareShape = PlacedShape(c, frame, onBody: true);
                c.Rebuild = false;
                var rb = frame.GetScript<Rigidbody>()!;
                owned[rb] = owned.GetValueOrDefault(rb) + 1;
            }
        }

        foreach (var (rb, count) in owned)
        {
            rb.Colliders.EnsureCapacity(count);
        }
    }

    /// <summary>Keeps a shapeless body for reuse: kinematic and still, so Jitter2 lets it fall asleep
    /// on its own and it touches nothing. (Neither made static nor sent to sleep at once: a spare
    /// handled that way stayed asleep in Jitter2 when it was reused.)</summary>
    private void Retire(RigidBody body)
    {
        body.Tag = null;
        body.MotionType = MotionType.Kinematic;
        body.AffectedByGravity = false;
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        spareBodies.Push(body);
    }

    /// <summary>The node of the nearest rigid body on the node or an ancestor, enabled or not.</summary>
    private static SceneNode? OwnerNode(SceneNode node)
    {
        for (SceneNode? n = node; n is not null; n = n.Parent)
        {
            if (n.GetScript<Rigidbody>() is not null)
            {
                return n;
            }
        }

        return null;
    }

    /// <summary>True when a placed shape's bounds, in its body's frame, stay within
    /// <see cref="MaxScaledColliderExtent"/> on every axis (false for NaN too).</summary>
    private static bool FitsTheWorld(RigidBodyShape shape)
    {
        shape.CalculateBoundingBox(JQuaternion.Identity, JVector.Zero, out var box);
        return Within(box.Min) && Within(box.Max);

        static bool Within(JVector v) =>
            MathF.Abs(v.X) <= MaxScaledColliderExtent && MathF.Abs(v.Y) <= MaxScaledColliderExtent && MathF.Abs(v.Z) <= MaxScaledColliderExtent;
    }

    /// <summary>Mass and inertia from the body's shapes, scaled to the script's mass; the material
    /// from its first solid collider.</summary>
    internal void ApplyMass(Rigidbody rb)
    {
        rb.MassDirty = false;
        var body = rb.Body!;
        if (body.Shapes.Count > 0)
        {
            body.SetMassInertia(rb.Mass);
        }
        else
        {
            body.SetMassInertia(JSymmetricMatrix.Identity, rb.Mass, false);
        }

        Collider? material = null;
        for (int i = 0; i < rb.Colliders.Count && material is null; i++)
        {
            if (!rb.Colliders[i].ShapeIsTrigger)
            {
                material = rb.Colliders[i];
            }
        }

        body.Friction = material?.Friction ?? DefaultFriction;
        body.Restitution = material?.Restitution ?? 0f;
    }

    /// <summary>Before the step: nodes moved by code lead their bodies (dynamic ones jump there, kinematic
    /// ones follow by velocity, see <see cref="Follow"/>).</summary>
    private void PushNodes(float dt)
    {
        bool carrying = riders.Count > 0;
        int awake = 0;
        for (int i = 0; i < liveBodies.Count; i++)
        {
            var rb = liveBodies[i];
            var node = rb.Node;
            int version = node.Version;
            if (rb.IsKinematic)
            {
                Follow(rb, version, dt);
                CheckBody(rb);
                continue;
            }

            if (rb.RidesOn is null && rb.Body!.IsActive)
            {
                awake++;
            }

            if (carrying)
            {
                // The speed a body hits a carried one at, before the step's solving takes it up.
                rb.StepStartVelocity = rb.Body!.Velocity;
            }

            if (version != rb.SyncedVersion)
            {
                // Moved by code: a carried body is let go where it was put.
                LetGo(rb);
                var body = rb.Body!;
                body.Position = node.Position;
                body.Orientation = node.Rotation;
                rb.SyncedVersion = version;
            }

            CheckBody(rb);
        }

        SwitchOffBroken();
        for (int i = 0; i < staticColliders.Count; i++)
        {
            var c = staticColliders[i];
            int version = c.Node.Version;
            if (version != c.SyncedVersion)
            {
                // A static body moved by code jumps and carries nothing: moving platforms want a
                // kinematic rigid body.
                c.StaticBody!.Position = c.Node.Position;
                c.StaticBody.Orientation = c.Node.Rotation;
                c.SyncedVersion = version;
            }
        }

        PushRiders(dt);
        awakeFree = awake;
    }

    /// <summary>Free dynamic bodies awake before this step (carried ones are moved, not solved).</summary>
    private int awakeFree;

    /// <summary>Whether the last step ran on Jitter2's workers (see <see cref="ParallelStepBodies"/>).</summary>
    private bool stepThreaded;

    /// <summary>Free bodies awake from which the fast mode solves on Jitter2's workers; with fewer (a
    /// battle's pans carry most of their cubes, a few dice and cubes fly) waking the workers costs
    /// more than they save, and one thread steps faster.</summary>
    internal const int ParallelStepBodies = 48;

    /// <summary>After the step: kinematic bodies that reached a resting node settle there, and awake
    /// dynamic bodies place their nodes (see <see cref="ReadPoses"/>).</summary>
    private void PullNodes()
    {
        int count = liveBodies.Count;
        if (pulls.Length < count)
        {
            Array.Resize(ref pulls, Math.Max(count, pulls.Length * 2));
        }

        if (stepThreaded && count >= ParallelPullBodies)
        {
            // The step left Jitter2's workers awake (see Deterministic): the batches cost no wake-up.
            JParallel.ForBatch(0, count, JThreadPool.Instance.ThreadCount, readPoses);
        }
        else
        {
            ReadPoses(new JParallel.Batch(0, count));
        }

        for (int i = 0; i < count; i++)
        {
            ref var pull = ref pulls[i];
            if (pull.Kind == PullKind.None)
            {
                continue;
            }

            var rb = liveBodies[i];
            var node = rb.Node;
            switch (pull.Kind)
            {
                case PullKind.Arrive:
                    Arrive(rb);
                    continue;
                case PullKind.Broken:
                    // Its node stays where the last sound step left it.
                    broken.Add((rb, "a pose or velocity beyond any scene after the step"));
                    continue;
                case PullKind.Local:
                    node.SetLocalPose(pull.Position, pull.Rotation);
                    break;
                default:
                    node.SetWorldPose(pull.Position, pull.Rotation);
                    break;
            }

            rb.SyncedVersion = node.Version;
        }

        SwitchOffBroken();
    }

    /// <summary>Speeds (metres or radians per second) and distances from the origin (metres) beyond
    /// any scene. Past them Jitter2's products and squares of them leave the float range and the step
    /// fills with NaN, which spreads to every body the broken one touches.</summary>
    public const float MaxSpeed = 1e6f;

    public const float MaxDistance = 1e9f;

    /// <summary>Bodies found broken in this step, with what is wrong, switched off once the walk over
    /// the bodies is done.</summary>
    private readonly List<(Rigidbody Body, string What)> broken = [];

    /// <summary>Notes <paramref name="rb"/> as broken when its pose or velocity is no longer a number a
    /// step can work with: a script's NaN, a node driven off the number line.</summary>
    private void CheckBody(Rigidbody rb)
    {
        ref var data = ref rb.Body!.Data;
        if (!Sound(data.Position, MaxDistance) || !Sound(data.Velocity, MaxSpeed) || !Sound(data.AngularVelocity, MaxSpeed)
            || !Sound(data.Orientation))
        {
            broken.Add((rb, "a pose or velocity beyond any scene"));
        }
    }

    private static bool Sound(Vec3 v, float limit) =>
        MathF.Abs(v.X) <= limit && MathF.Abs(v.Y) <= limit && MathF.Abs(v.Z) <= limit;

    private static bool Sound(Quaternion q) =>
        float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W) && q.LengthSquared() > 0.5f;

    /// <summary>Takes the broken bodies out of the world: each is switched off (its script disabled),
    /// with one error naming its node, so one bad value never takes the step or the process down.</summary>
    private void SwitchOffBroken()
    {
        if (broken.Count == 0)
        {
            return;
        }

        for (int i = 0; i < broken.Count; i++)
        {
            var (rb, what) = broken[i];
            Log.Error($"Physics: the body of '{rb.Node.PathName}' has {what}; it is switched off");
            rb.Enabled = false;
        }

        broken.Clear();
        Flush();
    }

    /// <summary>First half of the write-back: reads the bodies' poses and works out their nodes' local
    /// poses, writing nothing but <see cref="pulls"/> and each carried body's note of the pose its
    /// node is to get. The cache misses on Jitter2's body data (just written on the worker threads)
    /// and the maths are most of the write-back's cost, so the fast mode spreads this over the worker
    /// threads too; the writes to the nodes stay on the main thread.</summary>
    private void ReadPoses(JParallel.Batch batch)
    {
        for (int i = batch.Start; i < batch.End; i++)
        {
            var rb = liveBodies[i];
            var body = rb.Body!;
            ref var pull = ref pulls[i];
            if (rb.IsKinematic)
            {
                pull.Kind = rb.Arriving ? PullKind.Arrive : PullKind.None;
                continue;
            }

            if (!body.IsActive)
            {
                pull.Kind = PullKind.None;
                continue;
            }

            ref var data = ref body.Data;
            Vec3 position = data.Position;
            Quaternion rotation = data.Orientation;
            if (!Sound(position, MaxDistance) || !Sound(data.Velocity, MaxSpeed) || !Sound(data.AngularVelocity, MaxSpeed) || !Sound(rotation))
            {
                pull.Kind = PullKind.Broken;
                continue;
            }

            if (rb.RidesOn is not null)
            {
                if (position == rb.PulledPosition && rotation == rb.PulledRotation && rb.Node.Version == rb.SyncedVersion)
                {
                    // Carried on a still base, awake until it sleeps, where its node was last put,
                    // which nothing has moved since.
                    pull.Kind = PullKind.None;
                    continue;
                }

                // Its own body's fields: safe from a worker thread, and the node is written from them below.
                rb.PulledPosition = position;
                rb.PulledRotation = rotation;
            }

            if (rb.Node.TryLocalPose(position, rotation, out pull.Position, out pull.Rotation))
            {
                pull.Kind = PullKind.Local;
            }
            else
            {
                pull.Kind = PullKind.World;
                pull.Position = position;
                pull.Rotation = rotation;
            }
        }
    }

    /// <summary>Bodies from which the fast mode reads poses on the worker threads; below, a batch costs
    /// more to hand out than it saves.</summary>
    private const int ParallelPullBodies = 512;

    private enum PullKind : byte
    {
        None,
        Arrive,
        Local,
        World,

        /// <summary>Left the number line in the step: switched off, its node left as it was.</summary>
        Broken,
    }

    /// <summary>What the write-back does for one live body (by its index), in the node's local space
    /// for <see cref="PullKind.Local"/> and in world space for <see cref="PullKind.World"/>.</summary>
    private struct Pull
    {
        public Vec3 Position;
        public Quaternion Rotation;
        public PullKind Kind;
    }
}
