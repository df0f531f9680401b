using System.Text.Json;
using Tarvo.Engine;

/// <summary>
/// The boot scene file "Scene/Boot.scene.json": "Canvas" (the UI root: canvas and scaler with the
/// portrait design 1080 × 1920), the node carrying
/// <see cref="GameManager"/> and the node carrying <see cref="TimerComponent"/>. "Canvas" comes first
/// because the boot script's creation already hangs nodes under it. The file lies below the project's
/// "Sources" folder on the development desktop and below StreamingAssets in the packaged game; the
/// scene builder writes it (tools/SceneBuilder, Files/BootSceneFile.cs).
/// </summary>
public static class BootScene
{
    public const string FileName = "Boot.scene.json";

    /// <summary>Where the boot scene file lies for this run.</summary>
    public static string FilePath(Device device) => device.IsEditor
        ? Path.Combine(ResourceManager.SourcesFolder(device), "Scene", FileName)
        : Path.Combine(device.StreamingAssetsPath, "Scene", FileName);

    /// <summary>Loads the boot scene into <paramref name="runtime"/>, replacing its scene; creating the
    /// boot script starts the registry and the configuration chain. A scene that cannot start the game
    /// is refused before anything of it is built, with a message naming the file and what it lacks.</summary>
    /// <exception cref="FileNotFoundException">The game was not packed (or the sources are incomplete).</exception>
    /// <exception cref="InvalidDataException">The scene has no node carrying <see cref="GameManager"/>,
    /// or no "Canvas" ahead of it (the boot script's creation hangs nodes under "Canvas").</exception>
    /// <exception cref="AssetFormatException">The file is not a valid scene.</exception>
    public static void Load(Runtime runtime)
    {
        string file = FilePath(runtime.Device);
        if (!File.Exists(file))
        {
            throw new FileNotFoundException($"the boot scene {file} is missing; build the app (which packs assets/Sources) or run with --dev", file);
        }

        var scene = SceneAsset.Load(file);
        Check(scene, file);
        scene.LoadInto(runtime);
        if (SC.GameManager is null)
        {
            // The node is there but inactive, so its script was never created.
            throw new InvalidDataException($"the boot scene {file}: the node carrying the GameManager script is inactive, so nothing starts");
        }
    }

    /// <summary>The boot scene's two needs, checked on its file: a node carrying the boot script, and a
    /// node "Canvas" in a root that joins the scene before the boot script's root (roots join in file
    /// order, and the boot script looks "Canvas" up the moment it is created).</summary>
    private static void Check(SceneAsset scene, string file)
    {
        using var doc = JsonDocument.Parse(scene.ToJson(), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var roots = doc.RootElement.GetProperty("roots");
        int boot = -1;
        int canvas = -1;
        int i = 0;
        foreach (var root in roots.EnumerateArray())
        {
            if (boot < 0 && Holds(root, n => HasScript(n, nameof(GameManager))))
            {
                boot = i;
            }

            if (canvas < 0 && Holds(root, n => NameOf(n) == "Canvas"))
            {
                canvas = i;
            }

            i++;
        }

        if (boot < 0)
        {
            throw new InvalidDataException($"the boot scene {file} has no node carrying the GameManager script, so nothing would start");
        }

        if (canvas < 0 || canvas > boot)
        {
            string where = canvas < 0 ? "has no node \"Canvas\"" : "has its node \"Canvas\" after the node carrying GameManager";
            throw new InvalidDataException($"the boot scene {file} {where}: the user interface's root must come first");
        }
    }

    private static bool Holds(JsonElement node, Func<JsonElement, bool> test)
    {
        if (test(node))
        {
            return true;
        }

        if (node.TryGetProperty("children", out var children) && children.ValueKind == JsonValueKind.Array)
        {
            foreach (var child in children.EnumerateArray())
            {
                if (Holds(child, test))
                {
                    return true;
                }
            }
        }

        return false;
    }

    private static string? NameOf(JsonElement node) =>
        node.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() : null;

    private static bool HasScript(JsonElement node, string type)
    {
        if (!node.TryGetProperty("scripts", out var scripts) || scripts.ValueKind != JsonValueKind.Array)
        {
            return false;
        }

        foreach (var script in scripts.EnumerateArray())
        {
            if (script.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String && t.GetString() == type)
            {
                return true;
            }
        }

        return false;
    }
}
