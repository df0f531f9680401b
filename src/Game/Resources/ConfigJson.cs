using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

/// <summary>
/// Reading and writing the game's JSON: configuration files and the player-data file. A decrypted
/// ".aka" file still carries the cipher's fill bytes behind its closing brace, so texts are read as
/// the one JSON value at their start and whatever follows it is ignored.
/// </summary>
public static class ConfigJson
{
    private static readonly JsonReaderOptions ReaderOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Compact output that keeps escape sequences readable: a quote inside a string stays
    /// <c>\"</c> and a backslash <c>\\</c>, and non-ASCII letters are written as they are.</summary>
    public static readonly JsonSerializerOptions Compact = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        WriteIndented = false,
    };

    /// <summary>The JSON value at the start of <paramref name="text"/> (none for the literal null);
    /// raises <see cref="JsonException"/> when the text does not start with a JSON value. A key
    /// written twice in one object keeps its first value, the one a walk of the keys in order finds
    /// first (the node reader itself would fail on the first access to such an object).</summary>
    public static JsonNode? Parse(string text) => Parse(Encoding.UTF8.GetBytes(text));

    /// <inheritdoc cref="Parse(string)"/>
    public static JsonNode? Parse(ReadOnlySpan<byte> utf8)
    {
        var reader = new Utf8JsonReader(utf8, ReaderOptions);
        using var document = JsonDocument.ParseValue(ref reader);
        return FirstKeysWin(document.RootElement.Clone());
    }

    private static JsonNode? FirstKeysWin(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                var obj = new JsonObject();
                foreach (var member in element.EnumerateObject())
                {
                    if (!obj.ContainsKey(member.Name))
                    {
                        obj[member.Name] = FirstKeysWin(member.Value);
                    }
                }

                return obj;
            case JsonValueKind.Array:
                var array = new JsonArray();
                foreach (var item in element.EnumerateArray())
                {
                    array.Add(FirstKeysWin(item));
                }

                return array;
            case JsonValueKind.Null:
                return null;
            default:
                // A value made from the element writes its text as read, escape sequences included.
                return JsonValue.Create(element);
        }
    }

    /// <summary>Like <see cref="Parse(string)"/>, but none instead of an error, with the reason in
    /// <paramref name="error"/>.</summary>
    public static bool TryParse(string text, out JsonNode? value, out string error)
    {
        try
        {
            value = Parse(text);
            error = string.Empty;
            return true;
        }
        catch (JsonException e)
        {
            value = null;
            error = e.Message;
            return false;
        }
    }

    /// <summary>The compact JSON text of a value ("null" for none).</summary>
    public static string ToText(JsonNode? value) => value is null ? "null" : value.ToJsonString(Compact);
}
