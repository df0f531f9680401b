using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Tarvo.Engine;

/// <summary>
/// The localised message texts: for each language, message ids to format texts with placeholders
/// {0}, {1}, …. A language's table is read the first time that language becomes current and kept for
/// the run; switching back to it uses the kept table. Main thread only.
/// </summary>
public sealed class MessageManager : Singleton<MessageManager>
{
    /// <summary>Language name ("English", "Chinese") to message id to format text.</summary>
    public Dictionary<string, Dictionary<string, string>> mAllMessage = null!;

    public override void Init() => mAllMessage = [];

    /// <summary>The message file of a language.</summary>
    public static string ConfigPath(string language) => "Config/Language/" + language + "/MessageConfig";

    /// <summary>Makes the current language's table ready, then calls <paramref name="callback"/>: at once
    /// when it is held already, else once its file has arrived (never, when the file cannot be read).</summary>
    public void ChangeLanguage(Action? callback)
    {
        string language = SC.GetC<LanguageManager>()?.GetLanguage() ?? nameof(Language.English);
        if (mAllMessage.ContainsKey(language))
        {
            callback?.Invoke();
            return;
        }

        SC.GetC<ResourceManager>()!.LoadJson(ConfigPath(language), text =>
        {
            Fill(language, text);
            callback?.Invoke();
        });
    }

    /// <summary>Adds the language's table before reading the file, so a file that proves unusable still
    /// leaves an (empty) table and is not requested again.</summary>
    private void Fill(string language, string text)
    {
        var table = new Dictionary<string, string>();
        mAllMessage[language] = table;
        if (!ConfigJson.TryParse(text, out var root, out string error) || root is not JsonObject o)
        {
            Log.Error($"{ConfigPath(language)} is not a JSON object ({(error.Length > 0 ? error : "root is " + ConfigJson.ToText(root))}); its messages are empty");
            return;
        }

        if (o["all"] is not JsonArray rows)
        {
            return;
        }

        foreach (var row in rows)
        {
            if (row is JsonObject r && IdText(r["ID"]) is { } id && r["Language"] is JsonValue v
                && v.TryGetValue<string>(out var format))
            {
                table.TryAdd(id, format);
            }
        }
    }

    /// <summary>An id's text; a number counts as its decimal text.</summary>
    private static string? IdText(JsonNode? node) => node switch
    {
        JsonValue v when v.TryGetValue<string>(out var s) => s,
        JsonValue v when v.TryGetValue<double>(out double d) => d.ToString(CultureInfo.InvariantCulture),
        _ => null,
    };

    /// <summary>The current language's message <paramref name="id"/> with each {i} replaced by
    /// <paramref name="param"/>[i]; <paramref name="defaultValue"/> when its table is not loaded or it has
    /// no such message. A placeholder without a parameter stays as written.</summary>
    public string GetMessageWithDefault(string? id, string defaultValue, string[]? param)
    {
        string language = SC.GetC<LanguageManager>()?.GetLanguage() ?? nameof(Language.English);
        if (id is null || !mAllMessage.TryGetValue(language, out var table) || !table.TryGetValue(id, out var format))
        {
            return defaultValue;
        }

        return param is { Length: > 0 } ? Fill(format, param) : format;
    }

    public string GetMessage(string? id, string[]? param) => GetMessageWithDefault(id, string.Empty, param);

    /// <summary>Replaces {i} by the i-th parameter. Unlike composite formatting it never throws: braces
    /// that are not a placeholder of a given parameter are kept as they are.</summary>
    private static string Fill(string format, string[] param)
    {
        var sb = new StringBuilder(format.Length + 16);
        for (int i = 0; i < format.Length; i++)
        {
            if (format[i] == '{')
            {
                int close = format.IndexOf('}', i + 1);
                if (close > i + 1 && int.TryParse(format.AsSpan(i + 1, close - i - 1), NumberStyles.None, CultureInfo.InvariantCulture, out int n)
                    && n < param.Length)
                {
                    sb.Append(param[n]);
                    i = close;
                    continue;
                }
            }

            sb.Append(format[i]);
        }

        return sb.ToString();
    }
}
