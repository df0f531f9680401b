/*
 * Checks the aiming and scoring aids of the in-game screen by booting the game and feeding it
 * pointer input. StartRunning takes a test from the start screen to a battle past its countdown,
 * and Hud finds the script to inspect under the screen's node. The throw, far-rim and height-bar
 * tests begin that way, while the spot and danger tests call the judging code directly. Input and
 * falling cubes take effect as the runner steps, so the order of pointer calls, steps and asserts
 * matters.
 */
using System.Text.Json.Nodes;
using Tarvo.Engine;
using Tarvo.Game.Tests.Boot;

namespace Tarvo.Game.Tests.Battle;

/// <summary>The in-game screen's reading aids in the booted game, driven through the pointer: the
/// landing ring and its verdicts, the result pops, the ready and refused throws, the height bars.</summary>
public sealed class BattleHudTests : BootedBattle
{
    private SceneNode Screen => Gui.GetNode(GUIString.GameGUI)!;

    /// <summary>
    /// Inactive nodes are searched too, because parts of the screen are hidden until they have
    /// something to show. The screen must already be loaded.
    /// </summary>
    private T Hud<T>() where T : SceneScript => Screen.GetScriptInChildren<T>(includeInactive: true)!;

    private Vec2 StickCentre => Hud<StickComponent>().Node.GetScript<RectTransform>()!.ScreenRect.Center;

    /// <summary>
    /// Returns with the countdown over and one further step run, so callers can read the state of a
    /// running battle at once.
    /// </summary>
    private void StartRunning()
    {
        Button? button = null;
        // The lambda assigns the button as it tests it. A screen or button that is still missing
        // fails the pattern and the wait goes on, so the button is not null once the assert has
        // passed.
        Assert.True(h.Runner.StepUntil(() => (button = Gui.GetNode(GUIString.StartGUI)?.GetScriptInChildren<Button>()) is { IsInteractable: true }, 600));
        h.Click(button!.Node);
        Assert.True(h.Runner.StepUntil(() => Gui.GetNode(GUIString.GameGUI) is { ActiveInHierarchy: true }, 60), "the in-game screen shows");
        h.Runner.Step(2);
        Assert.False(Hud<CoolDownReadyComponent>().Ready, "no throw is ready during the countdown");
        Assert.True(h.Runner.StepUntil(() => !Game.mGameOver, 5 * 60), "the battle runs after the countdown");
        h.Runner.Step(1);
    }

