namespace Tarvo.Engine;

/// <summary>
/// A text drawn in the node's rectangle: <see cref="FontSize"/> in canvas units (the backend gets it
/// in screen pixels), 9-way <see cref="Alignment"/>, colour from <see cref="Graphic.Color"/>. Lines
/// break at "\n" and, when <see cref="Wrap"/> is on, where a word would cross the rectangle's right
/// edge. A null <see cref="Font"/> draws with <see cref="Engine.Font.Default"/>; texts with Chinese
/// glyphs are marked (<see cref="UiDrawItem.NeedsCjk"/>) for measuring with a CJK face.
/// Texts do not catch the pointer by default.
/// </summary>
public class Text : Graphic
{
    [SerializeField]
    private string text = string.Empty;

    private bool needsCjk;
    private string? scanned;

    public Text() => RaycastTarget = false;

    /// <summary>Font by name for stored screens; <see cref="Font"/> wins when set.</summary>
    public string FontName = "Default";

    public Font? Font;

    public int FontSize = 40;

    public TextAnchor Alignment = TextAnchor.UpperLeft;

    public bool Wrap = true;

    /// <summary>Line height as a multiple of the font size.</summary>
    public float LineSpacing = 1f;

    /// <summary>Width of a rim drawn around every glyph in <see cref="OutlineColor"/>, canvas units;
    /// 0 draws none. A rim keeps a text readable on any background and makes it look bold.</summary>
    public float OutlineWidth;

    public Color OutlineColor = new(0f, 0f, 0f, 1f);

    public string Content
    {
        get => text;
        set => text = value ?? string.Empty;
    }

    /// <summary>The font drawn with: <see cref="Font"/>, else the one named <see cref="FontName"/>.</summary>
    public Font ResolvedFont => Font ?? (string.IsNullOrEmpty(FontName) || FontName == "Default" ? Engine.Font.Default : Engine.Font.Get(FontName));

    protected internal override void Populate(UiRenderList list, in UiQuad quad, float pixelsPerUnit)
    {
        if (text.Length == 0)
        {
            return;
        }

        if (!ReferenceEquals(scanned, text))
        {
            // Scanned once per new string, not per frame.
            scanned = text;
            needsCjk = Engine.Font.NeedsCjk(text);
        }

        list.AddText(this, quad, DrawColor, text, ResolvedFont, FontSize * pixelsPerUnit, Alignment, Wrap, LineSpacing, needsCjk);
        if (OutlineWidth > 0f)
        {
            list.SetOutline(OutlineWidth * pixelsPerUnit, new Color(OutlineColor.R, OutlineColor.G, OutlineColor.B, OutlineColor.A * Tint.A * Color.A));
        }
    }
}
