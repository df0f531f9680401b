using System.Collections.Concurrent;
using System.Reflection;

namespace Tarvo.Engine;

/// <summary>
/// A member an asset file stores: a stored field (<see cref="ScriptFields"/>) or, for plain data
/// types, a public auto-property with a setter, which is how records keep their state
/// (<c>record struct Keyframe(float Time, Vec3 Value)</c>). Scripts store fields only, as clones copy.
/// </summary>
internal sealed class StoredMember
{
    // Type facts are the same for every runtime in the process; runtimes on other threads (parallel
    // tests, tools) read and fill the cache at the same time.
    private static readonly ConcurrentDictionary<Type, StoredMember[]> Cache = [];
    private readonly FieldInfo? field;
    private readonly PropertyInfo? property;

    private StoredMember(FieldInfo f)
    {
        field = f;
        Name = f.Name;
        Type = f.FieldType;
        Range = f.GetCustomAttribute<StoredRangeAttribute>();
    }

    private StoredMember(PropertyInfo p)
    {
        property = p;
        Name = p.Name;
        Type = p.PropertyType;
    }

    public string Name { get; }

    public Type Type { get; }

    /// <summary>The bounds file values of this field must keep, if it has any.</summary>
    public StoredRangeAttribute? Range { get; }

    public object? GetValue(object obj) => field is not null ? field.GetValue(obj) : property!.GetValue(obj);

    public void SetValue(object obj, object? value)
    {
        if (field is not null)
        {
            field.SetValue(obj, value);
        }
        else
        {
            property!.SetValue(obj, value);
        }
    }

    public static StoredMember[] Of(Type type)
    {
        if (Cache.TryGetValue(type, out var members))
        {
            return members;
        }

        var list = new List<StoredMember>();
        foreach (var f in ScriptFields.Of(type))
        {
            list.Add(new StoredMember(f));
        }

        if (!typeof(SceneScript).IsAssignableFrom(type))
        {
            foreach (var p in type.GetProperties(BindingFlags.Instance | BindingFlags.Public))
            {
                bool auto = p.GetIndexParameters().Length == 0 && p.GetMethod?.IsPublic == true && p.SetMethod?.IsPublic == true
                    && p.DeclaringType!.GetField($"<{p.Name}>k__BackingField", BindingFlags.Instance | BindingFlags.NonPublic) is not null;
                if (auto)
                {
                    list.Add(new StoredMember(p));
                }
            }
        }

        members = [.. list];
        Cache[type] = members;
        return members;
    }
}
