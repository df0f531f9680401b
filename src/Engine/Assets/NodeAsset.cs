namespace Tarvo.Engine;

/// <summary>
/// A packaged node tree with its scripts and their stored field values (screens, element templates,
/// effects), read from its JSON form. <see cref="Instantiate"/> builds a live copy; field values are
/// converted once when the asset is read, so every instance gets the same values and shares the same
/// materials, pictures and clips. Read and instantiate on the main thread.
/// <para>File form: one node object, see <see cref="Parse"/>.</para>
/// </summary>
public sealed class NodeAsset
{
    private readonly NodeTemplate root;
    private readonly int nodeCount;
    private readonly int scriptCount;

    private readonly string json;

    private NodeAsset(string name, string file, NodeTemplate root, int nodeCount, int scriptCount, string json)
    {
        Name = name;
        File = file;
        this.root = root;
        this.nodeCount = nodeCount;
        this.scriptCount = scriptCount;
        this.json = json;
    }

    /// <summary>The asset's name; the root of every instance is named after it.</summary>
    public string Name { get; }

    /// <summary>Where the asset was read from, for messages.</summary>
    public string File { get; }

    /// <summary>
    /// Reads a node asset. The text is one node: { "name", "active", "layer" (name or number), "tag",
    /// "position", "euler" (degrees), "scale", "scripts": [ { "type", "fields": { … } } ],
    /// "children": [ … ] }. Script types are looked up in <see cref="ScriptTypes"/>; fields are the
    /// script's stored fields (<see cref="ScriptFields"/>); members the file lacks keep the script's
    /// defaults and members the script lacks are ignored with a warning. Pictures and clips the fields
    /// name come from <paramref name="source"/>.
    /// </summary>
    /// <exception cref="AssetFormatException">The text is not a valid asset; the message names
    /// <paramref name="file"/> (default: the name) and the problem.</exception>
    public static NodeAsset Parse(string json, string name, IAssetSource? source = null, string? file = null)
    {
        file ??= name;
        using var doc = NodeAssetReader.Parse(json, file);
        var reader = new NodeAssetReader(file, source);
        var root = reader.ReadNode(doc.RootElement, string.Empty);
        reader.ReadFields(root);
        return new NodeAsset(name, file, root, reader.NodeCount, reader.ScriptCount, json);
    }

    /// <summary>Reads an asset file from disk, named like the file without its extensions
    /// ("LoadingGUI.prefab.json" is "LoadingGUI"); pictures come from <paramref name="source"/>.</summary>
    /// <exception cref="AssetFormatException">The file is not UTF-8 text or not a valid asset.</exception>
    public static NodeAsset Load(string path, IAssetSource? source = null) =>
        Parse(NodeAssetReader.ReadFile(path), NameOfFile(path), source, path);

    internal static string NameOfFile(string path)
    {
        string name = Path.GetFileName(path);
        int dot = name.IndexOf('.', 1);
        return dot > 0 ? name[..dot] : name;
    }

    /// <summary>The stored form of a live tree (tools and tests): nodes, scripts and stored fields.
    /// References that leave the tree are written as null with a warning.</summary>
    public static NodeAsset FromNode(SceneNode node, IAssetSource? source = null) =>
        Parse(NodeAssetWriter.WriteTree(node), node.Name, source);

    /// <summary>The JSON text the asset was read from (for <see cref="FromNode"/>, the written form).</summary>
    public string ToJson() => json;

    /// <summary>
    /// Builds a live copy, named after the asset with "(Clone)" as every copy is, under <paramref name="parent"/> (null: a new root).
    /// Every node and script is made and every field set before any hook runs; then the creation
    /// hooks run in hierarchy order as the copy joins its parent (or later, when that parent is inactive).
    /// </summary>
    public SceneNode Instantiate(Runtime runtime, SceneNode? parent = null)
    {
        var holder = new SceneNode(runtime, "(instantiating)");
        holder.SetActive(false);
        try
        {
            var state = new BuildState(nodeCount, scriptCount);
            var copy = root.Build(runtime, holder, state);
            copy.Name = Name + "(Clone)";
            SetFields(root, state);
            copy.SetParent(parent, worldPositionStays: false);
            return copy;
        }
        finally
        {
            holder.Destroy();
        }
    }

    internal static void SetFields(NodeTemplate node, BuildState state)
    {
        foreach (var s in node.Scripts)
        {
            s.SetFields(state);
        }

        foreach (var c in node.Children)
        {
            SetFields(c, state);
        }
    }

    public override string ToString() => $"NodeAsset({Name})";
}
