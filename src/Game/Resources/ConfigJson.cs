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
    /// raises <see cref="JsonException"/> when the text does not start with a JSON value, or when a
    /// key or string in it is not text (invalid UTF-8, or an escape such as <c>\ud800</c> that leaves
    /// a surrogate without its pair). A key written twice in one object keeps its first value, the
    /// one a walk of the keys in order finds first (the node reader itself would fail on the first
    /// access to such an object).</summary>
    public static JsonNode? Parse(string text) => Parse(Encoding.UTF8.GetBytes(text));

    /// <inheritdoc cref="Parse(string)"/>
    public static JsonNode? Parse(ReadOnlySpan<byte> utf8)
    {
        var reader = new Utf8JsonReader(utf8, ReaderOptions);
        using var document = JsonDocument.ParseValue(ref reader);
        return FirstKeysWin(document.RootElement.Clone(), "$");
    }

    private static JsonNode? FirstKeysWin(JsonElement element, string where)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                var obj = new JsonObject();
                foreach (var member in element.EnumerateObject())
                {
                    string name;
                    try
                    {
                        name = member.Name;
                    }
                    catch (InvalidOperationException e)
                    {
                        throw NotText("a key in " + where, e);
                    }

                    if (!obj.ContainsKey(name))
                    {
                        obj[name] = FirstKeysWin(member.Value, where + "." + name);
                    }
                }

                return obj;
            case JsonValueKind.Array:
                var array = new JsonArray();
                int index = 0;
                foreach (var item in element.EnumerateArray())
                {
                    array.Add(FirstKeysWin(item, where + "[" + index++ + "]"));
                }

                return array;
            case JsonValueKind.Null:
                return null;
            case JsonValueKind.String:
                // The reader checks a string's bytes only when it is decoded; decoding it here finds a
                // damaged one at once, not at the first read of a getter far from the file.
                try
                {
                    _ = element.GetString();
                }
                catch (InvalidOperationException e)
                {
                    throw NotText("the string at " + where, e);
                }

                return JsonValue.Create(element);
            default:
                // A value made from the element writes its text as read, escape sequences included.
                return JsonValue.Create(element);
        }
    }

    private static JsonNotTextException NotText(string what, InvalidOperationException e) =>
        new($"{what} is not text: invalid UTF-8, or half a surrogate pair written as an escape such as \\ud800", e);

    /// <summary>
    /// The compact JSON text of a value with every string exactly as the file wrote it: escape
    /// sequences are not decoded (<c>"\u0041"</c> stays six characters, <c>"a\/b"</c> keeps its
    /// backslash). Values made in code, and keys, are written as <see cref="ToText"/> writes them.
    /// </summary>
    public static string RawText(JsonNode? value)
    {
        if (value is JsonValue leaf && leaf.TryGetValue<JsonElement>(out var element))
        {
            return element.GetRawText();
        }

        if (value is not (JsonObject or JsonArray))
        {
            return ToText(value);
        }

        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = Compact.Encoder, SkipValidation = true }))
        {
            WriteRaw(writer, value);
        }

        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private static void WriteRaw(Utf8JsonWriter writer, JsonNode? value)
    {
        switch (value)
        {
            case JsonObject obj:
                writer.WriteStartObject();
                foreach (var (name, member) in obj)
                {
                    writer.WritePropertyName(name);
                    WriteRaw(writer, member);
                }

                writer.WriteEndObject();
                break;
            case JsonArray array:
                writer.WriteStartArray();
                foreach (var item in array)
                {
                    WriteRaw(writer, item);
                }

                writer.WriteEndArray();
                break;
            default:
                writer.WriteRawValue(RawText(value), skipInputValidation: true);
                break;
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

/// <summary>A JSON text that is well-formed except that a key or string in it is not text (invalid
/// UTF-8, or half a surrogate pair written as an escape such as <c>\ud800</c>).</summary>
public sealed class JsonNotTextException(string message, Exception inner) : JsonException(message, inner);
