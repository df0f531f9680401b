using System.Diagnostics;
using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Tarvo.Engine;

/// <summary>
/// Rigid-body physics of one runtime, on Jitter2. The runtime calls <see cref="Step"/> once per fixed
/// step, after every script's FixedUpdate (see <see cref="Runtime.Frame"/>); each step
/// 1. builds, moves or removes the bodies and shapes whose scripts were enabled, disabled or changed,
/// 2. brings bodies in line with nodes moved by code (dynamic: teleport; kinematic: velocity that
///    follows the node's track smoothly over the frame's steps, see <see cref="BeginFrameSteps"/>),
/// 3. steps Jitter2 (<see cref="Substeps"/> substeps),
/// 4. writes the poses of awake dynamic bodies back to their nodes.
/// <para>Two ways to solve, chosen by <see cref="Deterministic"/>: runs that repeat exactly (tests,
/// headless and seeded runs), or fast steps on Jitter2's worker threads (the game in its window).</para>
/// <para>Queries (<see cref="OverlapSphere(Vec3, float, int, List{Collider}, bool)"/>,
/// <see cref="Raycast"/>) see bodies where the last step left them and allocate nothing.
/// Scripts, queries and the node write-back run on the main thread; only Jitter2's own step may use
/// worker threads.</para>
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    /// <summary>Friction of a new collider: enough for dice to roll rather than slide and for stacks to hold.</summary>
    public const float DefaultFriction = 0.6f;

    /// <summary>The largest collider size, radius, height or centre offset, in metres before the
    /// node's scale: far beyond any scene, and well below what Jitter2 refuses (it multiplies a shape's
    /// extents and offsets for its bounds and inertia, which overflow a float long before they do).</summary>
    public const float MaxColliderExtent = 1e6f;

    /// <summary>How far a collider's bounds may reach from its body once the node's scale applies,
    /// in metres: twice the largest unscaled collider. Jitter2 refuses a shape whose bounds have a
    /// surface above about 1e15 m² (a sphere of radius 6,000 km); a collider scaled past this
    /// takes no part in physics, with an error naming its node.</summary>
    public const float MaxScaledColliderExtent = 2 * MaxColliderExtent;

    private readonly TriggerFilter triggerFilter = new();
    private World? built;
    private bool deterministic;

    internal PhysicsWorld(Runtime runtime)
    {
        Runtime = runtime;
        deterministic = runtime.Options.PhysicsRepeats;
        readPoses = ReadPoses;
        rayPre = RayPre;
        rayPost = RayPost;
    }

    /// <summary>The Jitter2 world, made at its first use: a window's runtime is built before the
    /// window opens, and its first use is the boot's, which runs on a worker thread meanwhile. What
    /// the world is made with is the same whenever that is.</summary>
    private World world => built ??= MakeWorld();

    private World MakeWorld()
    {
        var made = new World
        {
            Gravity = new Vec3(0f, -9.81f, 0f),
            SubstepCount = 2,
        };
        SetSolver(made, deterministic);
        ShrinkPairTable(made.DynamicTree);
        made.DynamicTree.Filter = PairFilter;
        made.PreStep += _ => inNarrowPhase = true;
        made.PreSubStep += _ => inNarrowPhase = false;
        return made;
    }

    /// <summary>Slots of the broadphase's pair table in a new world: room for 2,048 pairs, where the
    /// battle has a few hundred and under a thousand at its fullest.</summary>
    internal const int PairTableSlots = 4096;

    /// <summary>
    /// Jitter2 keeps the broadphase's candidate pairs in an open-addressed table of at least 16,384
    /// slots and walks every slot at each step's collision detection however few bodies there are, a
    /// fixed cost that a small scene such as the battle's feels. So a new world's empty table
    /// is swapped for one of <see cref="PairTableSlots"/>; Jitter2 itself doubles it (back to its own
    /// size at once) when it is half full, and never shrinks it below its own least. The table is not
    /// public, so this goes through reflection, checks what it finds, and leaves the table as it is
    /// when the library's insides differ.
    /// </summary>
    private static void ShrinkPairTable(DynamicTree tree)
    {
        const BindingFlags Inside = BindingFlags.Instance | BindingFlags.NonPublic;
        var set = typeof(DynamicTree).GetField("potentialPairs", Inside)?.GetValue(tree);
        var slots = set?.GetType().GetField("Slots", BindingFlags.Instance | BindingFlags.Public);
        var count = set?.GetType().GetProperty("Count", BindingFlags.Instance | BindingFlags.Public);
        if (slots?.GetValue(set) is Array table && table.Length > PairTableSlots && count?.GetValue(set) is 0
            && table.GetType().GetElementType() is { IsValueType: true } pair)
        {
            slots.SetValue(set, Array.CreateInstance(pair, PairTableSlots));
        }
    }

    /// <summary>True from the start of a step until its first substep: while Jitter2 walks its pairs
    /// to test them for contact. Written on the main thread before the walk, read by its workers.</summary>
    private volatile bool inNarrowPhase;

    /// <summary>
    /// The broadphase's pair filter. Jitter2 asks it when the tree takes in a pair and again for every
    /// pair at every step's walk, before their bounds are compared and their contact tested. Two
    /// shapes of one body never pair (Jitter2's own rule). In the walk, pairs of which neither body is
    /// dynamic, or both asleep, are turned away here: Jitter2 would drop them once it has tested their
    /// bounds, and with a pan's stacks carried such pairs are most of the walk. Outside the walk every
    /// other pair is taken in, so a carried body let go finds its pairs with its neighbours still there.
    /// </summary>
    private bool PairFilter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb)
        {
            return true;
        }

        var a = sa.RigidBody;
        var b = sb.RigidBody;
        if (ReferenceEquals(a, b))
        {
            return false;
        }

        return !inNarrowPhase
            || ((a.MotionType == MotionType.Dynamic || b.MotionType == MotionType.Dynamic) && (a.IsActive || b.IsActive));
    }

    /// <summary>The runtime whose scripts this world serves.</summary>
    public Runtime Runtime { get; }

    /// <summary>Gravity in metres per second squared; default 9.81 down.</summary>
    public Vec3 Gravity
    {
        get => world.Gravity;
        set => world.Gravity = value;
    }

    /// <summary>Jitter2 substeps per fixed step (at least 1). Default 2: a margin for tall stacks of small
    /// cubes on moving pans at the 1/60 s step; 1 roughly halves the cost.</summary>
    public int Substeps
    {
        get => world.SubstepCount;
        set => world.SubstepCount = Math.Max(1, value);
    }

    /// <summary>Solver and relaxation iterations per substep (Jitter2's defaults: 6 and 4).</summary>
    public (int Solver, int Relaxation) SolverIterations
    {
        get => world.SolverIterations;
        set => world.SolverIterations = value;
    }

    /// <summary>True: Jitter2's deterministic solver on the calling thread alone, so a run repeats frame
    /// for frame, and runtimes on several threads (test runners) never share Jitter2's worker pool, which
    /// is one per process. False: the regular solver on the worker threads, several times faster on big
    /// scenes but not repeatable; a step with fewer than <see cref="ParallelStepBodies"/> free bodies
    /// awake runs the regular solver on the calling thread. Set from <see cref="RuntimeOptions.DeterministicPhysics"/>.</summary>
    public bool Deterministic
    {
        get => deterministic;
        set
        {
            deterministic = value;
            if (built is not null)
            {
                SetSolver(built, value);
            }
        }
    }

    private static void SetSolver(World world, bool deterministic)
    {
        world.SolveMode = deterministic ? SolveMode.Deterministic : SolveMode.Regular;
        // Left to itself Jitter2 pauses its workers at the end of every step, and the write-back's
        // batches then wake them again: each wake-up of fourteen sleeping threads costs more than
        // the batches save. Kept awake through the frame's steps and the write-back, they are
        // paused once, by EndFrameSteps.
        world.ThreadModel = deterministic ? World.ThreadModelType.Regular : World.ThreadModelType.Persistent;
    }

    /// <summary>Lets bodies at rest fall asleep (and cost nothing) until something touches them.</summary>
    public bool AllowSleep
    {
        get => world.AllowDeactivation;
        set => world.AllowDeactivation = value;
    }

    /// <summary>Bodies in the world, static ones included (after the last step or query); the spare
    /// bodies kept for reuse do not count.</summary>
    public int BodyCount => world.RigidBodies.Count - 1 - spareBodies.Count; // Jitter2's fixed "null body" is always there

    /// <summary>The Jitter2 world, for the benchmark and tests.</summary>
    internal World World => world;

    /// <summary>One fixed step of <paramref name="dt"/> seconds.</summary>
    internal void Step(float dt)
    {
        if (dt <= 0f)
        {
            return;
        }

        long start = Stopwatch.GetTimestamp();
        Flush();
        PushNodes(dt);
        long solveStart = Stopwatch.GetTimestamp();
        stepThreaded = !Deterministic && awakeFree >= ParallelStepBodies;
        world.Step(dt, multiThread: stepThreaded);
        long solveEnd = Stopwatch.GetTimestamp();
        stepClock += dt;
        SolveTicks += solveEnd - solveStart;
        UpdateRiders(dt);
        long pullStart = Stopwatch.GetTimestamp();
        PullNodes();
        long end = Stopwatch.GetTimestamp();
        OwnTicks += solveStart - start + (end - solveEnd);
        PushTicks += solveStart - start;
        RiderTicks += pullStart - solveEnd;
    }

    /// <summary>Stopwatch ticks the physics spent outside Jitter2's own step (bodies built, kinematic
    /// nodes sampled, nodes pushed and pulled): the engine's share, which the benchmark reports.</summary>
    internal long OwnTicks { get; private set; }

    /// <summary>The part of <see cref="OwnTicks"/> before Jitter2's step: bodies built, nodes and
    /// carried bodies pushed to their bodies (the kinematic sampling before a frame's steps is not in it).</summary>
    internal long PushTicks { get; private set; }

    /// <summary>The part of <see cref="OwnTicks"/> right after Jitter2's step: carried bodies let go
    /// and mounted (the rest, after it, is the nodes' write-back).</summary>
    internal long RiderTicks { get; private set; }

    /// <summary>Stopwatch ticks spent in Jitter2's own step.</summary>
    internal long SolveTicks { get; private set; }

    public void Dispose() => built?.Dispose();

    /// <summary>Keeps triggers out of contact solving. Only installed while a trigger exists, so other
    /// worlds pay nothing. Reads shape data only, so it is safe on worker threads.</summary>
    private sealed class TriggerFilter : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
            !(proxyA is IColliderShape a && a.Collider.ShapeIsTrigger) && !(proxyB is IColliderShape b && b.Collider.ShapeIsTrigger);
    }
}
