using System.Text.Json.Nodes;

/// <summary>
/// The toolbox service: node pooling, per-side names, random draws, parsers, interpolation, geometry,
/// UI hit tests, particle lengths, vibration, and the data-file and cipher operations. Almost
/// everything is static; the concerns live in the partial files beside this one.
/// </summary>
public sealed partial class CHelper : Singleton<CHelper>
{
    /// <summary>The first element of <paramref name="array"/> whose "ID" member's text equals <paramref name="id"/>.</summary>
    internal static JsonNode? FindDataByID(JsonArray? array, string id)
    {
        if (array is null)
        {
            return null;
        }

        foreach (var row in array)
        {
            if (row is JsonObject o && o.TryGetPropertyValue("ID", out var v) && v is not null && IdText(v) == id)
            {
                return row;
            }
        }

        return null;
    }

    private static string IdText(JsonNode v) => v is JsonValue jv && jv.TryGetValue<string>(out var s) ? s : v.ToJsonString();

    /// <summary>Instance form used by services: the first row of <paramref name="array"/> whose "ID" equals <paramref name="id"/>.</summary>
    public JsonNode? GetDataByID(JsonArray? array, string id) => FindDataByID(array, id);
}
