/*
 * Feeds a frame-time governor made-up frames on a simulated clock and checks which render quality
 * it settles on. No real time passes: each test makes its own governor, a helper notes frame after
 * frame with rising timestamps, and the test then asks for the level. The last test needs no
 * governor, as shadow map size and sample count come from static functions.
 */
using Tarvo.Engine;
using Tarvo.Engine.Raylib;

namespace Tarvo.App.Tests.Window;

public sealed class QualityGovernorTests
{
    private const double Period = 1.0 / 60.0;

    /// <summary>Frames of <paramref name="busy"/> seconds, one per <paramref name="busy"/> or per
    /// period (whichever is longer), for <paramref name="seconds"/> from <paramref name="start"/>;
    /// returns the time reached.</summary>
    private static double Frames(QualityGovernor g, double start, double seconds, double busy)
    {
        double t = start;
        // The time returned is the first one not yet noted, so the next call carries on without a
        // gap or a repeat: 40 ms frames for 1.1 s are noted at 0 to 1.08, and 1.12 comes back.
        for (; t < start + seconds; t += Math.Max(busy, Period))
        {
            g.Note(busy, Period, t);
        }

        return t;
    }

    [Fact]
    public void AutoStepsDownWhileFramesMissTheCapAndBackUpWhenThereIsRoom()
    {
        var g = new QualityGovernor();
        Assert.Equal(RenderQuality.High, g.Level(RenderQuality.Auto));

        double t = Frames(g, 0, 1.1, busy: 0.040);
        Assert.Equal(RenderQuality.Medium, g.Level(RenderQuality.Auto));
        t = Frames(g, t, 1.1, busy: 0.025);
        Assert.Equal(RenderQuality.Low, g.Level(RenderQuality.Auto));
        // Low is the bottom: five more seconds of missed frames change nothing.
        t = Frames(g, t, 5, busy: 0.040);
        Assert.Equal(RenderQuality.Low, g.Level(RenderQuality.Auto));

        // Room to spare: the level fallen from is tried again once its wait is over, not before.
        t = Frames(g, t, 3.5, busy: 0.004);
        Assert.Equal(RenderQuality.Low, g.Level(RenderQuality.Auto));
        double until = t + QualityGovernor.RetrySeconds;
        // Stops at the first change of level, so the window that follows is counted from the start
        // of Medium; if the wait runs out first, the next assertion fails.
        for (; t < until && g.Level(RenderQuality.Auto) == RenderQuality.Low; t += Period)
        {
            g.Note(0.004, Period, t);
        }

        Assert.Equal(RenderQuality.Medium, g.Level(RenderQuality.Auto));
        Frames(g, t, QualityGovernor.UpWindowSeconds + 0.1, busy: 0.004);
        Assert.Equal(RenderQuality.High, g.Level(RenderQuality.Auto));
    }

    [Fact]
    public void FramesThatMeetTheCapKeepTheLevelAndAFixedChoiceWins()
    {
        var g = new QualityGovernor();
        // 12 ms fits in the 16.7 ms period, so High holds.
        Frames(g, 0, 10, busy: 0.012);

        Assert.Equal(RenderQuality.High, g.Level(RenderQuality.Auto));
        Assert.Equal(RenderQuality.Low, g.Level(RenderQuality.Low));
    }

    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.7, 256 bits), OpenGL 4.5", RenderQuality.Medium)]
    [InlineData("SwiftShader Device (Subzero), OpenGL 3.3", RenderQuality.Medium)]
    [InlineData("GDI Generic, OpenGL 1.1", RenderQuality.Medium)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2), OpenGL 4.6", RenderQuality.High)]
    [InlineData("unknown renderer", RenderQuality.High)]
    public void ASoftwareRendererKeepsAutoAtMediumEvenWithRoom(string renderer, RenderQuality ceiling)
    {
        var g = new QualityGovernor { Ceiling = QualityGovernor.CeilingFor(renderer) };
        Assert.Equal(ceiling, g.Level(RenderQuality.Auto));

        // Long enough for a step up, were the ceiling not holding Auto down.
        Frames(g, 0, 2 * QualityGovernor.UpWindowSeconds + 0.1, busy: 0.002);
        Assert.Equal(ceiling, g.Level(RenderQuality.Auto));
        // The ceiling binds Auto alone.
        Assert.Equal(RenderQuality.High, g.Level(RenderQuality.High));
    }

    [Theory]
    [InlineData(RenderQuality.High, 540, 960, 1024, 4)]
    [InlineData(RenderQuality.Medium, 540, 960, 512, 0)]
    [InlineData(RenderQuality.Low, 540, 960, 256, 0)]
    [InlineData(RenderQuality.High, 1080, 1920, 2048, 4)]
    [InlineData(RenderQuality.High, 1600, 2560, 4096, 4)]
    public void EachLevelSpendsByTheWindowsPixels(RenderQuality level, int w, int h, int side, int samples)
    {
        // At 540 × 960 each lower level halves the side; at High, larger windows raise it while
        // the samples stay at 4.
        Assert.Equal(side, QualityGovernor.ShadowMapSide(level, w, h));
        Assert.Equal(samples, QualityGovernor.Samples(level));
    }
}
