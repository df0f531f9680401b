using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Unicode;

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

    /// <summary>Parses an asset's JSON text. Every text in it (member names included) is decoded once
    /// here, so that an escape for half a surrogate pair ("\ud800") fails as a format error naming the
    /// file and the place, not as an exception from a later read deep in a value kind.</summary>
    public static JsonDocument Parse(string json, string file)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, DocumentOptions);
        }
        catch (JsonException e)
        {
            throw new AssetFormatException(file, $"not valid JSON (line {e.LineNumber + 1}): {e.Message}", e);
        }
        catch (ArgumentException e)
        {
            // The string itself holds a lone surrogate, which has no UTF-8 form to parse.
            throw new AssetFormatException(file, $"not valid Unicode text (line {LineOfLoneSurrogate(json)}): half a surrogate pair", e);
        }

        if (FindInvalidText(doc.RootElement, out bool inName) is { } at)
        {
            doc.Dispose();
            string where = at.Length == 0 ? "the top level" : $"'{at}'";
            throw new AssetFormatException(file, $"{(inName ? "a member name in " : "the text at ")}{where} is not valid Unicode: it escapes half a surrogate pair (such as \\ud800)");
        }

        return doc;
    }

    /// <summary>Reads an asset file as UTF-8 text (a byte order mark is skipped).</summary>
    /// <exception cref="AssetFormatException">The bytes are not valid UTF-8.</exception>
    public static string ReadFile(string path) => DecodeUtf8(File.ReadAllBytes(path), path);

    /// <summary>Decodes UTF-8 strictly: a decoder that replaces bad bytes would let a broken file
    /// through with U+FFFD where its text was.</summary>
    public static string DecodeUtf8(ReadOnlySpan<byte> bytes, string file)
    {
        int bom = bytes.StartsWith("\uFEFF"u8) ? 3 : 0;
        var text = bytes[bom..];
        if (Utf8.IsValid(text))
        {
            return Encoding.UTF8.GetString(text);
        }

        int at = bom + FirstInvalidByte(text);
        int line = 1 + bytes[..at].Count((byte)'\n');
        throw new AssetFormatException(file, $"not valid UTF-8 text (line {line}, byte offset {at.ToString(CultureInfo.InvariantCulture)})");
    }

    private static int FirstInvalidByte(ReadOnlySpan<byte> bytes)
    {
        int at = 0;
        while (at < bytes.Length && Rune.DecodeFromUtf8(bytes[at..], out _, out int used) == OperationStatus.Done)
        {
            at += used;
        }

        return at;
    }

    private static int LineOfLoneSurrogate(string text)
    {
        int line = 1;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\n')
            {
                line++;
            }
            else if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(c))
            {
                break;
            }
        }

        return line;
    }

    /// <summary>The JSON path of the first text that does not decode ("" for the top), with
    /// <paramref name="inName"/> set when it is a member name of the object there; null when every
    /// text is valid. The path is only built for a bad text, on the way back up.</summary>
    private static string? FindInvalidText(JsonElement e, out bool inName)
    {
        inName = false;
        switch (e.ValueKind)
        {
            case JsonValueKind.String:
                return Decodes(e) ? null : string.Empty;
            case JsonValueKind.Array:
                int i = 0;
                foreach (var x in e.EnumerateArray())
                {
                    if (FindInvalidText(x, out inName) is { } inner)
                    {
                        return $"[{i}]{(inner.Length == 0 || inner[0] == '[' ? inner : "." + inner)}";
                    }

                    i++;
                }

                return null;
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    string name;
                    try
                    {
                        name = p.Name;
                    }
                    catch (InvalidOperationException)
                    {
                        inName = true;
                        return string.Empty;
                    }

                    if (FindInvalidText(p.Value, out inName) is { } inner)
                    {
                        return inner.Length == 0 || inner[0] == '[' ? name + inner : $"{name}.{inner}";
                    }
                }

                return null;
            default:
                return null;
        }
    }

    private static bool Decodes(JsonElement e)
    {
        try
        {
            _ = e.GetString();
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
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
                    node.Position = ReadFiniteVec3(m.Value);
                    break;
                case "euler":
                    node.Rotation = EulerMath.FromEuler(ReadFiniteVec3(m.Value));
                    break;
                case "scale":
                    node.Scale = ReadFiniteVec3(m.Value);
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
                if (field.Range is { } range)
                {
                    CheckRange(m.Value, range);
                }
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

    /// <summary>A node's position, angles or scale: a number beyond the float range would reach the
    /// node as an infinity, and physics refuses such a pose only deep inside a step.</summary>
    private Vec3 ReadFiniteVec3(JsonElement e)
    {
        var v = ReadVec3(e);
        return float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z)
            ? v
            : throw context.Fail($"{e.GetRawText()} is beyond the range of a float");
    }

    /// <summary>The numbers of a bounded field (the field's own type was read already, so the value
    /// is a number or a list of numbers), as the float each one becomes.</summary>
    private void CheckRange(JsonElement e, StoredRangeAttribute range)
    {
        if (e.ValueKind == JsonValueKind.Array)
        {
            foreach (var x in e.EnumerateArray())
            {
                CheckRange(x, range);
            }
        }
        else if (e.ValueKind == JsonValueKind.Number)
        {
            float v = (float)e.GetDouble();
            if (!float.IsFinite(v))
            {
                throw context.Fail($"{e.GetRawText()} is beyond the range of a float");
            }

            if (!range.Contains(v))
            {
                throw context.Fail($"{e.GetRawText()} is out of range: it must be {range}");
            }
        }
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
