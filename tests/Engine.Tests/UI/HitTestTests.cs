/*
 * Checks that drawing and pointer hits agree on which UI element is in front. DrawOrder lists
 * graphics from back to front as UiRenderList emits them, while NamesAt lists hits from front to
 * back, so for overlapping targets one is the reverse of the other. The tests change sibling
 * order, canvas sorting and visibility and then read these lists. Sizes and offsets are given in
 * canvas units, which come out as half as many pixels here; the last test checks that scaling
 * along with sprite and text data.
 */
namespace Tarvo.Engine.Tests.UI;

public sealed class HitTestTests : UiFixture
{
    private readonly List<UiHit> hits = [];

    /// <summary>
    /// In pixels, the point on which boxes with a zero offset are centred.
    /// </summary>
    private static readonly Vec2 Middle = new(270f, 480f);

    /// <summary>
    /// Leaves the hits in the shared field, so a test can also read their layers and depths until
    /// the next call clears it.
    /// </summary>
    private List<string> NamesAt(Vec2 point)
    {
        hits.Clear();
        Runtime.Events.RaycastAll(point, hits);
        return hits.ConvertAll(h => h.Node.Name);
    }

    private List<string> DrawOrder()
    {
        var list = new UiRenderList();
        list.Build(Runtime);
        var names = new List<string>();
        foreach (var item in list.Items)
        {
            names.Add(item.Graphic.Node.Name);
        }

        return names;
    }

    [Fact]
    public void RaycastAll_OverlappingNodes_ListsFrontMostFirstWithLayers()
    {
        var back = Box(CanvasNode, "back", new Vec2(600f, 600f), Vec2.Zero);
        Box(back.Node, "child", new Vec2(200f, 200f), Vec2.Zero, layer: TestLayers.CBItem);
        Box(CanvasNode, "front", new Vec2(100f, 100f), Vec2.Zero, layer: Layers.Default);

        Assert.Equal(["front", "child", "back"], NamesAt(Middle));
        Assert.Equal([Layers.Default, TestLayers.CBItem, Layers.UI], hits.ConvertAll(h => h.Layer));
        // A child lies in front of its parent, and a later sibling in front of the earlier one's
        // whole subtree.
        Assert.True(hits[0].Depth > hits[1].Depth && hits[1].Depth > hits[2].Depth);
        // Off the small ones, only the big one.
        Assert.Equal(["back"], NamesAt(Middle + new Vec2(120f, 0f)));
    }

    [Fact]
    public void SiblingIndex_Changed_ReordersDrawingAndHits()
    {
        var a = Box(CanvasNode, "a", new Vec2(100f, 100f), Vec2.Zero);
        Box(CanvasNode, "b", new Vec2(100f, 100f), Vec2.Zero);
        Assert.Equal(["a", "b"], DrawOrder());
        Assert.Equal(["b", "a"], NamesAt(Middle));

        // The move must reach both the draw list and the hit test without an explicit refresh.
        a.Node.SetAsLastSibling();

        Assert.Equal(["b", "a"], DrawOrder());
        Assert.Equal(["a", "b"], NamesAt(Middle));
    }

    [Fact]
    public void Canvases_HigherSortingOrder_DrawLastAndHitFirst()
    {
        var overlayNode = new SceneNode(Runtime, "Overlay") { Layer = Layers.UI };
        var overlay = overlayNode.AddScript<Canvas>();
        overlayNode.AddScript<CanvasScaler>();
        overlay.SortingOrder = 10;
        Box(overlayNode, "top", new Vec2(100f, 100f), Vec2.Zero);
        Box(CanvasNode, "under", new Vec2(100f, 100f), Vec2.Zero);

        Assert.Equal(["under", "top"], DrawOrder());
        Assert.Equal(["top", "under"], NamesAt(Middle));

        // Below the fixture's canvas now, though its node was created later: sorting order
        // outranks creation order.
        overlay.SortingOrder = -1;
        Assert.Equal(["under", "top"], NamesAt(Middle));
    }

    [Fact]
    public void NestedCanvas_OverrideSorting_LiftsSubtreeAboveLaterSiblings()
    {
        var popup = Rect(CanvasNode, "popup", new Vec2(0.5f, 0.5f), new Vec2(300f, 300f), Vec2.Zero);
        var inner = popup.Node.AddScript<Canvas>();
        inner.OverrideSorting = true;
        inner.SortingOrder = 5;
        Box(popup.Node, "dialog", new Vec2(100f, 100f), Vec2.Zero);
        Box(CanvasNode, "later", new Vec2(100f, 100f), Vec2.Zero);

        // The popup comes before "later" in the tree, but its own sorting order lifts its subtree
        // to the end. It has no graphic itself, so it is not listed.
        Assert.Equal(["later", "dialog"], DrawOrder());
        Assert.Equal("dialog", NamesAt(Middle)[0]);

        inner.OverrideSorting = false;
        // Without the override the nested canvas falls back to its place in the tree.
        Assert.Equal(["dialog", "later"], DrawOrder());
    }

