/*
 * Checks the battle controller by calling its methods directly and reading back what they leave in
 * platforms, scene nodes and the player's custom properties. xUnit builds a new instance of the
 * class, and with it a new BattleFixture, for each case, and Dispose tears the fixture down. The
 * throw tests turn on two properties of RoleData.entityMe: GameOver, which gates presses and
 * throws, and RoleProgress, which holds the time of the last accepted throw. The platform, aiming
 * and dot tests first hang their own nodes on the controller's fields, then call the method they
 * examine.
 */
using System.Text.Json.Nodes;
using Tarvo.Engine;

namespace Tarvo.Game.Tests.Battle;

/// <summary>The controller's own rules: heights from the counts and their cadence, the player's
/// cool-down, aiming from the stick, the aim dots, and the state in "GameOver".</summary>
public sealed class ControllerTests : IDisposable
{
    private readonly BattleFixture f = new();

    public void Dispose() => f.Dispose();

    private EntityManager Entities => SC.GetC<EntityManager>()!;

    private JsonNode? Prop(string name) => Entities.GetCustomProp(RoleData.entityMe, name, null);

    private void SetGameOver(bool over) => Entities.SetCustomProp(RoleData.entityMe, "GameOver", over, true, false);

    /// <summary>Two stopped platforms (no counting, no moving) whose counts the test sets.</summary>
    private (PlatformComponent Mine, PlatformComponent Theirs) StoppedPlatforms(float start1, float start2)
    {
        var mine = f.Platform("Pan1", new Vec3(-9f, start1, 0f));
        var theirs = f.Platform("Pan2", new Vec3(9f, start2, 0f));
        f.Game.mPlatformComponent1 = mine;
        f.Game.mPlatformComponent2 = theirs;
        // The platforms run one frame before they are stopped. Callers write counts and start
        // heights only afterwards, so nothing done in that frame can overwrite them.
        f.Run.Step();
        mine.mStop = true;
        theirs.mStop = true;
        return (mine, theirs);
    }

    /// <summary>
    /// Each target is the platform's own start height minus half of its lead in cubes. With 3
    /// against 1 the lead is 2, so 5 becomes 4 for mine and 6 for theirs; with 0 against 8 the
    /// heights part by 4 each way, 8.5 and 0.5.
    /// </summary>
    [Theory]
    [InlineData(3, 1, 5f, 5f, 4f, 6f)]
    [InlineData(2, 2, 5f, 4f, 5f, 4f)]
    [InlineData(0, 8, 4.5f, 4.5f, 8.5f, 0.5f)]
    public void CheckHeight_MovesTheTargetsByHalfAUnitPerCubeOfDifference(int count1, int count2, float start1, float start2, float target1, float target2)
    {
        var (mine, theirs) = StoppedPlatforms(start1, start2);
        mine.iCount = count1;
        theirs.iCount = count2;
        mine.startHight = start1;
        theirs.startHight = start2;

        f.Game.CheckHeight();

        Assert.Equal(target1, mine.nowHeight, 1e-5f);
        Assert.Equal(target2, theirs.nowHeight, 1e-5f);
    }

    [Fact]
    public void Heights_AreSetOnEveryFourthFrameOfTheController_WhetherOrNotABattleRuns()
    {
        // A controller of its own, so its first frame is the first one counted here.
        f.Game.Enabled = false;
        var game = new SceneNode(f.Runtime, "Referee").AddScript<GameComponent>();
        var (mine, theirs) = StoppedPlatforms(5f, 5f);
        // StoppedPlatforms hung the platforms on f.Game, so this controller needs them as well.
        // f.Game stays disabled, or it could write the same heights on a cadence of its own.
        game.mPlatformComponent1 = mine;
        game.mPlatformComponent2 = theirs;
        mine.iCount = 1;
        theirs.iCount = 0;

        // The controller already ran one frame with the platforms stepped in.
        var updated = new List<int>();
        for (int frame = 2; frame <= 13; frame++)
        {
            // 99 is a marker far from the 4.5 that counts of 1 and 0 lead to, so a changed value
            // after the step means the controller wrote the height in that frame.
            mine.nowHeight = 99f;
            f.Run.Step();
            if (mine.nowHeight != 99f)
            {
                updated.Add(frame);
            }
        }

        Assert.Equal([4, 8, 12], updated);
        Assert.True(GameComponent.IsGameOver());
    }

    /// <summary>
    /// The limit is inclusive: exactly 2.0 s after the last throw is accepted, 1.9 s is not, and
    /// noCD lifts the wait altogether.
    /// </summary>
    [Theory]
    [InlineData(1.9f, false, false)]
    [InlineData(2.0f, false, true)]
    [InlineData(3.5f, false, true)]
    [InlineData(1.9f, true, true)]
    [InlineData(0.5f, true, true)]
    public void Release_IsRefusedWithinTheCoolDownOfTheLastAcceptedThrow(float sinceLast, bool noCD, bool accepted)
    {
        // Sixteenths of a second are exact in floats, so the edge at 2.0 s is the rule's, not rounding's.
        f.Run.FrameTime = 1f / 16f;
        f.Run.Step(64);
        float now = (float)f.Runtime.Clock.RealtimeSinceStartup;
        Assert.Equal(4f, now);
        f.Game.noCD = noCD;
        SetGameOver(false);
        // Puts the last accepted throw into the past; for 3.5 the clock reads 4 and the stored
        // time is 0.5.
        Entities.SetCustomProp(RoleData.entityMe, "RoleProgress", now - sinceLast, false, false);

        f.Game.AimEnd(Vec2.Zero);

        // An accepted throw stamps the current time over the old one, while a refused throw leaves
        // the stored time as it was.
        Assert.Equal(accepted ? now : now - sinceLast, Prop("RoleProgress")!.GetValue<float>());
    }

