using Tarvo.Engine;

/// <summary>
/// Holds the known adapters of each kind by name and the current one of each kind. The current
/// adapters are chosen from GameConfig once the configuration chain has loaded ("AdSDK",
/// "AnalyticsSDK", "ABTestSDK", "BuySDK"), before the start screen; until then every kind has none
/// and the facades do nothing. Later switches go through the <c>Change…</c> operations only.
/// </summary>
public sealed class SDKManager : Singleton<SDKManager>
{
    /// <summary>The advert adapters that configuration can name, by class name. Creating one may start
    /// outside services (<see cref="PavoSDK"/> starts the native side), so they are made only when asked for.</summary>
    private static readonly Dictionary<string, Func<BaseAdSDK>> AdClasses = new()
    {
        [nameof(PavoSDK)] = () => new PavoSDK(),
        [nameof(LumenADSDK)] = () => new LumenADSDK(),
        [nameof(DesktopAdSDK)] = () => new DesktopAdSDK(),
    };

    public BaseAdSDK? nowAdSDK;

    public BaseAnalyticsSDK? nowAnalyticsSDK;

    public BaseBuySDK? nowBuySDK;

    public BaseABTestSDK? nowABTestSDK;

    public Dictionary<string, BaseAdSDK> mAdSDKList = null!;

    public Dictionary<string, BaseAnalyticsSDK> mAnalyticsSDKList = null!;

    public Dictionary<string, BaseBuySDK> mBuySDKList = null!;

    /// <summary>Stays empty: the game has no A/B-test service.</summary>
    public Dictionary<string, BaseABTestSDK> mABTestSDKList = null!;

    public override void Init()
    {
        mAdSDKList = [];
        mAnalyticsSDKList = [];
        mBuySDKList = [];
        mABTestSDKList = [];
        mAnalyticsSDKList["FirebaseSDK"] = new FirebaseSDK();
        mAnalyticsSDKList[nameof(DesktopAnalyticsSDK)] = new DesktopAnalyticsSDK();
        mBuySDKList["GooglePlaySDK"] = new GooglePlaySDK();
        mBuySDKList["AppStoreSDK"] = new AppStoreSDK();
        SC.GetC<ConfigManager>()?.AddAfterConfig(InitData);
    }

    /// <summary>Chooses the current adapters from GameConfig, then asks for the first rewarded advert.</summary>
    public void InitData()
    {
        var config = SC.GetC<ConfigManager>();
        string adSdk = config?.GetVS("AdSDK", "") ?? "";
        if (adSdk.Length > 0 && CreateClassByName(adSdk) is { } created)
        {
            mAdSDKList[adSdk] = created;
        }

        ChangeAdSDK(adSdk);
        ChangeAnalyticsSDK(config?.GetVS("AnalyticsSDK", "") ?? "");
        ChangeABTsetSDK(config?.GetVS("ABTestSDK", "") ?? "");

        string buySdk = config?.GetVS("BuySDK", "") ?? "";
        if (buySdk.Length == 0)
        {
            buySdk = SC.Runtime.Device.Platform switch
            {
                RuntimePlatform.Android => "GooglePlaySDK",
                RuntimePlatform.IPhonePlayer => "AppStoreSDK",
                _ => "",
            };
        }

        ChangeBuySDK(buySdk);
        Log.Info($"SDK selection: ad {NameOf(nowAdSDK)}, analytics {NameOf(nowAnalyticsSDK)}, A/B test {NameOf(nowABTestSDK)}, store {NameOf(nowBuySDK)}");
        SC.GetC<AdManager>()?.RequestRewardAd();
    }

    /// <summary>A new advert adapter of the class named <paramref name="className"/>; none when no
    /// advert adapter has that name.</summary>
    public BaseAdSDK? CreateClassByName(string className) =>
        AdClasses.TryGetValue(className, out var create) ? create() : null;

    public void ChangeAdSDK(string sdkName) => ChangeSDK(sdkName, mAdSDKList, ref nowAdSDK);

    /// <summary>Switches, then initialises the current analytics adapter, also when nothing switched.</summary>
    public void ChangeAnalyticsSDK(string sdkName)
    {
        ChangeSDK(sdkName, mAnalyticsSDKList, ref nowAnalyticsSDK);
        nowAnalyticsSDK?.Init();
    }

    public void ChangeABTsetSDK(string sdkName) => ChangeSDK(sdkName, mABTestSDKList, ref nowABTestSDK);

    public void ChangeBuySDK(string sdkName) => ChangeSDK(sdkName, mBuySDKList, ref nowBuySDK);

    /// <summary>
    /// Makes the adapter under <paramref name="sdkName"/> current: nothing for a blank name or one the
    /// map does not hold (looked up exactly as given, blanks included); otherwise the current adapter
    /// is closed and the new one started, also when it is the same adapter.
    /// </summary>
    public static void ChangeSDK<T>(string sdkName, Dictionary<string, T> map, ref T? current)
        where T : BaseSDK
    {
        if (string.IsNullOrWhiteSpace(sdkName) || !map.TryGetValue(sdkName, out var next))
        {
            return;
        }

        current?.Close();
        current = next;
        next.Start();
    }

    private static string NameOf(BaseSDK? sdk) => sdk?.GetType().Name ?? "none";
}
