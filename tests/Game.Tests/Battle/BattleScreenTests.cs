/*
 * Checks the timing of the battle's screens by booting the game, pressing buttons or writing
 * properties of the player's entity, and sampling what the screens show. The constructor boots to
 * the start screen and loads the other screens in advance. A test then performs an action, calls
 * Mark to set the time origin and uses StepTo to reach moments just before and after a deadline.
 * Write stands in for the battle logic by setting properties such as "GameOver" or "RoleProgress",
 * to which the screens react.
 */
using System.Text.Json.Nodes;
using Tarvo.Engine;
using Tarvo.Game.Tests.Boot;

namespace Tarvo.Game.Tests.Battle;

/// <summary>
/// The battle's screens on the booted game, driven through the pointer and the keyboard on the virtual
/// clock: the start button's countdown and start delay, the result screens' button delay, the restart
/// and its delay, the cool-down bars and the rolled numbers.
/// </summary>
public sealed class BattleScreenTests : IDisposable
{
    private readonly BootHarness h = new(dev: true);
    /// <summary>
    /// One entry for each "GameOver" notification, timed from whatever origin was marked when it
    /// arrived. A test that checks the entries must clear the list before its own Mark.
    /// </summary>
    private readonly List<(double At, bool Value)> gameOverWrites = [];
    private double t0;

    /// <summary>
    /// xUnit creates a new instance for each test case, so each one gets its own booted game and an
    /// empty write log.
    /// </summary>
    public BattleScreenTests()
    {
        Assert.True(h.BootToStart(), string.Join("\n", h.Messages));
        // Every screen loaded once and hidden again, so that later shows happen within the frame of
        // the click and the times below count from that frame.
        foreach (string name in new[] { GUIString.GameGUI, GUIString.WinGUI, GUIString.LoseGUI, GUIString.GuideGUI })
        {
            Gui.ShowGUI(name, null, null);
            Assert.True(h.Runner.StepUntil(() => Gui.GetNode(name) is not null), name);
            Gui.HideGUI(name, null);
        }

        // A null value is logged as true, so it cannot pass for the end of "GameOver".
        SC.GetC<BindPropManager>()!.BindCustomProp(RoleData.entityMe, "GameOver",
            (_, value) => gameOverWrites.Add((Now, ((JsonNode?)value)?.GetValue<bool>() ?? true)), false);
    }

    public void Dispose() => h.Dispose();

    private static GUIManager Gui => SC.GetC<GUIManager>()!;

    private double Now => h.Runtime.Clock.Time - t0;

    /// <summary>
    /// A screen that has not been loaded counts as not shown.
    /// </summary>
    private static bool Shown(string name) => Gui.GetNode(name)?.ActiveInHierarchy ?? false;

    private static TarvoGameGUI GameScreen => (TarvoGameGUI)Gui.GameGUI()!;

    private static SceneNode Find(string screen, string path) => Gui.GetNode(screen)!.Find(path)!;

    private static Vec2 Centre(SceneNode node)
    {
        var r = node.GetScript<RectTransform>()!.ScreenRect;
        return new Vec2(r.X + (r.Width / 2f), r.Y + (r.Height / 2f));
    }

    /// <summary>Steps until <paramref name="seconds"/> have passed since the marked frame.</summary>
    private void StepTo(double seconds)
    {
        // Stops on the first frame at or after the requested time, so it can overshoot by part of
        // a frame. It does nothing if that time has already passed.
        while (Now < seconds)
        {
            h.Runner.Step();
        }
    }

    /// <summary>
    /// Call it right after the action being timed, with no step in between, or the later samples
    /// shift by the frames that were missed.
    /// </summary>
    private void Mark() => t0 = h.Runtime.Clock.Time;

    private static void Write(string name, JsonNode value, bool callAnyway = false) =>
        SC.GetC<EntityManager>()!.SetCustomProp(RoleData.entityMe, name, value, callAnyway, false);

    private static bool GameOver =>
        SC.GetC<EntityManager>()!.GetCustomProp(RoleData.entityMe, "GameOver", true)!.GetValue<bool>();

