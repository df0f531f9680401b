using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tarvo.SceneBuilder;

/// <summary>
/// Lays out the writer's JSON for committing: objects and lists of objects one member per line,
/// lists of plain values (vectors, colours, rectangles) on one line, so that a moved node is a
/// one-line change and a scene of hundreds of nodes stays readable. Values keep the writer's text.
/// </summary>
internal static class JsonLayout
{
    private static readonly JsonSerializerOptions ValueOptions = new()
    {
        // As readable as the writer's own files: Chinese texts stay as they are.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static string Format(string json)
    {
        var sb = new StringBuilder();
        Write(sb, JsonNode.Parse(json), 0);
        return sb.Append('\n').ToString();
    }

    private static void Write(StringBuilder sb, JsonNode? node, int depth)
    {
        switch (node)
        {
            case JsonObject o when o.Count > 0:
                sb.Append("{\n");
                int i = 0;
                foreach (var (name, value) in o)
                {
                    Indent(sb, depth + 1).Append(JsonValue.Create(name).ToJsonString(ValueOptions)).Append(": ");
                    Write(sb, value, depth + 1);
                    sb.Append(++i < o.Count ? ",\n" : "\n");
                }

                Indent(sb, depth).Append('}');
                break;
            case JsonArray a when a.Count > 0 && !IsFlat(a):
                sb.Append("[\n");
                for (int k = 0; k < a.Count; k++)
                {
                    Indent(sb, depth + 1);
                    Write(sb, a[k], depth + 1);
                    sb.Append(k + 1 < a.Count ? ",\n" : "\n");
                }

                Indent(sb, depth).Append(']');
                break;
            case JsonArray a:
                sb.Append('[');
                for (int k = 0; k < a.Count; k++)
                {
                    sb.Append(k > 0 ? ", " : string.Empty).Append(Text(a[k]));
                }

                sb.Append(']');
                break;
            default:
                sb.Append(Text(node));
                break;
        }
    }

    private static bool IsFlat(JsonArray a)
    {
        foreach (var item in a)
        {
            if (item is JsonObject { Count: > 0 } or JsonArray { Count: > 0 })
            {
                return false;
            }
        }

        return true;
    }

    private static string Text(JsonNode? node) => node is null ? "null" : node.ToJsonString(ValueOptions);

    private static StringBuilder Indent(StringBuilder sb, int depth) => sb.Append(' ', depth * 2);
}
