/*
 * Checks how a 540 x 960 portrait design is placed in a window of another shape. Fit yields one
 * scale and a centring offset, and the returned box uses both to map points between window pixels
 * and design units. The tests pin known corners, a round trip and an empty window.
 */
using Tarvo.Engine.Raylib;

namespace Tarvo.App.Tests.Window;

public sealed class LetterboxTests
{
    private static readonly Vec2 Design = new(540f, 960f);

    /// <summary>
    /// The smaller ratio sets the scale: for 1920 x 1080 the ratios are 3.556 and 1.125, so the
    /// image is 607.5 wide and each side bar (1920 - 607.5) / 2 = 656.25.
    /// </summary>
    [Theory]
    [InlineData(540f, 960f, 1f, 0f, 0f)]
    [InlineData(1080f, 960f, 1f, 270f, 0f)]
    [InlineData(540f, 1200f, 1f, 0f, 120f)]
    [InlineData(1920f, 1080f, 1.125f, 656.25f, 0f)]
    [InlineData(270f, 960f, 0.5f, 0f, 240f)]
    public void Fit_ScalesUniformlyAndCentres(float w, float h, float scale, float ox, float oy)
    {
        var box = Letterbox.Fit(Design, new Vec2(w, h));

        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal(new Vec2(ox, oy), box.Offset);
    }

    [Fact]
    public void WindowToScreen_FlipsYAndRemovesTheBars()
    {
        var box = Letterbox.Fit(Design, new Vec2(1920f, 1080f));

        // Top-left corner of the drawn image is the design's top-left: x 0, y = height (y up).
        Assert.Equal(new Vec2(0f, 960f), box.WindowToScreen(new Vec2(656.25f, 0f)));
        Assert.Equal(new Vec2(540f, 0f), box.WindowToScreen(new Vec2(656.25f + 607.5f, 1080f)));
        Assert.Equal(new Vec2(270f, 480f), box.WindowToScreen(new Vec2(960f, 540f)));
        // A point on the left bar lies left of the design.
        Assert.True(box.WindowToScreen(new Vec2(10f, 540f)).X < 0f);
    }

    [Fact]
    public void ScreenToWindow_InvertsWindowToScreen()
    {
        var box = Letterbox.Fit(Design, new Vec2(777f, 1333f));
        var p = new Vec2(123.5f, 801.25f);

        var back = box.WindowToScreen(box.ScreenToWindow(p));

        Assert.Equal(p.X, back.X, 3);
        Assert.Equal(p.Y, back.Y, 3);
    }

    /// <summary>
    /// With a scale of 0 the way back would divide 0 by 0 and give NaN, so an empty window has to
    /// yield scale 1.
    /// </summary>
    [Fact]
    public void Fit_ZeroSizedWindow_StaysInvertible()
    {
        var box = Letterbox.Fit(Design, Vec2.Zero);

        Assert.Equal(1f, box.Scale);
        Assert.False(float.IsNaN(box.WindowToScreen(Vec2.Zero).X));
    }
}
