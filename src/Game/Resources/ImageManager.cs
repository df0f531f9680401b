using System.Globalization;
using System.Text.Json.Nodes;
using Tarvo.Engine;

/// <summary>The image table "Config\ImageConfig": picture ids to picture paths. It is read as a step of
/// the start-up chain.</summary>
public sealed partial class ImageManager : Singleton<ImageManager>
{
    public const string ConfigPath = "Config\\ImageConfig";

    /// <summary>Folders of the pictures in the project.</summary>
    public const string SpritePath = "Assets/Sources/Image/";
    public const string StreamSpritePath = "Assets/Sources/Image/";

    /// <summary>The image table's logical path.</summary>
    public string path = ConfigPath;

    /// <summary>Called once the image table has been read.</summary>
    public Action? callback;

    /// <summary>Loads the image table; when it has been read, <paramref name="callback"/> runs. A table
    /// that cannot be read leaves it uncalled, which halts the start-up.</summary>
    public void InitData(Action? callback)
    {
        this.callback = callback;
        SC.GetC<ResourceManager>()!.ReadJson(path, result =>
        {
            if (!result.Ok)
            {
                SC.GetC<ConfigManager>()?.StopStartUp(result.Fault!.For(path));
            }
            else if (ReadConfig(result.Value!))
            {
                this.callback?.Invoke();
            }
        });
    }

    /// <summary>Keeps the table's "all" member; false (with an error naming the file) when the text is
    /// not a JSON object.</summary>
    public bool ReadConfig(string res)
    {
        if (!ConfigJson.TryParse(res, out var root, out string error) || root is not JsonObject o)
        {
            Log.Error($"{path} is not a JSON object ({(error.Length > 0 ? error : "root is " + ConfigJson.ToText(root))}); the start-up stops here");
            SC.GetC<ConfigManager>()?.StopStartUp(new FileFault(path, FileProblem.NotJson, error.Length > 0 ? "not JSON" : "not a JSON object"));
            return false;
        }

        config = o["all"];
        return true;
    }

    /// <summary>The "Path" of the first entry whose "ID" is <paramref name="id"/>, else the default
    /// (also, after one warning, when that entry's "Path" is not a text).</summary>
    public string GetImagePath(string id, string defaultPath) => FindPath(id) ?? defaultPath;

    /// <summary>The matching entry's "Path" as a format text filled with <paramref name="param"/>; the
    /// default when there is none, or (after one warning) when the path is no format for those values.</summary>
    public string GetImagePath(string id, string defaultPath, List<string> param)
    {
        if (FindPath(id) is not { } format)
        {
            return defaultPath;
        }

        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, [.. param]);
        }
        catch (FormatException)
        {
            WarnOnce.Warn(path + " " + id, "format", $"{path}: the \"Path\" of \"{id}\" is not a format for {param.Count} values; {defaultPath} is used instead");
            return defaultPath;
        }
    }

    private string? FindPath(string id)
    {
        IEnumerable<JsonNode?> entries = config switch
        {
            JsonArray a => a,
            JsonObject o => o.Select(p => p.Value),
            _ => [],
        };
        foreach (var entry in entries)
        {
            if (entry is JsonObject e && e["ID"] is JsonValue idValue && idValue.TryGetValue<string>(out var entryId) && entryId == id)
            {
                var found = e["Path"];
                if (found is null)
                {
                    return null;
                }

                if (found is JsonValue v && v.TryGetValue<string>(out var text))
                {
                    return text;
                }

                string kind = found.GetValueKind().ToString().ToLowerInvariant();
                WarnOnce.Warn(path + " " + id, kind, $"{path}: the \"Path\" of \"{id}\" is a JSON {kind}, not a text; the caller's default picture is used instead");
                return null;
            }
        }

        return null;
    }
}
