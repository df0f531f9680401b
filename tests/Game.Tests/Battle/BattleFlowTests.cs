/*
 * Plays whole battles on the booted game, mostly through clicks, drags and key presses, and checks
 * what the player would see afterwards. A typical test starts a battle with StartRunning, throws
 * with Throw, may pause with PauseWithEscape, and then steps frames until a condition holds or a
 * frame limit runs out. Limits written as seconds times 60 count frames at 60 a second. Battle
 * state is read from the shared Game object, from screens found through Gui, and from entity
 * properties such as "EnemyProgress", which stays null until the enemy's first throw. Some tests
 * end a battle directly with PlayerWins or GameStop, since playing to a result would take longer
 * and vary.
 */
using System.Text.Json.Nodes;
using Tarvo.Engine;
using Tarvo.Game.Tests.Boot;

namespace Tarvo.Game.Tests.Battle;

/// <summary>The pause, its quit, the first battle's hint and the camera between battles, on the booted
/// game with the battle scene, played through the pointer and keys as a person plays it.</summary>
public sealed class BattleFlowTests : BootedBattle
{
    /// <summary>
    /// Null means the property has not been set yet, so comparing two results also notices a first
    /// throw, as a change from null to a number.
    /// </summary>
    private static float? Time(string name) => Prop(name)?.GetValue<float>();

    private bool Shown(string screen) => Gui.GetNode(screen) is { ActiveInHierarchy: true };

    private bool Paused => GamePause.Instance!.IsPaused;

    private bool OverlayShown => Gui.GUIIsShow(GamePause.ScreenName, true);

    private SceneNode Overlay => Gui.GetNodeBase(GamePause.ScreenName)!;

    /// <summary>
    /// Waits up to 600 frames, because a screen's button may appear or become interactable only
    /// some time after the screen is asked for. The lambda stores the button it last found, so once
    /// the wait has succeeded the variable cannot be null.
    /// </summary>
    private void Press(string screen)
    {
        Button? button = null;
        Assert.True(h.Runner.StepUntil(() => (button = Gui.GetNode(screen)?.GetScriptInChildren<Button>()) is { IsInteractable: true }, 600), $"{screen}'s button shows");
        h.Click(button!.Node);
    }

    /// <summary>
    /// The drag begins and ends at the stick's centre, so it amounts to a press and release over
    /// two frames without any aiming.
    /// </summary>
    private void Throw()
    {
        var stick = Gui.GetNode(GUIString.GameGUI)!.GetScriptInChildren<StickComponent>()!.Node;
        var r = stick.GetScript<RectTransform>()!.ScreenRect;
        h.Runner.Drag(r.Center, r.Center, frames: 2);
    }

    /// <summary>
    /// The game-over flag stays true through the countdown and drops when the battle runs, so
    /// callers come back with a live battle and a countdown just finished.
    /// </summary>
    private void StartRunning()
    {
        Press(GUIString.StartGUI);
        Assert.True(h.Runner.StepUntil(() => !Game.mGameOver, 4 * 60), "the battle runs after the countdown");
    }

    /// <summary>
    /// The pause itself must hold as soon as the key is handled, while its overlay gets up to 30
    /// frames to show. Callers can click the overlay's buttons straight after this.
    /// </summary>
    private void PauseWithEscape()
    {
        h.Runner.PressKey(Key.Escape);
        Assert.True(Paused);
        Assert.True(h.Runner.StepUntil(() => OverlayShown, 30));
        h.Runner.Step();
    }

    /// <summary>Every flying or settling die and cube, with where it is.</summary>
    private List<(SceneNode Node, Vec3 Position)> Pieces()
    {
        // The two templates lie among the children of their pools, so they are passed in to be
        // left out. Node and position are paired so that two snapshots compare equal only if the
        // same pieces stand in the same places.
        var dice = BattleFixture.ActiveCopies(Game.mShotComponnent!.Node, Game.mShotComponnent.mBullet!);
        var cubes = BattleFixture.ActiveCopies(CubeParentComponent.Instance!.Node, CubeParentComponent.Instance.mItem!);
        return [.. dice.Concat(cubes).Select(n => (n, n.Position))];
    }

