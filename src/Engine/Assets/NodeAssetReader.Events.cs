using System.Reflection;
using System.Text.Json;

namespace Tarvo.Engine;

/// <summary>
/// Event fields (<see cref="SceneEventBase"/>): a list of stored calls, each a script reference of the
/// same tree plus the operation to call and an optional constant argument:
/// [ { "node": path, "type": script type, "index": n, "operation": name, "argument": value } ].
/// Without "type" the call goes to the first script of the node that has the operation. The argument
/// picks the overload: a text one taking a text, true or false one taking a bool, a whole number one
/// taking an int if there is one, else a float. Every call is resolved here, so a missing script or
/// operation fails the asset, naming the node and the operation.
/// </summary>
internal sealed partial class NodeAssetReader
{
    private ValueTemplate CompileEvent(JsonElement e, Type eventType, NodeTemplate lookupRoot)
    {
        if (e.ValueKind != JsonValueKind.Array)
        {
            throw context.Fail($"an event is a list of calls {{ \"node\": path, \"type\": script, \"operation\": name }}, not {e.ValueKind}");
        }

        var calls = new (int Script, MethodInfo Method, object? Argument)[e.GetArrayLength()];
        string location = context.Location;
        int i = 0;
        foreach (var c in e.EnumerateArray())
        {
            context.Location = $"{location}[{i}]";
            calls[i++] = CompileCall(c, lookupRoot);
        }

        context.Location = location;
        return ValueTemplate.Event(eventType, calls);
    }

    private (int Script, MethodInfo Method, object? Argument) CompileCall(JsonElement e, NodeTemplate lookupRoot)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("operation", out var op) || op.ValueKind != JsonValueKind.String)
        {
            throw context.Fail("a stored call is { \"node\": path, \"type\": script, \"operation\": name, \"argument\": constant }");
        }

        foreach (var m in e.EnumerateObject())
        {
            if (m.Name is not ("node" or "type" or "index" or "operation" or "argument"))
            {
                context.Warn($"unknown member '{m.Name}' of a stored call ignored");
            }
        }

        string operation = op.GetString()!;
        var (path, typeName, index) = ReadScriptRef(e);
        JsonElement? argument = e.TryGetProperty("argument", out var a) ? a : null;
        var node = ResolveNode(path, lookupRoot);
        string where = path.Length == 0 ? $"the root node '{node.Name}'" : $"node '{path}'";
        string wanted = $"'{operation}'{DescribeArgument(argument)}";
        int seen = 0;
        foreach (var s in node.Scripts)
        {
            if (!IsOfType(s, typeName))
            {
                continue;
            }

            if (typeName is null)
            {
                if (FindOperation(s.Type, operation, argument) is { } any && seen++ == index)
                {
                    return (s.Index, any.Method, any.Argument);
                }
            }
            else if (seen++ == index)
            {
                var found = FindOperation(s.Type, operation, argument)
                    ?? throw context.Fail($"the {typeName} script of {where} has no operation {wanted}");
                return (s.Index, found.Method, found.Argument);
            }
        }

        throw context.Fail(typeName is null
            ? $"{where} has no script with an operation {wanted}"
            : $"{where} has no {typeName} script{(index > 0 ? $" number {index}" : string.Empty)} to call {wanted} on");
    }

    private (MethodInfo Method, object? Argument)? FindOperation(Type type, string operation, JsonElement? argument)
    {
        if (argument is not { } a)
        {
            return ScriptOperations.Find(type, operation) is { } m ? (m, null) : null;
        }

        switch (a.ValueKind)
        {
            case JsonValueKind.String:
                return ScriptOperations.Find(type, operation, typeof(string)) is { } ms ? (ms, a.GetString()!) : null;
            case JsonValueKind.True or JsonValueKind.False:
                return ScriptOperations.Find(type, operation, typeof(bool)) is { } mb ? (mb, a.GetBoolean()) : null;
            case JsonValueKind.Number:
                if (a.TryGetInt32(out int n) && ScriptOperations.Find(type, operation, typeof(int)) is { } mi)
                {
                    return (mi, n);
                }

                return ScriptOperations.Find(type, operation, typeof(float)) is { } mf ? (mf, (float)a.GetDouble()) : null;
            default:
                throw context.Fail($"a stored call's argument is a number, a text, true or false, not {a.ValueKind}");
        }
    }

    private static string DescribeArgument(JsonElement? argument) => argument?.ValueKind switch
    {
        null => " without parameters",
        JsonValueKind.String => " taking a text",
        JsonValueKind.True or JsonValueKind.False => " taking a bool",
        _ => " taking an int or a float",
    };
}
