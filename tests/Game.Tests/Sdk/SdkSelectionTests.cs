/*
 * Checks how SDKManager picks an adapter of each kind from GameConfig and the platform, and how
 * the managers pass requests on to the current one. Tests either run the whole selection through
 * Select, or put a recording adapter into a manager's list under a chosen name and switch to it
 * with a Change method. The recording adapters write to the shared calls list, so the order of
 * start, close and initialisation can be compared exactly. Other cases cover the answers given
 * when no adapter is chosen.
 */
using Tarvo.Engine;

namespace Tarvo.Game.Tests.Sdk;

/// <summary>
/// The base fixture builds fresh services for each test, and the adapters entered into the lists
/// below belong to those services.
/// </summary>
public sealed class SdkSelectionTests : SdkFixture
{
    private readonly List<string> calls = [];

    /// <summary>An adapter that records its start and close under its name.</summary>
    private sealed class Recording(List<string> calls, string name) : BaseBuySDK
    {
        public override void Start() => calls.Add("Start " + name);

        public override void Close() => calls.Add("Close " + name);
    }

    private sealed class RecordingAnalytics(List<string> calls) : BaseAnalyticsSDK
    {
        public override void Start() => calls.Add("Start");

        public override void Init() => calls.Add("Init");

        public override void SendEvent(string eventName, string key, float value) => calls.Add($"{eventName} {key}={value}");

        public override void SendEvent(string eventName, string key, string value) => calls.Add($"{eventName} {key}={value}");

        public override void SendEvent(string eventName, Dictionary<string, object> prameters) => calls.Add($"{eventName} {prameters.Count}");
    }

    /// <summary>
    /// Leaves ShowOtherRewardAD to the base class, so a test can tell overridden answers from
    /// inherited ones.
    /// </summary>
    private sealed class FixedABTest : BaseABTestSDK
    {
        public override string GetCurrentGroup() => "B";

        public override bool ShowFirstRewardAD() => true;

        public override int GetInterADInterval() => 3;
    }

    /// <summary>
    /// Gives "none" for a missing adapter, so that the table below can state absence as plain text.
    /// </summary>
    private static string NameOf(BaseSDK? sdk) => sdk?.GetType().Name ?? "none";

    /// <summary>
    /// Names match exactly: " FirebaseSDK" with a leading space finds nothing. A missing or empty
    /// BuySDK falls back to the platform's shop, Google Play on Android and the App Store on
    /// iPhone, while Linux has none. Three spaces are not empty, so they neither trigger the
    /// fallback nor match a name. A valid name wins over the platform, as AppStoreSDK on Android
    /// shows.
    /// </summary>
    [Theory]
    [InlineData("{}", RuntimePlatform.LinuxPlayer, "none", "none", "none", "none")]
    [InlineData("""{"AdSDK":"LumenADSDK","AnalyticsSDK":"FirebaseSDK"}""", RuntimePlatform.LinuxPlayer, "LumenADSDK", "FirebaseSDK", "none", "none")]
    [InlineData("""{"AdSDK":"NoSuchSDK","AnalyticsSDK":"FirebaseSDK"}""", RuntimePlatform.LinuxPlayer, "none", "FirebaseSDK", "none", "none")]
    [InlineData("""{"AnalyticsSDK":" FirebaseSDK"}""", RuntimePlatform.LinuxPlayer, "none", "none", "none", "none")]
    [InlineData("""{"ABTestSDK":"AnyTest"}""", RuntimePlatform.LinuxPlayer, "none", "none", "none", "none")]
    [InlineData("""{"BuySDK":""}""", RuntimePlatform.Android, "none", "none", "none", "GooglePlaySDK")]
    [InlineData("{}", RuntimePlatform.IPhonePlayer, "none", "none", "none", "AppStoreSDK")]
    [InlineData("""{"BuySDK":"AppStoreSDK"}""", RuntimePlatform.Android, "none", "none", "none", "AppStoreSDK")]
    [InlineData("""{"BuySDK":"   "}""", RuntimePlatform.Android, "none", "none", "none", "none")]
    public void Selection_ChoosesEachKindFromGameConfig(string config, RuntimePlatform platform, string ad, string analytics, string abTest, string buy)
    {
        Select(config, platform);

        Assert.Equal(ad, NameOf(Sdk.nowAdSDK));
        Assert.Equal(analytics, NameOf(Sdk.nowAnalyticsSDK));
        Assert.Equal(abTest, NameOf(Sdk.nowABTestSDK));
        Assert.Equal(buy, NameOf(Sdk.nowBuySDK));
        // Only a created adapter is registered; an unknown class name leaves the map alone.
        Assert.Equal(ad == "none" ? 0 : 1, Sdk.mAdSDKList.Count);
        Assert.Empty(Sdk.mABTestSDKList);
    }

