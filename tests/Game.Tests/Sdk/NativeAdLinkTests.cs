/*
 * Follows adverts from the game's requests through PavoSDK and PavoAdManager to a recording native
 * side, and back as advert events. Select chooses the adapter and starts the native services, and
 * the next frame sends the account settings. Replies wait in the simulated side until Deliver
 * hands them over, after which game time must pass before the events are checked. Outgoing traffic
 * is read from native.Calls, incoming events from the fixture's Events.
 */
using Tarvo.Engine;

namespace Tarvo.Game.Tests.Sdk;

/// <summary>The Android advert path, run against a simulated native side that speaks the aggregation
/// service's reply format.</summary>
public sealed class NativeAdLinkTests : SdkFixture
{
    private const string PavoConfig = """{"AdSDK":"PavoSDK"}""";

    private readonly SimulatedNativeSide native = new();
    private readonly List<string> fired = [];

    /// <summary>
    /// Runs after the fixture's constructor has created the services but before a test calls
    /// Select, which is when native calls begin. The fixture's Dispose clears the bridge again.
    /// </summary>
    public NativeAdLinkTests() => NativeBridge.Side = native;

    /// <summary>Selects the Android adapter and runs the first frame, on which the settings are sent.</summary>
    private void StartOnAndroid()
    {
        Select(PavoConfig, RuntimePlatform.Android);
        Run.Step();
    }

    /// <summary>
    /// Queues one reply, hands it to the reply node and lets 0.6 s of game time pass, so that an
    /// event reported with a delay has arrived before the test looks.
    /// </summary>
    private void Reply(string text)
    {
        native.Reply(text);
        native.Deliver();
        Seconds(0.6f);
    }

    [Fact]
    public void Selecting_StartsTheNativeServices_ThenSendsTheSettingsOnTheFirstFrame()
    {
        Select(PavoConfig, RuntimePlatform.Android);
        // Compared before the first frame is run: the whole list must match, so a settings call
        // made too early would fail here.
        Assert.Equal(
            [
                "new com.example.native.NativeBridge",
                "ActivityInit()",
                "new com.example.native.PavoAdManager",
                "TouTiaoSDKInit(246810, TapTap)",
                "TalkingData(TD0123456789ABCDEF0123456789ABCD, TapTap)",
            ],
            native.Calls);
        Assert.NotNull(Runtime.Find(PavoAdManager.ObjectName));
        Assert.IsType<PavoSDK>(Sdk.nowAdSDK);

        Run.Step();

        string settings = Assert.Single(native.Calls, c => c.StartsWith("PavoAdInit(", StringComparison.Ordinal));
        // Fields have the form key:value; with "-" before the second channel and "<>" before the
        // main settings. A value missing from the fixture's Settings, such as chuanInterID's
        // counterpart InterID, leaves its key with nothing after the colon.
        Assert.Equal(
            "PavoAdInit(PlatForm:ChuanShanJia;PlatFormID:1;AppName:ChuanName;AppId:5000001;BannerID:;InterID:;FullVideoID:;RewardVideoID:900000003;NativeID:;"
            + "-PlatForm:YouLiangHui;PlatFormID:2;AppName:;AppId:1100000001;BannerID:;InterID:;FullVideoID:;RewardVideoID:;NativeID:;"
            + "<>AppKey:feedfacecafe0042;TemplateId:12345;Activity:main_game_activity;MediaId:7;)",
            settings);
        // Account values travel to the native side only, never into the log.
        Assert.DoesNotContain(LogLines, l => l.Contains("feedfacecafe0042", StringComparison.Ordinal) || l.Contains("5000001", StringComparison.Ordinal));
    }

    [Fact]
    public void SettingsText_WithEveryAccountValueEmpty_HasTheNativeSidesForm()
    {
        // Replaces the settings fixed by the fixture's constructor, so it has to come before the
        // adapter is selected.
        SdkSettings.Use(SdkSettings.Of([]));
        StartOnAndroid();

        Assert.Contains(
            "PavoAdInit(PlatForm:ChuanShanJia;PlatFormID:1;AppName:;AppId:;BannerID:;InterID:;FullVideoID:;RewardVideoID:;NativeID:;"
            + "-PlatForm:YouLiangHui;PlatFormID:2;AppName:;AppId:;BannerID:;InterID:;FullVideoID:;RewardVideoID:;NativeID:;"
            + "<>AppKey:;TemplateId:;Activity:;MediaId:;)",
            native.Calls);
    }

