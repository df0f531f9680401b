using System.Collections.Concurrent;
using System.Reflection;

namespace Tarvo.Engine;

/// <summary>
/// The operations of script types that are called by name (delayed calls, animation events, stored
/// event calls), found once per type, name and parameter type. Public and non-public ones count,
/// declared on the type or a base class below <see cref="SceneScript"/> (a look-up on the derived type
/// alone misses a base class's private operations); only operations returning nothing can be bound to
/// an <see cref="Action"/>. Runtimes on several threads (parallel tests, tools) look up at once.
/// </summary>
internal static class ScriptOperations
{
    /// <summary>The parameter types a stored event call can pass as its constant argument.</summary>
    public static readonly Type[] ArgumentTypes = [typeof(bool), typeof(int), typeof(float), typeof(string)];

    private static readonly ConcurrentDictionary<(Type, string, Type?), MethodInfo?> Cache = [];

    /// <summary>The parameterless operation <paramref name="name"/>, or null.</summary>
    public static MethodInfo? Find(Type type, string name) => Find(type, name, null);

    /// <summary>The operation <paramref name="name"/> taking one <paramref name="parameter"/>
    /// (none when null), or null.</summary>
    public static MethodInfo? Find(Type type, string name, Type? parameter)
    {
        if (Cache.TryGetValue((type, name, parameter), out var found))
        {
            return found;
        }

        Type[] parameters = parameter is null ? Type.EmptyTypes : [parameter];
        for (var t = type; t is not null && t != typeof(SceneScript); t = t.BaseType)
        {
            found = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, parameters);
            // The default binder also takes widening matches (an int for a float): only the exact one counts.
            if (found is not null && found.ReturnType == typeof(void) && (parameter is null || found.GetParameters()[0].ParameterType == parameter))
            {
                break;
            }

            found = null;
        }

        Cache[(type, name, parameter)] = found;
        return found;
    }
}
