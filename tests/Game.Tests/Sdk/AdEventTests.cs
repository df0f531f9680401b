/*
 * Checks what follows an advert report. Ads.AdmobCallback takes a kind and an event name, and
 * after that event's delay a property is raised, which Events records and the ADComponent buttons
 * react to. A scripted adapter is chosen in the constructor, so reports come just from the tests'
 * own calls. Time moves on through Seconds, so a test must step beyond a delay before it checks
 * the outcome.
 */
namespace Tarvo.Game.Tests.Sdk;

public sealed class AdEventTests : SdkFixture
{
    /// <summary>
    /// Unit of slack in the timing checks, as a delay that runs out is noticed at the next frame,
    /// not at the exact moment.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>An advert adapter driven by the test: it records requests and reports nothing itself.</summary>
    private sealed class ScriptedAdSDK : BaseAdSDK
    {
        public List<string> Shown { get; } = [];

        public override void ShowRewardAd(string GUIName)
        {
            base.ShowRewardAd(GUIName);
            Shown.Add(GUIName);
        }
    }

    private readonly ScriptedAdSDK adapter = new();
    private readonly List<string> fired = [];

    public AdEventTests()
    {
        // Registered first, because ChangeAdSDK selects an adapter by this key.
        Sdk.mAdSDKList["Scripted"] = adapter;
        Sdk.ChangeAdSDK("Scripted");
    }

    /// <summary>
    /// Makes a button that writes its name and outcome to fired, such as "A close", so tests can
    /// see who fired and in what order.
    /// </summary>
    private ADComponent Watched(string id, string name)
    {
        var button = Button(id, name);
        button.Reward.AddListener(() => fired.Add(name + " reward"));
        button.Close.AddListener(() => fired.Add(name + " close"));
        return button;
    }

    private void Load()
    {
        Ads.AdmobCallback(AdManager.Reward, AdManager.onAdLoaded, "");
        // Outlasts the 0.5 second delay of a loaded report, so readiness is in place on return.
        Seconds(0.6f);
    }

    /// <summary>
    /// The same event name can mean different things by kind: onAdShow raises onInsertAdShow for
    /// Insert and nothing for Reward. A null property marks a pair that is ignored.
    /// </summary>
    [Theory]
    [InlineData("Reward", "onAdClosed", "onAdClosed", 0.1f)]
    [InlineData("Reward", "onRewarded", "onRewarded", 0.05f)]
    [InlineData("Reward", "onAdLoaded", "onAdLoaded", 0.5f)]
    [InlineData("Reward", "onRewardedVideoStarted", "onRewardedVideoStarted", 0.5f)]
    [InlineData("Insert", "onAdShow", "onInsertAdShow", 0.5f)]
    [InlineData("Insert", "onAdLoaded", "onInsertAdLoaded", 0.5f)]
    [InlineData("Insert", "onAdClosed", null, 0f)]
    [InlineData("Reward", "onAdShow", null, 0f)]
    [InlineData("Banner", "onAdLoaded", null, 0f)]
    public void AnEvent_ActsOnceAfterItsDelay_AsItsPropertyOrNotAtAll(string kind, string adEvent, string? prop, float delay)
    {
        float start = Timers.GetTimeNow();
        Ads.AdmobCallback(kind, adEvent, "ignored");
        Seconds(1f);

        if (prop is null)
        {
            Assert.Empty(Events);
            return;
        }

        var (name, time) = Assert.Single(Events);
        Assert.Equal(prop, name);
        Assert.InRange(time - start, delay, delay + (3 * Frame));
    }

    [Fact]
    public void ValueEvents_SetTheirTemporaryValuesTrue()
    {
        Ads.AdmobCallback("Reward", "onRewarded", "");
        Ads.AdmobCallback("Insert", "onAdLoaded", "");
        // Its 0.6 second wait also covers the two reports above, whose delays are 0.05 and 0.5
        // seconds.
        Load();

        Assert.True(Ads.RewardAdIsReady());
        Assert.Equal([true, true, true], new[] { AdManager.onAdLoaded, AdManager.onRewarded, AdManager.onInsertAdLoaded }.Select(k => (bool)Temp(k)!));
        // The base adapter's interstitial test does not read the loaded value.
        Assert.False(Ads.InsertAdIsReady());
    }

