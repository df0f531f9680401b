/// <summary>
/// The game's one way to ask for adverts, and the one way advert adapters report back. Requests go to
/// the SDK manager's current advert adapter and do nothing while there is none. Reports arrive as a
/// kind and an event (<see cref="AdmobCallback"/>) and act after a short delay on the game's unpaused
/// timer list, as temporary player values or as notifications on the player's entity, which is how
/// screens learn of them. Main thread only.
/// </summary>
public sealed class AdManager : Singleton<AdManager>
{
    public const string Reward = "Reward";
    public const string Insert = "Insert";
    public const string onAdLoaded = "onAdLoaded";
    public const string onAdClosed = "onAdClosed";
    public const string onRewarded = "onRewarded";
    public const string onRewardedVideoStarted = "onRewardedVideoStarted";
    public const string onAdShow = "onAdShow";
    public const string onInsertAdShow = "onInsertAdShow";
    public const string onInsertAdLoaded = "onInsertAdLoaded";

    // One action per table row, made once: a report costs a timer entry and no closure.
    private static readonly RunActionParam NotifyAdClosed = _ => Notify(onAdClosed);
    private static readonly RunActionParam SetRewarded = _ => SetTempTrue(onRewarded);
    private static readonly RunActionParam SetAdLoaded = _ => SetTempTrue(onAdLoaded);
    private static readonly RunActionParam NotifyVideoStarted = _ => Notify(onRewardedVideoStarted);
    private static readonly RunActionParam NotifyInsertShow = _ => Notify(onInsertAdShow);
    private static readonly RunActionParam SetInsertLoaded = _ => SetTempTrue(onInsertAdLoaded);

    private static BaseAdSDK? Current => SC.GetC<SDKManager>()?.nowAdSDK;

    public void ShowBannerAd() => Current?.ShowBannerAd();

    public void ShowInsertAd() => Current?.ShowInsertAd();

    public void ShowRewardAd(string GUIName) => Current?.ShowRewardAd(GUIName);

    public bool RewardAdIsReady() => Current?.RewardAdIsReady() ?? false;

    public bool InsertAdIsReady() => Current?.InsertAdIsReady() ?? false;

    public void RequestRewardAd() => Current?.RequestRewardAd();

    public void JumpToStore()
    {
    }

    public void ShareFunction()
    {
    }

    /// <summary>
    /// An advert event of an adapter: the pair of kind and event picks the delay and the action; any
    /// other pair does nothing, and <paramref name="str3"/> is never read. The timer is named after
    /// the event and the kind, so a report repeated within its delay replaces the waiting one and
    /// acts once. The reward flag waits less than the close, so a reward and a close reported
    /// together reach the close listeners with the flag already set.
    /// </summary>
    public void AdmobCallback(string str1, string str2, string str3)
    {
        (float delay, RunActionParam action)? row = (str1, str2) switch
        {
            (Reward, onAdClosed) => (0.1f, NotifyAdClosed),
            (Reward, onRewarded) => (0.05f, SetRewarded),
            (Reward, onAdLoaded) => (0.5f, SetAdLoaded),
            (Reward, onRewardedVideoStarted) => (0.5f, NotifyVideoStarted),
            (Insert, onAdShow) => (0.5f, NotifyInsertShow),
            (Insert, onAdLoaded) => (0.5f, SetInsertLoaded),
            _ => null,
        };
        if (row is not { } r)
        {
            return;
        }

        SC.GetC<TimerManager>()?.CreateDelayTimeOne(TimerType.NoStop, str2 + str1, r.delay, r.action, null);
    }

    private static void Notify(string prop)
    {
        if (SC.GetC<RoleData>()?.entity is { } me)
        {
            SC.GetC<BindPropManager>()?.CallBackCustomProp(me, prop, null);
        }
    }

    private static void SetTempTrue(string key) => SC.GetC<RoleData>()?.SetRoleTempData(key, true, false, false);
}
