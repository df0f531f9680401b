using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Tarvo.Engine;

namespace Tarvo.Bench;

/// <summary>
/// The battle's physics load: N resting cubes stacked on two kinematic platforms that rise and sink
/// smoothly. Built twice with the same placements: through the engine layer (nodes, scripts, a
/// headless frame) and on a bare Jitter2 world stepped the same way, so the two can be compared.
/// </summary>
internal static class CubeScene
{
    public const float CubeSize = 0.5f;
    public const float PlatformSize = 12f;
    public const float Spacing = 0.75f;
    public const float Amplitude = 0.5f;
    public const float Period = 4f;
    public const float Step = 1f / 60f;
    public const int Substeps = 2;
    public static readonly Vec3[] PlatformCentres = [new(-8f, 0f, 0f), new(8f, 0f, 0f)];

    /// <summary>Cubes in a column of the carried-stacks scene: a die's six cubes, made one on another
    /// where it landed.</summary>
    public const int StackHeight = 6;

    /// <summary>Centres of the cubes, half on each platform, in columns of stacked cubes: spread over
    /// the whole platform a layer at a time, or (<paramref name="stacks"/>) in columns of
    /// <see cref="StackHeight"/>, as a battle's dice leave them.</summary>
    public static List<Vec3> CubePlaces(int count, bool stacks = false)
    {
        var places = new List<Vec3>(count);
        int perSide = (int)(PlatformSize / Spacing) - 1;
        int columns = perSide * perSide;
        for (int i = 0; i < count; i++)
        {
            int platform = i % 2;
            int k = i / 2;
            int column = stacks ? k / StackHeight : k % columns;
            int level = stacks ? k % StackHeight : k / columns;
            float x = ((column % perSide) - ((perSide - 1) / 2f)) * Spacing;
            float z = ((column / perSide) - ((perSide - 1) / 2f)) * Spacing;
            float y = 0.5f + (CubeSize / 2f) + (level * (CubeSize + 0.001f));
            places.Add(PlatformCentres[platform] + new Vec3(x, y, z));
        }

        return places;
    }

    /// <summary>Height offset of the platforms at <paramref name="time"/> seconds: smooth, never an instant reversal.</summary>
    public static float PlatformLift(double time) => Amplitude * MathF.Sin((float)(time * 2.0 * Math.PI / Period));

    /// <summary>Which way platform <paramref name="index"/> lifts: both alike, or (a balance, in the
    /// carried-stacks scene) one up while the other goes down.</summary>
    public static float LiftSign(int index, bool stacks) => stacks && index == 1 ? -1f : 1f;

    /// <summary>Moves its node like the battle's platform script moves its pull node: by code, each frame.</summary>
    public sealed class Lift : SceneScript
    {
        public Vec3 Base;
        public float Sign = 1f;

        protected internal override void Update() => Node.Position = Base + new Vec3(0f, Sign * PlatformLift(Clock.Time), 0f);
    }

    public static (Runtime Runtime, HeadlessRunner Runner) BuildEngine(int count, bool deterministic, bool headless = true, bool stacks = false)
    {
        var runtime = new Runtime(new RuntimeOptions { DeterministicPhysics = deterministic, Headless = headless });
        runtime.Physics.Substeps = Substeps;
        for (int i = 0; i < PlatformCentres.Length; i++)
        {
            var centre = PlatformCentres[i];
            var platform = new SceneNode(runtime, "Platform") { Position = centre, Layer = GameLayers.Platform };
            platform.AddScript<BoxCollider>().Size = new Vec3(PlatformSize, 1f, PlatformSize);
            platform.AddScript<Rigidbody>().IsKinematic = true;
            var lift = platform.AddScript<Lift>();
            lift.Base = centre;
            lift.Sign = LiftSign(i, stacks);
        }

        var pool = new SceneNode(runtime, "Cubes");
        foreach (var place in CubePlaces(count, stacks))
        {
            var cube = new SceneNode(runtime, "Cube", pool) { Position = place, LocalScale = new Vec3(CubeSize), Layer = GameLayers.CBItem };
            cube.AddScript<BoxCollider>();
            cube.AddScript<Rigidbody>();
        }

        return (runtime, new HeadlessRunner(runtime));
    }

    /// <summary>The same bodies on a bare Jitter2 world, configured as the engine configures its own.</summary>
    public sealed class Bare : IDisposable
    {
        private readonly RigidBody[] platforms = new RigidBody[PlatformCentres.Length];
        private readonly bool multiThreaded;
        private readonly bool stacks;
        private double time;

        public Bare(int count, bool deterministic, bool stacks = false)
        {
            multiThreaded = !deterministic;
            this.stacks = stacks;
            World = new World { SolveMode = deterministic ? SolveMode.Deterministic : SolveMode.Regular, Gravity = new JVector(0f, -9.81f, 0f), SubstepCount = Substeps };
            for (int i = 0; i < PlatformCentres.Length; i++)
            {
                var p = World.CreateRigidBody();
                p.Position = PlatformCentres[i];
                p.AddShape(new BoxShape(PlatformSize, 1f, PlatformSize), MassInertiaUpdateMode.Preserve);
                p.MotionType = MotionType.Kinematic;
                p.Friction = 0.6f;
                platforms[i] = p;
            }

            var places = CubePlaces(count, stacks);
            Cubes = new RigidBody[places.Count];
            Positions = new Vec3[places.Count];
            Orientations = new Quaternion[places.Count];
            for (int i = 0; i < places.Count; i++)
            {
                var place = places[i];
                var c = World.CreateRigidBody();
                Cubes[i] = c;
                c.Position = place;
                c.AddShape(new BoxShape(CubeSize), MassInertiaUpdateMode.Preserve);
                c.SetMassInertia(1f);
                c.Friction = 0.6f;
            }
        }

        public World World { get; }

        /// <summary>Seconds stepped so far.</summary>
        public double Time => time;

        /// <summary>The cubes in the order of <see cref="CubePlaces"/> (even ones on the first platform).</summary>
        public RigidBody[] Cubes { get; }

        /// <summary>One frame: the platforms are given the velocity that reaches this frame's height, then one step.</summary>
        public void Frame()
        {
            time += Step;
            float lift = PlatformLift(time);
            for (int i = 0; i < platforms.Length; i++)
            {
                var target = PlatformCentres[i] + new Vec3(0f, LiftSign(i, stacks) * lift, 0f);
                platforms[i].Velocity = (target - (Vec3)platforms[i].Position) / Step;
            }

            World.Step(Step, multiThreaded);
        }

        /// <summary>The cubes' poses after the step, read into <see cref="Positions"/> and
        /// <see cref="Orientations"/>: what any program on bare Jitter2 reads back each frame to draw
        /// or test its bodies, the counterpart of the engine writing them to the nodes.</summary>
        public void ReadPoses()
        {
            var cubes = Cubes;
            for (int i = 0; i < cubes.Length; i++)
            {
                ref var data = ref cubes[i].Data;
                Positions[i] = data.Position;
                Orientations[i] = data.Orientation;
            }
        }

        /// <summary>The cubes' positions as <see cref="ReadPoses"/> last read them.</summary>
        public Vec3[] Positions { get; }

        /// <summary>The cubes' orientations as <see cref="ReadPoses"/> last read them.</summary>
        public Quaternion[] Orientations { get; }

        public void Dispose() => World.Dispose();
    }
}
