/*
 * Registers readers and writers with AssetValueKinds that turn JSON into Rect, Sprite, SpriteAtlas
 * and Font values and back. RegisterAll must run before an asset holding such values is read or
 * written. The nested kind classes are thin adapters over the static helpers, and atlas entries go
 * through the same sprite helpers as single sprite fields. Malformed JSON throws through
 * context.Fail, while a picture that can't be found only warns and yields no sprite.
 */
using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tarvo.Engine;

/// <summary>
/// The UI layer's value kinds in asset files: rectangles as [x, y, width, height]; fonts by name;
/// sprites as a picture path (the whole picture, pivot at the centre) or as
/// { "texture": sheet path, "rect": [x, y, w, h], "pivot": [x, y], "name" } for a piece of a sheet
/// (an atlas sprite); sprite atlases as { "name", "sprites": [ sprite objects ] }.
/// </summary>
internal static class UiValueKinds
{
    // One whole-picture sprite per texture, so every field naming a picture shares one sprite, as
    // they share the texture.
    private static readonly ConditionalWeakTable<Texture, Sprite> WholeSprites = [];

    public static void RegisterAll()
    {
        AssetValueKinds.Register(new RectKind());
        AssetValueKinds.Register(new SpriteKind());
        AssetValueKinds.Register(new SpriteAtlasKind());
        // Fonts need no class of their own: the stored name is looked up with Font.Get on reading,
        // and the font's Name is written back.
        AssetValueKinds.RegisterNamed<Font>((name, _) => Font.Get(name), f => f.Name);
    }

    /// <summary>
    /// Returns exactly `count` numbers in file order; a shorter list, a longer one or a non-number
    /// element fails the asset.
    /// </summary>
    private static float[] Floats(JsonElement e, int count, AssetReadContext context)
    {
        // The kind is tested first because GetArrayLength throws its own exception on anything but
        // an array, which would bypass context.Fail.
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != count)
        {
            throw context.Fail($"expected a list of {count} numbers");
        }

        var f = new float[count];
        int i = 0;
        foreach (var x in e.EnumerateArray())
        {
            f[i++] = x.ValueKind == JsonValueKind.Number ? x.GetSingle() : throw context.Fail($"expected a number, got {x.ValueKind}");
        }

