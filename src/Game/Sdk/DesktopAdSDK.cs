using Tarvo.Engine;

/// <summary>
/// The desktop's advert adapter, behaving like an advert network's test mode (no network is reached):
/// a requested advert is ready after <see cref="LoadSeconds"/>; a rewarded or interstitial advert
/// shows a full-screen "test advert" overlay (<see cref="TestAdvertOverlay"/>) and then reports the
/// events a real network would. A rewarded advert watched to its end earns the reward; a click
/// before the end skips it and only closes it. GameConfig selects it with "AdSDK" = "DesktopAdSDK".
/// </summary>
public sealed class DesktopAdSDK : BaseAdSDK
{
    /// <summary>Seconds of game time from a request to the advert's being ready.</summary>
    public const float LoadSeconds = 1f;

    /// <summary>Seconds an overlay stays up unless clicked away.</summary>
    public const float ShowSeconds = 3f;

    private const string RewardLoadTimer = "DesktopAd.RewardLoad";
    private const string InsertLoadTimer = "DesktopAd.InsertLoad";

    private readonly RunActionParam rewardLoaded;
    private readonly RunActionParam insertLoaded;
    private readonly Action<bool> rewardFinished;
    private readonly Action<bool> insertFinished;

    private bool insertReady;
    private TestAdvertOverlay? showing;

    public DesktopAdSDK()
    {
        rewardLoaded = _ => Report(AdManager.Reward, AdManager.onAdLoaded);
        insertLoaded = _ =>
        {
            insertReady = true;
            Report(AdManager.Insert, AdManager.onAdLoaded);
        };
        rewardFinished = OnRewardFinished;
        insertFinished = OnInsertFinished;
    }

    /// <summary>The overlay on the screen now; none between adverts.</summary>
    public TestAdvertOverlay? Showing => showing is { IsDestroyed: false } ? showing : null;

    /// <summary>An interstitial is loaded as soon as the adapter is in use, as networks preload one.</summary>
    public override void Start() => RequestInsertAd();

    public override void Close()
    {
        Showing?.Node.Destroy();
        showing = null;
    }

    public override void RequestRewardAd() =>
        SC.GetC<TimerManager>()?.CreateDelayTimeOne(TimerType.NoStop, RewardLoadTimer, LoadSeconds, rewardLoaded, null);

    public override void RequestInsertAd() =>
        SC.GetC<TimerManager>()?.CreateDelayTimeOne(TimerType.NoStop, InsertLoadTimer, LoadSeconds, insertLoaded, null);

    public override bool InsertAdIsReady() => insertReady;

    public override void ShowRewardAd(string GUIName)
    {
        if (Showing is not null)
        {
            return;
        }

        base.ShowRewardAd(GUIName);
        showing = TestAdvertOverlay.Show("Test advert (rewarded)", ShowSeconds, rewardFinished);
        Report(AdManager.Reward, AdManager.onRewardedVideoStarted);
    }

    public override void ShowInsertAd()
    {
        if (Showing is not null || !insertReady)
        {
            return;
        }

        base.ShowInsertAd();
        insertReady = false;
        showing = TestAdvertOverlay.Show("Test advert (interstitial)", ShowSeconds, insertFinished);
        Report(AdManager.Insert, AdManager.onAdShow);
    }

    private void OnRewardFinished(bool watched)
    {
        showing = null;
        if (watched)
        {
            Report(AdManager.Reward, AdManager.onRewarded);
        }

        Report(AdManager.Reward, AdManager.onAdClosed);
        RequestRewardAd();
    }

    private void OnInsertFinished(bool watched)
    {
        showing = null;
        Report(AdManager.Insert, AdManager.onAdClosed);
        RequestInsertAd();
    }

    private static void Report(string kind, string adEvent) => SC.GetC<AdManager>()?.AdmobCallback(kind, adEvent, "");
}
