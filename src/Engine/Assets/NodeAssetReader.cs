using System.Text.Json;

namespace Tarvo.Engine;

/// <summary>
/// Turns the JSON form of a node tree into templates, in two passes: first the nodes and their
/// script types (so every node and script exists), then the field values, whose references may
/// point anywhere in the tree. Every problem names the file and where in it.
/// </summary>
internal sealed partial class NodeAssetReader
{
    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    private readonly AssetReadContext context;
    private readonly List<(ScriptTemplate Script, JsonElement Fields, string Location)> pendingFields = [];
    public NodeAssetReader(string file, IAssetSource? source) => context = new AssetReadContext(file, source);

    public int NodeCount { get; private set; }

    public int ScriptCount { get; private set; }

    public static JsonDocument Parse(string json, string file)
    {
        try
        {
            return JsonDocument.Parse(json, DocumentOptions);
        }
        catch (JsonException e)
        {
            throw new AssetFormatException(file, $"not valid JSON (line {e.LineNumber + 1}): {e.Message}", e);
        }
    }

    /// <summary>Reads a node object and its subtree (first pass).</summary>
    public NodeTemplate ReadNode(JsonElement e, string parentPath)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw Fail(parentPath, $"a node is a JSON object, not {e.ValueKind}");
        }

        string name = e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "Node";
        string path = parentPath.Length == 0 ? name : parentPath + "/" + name;
        var node = new NodeTemplate(NodeCount++, name);
        foreach (var m in e.EnumerateObject())
        {
            context.Location = $"node '{path}', '{m.Name}'";
            switch (m.Name)
            {
                case "name":
                    if (m.Value.ValueKind != JsonValueKind.String)
                    {
                        throw context.Fail("a node's name is a text");
                    }

                    break;
                case "active":
                    node.Active = ReadBool(m.Value);
                    break;
                case "layer":
                    node.Layer = ReadLayer(m.Value);
                    break;
                case "tag":
                    node.Tag = ReadString(m.Value);
                    break;
                case "position":
                    node.Position = ReadVec3(m.Value);
                    break;
                case "euler":
                    node.Rotation = EulerMath.FromEuler(ReadVec3(m.Value));
                    break;
                case "scale":
                    node.Scale = ReadVec3(m.Value);
                    break;
                case "scripts":
                    foreach (var s in ReadArray(m.Value))
                    {
                        node.Scripts.Add(ReadScript(s, node, path));
                    }

                    break;
                case "children":
                    foreach (var c in ReadArray(m.Value))
                    {
                        node.Children.Add(ReadNode(c, path));
                    }

                    break;
                default:
                    context.Location = $"node '{path}'";
                    context.Warn($"unknown member '{m.Name}' ignored");
                    break;
            }
        }

        context.Location = string.Empty;
        return node;
    }

    private ScriptTemplate ReadScript(JsonElement e, NodeTemplate node, string path)
    {
        context.Location = $"node '{path}'";
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
        {
            throw context.Fail("a script is an object with a \"type\" text");
        }

        string name = typeName.GetString()!;
        var type = ScriptTypes.Find(name) ?? throw context.Fail(ScriptTypes.IsAmbiguous(name)
            ? $"script type '{name}' is ambiguous; write its full name"
            : $"unknown script type '{name}'");
        var script = new ScriptTemplate(ScriptCount++, type, node);
        foreach (var m in e.EnumerateObject())
        {
            if (m.Name == "fields")
            {
                if (m.Value.ValueKind != JsonValueKind.Object)
                {
                    throw context.Fail($"the fields of {name} are a JSON object");
                }

                pendingFields.Add((script, m.Value.Clone(), $"node '{path}', {name}"));
            }
            else if (m.Name != "type")
            {
                context.Warn($"unknown member '{m.Name}' of script {name} ignored");
            }
        }

        return script;
    }

    /// <summary>Converts every script's fields (second pass). Node paths start at
    /// <paramref name="lookupRoot"/>: the asset's root, or a scene's list of roots.</summary>
    public void ReadFields(NodeTemplate lookupRoot)
    {
        foreach (var (script, fields, location) in pendingFields)
        {
            var stored = StoredMember.Of(script.Type);
            foreach (var m in fields.EnumerateObject())
            {
                context.Location = location;
                var field = FindField(stored, m.Name);
                if (field is null)
                {
                    context.Warn($"unknown field '{m.Name}' ignored");
                    continue;
                }

                context.Location = $"{location}.{field.Name}";
                script.Fields.Add((field, Compile(m.Value, field.Type, lookupRoot)));
            }
        }

        pendingFields.Clear();
        context.Location = string.Empty;
    }

    private static StoredMember? FindField(StoredMember[] fields, string name)
    {
        foreach (var f in fields)
        {
            if (f.Name == name)
            {
                return f;
            }
        }

        foreach (var f in fields)
        {
            if (string.Equals(f.Name, name, StringComparison.OrdinalIgnoreCase))
            {
                return f;
            }
        }

        return null;
    }

    private AssetFormatException Fail(string path, string problem)
    {
        context.Location = path.Length == 0 ? string.Empty : $"under '{path}'";
        return context.Fail(problem);
    }

    private JsonElement.ArrayEnumerator ReadArray(JsonElement e) =>
        e.ValueKind == JsonValueKind.Array ? e.EnumerateArray() : throw context.Fail($"expected a list, got {e.ValueKind}");

    private int ReadLayer(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            string name = e.GetString()!;
            int layer = Layers.NameToLayer(name);
            return layer >= 0 ? layer : throw context.Fail($"unknown layer '{name}'");
        }

        int n = (int)ReadInteger(e, 0, 31);
        return n;
    }
}
