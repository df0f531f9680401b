using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Tarvo.Engine;

/// <summary>
/// The stored fields of a script type: public instance fields not marked [NonSerialized], and
/// non-public ones marked [SerializeField], base classes first. Clones copy them and node assets
/// store them; everything else is run-time state that the script's hooks rebuild.
/// </summary>
public static class ScriptFields
{
    private const int MaxDepth = 32;

    // Type facts are the same for every runtime in the process; runtimes on other threads (parallel
    // tests, tools) read and fill the cache at the same time.
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Cache = [];

    public static FieldInfo[] Of(Type type)
    {
        if (Cache.TryGetValue(type, out var fields))
        {
            return fields;
        }

        var list = new List<FieldInfo>();
        var chain = new Stack<Type>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            chain.Push(t);
        }

        foreach (var t in chain)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsDefined(typeof(NonSerializedAttribute)) || f.Name.Contains('<'))
                {
                    continue;
                }

                if (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute)))
                {
                    list.Add(f);
                }
            }
        }

        fields = [.. list];
        Cache[type] = fields;
        return fields;
    }

    /// <summary>
    /// Copies a field value for a clone, by the rule asset instances follow too: node and script
    /// references inside the cloned tree are redirected to their copies; lists, arrays and plain data
    /// objects (<see cref="AssetFieldTypes.IsCopiedPerInstance"/>, copied member by member as assets
    /// store them) are made new; events get their stored calls re-bound to the copies and leave
    /// their code listeners behind; every other object (materials, clips, textures, sprites) is
    /// shared, as assets are.
    /// </summary>
    internal static object? CopyValue(object? value, Type fieldType, IReadOnlyDictionary<object, object> remap) =>
        CopyNested(value, fieldType, remap, 0);

    private static object? CopyNested(object? value, Type fieldType, IReadOnlyDictionary<object, object> remap, int depth)
    {
        if (depth > MaxDepth)
        {
            throw new InvalidOperationException($"values of a {fieldType.Name} nest deeper than {MaxDepth} levels (a cycle?); the clone cannot copy them");
        }

        switch (value)
        {
            case null:
                return null;
            case SceneNode or SceneScript:
                return remap.TryGetValue(value, out var mapped) ? mapped : value;
            case SceneEventBase e:
                return e.CopyStored(remap);
            case string:
                return value;
            case Array array:
                var elementType = fieldType.GetElementType() ?? typeof(object);
                var copy = Array.CreateInstance(elementType, array.Length);
                for (int i = 0; i < array.Length; i++)
                {
                    copy.SetValue(CopyNested(array.GetValue(i), elementType, remap, depth + 1), i);
                }

                return copy;
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                var itemType = value.GetType().GetGenericArguments()[0];
                var newList = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list)
                {
                    newList.Add(CopyNested(item, itemType, remap, depth + 1));
                }

                return newList;
        }

        var type = value.GetType();
        if (!AssetFieldTypes.IsCopiedPerInstance(type))
        {
            return value;
        }

        // A boxed struct arrives as a box of its own (field reads box afresh) and is filled in place.
        object obj = type.IsValueType ? value : Activator.CreateInstance(type)!;
        foreach (var m in StoredMember.Of(type))
        {
            m.SetValue(obj, CopyNested(m.GetValue(value), m.Type, remap, depth + 1));
        }

        return obj;
    }
}
