namespace Tarvo.Engine;

/// <summary>
/// Named sprites cut from one or more sheet textures. Look-ups are by exact name; the atlas hands
/// out its own sprite objects (they are shared, like every asset).
/// </summary>
public sealed class SpriteAtlas
{
    private readonly List<Sprite> sprites = [];
    private readonly Dictionary<string, Sprite> byName = new(StringComparer.Ordinal);

    public SpriteAtlas(string name) => Name = name;

    public string Name { get; }

    public int SpriteCount => sprites.Count;

    public IReadOnlyList<Sprite> Sprites => sprites;

    /// <summary>Adds a sprite; a later sprite of the same name replaces the earlier in look-ups.</summary>
    public void Add(Sprite sprite)
    {
        sprites.Add(sprite);
        byName[sprite.Name] = sprite;
    }

    /// <summary>Cuts a sprite from <paramref name="sheet"/> (rectangle in texture pixels, top-left origin).</summary>
    public Sprite Add(string name, Texture sheet, Rect rect, Vec2? pivot = null)
    {
        var s = new Sprite(name, sheet, rect, pivot ?? new Vec2(0.5f, 0.5f));
        Add(s);
        return s;
    }

    /// <summary>The sprite named exactly <paramref name="name"/>, or null.</summary>
    public Sprite? GetSprite(string name) => byName.GetValueOrDefault(name);

    /// <summary>Appends every sprite to <paramref name="results"/>; returns how many.</summary>
    public int GetSprites(List<Sprite> results)
    {
        results.AddRange(sprites);
        return sprites.Count;
    }

    public override string ToString() => $"SpriteAtlas({Name}, {sprites.Count})";
}
