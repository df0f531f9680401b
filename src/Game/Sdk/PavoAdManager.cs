using System.Text;
using Tarvo.Engine;

/// <summary>
/// The game's side of the native advert aggregation service: keeps the per-network and main
/// settings, sends them to the native side as one text, forwards advert requests as native
/// "ADOpreate" calls, and receives the native replies through the scene node "PavoAdObject", whose
/// script hands them to <see cref="DoAdCallBack"/>.
/// </summary>
public sealed class PavoAdManager
{
    public const string ObjectName = "PavoAdObject";

    private static readonly PavoAdChannel[] Channels = Enum.GetValues<PavoAdChannel>();

    private static PavoAdManager? instance
    {
        get => slot.Value;
        set => slot.Value = value;
    }

    private static readonly GameSlot<PavoAdManager> slot = new();

    public SceneNode? mPavoAdObject;

    public PavoAdComponent? mPavoAdComponent;

    /// <summary>Per network name, its settings; keys keep their insertion order.</summary>
    public Dictionary<string, OrderedDictionary<string, string>> mPavoConfig = [];

    public OrderedDictionary<string, string> mPavoMainConfig = [];

    /// <summary>The native advert manager, made in <see cref="Init"/> and not used afterwards.</summary>
    public INativeObject? NativeAdManager;

    /// <summary>Where native replies go; set by <see cref="PavoSDK"/>.</summary>
    public Action<string>? mAdCallback;

    public static PavoAdManager Instance => instance ??= new PavoAdManager();

    /// <summary>The qualified name of the native advert manager class.</summary>
    public static string NativeAdManagerClass => CNSDKClass.NativePackage + ".PavoAdManager";

    /// <summary>Empty settings for each network, the reply node "PavoAdObject" kept across scene
    /// loads, and the native advert manager.</summary>
    public void Init()
    {
        foreach (var channel in Channels)
        {
            mPavoConfig[channel.ToString()] = new OrderedDictionary<string, string>
            {
                ["PlatForm"] = channel.ToString(),
                ["PlatFormID"] = ((int)channel).ToString(System.Globalization.CultureInfo.InvariantCulture),
                ["AppName"] = "",
                ["AppId"] = "",
                ["BannerID"] = "",
                ["InterID"] = "",
                ["FullVideoID"] = "",
                ["RewardVideoID"] = "",
                ["NativeID"] = "",
            };
        }

        var node = new SceneNode(SC.Runtime, ObjectName);
        node.DontDestroyOnLoad();
        mPavoAdObject = node;
        mPavoAdComponent = node.AddScript<PavoAdComponent>();
        if (SC.Runtime.Device.Platform == RuntimePlatform.Android && NativeBridge.Side is { } side)
        {
            NativeAdManager = side.New(NativeAdManagerClass);
        }
    }

    public void PavoAdMainSetting(string appKey, string templateId, string activity, string mediaId)
    {
        mPavoMainConfig["AppKey"] = appKey;
        mPavoMainConfig["TemplateId"] = templateId;
        mPavoMainConfig["Activity"] = activity;
        mPavoMainConfig["MediaId"] = mediaId;
    }

    public void PavoAdSubSetting(PavoAdChannel adType, string appName, string appID, string bannerID, string interID, string fullvideoID, string rewardID, string nativeID)
    {
        if (NotInit() || !mPavoConfig.TryGetValue(adType.ToString(), out var settings))
        {
            return;
        }

        settings["AppName"] = appName;
        settings["AppId"] = appID;
        settings["BannerID"] = bannerID;
        settings["InterID"] = interID;
        settings["FullVideoID"] = fullvideoID;
        settings["RewardVideoID"] = rewardID;
        settings["NativeID"] = nativeID;
    }

    /// <summary>Sends native "PavoAdInit" with the settings text (it holds account values: never log it).</summary>
    public void AdSetting()
    {
        if (NotInit())
        {
            return;
        }

        CNSDKClass.Instance.CallNativeSystem("PavoAdInit", SettingsText());
    }

    /// <summary>The networks' settings in enum order joined by "-", "&lt;&gt;", then the main settings;
    /// each setting as "key:value;".</summary>
    public string SettingsText()
    {
        var text = new StringBuilder();
        foreach (var channel in Channels)
        {
            if (text.Length > 0)
            {
                text.Append('-');
            }

            if (mPavoConfig.TryGetValue(channel.ToString(), out var settings))
            {
                Append(text, settings);
            }
        }

        text.Append("<>");
        Append(text, mPavoMainConfig);
        return text.ToString();
    }

    public bool NotInit() => mPavoAdObject is null || mPavoAdObject.IsDestroyed || mPavoAdComponent is null;

    public void AddAdCallback(Action<string>? callback) => mAdCallback = callback;

    public void DoAdCallBack(string str)
    {
        Log.Info("DoAdCallBack " + str);
        mAdCallback?.Invoke(str);
    }

    public void BannerADShow() => Operate(nameof(BannerADShow));

    public void BannerADClose() => Operate(nameof(BannerADClose));

    public void InsertADShow() => Operate(nameof(InsertADShow));

    public void FullVideoADShow() => Operate(nameof(FullVideoADShow));

    public void RewardADShow() => Operate(nameof(RewardADShow));

    public void NativeADShow() => Operate(nameof(NativeADShow));

    private static void Operate(string operation) => CNSDKClass.Instance.CallNativeSystem("ADOpreate", operation);

    private static void Append(StringBuilder text, OrderedDictionary<string, string> settings)
    {
        foreach (var (key, value) in settings)
        {
            text.Append(key).Append(':').Append(value).Append(';');
        }
    }
}
