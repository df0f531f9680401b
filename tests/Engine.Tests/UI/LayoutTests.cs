/*
 * Checks how rectangles anchored on a canvas turn into screen pixels, using the fixture's 540 ×
 * 960 screen at 0.5 px per canvas unit. Tests build nodes under the canvas, change anchors, scale,
 * rotation, node position or screen height, then compare the resulting rectangles with hand-worked
 * numbers. Y grows upwards, and the canvas node's local origin is its centre, so a corner anchor
 * lies at ±540, ±960 units from it.
 */
namespace Tarvo.Engine.Tests.UI;

public sealed class LayoutTests : UiFixture
{
    /// <summary>
    /// Compares the four parts to three decimals, since screen rectangles have been through scaling
    /// and exact float equality would be brittle.
    /// </summary>
    private static void Near(Rect expected, Rect actual)
    {
        const int Digits = 3;
        Assert.Equal(expected.X, actual.X, Digits);
        Assert.Equal(expected.Y, actual.Y, Digits);
        Assert.Equal(expected.Width, actual.Width, Digits);
        Assert.Equal(expected.Height, actual.Height, Digits);
    }

    [Fact]
    public void CanvasScaler_ReferencePortraitOnHalfSizeScreen_ScalesByHalf()
    {
        // Both ratios agree here, 540 / 1080 and 960 / 1920, so the match setting has no influence
        // on the 0.5.
        Assert.Equal(new Vec2(1080f, 1920f), Canvas.Size);
        Assert.Equal(0.5f, Canvas.ScaleFactor, 5);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 1.21875f)]
    [InlineData(0.5f, 1.1039701f)]
    public void CanvasScaler_TallerScreen_BlendsWidthAndHeightMatch(float match, float expected)
    {
        Scaler.MatchWidthOrHeight = match;
        // Width ratio is 1 and height ratio 2340 / 1920 = 1.21875. The halfway value is their
        // geometric mean, √1.21875 ≈ 1.10397, and not the plain average 1.109375.
        Assert.Equal(expected, Scaler.ComputeScaleFactor(1080, 2340), 5);
    }

    // anchorX, anchorY, pivotX, pivotY, sizeX, sizeY, posX, posY, expected screen rect (x, y, w, h)
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 200f, 100f, 100f, 50f, 270f, 480f, 100f, 50f)]
    [InlineData(0f, 1f, 0f, 1f, 200f, 100f, 10f, -20f, 5f, 900f, 100f, 50f)]
    [InlineData(1f, 0f, 1f, 0f, 300f, 60f, -40f, 80f, 370f, 40f, 150f, 30f)]
    [InlineData(0.5f, 1f, 0.5f, 1f, 1080f, 200f, 0f, 0f, 0f, 860f, 540f, 100f)]
    public void RectTransform_AnchorsAndPivot_PlaceScreenRect(float ax, float ay, float px, float py, float sx, float sy, float x, float y, float ex, float ey, float ew, float eh)
    {
        // Second row traced: the anchor is the screen's top-left (0, 960), the position adds (5,
        // -10) px, and the pivot puts the rectangle's own top-left there. Its 50 px height then
        // hangs down from 950, giving y = 900.
        var rt = Rect(CanvasNode, "r", new Vec2(ax, ay), new Vec2(sx, sy), new Vec2(x, y), new Vec2(px, py));
        Near(new Rect(ex, ey, ew, eh), rt.ScreenRect);
    }

    [Fact]
    public void RectTransform_StretchWithOffsets_FollowsParentAndScale()
    {
        var panel = Rect(CanvasNode, "panel", new Vec2(0.5f, 0.5f), new Vec2(400f, 400f), Vec2.Zero);
        panel.Node.LocalScale = new Vec3(2f, 2f, 1f);
        var inner = new SceneNode("inner", panel.Node).AddScript<RectTransform>();
        inner.AnchorMin = Vec2.Zero;
        inner.AnchorMax = Vec2.One;
        inner.OffsetMin = new Vec2(10f, 20f);
        inner.OffsetMax = new Vec2(-30f, -40f);

        // The local rectangle ignores the panel's scale: 400 - 10 - 30 = 360 wide and 400 - 20 -
        // 40 = 340 high, measured from the central pivot.
        Assert.Equal(new Rect(-180f, -170f, 360f, 340f), inner.Rect);
        // Panel spans 400 units doubled = 400 px, centred at (270, 480): x from 70; inner starts 10 units * 2 * 0.5 in.
        Near(new Rect(80f, 300f, 360f, 340f), inner.ScreenRect);
    }

    [Fact]
    public void PlainNodeUnderCanvas_StretchesOverParent()
    {
        var panel = Rect(CanvasNode, "panel", new Vec2(0.5f, 0.5f), new Vec2(400f, 200f), new Vec2(100f, 0f));
        var plain = new SceneNode("plain", panel.Node);
        var image = new SceneNode("img", plain).AddScript<Image>();
        Assert.Equal(new Rect(-200f, -100f, 400f, 200f), image.Rect);
        var list = new UiRenderList();
        list.Build(Runtime);
        Near(new Rect(220f, 430f, 200f, 100f), list[0].Quad.Bounds);
    }

    [Fact]
    public void RectTransform_RotatedAboutZ_HitsInsideTurnedQuadOnly()
    {
        var bar = Box(CanvasNode, "bar", new Vec2(400f, 40f), Vec2.Zero);
        bar.Node.LocalEulerAngles = new Vec3(0f, 0f, 90f);
        var quad = bar.RectTransform!.ScreenQuad;
        Assert.Equal(90f, quad.Rotation, 3);
        // The bar is 200 × 20 px; turned upright it reaches 100 px up but 10 px sideways, so the
        // same 90 px offset hits in one direction and misses in the other.
        Assert.True(quad.Contains(new Vec2(270f, 480f + 90f)));
        Assert.False(quad.Contains(new Vec2(270f + 90f, 480f)));
    }

    [Fact]
    public void RectTransform_NodeMovedDirectly_MovesAnchoredPosition()
    {
        var knob = Rect(CanvasNode, "knob", new Vec2(0f, 0f), new Vec2(100f, 100f), new Vec2(200f, 300f));
        // The bottom-left anchor is at (-540, -960) from the canvas centre; adding (200, 300)
        // gives this local position.
        Assert.Equal(new Vec3(-340f, -660f, 0f), knob.Node.LocalPosition);

        knob.Node.LocalPosition += new Vec3(7f, 3.5f, 0f);

        Assert.Equal(new Vec2(207f, 303.5f), knob.AnchoredPosition);
        Near(new Rect(78.5f, 126.75f, 50f, 50f), knob.ScreenRect);
    }

    [Fact]
    public void ScreenResize_KeepsTopAnchoredDistanceToTop()
    {
        var header = Rect(CanvasNode, "header", new Vec2(0.5f, 1f), new Vec2(1080f, 200f), new Vec2(0f, -50f), new Vec2(0.5f, 1f));
        Assert.Equal(935f, header.ScreenRect.YMax, 3);

        Runtime.Device.ScreenHeight = 1170;
        Run.Step();

        // Width still matches: the canvas grows to 2340 units tall; the header stays 25 px below the top.
        Assert.Equal(new Vec2(1080f, 2340f), Canvas.Size);
        Assert.Equal(1145f, header.ScreenRect.YMax, 3);
        Assert.Equal(new Vec2(0f, -50f), header.AnchoredPosition);
    }

    [Fact]
    public void Instantiate_CopyKeepsAnchoredPlaceOrWhereItsNodeWasPut()
    {
        var template = Rect(CanvasNode, "item", new Vec2(0f, 1f), new Vec2(100f, 100f), new Vec2(60f, -60f));

        var untouched = Runtime.Instantiate(template.Node, CanvasNode).GetScript<RectTransform>()!;
        var reset = Runtime.Instantiate(template.Node, CanvasNode);
        reset.LocalPosition = Vec3.Zero;

        Assert.Equal(new Vec2(60f, -60f), untouched.AnchoredPosition);
        Assert.Equal(template.ScreenRect, untouched.ScreenRect);
        // Local zero is the canvas centre, which lies (540, -960) from the top-left anchor.
        // Writing the node's position must therefore override the copied anchored position.
        Assert.Equal(new Vec2(540f, -960f), reset.GetScript<RectTransform>()!.AnchoredPosition);
        Assert.Equal(Vec3.Zero, reset.LocalPosition);
    }
}
