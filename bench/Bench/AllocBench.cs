using Tarvo.Engine;

namespace Tarvo.Bench;

/// <summary>
/// Managed bytes a steady-state headless frame allocates on the main thread: the cube scene with the
/// game's per-frame physics use added (each platform counts the "CBItem" colliders within its radius
/// and casts an upward ray on "Number"; four dice with face colliders are carried along an arc by code
/// each physics step, spinning, as flying dice are), against bare Jitter2 stepping the cubes. Goal:
/// nothing beyond bare Jitter2.
/// </summary>
internal static class AllocBench
{
    private const int Frames = 600;

    public static void Run()
    {
        const int n = 1000;
        long bare;
        using (var world = new CubeScene.Bare(n, deterministic: true))
        {
            bare = PerFrame(world.Frame);
        }

        var (runtime, runner) = CubeScene.BuildEngine(n, deterministic: true);
        using (runtime)
        {
            foreach (var root in runtime.Roots)
            {
                if (root.Name == "Platform")
                {
                    root.AddScript<Counter>();
                }
            }

            for (int i = 0; i < 4; i++)
            {
                AddFlyingDie(runtime, i);
            }

            long ours = PerFrame(() => runner.Step());
            int counted = 0;
            foreach (var root in runtime.Roots)
            {
                counted += root.GetScript<Counter>()?.Count ?? 0;
            }

            Console.WriteLine($"{"cubes",6} {"counted",8} {"bare B/frame",13} {"ours B/frame",13} {"beyond bare",12}");
            Console.WriteLine($"{n,6} {counted,8} {bare,13} {ours,13} {ours - bare,12}");
        }

        Console.WriteLine($"scripts (animators with events, emitters, looping players, repeating calls, routines, scene events): {Systems()} B/frame");
        var (recording, replaying) = Recording();
        Console.WriteLine($"recording a frame with a pointer move and a key: {recording} B/frame; replaying it: {replaying} B/frame");
    }

