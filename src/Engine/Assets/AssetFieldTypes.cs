using System.Collections.Concurrent;
namespace Tarvo.Engine;

/// <summary>Which field types asset files can hold; the reader and the writer agree through this.</summary>
internal static class AssetFieldTypes
{
    private static readonly HashSet<Type> Plain =
    [
        typeof(bool), typeof(string), typeof(float), typeof(double),
        typeof(int), typeof(long), typeof(short), typeof(byte), typeof(uint), typeof(ushort), typeof(sbyte),
        typeof(Vec2), typeof(Vec3), typeof(Vector4), typeof(Quaternion), typeof(Color),
        typeof(Material), typeof(Texture), typeof(AudioClip),
    ];

    // Type facts are the same for every runtime in the process; runtimes on other threads (parallel
    // tests, tools) read and fill the cache at the same time.
    private static readonly ConcurrentDictionary<Type, bool> Cache = [];
    private static readonly ConcurrentDictionary<Type, bool> CopyCache = [];

    /// <summary>True when a field of this declared type can be written and read back. Fields of
    /// other types (delegates, dictionaries, interfaces) are run-time state that files leave out.</summary>
    public static bool CanStore(Type type)
    {
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (Cache.TryGetValue(type, out bool can))
        {
            return can;
        }

        can = AssetValueKinds.For(type) is not null
            || Plain.Contains(type) || type.IsEnum
            || type == typeof(SceneNode) || typeof(SceneScript).IsAssignableFrom(type)
            || typeof(SceneEventBase).IsAssignableFrom(type)
            || (type.IsArray && type.GetArrayRank() == 1 && CanStore(type.GetElementType()!))
            || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) && CanStore(type.GetGenericArguments()[0]))
            || IsStorableObject(type);
        Cache[type] = can;
        return can;
    }

    /// <summary>
    /// True for plain data objects that every copy of a tree gets its own of (asset instances and
    /// copies of live trees alike): storable objects that are neither a registered value kind nor a
    /// shared asset. Everything else a field holds is either a value, a reference remapped to the
    /// copy, or shared by all copies (materials, pictures, clips, sprites, fonts).
    /// </summary>
    public static bool IsCopiedPerInstance(Type type)
    {
        if (!CopyCache.TryGetValue(type, out bool copied))
        {
            copied = !Plain.Contains(type) && AssetValueKinds.For(type) is null && IsStorableObject(type);
            CopyCache[type] = copied;
        }

        return copied;
    }

    /// <summary>Called when value kinds change what can be stored.</summary>
    public static void Forget()
    {
        Cache.Clear();
        CopyCache.Clear();
    }

    /// <summary>Classes and structs made of stored fields (clip data, emitter settings), written as
    /// objects. A type without stored members is not one: writing it as {} would silently lose
    /// whatever state it keeps elsewhere.</summary>
    public static bool IsStorableObject(Type type) =>
        !type.IsAbstract && !type.IsInterface && !type.IsPrimitive && !type.IsEnum && !type.IsArray
        && !typeof(Delegate).IsAssignableFrom(type)
        && !typeof(System.Collections.IEnumerable).IsAssignableFrom(type)
        && type != typeof(SceneNode) && !typeof(SceneScript).IsAssignableFrom(type)
        && !typeof(SceneEventBase).IsAssignableFrom(type)
        && type.Namespace?.StartsWith("System", StringComparison.Ordinal) != true
        && (type.IsValueType || type.GetConstructor(Type.EmptyTypes) is not null)
        && StoredMember.Of(type).Length > 0;
}