    [Fact]
    public void StartButton_HidesStart_ShowsTheCountdown_AndTheBattleRunsFromThreeSeconds()
    {
        // Puts the flag in a known state for the early samples. The write itself notifies, so the
        // log is cleared afterwards to leave only what the countdown causes.
        Write("GameOver", true);
        gameOverWrites.Clear();
        h.Runner.Click(Centre(Find(GUIString.StartGUI, "StartBtn")));
        Mark();
        Assert.False(Shown(GUIString.StartGUI));
        Assert.True(Shown(GUIString.GameGUI));

        var text = GameScreen.mText!;
        // Sampled between the ticks (0.1 s, 1.1 s, 2.1 s, 3.1 s) and the start delay (3.0 s).
        (double At, string Text, bool GameOver)[] samples =
        [
            (0.05, string.Empty, true),
            (0.6, "3", true),
            (1.6, "2", true),
            (2.6, "1", true),
            (3.05, "1", false),
            (3.6, string.Empty, false),
        ];
        // At 3.05 s the text still reads "1" while the flag has already dropped, which tells the
        // start delay at 3.0 s apart from the last tick at 3.1 s. The time is part of the compared
        // tuple so that a failure names its sample.
        foreach (var (at, expectedText, expectedOver) in samples)
        {
            StepTo(at);
            Assert.Equal((at, expectedText, expectedOver), (at, text.Content, GameOver));
        }

        // A boolean write always notifies: the start delay ends "GameOver" at 3.0 s, the countdown's
        // last tick again at 3.1 s.
        Assert.Equal(2, gameOverWrites.Count);
        Assert.All(gameOverWrites, w => Assert.False(w.Value));
        // The 0.05 s of room takes in the frame on which the delay is noticed.
        Assert.InRange(gameOverWrites[0].At, 3.0, 3.05);
        Assert.InRange(gameOverWrites[1].At, 3.1, 3.15);
        // The repeating tick must cancel itself after its last run.
        Assert.False(GameScreen.IsInvoking(nameof(TarvoGameGUI.RealCountDown)));
    }

    [Fact]
    public void LastCountdownTick_EndsGameOver_EvenWhenItWasSetAgainAfterTheStartDelay()
    {
        h.Runner.PressKey(Key.Enter);
        Mark();
        StepTo(3.05);
        // Written between the start delay at 3.0 s and the last tick at 3.1 s, so only that tick
        // can clear the flag again.
        Write("GameOver", true);

        StepTo(3.6);

        Assert.False(GameOver);
        // Four ticks, at 0.1, 1.1, 2.1 and 3.1 s, lower the counter from 3 through 2, 1 and 0 to
        // -1.
        Assert.Equal(-1, GameScreen.iDown);
        Assert.False(GameScreen.IsInvoking(nameof(TarvoGameGUI.RealCountDown)));
    }

    [Fact]
    public void Stick_OnTheInGameScreen_TakesTheDrag_AndItsKnobFollows()
    {
        Gui.HideGUI(GUIString.StartGUI, null);
        Gui.ShowGUI(GUIString.GameGUI, null, null);
        h.Runner.Step();
        var stick = Find(GUIString.GameGUI, "Stick");
        var knob = stick.Find("Knob")!;
        var offsets = new List<Vec2>();
        stick.GetScript<StickComponent>()!.AddCallback(offsets.Add);

        var from = Centre(stick);
        // The pointer stays down, so the move further below continues the same drag.
        h.Runner.Drag(from, from + new Vec2(100f, 0f), release: false);

        Assert.NotEmpty(offsets);
        Assert.Equal(70f, knob.LocalPosition.X, 0.5f);
        Assert.Equal(70f, offsets[^1].X, 0.5f);

        // Beyond the ring (360 wide, the knob 160) the knob waits on its edge; released, it goes home.
        h.Runner.PointerMove(from + new Vec2(400f, 0f));
        h.Runner.Step();
        // Half the ring less half the knob: 180 - 80 = 100, however far the pointer goes.
        Assert.Equal(100f, knob.LocalPosition.X, 0.5f);
        h.Runner.PointerUp(from + new Vec2(400f, 0f));
        h.Runner.Step();
        Assert.Equal(Vec3.Zero, knob.LocalPosition);
    }

    /// <summary>
    /// A countdown on a bare node, with no text assigned, must keep repeating without counting down
    /// or touching the flag.
    /// </summary>
    [Fact]
    public void Countdown_WithoutAText_TicksOnWithoutEndingGameOver()
    {
        var node = new SceneNode(h.Runtime, "Countdown");
        var countdown = new TarvoGameGUI();
        node.AttachScript(countdown);
        Write("GameOver", true);
        h.Runner.Step();

        countdown.CountDown();
        // Well past the 3.1 s in which a countdown with a text finishes, so an unchanged counter
        // is not just a late one.
        h.Runner.StepSeconds(6f);

        Assert.True(GameOver);
        Assert.Equal(3, countdown.iDown);
        Assert.True(countdown.IsInvoking(nameof(TarvoGameGUI.RealCountDown)));
        node.Destroy();
    }

