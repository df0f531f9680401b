/*
 * Plays battles from the start screen through win and restart, mostly with pointer presses and
 * stick drags on the game that BootedBattle prepares. Press waits for a screen's button and clicks
 * it, StartRunning goes on through the countdown until mGameOver clears, and Throw drags the stick
 * and lets go. Results are read from the live GameComponent and from the "RoleProgress" property,
 * which is null until the player's first accepted throw. Most tests call StartRunning first; the
 * start delay test steps the clock itself, because it checks the moment before throws are allowed.
 */
using System.Text.Json.Nodes;
using Tarvo.Engine;
using Tarvo.Game.Tests.Boot;

namespace Tarvo.Game.Tests.Battle;

/// <summary>The booted game with the battle scene, played through the pointer as a person plays it.</summary>
public sealed class WholeBattleTests : BootedBattle
{
    /// <summary>
    /// False both for a screen that has not been created and for one that is hidden.
    /// </summary>
    private bool Shown(string screen) => Gui.GetNode(screen) is { ActiveInHierarchy: true };

    /// <summary>
    /// Inactive children are searched too, so the stick is found even while its screen is hidden.
    /// </summary>
    private SceneNode Stick() => Gui.GetNode(GUIString.GameGUI)!.GetScriptInChildren<StickComponent>(includeInactive: true)!.Node;

    /// <summary>Presses the start or restart button of a shown screen once it is visible.</summary>
    private void Press(string screen)
    {
        Button? button = null;
        // The button is looked up afresh in every frame of the wait, since the screen may not
        // exist yet; the last one found is the one clicked. The limit of 600 frames is ten
        // seconds.
        Assert.True(h.Runner.StepUntil(() => (button = StartButton(Gui.GetNode(screen))) is { IsInteractable: true }, 600), $"{screen}'s button shows");
        h.Click(button!.Node);
    }

    /// <summary>
    /// Takes the button from whichever of the two screen scripts the node carries, or gives null
    /// when the screen is missing.
    /// </summary>
    private static Button? StartButton(SceneNode? screen) =>
        screen?.GetScript<TarvoStartGUI>()?.startBtn ?? screen?.GetScript<TarvoResultGUI>()?.startBtn;

    /// <summary>Drags the stick from its centre by <paramref name="pixels"/> and releases it.</summary>
    private void Throw(Vec2 pixels)
    {
        var r = Stick().GetScript<RectTransform>()!.ScreenRect;
        h.Runner.Drag(r.Center, r.Center + pixels, frames: 6);
    }

    private void StartRunning()
    {
        Press(GUIString.StartGUI);
        Assert.True(h.Runner.StepUntil(() => Shown(GUIString.GameGUI), 30), "the in-game screen shows");
        Assert.True(h.Runner.StepUntil(() => !Game.mGameOver, 4 * 60), "the battle runs after the countdown");
    }

    /// <summary>
    /// Counts dice and cubes that are out in the scene, so zero means a restart has put them all
    /// back.
    /// </summary>
    private int ActiveDiceAndCubes()
    {
        var dice = BattleFixture.ActiveCopies(Game.mShotComponnent!.Node, Game.mShotComponnent.mBullet!);
        var cubes = BattleFixture.ActiveCopies(CubeParentComponent.Instance!.Node, CubeParentComponent.Instance.mItem!);
        return dice.Count + cubes.Count;
    }