        return f;
    }

    private static JsonArray Array(params float[] values)
    {
        var a = new JsonArray();
        foreach (var v in values)
        {
            a.Add(v);
        }

        return a;
    }

    private static Rect ReadRect(JsonElement e, AssetReadContext context)
    {
        var f = Floats(e, 4, context);
        return new Rect(f[0], f[1], f[2], f[3]);
    }

    /// <summary>
    /// Null means the picture was not found, so callers must accept an empty sprite; wrong JSON
    /// shapes throw instead.
    /// </summary>
    private static Sprite? ReadSprite(JsonElement e, AssetReadContext context)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            string path = e.GetString()!;
            var texture = GetTexture(path, context);
            if (texture is null)
            {
                context.Warn($"picture '{path}' is not in {context.Source?.SourceName ?? "the asset"}; the sprite stays empty");
                return null;
            }

            // The table holds its textures weakly, so an entry does not keep a texture alive even
            // though its sprite refers to it.
            return WholeSprites.GetValue(texture, t => Sprite.FromTexture(t));
        }

        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("texture", out var t) || t.ValueKind != JsonValueKind.String)
        {
            throw context.Fail("a sprite is a picture path or { \"texture\": path, \"rect\", \"pivot\", \"name\" }");
        }

        string sheet = t.GetString()!;
        var tex = GetTexture(sheet, context);
        if (tex is null)
        {
            context.Warn($"picture '{sheet}' is not in {context.Source?.SourceName ?? "the asset"}; the sprite stays empty");
            return null;
        }

        // An absent rect means the whole sheet: a 64 by 32 texture gives [0, 0, 64, 32]. A rect
        // that is present but malformed still fails.
        var rect = e.TryGetProperty("rect", out var r) ? ReadRect(r, context) : new Rect(0f, 0f, tex.Width, tex.Height);
        var pivot = e.TryGetProperty("pivot", out var p) ? Floats(p, 2, context) : [0.5f, 0.5f];
        // A name that is not a string counts as absent and does not fail the asset.
        string? name = e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() : null;
        // Object entries make a new sprite at each read; only the plain path form is shared
        // through WholeSprites.
        return Sprite.Create(tex, rect, new Vec2(pivot[0], pivot[1]), name);
    }

    /// <summary>The source's picture at <paramref name="path"/>; a file there that is no picture fails
    /// the asset at the field, as it does for a texture field.</summary>
    private static Texture? GetTexture(string path, AssetReadContext context)
    {
        try
        {
            // Without a Source this gives null, which ReadSprite reports as a missing picture.
            return context.Source?.GetTexture(path);
        }
        catch (InvalidDataException x)
        {
            throw context.Fail(x.Message);
        }
    }

    private static JsonNode WriteSprite(Sprite s)
    {
        // The short path form carries no rect, pivot or name, so it is used only when all three
        // have their whole-picture values. A renamed sprite is written as an object, or its name
        // would be lost.
        bool whole = s.Rect == new Rect(0f, 0f, s.Texture.Width, s.Texture.Height) && s.Pivot == new Vec2(0.5f, 0.5f) && s.Name == s.Texture.Name;
        if (whole)
        {
            return s.Texture.Name;
        }

        return new JsonObject
        {
            ["name"] = s.Name,
            ["texture"] = s.Texture.Name,
            ["rect"] = Array(s.Rect.X, s.Rect.Y, s.Rect.Width, s.Rect.Height),
            ["pivot"] = Array(s.Pivot.X, s.Pivot.Y),
        };
    }

    private sealed class RectKind : IAssetValueKind
    {
        public bool Handles(Type type) => type == typeof(Rect);

        public object? Read(JsonElement json, Type type, AssetReadContext context) => ReadRect(json, context);

        public JsonNode? Write(object value, Type type, AssetWriteContext context)
        {
            var r = (Rect)value;
            return Array(r.X, r.Y, r.Width, r.Height);
        }
    }

    private sealed class SpriteKind : IAssetValueKind
    {
        public bool Handles(Type type) => type == typeof(Sprite);

        public object? Read(JsonElement json, Type type, AssetReadContext context) => ReadSprite(json, context);

        public JsonNode? Write(object value, Type type, AssetWriteContext context) => WriteSprite((Sprite)value);
    }

    private sealed class SpriteAtlasKind : IAssetValueKind
    {
        public bool Handles(Type type) => type == typeof(SpriteAtlas);

        public object? Read(JsonElement json, Type type, AssetReadContext context)
        {
            if (json.ValueKind != JsonValueKind.Object || !json.TryGetProperty("sprites", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                throw context.Fail("a sprite atlas is { \"name\", \"sprites\": [ … ] }");
            }

            var atlas = new SpriteAtlas(json.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "Atlas");
            foreach (var s in list.EnumerateArray())
            {
                // A sprite whose picture is missing is left out, so three entries with one missing
                // give an atlas of two; a malformed entry fails the whole atlas.
                if (ReadSprite(s, context) is { } sprite)
                {
                    atlas.Add(sprite);
                }
            }

            return atlas;
        }

        public JsonNode? Write(object value, Type type, AssetWriteContext context)
        {
            var atlas = (SpriteAtlas)value;
            var sprites = new JsonArray();
            foreach (var s in atlas.Sprites)
            {
                // WriteSprite gives a plain string for a whole picture, which the cast turns into
                // null. The entry then becomes an object with name and texture only, and
                // ReadSprite fills in the full rect and centre pivot when it is read.
                var o = WriteSprite(s) as JsonObject ?? new JsonObject { ["name"] = s.Name, ["texture"] = s.Texture.Name };
                sprites.Add(o);
            }

            return new JsonObject { ["name"] = atlas.Name, ["sprites"] = sprites };
        }
    }
}
