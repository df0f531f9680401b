/*
 * Drives the developer panel GMCodeGUI and the GM script's log and keys through a booted game,
 * using simulated clicks, key presses, dragging and wheel turns. Most tests start with
 * BootWithPanel, find controls by their node path and step the runner before reading the result.
 * OpenLog builds on it to reach the log page with a chosen number of lines. GM keeps its log
 * widget and scroll bar in static members, so these outlive a single harness and are cleared in
 * Dispose. A few tests need no booted panel and call GM or GMCodeGUI on a plain GameFixture.
 */
using System.Text.Json.Nodes;
using Tarvo.Engine;
using Tarvo.Game.Tests.Boot;
using Tarvo.Game.Tests.Flow;

namespace Tarvo.Game.Tests.UI;

public sealed class GmPanelTests : IDisposable
{
    /// <summary>
    /// Not readonly because some tests need other assets or another screen size; they dispose this
    /// harness before putting a new one in its place, and Dispose releases whichever is current.
    /// </summary>
    private BootHarness h = new(dev: true);

    /// <summary>
    /// Clears the static widget references before the harness goes, so that no later test writes to
    /// a log from this one. The test of GM.Log without a widget depends on it.
    /// </summary>
    public void Dispose()
    {
        GM.tip = null;
        GM.Scrollbar = null;
        h.Dispose();
    }

    private GUIManager Gui => SC.GetC<GUIManager>()!;

    private SceneNode? Panel => Gui.GetNodeBase(GMCodeGUI.ScreenName);

    /// <summary>Boots with the panel forced on and steps until it has run its first frame.</summary>
    private SceneNode BootWithPanel()
    {
        Assert.True(h.BootToStart(gm: true), string.Join("\n", h.Messages));
        // The panel comes up some frames after boot reports success, so this waits up to 30 frames
        // for it to be active.
        Assert.True(h.Runner.StepUntil(() => Panel is { ActiveInHierarchy: true }, 30));
        h.Runner.Step();
        return Panel!;
    }

    /// <summary>
    /// Child 0 of a page is not one of its buttons, so reading starts at index 1: a page with five
    /// children yields four labels.
    /// </summary>
    private static string[] FunctionLabels(SceneNode panel, string pageName = "Function")
    {
        var page = panel.Find("SeletPanel/" + pageName)!;
        return Enumerable.Range(1, page.ChildCount - 1).Select(i => page.GetChild(i))
            .Select(b => b.Find("Text")!.GetScript<Text>()!.Content).ToArray();
    }

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    [InlineData(false, false, false)]
    public void Panel_ShowsLastAtTheEndOfBoot_WithGMOnOrTheGmOption(bool configured, bool option, bool shown)
    {
        // The setting is changed in a copy of the sources, which keeps the shared assets unchanged
        // for other tests.
        string sources = PackedAssets.CopyOfSources();
        string file = Path.Combine(sources, "Config", "GameConfig.json");
        var config = JsonNode.Parse(File.ReadAllText(file))!.AsObject();
        config["GM"] = configured;
        File.WriteAllText(file, config.ToJsonString());
        h.Dispose();
        // The harness takes the folder that contains the sources folder, hence the parent
        // directory.
        h = new BootHarness(dev: true, projectAssets: Path.GetDirectoryName(sources));

        Assert.True(h.BootToStart(gm: option), string.Join("\n", h.Messages));
        h.Runner.Step(10);

        Assert.Equal(shown, Gui.GUIIsShow(GMCodeGUI.ScreenName, true));
        if (shown)
        {
            // After the start screen and after the loading screen went away, and drawn above both.
            Assert.Equal(GMCodeGUI.ScreenName, Gui.showGUIList[^1]);
            Assert.False(Gui.GUIIsShow(GUIString.LoadingGUI, true));
            // Siblings are drawn in order, so being the parent's last child means being drawn on
            // top.
            Assert.Same(Panel, Panel!.Parent!.GetChild(Panel.Parent.ChildCount - 1));
        }
    }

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
    [InlineData(true, new[] { "ShowBanner", "ShowInsert", "ShowReward", "Restart" })]
    [InlineData(false, new[] { "Restart" })]
    public void FunctionPage_OffersTheAdButtonsOnlyWithReward_AndThePageButtonTogglesIt(bool reward, string[] labels)
    {
        Assert.True(h.BootToStart(), string.Join("\n", h.Messages));
        // The reward flag is set in the show callback, and the buttons are read only once item is
        // filled. The labels below are right only if the flag arrives before the Function page is
        // built.
        Gui.ShowGUIBase(GMCodeGUI.ScreenName, n => n.GetScript<GMCodeGUI>()!.mReward = reward, false, false, null);
        Assert.True(h.Runner.StepUntil(() => Panel?.GetScript<GMCodeGUI>()!.item is not null, 30));
        var panel = Panel!;
        var page = panel.Find("SeletPanel/Function")!;

        Assert.Equal(labels, FunctionLabels(panel));
        Assert.Equal(["NoCD", "SetOver", "SetPixel_1024x1280", "Win"], FunctionLabels(panel, "Debug"));
        Assert.False(page.ActiveSelf);
        h.Click(panel.Find("SeletButton/FunctionBtn")!);
        Assert.True(page.ActiveSelf);
        // Another page button shows its page alone.
        h.Click(panel.Find("SeletButton/DebugBtn")!);
        Assert.False(page.ActiveSelf);
        Assert.True(panel.Find("SeletPanel/Debug")!.ActiveSelf);
        // Debug is showing here, so the first click switches to Function and the second click on
        // the same button hides it.
        h.Click(panel.Find("SeletButton/FunctionBtn")!);
        h.Click(panel.Find("SeletButton/FunctionBtn")!);
        Assert.False(page.ActiveSelf);
    }

