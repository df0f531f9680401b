using System.Reflection;

namespace Tarvo.Engine;

/// <summary>
/// The script types that asset files may name, by short type name ("MeshRenderer") or full name
/// ("Tarvo.Engine.MeshRenderer"). The engine's own assembly is registered from the start; the game
/// registers its assembly at boot, before it loads any asset. Main thread only.
/// </summary>
public static class ScriptTypes
{
    private static readonly Dictionary<string, Type> ByFullName = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Type?> ByShortName = new(StringComparer.Ordinal);
    private static readonly HashSet<Assembly> Registered = [];

    // Runtimes on several threads (parallel tests, tools) register and look up at the same time.
    private static readonly Lock Gate = new();

    static ScriptTypes() => Register(typeof(SceneScript).Assembly);

    /// <summary>Adds every concrete <see cref="SceneScript"/> subclass of the assembly with a
    /// parameterless constructor. Registering an assembly twice does nothing.</summary>
    public static void Register(Assembly assembly)
    {
        lock (Gate)
        {
            RegisterLocked(assembly);
        }
    }

    private static void RegisterLocked(Assembly assembly)
    {
        if (!Registered.Add(assembly))
        {
            return;
        }

        Type?[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            // Types whose dependencies are missing cannot be scripts in this process anyway.
            types = e.Types;
        }

        foreach (var t in types)
        {
            if (t is null || t.IsAbstract || t.IsGenericTypeDefinition || !typeof(SceneScript).IsAssignableFrom(t) || t.GetConstructor(Type.EmptyTypes) is null)
            {
                continue;
            }

            ByFullName[t.FullName!.Replace('+', '.')] = t;
            // Two types with one short name make the short name ambiguous: files must use the full name.
            ByShortName[t.Name] = ByShortName.TryGetValue(t.Name, out var known) && known != t ? null : t;
        }
    }

    /// <summary>The type registered under <paramref name="name"/>, or null (also for an ambiguous short name).</summary>
    public static Type? Find(string name)
    {
        lock (Gate)
        {
            return ByFullName.TryGetValue(name, out var t) ? t : ByShortName.GetValueOrDefault(name);
        }
    }

    /// <summary>True when two registered types share this short name.</summary>
    public static bool IsAmbiguous(string name)
    {
        lock (Gate)
        {
            return ByShortName.TryGetValue(name, out var t) && t is null;
        }
    }

    /// <summary>The name asset files use for a type: the short name unless it is ambiguous.</summary>
    public static string NameOf(Type type) => IsAmbiguous(type.Name) ? type.FullName!.Replace('+', '.') : type.Name;
}
