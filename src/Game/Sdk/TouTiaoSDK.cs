/// <summary>Starts the Toutiao SDK on the native side.</summary>
public sealed class TouTiaoSDK
{
    public const string Channel = "TapTap";

    private static TouTiaoSDK? instance
    {
        get => slot.Value;
        set => slot.Value = value;
    }

    private static readonly GameSlot<TouTiaoSDK> slot = new();

    public static TouTiaoSDK Instance => instance ??= new TouTiaoSDK();

    /// <summary>The Toutiao app id: a setting (6 digits).</summary>
    public static string AppId => SdkSettings.Current.Get("touTiaoAppId");

    public void TouTiaoSDKInit() => CNSDKClass.Instance.CallNativeSystem("TouTiaoSDKInit", AppId, Channel);
}
