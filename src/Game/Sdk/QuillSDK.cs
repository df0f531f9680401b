/// <summary>
/// Forwards game-start, game-finish and custom events to the publisher's analytics client. No client
/// is linked into this build, so the tracking calls end here; the operations keep their callers' shape.
/// </summary>
public static class QuillSDK
{
    public const string Version = "1.0.6";

    public enum AnalyticsProvider
    {
        QuillAnalytics = 0,
        GameAnalytics = 1,
    }

    public static string token { get; } = "";

    public static void OnGameStarted(string levelNumber) => TrackGameStarted(levelNumber, null);

    public static void OnGameStarted(string levelNumber, Dictionary<string, object>? eventProperties) => TrackGameStarted(levelNumber, eventProperties);

    public static void OnGameFinished(float score) => OnGameFinished(true, score, null);

    public static void OnGameFinished(bool levelComplete, float score, Dictionary<string, object>? eventProperties) =>
        OnGameFinished(levelComplete, score, null, eventProperties);

    public static void OnGameFinished(bool levelComplete, float score, string? levelNumber, Dictionary<string, object>? eventProperties) =>
        TrackGameFinished(levelComplete, score, levelNumber, eventProperties);

    public static void TrackCustomEvent(string eventName, Dictionary<string, object>? eventProperties, string? type, List<AnalyticsProvider>? analyticsProviders)
    {
    }

    private static void TrackGameStarted(string levelNumber, Dictionary<string, object>? eventProperties)
    {
    }

    private static void TrackGameFinished(bool levelComplete, float score, string? levelNumber, Dictionary<string, object>? eventProperties)
    {
    }
}
