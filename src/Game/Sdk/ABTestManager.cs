/// <summary>The game's A/B-test questions: the current A/B-test adapter's answers, or the fixed
/// answers of "no test" (no group, no extra rewarded adverts, an interstitial interval of 1).</summary>
public sealed class ABTestManager : Singleton<ABTestManager>
{
    private static BaseABTestSDK? Current => SC.GetC<SDKManager>()?.nowABTestSDK;

    public string? GetCurrentGroup() => Current?.GetCurrentGroup();

    public bool ShowFirstRewardAD() => Current?.ShowFirstRewardAD() ?? false;

    public bool ShowOtherRewardAD() => Current?.ShowOtherRewardAD() ?? false;

    public int GetInterADInterval() => Current?.GetInterADInterval() ?? 1;
}
