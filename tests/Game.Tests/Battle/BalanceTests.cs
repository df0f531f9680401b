/*
 * Checks the balance of the battle scene piece by piece on a small battle built in code: how a pan
 * travels to its target height, what it counts as lying on it, how the count difference sets both
 * targets, how a rope spreads its nodes, and how the beam turns. Tests build nodes through the
 * fixture or by hand, then either step the runtime frame by frame or call CheckHeight,
 * OnThePlatform and MakePoint directly. Expected numbers rest on a frame of 1/60 second and on the
 * fixture's positions, so changing either means reworking the inline data.
 */
using Tarvo.Engine;

namespace Tarvo.Game.Tests.Battle;

/// <summary>The pans, their ropes and the beam.</summary>
public sealed class BalanceTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of this class for each case, so each starts with its own runtime
    /// and its own nodes.
    /// </summary>
    private readonly BattleFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Each row gives the drop to the target, the extra speed and the allowed number of moving
    /// frames. With 5 extra the step is 6/60 = 0.1, so the same 0.8 of travel takes 8 frames. A gap
    /// of 0.19 already lies inside the band and moves nothing, while 0.21 takes one step to about
    /// 0.193 and rests. The negative row climbs instead of sinking.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 0f, 48, 49)]
    [InlineData(1.0f, 5f, 8, 9)]
    [InlineData(0.19f, 0f, 0, 0)]
    [InlineData(0.21f, 0f, 1, 1)]
    [InlineData(-1.0f, 0f, 48, 49)]
    public void Platform_MovesAFullStepPerFrameTowardItsTarget_UntilInsideTheDeadBand(float above, float addSpeed, int minFrames, int maxFrames)
    {
        var platform = f.Platform("Pan", new Vec3(0f, 5f, 0f));
        f.Run.Step();
        platform.ResetSpeed(addSpeed > 0f);
        platform.nowHeight = 5f - above;

        int moved = 0;
        float last = platform.mPullTrans!.Position.Y;
        for (int i = 0; i < 200; i++)
        {
            f.Run.Step();
            float y = platform.mPullTrans.Position.Y;
            // The exact comparison is meant: a frame counts as moving only if the height changed
            // at all, and each such frame must be a whole step, so a shortened last step would
            // fail.
            if (y != last)
            {
                moved++;
                Assert.Equal((1f + addSpeed) / 60f, MathF.Abs(y - last), 1e-4f);
            }

            last = y;
        }

        // 0.8 of travel at 1/60 per frame: the 48th step ends on the band's edge, which rounding puts
        // just inside or just outside.
        Assert.InRange(moved, minFrames, maxFrames);
        Assert.True(MathF.Abs(last - platform.nowHeight) < PlatformComponent.DeadBand);
    }

    /// <summary>
    /// The pan is 6 in radius with the rim itself excluded: 5.99 is on, 6.0 is off. In the last row
    /// each axis alone is within 6, but the distance is about 6.08, which rules out a per-axis
    /// test. Heights 40 above or below make no difference.
    /// </summary>
    [Theory]
    [InlineData(5.99f, 0f, 40f, true)]
    [InlineData(0f, 5.99f, -40f, true)]
    [InlineData(6.0f, 0f, 0f, false)]
    [InlineData(4.3f, 4.3f, 0f, false)]
    public void OnThePlatform_TestsHorizontalDistanceOnly(float dx, float dz, float dy, bool on)
    {
        var platform = f.Platform("Pan", new Vec3(2f, 5f, -3f));
        f.Run.Step();

        Assert.Equal(on, platform.OnThePlatform(new Vec3(2f + dx, 5f + dy, -3f + dz)));
    }

    [Fact]
    public void Platform_CountsCubeCollidersInItsSphere_AndAStoppedOneKeepsItsCount()
    {
        var platform = f.Platform("Pan", new Vec3(0f, 5f, 0f));
        var template = f.CubeTemplate();
        f.Run.Step(); // the pool hides its template on its first frame
        var cubes = new List<SceneNode>();
        // Three of the cubes lie within the counting sphere; the one at x = 8 is outside it.
        foreach (var x in new[] { 0f, 2f, -4f, 8f })
        {
            var cube = f.Runtime.Instantiate(template, template.Parent);
            // The template was hidden in the frame before, so each copy is switched on explicitly;
            // the counts below depend on active cubes.
            cube.SetActive(true);
            cube.Position = new Vec3(x, 6f, 0f);
            cubes.Add(cube);
        }

        f.Run.Step();
        Assert.Equal(3, platform.iCount);

        // Two of the three counted cubes vanish while the pan is stopped. The count stays at 3
        // until the pan runs again, and the next frame brings it down to 1.
        platform.mStop = true;
        cubes[0].SetActive(false);
        cubes[1].SetActive(false);
        f.Run.Step();
        Assert.Equal(3, platform.iCount);

        platform.mStop = false;
        f.Run.Step();
        Assert.Equal(1, platform.iCount);
    }

    /// <summary>
    /// Each cube of difference shifts the pans half a unit from 5, in opposite directions: 3
    /// against 1 gives 5 - 2 * 0.5 = 4 and 5 + 1 = 6.
    /// </summary>
    [Theory]
    [InlineData(3, 1, 4f, 6f)]
    [InlineData(2, 2, 5f, 5f)]
    [InlineData(0, 4, 7f, 3f)]
    public void CheckHeight_SetsTargetsFromTheCountDifference(int count1, int count2, float target1, float target2)
    {
        var p1 = f.Platform("Pan1", new Vec3(-9f, 5f, 0f));
        var p2 = f.Platform("Pan2", new Vec3(9f, 5f, 0f));
        f.Game.mPlatformComponent1 = p1;
        f.Game.mPlatformComponent2 = p2;
        f.Run.Step();
        // Set after the frame, with no other frame before the check, because a running pan counts
        // its cubes again on a step and would overwrite these numbers.
        p1.iCount = count1;
        p2.iCount = count2;

        f.Game.CheckHeight();

        Assert.Equal(target1, p1.nowHeight, 1e-5f);
        Assert.Equal(target2, p2.nowHeight, 1e-5f);
    }

    /// <summary>
    /// Builds a rope from two to four path points: the first and last become its ends, those
    /// between its optional middle points. Anchors are nodes of their own, not children of the
    /// rope, so the rope's children are exactly its segments and moving the rope leaves the path in
    /// place.
    /// </summary>
    private TheRopeComponent Rope(int nodes, params Vec3[] points)
    {
        var rope = new SceneNode(f.Runtime, "Rope").AddScript<TheRopeComponent>();
        SceneNode Anchor(string name, Vec3 at)
        {
            var n = new SceneNode(f.Runtime, name);
            n.Position = at;
            return n;
        }

        rope.mEnd1 = Anchor("End1", points[0]);
        rope.mEnd2 = Anchor("End2", points[^1]);
        if (points.Length > 2)
        {
            rope.mPoint1 = Anchor("Point1", points[1]);
        }

        if (points.Length > 3)
        {
            rope.mPoint2 = Anchor("Point2", points[2]);
        }

        for (int i = 0; i < nodes; i++)
        {
            // Parked far from any path, so a segment that was never placed shows up in the
            // asserts.
            new SceneNode("Segment" + i, rope.Node).Position = new Vec3(-100f, -100f, -100f);
        }

        return rope;
    }

    /// <summary>
    /// The spacing is the path length divided by one less than the node count. In the third layout
    /// that is 11 / 1, yet the last node gets only to the end of the second segment. In the fourth
    /// it is 10 / 2 = 5: node 1 stops at x = 2, and node 2 still reaches 10.
    /// </summary>
    public static TheoryData<string, Vec3[], int, Vec3[]> RopeLayouts => new()
    {
        {
            "straight, 10 long, 11 nodes: one apart",
            [new Vec3(0f, 10f, 0f), new Vec3(10f, 10f, 0f)], 11,
            [new(0f, 10f, 0f), new(1f, 10f, 0f), new(5f, 10f, 0f), new(10f, 10f, 0f)]
        },
        {
            "an L of 3 and 7 through the first point: node 3 on the corner",
            [new Vec3(0f, 0f, 0f), new Vec3(0f, -3f, 0f), new Vec3(7f, -3f, 0f)], 11,
            [new(0f, 0f, 0f), new(0f, -1f, 0f), new(0f, -2f, 0f), new(0f, -3f, 0f), new(1f, -3f, 0f), new(4f, -3f, 0f), new(7f, -3f, 0f)]
        },
        {
            "through both points, two nodes: the last passes one segment only and stops at its end",
            [new Vec3(0f, 0f, 0f), new Vec3(0f, 0f, 4f), new Vec3(3f, 0f, 4f), new Vec3(3f, 0f, 0f)], 2,
            [new(0f, 0f, 0f), new(3f, 0f, 4f)]
        },
        {
            "spacing of 5 over segments of 1, 1 and 8: nodes stop at segment ends and catch up",
            [new Vec3(0f, 0f, 0f), new Vec3(1f, 0f, 0f), new Vec3(2f, 0f, 0f), new Vec3(10f, 0f, 0f)], 3,
            [new(0f, 0f, 0f), new(2f, 0f, 0f), new(10f, 0f, 0f)]
        },
    };

    [Theory]
    [MemberData(nameof(RopeLayouts))]
    public void Rope_LaysItsNodesAtEqualPathDistances(string layout, Vec3[] points, int nodes, Vec3[] expected)
    {
        var rope = Rope(nodes, points);

        rope.MakePoint();

        Assert.Equal(nodes, rope.mRopeList.Count);
        // The expected places are those of the first nodes (and the last one), in order.
        for (int i = 0; i < expected.Length; i++)
        {
            // Some layouts list only a few nodes, so the index is mapped: the last entry is the
            // last node, and two entries skip ahead to nodes 5 and 7. The mapping goes by the
            // start of the layout's name, so renaming a layout breaks it.
            int k = i == expected.Length - 1 ? nodes - 1 : i;
            if (layout.StartsWith("straight", StringComparison.Ordinal) && i == 2)
            {
                k = 5;
            }

            if (layout.StartsWith("an L", StringComparison.Ordinal) && i == 5)
            {
                k = 7;
            }

            Assert.True(Vec3.Distance(expected[i], rope.mRopeList[k].Position) < 1e-4f, $"{layout}: node {k} at {rope.mRopeList[k].Position}, expected {expected[i]}");
        }
    }

    /// <summary>A rope whose path has not changed skips placing its nodes again; anything that moves
    /// a node, an anchor or the rope itself brings the layout back the next frame.</summary>
    [Theory]
    [InlineData("segment moved")]
    [InlineData("anchor moved")]
    [InlineData("rope moved")]
    [InlineData("segment added")]
    public void Rope_AfterAnyMove_IsLaidOutAgain(string change)
    {
        var rope = Rope(3, Vec3.Zero, new Vec3(4f, 0f, 0f));
        rope.MakePoint();
        // The second call meets an unchanged path, so the change below is made to a rope that has
        // already had reason to skip its layout.
        rope.MakePoint();
        Assert.Equal(new Vec3(2f, 0f, 0f), rope.Node.GetChild(1).Position);

        var expected = new Vec3(2f, 0f, 0f);
        switch (change)
        {
            case "segment moved":
                rope.Node.GetChild(1).Position = new Vec3(7f);
                break;
            case "anchor moved":
                rope.mEnd2!.Position = new Vec3(8f, 0f, 0f);
                expected = new Vec3(4f, 0f, 0f);
                break;
            case "rope moved":
                rope.Node.Position = new Vec3(0f, 3f, 0f);
                // The segments move along with their parent but the anchors do not, so the
                // expected place stays the same.
                break;
            default:
                new SceneNode("Segment3", rope.Node);
                // Four nodes now share a length of 4, which leaves three gaps of 4/3.
                expected = new Vec3(4f / 3f, 0f, 0f);
                break;
        }

        rope.MakePoint();

        Assert.True(Vec3.Distance(expected, rope.Node.GetChild(1).Position) < 1e-5f, $"{change}: node 1 at {rope.Node.GetChild(1).Position}");
    }

    [Fact]
    public void Rope_WithoutAnEnd_LeavesItsNodesAlone()
    {
        var rope = Rope(3, Vec3.Zero, new Vec3(4f, 0f, 0f));
        rope.mEnd2 = null;

        f.Run.Step();

        Assert.Empty(rope.mRopeList);
        Assert.Equal(new Vec3(-100f), rope.Node.GetChild(1).Position);
    }

    /// <summary>
    /// A quarter turn takes the offset (x, y) to (-y, x): (5, -1) becomes (1, 5). The first row
    /// aims the beam straight up, where a look rotation with a vertical up vector has no sideways
    /// axis to work from; the NaN check at the end covers that.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 0f, 5f)]
    [InlineData(5f, -1f, 1f, 5f)]
    [InlineData(0f, -5f, 5f, 0f)]
    public void Beam_AimsAtTheAnchorTurnedAQuarterAboutForward_AndTiltsWithIt(float dx, float dy, float px, float py)
    {
        var pivot = new SceneNode(f.Runtime, "Pivot");
        pivot.Position = new Vec3(0f, 12f, 0f);
        var beam = new SceneNode("Beam", pivot);
        var anchor = new SceneNode(f.Runtime, "Pos1");
        anchor.Position = pivot.Position + new Vec3(dx, dy, 0f);
        var heng = pivot.AddScript<HengComponent>();
        heng.HengGan = beam;
        heng.Pos1 = anchor;

        f.Run.Step();

        var expected = pivot.Position + new Vec3(px, py, 0f);
        Assert.True(Vec3.Distance(expected, heng.point) < 1e-4f, $"point {heng.point}");
        Assert.True(Vec3.Distance(Vec3.Normalize(expected - pivot.Position), beam.Forward) < 1e-4f, $"forward {beam.Forward}");
        Assert.False(float.IsNaN(beam.Rotation.X));
    }
}
