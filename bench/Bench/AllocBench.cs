using Tarvo.Engine;

namespace Tarvo.Bench;

/// <summary>
/// Managed bytes a steady-state headless frame allocates on the main thread: the cube scene with the
/// game's per-frame queries added (each platform counts the "CBItem" colliders within its radius, and
/// one upward ray on "Number" per frame), against bare Jitter2 stepping the same bodies. Goal: nothing
/// beyond bare Jitter2.
/// </summary>
internal static class AllocBench
{
    private const int Frames = 600;

    public static void Run()
    {
        const int n = 1000;
        long bare;
        using (var world = new CubeScene.Bare(n, multiThreaded: false))
        {
            bare = PerFrame(world.Frame);
        }

        var (runtime, runner) = CubeScene.BuildEngine(n, multiThreaded: false);
        using (runtime)
        {
            foreach (var root in runtime.Roots)
            {
                if (root.Name == "Platform")
                {
                    root.AddScript<Counter>();
                }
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

    /// <summary>What a battle platform asks of physics every frame.</summary>
    private sealed class Counter : SceneScript
    {
        private readonly List<Collider> found = [];
        public int Count;

        protected internal override void Update()
        {
            Count = Runtime.Physics.OverlapSphere(Node.Position, 6f, 1 << Layers.CBItem, found);
            Runtime.Physics.Raycast(Node.Position + new Vec3(0f, 0.6f, 0f), Vec3.UnitY, 30f, 1 << Layers.Number, out _);
        }
    }
}
