using System.Diagnostics;
using Tarvo.Engine;

namespace Tarvo.Bench;

/// <summary>
/// The UI layer's share of a frame: a screen of 60 buttons with labels on the portrait canvas, a
/// press, a drag move and a release dispatched through the event system, then the draw list built.
/// Reports the time per frame and the managed bytes allocated per frame in steady state (goal: 0).
/// </summary>
internal static class UiBench
{
    private sealed class Pad : SceneScript, IPointerDownHandler, IDragHandler, IPointerUpHandler
    {
        public Vec2 Moved;

        public void OnPointerDown(PointerEventData eventData) => Moved = Vec2.Zero;

        public void OnDrag(PointerEventData eventData) => Moved += eventData.Delta;

        public void OnPointerUp(PointerEventData eventData)
        {
        }
    }

    public static void Run()
    {
        const int Warmup = 200;
        const int Frames = 2000;
        using var runtime = new Runtime(new RuntimeOptions { ScreenWidth = 540, ScreenHeight = 960 });
        var run = new HeadlessRunner(runtime);
        var canvasNode = new SceneNode(runtime, "Canvas") { Layer = Layers.UI };
        canvasNode.AddScript<Canvas>();
        canvasNode.AddScript<CanvasScaler>();
        var stick = new SceneNode("stick", canvasNode).AddScript<RectTransform>();
        stick.SetStretch();
        stick.Node.AddScript<Pad>();
        for (int i = 0; i < 60; i++)
        {
            var node = new SceneNode("btn" + i, canvasNode) { Layer = Layers.UI };
            node.AddScript<RectTransform>().SetAnchored(new Vec2(0.5f, 0.5f), new Vec2(160f, 80f), new Vec2(((i % 6) * 170f) - 425f, ((i / 6) * 90f) - 400f));
            node.AddScript<Image>();
            node.AddScript<Button>().OnClick.AddListener(static () => { });
            var label = new SceneNode("label", node).AddScript<Text>();
            label.Content = "Button " + i;
        }

        var list = new UiRenderList();
        var at = new Vec2(270f, 880f);
        void Frame()
        {
            run.PointerDown(at);
            run.PointerMove(at + new Vec2(4f, 2f));
            run.PointerUp(at + new Vec2(4f, 2f));
            run.Step();
            list.Build(runtime);
        }

        for (int i = 0; i < Warmup; i++)
        {
            Frame();
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < Frames; i++)
        {
            Frame();
        }

        double perFrame = Stopwatch.GetElapsedTime(t0).TotalMicroseconds / Frames;
        allocated = (GC.GetAllocatedBytesForCurrentThread() - allocated) / Frames;
        Console.WriteLine($"ui: {list.Count} draw items, press + drag + release + draw list: {perFrame:F1} us per frame, {allocated} B allocated per frame");
    }
}
