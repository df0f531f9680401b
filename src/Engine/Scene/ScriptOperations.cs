using System.Reflection;

namespace Tarvo.Engine;

/// <summary>
/// The parameterless operations of script types that are called by name (delayed calls, animation
/// events), found once per type and name. Public and non-public ones count, declared on the type or
/// a base class below <see cref="SceneScript"/> (a look-up on the derived type alone misses a base
/// class's private operations); only operations returning nothing can be bound to an
/// <see cref="Action"/>. Main thread only.
/// </summary>
internal static class ScriptOperations
{
    private static readonly Dictionary<(Type, string), MethodInfo?> Cache = [];

    public static MethodInfo? Find(Type type, string name)
    {
        if (Cache.TryGetValue((type, name), out var found))
        {
            return found;
        }

        for (var t = type; t is not null && t != typeof(SceneScript); t = t.BaseType)
        {
            found = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (found is not null && found.ReturnType == typeof(void))
            {
                break;
            }

            found = null;
        }

        Cache[(type, name)] = found;
        return found;
    }
}
