using System.Diagnostics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Tarvo.Engine;
using Tarvo.Packer;

namespace Tarvo.Bench;

/// <summary>
/// The battle's own physics against bare Jitter2 stepping a copy of the same world. Self-played
/// battles run headless in the packaged game; when the cubes in the world first reach one of the
/// chosen counts, the battle is timed in blocks of <see cref="BlockSteps"/> fixed steps (every
/// FixedUpdate and the physics step: riders, the pair filter, the kinematic pans' tracks, the nodes'
/// poses), and before or after each block (the order alternating) the battle's Jitter2 world as it is
/// then is copied into a fresh bare world: every body's pose, velocities, motion type, mass and
/// inertia, material, damping, gravity, sleeping state and shapes, the kinematic bodies (pans, carried
/// cubes) moving on at the velocities they have, triggers kept out of contact as the engine keeps
/// them. The copy is stepped a few untimed steps (its contacts found and warmed), then
/// <see cref="BlockSteps"/> timed steps, reading back the poses of the awake bodies as a game would.
/// Both sides use the battle's solver settings; the ratio is ours over bare, per block, median and
/// spread.
/// </summary>
internal static class BattlePhysicsBench
{
    /// <summary>Fixed steps per timed block on each side: half a second of battle, so the cubes
    /// hardly change within a measurement.</summary>
    private const int BlockSteps = 30;

    /// <summary>Blocks per measurement on each side.</summary>
    private const int Blocks = 11;

    /// <summary>Untimed steps of a new copy before its block: its contacts are found and warm-started.</summary>
    private const int CopyWarmSteps = 5;

    private static readonly int[] Counts = [50, 100, 150, 200, 250, 300, 350, 400];

    /// <summary>Seeds whose self-played battles pile many cubes (or those given), each played until
    /// every count was measured or its battles are done.</summary>
    public static int Run(string[] args)
    {
        // "fast": the battle steps its physics on Jitter2's worker threads as in its window (its
        // battles then differ from run to run), and so do the copies.
        bool fast = args is ["fast", ..];
        var seeds = fast ? args[1..] : args;
        int[] list = seeds.Length == 0 ? [20, 3, 13, 12, 22] : Array.ConvertAll(seeds, int.Parse);
        string root = Path.Combine(Path.GetTempPath(), "tarvo-battlephysics-" + Guid.NewGuid().ToString("N")[..8]);
        string streaming = Path.Combine(root, "StreamingAssets");
        AssetPacker.Pack(BootBench.FindSources(), streaming);
        Console.WriteLine($"{(fast ? "fast physics (worker threads)" : "repeatable physics (one thread)")}, 1/60 s fixed steps, {Blocks} blocks of {BlockSteps} steps on each side, order alternating; bare: a fresh copy per block, {CopyWarmSteps} untimed steps first; median (lowest..highest); shares of ours' fixed steps: Jitter2's step, the engine's physics, the FixedUpdates; the engine's physics per step in microseconds: pushing nodes and carried bodies, riders, the rest (the poses' write-back, the kinematic sampling); ours' whole frame per step, ms; the battle's own Jitter2 world stepped bare against a fresh copy (median of 5, after the blocks); load average at each line");
        Console.WriteLine($"{"seed",4} {"cubes",9} {"awake",6} {"carried",7} {"asleep",6} {"bare ms",22} {"ours ms",22} {"ratio",20} {"jitter2",8} {"engine",7} {"scripts",7} {"push",6} {"riders",6} {"rest",6} {"frame",7} {"world",7}  load");
        try
        {
            var measured = new HashSet<int>();
            foreach (int seed in list)
            {
                Play(streaming, Path.Combine(root, "data" + seed), seed, fast, measured);
                if (measured.Count == Counts.Length)
                {
                    break;
                }
            }
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }

        return 0;
    }

    private static void Play(string streaming, string dataDir, int seed, bool fast, HashSet<int> measured)
    {
        using var runtime = new Runtime(new RuntimeOptions { StreamingAssetsDir = streaming, DataDir = dataDir, Headless = true, Seed = seed, DeterministicPhysics = !fast });
        var runner = new HeadlessRunner(runtime);
        TarvoGame.Boot(runtime);
        BattleScene.Load(runtime);
        var player = AutoPlayer.Install(runtime, 8, TextWriter.Null);
        int frames = 0;
        while (!player.Finished && measured.Count < Counts.Length && ++frames < 60 * 60 * 60)
        {
            runner.Step();
            if (GameComponent.Instance is not { mGameOver: false })
            {
                continue;
            }

            int cubes = CountCubes(runtime.Physics);
            foreach (int count in Counts)
            {
                if (cubes >= count && cubes < count * 1.15 && !measured.Contains(count))
                {
                    if (Measure(runtime, runner, seed, cubes))
                    {
                        measured.Add(count);
                    }

                    break;
                }
            }
        }
    }

    private static bool first = true;

    // Stopwatch ticks of the battle's whole frames in the timed blocks, for the share of the frame
    // the physics is.
    private static long frameTicks;

