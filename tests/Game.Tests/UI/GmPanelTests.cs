/*
 * Exercises the GM panel in a booted game: when it appears, where it is drawn, what its buttons
 * and keys do, and how its log text is kept. Most cases start from BootWithPanel, then click nodes
 * found by path or press keys through the harness and read the result from the services.
 * ResetObjects and the log's length limit are tested with a plain GameFixture, without booting.
 * GM.tip is static and outlives a game, so Dispose clears it along with the harness.
 */
using System.Text.Json.Nodes;
using Tarvo.Engine;
using Tarvo.Game.Tests.Boot;
using Tarvo.Game.Tests.Flow;

namespace Tarvo.Game.Tests.UI;

public sealed class GmPanelTests : IDisposable
{
    /// <summary>
    /// Not readonly, because one test replaces the harness with one that boots from changed assets;
    /// Dispose then releases the replacement.
    /// </summary>
    private BootHarness h = new(dev: true);

    public void Dispose()
    {
        GM.tip = null;
        h.Dispose();
    }

    private GUIManager Gui => SC.GetC<GUIManager>()!;

    private SceneNode? Panel => Gui.GetNodeBase(GMCodeGUI.ScreenName);

    /// <summary>Boots with the panel forced on and steps until it has run its first frame.</summary>
    private SceneNode BootWithPanel()
    {
        Assert.True(h.BootToStart(gm: true), string.Join("\n", h.Messages));
        // Being active does not yet mean that the panel's first frame has run, hence the extra
        // step after the wait.
        Assert.True(h.Runner.StepUntil(() => Panel is { ActiveInHierarchy: true }, 30));
        h.Runner.Step();
        return Panel!;
    }

    /// <summary>
    /// Reads the children in order from index 1, leaving out child 0, so a label's place in the
    /// result is one below its child index.
    /// </summary>
    private static string[] FunctionLabels(SceneNode panel)
    {
        var page = panel.Find("SeletPanel/Function")!;
        return Enumerable.Range(1, page.ChildCount - 1).Select(i => page.GetChild(i))
            .Select(b => b.Find("Text")!.GetScript<Text>()!.Content).ToArray();
    }

    /// <summary>
    /// Covers either switch alone and neither: the GM value in GameConfig or the option given at
    /// boot is enough to show the panel.
    /// </summary>
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    [InlineData(false, false, false)]
    public void Panel_ShowsLastAtTheEndOfBoot_WithGMOnOrTheGmOption(bool configured, bool option, bool shown)
    {
        // Works on a copy, so that the edited GM value does not reach the project's own
        // GameConfig.
        string sources = PackedAssets.CopyOfSources();
        string file = Path.Combine(sources, "Config", "GameConfig.json");
        var config = JsonNode.Parse(File.ReadAllText(file))!.AsObject();
        config["GM"] = configured;
        File.WriteAllText(file, config.ToJsonString());
        // The first harness is taken down before the second is made, because services are reached
        // through the static SC.
        h.Dispose();
        h = new BootHarness(dev: true, projectAssets: Path.GetDirectoryName(sources));

        Assert.True(h.BootToStart(gm: option), string.Join("\n", h.Messages));
        h.Runner.Step(10);

        Assert.Equal(shown, Gui.GUIIsShow(GMCodeGUI.ScreenName, true));
        if (shown)
        {
            // After the start screen and after the loading screen went away, and drawn above both.
            Assert.Equal(GMCodeGUI.ScreenName, Gui.showGUIList[^1]);
            Assert.False(Gui.GUIIsShow(GUIString.LoadingGUI, true));
            // The last child of the shared parent is the one drawn on top.
            Assert.Same(Panel, Panel!.Parent!.GetChild(Panel.Parent.ChildCount - 1));
        }
    }

    /// <summary>
    /// The new node becomes the last child and would cover the panel; a single frame must be enough
    /// for the panel to move behind it in the child order, and so above it on screen.
    /// </summary>
    [Fact]
    public void Panel_LiftsItselfAboveAScreenShownAfterIt()
    {
        var panel = BootWithPanel();
        var later = new SceneNode("LaterScreen", panel.Parent!);
        Assert.Same(later, panel.Parent!.GetChild(panel.Parent.ChildCount - 1));

        h.Runner.Step();

        Assert.Same(panel, panel.Parent!.GetChild(panel.Parent.ChildCount - 1));
    }

