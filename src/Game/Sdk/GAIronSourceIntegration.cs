/// <summary>The hook through which the IronSource network's impression data would reach GameAnalytics; no
/// such network is linked, so it does nothing.</summary>
public static class GAIronSourceIntegration
{
    public static void ListenForImpressions(Action<string> callback)
    {
    }
}
