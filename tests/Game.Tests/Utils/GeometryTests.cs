/*
 * Pins the numeric rules of the CHelper geometry functions, mostly as tables of inputs and
 * expected results: clamping, stepping, distance limits, rotation and the snapping of angles. The
 * tests share no state; only the rotation test needs a tolerance helper of its own.
 */
namespace Tarvo.Game.Tests.Utils;

public sealed class GeometryTests
{
    /// <summary>
    /// The fraction is limited to 0 to 1, so 1.5 gives the end value 10. The ends may be in falling
    /// order: from 10 to 0 at 0.25 is 10 - 2.5 = 7.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 1.5f, 10f)]
    [InlineData(0f, 10f, -1f, 0f)]
    [InlineData(0f, 10f, 0.25f, 2.5f)]
    [InlineData(10f, 0f, 0.25f, 7.5f)]
    public void Lerp_FractionClamped_StaysBetweenEnds(float a, float b, float per, float expected) =>
        Assert.Equal(expected, CHelper.Lerp(a, b, per));

    /// <summary>
    /// The limits come before the value, unlike in Math.Clamp, so swapped arguments would compile
    /// and give wrong results.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 2f, 1f)]
    [InlineData(0f, 1f, -2f, 0f)]
    [InlineData(0f, 1f, 0.5f, 0.5f)]
    public void Clamp_MinMaxValueOrder_Clamps(float min, float max, float value, float expected) =>
        Assert.Equal(expected, CHelper.Clamp(min, max, value));

    /// <summary>
    /// The step is given as a positive amount and the target decides its direction: 1 toward 0 by
    /// 0.3 is 0.7. A step that would pass the target lands on it, as 0.8 + 0.3 = 1.1 becomes 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0.3f, 0.3f)]
    [InlineData(0.8f, 1f, 0.3f, 1f)]
    [InlineData(1f, 0f, 0.3f, 0.7f)]
    [InlineData(0.2f, 0f, 0.3f, 0f)]
    [InlineData(1f, 1f, 0.3f, 1f)]
    public void CheckAddFloat_StepsTowardTargetWithoutPassing(float now, float target, float step, float expected) =>
        Assert.Equal(expected, CHelper.CheckAddFloat(now, target, step), 5);

    [Fact]
    public void CheckAddVec3_VectorStep_UsesAbsoluteComponents()
    {
        // The sign of each step component is dropped. X moves 0.5 toward 1, y would move 2 but
        // stops at -1, and z moves 1 toward 5.
        var r = CHelper.CheckAddVec3(Vec3.Zero, new Vec3(1, -1, 5), new Vec3(-0.5f, 2f, 1f));
        Assert.Equal(new Vec3(0.5f, -1f, 1f), r);
        Assert.Equal(new Vec3(0.5f, -0.5f, 0.5f), CHelper.CheckAddVec3(Vec3.Zero, new Vec3(1, -1, 5), 0.5f));
    }

    /// <summary>
    /// The points lie exactly 5 apart (3-4-5 triangle), and the comparison is strict, so a length
    /// of 5 gives false.
    /// </summary>
    [Theory]
    [InlineData(3f, 4f, 5f, false)]
    [InlineData(3f, 4f, 5.01f, true)]
    [InlineData(3f, 4f, 4.99f, false)]
    public void IsLessThan_ExactlyLengthApart_IsFalse(float dx, float dy, float length, bool expected)
    {
        Assert.Equal(expected, CHelper.IsLessThan(Vec2.Zero, new Vec2(dx, dy), length));
        Assert.Equal(expected, CHelper.IsLessThan(Vec3.Zero, new Vec3(dx, 0f, dy), length));
    }

    [Fact]
    public void NearestPos_ManhattanWithinReach_EarlierWinsTies()
    {
        // Distance is the sum of both axes: (50, 60) counts as 110 and is out of reach, though its
        // straight distance is about 78. A sum of exactly 100 is out too. With nothing in reach
        // the result is zero, here also the start point.
        Assert.Equal(new Vec2(1, 1), CHelper.NearestPos(Vec2.Zero, [new Vec2(50, 60), new Vec2(1, 1)]));
        Assert.Equal(Vec2.Zero, CHelper.NearestPos(Vec2.Zero, [new Vec2(50, 60)]));
        Assert.Equal(new Vec2(2, 0), CHelper.NearestPos(Vec2.Zero, [new Vec2(2, 0), new Vec2(0, 2)]));
        Assert.Equal(Vec2.Zero, CHelper.NearestPos(Vec2.Zero, [new Vec2(100, 0)]));
    }

    [Fact]
    public void RotateFoward_QuarterTurnAboutCentre_MovesAroundCentre()
    {
        AssertNear(new Vec3(0, 1, 0), CHelper.Rotate(Vec3.UnitX, Vec3.UnitZ, 90f));
        // The offset from the centre, (1, 0, 0), turns into (0, 1, 0) about the default z axis and
        // is added back to (1, 1, 0). The next case passes an axis of length 2, which must not
        // stretch the result.
        AssertNear(new Vec3(1, 2, 0), CHelper.RotateFoward(new Vec3(2, 1, 0), new Vec3(1, 1, 0), 90f));
        AssertNear(new Vec3(1, 1, -1), CHelper.RotateFoward(new Vec3(2, 1, 0), new Vec3(1, 1, 0), new Vec3(0, 2, 0), 90f));
    }

    /// <summary>
    /// Near x = 90 the turn left in z is z - y: 100 - 10 = 90, and 10 - 100 = -90 becomes 270. Near
    /// x = 270 the rows with positive y use the sum: 300 + 70 = 370 becomes 0. If that turn is not
    /// close to a quarter, as with 300 + 100 = 400, the vector comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData(10f, 20f, 30f, 10f, 20f, 30f)]
    [InlineData(60f, 20f, 30f, 60f, 20f, 30f)]
    [InlineData(90f, 10f, 100f, 90f, 0f, 90f)]
    [InlineData(95f, 0f, 170f, 90f, 0f, 180f)]
    [InlineData(80f, 100f, 10f, 90f, 0f, 270f)]
    [InlineData(85f, 0f, 45f, 85f, 0f, 45f)]
    [InlineData(270f, 50f, 50f, 270f, 0f, 90f)]
    [InlineData(250f, 300f, 70f, 270f, 0f, 0f)]
    [InlineData(250f, 300f, 100f, 250f, 300f, 100f)]
    [InlineData(280f, -200f, 10f, 270f, 0f, 270f)]
    public void DealWithVector3_NearGimbalLock_SnapsToQuarterTurns(float x, float y, float z, float ex, float ey, float ez) =>
        Assert.Equal(new Vec3(ex, ey, ez), CHelper.DealWithVector3(new Vec3(x, y, z)));

    /// <summary>
    /// Rotation goes through rounded sines and cosines, so results are compared by distance instead
    /// of exact equality.
    /// </summary>
    private static void AssertNear(Vec3 expected, Vec3 actual) =>
        Assert.True(Vec3.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");
}
