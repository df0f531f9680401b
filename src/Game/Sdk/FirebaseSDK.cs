/// <summary>The Firebase analytics adapter: no client is linked, so every event does nothing.</summary>
public class FirebaseSDK : BaseAnalyticsSDK
{
}