    /// <summary>
    /// The property is absent until a throw is accepted. A release while GameOver is true must not
    /// create it, and once GameOver is false the missing time must not count as a cool-down.
    /// </summary>
    [Fact]
    public void Release_BeforeTheStart_OrWithoutAThrowYet_FollowsGameOver()
    {
        f.Run.Step();
        Assert.True(Prop("GameOver")!.GetValue<bool>());

        f.Game.AimEnd(Vec2.Zero);
        Assert.Null(Prop("RoleProgress"));

        SetGameOver(false);
        f.Game.AimEnd(Vec2.Zero);
        Assert.Equal((float)f.Runtime.Clock.RealtimeSinceStartup, Prop("RoleProgress")!.GetValue<float>());
    }

    /// <summary>
    /// The return value is the new state, and the switch starts off, so the first call gives true.
    /// </summary>
    [Fact]
    public void NoCD_FlipsAndReportsTheSwitch()
    {
        Assert.True(f.Game.NoCD());
        Assert.False(f.Game.NoCD());
    }

    private (SceneNode Middle, SceneNode Target) Aiming()
    {
        var middle = new SceneNode(f.Runtime, "AimMiddle") { Position = new Vec3(9f, 4.5f, 0f) };
        var target = new SceneNode(f.Runtime, "AimTarget") { Position = new Vec3(2f, 1.5f, 3f) };
        f.Game.mMiddleTrans = middle;
        f.Game.mTargetTrans = target;
        return (middle, target);
    }

    /// <summary>
    /// The offset's y goes to the world's z. For (100, -50) the target lands at x = 9 + 7 = 16 and
    /// z = 0 - 3.5, while its height stays 1.5 and ignores the middle's 4.5.
    /// </summary>
    [Theory]
    [InlineData(100f, -50f, 16f, -3.5f)]
    [InlineData(0f, 0f, 9f, 0f)]
    [InlineData(-20f, 40f, 7.6f, 2.8f)]
    public void Drag_PutsTheTargetAtTheMiddlePlusSevenHundredthsOfTheOffset_AtItsOwnHeight(float dx, float dy, float x, float z)
    {
        var (_, target) = Aiming();
        f.Run.Step();

        // Dragging works before the start too.
        f.Game.MoveMe(new Vec2(dx, dy));

        Assert.Equal(x, target.Position.X, 1e-4f);
        Assert.Equal(1.5f, target.Position.Y, 1e-4f);
        Assert.Equal(z, target.Position.Z, 1e-4f);
    }

    [Fact]
    public void Press_MovesTheTargetToTheMiddle_OnlyInARunningBattle()
    {
        var (_, target) = Aiming();
        f.Run.Step();

        f.Game.DownCallback(Vec2.Zero);
        Assert.Equal(new Vec3(2f, 1.5f, 3f), target.Position);

        SetGameOver(false);
        f.Game.DownCallback(Vec2.Zero);
        Assert.Equal(new Vec3(9f, 1.5f, 0f), target.Position);
    }

    /// <summary>
    /// The template is an inactive child of the pool node, so counting active copies under its
    /// parent gives just the dots on show.
    /// </summary>
    private SceneNode AimDots()
    {
        var pool = new SceneNode(f.Runtime, "AimDots");
        var dot = new SceneNode("AimDot", pool);
        dot.SetActive(false);
        f.Game.mAimSphere = dot;
        f.Game.mParabolaPath = f.Arc(new Vec3(-9f, 3f, 14f), new Vec3(9f, 4.5f, 0f), true);
        return dot;
    }

    [Theory]
    [InlineData(true, 5, 6)]
    [InlineData(true, 2, 3)]
    [InlineData(false, 5, 0)]
    public void Dots_OnePerSampleAndOneOnTheEnd_UnlessTheSupportLineIsOff(bool supportLine, int showCount, int dots)
    {
        var template = AimDots();
        f.Game.mSupportLine = supportLine;
        f.Game.mParabolaPath!.mShowCount = showCount;

        f.Game.ShowAimPath();
        // The second call shows that dots are replaced or reused; if they piled up, five samples
        // would give 12 dots instead of 6.
        f.Game.ShowAimPath();

        var shown = BattleFixture.ActiveCopies(template.Parent!, template);
        Assert.Equal(dots, shown.Count);
        if (dots > 0)
        {
            Assert.True(Vec3.Distance(f.Game.mParabolaPath.m_end, shown[^1].Position) < 1e-4f, "the last dot marks the landing point");
            // GetShowPos leaves out the landing point, which is why the dots number one more than
            // the samples and the last one is compared with m_end.
            var samples = f.Game.mParabolaPath.GetShowPos(showCount);
            for (int i = 0; i < samples.Count; i++)
            {
                Assert.True(Vec3.Distance(samples[i], shown[i].Position) < 1e-4f, $"dot {i} on the arc's sample");
            }
        }
    }

    [Fact]
    public void Release_HidesTheDots_EvenWhenTheThrowIsRefused()
    {
        var template = AimDots();
        f.Game.ShowAimPath();
        Assert.NotEmpty(BattleFixture.ActiveCopies(template.Parent!, template));

        f.Game.AimEnd(Vec2.Zero);

        Assert.Empty(BattleFixture.ActiveCopies(template.Parent!, template));
    }
}
