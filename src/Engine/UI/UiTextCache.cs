using System.Runtime.InteropServices;
using System.Text;

namespace Tarvo.Engine;

/// <summary>
/// One text's layout, kept between frames: its lines and glyphs, placed relative to the centre of
/// the text's quad, so that moving the text only moves where they are drawn. <see cref="Update"/>
/// lays the text out again only when what the layout depends on changed: the string (by content,
/// so an equal new string keeps the layout), the font, the size, the alignment, wrapping, the line
/// spacing, the quad's size or the measure. Spaces take their room but get no glyph. Allocation-free
/// once its lists have grown. Main thread (the window backend keeps one per text graphic).
/// </summary>
public sealed class UiTextCache
{
    private readonly UiTextLayout layout = new();
    private readonly List<UiTextLine> lines = [];
    private readonly List<UiGlyph> glyphs = [];
    private string? text;
    private Font? font;
    private float fontSize;
    private TextAnchor alignment;
    private bool wrap;
    private float lineSpacing;
    private Vec2 size;
    private bool cjk;
    private ITextMeasure? measure;

    /// <summary>The lines of the last layout, their corners relative to the quad's centre.</summary>
    public IReadOnlyList<UiTextLine> Lines => lines;

    /// <summary>The drawn glyphs of the last layout, in string order.</summary>
    public ReadOnlySpan<UiGlyph> Glyphs => CollectionsMarshal.AsSpan(glyphs);

    /// <summary>Height of one line in pixels for the last layout.</summary>
    public float LineHeight { get; private set; }

    /// <summary>Times the text was laid out; a drawer keeping data built from the glyphs compares it.</summary>
    public int Version { get; private set; }

    /// <summary>Brings the layout up to date with <paramref name="item"/> (a <see cref="UiDrawKind.Text"/>
    /// item); true when it was laid out again.</summary>
    public bool Update(in UiDrawItem item, ITextMeasure measure)
    {
        if (Version > 0
            && ReferenceEquals(this.measure, measure)
            && ReferenceEquals(font, item.Font)
            && fontSize == item.FontSize
            && alignment == item.Alignment
            && wrap == item.Wrap
            && lineSpacing == item.LineSpacing
            && size == item.Quad.Size
            && cjk == item.NeedsCjk
            && string.Equals(text, item.Text, StringComparison.Ordinal))
        {
            // Keep the newest string, so the next frame's check is a reference comparison.
            text = item.Text;
            return false;
        }

        text = item.Text;
        font = item.Font;
        fontSize = item.FontSize;
        alignment = item.Alignment;
        wrap = item.Wrap;
        lineSpacing = item.LineSpacing;
        size = item.Quad.Size;
        cjk = item.NeedsCjk;
        this.measure = measure;
        Relayout(item, measure);
        Version++;
        return true;
    }

    private void Relayout(in UiDrawItem item, ITextMeasure measure)
    {
        layout.LayoutAt(item, measure, Vec2.Zero);
        LineHeight = layout.LineHeight;
        lines.Clear();
        glyphs.Clear();
        var laid = layout.Lines;
        if (laid.Count == 0 || text is null || font is null)
        {
            return;
        }

        var span = text.AsSpan();
        for (int l = 0; l < laid.Count; l++)
        {
            var line = laid[l];
            lines.Add(line);
            float x = line.TopLeft.X;
            int end = line.Start + line.Length;
            for (int i = line.Start; i < end;)
            {
                int start = i;
                int codepoint = NextCodepoint(span, ref i);
                if (codepoint != ' ')
                {
                    glyphs.Add(new UiGlyph(codepoint, new Vec2(x, line.TopLeft.Y)));
                }

                x += measure.MeasureWidth(font, fontSize, cjk, span[start..i]);
            }
        }
    }

    /// <summary>The codepoint at <paramref name="i"/>, advancing past it: a surrogate pair is one,
    /// a lone surrogate is U+FFFD.</summary>
    public static int NextCodepoint(ReadOnlySpan<char> s, ref int i)
    {
        if (!char.IsSurrogate(s[i]))
        {
            return s[i++];
        }

        Rune.DecodeFromUtf16(s[i..], out var r, out int used);
        i += Math.Max(used, 1);
        return r.Value;
    }
}