    [Fact]
    public void Start_Countdown_Throw_Win_AndRestart_BackToARunningBattle()
    {
        // The enemy is held back, so the player's dice alone decide the battle.
        EnemyConponent.Instance!.Enabled = false;
        StartRunning();
        var burst = ParticleComponent.Instance!.Node.GetScript<ParticleEmitter>()!;
        Assert.False(burst.IsAlive, "the win burst waits for a win");
        var role = RoleComponent.Instance!.Node;
        var rolePlace = role.Position;

        // A drag to the right moves the aim to the right of the enemy pan's centre.
        h.Runner.PointerDown(Stick().GetScript<RectTransform>()!.ScreenRect.Center);
        h.Runner.Step();
        h.Runner.PointerMove(Stick().GetScript<RectTransform>()!.ScreenRect.Center + new Vec2(20f, 0f));
        h.Runner.Step();
        // The 20 pixels move the knob 14 units and the aim about 0.98 world units, well past the
        // 0.5 asked for.
        Assert.True(Game.mTargetTrans!.Position.X > Game.mMiddleTrans!.Position.X + 0.5f, "the aim follows the drag");
        var dot = Game.mAimSphere!;
        // The aim line is drawn with six dots while the stick is held, and they must be gone after
        // the release.
        Assert.Equal(6, BattleFixture.ActiveCopies(dot.Parent!, dot).Count);
        h.Runner.PointerUp(Stick().GetScript<RectTransform>()!.ScreenRect.Center);
        h.Runner.Step();
        Assert.NotNull(Prop("RoleProgress"));
        Assert.Empty(BattleFixture.ActiveCopies(dot.Parent!, dot));

        int throws = 1;
        while (!Game.mGameOver)
        {
            // Bounds the loop: without it, a battle that is never won would keep the test running
            // for ever.
            Assert.True(throws < 40, "the player wins within 40 throws");
            // Waits out the cool-down with a tenth of a second to spare, as a throw made during it
            // would not count.
            h.Runner.StepSeconds(Game.mPlayerThrowCD + 0.1f);
            // Spreads the dice over six aims in turn: throw 1 drags by (4, -4), throw 2 by (8, 0),
            // throw 3 by (0, -4), and after throw 6 at (0, 0) the pattern repeats.
            Throw(new Vec2(throws % 3 * 4f, -(throws % 2) * 4f));
            throws++;
        }

        Assert.True(h.Runner.StepUntil(() => Shown(GUIString.WinGUI), 30), "the win screen shows");

        Assert.True(Game.mWin);
        Assert.True(Game.mGameOver);
        Assert.True(burst.IsAlive, "the win burst plays");
        Assert.False(Shown(GUIString.GameGUI));
        Assert.True(Game.mPlatformComponent2!.Node.Position.Y < Game.mLowCube!.Position.Y);
        // Dice and cubes still lie about after the win, which gives the zero count after the
        // restart its meaning.
        Assert.True(ActiveDiceAndCubes() > 0);

        // The restart button shows after the closing shot's first seconds; the scene is put back.
        h.Runner.StepSeconds(2f);
        Assert.False(Gui.GetNode(GUIString.WinGUI)!.GetScriptInChildren<Button>() is { IsInteractable: true }, "no restart in the first 4 seconds");
        Press(GUIString.WinGUI);
        Assert.False(Shown(GUIString.WinGUI));
        Assert.True(Shown(GUIString.GameGUI));
        Assert.Equal(0, ActiveDiceAndCubes());
        Assert.Equal(rolePlace, role.Position);
        Assert.False(burst.IsPlaying);
        Assert.True(Game.mGameOver, "the restart waits before the battle runs");

        // Four seconds are expected, 240 frames; the limit of 252 leaves 12 to spare.
        Assert.True(h.Runner.StepUntil(() => !Game.mGameOver, (int)(4.2f * 60)), "the battle runs 3 seconds after the camera is back (1 s)");
        Assert.False(Game.mPlatformComponent1!.mStop || Game.mPlatformComponent2.mStop);
        // Gives the platform time to come back near its starting height before it is measured.
        h.Runner.StepSeconds(3f);
        Assert.InRange(Game.mPlatformComponent2.Node.Position.Y, Game.mPlatformComponent2.startHight - 0.3f, Game.mPlatformComponent2.startHight + 0.3f);

        // The property still holds a value from the last battle, so a new throw is recognised by a
        // larger number, not by its mere presence.
        float before = Prop("RoleProgress")!.GetValue<float>();
        Throw(Vec2.Zero);
        Assert.True(Prop("RoleProgress")!.GetValue<float>() > before, "the next battle takes throws");
    }

    [Fact]
    public void AfterStart_ThrowsAreRefusedUntilTheStartDelayEnds_AndAcceptedFromThreeSeconds()
    {
        // StartRunning is not used here, because it would step past the very moment being tested.
        Press(GUIString.StartGUI);
        Assert.True(h.Runner.StepUntil(() => Shown(GUIString.GameGUI), 30));
        double shown = h.Runtime.Clock.Time;

        h.Runner.StepSeconds(2.9f);
        // Called directly, without the stick, so it is the game itself that has to refuse the
        // throw.
        Game.AimEnd(Vec2.Zero);
        Assert.True(Game.mGameOver);
        Assert.Null(Prop("RoleProgress"));

        // The countdown's own end comes at 3.1 s; the start delay's timer is the one that starts it.
        h.Runner.StepSeconds(3.05f - (float)(h.Runtime.Clock.Time - shown));
        Assert.False(Game.mGameOver);
        Game.AimEnd(Vec2.Zero);
        Assert.NotNull(Prop("RoleProgress"));
    }

