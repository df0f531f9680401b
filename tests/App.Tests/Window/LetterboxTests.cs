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

    [Theory]
    [InlineData(432, 768, 960)] // 9:16, the design's own shape
    [InlineData(1920, 1080, 960)] // wider: the column is the design, the scene widens beside it
    [InlineData(768, 768, 960)]
    [InlineData(354, 768, 1172)] // 9:19.5
    [InlineData(329, 768, 1260)] // 9:21, as tall as the screen gets
    [InlineData(200, 1000, 1260)] // taller still: the scene goes on above and below
    [InlineData(0, 0, 960)] // minimised
    public void ScreenFor_KeepsTheDesignWidth_AndFollowsATallWindowUpTo21To9(int w, int h, int height)
    {
        Assert.Equal((540, height), Letterbox.ScreenFor(540, 960, w, h));
    }

    [Fact]
    public void Frustum_OverTheScreenItself_IsTheCameraOwn_AndWidensToAWiderWindowAtTheSamePixelSize()
    {
        float near = 0.1f;
        float top = near * MathF.Tan(27.5f * MathF.PI / 180f);
        var screen = new PixelRect(0, 0, 540, 960);

        var own = SceneRenderer.Frustum(55f, near, screen, screen);
        Assert.Equal(top, own.Top, 5);
        Assert.Equal(-top, own.Bottom, 5);
        Assert.Equal(top * 540f / 960f, own.Right, 5);
        Assert.Equal(-own.Right, own.Left, 5);

        // A 16:9 window round a centred 9:16 column: as tall, and wider by the window's width over the column's.
        var window = new PixelRect(0, 0, 1920, 1080);
        var column = Letterbox.Fit(Design, new Vec2(1920f, 1080f)).Pixels();
        var wide = SceneRenderer.Frustum(55f, near, window, column);
        Assert.Equal(top, wide.Top, 5);
        Assert.Equal(-top, wide.Bottom, 5);
        Assert.Equal(top * 1920f / 1080f, wide.Right, 3);
        Assert.Equal(-wide.Right, wide.Left, 3);

        // A column shaken 9 pixels right: the view's axis goes with it.
        var shaken = SceneRenderer.Frustum(55f, near, window, column with { X = column.X + 9 });
        Assert.True(shaken.Right < wide.Right && shaken.Left < wide.Left);
        Assert.Equal(wide.Right - wide.Left, shaken.Right - shaken.Left, 5);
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