    /// <summary>The panel's page buttons, its line and its pages lie clear of the start screen's title
    /// band and of the in-game "You" panel: on the design's shape and in a 1280 × 720 window, whose
    /// game area is the design letterboxed to 405 × 720.</summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(405, 720)]
    public void PanelControls_LeaveTheTitleAndTheYouPanelClear(int width, int height)
    {
        h.Dispose();
        h = new BootHarness(dev: true, screen: (width, height));
        var panel = BootWithPanel();
        var gui = Gui;
        var title = gui.GetNode(GUIString.StartGUI)!.Find("TitleBand")!.GetScript<RectTransform>()!.ScreenRect;
        gui.ShowGUI(GUIString.GameGUI, null, null);
        // The game screen is loaded over the following frames, so its panel can be measured only
        // after stepping.
        h.Runner.Step(2);
        var you = gui.GetNode(GUIString.GameGUI)!.Find("RolePanel")!.GetScript<RectTransform>()!.ScreenRect;

        string[] paths = ["SeletButton", "LeftParent", "SeletPanel"];
        foreach (string path in paths)
        {
            var box = panel.Find(path)!.GetScript<RectTransform>()!.ScreenRect;
            Assert.False(Overlap(box, title), path + " covers the title " + box + " " + title);
            Assert.False(Overlap(box, you), path + " covers the You panel " + box + " " + you);
        }
    }

    /// <summary>
    /// Two rectangles overlap only if they do so on both axes. The comparisons are strict, so
    /// touching edges do not count: with a.XMax and b.XMin both 100 the result is false.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax;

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
        // Index 4 is the fourth button, since child 0 is not a button. The label check that
        // follows catches a change in the page's order.
        var restart = panel.Find("SeletPanel/Function")!.GetChild(4);
        Assert.Equal("Restart", restart.Find("Text")!.GetScript<Text>()!.Content);

        h.Click(restart);

