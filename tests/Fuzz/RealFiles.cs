using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tarvo.Fuzz;

/// <summary>The real files the mutations start from, read from the repository.</summary>
public static class RealFiles
{
    private static readonly Lazy<string> RootPath = new(FindRoot);

    /// <summary>The repository's root folder (holding Tarvo.slnx).</summary>
    public static string Root => RootPath.Value;

    /// <summary>assets/Sources, as authored.</summary>
    public static string Sources => Path.Combine(Root, "assets", "Sources");

    /// <summary>The two scene files: the boot scene and the executable's demo scene.</summary>
    public static string BootScene => Path.Combine(Sources, "Scene", "Boot.scene.json");

    public static string DemoScene => Path.Combine(Root, "src", "App", "Scenes", "demo.scene.json");

    /// <summary>Every configuration file below Sources/Config, by its path there ("Language/English/MessageConfig.json").</summary>
    public static IReadOnlyList<(string Relative, byte[] Bytes)> ConfigFiles()
    {
        string config = Path.Combine(Sources, "Config");
        return [.. Directory.GetFiles(config, "*.json", SearchOption.AllDirectories)
            .Order(StringComparer.Ordinal)
            .Select(f => (Path.GetRelativePath(config, f).Replace('\\', '/'), File.ReadAllBytes(f)))];
    }

    /// <summary>Each root node of the demo scene as a node asset's text of its own. (The boot scene's
    /// roots carry the game's boot script, which only a boot may create.)</summary>
    public static IReadOnlyList<byte[]> SceneRoots()
    {
        var roots = new List<byte[]>();
        foreach (string file in new[] { DemoScene })
        {
            var scene = JsonNode.Parse(File.ReadAllBytes(file))!;
            foreach (var root in scene["roots"]!.AsArray())
            {
                roots.Add(Encoding.UTF8.GetBytes(root!.ToJsonString(new JsonSerializerOptions { WriteIndented = true })));
            }
        }

        return roots;
    }

    /// <summary>Every string value and number of the configuration files and scenes as text: the
    /// kind of text the string parsers are given.</summary>
    public static IReadOnlyList<string> Values()
    {
        var values = new SortedSet<string>(StringComparer.Ordinal);
        var files = ConfigFiles().Select(f => f.Bytes).Append(File.ReadAllBytes(BootScene)).Append(File.ReadAllBytes(DemoScene));
        foreach (var bytes in files)
        {
            Walk(JsonNode.Parse(bytes), values);
        }

        return [.. values];
    }

    private static void Walk(JsonNode? node, SortedSet<string> into)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var (_, v) in o)
                {
                    Walk(v, into);
                }

                break;
            case JsonArray a:
                var numbers = new List<string>();
                foreach (var v in a)
                {
                    Walk(v, into);
                    if (v is JsonValue n && n.GetValueKind() == JsonValueKind.Number)
                    {
                        numbers.Add(n.ToJsonString());
                    }
                }

                // A list of numbers is also what a vector text holds: "1,2,3".
                if (numbers.Count > 1)
                {
                    into.Add(string.Join(",", numbers));
                }

                break;
            case JsonValue v when v.GetValueKind() == JsonValueKind.String:
                into.Add(v.GetValue<string>());
                break;
            case JsonValue v:
                into.Add(v.ToJsonString());
                break;
        }
    }

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Tarvo.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("the repository (Tarvo.slnx) is not above " + AppContext.BaseDirectory);
    }
}