    /// <summary>A recorder writing every frame's time step with a pointer move and a key event, then a
    /// player feeding the same frames back; the once-a-second state hash is left trivial, as it is
    /// the game's and not per frame.</summary>
    private static (long Recording, long Replaying) Recording()
    {
        string path = Path.Combine(Path.GetTempPath(), "tarvo-alloc-" + Guid.NewGuid().ToString("N") + ".rec");
        try
        {
            long recording;
            using (var runtime = new Runtime())
            {
                var runner = new HeadlessRunner(runtime);
                using var recorder = FrameRecorder.Open(path, new RecordingHeader { Identity = new("bench", "0") }, static _ => 0).Value!;
                recorder.Attach(runtime);
                int n = 0;
                recording = PerFrame(() =>
                {
                    n++;
                    runtime.Input.QueuePointer(new PointerEvent(PointerPhase.Move, new Vec2(n % 500, 300)));
                    runtime.Input.QueueKey(Key.Space, (n & 1) == 0);
                    runner.Step();
                });
                recorder.Finish(runtime);
            }

            using var again = new Runtime();
            var replay = new HeadlessRunner(again);
            new ReplayPlayer(Tarvo.Engine.Recording.Load(path), static _ => 0).Attach(again);
            return (recording, PerFrame(() => replay.Step()));
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>The per-frame engine systems other than physics, 20 of each, in steady state.</summary>
    private static long Systems()
    {
        using var runtime = new Runtime();
        var runner = new HeadlessRunner(runtime);
        var clip = new byte[16000];
        clip[0] = 0xFF;
        clip[1] = 0xFB;
        clip[2] = 0x90;
        var sound = AudioClip.FromMp3(clip, "loop");
        for (int i = 0; i < 20; i++)
        {
            var node = new SceneNode(runtime, "Actor" + i);
            var arm = new SceneNode(runtime, "Arm", node);
            var idle = new AnimationClip { Name = "idle", Length = 0.5f, Loop = true };
            idle.Curves.Add(new AnimationCurve { Path = "Arm", Property = AnimatedProperty.LocalPosition }
                .AddKey(0f, Vec3.Zero).AddKey(0.5f, Vec3.UnitY));
            idle.AddEvent("Beat", 0.25f);
            node.AttachScript(new Animator { Controller = new AnimatorController { DefaultState = "Idle" }.AddState("Idle", idle) });
            node.AddScript<Busy>();
            arm.AddScript<ParticleEmitter>().EmissionRate = 30f;
            var player = arm.AddScript<AudioPlayer>();
            player.Clip = sound;
            player.Loop = true;
            player.Play();
        }

        long bytes = PerFrame(() => runner.Step());
        var busy = runtime.Roots[0].GetScript<Busy>()!;
        var emitter = runtime.Roots[0].GetChild(0).GetScript<ParticleEmitter>()!;
        if (busy.Beats == 0 || busy.Pulses == 0 || busy.Calls == 0 || emitter.ParticleCount == 0)
        {
            throw new InvalidOperationException("the scripts scene did not run its systems");
        }

        return bytes;
    }

    /// <summary>A script with a repeating call, a routine waiting on game time, an animation event,
    /// and a scene event with stored calls (one with a constant argument) and a code listener, invoked every frame.</summary>
    private sealed class Busy : SceneScript
    {
        public int Beats;
        public int Pulses;
        public int Calls;
        public SceneEvent Ticked = new();

        protected internal override void Start()
        {
            InvokeRepeating(nameof(Beat), 0.1f, 0.1f);
            StartRoutine(Pulse());
            Ticked.AddStoredCall(this, nameof(Count));
            Ticked.AddStoredCall(this, nameof(Add), 2);
            Ticked.AddListener(Count);
        }

        protected internal override void Update() => Ticked.Invoke();

        private void Beat() => Beats++;

        private void Count() => Calls++;

        private void Add(int n) => Calls += n;

        private System.Collections.IEnumerator Pulse()
        {
            var wait = new WaitForSeconds(0.2f);
            while (true)
            {
                yield return wait;
                Pulses++;
                yield return null;
            }
        }
    }

    private static long PerFrame(Action frame)
    {
        for (int i = 0; i < 240; i++)
        {
            frame();
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Frames; i++)
        {
            frame();
        }

        return (GC.GetAllocatedBytesForCurrentThread() - before) / Frames;
    }

    private static void AddFlyingDie(Runtime runtime, int index)
    {
        var die = new SceneNode(runtime, "Die") { Layer = GameLayers.Dice };
        die.AddScript<Rigidbody>().UseGravity = false;
        die.AddScript<BoxCollider>();
        for (int face = 1; face <= 6; face++)
        {
            var node = new SceneNode(runtime, "Face" + face, die) { Layer = GameLayers.Number };
            node.LocalPosition = (face switch { 1 => Vec3.UnitY, 6 => -Vec3.UnitY, 2 => Vec3.UnitX, 5 => -Vec3.UnitX, 3 => Vec3.UnitZ, _ => -Vec3.UnitZ }) * 0.45f;
            var box = node.AddScript<BoxCollider>();
            box.Size = new Vec3(0.9f, 0.05f, 0.9f);
            box.IsTrigger = true;
        }

        die.AddScript<Fly>().Phase = index * 1.5f;
    }

    /// <summary>Carries a die along a closed arc high above the pans each physics step, turning it each
    /// frame, like the flight and spin scripts.</summary>
    private sealed class Fly : SceneScript
    {
        public float Phase;
        private float time;

        protected internal override void FixedUpdate()
        {
            time += Clock.FixedDeltaTime;
            float t = time + Phase;
            Node.Position = new Vec3(8f * MathF.Cos(t), 12f + MathF.Sin(2f * t), 8f * MathF.Sin(t));
        }

        protected internal override void Update() => Node.Rotation = Quaternion.Concatenate(Node.Rotation, EulerMath.FromEuler(new Vec3(3f, 3f, 3f)));
    }

    /// <summary>What a battle platform asks of physics every frame.</summary>
    private sealed class Counter : SceneScript
    {
        private readonly List<Collider> found = [];
        public int Count;

        protected internal override void Update()
        {
            Count = Runtime.Physics.OverlapSphere(Node.Position, 6f, 1 << GameLayers.CBItem, found);
            Runtime.Physics.Raycast(Node.Position + new Vec3(0f, 0.6f, 0f), Vec3.UnitY, 30f, 1 << GameLayers.Number, out _);
        }
    }
}
