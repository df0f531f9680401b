using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tarvo.Engine;

/// <summary>
/// Field value kinds for asset files beyond numbers, texts, vectors, colours, materials, pictures,
/// clips, references, lists and plain data: the UI's rectangles, sprites, atlases and fonts are
/// registered from the start; a layer with types of its own registers them once at start-up, before
/// assets are read. Kinds are tried in registration order, before the built-in kinds.
/// </summary>
public static class AssetValueKinds
{
    // Replaced whole on registration, never changed in place, so readers on other threads (parallel
    // tests, tools) walk a complete array without a lock.
    private static IAssetValueKind[] kinds = [];
    private static readonly Lock Gate = new();

    static AssetValueKinds() => UiValueKinds.RegisterAll();

    public static void Register(IAssetValueKind kind)
    {
        lock (Gate)
        {
            if (Array.IndexOf(kinds, kind) >= 0)
            {
                return;
            }

            kinds = [.. kinds, kind];
        }

        AssetFieldTypes.Forget();
    }

    /// <summary>
    /// Registers a type stored in files as a name or path text (a font by name, a sprite by picture
    /// path or atlas sprite name). <paramref name="resolve"/> gets the text and the asset's picture
    /// source; a null result is reported as a warning and leaves the field null.
    /// </summary>
    public static void RegisterNamed<T>(Func<string, IAssetSource?, T?> resolve, Func<T, string?> nameOf)
        where T : class => Register(new NamedKind<T>(resolve, nameOf));

    internal static IAssetValueKind? For(Type type)
    {
        var known = kinds;
        for (int i = 0; i < known.Length; i++)
        {
            if (known[i].Handles(type))
            {
                return known[i];
            }
        }

        return null;
    }

    private sealed class NamedKind<T>(Func<string, IAssetSource?, T?> resolve, Func<T, string?> nameOf) : IAssetValueKind
        where T : class
    {
        public bool Handles(Type type) => type == typeof(T);

        public object? Read(JsonElement json, Type type, AssetReadContext context)
        {
            if (json.ValueKind != JsonValueKind.String)
            {
                throw context.Fail($"a {typeof(T).Name} is written as a name text, not {json.ValueKind}");
            }

            string name = json.GetString()!;
            var value = resolve(name, context.Source);
            if (value is null)
            {
                context.Warn($"{typeof(T).Name} '{name}' not found; the field stays empty");
            }

            return value;
        }

        public JsonNode? Write(object value, Type type, AssetWriteContext context)
        {
            string? name = nameOf((T)value);
            if (name is null)
            {
                context.Warn($"this {typeof(T).Name} has no name to store; written as null");
            }

            return name is null ? null : JsonValue.Create(name);
        }
    }
}