    /// <summary>Times both sides at the battle's present state; false when the battle ended before
    /// every block was timed.</summary>
    private static bool Measure(Runtime runtime, HeadlessRunner runner, int seed, int cubesAtStart)
    {
        var physics = runtime.Physics;
        if (first)
        {
            // The bare side's code compiled and tiered before its first timed block.
            first = false;
            var warm = Stopwatch.StartNew();
            while (warm.Elapsed.TotalSeconds < 2)
            {
                using var copy = new BareCopy(physics.World);
                copy.Step(BlockSteps);
            }
        }

        var bareMs = new double[Blocks];
        var oursMs = new double[Blocks];
        var ratios = new double[Blocks];
        long frame0 = frameTicks;
        long push0 = physics.PushTicks, riders0 = physics.RiderTicks;
        long solve0 = physics.SolveTicks, own0 = physics.OwnTicks, fixed0 = runtime.FixedTicks, steps0 = runtime.FixedSteps;
        var (awake, carried, asleep) = Census(physics);
        int cubesAtEnd = cubesAtStart, done = 0;
        for (int i = 0; i < Blocks; i++)
        {
            double b = 0, o = 0;
            if (i % 2 == 0)
            {
                b = TimeBare(physics.World);
                o = TimeOurs(runtime, runner);
            }
            else
            {
                o = TimeOurs(runtime, runner);
                b = TimeBare(physics.World);
            }

            if (GameComponent.Instance is not { mGameOver: false })
            {
                // The battle ended within the block: what it timed is no longer the same world.
                break;
            }

            bareMs[i] = b;
            oursMs[i] = o;
            ratios[i] = o / b;
            done++;
        }

        if (done < 3)
        {
            return false;
        }

        // The battle's own Jitter2 world stepped as the copies are, without the engine: what the
        // world's history (its tree, the order of its bodies in memory) costs beside a fresh copy.
        // It moves the bodies without their nodes, so it comes after the blocks and a few steps of
        // the battle follow before the next measurement.
        var history = new double[5];
        for (int i = 0; i < history.Length; i++)
        {
            double copy = i % 2 == 0 ? TimeBare(physics.World) : 0;
            long start = Stopwatch.GetTimestamp();
            StepBare(physics.World, BlockSteps);
            double alone = Stopwatch.GetElapsedTime(start).TotalMilliseconds / BlockSteps;
            copy = i % 2 == 0 ? copy : TimeBare(physics.World);
            history[i] = alone / copy;
        }

        runner.Step(30);
        bareMs = bareMs[..done];
        oursMs = oursMs[..done];
        ratios = ratios[..done];

        cubesAtEnd = CountCubes(physics);
        long steps = runtime.FixedSteps - steps0;
        double all = runtime.FixedTicks - fixed0;
        double solveShare = (physics.SolveTicks - solve0) / all, ownShare = (physics.OwnTicks - own0) / all;
        double push = Micro(physics.PushTicks - push0, steps), riders = Micro(physics.RiderTicks - riders0, steps), own = Micro(physics.OwnTicks - own0, steps);
        Console.WriteLine($"{seed,4} {cubesAtStart + "-" + cubesAtEnd,9} {awake,6} {carried,7} {asleep,6} {Spread.Of(bareMs).Format("F3"),22} {Spread.Of(oursMs).Format("F3"),22} {Spread.Of(ratios).Format("F3"),20} {solveShare,8:P0} {ownShare,7:P0} {1 - solveShare - ownShare,7:P0} {push,6:F1} {riders,6:F1} {own - push - riders,6:F1} {Stopwatch.GetElapsedTime(0, frameTicks - frame0).TotalMilliseconds / steps,7:F3} {Spread.Of(history).Median,7:F3}  {BattleRenderBench.Load()}{(done < Blocks ? $"  (battle ended after {done} blocks)" : "")}");
        return done == Blocks;
    }

    private static double Micro(long ticks, long steps) => Stopwatch.GetElapsedTime(0, ticks).TotalMicroseconds / steps;

    /// <summary>Milliseconds per fixed step of the battle over one block.</summary>
    private static double TimeOurs(Runtime runtime, HeadlessRunner runner)
    {
        long ticks = runtime.FixedTicks, steps = runtime.FixedSteps;
        long start = Stopwatch.GetTimestamp();
        while (runtime.FixedSteps - steps < BlockSteps)
        {
            runner.Step();
        }

        frameTicks += Stopwatch.GetTimestamp() - start;

        return Stopwatch.GetElapsedTime(0, runtime.FixedTicks - ticks).TotalMilliseconds / (runtime.FixedSteps - steps);
    }

    /// <summary>Milliseconds per step of a fresh bare copy of the battle's world, after its warm steps.</summary>
    private static double TimeBare(World source)
    {
        using var copy = new BareCopy(source);
        copy.Step(CopyWarmSteps);
        long start = Stopwatch.GetTimestamp();
        copy.Step(BlockSteps);
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds / BlockSteps;
    }