    /// <summary>
    /// Two separate ways to dismiss the hint: the player's own throw, written as "RoleProgress",
    /// and the battle's end. The value is an object so that one method can take both a number and a
    /// boolean.
    /// </summary>
    [Theory]
    [InlineData("RoleProgress", 1f)]
    [InlineData("GameOver", true)]
    public void FirstBattlesHint_ShowsWithTheStartButton_AndGoesWithTheFirstThrowOrTheEnd(string name, object value)
    {
        // The hint belongs to the guide, so the start key must wait until the guide is running.
        Assert.True(h.Runner.StepUntil(() => SC.GetC<GuideManager>()!.InGuide()));
        h.Runner.PressKey(Key.Space);
        Assert.True(Shown(GUIString.GuideGUI));

        // Neither the enemy's throw nor the battle starting takes it away.
        Write("EnemyProgress", 1f);
        // This also leaves the flag false, so the later write of true is a real change.
        Write("GameOver", false);
        Assert.True(Shown(GUIString.GuideGUI));

        Write(name, JsonValue.Create(value)!);
        Assert.False(Shown(GUIString.GuideGUI));
    }

    [Theory]
    [InlineData(GUIString.WinGUI)]
    [InlineData(GUIString.LoseGUI)]
    public void ResultScreen_HidesItsRestartButtonForFourSeconds_EachTimeItShows(string screen)
    {
        Gui.ShowGUI(screen, null, null);
        Mark();
        var button = Find(screen, "RestartBtn");
        (double At, bool Visible)[] samples = [(0.05, false), (3.9, false), (4.05, true), (6.0, true)];
        // The samples at 3.9 and 4.05 s close in on the four-second delay, and the one at 6.0 s
        // shows that the button stays.
        foreach (var (at, visible) in samples)
        {
            StepTo(at);
            Assert.Equal((at, visible), (at, button.ActiveSelf));
        }

        // Shown again half-way through a new delay: the 4 seconds start over.
        Gui.HideGUI(screen, null);
        // The screen stays hidden from 6.0 to 8.0 s. The next Mark moves the origin to the second
        // showing, so 3.9 and 4.05 s below count from there.
        StepTo(8.0);
        Gui.ShowGUI(screen, null, null);
        Mark();
        // No step has run since the screen was shown, so the button must be hidden by the showing
        // itself and not a frame later.
        Assert.False(button.ActiveSelf);
        StepTo(3.9);
        Assert.False(button.ActiveSelf);
        StepTo(4.05);
        Assert.True(button.ActiveSelf);
    }

