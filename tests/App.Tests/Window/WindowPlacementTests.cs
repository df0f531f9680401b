using Tarvo.Engine.Raylib;

namespace Tarvo.App.Tests.Window;

public sealed class WindowPlacementTests
{
    [Theory]
    // A 768-pixel laptop screen: the whole portrait design, 90 % of the height.
    [InlineData(540, 960, 1366, 768, 389, 691)]
    [InlineData(540, 960, 1920, 1080, 540, 960)]
    [InlineData(540, 960, 3840, 2160, 540, 960)]
    // A remembered landscape window wider than a small monitor shrinks with its shape kept.
    [InlineData(1600, 900, 1280, 1024, 1216, 684)]
    // Never below the minimum size, even on a tiny screen.
    [InlineData(540, 960, 640, 480, 270, 480)]
    // No monitor facts: the wish as it is.
    [InlineData(540, 960, 0, 0, 540, 960)]
    public void Fit_ShrinksToTheMonitorKeepingTheShape(int w, int h, int mw, int mh, int ew, int eh)
    {
        Assert.Equal((ew, eh), WindowPlacement.Fit(w, h, mw, mh));
    }

    [Theory]
    [InlineData(100, 50, true)]
    [InlineData(-400, 50, true)]
    [InlineData(-500, 50, false)]
    [InlineData(1900, 50, false)]
    [InlineData(100, -5, false)]
    [InlineData(100, 1050, false)]
    public void IsReachable_NeedsTheTitleBarOnTheMonitor(int x, int y, bool expected)
    {
        var monitor = new PixelRect(0, 0, 1920, 1080);

        Assert.Equal(expected, WindowPlacement.IsReachable(x, y, 540, monitor));
    }
}
