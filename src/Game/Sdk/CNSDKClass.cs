using Tarvo.Engine;

/// <summary>
/// Holds the handle of the native bridge and calls its static methods by name with text arguments,
/// and starts the native services once per run: the activity, the advert aggregation service, the
/// Toutiao SDK and the TalkingData session. Off Android, or before <see cref="InitAll"/>, every
/// native call does nothing.
/// </summary>
public sealed class CNSDKClass
{
    public const string TalkingDataChannel = "TapTap";

    private static CNSDKClass? instance
    {
        get => slot.Value;
        set => slot.Value = value;
    }

    private static readonly GameSlot<CNSDKClass> slot = new();

    /// <summary>The native bridge object; none until <see cref="InitAll"/> on Android.</summary>
    public INativeObject? mAndroidBridge;

    private bool started;

    public static CNSDKClass Instance => instance ??= new CNSDKClass();

    /// <summary>The TalkingData app id: a setting (32 hex digits).</summary>
    public static string TalkingDataAppId => SdkSettings.Current.Get("talkingDataAppId");

    /// <summary>The package of the app's native classes: a setting.</summary>
    public static string NativePackage => SdkSettings.Current.Get("nativePackage");

    /// <summary>The qualified name of the native bridge class.</summary>
    public static string BridgeClass => NativePackage + ".NativeBridge";

    /// <summary>Starts the native services; a second call changes nothing.</summary>
    public void InitAll()
    {
        // The handle only exists on Android, so elsewhere the start is remembered separately.
        if (mAndroidBridge is not null || started)
        {
            return;
        }

        started = true;
        if (IsAndroid && NativeBridge.Side is { } side)
        {
            mAndroidBridge = side.New(BridgeClass);
        }

        InitActivity();
        PavoAdManager.Instance.Init();
        TouTiaoSDK.Instance.TouTiaoSDKInit();
        if (mAndroidBridge is not null)
        {
            NativeBridge.Side?.StartTalkingDataSession(TalkingDataAppId, TalkingDataChannel);
        }

        Log.Info("Native services started" + (mAndroidBridge is null ? " (no native side on this platform)" : ""));
    }

    public void InitAllWithAccount() => InitAll();

    public void InitActivity() => CallNativeSystem("ActivityInit");

    public void CallNativeSystem(string methodName) => Call(methodName);

    public void CallNativeSystem(string methodName, string param1) => Call(methodName, param1);

    public void CallNativeSystem(string methodName, string param1, string param2) => Call(methodName, param1, param2);

    /// <summary>The iOS twin of the native calls: there is no iOS native side.</summary>
    public void CallNativeSystemIOS(string methName, string param)
    {
    }

    private static bool IsAndroid => SC.IsBooted && SC.Runtime.Device.Platform == RuntimePlatform.Android;

    private void Call(string methodName, params string[] args)
    {
        if (mAndroidBridge is not null && IsAndroid)
        {
            mAndroidBridge.CallStatic(methodName, args);
        }
    }
}