    [Fact]
    public void Pause_StopsTheCoolDownsTheEnemyAndTheDice_AndTheBattleGoesOnWhereItStood()
    {
        StartRunning();
        // In a first battle the enemy holds back until the player throws, so without this throw
        // the wait below would run out.
        Throw();
        // The enemy throws on its own rhythm; pause just after its throw, with dice in the air.
        float? enemyBefore = Time("EnemyProgress");
        Assert.True(h.Runner.StepUntil(() => Time("EnemyProgress") != enemyBefore, 4 * 60), "the enemy throws");
        Throw();
        h.Runner.Step(3);
        PauseWithEscape();
        float? roleAt = Time("RoleProgress"), enemyAt = Time("EnemyProgress");
        var pieces = Pieces();
        var bar = Gui.GetNode(GUIString.GameGUI)!.GetScriptInChildren<ProgressItemComponent>()!.mImage!;
        float barWidth = bar.Rect.Width;
        double battleClock = h.Runtime.Clock.PlayTime;

        // Eight seconds is twice the time the enemy was given to throw above, so a cool-down that
        // kept running would show up as a changed "EnemyProgress".
        h.Runner.StepSeconds(8f);

        Assert.Equal(enemyAt, Time("EnemyProgress"));
        Assert.Equal(roleAt, Time("RoleProgress"));
        Assert.Equal(pieces, Pieces());
        Assert.Equal(barWidth, bar.Rect.Width);
        Assert.Equal(battleClock, h.Runtime.Clock.PlayTime);

        h.Runner.PressKey(Key.Escape);
        Assert.False(Paused);
        // The player's throw of a few frames before the pause is still cooling down.
        Assert.False(Game.PlayerCoolDownOver());
        // The whole cool-down is stepped after resuming, which is enough however little of it had
        // passed before the pause.
        h.Runner.StepSeconds(Game.mPlayerThrowCD);
        Assert.True(Game.PlayerCoolDownOver());
        Assert.True(h.Runner.StepUntil(() => Time("EnemyProgress") != enemyAt, (int)((Game.mThrowCD + 0.3f) * 60)), "the enemy throws again on its rhythm");
    }

    [Fact]
    public void Pause_InTheCountdown_HoldsIt_AndTheBattleStartsOnlyAfterItsRest()
    {
        Press(GUIString.StartGUI);
        h.Runner.StepSeconds(1.5f);
        var text = Gui.GetNode(GUIString.GameGUI)!.GetScript<TarvoGameGUI>()!.mText!;
        PauseWithEscape();
        string number = text.Content;

        h.Runner.StepSeconds(6f);
        Assert.True(Game.mGameOver, "no battle starts during the pause");
        Assert.Equal(number, text.Content);

        h.Runner.PressKey(Key.Escape);
        // About 1.5 seconds of countdown passed before the pause, so this makes about 2.5 and the
        // battle must still wait. It then has 60 frames to start, which puts the whole countdown
        // between roughly 2.5 and 3.5 seconds of unpaused time.
        h.Runner.StepSeconds(1f);
        Assert.True(Game.mGameOver, "the countdown goes on from where it stood");
        Assert.True(h.Runner.StepUntil(() => !Game.mGameOver, 60));
    }