    /// <summary>
    /// With watchToEnd true the native side sends GetReward and then LoadSuccess, without a Close
    /// reply. The game still reports onRewarded, onAdClosed and onAdLoaded, yet the button fires
    /// its reward event alone. With false, Close and LoadSuccess give onAdClosed and onAdLoaded,
    /// and the button fires close.
    /// </summary>
    [Theory]
    [InlineData(true, "reward")]
    [InlineData(false, "close")]
    public void RewardedAdvert_FromTheButtonToTheNativeSideAndBack_FiresTheButtonsEvent(bool watchToEnd, string expected)
    {
        StartOnAndroid();
        var button = Button("GameOver_Gold");
        button.Reward.AddListener(() => fired.Add("reward"));
        button.Close.AddListener(() => fired.Add("close"));
        Assert.False(button.ADReadyShow!.ActiveSelf);

        Reply("RewardVideo;LoadSuccess");
        Assert.True(button.ADReadyShow.ActiveSelf);

        // Must be set before the click, because the simulated side picks its reply when it
        // receives the show call.
        native.WatchToEnd = watchToEnd;
        button.ADBtn!.OnClick.Invoke();
        Assert.Equal("ADOpreate(RewardADShow)", native.Calls[^1]);
        // Drops the onAdLoaded of the first load, so that the flow below holds just the events of
        // this showing.
        Events.Clear();
        native.Deliver();
        Seconds(0.6f);

        Assert.Equal([expected], fired);
        string[] flow = watchToEnd ? ["onRewarded", "onAdClosed", "onAdLoaded"] : ["onAdClosed", "onAdLoaded"];
        Assert.Equal(flow, EventNames);
    }

    /// <summary>
    /// The null rows cover known kinds whose event has no advert notification, an unknown event, a
    /// reply without its second part and an empty reply. Even the empty one must be logged.
    /// </summary>
    [Theory]
    [InlineData("RewardVideo;Close", "onAdClosed")]
    [InlineData("FullVideo;LoadSuccess", "onInsertAdLoaded")]
    [InlineData("FullVideo;Close", null)]
    [InlineData("FullVideo;GetReward", null)]
    [InlineData("Banner;Close", null)]
    [InlineData("RewardVideo", null)]
    [InlineData("RewardVideo;Shown", null)]
    [InlineData("", null)]
    public void NativeReplies_BecomeAdvertEvents_OrAreLoggedAndIgnored(string reply, string? expected)
    {
        StartOnAndroid();

        Reply(reply);

        Assert.Contains("DoAdCallBack " + reply, LogLines);
        Assert.Equal(expected is null ? [] : [expected], EventNames);
    }

    [Fact]
    public void InsertAndBannerRequests_AreForwardedAsTheirNativeOperations()
    {
        StartOnAndroid();

        // No FullVideo load reply has arrived, so the request is forwarded although
        // InsertAdIsReady is false.
        Ads.ShowInsertAd();
        Ads.ShowBannerAd();

        Assert.Equal(["ADOpreate(FullVideoADShow)", "ADOpreate(BannerADShow)"], native.Calls[^2..]);
        Assert.False(Ads.InsertAdIsReady());
    }

    [Fact]
    public void StartingTheNativeServicesAgain_ChangesNothing()
    {
        StartOnAndroid();
        int calls = native.Calls.Count;

        CNSDKClass.Instance.InitAll();
        CNSDKClass.Instance.InitAllWithAccount();

        // Equal counts show that neither repeated call reached the native side again, and the
        // single root shows that the reply node was not duplicated.
        Assert.Equal(calls, native.Calls.Count);
        Assert.Single(Runtime.Roots, r => r.Name == PavoAdManager.ObjectName);
    }

    /// <summary>
    /// The simulated side is attached here too, so an empty call list shows that the platform check
    /// holds the calls back. The reply node is created all the same.
    /// </summary>
    [Fact]
    public void OffAndroid_NoNativeCallIsMade_AndRewardedAdvertsNeverBecomeReady()
    {
        Select(PavoConfig, RuntimePlatform.LinuxPlayer);
        Run.Step();
        Ads.ShowRewardAd("GameOver_Gold");
        Seconds(1f);

        Assert.Empty(native.Calls);
        Assert.NotNull(Runtime.Find(PavoAdManager.ObjectName));
        Assert.False(Ads.RewardAdIsReady());
    }

    /// <summary>
    /// Select is not called, so the reply node does not exist. The four main settings are stored,
    /// the channel's settings are dropped, and AdSetting sends nothing.
    /// </summary>
    [Fact]
    public void SettingsBeforeTheReplyNodeExists_AreNotSent_ButMainSettingsAreKept()
    {
        var manager = PavoAdManager.Instance;
        manager.PavoAdMainSetting("k", "t", "a", "m");
        manager.PavoAdSubSetting(PavoAdChannel.YouLiangHui, "n", "id", "", "", "", "", "");
        manager.AdSetting();

        Assert.True(manager.NotInit());
        Assert.Equal(4, manager.mPavoMainConfig.Count);
        Assert.Empty(manager.mPavoConfig);
        Assert.Empty(native.Calls);
    }
}
