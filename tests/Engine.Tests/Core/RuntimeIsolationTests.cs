using System.Collections.Concurrent;

namespace Tarvo.Engine.Tests.Core;

/// <summary>
/// Two runtimes in one process, each with its own scene and stepped in turn, as a test host or a
/// tool may hold them: the main camera, the UI events, the clock, delayed calls, physics and node
/// lookups of one never see the other.
/// </summary>
public sealed class RuntimeIsolationTests : IDisposable
{
    private static readonly Vec2 Middle = new(270f, 480f);

    private readonly World a = new("A");
    private readonly World b = new("B");

    public void Dispose()
    {
        a.Dispose();
        b.Dispose();
    }

    private sealed class Ticker : SceneScript, IPointerClickHandler
    {
        public int Updates;
        public int Clicks;
        public int Pings;
        public double SeenTime;

        public void Ping() => Pings++;

        public void OnPointerClick(PointerEventData eventData) => Clicks++;

        protected internal override void Update()
        {
            Updates++;
            SeenTime = Clock.Time;
        }
    }

    /// <summary>A camera, a full-screen button on a canvas that counts clicks and frames, and a
    /// falling body, all named after the world.</summary>
    private sealed class World : IDisposable
    {
        public World(string name)
        {
            Runtime = new Runtime(new RuntimeOptions { ScreenWidth = 540, ScreenHeight = 960 });
            Run = new HeadlessRunner(Runtime);
            Camera = new SceneNode(Runtime, name + " Camera").AddScript<Camera>();
            var canvas = new SceneNode(Runtime, name + " Canvas") { Layer = Layers.UI };
            canvas.AddScript<Canvas>();
            var button = new SceneNode(name + " Button", canvas) { Layer = Layers.UI };
            button.AddScript<RectTransform>().SetAnchored(new Vec2(0.5f, 0.5f), new Vec2(4000f, 4000f), Vec2.Zero);
            button.AddScript<Image>();
            Ticker = button.AddScript<Ticker>();
            var box = new SceneNode(Runtime, name + " Box") { Position = new Vec3(0f, 10f, 0f) };
            box.AddScript<BoxCollider>();
            Body = box.AddScript<Rigidbody>();
        }

        public Runtime Runtime { get; }

        public HeadlessRunner Run { get; }

        public Camera Camera { get; }

        public Ticker Ticker { get; }

        public Rigidbody Body { get; }

        public void Dispose() => Runtime.Dispose();
    }

    [Fact]
    public void TwoRuntimes_SteppedInTurn_NeverSeeEachOther()
    {
        a.Ticker.Invoke(nameof(Ticker.Ping), 0.5f);
        for (int frame = 0; frame < 60; frame++)
        {
            a.Run.Step();
            if (frame % 2 == 0)
            {
                b.Run.Step();
            }
        }

        a.Run.Click(Middle);

        Assert.Same(a.Camera, a.Runtime.MainCamera);
        Assert.Same(b.Camera, b.Runtime.MainCamera);
        Assert.Equal((61, 30), (a.Ticker.Updates, b.Ticker.Updates));
        Assert.Equal(61 / 60.0, a.Ticker.SeenTime, 3);
        Assert.Equal(30 / 60.0, b.Ticker.SeenTime, 3);
        Assert.Equal((1, 0), (a.Ticker.Pings, b.Ticker.Pings));
        Assert.Equal((1, 0), (a.Ticker.Clicks, b.Ticker.Clicks));
        // Each body fell for its own runtime's time only.
        Assert.True(a.Body.Node.Position.Y < b.Body.Node.Position.Y);
        Assert.Equal(1, a.Runtime.Physics.BodyCount);
        Assert.Null(a.Runtime.Find("B Canvas"));
        Assert.Same(b.Ticker, b.Runtime.FindScript<Ticker>());
    }

    [Fact]
    public void TwoRuntimes_EachEventSystemHitsOnlyItsOwnCanvas()
    {
        var hits = new List<UiHit>();
        b.Runtime.Events.RaycastAll(new PointerEventData(b.Runtime.Events) { Position = Middle }, hits);

        Assert.Equal(["B Button"], hits.ConvertAll(h => h.Node.Name));
        Assert.Same(b.Runtime, new SceneNode("Child", b.Ticker.Node).Runtime);

        a.Runtime.Dispose();
        b.Run.Click(Middle);
        Assert.Equal(1, b.Ticker.Clicks);
    }

    [Fact]
    public void RuntimesOnSeveralThreads_FindScriptOperationsByNameAtOnce()
    {
        // Delayed calls, animation events and stored calls of every runtime find their operations
        // through one cache for the process, written as new names come up.
        var faults = new ConcurrentQueue<Exception>();
        var threads = new Thread[4];
        for (int t = 0; t < threads.Length; t++)
        {
            int from = t * 5000;
            threads[t] = new Thread(() =>
            {
                try
                {
                    for (int i = 0; i < 5000; i++)
                    {
                        Assert.Null(ScriptOperations.Find(typeof(Ticker), "Op" + (from + i)));
                        Assert.NotNull(ScriptOperations.Find(typeof(Ticker), nameof(Ticker.Ping)));
                    }
                }
                catch (Exception e)
                {
                    faults.Enqueue(e);
                }
            });
            threads[t].Start();
        }

        foreach (var thread in threads)
        {
            thread.Join();
        }

        Assert.Empty(faults);
    }
}
