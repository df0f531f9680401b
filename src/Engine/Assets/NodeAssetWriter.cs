/*
 * Turns live SceneNode trees into indented JSON text. Each static entry point creates its own
 * writer and makes two passes: MapPaths first gives the nodes their paths, then WriteNode recurses
 * through nodes, scripts and field values. The order matters, because a field may refer to a node
 * that is written later, and a node missing from the path map counts as outside the tree. Values
 * pass through WriteValue, which calls back into WriteFields for nested plain objects. The shared
 * context carries the current location, so that a warning or exception can say where it arose.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tarvo.Engine;

/// <summary>
/// Writes live node trees in the file form <see cref="NodeAssetReader"/> reads. Fields that still
/// hold their type's default value are left out, which keeps hand-edited files short; references
/// that leave the written tree become null with a warning.
/// </summary>
internal sealed class NodeAssetWriter
{
    /// <summary>
    /// Counts nested values, not node levels: a script's field value is at depth 1, an element of a
    /// list in that field at depth 2, and a member of an object in that list at depth 3. Depth 32
    /// is still written.
    /// </summary>
    private const int MaxDepth = 32;

    private static readonly JsonSerializerOptions TextOptions = new()
    {
        WriteIndented = true,
        // Keep Chinese and other non-ASCII texts readable in the files.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    // Type facts are the same for every runtime in the process; runtimes on other threads (parallel
    // tests, tools) read and fill the cache at the same time.
    private static readonly ConcurrentDictionary<Type, object> Defaults = [];

    /// <summary>
    /// Keyed by object identity. Presence in the map, not a non-empty path, decides whether a node
    /// is inside: WriteTree's root is mapped to an empty path.
    /// </summary>
    private readonly Dictionary<SceneNode, string> nodePaths = new(ReferenceEqualityComparer.Instance);
    private readonly AssetWriteContext context;

    private NodeAssetWriter(string name) => context = new AssetWriteContext(name);

    /// <summary>One node and its subtree; paths start below it.</summary>
    public static string WriteTree(SceneNode root)
    {
        var w = new NodeAssetWriter(root.Name);
        // With an empty start path the root's own name appears in no path: for root "Door" with
        // child "Hinge", the paths are "" and "Hinge".
        w.MapPaths(root, string.Empty);
        return w.WriteNode(root).ToJsonString(TextOptions);
    }

    /// <summary>A scene: { "roots": [ … ] }; paths start with a root's name.</summary>
    public static string WriteScene(IReadOnlyList<SceneNode> roots, string name)
    {
        var w = new NodeAssetWriter(name);
        // All roots are mapped before the first is written, so a script under one root can refer
        // to a node under a later one.
        for (int i = 0; i < roots.Count; i++)
        {
            w.MapPaths(roots[i], Segment(roots, i));
        }

        var list = new JsonArray();
        foreach (var r in roots)
        {
            list.Add(w.WriteNode(r));
        }

        return new JsonObject { ["roots"] = list }.ToJsonString(TextOptions);
    }

    /// <summary>A node's path segment: its name, with "[n]" for the n-th of several same-named siblings.</summary>
    private static string Segment(IReadOnlyList<SceneNode> siblings, int index)
    {
        string name = siblings[index].Name;
        // Counts only earlier siblings with the same name, so the first keeps its bare name. For
        // siblings A, B, A the segments are "A", "B" and "A[1]".
        int nth = 0;
        for (int i = 0; i < index; i++)
        {
            if (siblings[i].Name == name)
            {
                nth++;
            }
        }

        return nth == 0 ? name : $"{name}[{nth}]";
    }

    private void MapPaths(SceneNode node, string path)
    {
        nodePaths[node] = path;
        for (int i = 0; i < node.ChildCount; i++)
        {
            string seg = Segment(node.Children, i);
            MapPaths(node.GetChild(i), path.Length == 0 ? seg : path + "/" + seg);
        }
    }

    private JsonObject WriteNode(SceneNode node)
    {
        // Set anew for each node and not restored after the children return, so the scripts, whose
        // warnings build on it, must be written before the children.
        context.Location = $"node '{node.PathName}'";
        var o = new JsonObject { ["name"] = node.Name };
        // A setting left out comes back as the initial value in NodeTemplate (active, layer 0,
        // "Untagged", identity rotation, scale one), so the values skipped here and those initial
        // values must change together.
        if (!node.ActiveSelf)
        {
            o["active"] = false;
        }

        if (node.Layer != 0)
        {
            string layerName = Layers.LayerToName(node.Layer);
            // A layer without a name is stored by its number.
            o["layer"] = layerName.Length > 0 ? JsonValue.Create(layerName) : JsonValue.Create(node.Layer);
        }

        if (node.Tag != "Untagged")
        {
            o["tag"] = node.Tag;
        }

        if (node.LocalPosition != Vec3.Zero)
        {
            o["position"] = Floats(node.LocalPosition.X, node.LocalPosition.Y, node.LocalPosition.Z);
        }

        if (node.LocalRotation != Quaternion.Identity)
        {
            // Rounded: the trip through a quaternion leaves noise like 20.000004 that would make every
            // rewrite of a file differ; a ten-thousandth of a degree is far below what shows.
            var e = node.LocalEulerAngles;
            o["euler"] = Floats(RoundAngle(e.X), RoundAngle(e.Y), RoundAngle(e.Z));
        }

        if (node.LocalScale != Vec3.One)
        {
            o["scale"] = Floats(node.LocalScale.X, node.LocalScale.Y, node.LocalScale.Z);
        }

        if (node.Scripts.Count > 0)
        {
            var scripts = new JsonArray();
            foreach (var s in node.Scripts)
            {
                scripts.Add(WriteScript(s));
            }

            o["scripts"] = scripts;
        }

        if (node.ChildCount > 0)
        {
            var children = new JsonArray();
            foreach (var c in node.Children)
            {
                children.Add(WriteNode(c));
            }

            o["children"] = children;
        }

        return o;
    }

    private JsonObject WriteScript(SceneScript s)
    {
        var type = s.GetType();
        var o = new JsonObject { ["type"] = ScriptTypes.NameOf(type) };
        var fields = WriteFields(s, type, 0);
        if (fields.Count > 0)
        {
            o["fields"] = fields;
        }

        return o;
    }

    /// <summary>
    /// Serves scripts and nested plain objects alike. While a member is written, its name is
    /// appended to the location, as in "node 'Door'.speed"; the saved location is put back at the
    /// end so that the caller's next member doesn't inherit it.
    /// </summary>
    private JsonObject WriteFields(object obj, Type type, int depth)
    {
        var defaults = DefaultOf(type);
        var o = new JsonObject();
        string location = context.Location;
        foreach (var f in StoredMember.Of(type))
        {
            if (!AssetFieldTypes.CanStore(f.Type))
            {
                continue;
            }

            object? value = f.GetValue(obj);
            if (IsDefault(value, defaults is null ? null : f.GetValue(defaults)))
            {
                continue;
            }

            context.Location = $"{location}.{f.Name}";
            o[f.Name] = WriteValue(value, f.Type, depth + 1);
        }

        context.Location = location;
        return o;
    }

    /// <summary>
    /// The constructor and field initializers supply the defaults, so a class without a public
    /// parameterless constructor throws here. Two threads may both miss and create an instance;
    /// either one serves, as the writer only reads its members.
    /// </summary>
    private static object? DefaultOf(Type type)
    {
        if (!Defaults.TryGetValue(type, out var d))
        {
            d = Activator.CreateInstance(type)!;
            Defaults[type] = d;
        }

        return d;
    }

    /// <summary>
    /// Value types and strings compare by value. Other non-null objects never count as default, so
    /// an empty list is still written as []. A null whose default is not null is written as an
    /// explicit null, since leaving it out would bring the default back.
    /// </summary>
    private static bool IsDefault(object? value, object? fallback) => value switch
    {
        null => fallback is null,
        // An event without stored calls is what a new script holds: code listeners are never written.
        SceneEventBase e => e.StoredCalls.Count == 0 && fallback is SceneEventBase { StoredCalls.Count: 0 },
        _ => (value.GetType().IsValueType || value is string) && value.Equals(fallback),
    };

    private JsonNode? WriteValue(object? value, Type declared, int depth)
    {
        if (value is null)
        {
            return null;
        }

        // Stops an object that contains itself before the recursion overflows the stack. Nodes and
        // scripts that refer to each other don't get here in a loop, because they are written as
        // paths and not by content.
        if (depth > MaxDepth)
        {
            throw new InvalidOperationException($"{context.Name}: {context.Location}: values nest deeper than {MaxDepth} levels (a cycle?)");
        }

        var type = value.GetType();
        // The declared type, without its Nullable wrapper, picks the kind, and a match takes
        // precedence over the cases below.
        if (AssetValueKinds.For(Nullable.GetUnderlyingType(declared) ?? declared) is { } kind)
        {
            return kind.Write(value, type, context);
        }

        switch (value)
        {
            case SceneNode n:
                if (nodePaths.TryGetValue(n, out var path))
                {
                    return path;
                }

                context.Warn($"'{n.PathName}' is outside the written tree; stored as null");
                return null;
            case SceneScript s:
                return WriteScriptRef(s);
            case SceneEventBase e:
                return WriteEvent(e);
            case bool b:
                return b;
            case string text:
                return text;
            case float f:
                return f;
            case double d:
                return d;
            // Each of these types fits in a long, so widening loses nothing.
            case int or long or short or byte or uint or ushort or sbyte:
                return Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture);
            case Enum:
                // A flags value is written by its names even when the combination has none of its
                // own: A = 1 and C = 4 together give "A, C". An undefined value of a plain enum,
                // say 7, becomes the number 7.
                return Enum.IsDefined(type, value) || type.IsDefined(typeof(FlagsAttribute), false)
                    ? JsonValue.Create(value.ToString())
                    : JsonValue.Create(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
            case Vec2 v:
                return Floats(v.X, v.Y);
            case Vec3 v:
                return Floats(v.X, v.Y, v.Z);
            case Vector4 v:
                return Floats(v.X, v.Y, v.Z, v.W);
            // A rotation held in a field keeps its four raw components, unlike a node's own
            // rotation, which is written as rounded euler angles.
            case Quaternion q:
                return Floats(q.X, q.Y, q.Z, q.W);
            case Color c:
                return Floats(c.R, c.G, c.B, c.A);
            case Material m:
                return WriteMaterial(m);
            // Textures and audio clips are stored by name only, without their content.
            case Texture t:
                return t.Name;
            case AudioClip a:
                return a.Name;
            case Array array:
                var items = new JsonArray();
                foreach (var x in array)
                {
                    // An element that can't be stored, such as a node outside the tree, stays as
                    // null, so the others keep their index.
                    items.Add(WriteValue(x, type.GetElementType()!, depth + 1));
                }

                return items;
            case IList list when type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>):
                var listItems = new JsonArray();
                foreach (var x in list)
                {
                    listItems.Add(WriteValue(x, type.GetGenericArguments()[0], depth + 1));
                }

                return listItems;
        }

        if (AssetFieldTypes.IsStorableObject(type))
        {
            // The depth is passed on unchanged because WriteFields adds the level for its members.
            return WriteFields(value, type, depth);
        }

        context.Warn($"a {type.Name} cannot be stored; written as null");
        return null;
    }

    /// <summary>The stored calls, each a script reference with "operation" and "argument"; calls of
    /// scripts outside the written tree are left out with a warning.</summary>
    private JsonArray WriteEvent(SceneEventBase e)
    {
        var calls = new JsonArray();
        foreach (var call in e.StoredCalls)
        {
            // Tested before WriteScriptRef, which returns null for an outside script; the cast
            // below relies on a non-null result.
            if (call.Target.Node is null || !nodePaths.ContainsKey(call.Target.Node))
            {
                context.Warn($"the call of {call} goes outside the written tree; left out");
                continue;
            }

            var o = (JsonObject)WriteScriptRef(call.Target)!;

            o["operation"] = call.Operation;
            // With no argument, or one of another type, the member is left out.
            switch (call.Argument)
            {
                case bool b:
                    o["argument"] = b;
                    break;
                case int i:
                    o["argument"] = i;
                    break;
                case float f:
                    o["argument"] = f;
                    break;
                case string text:
                    o["argument"] = text;
                    break;
            }

            calls.Add(o);
        }

        return calls;
    }

    private JsonNode? WriteScriptRef(SceneScript s)
    {
        if (s.Node is null || !nodePaths.TryGetValue(s.Node, out var path))
        {
            context.Warn($"{s} is outside the written tree; stored as null");
            return null;
        }

        var type = s.GetType();
        // Tells apart scripts of exactly the same type on one node, counting from zero. With
        // scripts Light, Door, Door, the second Door gets index 1, while the first gets 0, which
        // is left out.
        int index = 0;
        foreach (var other in s.Node.Scripts)
        {
            if (other == s)
            {
                break;
            }

            if (other.GetType() == type)
            {
                index++;
            }
        }

        var o = new JsonObject { ["node"] = path, ["type"] = ScriptTypes.NameOf(type) };
        if (index > 0)
        {
            o["index"] = index;
        }

        return o;
    }

    private static JsonObject WriteMaterial(Material m)
    {
        var o = new JsonObject { ["name"] = m.Name };
        foreach (var (property, c) in m.ColorProperties)
        {
            // The main colour property gets the short key "color"; others keep their property name
            // as key.
            o[property == Material.ColorProperty ? "color" : property] = Floats(c.R, c.G, c.B, c.A);
        }

        if (!m.Lit)
        {
            o["lit"] = false;
        }

        if (m.MainTexture is { } t)
        {
            o["texture"] = t.Name;
        }

        return o;
    }

    /// <summary>
    /// Rounding -0.00001 gives negative zero, which equals 0f and is replaced by plain zero, so the
    /// file doesn't show "-0".
    /// </summary>
    private static float RoundAngle(float degrees) => MathF.Round(degrees, 4) is var r && r == 0f ? 0f : r;

    private static JsonArray Floats(params float[] values)
    {
        var a = new JsonArray();
        foreach (var v in values)
        {
            a.Add(v);
        }

        return a;
    }
}
