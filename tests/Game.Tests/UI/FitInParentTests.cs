/*
 * Checks that FitInParent scales a design-sized column down evenly when the canvas is too short
 * for it, and leaves it at scale 1 otherwise. The column's screen rectangle is then compared with
 * the device size in pixels.
 */
using Tarvo.Engine;

namespace Tarvo.Game.Tests.UI;

/// <summary>A column laid out for the 1080 × 1920 design, on a canvas matched on width.</summary>
public sealed class FitInParentTests : GameFixture
{
    /// <summary>
    /// Matched on width, the canvas is 1080 units wide and 1080 × height / width units high. At
    /// 1280 × 720 that is 607.5, so the scale is 607.5 / 1920 = 0.31640625. At 540 × 1170 it is
    /// 2340, yet the column is not enlarged.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1f)]
    [InlineData(540, 1170, 1f)]
    [InlineData(1024, 1280, 0.703125f)]
    [InlineData(1280, 720, 0.31640625f)]
    public void Column_ShrinksWholeToFitAWiderScreen_AndStaysAsLaidOutOtherwise(int width, int height, float scale)
    {
        Runtime.Device.ScreenWidth = width;
        Runtime.Device.ScreenHeight = height;
        var canvas = new SceneNode(Runtime, "Canvas") { Layer = Layers.UI };
        canvas.AddScript<Canvas>();
        canvas.AttachScript(new CanvasScaler { ReferenceResolution = new Vec2(1080f, 1920f) });
        var screen = new SceneNode("Screen", canvas) { Layer = Layers.UI };
        screen.AddScript<RectTransform>().SetStretch();
        var column = new SceneNode("Column", screen) { Layer = Layers.UI };
        column.AddScript<RectTransform>().SetAnchored(new Vec2(0.5f), new Vec2(1080f, 1920f), Vec2.Zero);
        column.AddScript<FitInParent>();

        Run.Step(2);

        Assert.Equal(scale, column.LocalScale.X, 4);
        Assert.Equal(scale, column.LocalScale.Y, 4);
        var box = column.GetScript<RectTransform>()!.ScreenRect;
        Assert.True(box.Height <= height + 0.5f && box.Width <= width + 0.5f, $"{box} outside {width} x {height}");
    }
}