        Assert.Equal("Restart Click", panel.Find("LeftParent/Text")!.GetScript<Text>()!.Content);
        // The player is the first in the list, so its place in the reset row is the origin.
        Assert.Equal(Vec3.Zero, player.Position);
        Assert.True(obstacle.ActiveSelf);
    }

    [Fact]
    public void GmScriptsWKey_MakesTheCurrentModeWin_AndDoesNothingWithoutOne()
    {
        var panel = BootWithPanel();
        h.Click(panel.Find("SeletButton/LogBtn")!);
        // Pressed before a mode has been started, so it must pass without an error. The final list
        // holds a single "Win", from the second press.
        h.Runner.PressKey(Key.W);

        var mode = new RecordingMode("Rec");
        var modes = SC.GetC<GameModeManager>()!;
        modes.mModeDic["Rec"] = mode;
        modes.StartEvent("Rec");
        h.Runner.PressKey(Key.W);

        Assert.Equal(["Start", "Win"], mode.Calls);
    }

    /// <summary>
    /// Each flag is checked 0.03 s before and after its delay: for L it must still be false at 0.47
    /// s and true at 0.53 s.
    /// </summary>
    [Theory]
    [InlineData(Key.L, AdManager.onAdLoaded, 0.5f)]
    [InlineData(Key.R, AdManager.onRewarded, 0.05f)]
    public void RewardKeys_ReportTheirAdEventAfterItsDelay(Key key, string flag, float delay)
    {
        BootWithPanel();
        var role = SC.GetC<RoleData>()!;
        // Gives the flag a stored value first; without one, the cast to bool below would fail on
        // null instead of reporting a missing event.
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
        // The node stays inactive until ADBtn is assigned, so the script already has its button
        // when it first becomes active.
        node.SetActive(false);
        var button = node.AddScript<ADComponent>();
        button.ADBtn = node.AddScript<Button>();
        node.SetActive(true);
        var fired = new List<string>();
        button.Reward.AddListener(() => fired.Add("reward"));
        // This click makes the button the one that is waiting for a reward; R and C then play the
        // advert's reward and close.
        button.ADBtn.OnClick.Invoke();

        h.Runner.PressKey(Key.R);
        h.Runner.PressKey(Key.C);
        h.Runner.StepSeconds(0.2f);

        Assert.Equal(["reward"], fired);
    }

    /// <summary>
    /// A player's index becomes its X, so the third lands at (2, 0, 0) wherever it stood. The
    /// obstacle, its child and the child's collider all start switched off, and ActiveInHierarchy
    /// holds only if both nodes are active again.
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
        Assert.True(shape.Enabled && shapeNode.ActiveInHierarchy);
    }

    /// <summary>
    /// The length is tested before the new line is added, and 500 itself is still allowed: 500
    /// characters grow to 506, while 501 are dropped and only the 6 of "\r\nnext" remain.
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
        GM.Log("ignored", "no widget");
        BootWithPanel();
        h.Runner.StepSeconds(2.5f);
        GM.tip = new Text();

        GM.Log("ShowInsertAd", "x");

        // No frame runs between the log call and this reading, so both see the same clock. The
        // cast drops the fraction, and the check for at least 2 rules out a stamp that is stuck at
        // zero.
        int seconds = (int)SC.GetC<TimerManager>()!.GetTimeNow();
        Assert.True(seconds >= 2);
        Assert.Equal($"\r\n{seconds}-ShowInsertAd:x", GM.tip.Content);
    }

    /// <summary>Opens the page "Log" and fills its log with <paramref name="lines"/> presses of "InsertAD".</summary>
    private (SceneNode Page, Scrollbar Bar, RectTransform Content) OpenLog(int lines)
    {
        var panel = BootWithPanel();
        h.Click(panel.Find("SeletButton/LogBtn")!);
        var page = panel.Find("SeletPanel/Log")!;
        Assert.True(page.ActiveInHierarchy);
        for (int i = 0; i < lines; i++)
        {
            h.Click(page.Find("GmPanel/InsertAD")!);
        }

        // GM.Scrollbar is filled by opening the log page, so it can be read only after the click
        // on LogBtn.
        return (page, GM.Scrollbar!, page.Find("Tip/Viewport/Content")!.GetScript<RectTransform>()!);
    }

    [Fact]
    public void LogPage_HandsTheGmScriptItsLog_AndEachLineScrollsToTheBottom()
    {
        var (page, bar, content) = OpenLog(14);

        Assert.Same(page.Find("Tip/Viewport/Content")!.GetScript<Text>(), GM.tip);
        Assert.Same(page.Find("Tip/Scrollbar")!.GetScript<Scrollbar>(), bar);
        // InsertAD logs an empty message, so each line ends right after the colon.
        Assert.Equal(14, GM.tip!.Content.Split("\r\n").Count(l => l.EndsWith("-ShowInsertAd:", StringComparison.Ordinal)));
        Assert.True(content.Rect.Height > 500f, "the log outgrew its view: " + content.Rect.Height);
        // On this bar 0 is the bottom of the log and 1 the top. The view is 500 units high, so at
        // the bottom the content is shifted up by its height less 500, and at the top by 0.
        Assert.Equal(0f, bar.Value);
        Assert.True(bar.Size is > 0f and < 1f);
        // The newest line at the bottom of the view.
        Assert.Equal(content.Rect.Height - 500f, content.AnchoredPosition.Y, 1);

        bar.Value = 1f;
        h.Runner.Step();
        Assert.Equal(0f, content.AnchoredPosition.Y, 1);
        // The bar was just moved to the top, so a value of 0 now shows that a new line pulls the
        // view back down.
        h.Click(page.Find("GmPanel/InsertAD")!);
        Assert.Equal(0f, bar.Value);
    }

    [Fact]
    public void LogScrollBar_MovesByDraggingItsHandle_AndByTheWheelOverTheLog()
    {
        // Nearly as many lines as the log keeps (it empties itself past 500 characters).
        var (page, bar, content) = OpenLog(28);
        // A line takes 16 characters plus the digits of the seconds. With one digit, the 27 lines
        // before the last make 27 × 17 = 459, under the limit, so nothing is cleared while the log
        // is filled.
        var handle = bar.HandleRect!.ScreenRect;
        var track = bar.Node.GetScript<RectTransform>()!.ScreenRect;

        // The drag ends 50 pixels beyond the track, which also checks that the value stops at 1.
        h.Runner.Drag(handle.Center, new Vec2(handle.Center.X, track.YMax + 50f), frames: 5);
        Assert.Equal(1f, bar.Value);
        Assert.Equal(0f, content.AnchoredPosition.Y, 1);

        var view = page.Find("Tip/Viewport")!.GetScript<RectTransform>()!.ScreenRect;
        h.Runner.Wheel(view.Center, -1f);
        h.Runner.Step();
        float range = content.Rect.Height - 500f;
        // One wheel notch moves the content by 60 units, and the bar by that share of the
        // scrollable range: with a range of 240 it would go from 1 to 0.75.
        Assert.Equal(1f - (60f / range), bar.Value, 3);
        Assert.Equal(60f, content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void WriteTipFlag_HasAdvertEventsWrittenToTheLog_AndItsButtonSwitchesIt()
    {
        var (page, _, _) = OpenLog(0);
        var role = SC.GetC<RoleData>()!;
        var ads = SC.GetC<AdManager>()!;
        var toggle = page.Find("GmPanel/WriteTip")!;
        Assert.Equal("WriteTip: off", toggle.Find("Text")!.GetScript<Text>()!.Content);

        ads.AdmobCallback(AdManager.Reward, AdManager.onRewarded, string.Empty);
        // The rewarded event is reported after a short delay, so without this wait the absence of
        // a line would prove nothing.
        h.Runner.StepSeconds(0.2f);
        Assert.DoesNotContain("onRewarded", GM.tip!.Content, StringComparison.Ordinal);

        h.Click(toggle);
        Assert.True(GM.IsWriting);
        Assert.Equal("WriteTip: on", toggle.Find("Text")!.GetScript<Text>()!.Content);
        ads.AdmobCallback(AdManager.Reward, AdManager.onRewarded, string.Empty);
        ads.AdmobCallback(AdManager.Reward, AdManager.onAdClosed, string.Empty);
        h.Runner.StepSeconds(0.2f);
        Assert.Contains("-onRewarded:true", GM.tip.Content, StringComparison.Ordinal);
        Assert.Contains("-onAdClosed:", GM.tip.Content, StringComparison.Ordinal);

        h.Click(toggle);
        // The switch is kept as temporary role data under GM.WriteTip, and the second click must
        // store false there, not just change the label.
        Assert.False((bool)role.GetRoleTempData(GM.WriteTip, null)!);
    }
}