    [Fact]
    public void ARunningBattle_RunsTheBattlesMode_WhoseWinDoesNothing_WhileTheGmWinControlEndsItAsThePlayers()
    {
        var modes = SC.GetC<GameModeManager>()!;
        Assert.False(modes.IsModeRunning);
        StartRunning();
        Assert.True(modes.IsModeRunning);
        Assert.Equal("NormalMode", modes.GetCurrentMode()!.name);

        // The mode's own win event must leave the battle running; only the panel's button below
        // ends it.
        modes.GameWinEvent();
        h.Runner.Step();
        Assert.False(Game.mGameOver);

        Gui.ShowGUIBase(GMCodeGUI.ScreenName, null, false, false, null);
        Assert.True(h.Runner.StepUntil(() => Gui.GetNodeBase(GMCodeGUI.ScreenName)?.GetScript<GMCodeGUI>()?.item is not null, 30));
        var panel = Gui.GetNodeBase(GMCodeGUI.ScreenName)!;
        h.Click(panel.Find("SeletButton/DebugBtn")!);
        var debug = panel.Find("SeletPanel/Debug")!;
        // Child 0 is passed over, and Single fails the test unless exactly one of the other
        // buttons reads "Win".
        var win = Enumerable.Range(1, debug.ChildCount - 1).Select(debug.GetChild).Single(b => b.Find("Text")!.GetScript<Text>()!.Content == "Win");
        h.Click(win);

        Assert.True(Game.mGameOver);
        Assert.True(Game.mWin);
        Assert.False(modes.IsModeRunning, "the pause key rests during the closing shot");
        Assert.True(h.Runner.StepUntil(() => Shown(GUIString.WinGUI), 30));
    }

    [Fact]
    public void SelfPlay_ThroughTheButtonsAndTheStick_ReportsEachBattle()
    {
        var output = new StringWriter();
        var player = AutoPlayer.Install(h.Runtime, 2, output);

        Assert.True(h.Runner.StepUntil(() => player.Finished, 60 * 60 * 10), "two battles within ten game minutes");

        string[] lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // One line for each of the two battles, and the summary.
        Assert.Equal(3, lines.Length);
        // The pattern fixes the line's shape but not the winner or the numbers, so a change of
        // balance does not break it.
        Assert.Matches(@"^battle 1: winner=(player|enemy) length=\d+\.\d\d throws=\d+/\d+ dice=\d+/\d+ cubes=\d+/\d+$", lines[0]);
        Assert.StartsWith("battle 2: ", lines[1]);
        Assert.Matches(@"^summary: battles=2 wins=\d losses=\d mean_length=\d+\.\d\d$", lines[2]);
        // The self-player's throws went through the stick, whose knob is back at its rest after each.
        var stick = Stick().GetScript<StickComponent>()!;
        var knob = stick.stickTrans!.LocalPosition;
        Assert.Equal(stick.startPos, new Vec2(knob.X, knob.Y));
    }

    [Fact]
    public void ACubeFallenOffThePans_IsSwitchedOffOnceItSinksThroughThePoolsFloor()
    {
        StartRunning();
        var pool = CubeParentComponent.Instance!;
        var cube = CHelper.CreateScaleItem(pool.mItem!, false);
        var floor = h.Runtime.Find("World/DownCube")!;
        Assert.True(floor.Position.Y < -1f, "the marker lies under the water");

        // Starts half a unit above the floor marker, so one frame of falling leaves the cube above
        // it and the following second takes it below.
        cube.GetScript<Rigidbody>()!.Position = new Vec3(0f, floor.Position.Y + 0.5f, 0f);
        h.Runner.Step();
        Assert.True(cube.ActiveSelf, "above the floor it still falls");
        Assert.True(h.Runner.StepUntil(() => !cube.ActiveSelf, 60), "below the floor it goes back to the pool");
    }

    [Fact]
    public void TheBattlesEffects_AreMadeReadyBeforeItRuns_AndPlayingOneTakesAPooledCopy()
    {
        StartRunning();
        var particles = SC.GetC<CParticleManager>()!;
        var pool = particles.elementPoolArray[BattleEffects.CubePop];
        int ready = pool.Count;
        Assert.True(ready >= 12, $"{ready} cube pops ready");

        BattleEffects.Play(BattleEffects.CubePop, new Vec3(0f, 5f, 0f));

        // One copy fewer in the pool shows that the effect came from those made ready, not from a
        // newly built one.
        Assert.Equal(ready - 1, pool.Count);
    }
}
