/// <summary>The game's entry to analytics: events go to the current analytics adapter, or nowhere.</summary>
public sealed class CCAnalyticsManager : Singleton<CCAnalyticsManager>
{
    /// <summary>Taken at creation; the registry makes the SDK manager first.</summary>
    public SDKManager? mSDKManager;

    public override void Init() => mSDKManager = SC.GetC<SDKManager>();

    public void SendEvent(string eventName, string key, float value) => mSDKManager?.nowAnalyticsSDK?.SendEvent(eventName, key, value);

    public void SendEvent(string eventName, string key, string value) => mSDKManager?.nowAnalyticsSDK?.SendEvent(eventName, key, value);

    public void SendEvent(string eventName, Dictionary<string, object> prameters) => mSDKManager?.nowAnalyticsSDK?.SendEvent(eventName, prameters);
}
