using Tarvo.Engine;
using Tarvo.Engine.Raylib;

namespace Tarvo.App.Tests.Window;

/// <summary>Whether a backdrop leaves any of the window's scene showing: only then is the scene drawn.</summary>
public sealed class UiCoverTests
{
    // A 540 × 960 screen drawn at half size into a 270 × 480 column of a wider window.
    private static readonly PixelRect Column = new(105, 0, 270, 480);

    [Theory]
    [InlineData(270f, 480f, 540f, 960f, 0f, 105, 0, 270, 480, true)] // the screen's own backdrop over its column
    [InlineData(270f, 480f, 540f, 960f, 0f, 0, 0, 480, 480, false)] // ... but the scene widens beside it
    [InlineData(270f, 480f, 960f, 960f, 0f, 0, 0, 480, 480, true)] // a backdrop reaching over the sides
    [InlineData(270f, 480f, 538f, 960f, 0f, 105, 0, 270, 480, false)] // a pixel short on each side
    [InlineData(270f, 481f, 540f, 960f, 0f, 105, 0, 270, 480, false)] // moved up half a pixel: a row shows
    [InlineData(270f, 480f, 2000f, 2000f, 5f, 105, 0, 270, 480, false)] // turned: not judged
    public void ABackdropCoversTheWindowOnlyWhenItReachesEveryPixel(
        float cx, float cy, float w, float h, float turn, int wx, int wy, int ww, int wh, bool covers)
    {
        var quad = new UiQuad(new Vec2(cx, cy), new Vec2(w, h), turn);

        Assert.Equal(covers, UiRenderer.Covers(quad, Column, 960f, new PixelRect(wx, wy, ww, wh)));
    }
}