    [Fact]
    public void WithoutAdAdapter_RequestsDoNothing_AndNothingIsReady()
    {
        Select("{}");

        Ads.ShowRewardAd("GameOver_Gold");
        Ads.ShowInsertAd();
        Ads.ShowBannerAd();
        Ads.RequestRewardAd();
        Seconds(1);

        Assert.False(Ads.RewardAdIsReady());
        Assert.False(Ads.InsertAdIsReady());
        // No request may be left behind in the player's temporary data either.
        Assert.Null(Temp(BaseAdSDK.AdRequestSendGUI));
        Assert.Empty(Events);
    }

    [Fact]
    public void EmptyBuySDKOnAndroid_StartsGooglePlayOnce()
    {
        // Entered under the name the selection will look for, so this instance is used in place of
        // a newly created one.
        Sdk.mBuySDKList["GooglePlaySDK"] = new Recording(calls, "GooglePlay");
        Select("{}", RuntimePlatform.Android);

        Assert.Equal(["Start GooglePlay"], calls);
    }

    /// <summary>
    /// Trace: GooglePlay starts; the first AppStoreSDK closes it and starts AppStore; the second
    /// closes and restarts AppStore. The name with a leading space and the empty name match
    /// nothing, so they neither close nor replace the current adapter.
    /// </summary>
    [Fact]
    public void Switching_ClosesTheCurrentBeforeStartingTheNext_AndTheSameOneIsRestarted()
    {
        Sdk.mBuySDKList["GooglePlaySDK"] = new Recording(calls, "GooglePlay");
        Sdk.mBuySDKList["AppStoreSDK"] = new Recording(calls, "AppStore");
        Sdk.ChangeBuySDK("GooglePlaySDK");

        Sdk.ChangeBuySDK("AppStoreSDK");
        Sdk.ChangeBuySDK("AppStoreSDK");
        Sdk.ChangeBuySDK(" AppStoreSDK");
        Sdk.ChangeBuySDK("");

        Assert.Equal(["Start GooglePlay", "Close GooglePlay", "Start AppStore", "Close AppStore", "Start AppStore"], calls);
        Assert.Same(Sdk.mBuySDKList["AppStoreSDK"], Sdk.nowBuySDK);
    }

    /// <summary>
    /// The first change gives Start and Init. The second name, with its leading space, matches
    /// nothing, so Rec stays current and is initialised once more without a new Start.
    /// </summary>
    [Fact]
    public void ChangeAnalytics_InitialisesTheCurrentAdapter_EvenWhenTheNameMatchesNothing()
    {
        Sdk.mAnalyticsSDKList["Rec"] = new RecordingAnalytics(calls);
        Sdk.ChangeAnalyticsSDK("Rec");
        Sdk.ChangeAnalyticsSDK(" Rec");

        Assert.Equal(["Start", "Init", "Init"], calls);
    }

    [Fact]
    public void AnalyticsEvents_ReachTheCurrentAdapter_AndNowhereWithoutOne()
    {
        var analytics = SC.GetC<CCAnalyticsManager>()!;
        // Sent while no adapter is chosen; it must pass without an exception.
        analytics.SendEvent("Before", "k", 1f);
        Sdk.mAnalyticsSDKList["Rec"] = new RecordingAnalytics(calls);
        Sdk.ChangeAnalyticsSDK("Rec");
        // Removes the Start and Init entries of the switch, leaving just the events sent from here
        // on.
        calls.Clear();

        analytics.SendEvent("Win", "level", 2.5f);
        analytics.SendEvent("Win", "mode", "Normal");
        analytics.SendEvent("Win", new Dictionary<string, object> { ["a"] = 1, ["b"] = "x" });

        Assert.Equal(["Win level=2.5", "Win mode=Normal", "Win 2"], calls);

        // Firebase carries no behaviour of its own: its events go nowhere, without failing.
        Sdk.ChangeAnalyticsSDK("FirebaseSDK");
        analytics.SendEvent("Win", "level", 1f);
    }

    [Fact]
    public void ABTests_GiveTheFixedAnswersWithoutAdapter_AndTheAdaptersWithOne()
    {
        var ab = SC.GetC<ABTestManager>()!;
        // The name finds no adapter although a nested class here bears it, so the manager's own
        // answers apply, with an interval of 1.
        Select("""{"ABTestSDK":"FixedABTest"}""");
        Assert.Equal((null, false, false, 1), (ab.GetCurrentGroup(), ab.ShowFirstRewardAD(), ab.ShowOtherRewardAD(), ab.GetInterADInterval()));

        Sdk.mABTestSDKList["Fixed"] = new FixedABTest();
        // Looks the adapter up by its key in the list, "Fixed", not by its class name.
        Sdk.ChangeABTsetSDK("Fixed");
        Assert.Equal(("B", true, false, 3), (ab.GetCurrentGroup(), ab.ShowFirstRewardAD(), ab.ShowOtherRewardAD(), ab.GetInterADInterval()));

        // The base answers: no group (whatever CurrentGroup holds) and an interval of -1.
        var plain = new BaseABTestSDK { CurrentGroup = "A" };
        Assert.Equal((null, -1), (plain.GetCurrentGroup(), plain.GetInterADInterval()));
    }
}