    /// <summary>Steps of 1/60 s of a Jitter2 world alone, as <see cref="BareCopy.Step"/> steps its copy
    /// (the poses' read left out).</summary>
    private static void StepBare(World world, int steps)
    {
        for (int s = 0; s < steps; s++)
        {
            world.Step(1f / 60f, world.SolveMode != SolveMode.Deterministic);
            if (world.SolveMode != SolveMode.Deterministic)
            {
                Jitter2.Parallelization.ThreadPool.Instance.PauseWorkers();
            }
        }
    }

    private static int CountCubes(PhysicsWorld physics)
    {
        int cubes = 0;
        foreach (var rb in physics.LiveBodies)
        {
            cubes += rb.Node.Layer == GameLayers.CBItem ? 1 : 0;
        }

        return cubes;
    }

    /// <summary>The bodies with a rigid body script: free and awake, carried, asleep.</summary>
    private static (int Awake, int Carried, int Asleep) Census(PhysicsWorld physics)
    {
        int awake = 0, carried = 0, asleep = 0;
        foreach (var rb in physics.LiveBodies)
        {
            if (rb.IsKinematic)
            {
                continue;
            }

            if (rb.IsSleeping)
            {
                asleep++;
            }
            else if (rb.RidesOn is not null)
            {
                carried++;
            }
            else
            {
                awake++;
            }
        }

        return (awake, carried, asleep);
    }

    /// <summary>A bare Jitter2 world holding a copy of another's bodies, as a game on Jitter2 alone
    /// would have built them.</summary>
    private sealed class BareCopy : IDisposable
    {
        private readonly World world;
        private readonly bool multiThread;
        private readonly List<RigidBody> bodies = [];
        private JVector[] positions = [];
        private JQuaternion[] orientations = [];

        public BareCopy(World source)
        {
            world = new World
            {
                Gravity = source.Gravity,
                SubstepCount = source.SubstepCount,
                SolverIterations = source.SolverIterations,
                SolveMode = source.SolveMode,
                AllowDeactivation = source.AllowDeactivation,
                ThreadModel = source.ThreadModel,
            };
            multiThread = source.SolveMode != SolveMode.Deterministic;
            var triggers = new HashSet<IDynamicTreeProxy>();
            foreach (var from in source.RigidBodies)
            {
                if (ReferenceEquals(from, source.NullBody))
                {
                    continue;
                }

                var to = world.CreateRigidBody();
                foreach (var shape in from.Shapes)
                {
                    var copy = CopyShape(shape);
                    to.AddShape(copy, MassInertiaUpdateMode.Preserve);
                    if (shape is IColliderShape { Collider.ShapeIsTrigger: true })
                    {
                        triggers.Add(copy);
                    }
                }

                to.Position = from.Position;
                to.Orientation = from.Orientation;
                to.SetMassInertia(from.InverseInertia, from.Mass, setAsInverse: true);
                to.MotionType = from.MotionType;
                to.AffectedByGravity = from.AffectedByGravity;
                to.Damping = from.Damping;
                to.Friction = from.Friction;
                to.Restitution = from.Restitution;
                if (from.MotionType != MotionType.Static)
                {
                    to.Velocity = from.Velocity;
                    to.AngularVelocity = from.AngularVelocity;
                }

                if (!from.IsActive)
                {
                    to.SetActivationState(false);
                }

                bodies.Add(to);
            }

            if (triggers.Count > 0)
            {
                world.BroadPhaseFilter = new Triggers(triggers);
            }

            positions = new JVector[bodies.Count];
            orientations = new JQuaternion[bodies.Count];
        }

        /// <summary>Steps of 1/60 s, each followed by reading the poses of the awake bodies that move
        /// (the kinematic ones too: carried cubes move with their pans and are drawn where they are).</summary>
        public void Step(int steps)
        {
            for (int s = 0; s < steps; s++)
            {
                world.Step(1f / 60f, multiThread);
                if (multiThread)
                {
                    // As a game stepping once a frame: its workers are not left spinning through
                    // the rest of the frame (the engine pauses them after a frame's steps).
                    Jitter2.Parallelization.ThreadPool.Instance.PauseWorkers();
                }

                for (int i = 0; i < bodies.Count; i++)
                {
                    var body = bodies[i];
                    if (body.IsActive && body.MotionType != MotionType.Static)
                    {
                        positions[i] = body.Position;
                        orientations[i] = body.Orientation;
                    }
                }
            }
        }

        public void Dispose() => world.Dispose();

        private static RigidBodyShape CopyShape(RigidBodyShape shape) => shape switch
        {
            TransformedShape t => new TransformedShape(CopyShape(t.OriginalShape), t.Translation, t.Transformation),
            BoxShape b => new BoxShape(b.Size),
            SphereShape s => new SphereShape(s.Radius),
            CylinderShape c => new CylinderShape(c.Height, c.Radius),
            _ => throw new NotSupportedException($"no copy for a {shape.GetType().Name}"),
        };

        /// <summary>Trigger shapes take no part in contacts, as the engine's own filter has it.</summary>
        private sealed class Triggers(HashSet<IDynamicTreeProxy> shapes) : IBroadPhaseFilter
        {
            public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) => !shapes.Contains(proxyA) && !shapes.Contains(proxyB);
        }
    }
}
