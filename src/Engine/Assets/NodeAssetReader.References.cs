using System.Text.Json;

namespace Tarvo.Engine;

/// <summary>
/// References to nodes and scripts of the same tree. A node is named by its path of names from the
/// asset's root ("" is the root itself; "Body/Arm"); among siblings of one name, "Dot[2]" is the third.
/// A script is { "node": path, "type": type name, "index": n } (n counts scripts of that type on the
/// node), or just the node's path for its first script that fits the field.
/// </summary>
internal sealed partial class NodeAssetReader
{
    private NodeTemplate ResolveNode(string path, NodeTemplate lookupRoot)
    {
        var node = lookupRoot;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            node = FindChild(node, part) ?? throw context.Fail($"no node at '{path}' in this asset");
        }

        return node.Index >= 0 ? node : throw context.Fail("a reference names a node, not the scene");
    }

    private static NodeTemplate? FindChild(NodeTemplate parent, string part)
    {
        var (name, nth) = SplitIndex(part, parent);
        foreach (var c in parent.Children)
        {
            if (c.Name == name && nth-- == 0)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>"Dot[2]" is the third child named "Dot", unless a child is really named "Dot[2]".</summary>
    private static (string Name, int Nth) SplitIndex(string part, NodeTemplate parent)
    {
        int open = part.LastIndexOf('[');
        if (open <= 0 || part[^1] != ']' || !int.TryParse(part.AsSpan(open + 1, part.Length - open - 2), out int nth) || nth < 0)
        {
            return (part, 0);
        }

        foreach (var c in parent.Children)
        {
            if (c.Name == part)
            {
                return (part, 0);
            }
        }

        return (part[..open], nth);
    }

    private ScriptTemplate ResolveScript(JsonElement e, Type fieldType, NodeTemplate lookupRoot)
    {
        var (path, typeName, index) = ReadScriptRef(e);
        var node = ResolveNode(path, lookupRoot);
        int seen = 0;
        foreach (var s in node.Scripts)
        {
            if (IsOfType(s, typeName) && fieldType.IsAssignableFrom(s.Type) && seen++ == index)
            {
                return s;
            }
        }

        throw context.Fail($"node '{path}' has no {typeName ?? fieldType.Name} script{(index > 0 ? $" number {index}" : string.Empty)} for this field");
    }

    /// <summary>A script reference's parts: a path text, or { "node", "type", "index" }.</summary>
    private (string Path, string? TypeName, int Index) ReadScriptRef(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            return (e.GetString()!, null, 0);
        }

        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("node", out var n) || n.ValueKind != JsonValueKind.String)
        {
            throw context.Fail("a script reference is a node path or { \"node\": path, \"type\": name, \"index\": n }");
        }

        string? typeName = e.TryGetProperty("type", out var t) ? ReadString(t) : null;
        int index = e.TryGetProperty("index", out var i) ? (int)ReadInteger(i, 0, int.MaxValue) : 0;
        return (n.GetString()!, typeName, index);
    }

    private static bool IsOfType(ScriptTemplate s, string? typeName) =>
        typeName is null || s.Type.Name == typeName || s.Type.FullName?.Replace('+', '.') == typeName;
}
