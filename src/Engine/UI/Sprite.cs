namespace Tarvo.Engine;

/// <summary>
/// A named piece of a texture: a source rectangle in texture pixels counted from the picture's
/// top-left corner (as image files and atlas sheets count rows) and a pivot as a fraction of that
/// rectangle (0,0 lower-left). A sprite made from a whole picture covers it with the pivot at the centre.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, Texture texture, Rect rect, Vec2 pivot)
    {
        Name = name;
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
    }

    public string Name { get; set; }

    public Texture Texture { get; }

    /// <summary>Source rectangle in texture pixels, origin top-left, y down.</summary>
    public Rect Rect { get; }

    public Vec2 Pivot { get; }

    /// <summary>The source rectangle as fractions of the texture (origin top-left, y down).</summary>
    public Rect Uv => Texture.Width <= 0 || Texture.Height <= 0
        ? new Rect(0f, 0f, 1f, 1f)
        : new Rect(Rect.X / Texture.Width, Rect.Y / Texture.Height, Rect.Width / Texture.Width, Rect.Height / Texture.Height);

    /// <summary>A sprite over the rectangle of the texture.</summary>
    public static Sprite Create(Texture texture, Rect rect, Vec2 pivot, string? name = null) =>
        new(name ?? texture.Name, texture, rect, pivot);

    /// <summary>A sprite over the whole texture, pivot at the centre.</summary>
    public static Sprite FromTexture(Texture texture, string? name = null) =>
        new(name ?? texture.Name, texture, new Rect(0f, 0f, texture.Width, texture.Height), new Vec2(0.5f, 0.5f));

    public override string ToString() => $"Sprite({Name})";
}
