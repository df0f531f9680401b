using System.Globalization;
using System.Text.Json;
using Tarvo.Engine;

/// <summary>
/// The desktop's analytics adapter: no analytics service is reached; each event is appended as one
/// JSON line ({"time", "event", then its values}) to <see cref="FileName"/> in the data folder, so a
/// developer can see what the game reports. It writes only when the settings turn it on
/// (<see cref="SdkSettings.AnalyticsLog"/>); otherwise it does nothing. GameConfig selects it with
/// "AnalyticsSDK" = "DesktopAnalyticsSDK". Like every file write of the game, a failed append is
/// swallowed (warned about once).
/// </summary>
public sealed class DesktopAnalyticsSDK : BaseAnalyticsSDK
{
    public const string FileName = "analytics.jsonl";

    private bool enabled;
    private bool warned;

    /// <summary>The event file of this run's data folder.</summary>
    public static string FilePath => Path.Combine(SC.Runtime.Device.PersistentDataPath, FileName);

    /// <summary>Reads the switch; the SDK manager calls it after every analytics switch.</summary>
    public override void Init() => enabled = SdkSettings.Current.AnalyticsLog;

    public override void SendGameStart(string level) => Write("GameStart", w => w.WriteString("level", level));

    public override void SendGameFinish(bool complete, int score) => Write("GameFinish", w =>
    {
        w.WriteBoolean("complete", complete);
        w.WriteNumber("score", score);
    });

    public override void SendEvent(string eventName) => Write(eventName, null);

    public override void SendEvent(string eventName, string key, float value) => Write(eventName, w => w.WriteNumber(key, value));

    public override void SendEvent(string eventName, string key, string value) => Write(eventName, w => w.WriteString(key, value));

    public override void SendEvent(string eventName, Dictionary<string, object> prameters) => Write(eventName, w =>
    {
        foreach (var (key, value) in prameters)
        {
            w.WritePropertyName(key);
            WriteValue(w, value);
        }
    });

    private static void WriteValue(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null:
                w.WriteNullValue();
                break;
            case bool b:
                w.WriteBooleanValue(b);
                break;
            case string s:
                w.WriteStringValue(s);
                break;
            case int or long or short or byte:
                w.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
            case float or double or decimal:
                w.WriteNumberValue(Convert.ToDouble(value, CultureInfo.InvariantCulture));
                break;
            default:
                w.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture));
                break;
        }
    }

    private void Write(string eventName, Action<Utf8JsonWriter>? values)
    {
        if (!enabled)
        {
            return;
        }

        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture));
            w.WriteString("event", eventName);
            values?.Invoke(w);
            w.WriteEndObject();
        }

        buffer.WriteByte((byte)'\n');
        string file = FilePath;
        try
        {
            PrivateFiles.CreateFolder(Path.GetDirectoryName(file)!);
            using var stream = PrivateFiles.OpenWrite(file, FileMode.Append, FileShare.Read);
            buffer.WriteTo(stream);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!warned)
            {
                warned = true;
                Log.Warning($"Analytics file {file} cannot be written ({e.GetType().Name}); events are dropped");
            }
        }
    }
}
