using System.Text.Json.Nodes;

/// <summary>
/// Per-mission JSON access declared for content tools; the registry does not create it and every
/// operation is inert: reads give the caller's default back and writes change nothing.
/// </summary>
public sealed class JsonHelper : Singleton<JsonHelper>
{
    public override void Init()
    {
    }

    public JsonNode? GetJsonData(string key, int missionID, string propName, JsonNode? defaultValue) => defaultValue;

    public void SetJsonData(string key, int missionID, string propName, JsonNode? values)
    {
    }

    public JsonNode? GetJsonValueData(JsonNode? json, JsonNode? defaultValue) => defaultValue;

    public void SetJsonValueData(JsonNode? json, JsonNode? value)
    {
    }

    public JsonNode? AddJsonValueData(JsonNode? json, JsonNode? value, JsonNode? defaultValue) => defaultValue;
}
