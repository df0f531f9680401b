/*
 * Boots the game through BootHarness and drives its desktop SDK adapters by stepping game time,
 * clicking and sending events. Each test boots first, directly or through ReadyButton, and looks
 * the services up afterwards. Results are read from the overlay node, the events collected in
 * fired, the boot messages and the analytics file. The SDK settings are static state, so Dispose
 * clears them before the harness goes down.
 */
using System.Text.Json.Nodes;
using Tarvo.Engine;
using Tarvo.Game.Tests.Boot;

namespace Tarvo.Game.Tests.Sdk;

/// <summary>The desktop adapters in a booted game: GameConfig selects the test-mode advert adapter
/// and the file analytics adapter.</summary>
public sealed class DesktopAdapterTests : IDisposable
{
    private readonly BootHarness h = new(dev: true);
    private readonly List<string> fired = [];

    private SDKManager Sdk => SC.GetC<SDKManager>()!;

    private AdManager Ads => SC.GetC<AdManager>()!;

    /// <summary>
    /// Looked up afresh at each use, so null means that no overlay node exists at that moment.
    /// </summary>
    private SceneNode? Overlay => h.Runtime.Find("Canvas/" + TestAdvertOverlay.NodeName);

    public void Dispose()
    {
        SdkSettings.Use(null);
        h.Dispose();
    }

    private void Boot() => Assert.True(h.BootToStart(), string.Join("\n", h.Messages));

    /// <summary>
    /// Waits up to 120 steps, the 2 s of the message at 60 steps a second, then builds a button
    /// under the canvas. The node stays inactive until ADBtn is assigned, so the component becomes
    /// active with its button in place.
    /// </summary>
    private ADComponent ReadyButton()
    {
        Boot();
        Assert.True(h.Runner.StepUntil(Ads.RewardAdIsReady, 120), "the rewarded test advert did not load within 2 s");
        var node = new SceneNode(h.Runtime, "AdButton", h.Runtime.Find("Canvas"));
        node.SetActive(false);
        var button = node.AddScript<ADComponent>();
        button.ADBtn = node.AddScript<Button>();
        node.SetActive(true);
        button.Reward.AddListener(() => fired.Add("reward"));
        button.Close.AddListener(() => fired.Add("close"));
        return button;
    }

    [Fact]
    public void Boot_SelectsTheDesktopAdapters_InTheAfterConfigurationStep_BeforeTheStartScreen()
    {
        Boot();

        Assert.IsType<DesktopAdSDK>(Sdk.nowAdSDK);
        Assert.IsType<DesktopAnalyticsSDK>(Sdk.nowAnalyticsSDK);
        // The lower bound 0 rejects a negative index, so a missing selection message cannot pass
        // as an early one.
        int selection = h.IndexOf("After-configuration callback: SDKManager.InitData");
        Assert.InRange(selection, 0, h.IndexOf("StartGame"));
        Assert.True(h.IndexOf("SDK selection: ad DesktopAdSDK") > selection);
    }

    [Fact]
    public void RewardedAdvert_WatchedToItsEnd_ShowsTheOverlayThenGivesTheRewardEvent()
    {
        var button = ReadyButton();

        button.ADBtn!.OnClick.Invoke();
        Assert.Contains("Test advert (rewarded)", Overlay!.GetScriptInChildren<Text>()!.Content, StringComparison.Ordinal);
        h.Runner.StepSeconds(DesktopAdSDK.ShowSeconds - 0.1f);
        Assert.NotNull(Overlay);
        Assert.Empty(fired);

        // Reaches ShowSeconds + 0.3 s in total, past the end. The exact list below also shows that
        // a watched advert gives no close event.
        h.Runner.StepSeconds(0.4f);

        Assert.Null(Overlay);
        Assert.Equal(["reward"], fired);
    }

    [Fact]
    public void RewardedAdvert_ClickedAway_ClosesWithoutReward()
    {
        var button = ReadyButton();
        button.ADBtn!.OnClick.Invoke();
        h.Runner.Step();

        var device = h.Runtime.Device;
        // A pointer click at the middle of the screen has to land on the overlay, unlike the
        // button's event above, which is invoked directly.
        h.Runner.Click(new Vec2(device.ScreenWidth / 2f, device.ScreenHeight / 2f));
        h.Runner.StepSeconds(0.3f);

        Assert.Null(Overlay);
        Assert.Equal(["close"], fired);
    }

    [Fact]
    public void Interstitial_IsReadyAfterItsLoad_ShowsOnce_AndLoadsTheNextWhenClosed()
    {
        Boot();
        var shows = new List<float>();
        SC.GetC<BindPropManager>()!.BindCustomProp(RoleData.entityMe, AdManager.onInsertAdShow, (_, _) => shows.Add(0));
        Assert.True(h.Runner.StepUntil(Ads.InsertAdIsReady, 90));

        Ads.ShowInsertAd();
        // Requested while the first advert is showing, so it must not add a second onInsertAdShow
        // notification.
        Ads.ShowInsertAd();
        Assert.False(Ads.InsertAdIsReady());
        h.Runner.StepSeconds(DesktopAdSDK.ShowSeconds + 0.2f);

        Assert.Null(Overlay);
        Assert.Single(shows);
        Assert.True(h.Runner.StepUntil(Ads.InsertAdIsReady, 90));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnalyticsEvents_AreAppendedAsJsonLines_OnlyWhenTheSettingIsOn(bool on)
    {
        SdkSettings.Use(SdkSettings.Of(new() { ["analyticsLog"] = on ? "true" : "false" }));
        Boot();
        var analytics = SC.GetC<CCAnalyticsManager>()!;

        analytics.SendEvent("Win", "score", 12.5f);
        analytics.SendEvent("Mode", new Dictionary<string, object> { ["name"] = "Normal", ["round"] = 2, ["first"] = true });

        string file = Path.Combine(h.DataDir, DesktopAnalyticsSDK.FileName);
        Assert.Equal(on, File.Exists(file));
        if (on)
        {
            // Exactly two lines means that booting adds none of its own. The event's values sit
            // beside event and time in one object.
            var lines = File.ReadAllLines(file).Select(l => JsonNode.Parse(l)!.AsObject()).ToArray();
            Assert.Equal(2, lines.Length);
            Assert.Equal(("Win", 12.5), ((string)lines[0]["event"]!, (double)lines[0]["score"]!));
            Assert.Equal(("Normal", 2, true), ((string)lines[1]["name"]!, (int)lines[1]["round"]!, (bool)lines[1]["first"]!));
            Assert.True(DateTime.TryParse((string)lines[0]["time"]!, System.Globalization.CultureInfo.InvariantCulture, out _));
        }
    }
}