    [Theory]
    [InlineData(true, new[] { "ShowBanner", "ShowInsert", "ShowReward", "Restart", "NoCD", "SetOver", "SetPixel_1024x1280" })]
    [InlineData(false, new[] { "Restart", "NoCD", "SetOver", "SetPixel_1024x1280" })]
    public void FunctionPage_OffersTheAdButtonsOnlyWithReward_AndThePageButtonTogglesIt(bool reward, string[] labels)
    {
        Assert.True(h.BootToStart(), string.Join("\n", h.Messages));
        // Boots without the gm option and shows the panel by hand, so that the callback can set
        // mReward before the buttons are made.
        Gui.ShowGUIBase(GMCodeGUI.ScreenName, n => n.GetScript<GMCodeGUI>()!.mReward = reward, false, false, null);
        // The wait ends once item is set; the labels are read after that.
        Assert.True(h.Runner.StepUntil(() => Panel?.GetScript<GMCodeGUI>()!.item is not null, 30));
        var panel = Panel!;
        var page = panel.Find("SeletPanel/Function")!;

        Assert.Equal(labels, FunctionLabels(panel));
        Assert.False(page.ActiveSelf);
        h.Click(panel.Find("SeletButton/FunctionBtn")!);
        Assert.True(page.ActiveSelf);
        h.Click(panel.Find("SeletButton/FunctionBtn")!);
        Assert.False(page.ActiveSelf);
    }

    [Fact]
    public void RestartButton_ResetsTheSceneManagersObjects_AndNamesItselfInTheLine()
    {
        var panel = BootWithPanel();
        var scene = SC.GetC<GameSceneManager>()!;
        var player = new SceneNode(h.Runtime, "Player") { Position = new Vec3(5f, 5f, 5f) };
        var obstacle = new SceneNode(h.Runtime, "Obstacle");
        obstacle.SetActive(false);
        scene.mAllPlayerObjList.Add(player);
        scene.mObstacles.Add(obstacle);
        h.Click(panel.Find("SeletButton/FunctionBtn")!);
        // Child 4 is Restart: child 0 is not a labelled button and children 1 to 3 are the advert
        // buttons, which BootWithPanel's panel therefore has to offer.
        var restart = panel.Find("SeletPanel/Function")!.GetChild(4);

        h.Click(restart);

        Assert.Equal("Restart Click", panel.Find("LeftParent/Text")!.GetScript<Text>()!.Content);
        Assert.Equal(Vec3.Zero, player.Position);
        Assert.True(obstacle.ActiveSelf);
    }

    [Fact]
    public void WinControlAndWKey_MakeTheCurrentModeWin_AndDoNothingWithoutOne()
    {
        var panel = BootWithPanel();
        var win = panel.Find("LeftParent/WinBtn")!;
        // No mode is running yet, so the click and the key must pass without an exception. After
        // StartEvent the same two inputs give one Win each.
        h.Click(win);
        h.Runner.PressKey(Key.W);

        var mode = new RecordingMode("Rec");
        var modes = SC.GetC<GameModeManager>()!;
        modes.mModeDic["Rec"] = mode;
        modes.StartEvent("Rec");
        h.Click(win);
        h.Runner.PressKey(Key.W);

        Assert.Equal(["Start", "Win", "Win"], mode.Calls);
    }

    /// <summary>
    /// Checks 0.03 s before and 0.03 s after the delay: for L the flag is still false at 0.47 s and
    /// true at 0.53 s.
    /// </summary>
    [Theory]
    [InlineData(Key.L, AdManager.onAdLoaded, 0.5f)]
    [InlineData(Key.R, AdManager.onRewarded, 0.05f)]
    public void RewardKeys_ReportTheirAdEventAfterItsDelay(Key key, string flag, float delay)
    {
        BootWithPanel();
        var role = SC.GetC<RoleData>()!;
        // Stored as false first, so that the cast below has a value to read and a later true can
        // come from the key alone.
        role.SetRoleTempData(flag, false);

        h.Runner.PressKey(key);
        h.Runner.StepSeconds(delay - 0.03f);
        Assert.False((bool)role.GetRoleTempData(flag, null)!);
        h.Runner.StepSeconds(0.06f);
        Assert.True((bool)role.GetRoleTempData(flag, null)!);
    }

