/*
 * Pins down the ballistic arc that throws and aim dots follow, mostly on one level shot of ten
 * units whose numbers can be checked by hand. Init solves the flight once from start and end;
 * GetPosition, GetVelocity and GetShowPos then evaluate it for a given time, while setting theTime
 * also moves the stored position. ReInit, or a followed target on each physics step, solves it
 * again for a new end height.
 */
using Tarvo.Engine;

namespace Tarvo.Game.Tests.Battle;

public sealed class ParabolaPathTests : IDisposable
{
    private const float Tol = 2e-3f;
    private readonly BattleFixture f = new();

    public void Dispose() => f.Dispose();

    private ParabolaPath TenUnitArc() => f.Arc(Vec3.Zero, new Vec3(10f, 0f, 0f), isRole: true);

    private static void Near(Vec3 expected, Vec3 actual, float tol = Tol)
    {
        Assert.True(Vec3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// The end is lifted by 0.3 and the apex lies 10 above it, at 10.3. With gravity 9.8 the rise
    /// takes √(2 · 10.3 / 9.8) = 1.4498 s and the fall √(20 / 9.8) = 1.4286 s; 10 units over their
    /// sum give 3.4741 along x.
    /// </summary>
    [Fact]
    public void Init_TenUnitsLevel_SolvesLiftedEndApexTimesAndStartSpeed()
    {
        var p = TenUnitArc();

        Near(new Vec3(10f, 0.3f, 0f), p.m_end);
        Assert.Equal(1.4498f, p.upTime, Tol);
        Assert.Equal(1.4286f, p.downTime, Tol);
        Assert.Equal(2.8784f, p.totalTime, Tol);
        Near(new Vec3(3.4741f, 14.2084f, 0f), p.velocityStart);
        Near(new Vec3(10f, 0.3f, 0f), p.GetPosition(p.totalTime));
        Near(new Vec3(5.037f, 10.3f, 0f), p.top);
        Assert.Equal(0f, p.GetVelocity(p.upTime).Y, Tol);
        Assert.Equal(0f, p.theTime);
    }

    [Fact]
    public void GetShowPos_FiveSamples_StartAtEqualTimesWithoutTheEnd()
    {
        var p = TenUnitArc();

        var points = p.GetShowPos(5);

        float[] heights = [0f, 6.556f, 9.863f, 9.923f, 6.736f];
        Assert.Equal(5, points.Count);
        for (int i = 0; i < 5; i++)
        {
            Near(new Vec3(2f * i, heights[i], 0f), points[i]);
            // Sample i lies at i/5 of the total time, so the last one is at 4/5 and the landing
            // point is left out.
            Near(p.GetPosition(p.totalTime * i / 5f), points[i], 1e-4f);
        }
    }

    /// <summary>
    /// Times before the start give the start whatever the flag says; only the far end depends on
    /// isClampStartEnd. Unclamped, one second past the end is at about x = 13.5 and y = -18.6.
    /// </summary>
    [Theory]
    [InlineData(false, -1f, "start")]
    [InlineData(true, -1f, "start")]
    [InlineData(true, 1f, "end")]
    [InlineData(false, 1f, "below")]
    public void GetPosition_OutsideTheFlight_ClampsOnlyAsAsked(bool clamp, float beyond, string expected)
    {
        var p = TenUnitArc();
        p.isClampStartEnd = clamp;

        var at = p.GetPosition(beyond < 0f ? beyond : p.totalTime + beyond);

        switch (expected)
        {
            case "start":
                Near(Vec3.Zero, at);
                break;
            case "end":
                Near(p.m_end, at);
                break;
            default:
                Assert.True(at.Y < p.m_end.Y - 1f && at.X > 10f, $"the unclamped arc goes on below the end: {at}");
                break;
        }
    }

    [Fact]
    public void TheTime_ClampedPath_StopsAtTheEndsAndKeepsThePosition()
    {
        var p = TenUnitArc();
        p.isClampStartEnd = true;

        p.theTime = 99f;
        Assert.Equal(p.totalTime, p.theTime);
        Near(p.m_end, p.position);

        p.theTime = -3f;
        Assert.Equal(0f, p.theTime);
        Near(Vec3.Zero, p.position);
    }

    [Fact]
    public void ReInit_UsesOnlyTheHeight_LiftsAgain_AndKeepsTheTime()
    {
        var p = TenUnitArc();
        p.theTime = 1.2f;

        p.ReInit(new Vec3(99f, 5f, 99f));

        // ReInit leaves the end 0.6 above the height it is given, where Init lifts by 0.3. The 99s
        // in x and z are ignored.
        Near(new Vec3(10f, 5.6f, 0f), p.m_end);
        Near(Vec3.Zero, p.m_start);
        Assert.Equal(1.2f, p.theTime);
        Near(p.m_end, p.GetPosition(p.totalTime));
    }

    [Fact]
    public void FollowingPath_ReSolvesEachPhysicsStepForItsTargetsHeight_UntilStopped()
    {
        var target = new SceneNode(f.Runtime, "Rope");
        target.Position = new Vec3(3f, 2f, 3f);
        var p = TenUnitArc();
        p.Init(Vec3.Zero, new Vec3(10f, 0f, 0f), target);
        p.mStop = false;

        f.Run.Step();
        Assert.Equal(2.6f, p.m_end.Y, 1e-4f);

        p.Stop();
        target.Position = new Vec3(3f, -4f, 3f);
        f.Run.Step();
        // Had the path still followed its target, the end would now be at -4 + 0.6 = -3.4.
        Assert.Equal(2.6f, p.m_end.Y, 1e-4f);
    }
}
