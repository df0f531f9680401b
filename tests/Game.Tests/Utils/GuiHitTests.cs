/*
 * Checks the pointer hit tests of CHelper against square boxes on a canvas. The constructor
 * attaches a 540 × 960 runtime to SC, through which the static helpers find the event system, and
 * each test adds its own boxes.
 */
using Tarvo.Engine;

namespace Tarvo.Game.Tests.Utils;

public sealed class GuiHitTests : IDisposable
{
    /// <summary>
    /// The centre of the 540 × 960 screen, where the boxes are anchored, so boxes of different
    /// sizes overlap here.
    /// </summary>
    private static readonly Vec2 Middle = new(270f, 480f);
    private static readonly Vec2 Corner = new(10f, 10f);
    private readonly Runtime runtime = new(new RuntimeOptions { ScreenWidth = 540, ScreenHeight = 960 });
    private readonly SceneNode canvas;

    public GuiHitTests()
    {
        SC.Attach(runtime);
        GameLayers.Define();
        canvas = new SceneNode(runtime, "Canvas") { Layer = Layers.UI };
        canvas.AddScript<Canvas>();
        canvas.AddScript<CanvasScaler>();
    }

    public void Dispose()
    {
        runtime.Dispose();
    }

    /// <summary>
    /// Boxes share one centre, and a later one is drawn in front of an earlier one.
    /// </summary>
    private SceneNode Box(string name, float size, int layer)
    {
        var node = new SceneNode(name, canvas) { Layer = layer };
        node.AddScript<RectTransform>().SetAnchored(new Vec2(0.5f, 0.5f), new Vec2(size, size), Vec2.Zero);
        node.AddScript<Image>();
        return node;
    }

    [Fact]
    public void PointOverGui_MaskZero_CountsOnlyTheUiLayer()
    {
        Box("Stick", 2000f, GameLayers.CBItem);

        Assert.False(CHelper.PointOverGui(Middle, 0));
        Assert.True(CHelper.PointOverGui(Middle, Layers.GetMask("CBItem")));

        Box("Button", 100f, Layers.UI);
        Assert.True(CHelper.PointOverGui(Middle, 0));
        Assert.False(CHelper.PointOverGui(Corner, 0));
    }

    [Fact]
    public void RaycastGui_SharedList_KeepsMaskedHitsFrontMostFirst()
    {
        Box("Back", 400f, Layers.UI);
        Box("Mid", 300f, Layers.Default);
        Box("Front", 200f, Layers.UI);

        var hits = CHelper.RaycastGui(Middle, CHelper.GuiLayers);
        Assert.Equal(["Front", "Back"], hits.Select(h => h.Node.Name));
        // The helper refills one shared list, so this second call empties the hits checked above.
        // A caller that needs them longer must copy them first.
        Assert.Same(hits, CHelper.RaycastGui(Corner, CHelper.GuiLayers));
        Assert.Empty(hits);
    }

    [Fact]
    public void RaycastItem_MatchesExactNameOnAnyLayer()
    {
        Box("Mid", 300f, Layers.Default);

        Assert.True(CHelper.RaycastItem(Middle, "Mid"));
        Assert.True(CHelper.PointOnItem(Middle, "Mid"));
        Assert.False(CHelper.RaycastItem(Middle, "Mi"));
        Assert.False(CHelper.RaycastItem(Corner, "Mid"));
    }

    [Fact]
    public void HitTests_GameMovedToAnotherRuntime_FollowItsEventSystem()
    {
        Box("Button", 100f, Layers.UI);
        Assert.True(CHelper.PointOverGui(Middle));

        // Has no GUI, so the same point hits nothing while it is attached. The first runtime is
        // attached again before this one is disposed.
        using var other = new Runtime();
        SC.Attach(other);
        Assert.False(CHelper.PointOverGui(Middle));
        SC.Attach(runtime);
        Assert.True(CHelper.PointOverGui(Middle));
    }
}