    [Fact]
    public void RaycastAll_SkipsInactiveNodesDisabledAndNonTargetGraphics()
    {
        var hidden = Box(CanvasNode, "hidden", new Vec2(100f, 100f), Vec2.Zero);
        var hiddenParent = Rect(CanvasNode, "hiddenParent", new Vec2(0.5f, 0.5f), new Vec2(100f, 100f), Vec2.Zero);
        Box(hiddenParent.Node, "underHidden", new Vec2(100f, 100f), Vec2.Zero);
        var disabled = Box(CanvasNode, "disabled", new Vec2(100f, 100f), Vec2.Zero);
        var noTarget = Box(CanvasNode, "noTarget", new Vec2(100f, 100f), Vec2.Zero);
        var label = new SceneNode("label", CanvasNode).AddScript<Text>();
        label.Content = "no pointer on texts by default";
        // Has no graphic at all; the EventTrigger alone makes its rectangle a pointer target.
        var handlerOnly = Rect(CanvasNode, "handlerOnly", new Vec2(0.5f, 0.5f), new Vec2(100f, 100f), Vec2.Zero);
        handlerOnly.Node.AddScript<EventTrigger>();

        hidden.Node.SetActive(false);
        hiddenParent.Node.SetActive(false);
        disabled.Enabled = false;
        noTarget.RaycastTarget = false;

        // All the nodes lie under this point, so each missing name was left out for its state, not
        // its place.
        Assert.Equal(["handlerOnly"], NamesAt(Middle));
        Assert.False(Runtime.Events.IsPointerOverUi(new Vec2(10f, 10f)));
        Assert.True(Runtime.Events.IsPointerOverUi(Middle, Layers.GetMask("UI")));
        // The mask filters by layer: the one hit is on the UI layer, so a mask without that bit
        // finds nothing.
        Assert.False(Runtime.Events.IsPointerOverUi(Middle, Layers.GetMask("CBItem")));
    }

    [Fact]
    public void RenderList_ScalesFontsCarriesSpriteUvKeepsAspectAndFills()
    {
        var sheet = Texture.CreateRenderTarget("sheet", 256, 128);
        var atlas = new SpriteAtlas("Common");
        // The source is a 64 by 64 square inside a 256 by 128 sheet, which makes the expected UV
        // values exact fractions.
        atlas.Add("star", sheet, new Rect(64f, 32f, 64f, 64f));
        var icon = Box(CanvasNode, "icon", new Vec2(80f, 80f), Vec2.Zero);
        icon.Sprite = atlas.GetSprite("star");
        var label = new SceneNode("label", icon.Node).AddScript<Text>();
        label.Content = "开始";
        label.FontSize = 60;
        label.Alignment = TextAnchor.MiddleCenter;

        var wide = Box(CanvasNode, "wide", new Vec2(200f, 100f), new Vec2(0f, 300f));
        wide.Sprite = icon.Sprite;
        wide.PreserveAspect = true;

        var bar = Box(CanvasNode, "bar", new Vec2(400f, 40f), new Vec2(0f, -300f));
        bar.Sprite = icon.Sprite;
        bar.Fill = Image.FillMethod.Horizontal;
        bar.FillAmount = 0.25f;

        var list = new UiRenderList();
        list.Build(Runtime);

        Assert.Equal(4, list.Count);
        // The 200 by 100 box is 100 by 50 pixels; keeping the square sprite's aspect shrinks the
        // width to 50.
        Assert.Equal(new Vec2(50f, 50f), list[2].Quad.Size);
        // A quarter of the 200 px bar, kept at its left edge (x 170), and a quarter of the source.
        Assert.Equal(new Rect(170f, 320f, 50f, 20f), list[3].Quad.Bounds);
        // Fill cuts the source along with the quad: a quarter of the width 0.25 is 0.0625, while
        // the height stays 0.5.
        Assert.Equal(new Rect(0.25f, 0.25f, 0.0625f, 0.5f), list[3].Uv);
        Assert.Same(sheet, list[0].Texture);
        // The sprite's rectangle divided by the sheet's size: 64/256, 32/128, 64/256 and 64/128.
        Assert.Equal(new Rect(0.25f, 0.25f, 0.25f, 0.5f), list[0].Uv);
        Assert.Equal(UiDrawKind.Text, list[1].Kind);
        // The font size scales with the canvas, from 60 units to 30 pixels.
        Assert.Equal(30f, list[1].FontSize, 4);
        // Set because the label's content is Chinese text.
        Assert.True(list[1].NeedsCjk);
        Assert.Same(Font.Default, list[1].Font);
        Assert.Equal(new Vec2(40f, 40f), list[1].Quad.Size);
    }
}
