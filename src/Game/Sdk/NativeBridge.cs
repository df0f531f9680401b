using System.Collections.Concurrent;
using System.Reflection;
using Tarvo.Engine;

/// <summary>
/// Where the game meets the platform's native plug-in facility: <see cref="Side"/> is the native side
/// (installed by an Android host, none elsewhere), and <see cref="SendMessage"/> is how the native side
/// hands a text to a named operation of the scripts on a named scene node. The platform calls it on
/// the main thread, between frames.
/// </summary>
public static class NativeBridge
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Operations = new();

    /// <summary>The native side of the current game, installed by its host; none on the desktop.</summary>
    public static INativeSide? Side
    {
        get => side.Value;
        set => side.Value = value;
    }

    private static readonly GameSlot<INativeSide> side = new();

    /// <summary>
    /// Calls <paramref name="methodName"/> with <paramref name="message"/> on every script of the active
    /// node named <paramref name="nodeName"/> that has a public operation of that name taking one text.
    /// A missing node or operation is warned about and the message dropped, as the platform does.
    /// </summary>
    public static void SendMessage(string nodeName, string methodName, string message)
    {
        if (!SC.IsBooted || SC.Runtime.Find(nodeName) is not { } node)
        {
            Log.Warning($"Native message to {nodeName}.{methodName} dropped: no such node");
            return;
        }

        bool delivered = false;
        var scripts = node.Scripts;
        for (int i = 0; i < scripts.Count; i++)
        {
            var script = scripts[i];
            if (OperationOf(script.GetType(), methodName) is { } operation && script.IsActiveAndEnabled)
            {
                operation.Invoke(script, [message]);
                delivered = true;
            }
        }

        if (!delivered)
        {
            Log.Warning($"Native message to {nodeName}.{methodName} dropped: no script takes it");
        }
    }

    private static MethodInfo? OperationOf(Type type, string name)
    {
        if (!Operations.TryGetValue((type, name), out var found))
        {
            found = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public, [typeof(string)]);
            Operations[(type, name)] = found;
        }

        return found;
    }
}