    /// <summary>
    /// Builds a small battle under one root, disturbs it, then restarts it through the win screen.
    /// The first asserts cover what the key press changes at once, the later ones what happens when
    /// the three-second delay ends.
    /// </summary>
    [Fact]
    public void RestartButton_PutsTheSceneBack_HurriesThePans_RunsTheCountdown_AndEndsGameOverThreeSecondsLater()
    {
        var root = new SceneNode(h.Runtime, "Battle");
        var box = new SceneNode(h.Runtime, "Box", root) { Position = new Vec3(1f, 2f, 3f) };
        var ball = new SceneNode(h.Runtime, "Ball", root) { Position = new Vec3(-4f, 0f, 5f) };
        var game = new GameComponent
        {
            mPlatformComponent1 = new SceneNode(h.Runtime, "Pan1", root).AddScript<PlatformComponent>(),
            mPlatformComponent2 = new SceneNode(h.Runtime, "Pan2", root).AddScript<PlatformComponent>(),
        };
        new SceneNode(h.Runtime, "GameComponent", root).AttachScript(game);
        var cubes = new SceneNode(h.Runtime, "Cubes", root);
        var template = new SceneNode(h.Runtime, "Cube", cubes);
        cubes.AddScript<CubeParentComponent>();
        var enemy = new SceneNode(h.Runtime, "Enemy", root).AddScript<EnemyConponent>();
        root.AttachScript(new RestartComponent { mList = [box, ball] });
        // This step lets the restart component start while the box and the ball are at their first
        // positions. It must come before they are moved, as those are the positions the restart
        // has to bring back.
        h.Runner.Step();

        // The battle ended: things moved, a cube lies on a pan, the pans stand still.
        box.Position = new Vec3(9f, 9f, 9f);
        ball.Position = Vec3.Zero;
        var cube = CHelper.CreateItem(template, false)!;
        Assert.True(cube.ActiveSelf);
        // Both pans and the enemy are stopped by hand, so that the asserts after the restart can
        // see them released.
        game.mPlatformComponent1.mStop = game.mPlatformComponent2.mStop = true;
        enemy.mStop = true;

        Write("GameOver", true);
        Gui.HideGUI(GUIString.StartGUI, null);
        Gui.ShowGUI(GUIString.WinGUI, null, null);
        // Just over the four seconds for which the result screen hides its restart button; an
        // earlier key press would find no button.
        h.Runner.StepSeconds(4.1f);
        // Space presses the restart button once it is shown.
        h.Runner.PressKey(Key.Space);
        Mark();

        Assert.Equal((new Vec3(1f, 2f, 3f), new Vec3(-4f, 0f, 5f)), (box.Position, ball.Position));
        Assert.False(Shown(GUIString.WinGUI));
        Assert.True(Shown(GUIString.GameGUI));
        Assert.False(cube.ActiveSelf);
        // The counter is back at its full count and the tick is scheduled, but none has run yet.
        Assert.Equal(GameScreen.iCount, GameScreen.iDown);
        Assert.True(GameScreen.IsInvoking(nameof(TarvoGameGUI.RealCountDown)));
        Assert.False(enemy.mStop);
        var pans = new[] { game.mPlatformComponent1, game.mPlatformComponent2 };
        Assert.All(pans, p => Assert.Equal((false, PlatformComponent.ResetAddSpeed), (p.mStop, p.addSpeed)));

        // Samples on either side of three seconds: the pans keep their extra speed up to 2.9 s and
        // have lost it by 3.05 s, along with the flag.
        StepTo(2.9);
        Assert.True(GameOver);
        Assert.All(pans, p => Assert.Equal(PlatformComponent.ResetAddSpeed, p.addSpeed));
        StepTo(3.05);
        Assert.False(GameOver);
        Assert.All(pans, p => Assert.Equal(0f, p.addSpeed));
        root.Destroy();
    }

