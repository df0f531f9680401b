namespace Tarvo.Engine;

/// <summary>
/// A scene file: { "roots": [ node, … ] }, each root in the node form of <see cref="NodeAsset"/>.
/// References between nodes use paths that start with a root's name ("Canvas/GUIParent"), so scripts
/// may refer across roots. The boot scene and the demo scene are such files. Main thread only.
/// </summary>
public sealed class SceneAsset
{
    private readonly NodeTemplate scene;
    private readonly int nodeCount;
    private readonly int scriptCount;
    private readonly string json;

    private SceneAsset(string name, NodeTemplate scene, int nodeCount, int scriptCount, string json)
    {
        Name = name;
        this.scene = scene;
        this.nodeCount = nodeCount;
        this.scriptCount = scriptCount;
        this.json = json;
    }

    public string Name { get; }

    /// <summary>The names of the root nodes, in order.</summary>
    public IReadOnlyList<string> RootNames => scene.Children.ConvertAll(r => r.Name);

    /// <exception cref="AssetFormatException">The text is not a valid scene; the message names the file.</exception>
    public static SceneAsset Parse(string json, string name, IAssetSource? source = null, string? file = null)
    {
        file ??= name;
        using var doc = NodeAssetReader.Parse(json, file);
        var rootElement = doc.RootElement;
        if (rootElement.ValueKind != System.Text.Json.JsonValueKind.Object
            || !rootElement.TryGetProperty("roots", out var roots)
            || roots.ValueKind != System.Text.Json.JsonValueKind.Array)
        {
            throw new AssetFormatException(file, "a scene is an object with a \"roots\" list of nodes");
        }

        foreach (var m in rootElement.EnumerateObject())
        {
            if (m.Name != "roots")
            {
                Log.Warning($"{file}: unknown member '{m.Name}' ignored");
            }
        }

        var reader = new NodeAssetReader(file, source);
        // The scene itself is a nameless holder (index -1) that is never built; paths start at its children.
        var scene = new NodeTemplate(-1, string.Empty);
        foreach (var r in roots.EnumerateArray())
        {
            scene.Children.Add(reader.ReadNode(r, string.Empty));
        }

        reader.ReadFields(scene);
        return new SceneAsset(name, scene, reader.NodeCount, reader.ScriptCount, json);
    }

    /// <summary>Reads a scene file from disk, named like the file without its extensions
    /// ("demo.scene.json" is "demo"); pictures come from <paramref name="source"/>.</summary>
    /// <exception cref="AssetFormatException">The file is not UTF-8 text or not a valid scene.</exception>
    public static SceneAsset Load(string path, IAssetSource? source = null) =>
        Parse(NodeAssetReader.ReadFile(path), NodeAsset.NameOfFile(path), source, path);

    /// <summary>The stored form of live root nodes (tools and tests).</summary>
    public static SceneAsset FromRoots(IReadOnlyList<SceneNode> roots, string name) =>
        Parse(NodeAssetWriter.WriteScene(roots, name), name);

    /// <summary>The JSON text the scene was read from.</summary>
    public string ToJson() => json;

    /// <summary>
    /// Replaces the runtime's scene with this one: <see cref="Runtime.UnloadScene"/> first (roots kept
    /// across loads stay), unless <paramref name="additive"/>; then the roots are built with every
    /// field set and join the scene in file order, their creation hooks running in hierarchy order.
    /// Returns the new roots.
    /// </summary>
    public IReadOnlyList<SceneNode> LoadInto(Runtime runtime, bool additive = false)
    {
        if (!additive)
        {
            runtime.UnloadScene();
        }

        var holder = new SceneNode(runtime, "(loading scene)");
        holder.SetActive(false);
        try
        {
            var state = new BuildState(nodeCount, scriptCount);
            var roots = new SceneNode[scene.Children.Count];
            for (int i = 0; i < roots.Length; i++)
            {
                roots[i] = scene.Children[i].Build(runtime, holder, state);
            }

            NodeAsset.SetFields(scene, state);
            foreach (var r in roots)
            {
                r.SetParent(null, worldPositionStays: false);
            }

            return roots;
        }
        finally
        {
            holder.Destroy();
        }
    }

    public override string ToString() => $"SceneAsset({Name})";
}
