/*
 * Checks a vertical scroll view together with its bar and its clipping mask, driving simulated
 * pointer and wheel input through the runtime. The constructor builds the node tree and steps
 * once, and since xUnit creates a new instance for each test case, every case starts scrolled to
 * the top. Tests then act on the bar or the view and compare the bar's value with the content's
 * offset. The two are tied by offset = (1 - value) × 800, where 800 is the 1200-unit content less
 * the 400-unit view.
 */
namespace Tarvo.Engine.Tests.UI;

/// <summary>A scroll view of 400 × 400 canvas units (200 × 200 screen pixels, centred) over a
/// content of twelve 100-unit rows, with a 40-unit scroll bar on its right.</summary>
public sealed class ScrollViewTests : UiFixture
{
    // The view's screen box: x 170..370, y 380..580; the bar: x 370..390, the same height.
    private static readonly Vec2 InView = new(270f, 480f);

    private readonly ScrollView view;
    private readonly Scrollbar bar;
    private readonly RectTransform content;
    private readonly List<Image> rows = [];

    public ScrollViewTests()
    {
        var rt = Rect(CanvasNode, "View", new Vec2(0.5f), new Vec2(400f, 400f), Vec2.Zero);
        view = rt.Node.AddScript<ScrollView>();
        var viewport = Rect(rt.Node, "Viewport", new Vec2(0.5f), new Vec2(400f, 400f), Vec2.Zero);
        viewport.Node.AddScript<Image>().Color = Color.Black;
        viewport.Node.AddScript<RectMask>();
        // Anchor and pivot both sit at the top centre, so an offset of 0 aligns the content's top
        // with the viewport's, and a positive Y lifts it to show lower rows.
        content = Rect(viewport.Node, "Content", new Vec2(0.5f, 1f), new Vec2(400f, 1200f), Vec2.Zero, new Vec2(0.5f, 1f));
        for (int i = 0; i < 12; i++)
        {
            var row = Rect(content.Node, "Row" + i, new Vec2(0.5f, 1f), new Vec2(400f, 100f), new Vec2(0f, -100f * i), new Vec2(0.5f, 1f));
            rows.Add(row.Node.AddScript<Image>());
        }

        var track = Rect(CanvasNode, "Bar", new Vec2(0.5f), new Vec2(40f, 400f), new Vec2(220f, 0f));
        track.Node.AddScript<Image>();
        bar = track.Node.AddScript<Scrollbar>();
        // The handle gets no size or position here; the drag test expects its rectangle to follow
        // from the bar's size and value.
        var handle = new SceneNode("Handle", track.Node) { Layer = Layers.UI };
        bar.HandleRect = handle.AddScript<RectTransform>();
        handle.AddScript<Image>();

        view.Content = content;
        view.Viewport = viewport;
        view.VerticalScrollbar = bar;
        // 1 is the top of the content and 0 the bottom.
        bar.Value = 1f;
        Run.Step();
    }

    /// <summary>
    /// Name of the front node under a screen point, or null when nothing is hit.
    /// </summary>
    private string? HitAt(Vec2 p) => Runtime.Events.RaycastFirst(p).Node?.Name;

    [Fact]
    public void DraggingTheHandle_MovesTheValueWithThePointer_AndTheContentWithIt()
    {
        var values = new List<float>();
        bar.OnValueChanged.AddListener(values.Add);
        Assert.Equal(1f / 3f, bar.Size, 4);
        // At the top of the track, a third of its height.
        var handle = bar.HandleRect!.ScreenRect;
        Assert.Equal((580f, 66.667f), (handle.YMax, MathF.Round(handle.Height, 3)));

        // Grabbed above its middle and pulled half its travel down.
        Run.Drag(new Vec2(380f, 560f), new Vec2(380f, 560f - 66.6667f), frames: 4);
        Assert.Equal(0.5f, bar.Value, 3);
        Assert.Equal(400f, content.AnchoredPosition.Y, 1);

        // Past the track's end: clamped at the bottom, the content's last row showing.
        Run.Drag(new Vec2(380f, 480f), new Vec2(380f, 100f), frames: 4);
        Assert.Equal(0f, bar.Value);
        Assert.Equal(800f, content.AnchoredPosition.Y, 1);
        Assert.Equal("Row11", HitAt(new Vec2(270f, 400f)));
        Assert.Equal(0f, values[^1]);
        Assert.True(values.Count >= 4);
    }

