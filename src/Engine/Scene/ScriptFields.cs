using System.Collections;
using System.Reflection;

namespace Tarvo.Engine;

/// <summary>
/// The stored fields of a script type: public instance fields not marked [NonSerialized], and
/// non-public ones marked [SerializeField], base classes first. Clones copy them and node assets
/// store them; everything else is run-time state that the script's hooks rebuild.
/// </summary>
public static class ScriptFields
{
    private static readonly Dictionary<Type, FieldInfo[]> Cache = [];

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

    /// <summary>Copies a field value for a clone: node and script references inside the cloned tree
    /// are redirected to their copies, lists and arrays are copied element by element, and every other
    /// object (materials, clips, textures) is shared, as assets are.</summary>
    internal static object? CopyValue(object? value, Type fieldType, IReadOnlyDictionary<object, object> remap)
    {
        switch (value)
        {
            case null:
                return null;
            case SceneNode or SceneScript:
                return remap.TryGetValue(value, out var mapped) ? mapped : value;
            case string:
                return value;
            case Array array:
                var elementType = fieldType.GetElementType() ?? typeof(object);
                var copy = Array.CreateInstance(elementType, array.Length);
                for (int i = 0; i < array.Length; i++)
                {
                    copy.SetValue(CopyValue(array.GetValue(i), elementType, remap), i);
                }

                return copy;
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                var itemType = value.GetType().GetGenericArguments()[0];
                var newList = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list)
                {
                    newList.Add(CopyValue(item, itemType, remap));
                }

                return newList;
            default:
                return value;
        }
    }
}