    [Fact]
    public void LosingTheFocus_Pauses_AndOnlyThePlayerResumes()
    {
        StartRunning();
        h.Runtime.Device.HasFocus = false;
        // The focus is only a flag on the device; a frame has to run before the game reacts to it.
        h.Runner.Step();
        Assert.True(Paused);

        h.Runtime.Device.HasFocus = true;
        h.Runner.StepSeconds(1f);
        Assert.True(Paused, "the focus coming back does not resume");
        Assert.True(OverlayShown);
        h.Click(Overlay.Find("ResumeBtn")!);
        Assert.False(Paused);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Quit_EndsTheBattle_AndTheStartScreenComesBackOverAResetScene(bool inCountdown)
    {
        if (inCountdown)
        {
            Press(GUIString.StartGUI);
            h.Runner.StepSeconds(1f);
        }
        else
        {
            StartRunning();
            Throw();
            h.Runner.StepSeconds(3f);
            // Makes sure there are pieces to clear, since the empty check after quitting would
            // otherwise prove nothing.
            Assert.NotEmpty(Pieces());
        }

        PauseWithEscape();
        h.Click(Overlay.Find("QuitBtn")!);
        h.Runner.Step();

        Assert.True(Shown(GUIString.StartGUI));
        Assert.False(Shown(GUIString.GameGUI) || OverlayShown || Shown(GUIString.GuideGUI));
        Assert.True(Game.mGameOver);
        Assert.Empty(Pieces());
        foreach (var pan in new[] { Game.mPlatformComponent1!, Game.mPlatformComponent2! })
        {
            Assert.Equal(pan.startHight, pan.mPullTrans!.Position.Y, 3);
        }

        // Nothing of the quit battle starts later: no countdown, no start delay, no enemy.
        float? enemy = Time("EnemyProgress");
        // Five seconds outlasts the four that StartRunning allows a countdown, so a start left
        // pending by the quit battle would come due in this time.
        h.Runner.StepSeconds(5f);
        Assert.True(Game.mGameOver);
        Assert.Equal(enemy, Time("EnemyProgress"));
        Assert.Empty(Pieces());

        // The switches are there again, and the start button starts a new battle.
        Assert.True(Gui.GetNode(GUIString.StartGUI)!.Find("Switches/MusicSwitch")!.ActiveInHierarchy);
        StartRunning();
    }

    [Fact]
    public void FirstBattle_TheEnemyWaitsForTheHint_UntilTenSecondsAfterIt()
    {
        Press(GUIString.StartGUI);
        Assert.True(h.Runner.StepUntil(() => Shown(GUIString.GuideGUI), 30), "the first battle shows the hint");
        double shown = h.Runtime.Clock.PlayTime;

        Assert.True(h.Runner.StepUntil(() => Prop("EnemyProgress") is not null, 15 * 60));
        // The lower bound proves the enemy was held for the full time; the upper one adds one
        // throw interval and half a second for its first throw to come round.
        Assert.InRange(h.Runtime.Clock.PlayTime - shown, TarvoGuideGUI.EnemyHoldSeconds, TarvoGuideGUI.EnemyHoldSeconds + Game.mThrowCD + 0.5f);
    }

    [Fact]
    public void FirstBattle_ThePlayersFirstThrowLetsTheEnemyGo_AndTheNextBattleIsAsUsual()
    {
        StartRunning();
        // Three seconds is well inside the hold, so a null here shows the enemy is waiting, and
        // the throw that follows is what releases it.
        h.Runner.StepSeconds(3f);
        Assert.Null(Prop("EnemyProgress"));
        Throw();
        double thrown = h.Runtime.Clock.PlayTime;
        Assert.True(h.Runner.StepUntil(() => Prop("EnemyProgress") is not null, 4 * 60));
        Assert.InRange(h.Runtime.Clock.PlayTime - thrown, 0f, Game.mThrowCD + 0.5f);

        // The next battle has no hint: the enemy throws on its rhythm from the start.
        Game.PlayerWins();
        Press(GUIString.WinGUI);
        Assert.True(h.Runner.StepUntil(() => !Game.mGameOver, 4 * 60));
        float? before = Time("EnemyProgress");
        Assert.True(h.Runner.StepUntil(() => Time("EnemyProgress") != before, (int)((Game.mThrowCD + 0.5f) * 60)));
        Assert.False(Shown(GUIString.GuideGUI));
    }

    [Fact]
    public void LandingAndArcLines_AreDebugDetail()
    {
        StartRunning();
        Throw();
        h.Runner.StepSeconds(3f);

        // The second text contains the gravity value itself, so a battle with another gravity
        // would log a different line and fail the check below.
        var lines = h.LogLines.Where(l => l.Message is "StopFlyState" or "m_gravity -9.8").ToList();
        Assert.Contains(lines, l => l.Message == "StopFlyState");
        Assert.Contains(lines, l => l.Message == "m_gravity -9.8");
        Assert.All(lines, l => Assert.Equal(LogLevel.Debug, l.Level));
    }

    private SceneNode MainCamera => h.Runtime.MainCamera!.Node;

    [Fact]
    public void ClosingShot_GlidesIntoTheCloseUp_WithoutACut()
    {
        StartRunning();
        var before = MainCamera.Position;
        Game.PlayerWins();
        var first = new List<CameraPosComponent>();
        CameraComponent.Instance!.mWinPosParent!.GetScriptsInChildren(first);

        // Keeps the largest distance covered in any single frame. A cut would cover the whole leap
        // at once, while a glide spreads it: for a leap of 10 units, no frame may move the camera
        // 0.5 or more.
        float longest = 0f;
        var last = before;
        for (int i = 0; i < 3 * 60; i++)
        {
            h.Runner.Step();
            longest = MathF.Max(longest, Vec3.Distance(last, MainCamera.Position));
            last = MainCamera.Position;
        }

        float leap = Vec3.Distance(before, first[0].mStartPos);
        Assert.True(leap > 5f, $"the close-up is {leap} away from the overview");
        Assert.True(longest < leap / 20f, $"the camera moved {longest} in one frame of a {leap} glide");
    }

    [Fact]
    public void Restart_TheCountdownStartsOnceTheCameraIsBackOverTheBalance()
    {
        StartRunning();
        var text = Gui.GetNode(GUIString.GameGUI)!.GetScript<TarvoGameGUI>()!.mText!;
        // The label must be empty before the battle ends, or the later wait for a non-empty text
        // would be met by what is left of the first countdown.
        Assert.True(h.Runner.StepUntil(() => text.Content.Length == 0, 30), "the first countdown is over");
        var overview = MainCamera.Position;
        Game.PlayerWins();
        Press(GUIString.WinGUI);
        // Without this distance the later check would pass even if the camera had never left the
        // overview.
        Assert.True(Vec3.Distance(overview, MainCamera.Position) > 1f, "the closing shot took the camera away");

        Assert.True(h.Runner.StepUntil(() => text.Content.Length > 0, 3 * 60), "the countdown shows");
        Assert.True(Vec3.Distance(overview, MainCamera.Position) < 0.01f, $"the camera is {Vec3.Distance(overview, MainCamera.Position)} from the overview at the countdown's first number");
        Assert.True(h.Runner.StepUntil(() => !Game.mGameOver, 4 * 60), "the battle runs after the countdown");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheBite_KeepsTheCrocodilesJawsInsideThePool(bool playerLoses)
    {
        StartRunning();
        if (playerLoses)
        {
            Game.mWin = false;
            Game.GameStop();
        }
        else
        {
            Game.PlayerWins();
        }

        var crocodiles = CrocodileParentComponent.Instance!.mList;
        // Read before any frame is stepped: ending the battle must at once set exactly one
        // crocodile attacking, and Single throws if there are none or several.
        var biter = crocodiles.Select(c => c.GetScript<RotateMoveComponent>()!).Single(m => m.iStep == RotateMoveComponent.Attacking);
        var renderers = new List<MeshRenderer>();
        biter.Node.GetScriptsInChildren(renderers);
        var tips = renderers.Where(r => r.Node.Name is "Snout" or "Chin").Select(r => r.Node).ToList();
        Assert.Equal(2, tips.Count);
        // The pool's half size is a flat pair: its X is measured along world X and its Y along
        // world Z. With a middle of 1 and a half size of 3 along X, a jaw end must stay between -2
        // and 4.
        var half = biter.mPoolHalfSize;
        Assert.True(half.X > 0f && half.Y > 0f, "the scene gives the crocodiles their pool");

        bool bitten = false;
        for (int i = 0; i < 8 * 60; i++)
        {
            h.Runner.Step();
            // Remembers a stop seen in any frame, so the final check proves the jaws were watched
            // through a real bite.
            bitten |= biter.mStop;
            foreach (var tip in tips)
            {
                // The far end of the jaw's box: local -z half a unit from its centre.
                var end = tip.TransformPoint(new Vec3(0f, 0f, -0.5f));
                Assert.True(MathF.Abs(end.X - biter.mMiddle.X) < half.X && MathF.Abs(end.Z - biter.mMiddle.Z) < half.Y, $"{tip.Name} at {end} is through the wall (frame {i})");
            }
        }

        Assert.True(bitten, "the crocodile bit");
    }

    [Fact]
    public void TheResultScreen_ShowsNoEmptyLabel_FromItsFirstFrame()
    {
        StartRunning();
        Game.PlayerWins();
        // The wait ends on the first frame the screen is active and nothing is stepped afterwards,
        // so a label filled one frame late is caught.
        Assert.True(h.Runner.StepUntil(() => Shown(GUIString.WinGUI), 30));

        var labels = new List<Text>();
        Gui.GetNode(GUIString.WinGUI)!.GetScriptsInChildren(labels);
        Assert.NotEmpty(labels);
        Assert.All(labels, t => Assert.False(string.IsNullOrEmpty(t.Content), $"\"{t.Node.PathName}\" is empty"));
    }

    [Fact]
    public void DiceThrownAtEachOther_MeetInTheAir_AndDoNotPassThrough()
    {
        StartRunning();
        var enemy = EnemyConponent.Instance!;
        // Set before the shots so that the enemy adds no throw of its own and exactly two dice are
        // in play.
        enemy.mStop = true;
        var role = RoleComponent.Instance!;
        // Mirrored arcs from both hands to the middle of the other side's pan meet over the pool.
        var playerEnd = Game.mMiddleTrans!.Position;
        // Only X changes sign, as the two sides mirror each other across X = 0: an end at (4, 1,
        // 0) becomes (-4, 1, 0).
        var enemyEnd = new Vec3(-playerEnd.X, playerEnd.Y, playerEnd.Z);
        var playerStart = role.startObj!.Position;
        var playerArc = Game.mParabolaPath!;
        playerArc.Init(playerStart, playerEnd);
        playerArc.isRole = true;
        var enemyArc = enemy.mParabolaPath!;
        enemyArc.Init(new Vec3(-playerStart.X, playerStart.Y, playerStart.Z), enemyEnd);
        enemyArc.isRole = false;
        // Equal flight times, to two decimals, bring both dice to the middle together; with
        // unequal ones they could miss each other and the test would pass without a meeting.
        Assert.Equal(playerArc.m_totalTime, enemyArc.m_totalTime, 2);
        Game.mShotComponnent!.Shot(playerArc, Game.mPlatformComponent2!, role.DiceColor);
        Game.mShotComponnent.Shot(enemyArc, Game.mPlatformComponent1!, enemy.DiceColor);
        var dice = BattleFixture.ActiveCopies(Game.mShotComponnent.Node, Game.mShotComponnent.mBullet!);
        Assert.Equal(2, dice.Count);

        // Holds the smallest distance between the centres over three seconds. The limit of 0.6
        // lets dice 0.8 wide overlap by up to 0.2 at impact, while dice passing through each other
        // would come far closer.
        float closest = float.MaxValue;
        for (int i = 0; i < 3 * 60; i++)
        {
            h.Runner.Step();
            closest = MathF.Min(closest, Vec3.Distance(dice[0].Position, dice[1].Position));
        }

        // The dice are 0.8 on a side: centres closer than that are dice inside each other.
        Assert.True(closest > 0.6f, $"the dice came within {closest} of each other");
    }
}