    [Fact]
    public void PressOnTheTrackBesideTheHandle_PutsTheHandlesMiddleThere()
    {
        // The handle covers y 513.3..580 at the start, so this press lands on bare track.
        Run.Click(new Vec2(380f, 480f));

        Assert.Equal(0.5f, bar.Value, 3);
    }

    [Theory]
    [InlineData(0f, -1f, 0f)]
    [InlineData(0f, 1f, 0.075f)]
    [InlineData(1f, 2f, 1f)]
    [InlineData(1f, -2f, 0.85f)]
    public void Wheel_OverTheView_MovesSixtyUnitsANotch_ClampedToTheEnds(float from, float notches, float expected)
    {
        bar.Value = from;
        Run.Wheel(InView, notches);
        Run.Step();

        Assert.Equal(expected, bar.Value, 4);
        Assert.Equal((1f - expected) * 800f, content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void Wheel_AwayFromTheView_MovesNothing()
    {
        bar.Value = 0.5f;
        Run.Wheel(new Vec2(40f, 40f), 3f);
        Run.Step();

        Assert.Equal(0.5f, bar.Value);
    }

    [Fact]
    public void ContentOutsideTheViewport_IsNeitherHitNorDrawnUnclipped()
    {
        // At the top: rows 0..3 show; row 4 lies just below the viewport, still inside the canvas.
        Assert.Equal("Row0", HitAt(new Vec2(270f, 575f)));
        Assert.Equal("Row3", HitAt(new Vec2(270f, 385f)));
        Assert.Null(HitAt(new Vec2(270f, 360f)));

        var list = new UiRenderList();
        list.Build(Runtime);
        var viewBox = new Rect(170f, 380f, 200f, 200f);
        foreach (var item in list.Items)
        {
            bool inContent = item.Graphic.Node.Name.StartsWith("Row", StringComparison.Ordinal);
            // Only rows carry a clip: the viewport's own image, the track and the handle must be
            // listed without one.
            Assert.Equal(inContent, item.Clip.On);
            if (inContent)
            {
                Assert.Equal(viewBox, item.Clip.Rect);
            }
        }
    }

    [Fact]
    public void MaskSwitchedOff_ClipsNothing_AndOnAgainClipsAgain()
    {
        var mask = content.Node.Parent!.GetScript<RectMask>()!;
        mask.Enabled = false;
        // No step runs between the switch and the raycast, so hit testing must see the mask's
        // state at once.
        Assert.Equal("Row4", HitAt(new Vec2(270f, 360f)));

        mask.Enabled = true;
        Assert.Null(HitAt(new Vec2(270f, 360f)));
    }

    [Fact]
    public void ContentShorterThanTheView_StaysAtTheTop_WithAFullHandle()
    {
        content.SizeDelta = new Vec2(400f, 300f);
        bar.Value = 0f;
        Run.Step();

        // 400 / 300 would exceed 1, so the size is capped, and the scroll range stops at 0 instead
        // of going negative.
        Assert.Equal(1f, bar.Size);
        Assert.Equal(0f, view.ScrollRange);
        Assert.Equal(0f, content.AnchoredPosition.Y);
        Run.Wheel(InView, 1f);
        Run.Step();
        // With no range to scroll, a notch must leave the value as it was, not divide by zero.
        Assert.Equal(0f, bar.Value);
    }
}
