/// <summary>
/// The advert adapter of the native aggregation service (Android). Creating it starts the native
/// services; requests go to the native side as "ADOpreate" calls, and its replies ("kind;event")
/// become the advert manager's events. Readiness keeps the base tests.
/// </summary>
public class PavoSDK : BaseAdSDK
{
    public PavoSDK()
    {
        CNSDKClass.Instance.InitAll();
        PavoAdManager.Instance.mAdCallback = AdCallBack;
    }

    public override void ShowBannerAd()
    {
        base.ShowBannerAd();
        PavoAdManager.Instance.BannerADShow();
    }

    /// <summary>The interstitial is served as a full-screen video.</summary>
    public override void ShowInsertAd()
    {
        base.ShowInsertAd();
        PavoAdManager.Instance.FullVideoADShow();
    }

    public override void ShowRewardAd(string GUIName)
    {
        base.ShowRewardAd(GUIName);
        PavoAdManager.Instance.RewardADShow();
    }

    /// <summary>Turns a native reply into advert events; a reply of another form is ignored (the
    /// manager has logged it). An earned reward also counts as the close of the advert.</summary>
    public void AdCallBack(string str)
    {
        string[] parts = str.Split(';');
        if (parts.Length < 2)
        {
            return;
        }

        string? kind = parts[0] switch
        {
            "RewardVideo" => AdManager.Reward,
            "FullVideo" => AdManager.Insert,
            _ => null,
        };
        string? adEvent = parts[1] switch
        {
            "LoadSuccess" => AdManager.onAdLoaded,
            "GetReward" => AdManager.onRewarded,
            "Close" => AdManager.onAdClosed,
            _ => null,
        };
        if (kind is null || adEvent is null || SC.GetC<AdManager>() is not { } ads)
        {
            return;
        }

        ads.AdmobCallback(kind, adEvent, "");
        if (parts[1] == "GetReward")
        {
            ads.AdmobCallback(kind, AdManager.onAdClosed, "");
        }
    }
}
