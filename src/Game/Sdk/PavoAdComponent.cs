using Tarvo.Engine;

/// <summary>
/// The script on "PavoAdObject": it holds the account values of the aggregation service and its two
/// networks (settings, never shown), sends them on its first frame, and receives the native side's
/// replies ("kind;event") through <see cref="ReceiveMessageFunction"/>.
/// </summary>
public sealed class PavoAdComponent : SceneScript
{
    // Built-in values, not stored per node: taken from the settings when the script is made.
    private readonly string appKey = Setting("appKey");
    private readonly string templateId = Setting("templateId");
    private readonly string activity = Setting("activity");
    private readonly string mediaId = Setting("mediaId");
    private readonly string chuanAppName = Setting("chuanAppName");
    private readonly string chuanAppID = Setting("chuanAppID");
    private readonly string chuanBannerID = Setting("chuanBannerID");
    private readonly string chuanInterID = Setting("chuanInterID");
    private readonly string chuanFullVideoID = Setting("chuanFullVideoID");
    private readonly string chuanRewardVideoID = Setting("chuanRewardVideoID");
    private readonly string chuanNativeID = Setting("chuanNativeID");
    private readonly string youAppName = Setting("youAppName");
    private readonly string youAppID = Setting("youAppID");
    private readonly string youBannerID = Setting("youBannerID");
    private readonly string youInterID = Setting("youInterID");
    private readonly string youFullVideoID = Setting("youFullVideoID");
    private readonly string youRewardVideoID = Setting("youRewardVideoID");
    private readonly string youNativeID = Setting("youNativeID");

    protected override void Start()
    {
        var ads = PavoAdManager.Instance;
        ads.PavoAdMainSetting(appKey, templateId, activity, mediaId);
        ads.PavoAdSubSetting(PavoAdChannel.ChuanShanJia, chuanAppName, chuanAppID, chuanBannerID, chuanInterID, chuanFullVideoID, chuanRewardVideoID, chuanNativeID);
        ads.PavoAdSubSetting(PavoAdChannel.YouLiangHui, youAppName, youAppID, youBannerID, youInterID, youFullVideoID, youRewardVideoID, youNativeID);
        ads.AdSetting();
    }

    /// <summary>A reply of the native side, named by it.</summary>
    public void ReceiveMessageFunction(string str) => PavoAdManager.Instance.DoAdCallBack(str);

    private static string Setting(string key) => SdkSettings.Current.Get(key);
}