    [Fact]
    public void ARepeatedReport_ActsOnce_OneDelayAfterTheLast()
    {
        // Reports come at 0, 0.2 and 0.4 seconds. Each arrives within the 0.5 second delay and
        // starts it again, so the single event is due at 0.4 + 0.5 = 0.9.
        float start = Timers.GetTimeNow();
        for (int i = 0; i < 3; i++)
        {
            Ads.AdmobCallback("Reward", "onAdLoaded", "");
            Seconds(0.2f);
        }

        Seconds(1f);

        var (_, time) = Assert.Single(Events);
        Assert.InRange(time - start, 0.9f, 0.9f + (4 * Frame));
    }

    [Fact]
    public void Button_ShowsReadiness_FromEnablingOn_AndAButtonEnabledLaterShowsItAtOnce()
    {
        var early = Button("GameOver_Gold");
        Assert.Equal((false, true), (early.ADReadyShow!.ActiveSelf, early.ADUnReadyShow!.ActiveSelf));

        Load();
        Assert.Equal((true, false), (early.ADReadyShow.ActiveSelf, early.ADUnReadyShow.ActiveSelf));

        // Made after the loaded event has passed, so it must read the current state when enabled
        // instead of waiting for another event.
        var late = Button("Other", "Late");
        Assert.Equal((true, false), (late.ADReadyShow!.ActiveSelf, late.ADUnReadyShow!.ActiveSelf));
    }

    [Fact]
    public void Button_WithoutReadyAdvert_IgnoresPresses()
    {
        var button = Button("GameOver_Gold");
        button.ADBtn!.OnClick.Invoke();

        Assert.Empty(adapter.Shown);
        // The press is dropped before any request is noted, so no later close can be matched to
        // this button.
        Assert.Null(Temp(BaseAdSDK.AdRequestSendGUI));
    }

    [Theory]
    [InlineData(true, "A reward")]
    [InlineData(false, "A close")]
    public void OnlyTheRequestingButton_FiresItsEvent_ByWhetherTheRewardCameBeforeTheClose(bool rewarded, string expected)
    {
        var a = Watched("GameOver_Gold", "A");
        Watched("Revive", "B");
        Load();

        a.ADBtn!.OnClick.Invoke();
        Assert.Equal(["GameOver_Gold"], adapter.Shown);
        // The reward flag is false once the advert is requested, so the outcome depends on what is
        // reported from here on.
        Assert.False((bool)Temp(AdManager.onRewarded)!);
        if (rewarded)
        {
            // Reported in one frame: the reward's shorter delay sets the flag before the close is heard.
            Ads.AdmobCallback("Reward", "onRewarded", "");
        }

        Ads.AdmobCallback("Reward", "onAdClosed", "");
        Seconds(0.5f);

        Assert.Equal([expected], fired);
    }

    [Fact]
    public void ButtonsSharingTheRequestersId_BothFire_AndADestroyedOneHearsNothing()
    {
        var a = Watched("GameOver_Gold", "A");
        Watched("GameOver_Gold", "B");
        var c = Watched("GameOver_Gold", "C");
        Load();
        // Destroyed while it shares the id, so only its removal can explain why it stays silent.
        c.Node.Destroy();

        // Requests are matched to buttons by id and not by node, so B fires as well although only
        // A asked.
        a.ShowRewardVideo(a.ADID);
        Ads.AdmobCallback("Reward", "onAdClosed", "");
        Seconds(0.5f);

        Assert.Equal(["A close", "B close"], fired);
    }

    [Fact]
    public void AHiddenButton_StillHearsTheClose_ButStopsFollowingReadiness()
    {
        var a = Watched("GameOver_Gold", "A");
        // Hidden before the advert loads, so the readiness change happens while the button is
        // inactive and its display stays as it was.
        a.Node.SetActive(false);
        Load();
        Assert.False(a.ADReadyShow!.ActiveSelf);

        // Requested by id through Ads, which needs no press on the hidden button; the close still
        // finds it by that id.
        Ads.ShowRewardAd("GameOver_Gold");
        Ads.AdmobCallback("Reward", "onAdClosed", "");
        Seconds(0.5f);

        Assert.Equal(["A close"], fired);
    }
}