    [Fact]
    public void AThrow_ShowsTheRingWhileAiming_PopsItsFace_AndAReleaseTooSoon_IsRefusedOnScreen()
    {
        // Disabled before the battle starts, so that the ring, the pops and the cool-down below
        // answer to the player's throw alone.
        EnemyConponent.Instance!.Enabled = false;
        StartRunning();
        var ready = Hud<CoolDownReadyComponent>();
        var ring = LandingRingComponent.Instance!;
        var pops = Hud<ResultPopComponent>();
        Assert.True(ready.Ready, "the first throw is ready as the battle starts");
        Assert.True(ready.mReady!.ActiveInHierarchy, "and the bar says so");

        // Aiming shows the ring on the enemy's empty pan, a good spot; the release throws and hides it.
        h.Runner.PointerDown(StickCentre);
        // The press gets a step of its own before the move, so the two arrive as separate events.
        h.Runner.Step(1);
        h.Runner.PointerMove(StickCentre + new Vec2(10f, 0f));
        h.Runner.Step(2);
        Assert.True(ring.Shown);
        Assert.Equal(AimVerdict.Good, ring.Verdict);
        Assert.True(Game.mPlatformComponent2!.OnThePlatform(ring.Spot), "the ring lies on the enemy's pan");
        // Released where the pointer last moved, so the throw uses the aim that was just judged.
        h.Runner.PointerUp(StickCentre + new Vec2(10f, 0f));
        h.Runner.Step(2);
        Assert.False(ring.Shown);
        Assert.False(ready.Ready, "the cool-down runs");

        // A second release during the cool-down throws nothing and shows the refusal.
        int refused = 0;
        void Count() => refused++;
        // The event is static and would keep this handler after the test, hence the removal in the
        // finally block.
        GameComponent.Refused += Count;
        try
        {
            // Only a few steps after the first throw, so this release still falls within the
            // cool-down.
            h.Runner.Drag(StickCentre, StickCentre + new Vec2(0f, 5f), frames: 3);
            h.Runner.Step(1);
        }
        finally
        {
            GameComponent.Refused -= Count;
        }

        Assert.Equal(1, refused);
        Assert.True(ready.mRefused!.ActiveInHierarchy, "the wait mark shows over the stick");
        Assert.True(h.Runner.StepUntil(() => pops.Shown > 0, 10 * 60), "the die's face pops up");
        // The rolled number is stored as a JSON number, read as a double and cast to the whole
        // face that the pop prints.
        int face = (int)(SC.GetC<EntityManager>()!.GetCustomProp(RoleData.entityMe, "RoleNumber", null) as JsonValue)!.GetValue<double>();
        var pop = Screen.Find("Pops")!;
        Assert.Contains(BattleFixture.ActiveCopies(pop, Hud<ResultPopComponent>().mTemplate!.Node), n => n.GetScript<Text>()!.Content == face.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.True(h.Runner.StepUntil(() => pops.Shown == 0, 3 * 60), "and goes");
        Assert.False(ready.mRefused.ActiveInHierarchy);
        Assert.True(ready.Ready, "ready again once the cool-down has run out");
    }

    /// <summary>
    /// Columns are the distance from the pan's centre, the cubes stacked there and the expected
    /// verdict. With no cubes, moving outwards gives Good at 4.5, Edge at 5.3 and Off at 6.2.
    /// </summary>
    public static TheoryData<float, int, AimVerdict> Spots => new()
    {
        { 0f, 0, AimVerdict.Good },
        { 4.5f, 0, AimVerdict.Good },
        { 5.3f, 0, AimVerdict.Edge },
        { 6.2f, 0, AimVerdict.Off },
        { 0f, 2, AimVerdict.Good },
        { 0f, AimSpot.PileCubes, AimVerdict.Pile },
        // Two cubes near the rim already reach past the counting sphere with a six on top.
        { 5.4f, 2, AimVerdict.Pile },
    };

    [Theory]
    [MemberData(nameof(Spots))]
    public void AimSpot_JudgesASpotByTheRimAndWhatLiesThere(float fromCentre, int cubes, AimVerdict verdict)
    {
        h.Runner.StepUntil(() => CubeParentComponent.Instance?.mItem is not null, 120);
        var pan = Game.mPlatformComponent2!;
        var spot = pan.Node.Position + new Vec3(0f, 0f, fromCentre);
        var template = CubeParentComponent.Instance!.mItem!;
        for (int i = 0; i < cubes; i++)
        {
            // Cubes stack upwards from 0.45 above the spot, 0.3 apart, so two sit at 0.45 and
            // 0.75. No step runs before the judgement, so they have not moved by then.
            CHelper.CreateScaleItem(template, false).Position = spot + new Vec3(0f, 0.45f + (0.3f * i), 0f);
        }

        Assert.Equal(verdict, AimSpot.Judge(pan, spot, out int under));
        Assert.Equal(fromCentre < pan.mRadius ? cubes : 0, under);
    }

    /// <summary>
    /// Danger is the share of the way from rest (4.5) down to the line (1), held within 0 and 1. At
    /// 2.75 that is 1.75 / 3.5 = 0.5; 6 lies above rest and gives 0, and -2 lies below the line and
    /// gives 1.
    /// </summary>
    [Theory]
    [InlineData(4.5f, 0f)]
    [InlineData(6f, 0f)]
    [InlineData(2.75f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(-2f, 1f)]
    public void HeightBar_FillsFromRestTowardsTheLine(float height, float danger)
    {
        Assert.Equal(danger, PanHeightBarComponent.DangerOf(height, rest: 4.5f, line: 1f), 3);
    }

    [Fact]
    public void AimingAtTheFarRim_SaysSoWithinTheScreen()
    {
        EnemyConponent.Instance!.Enabled = false;
        StartRunning();
        var verdict = Hud<LandingVerdictComponent>().mText!.Node;

        h.Runner.PointerDown(StickCentre);
        h.Runner.Step(1);
        // A drag of 200 aims far out, where the throw test's drag of 10 stays on a good spot.
        h.Runner.PointerMove(StickCentre + new Vec2(200f, 0f));
        h.Runner.Step(2);

        Assert.NotEqual(AimVerdict.Good, LandingRingComponent.Instance!.Verdict);
        Assert.True(verdict.ActiveInHierarchy, "a poor spot is named");
        var rect = verdict.GetScript<RectTransform>()!.ScreenRect;
        Assert.InRange(rect.XMin, 0f, h.Runtime.Device.ScreenWidth);
        Assert.InRange(rect.XMax, 0f, h.Runtime.Device.ScreenWidth);
    }

    [Fact]
    public void HeightBars_FollowThePans_ThePlayersFillsAsCubesSinkIt()
    {
        StartRunning();
        EnemyConponent.Instance!.Enabled = false;
        var bars = new List<PanHeightBarComponent>();
        Screen.GetScriptsInChildren(bars, includeInactive: true);
        var role = Assert.Single(bars, b => b.mIsRole);
        var enemy = Assert.Single(bars, b => !b.mIsRole);
        var template = CubeParentComponent.Instance!.mItem!;
        var pan = Game.mPlatformComponent1!;
        for (int i = 0; i < 6; i++)
        {
            // Six cubes in a row along x, from -2.5 to 2.5 about the centre of the player's pan,
            // so the load is balanced.
            CHelper.CreateScaleItem(template, false).Position = pan.Node.Position + new Vec3(i - 2.5f, 0.5f, 0f);
        }

        h.Runner.Step(120);
        Assert.True(role.Danger > 0.3f, $"the player's bar fills as his pan sinks ({role.Danger})");
        // Exactly zero, which shows that the load on one pan does not leak into the other's bar.
        Assert.Equal(0f, enemy.Danger);
        Assert.Equal(role.Danger, role.mFill!.FillAmount);
    }
}
