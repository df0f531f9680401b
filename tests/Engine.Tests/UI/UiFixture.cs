namespace Tarvo.Engine.Tests.UI;

/// <summary>A runtime with a 540 × 960 screen and a root canvas scaled from the 1080 × 1920
/// portrait reference (0.5 screen pixels per canvas unit), plus helpers to hang rectangles on it.</summary>
public abstract class UiFixture : IDisposable
{
    protected UiFixture()
    {
        Runtime = new Runtime(new RuntimeOptions { ScreenWidth = 540, ScreenHeight = 960 });
        Run = new HeadlessRunner(Runtime);
        CanvasNode = new SceneNode(Runtime, "Canvas") { Layer = Layers.UI };
        Canvas = CanvasNode.AddScript<Canvas>();
        Scaler = CanvasNode.AddScript<CanvasScaler>();
    }

    protected Runtime Runtime { get; }

    protected HeadlessRunner Run { get; }

    protected SceneNode CanvasNode { get; }

    protected Canvas Canvas { get; }

    protected CanvasScaler Scaler { get; }

    /// <summary>A node with a rectangle anchored at one point (canvas units).</summary>
    protected static RectTransform Rect(SceneNode parent, string name, Vec2 anchor, Vec2 size, Vec2 pos, Vec2? pivot = null, int layer = Layers.UI)
    {
        var node = new SceneNode(name, parent) { Layer = layer };
        var rt = node.AddScript<RectTransform>();
        rt.Pivot = pivot ?? new Vec2(0.5f, 0.5f);
        rt.SetAnchored(anchor, size, pos);
        return rt;
    }

    /// <summary>A centred image of the given size and place that catches the pointer.</summary>
    protected static Image Box(SceneNode parent, string name, Vec2 size, Vec2 pos, int layer = Layers.UI)
    {
        var rt = Rect(parent, name, new Vec2(0.5f, 0.5f), size, pos, layer: layer);
        return rt.Node.AddScript<Image>();
    }

    public void Dispose()
    {
        Runtime.Dispose();
        GC.SuppressFinalize(this);
    }
}
