namespace Tarvo.Engine;

/// <summary>
/// One thing to draw, in drawing order. Geometry is in screen pixels, origin bottom-left, y up
/// (a y-down backend flips y and negates <see cref="UiQuad.Rotation"/>).
/// </summary>
public readonly struct UiDrawItem
{
    internal UiDrawItem(UiDrawKind kind, Graphic graphic, in UiQuad quad, Color color, int sortingOrder)
    {
        Kind = kind;
        Graphic = graphic;
        Quad = quad;
        Color = color;
        SortingOrder = sortingOrder;
        Uv = new Rect(0f, 0f, 1f, 1f);
        Alignment = TextAnchor.UpperLeft;
        LineSpacing = 1f;
    }

    public UiDrawKind Kind { get; }

    /// <summary>The script that produced the item (its node is <c>Graphic.Node</c>).</summary>
    public Graphic Graphic { get; }

    /// <summary>Where to draw: centre, size and turn, screen pixels.</summary>
    public UiQuad Quad { get; }

    /// <summary>Colour, already tinted; for textures a multiplier of the texels.</summary>
    public Color Color { get; }

    /// <summary>Where the item may show (screen pixels, y up): cut to this rectangle when it is on.</summary>
    public UiClip Clip { get; init; }

    /// <summary>Sorting order of the canvas the item belongs to.</summary>
    public int SortingOrder { get; }

    /// <summary>Quad: the picture, or null for a plain coloured quad.</summary>
    public Texture? Texture { get; init; }

    /// <summary>Quad: the part of <see cref="Texture"/> shown, fractions, origin top-left, y down.</summary>
    public Rect Uv { get; init; }

    /// <summary>Text: the string ("\n" breaks lines).</summary>
    public string? Text { get; init; }

    public Font? Font { get; init; }

    /// <summary>Text: glyph height in screen pixels (the text's size times the canvas scale).</summary>
    public float FontSize { get; init; }

    public TextAnchor Alignment { get; init; }

    /// <summary>Text: break lines that would cross the quad's right edge, at spaces.</summary>
    public bool Wrap { get; init; }

    /// <summary>Text: line height as a multiple of <see cref="FontSize"/>.</summary>
    public float LineSpacing { get; init; }

    /// <summary>Text: holds CJK glyphs, which a Latin face lacks (passed on to
    /// <see cref="ITextMeasure"/>; the window backend's one face carries both).</summary>
    public bool NeedsCjk { get; init; }

    /// <summary>Text: width of the rim drawn around the glyphs, screen pixels; 0 for none.</summary>
    public float OutlineWidth { get; init; }

    /// <summary>Text: colour of the rim.</summary>
    public Color OutlineColor { get; init; }
}