    [Fact]
    public void RestartList_NamingANodeTwice_IsASceneError()
    {
        var root = new SceneNode(h.Runtime, "Battle");
        var box = new SceneNode(h.Runtime, "Box", root);
        root.AttachScript(new RestartComponent { mList = [box, box] });

        // The list is checked when the component first runs, so the error comes out of the step
        // and not out of attaching the script. Searching the full exception text also finds a
        // message wrapped in another exception.
        var e = Assert.ThrowsAny<Exception>(() => h.Runner.Step());
        Assert.Contains("\"Box\" twice", e.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void CoolDownBar_EmptiesOverTwoSeconds_RefillsOnTheNextThrow_AndGameOverEmptiesIt()
    {
        Gui.ShowGUI(GUIString.GameGUI, null, null);
        h.Runner.Step();
        var bar = Find(GUIString.GameGUI, "RolePanel/Bar").GetScript<ProgressItemComponent>()!;
        var enemyBar = Find(GUIString.GameGUI, "EnemyPanel/Bar").GetScript<ProgressItemComponent>()!;
        var fill = bar.mImage!;
        float Width() => fill.Rect.Width;
        float full = bar.mWidth;
        Assert.True(full > 0f);
        Assert.Equal(full, Width());

        // The property holds the moment of the throw, from which the bar works out how much of the
        // cool-down is left. After 0.5 s of two seconds that is 1 - 0.25 = 0.75 of the full width.
        Write("RoleProgress", (float)h.Runtime.Clock.RealtimeSinceStartup);
        Mark();
        (double At, float Fraction)[] samples = [(0.5, 0.75f), (1.0, 0.5f)];
        foreach (var (at, fraction) in samples)
        {
            StepTo(at);
            // One more step, so that the bar has surely updated at or after the sample time. The
            // tolerance of 2% of the width equals 0.04 s of a two-second cool-down and absorbs the
            // extra frame.
            h.Runner.Step();
            Assert.Equal(fraction * full, Width(), 0.02f * full);
        }

        // Refilled a second into its cool-down: from full again.
        Write("RoleProgress", (float)h.Runtime.Clock.RealtimeSinceStartup);
        Mark();
        h.Runner.Step();
        Assert.Equal(full, Width(), 0.02f * full);
        StepTo(2.5);
        // Half a second past the end of the cool-down. A small remainder is accepted here, but the
        // width must then stay exactly the same for another second.
        float last = Width();
        Assert.InRange(last, 0f, 0.02f * full);
        StepTo(3.5);
        Assert.Equal(last, Width());

        // The enemy's bar moved with none of this.
        Assert.Equal(full, enemyBar.mImage!.Rect.Width);

        Write("RoleProgress", (float)h.Runtime.Clock.RealtimeSinceStartup);
        h.Runner.StepSeconds(0.5f);
        // Stopped half a second into a new cool-down. The next half second still lies within the
        // two seconds, so a bar that was not frozen would have gone on shrinking.
        bar.mStop = true;
        float frozen = Width();
        h.Runner.StepSeconds(0.5f);
        Assert.Equal(frozen, Width());

        // It is the write of false, as at the start of a battle, that empties the bars. Both reach
        // exactly zero without a step, including the one that was just stopped.
        Write("GameOver", false, callAnyway: true);
        Assert.Equal((0f, 0f), (Width(), enemyBar.mImage.Rect.Width));
    }

    [Fact]
    public void CoolDownBar_LastsTheControllersThrowCoolDown_ForEitherSide()
    {
        var controller = new SceneNode(h.Runtime, "GameComponent");
        // With a cool-down of four seconds, one second leaves 0.75 of the bar; the two seconds of
        // the test above would leave 0.5. The controller is in place before the screen is shown.
        controller.AttachScript(new GameComponent { mThrowCD = 4f });
        Gui.ShowGUI(GUIString.GameGUI, null, null);
        h.Runner.Step();
        var bar = Find(GUIString.GameGUI, "EnemyPanel/Bar").GetScript<ProgressItemComponent>()!;

        Write("EnemyProgress", (float)h.Runtime.Clock.RealtimeSinceStartup);
        Mark();
        StepTo(1.0);
        h.Runner.Step();

        Assert.Equal(0.75f * bar.mWidth, bar.mImage!.Rect.Width, 0.02f * bar.mWidth);
        controller.Destroy();
    }

    [Fact]
    public void RolledNumber_RollsUntilAFaceIsRead_ThenShowsIt_AndRollsAgainWhileTheNextDieFlies()
    {
        Gui.ShowGUI(GUIString.GameGUI, null, null);
        h.Runner.Step();
        var role = Find(GUIString.GameGUI, "RolePanel/NumberFace/Number").GetScript<Text>()!;
        var enemy = Find(GUIString.GameGUI, "EnemyPanel/NumberFace/Number").GetScript<Text>()!;

        // Collects the distinct texts seen over a number of frames: a single entry means a steady
        // face, several mean the display is rolling.
        HashSet<string> Seen(Text text, int frames)
        {
            var seen = new HashSet<string>();
            for (int i = 0; i < frames; i++)
            {
                h.Runner.Step();
                seen.Add(text.Content);
            }

            return seen;
        }

        // Before any throw both displays roll faces 1 to 6.
        var rolled = Seen(role, 120);
        Assert.Subset(new HashSet<string> { "1", "2", "3", "4", "5", "6" }, rolled);
        // More than three different faces are enough to prove rolling without requiring that all
        // six turn up.
        Assert.True(rolled.Count > 3);
        Assert.True(Seen(enemy, 60).Count > 3);

        // (value written, what the player's display then shows over the next frames; null: rolling)
        (int Value, string? Shows)[] cases = [(4, "4"), (-1, null), (6, "6"), (0, "6"), (-1, null), (2, "2")];
        foreach (var (value, shows) in cases)
        {
            Write("RoleNumber", value);
            var seen = Seen(role, 60);
            if (shows is null)
            {
                Assert.True(seen.Count > 3, $"{value}: still rolling");
            }
            else
            {
                // Single fails if any other text appeared during the 60 frames, so the face must
                // show from the first step after the write.
                Assert.Equal((value, shows), (value, Assert.Single(seen)));
            }
        }

        // Only the player's number was written, so the enemy's display must still be rolling.
        Assert.True(Seen(enemy, 60).Count > 3);
    }
}