    [Fact]
    public void RAndThenC_MakeTheRequestingRewardedButtonFireItsReward()
    {
        BootWithPanel();
        var ads = SC.GetC<AdManager>()!;
        Assert.True(h.Runner.StepUntil(ads.RewardAdIsReady, 120));
        var node = new SceneNode(h.Runtime, "AdButton", h.Runtime.Find("Canvas"));
        node.SetActive(false);
        var button = node.AddScript<ADComponent>();
        button.ADBtn = node.AddScript<Button>();
        node.SetActive(true);
        var fired = new List<string>();
        button.Reward.AddListener(() => fired.Add("reward"));
        // Makes this button the one that requested the advert, so the events raised by the keys
        // are meant for it.
        button.ADBtn.OnClick.Invoke();

        h.Runner.PressKey(Key.R);
        h.Runner.PressKey(Key.C);
        h.Runner.StepSeconds(0.2f);

        Assert.Equal(["reward"], fired);
    }

    /// <summary>
    /// Player i goes to (i, 0, 0), whatever its old position. The obstacle, its child node and the
    /// child's collider are switched off separately, so the reset has to bring back all three.
    /// </summary>
    [Fact]
    public void ResetObjects_LinesThePlayersUpAlongX_AndBringsEachObstacleAndItsShapeBack()
    {
        using var f = new GameFixture();
        var players = Enumerable.Range(0, 3).Select(i => new SceneNode(f.Runtime, "P" + i) { Position = new Vec3(5f, 5f, 5f) }).ToList();
        var obstacle = new SceneNode(f.Runtime, "Obstacle");
        var shapeNode = new SceneNode("Shape", obstacle);
        var shape = shapeNode.AddScript<BoxCollider>();
        shape.Enabled = false;
        shapeNode.SetActive(false);
        obstacle.SetActive(false);

        GMCodeGUI.ResetObjects(players, [obstacle]);

        Assert.Equal([Vec3.Zero, new Vec3(1f, 0f, 0f), new Vec3(2f, 0f, 0f)], players.Select(p => p.Position));
        // ActiveInHierarchy needs the parent active too, so this also proves that the obstacle
        // itself is back.
        Assert.True(shape.Enabled && shapeNode.ActiveInHierarchy);
    }

    /// <summary>
    /// The length is tested before the new line is added: 500 characters are kept and grow to 506,
    /// while 501 are dropped and leave just the line break and "next".
    /// </summary>
    [Theory]
    [InlineData(500, false)]
    [InlineData(501, true)]
    public void GmLog_IsEmptiedBeforeTheNextLineOnlyWhenLongerThan500(int length, bool emptied)
    {
        using var f = new GameFixture();
        GM.tip = new Text { Content = new string('x', length) };

        GM.AddTip("next");

        Assert.Equal((emptied ? string.Empty : new string('x', length)) + "\r\nnext", GM.tip.Content);
    }

    [Fact]
    public void GmLog_StampsTheLineWithTheWholeSecondsOfTheGameClock_AndDoesNothingWithoutAWidget()
    {
        // Called before the boot and without a text widget, so it must return quietly.
        GM.Log("ignored", "no widget");
        BootWithPanel();
        h.Runner.StepSeconds(2.5f);
        // A fresh widget keeps lines logged during the boot out of the comparison.
        GM.tip = new Text();

        GM.Log("ShowInsertAd", "x");

        // Read without stepping after the log call, so the clock still shows the time of the line;
        // the cast cuts the fraction off, 2.5 becoming 2.
        int seconds = (int)SC.GetC<TimerManager>()!.GetTimeNow();
        Assert.True(seconds >= 2);
        Assert.Equal($"\r\n{seconds}-ShowInsertAd:x", GM.tip.Content);
    }
}
