using System.Globalization;
using System.Text.Json.Nodes;

/// <summary>JSON member access and look-ups of configuration rows by their "ID" member. A missing
/// value is a null node or a member that does not exist.</summary>
public sealed partial class CHelper
{
    /// <summary>
    /// Stores <paramref name="value"/> under <paramref name="name"/> in <paramref name="json"/> (made
    /// when missing) and returns the object; a null value removes the member. A value that is not a
    /// <see cref="JsonNode"/> is a programming fault and raises <see cref="InvalidCastException"/>.
    /// It is stored as entity properties and player values are (a node that already sits in another
    /// tree as a copy, since a node has one parent).
    /// </summary>
    public JsonNode AddJsonValue(JsonNode? json, string name, object? value)
    {
        var obj = (json ?? new JsonObject()).AsObject();
        JsonProp.Put(obj, name, value is null ? null : (JsonNode)value);
        return obj;
    }

    /// <summary>The member's value, or <paramref name="defaultValue"/> when the object or the member is missing.</summary>
    public JsonNode? GetJsonValue(JsonNode? json, string name, JsonNode? defaultValue) =>
        JsonProp.Get(json as JsonObject, name, defaultValue);

    /// <summary>The first element of <paramref name="array"/> whose "ID" member's text equals <paramref name="id"/>.</summary>
    internal static JsonNode? FindDataByID(JsonArray? array, string id)
    {
        if (array is null)
        {
            return null;
        }

        foreach (var row in array)
        {
            if (IdOf(row) is { } v && IdText(v) == id)
            {
                return row;
            }
        }

        return null;
    }

    /// <summary>Instance form used by services: the first row of <paramref name="array"/> whose "ID" equals <paramref name="id"/>.</summary>
    public JsonNode? GetDataByID(JsonArray? array, string id) => FindDataByID(array, id);

    /// <summary>The first row of <paramref name="array"/> whose "ID" member is the integer <paramref name="id"/>
    /// (written as a number or as the text of one); none for a missing array.</summary>
    public JsonNode? GetConfigDataFromID(int id, JsonNode? array)
    {
        if (array is not JsonArray rows)
        {
            return null;
        }

        foreach (var row in rows)
        {
            if (IdOf(row) is JsonValue v && IdInt(v) == id)
            {
                return row;
            }
        }

        return null;
    }

    private static JsonNode? IdOf(JsonNode? row) =>
        row is JsonObject o && o.TryGetPropertyValue("ID", out var v) ? v : null;

    private static string IdText(JsonNode v) => v is JsonValue jv && jv.TryGetValue<string>(out var s) ? s : v.ToJsonString();

    private static long? IdInt(JsonValue v)
    {
        if (v.TryGetValue<long>(out long l))
        {
            return l;
        }

        if (v.TryGetValue<double>(out double d) && d == Math.Floor(d))
        {
            return (long)d;
        }

        return v.TryGetValue<string>(out var s) && long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out l) ? l : null;
    }
}
