using System.Text.Json;
using Tarvo.Engine;

/// <summary>
/// The account values of the outside services (the advert aggregation service and its two networks,
/// the Toutiao SDK, TalkingData, the package of the native classes) and the switch of the desktop
/// analytics log. Like the cipher they are settings: read from "sdk.settings.json" beside the
/// executable (copied there from the repository's "settings" folder), each overridable by an
/// environment variable "TARVO_SDK_" + the key in capitals (<c>TARVO_SDK_APPKEY</c>,
/// <c>TARVO_SDK_CHUANAPPID</c>, …). The committed file holds placeholder development values.
/// <para>The values are never logged, shown or put into an error message; errors name the file or
/// the key and what is wrong. A missing file leaves every value empty (warned once): only the Android
/// advert path needs them. Loaded once, on first use; main thread.</para>
/// </summary>
public sealed class SdkSettings
{
    public const string FileName = "sdk.settings.json";

    public const string VariablePrefix = "TARVO_SDK_";

    /// <summary>The keys the file may hold, in the order the documentation lists them.</summary>
    public static readonly string[] Keys =
    [
        "appKey", "templateId", "activity", "mediaId",
        "chuanAppName", "chuanAppID", "chuanBannerID", "chuanInterID", "chuanFullVideoID", "chuanRewardVideoID", "chuanNativeID",
        "youAppName", "youAppID", "youBannerID", "youInterID", "youFullVideoID", "youRewardVideoID", "youNativeID",
        "talkingDataAppId", "touTiaoAppId", "nativePackage", "analyticsLog",
    ];

    // The program's build settings, the same for every game in the process (read once); a flow may
    // use others of its own (tests).
    private static readonly Lazy<SdkSettings> FromFile = new(() => Read(DefaultFile, Environment.GetEnvironmentVariable));

    private static readonly AsyncLocal<SdkSettings?> Used = new();

    private readonly Dictionary<string, string> values;

    private SdkSettings(Dictionary<string, string> values) => this.values = values;

    /// <summary>The settings of this run, read on first use from <see cref="DefaultFile"/> and the environment.</summary>
    public static SdkSettings Current => Used.Value ?? FromFile.Value;

    public static string DefaultFile => Path.Combine(AppContext.BaseDirectory, FileName);

    /// <summary>Whether the desktop analytics adapter writes its event file.</summary>
    public bool AnalyticsLog => Get("analyticsLog").Trim() is "1" or "true" or "True" or "TRUE";

    /// <summary>The value of <paramref name="key"/>; empty when neither the environment nor the file gives one.</summary>
    public string Get(string key) => values.GetValueOrDefault(key, "");

    /// <summary>
    /// Reads <paramref name="settingsFile"/>, the environment (through <paramref name="environment"/>)
    /// taking precedence key by key. Throws <see cref="InvalidDataException"/> naming the file and the
    /// fault (its position, a key that is not a text), never a value.
    /// </summary>
    public static SdkSettings Read(string settingsFile, Func<string, string?> environment)
    {
        var values = File.Exists(settingsFile) ? ReadFile(settingsFile) : Missing(settingsFile);
        foreach (string key in Keys)
        {
            if (environment(VariablePrefix + key.ToUpperInvariant()) is { Length: > 0 } overridden)
            {
                values[key] = overridden;
            }
        }

        return new SdkSettings(values);
    }

    /// <summary>Makes <paramref name="settings"/> the settings of this flow's games (tests); none goes back to the program's.</summary>
    internal static void Use(SdkSettings? settings) => Used.Value = settings;

    /// <summary>Settings of the given values alone (tests).</summary>
    internal static SdkSettings Of(Dictionary<string, string> values) => new(new Dictionary<string, string>(values));

    private static Dictionary<string, string> Missing(string settingsFile)
    {
        Log.Warning($"SDK settings file {settingsFile} is missing; the account values of the outside services are empty");
        return [];
    }

    private static Dictionary<string, string> ReadFile(string settingsFile)
    {
        using (var doc = SettingsFile.ReadObject(settingsFile, "SDK settings file", "a JSON object of texts"))
        {
            var values = new Dictionary<string, string>();
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                if (Array.IndexOf(Keys, member.Name) < 0)
                {
                    Log.Warning($"SDK settings file {settingsFile}: unknown key \"{member.Name}\" ignored");
                    continue;
                }

                values[member.Name] = member.Value.ValueKind switch
                {
                    JsonValueKind.String => member.Value.GetString()!,
                    JsonValueKind.True => "true",
                    JsonValueKind.False => "false",
                    _ => throw new InvalidDataException($"\"{member.Name}\" in SDK settings file {settingsFile} must be a text"),
                };
            }

            return values;
        }
    }
}
