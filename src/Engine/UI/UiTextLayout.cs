namespace Tarvo.Engine;

/// <summary>
/// Breaks a text draw item into lines and places them by its alignment, so that a backend only
/// draws runs of glyphs. Lines break at "\n" and, with wrapping on, before a word that would cross
/// the right edge (a word is broken by letter when it is wider than the rectangle alone; CJK
/// glyphs break anywhere; a surrogate pair is one glyph). Lines are placed in the item's quad as if
/// it were not turned. Widths are summed glyph by glyph, so a text costs one pass per line.
/// Reuse one instance: <see cref="Layout"/> allocates nothing once its line list has grown.
/// Main thread. The window backend keeps each text's layout in a <see cref="UiTextCache"/>, which
/// lays out again only when the text's inputs change.
/// </summary>
public sealed class UiTextLayout
{
    private readonly List<UiTextLine> lines = [];
    private readonly List<(int Start, int Length, float Width)> runs = [];

    public IReadOnlyList<UiTextLine> Lines => lines;

    /// <summary>Height of one line in pixels for the last layout.</summary>
    public float LineHeight { get; private set; }

    /// <summary>Lays out <paramref name="item"/> (a <see cref="UiDrawKind.Text"/> item) into <see cref="Lines"/>.</summary>
    public void Layout(in UiDrawItem item, ITextMeasure measure) => LayoutAt(item, measure, item.Quad.Center);

    /// <summary>Lays out <paramref name="item"/> as if its quad were centred on <paramref name="centre"/>.</summary>
    internal void LayoutAt(in UiDrawItem item, ITextMeasure measure, Vec2 centre)
    {
        lines.Clear();
        runs.Clear();
        var text = item.Text;
        if (string.IsNullOrEmpty(text) || item.Font is null)
        {
            return;
        }

        float maxWidth = item.Quad.Size.X;
        int lineStart = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i == text.Length || text[i] == '\n')
            {
                int end = i > lineStart && text[i - 1] == '\r' ? i - 1 : i;
                BreakParagraph(text, lineStart, end, maxWidth, item, measure);
                lineStart = i + 1;
            }
        }

        LineHeight = item.FontSize * item.LineSpacing;
        float total = runs.Count * LineHeight;
        var bounds = new UiQuad(centre, item.Quad.Size, 0f).Bounds;
        int column = (int)item.Alignment % 3;
        int row = (int)item.Alignment / 3;
        float top = row switch
        {
            0 => bounds.YMax,
            1 => bounds.Center.Y + (total * 0.5f),
            _ => bounds.YMin + total,
        };

        for (int r = 0; r < runs.Count; r++)
        {
            var (start, length, width) = runs[r];
            float x = column switch
            {
                0 => bounds.XMin,
                1 => bounds.Center.X - (width * 0.5f),
                _ => bounds.XMax - width,
            };
            lines.Add(new UiTextLine(start, length, new Vec2(x, top - (r * LineHeight)), width));
        }
    }

    private void BreakParagraph(string text, int start, int end, float maxWidth, in UiDrawItem item, ITextMeasure measure)
    {
        if (!item.Wrap || start == end)
        {
            runs.Add((start, end - start, Measure(text, start, end, item, measure)));
            return;
        }

        // One pass per line: the width grows glyph by glyph (a surrogate pair is one glyph), and the
        // last place a line may end (before a space, beside a CJK glyph) is remembered.
        while (start < end)
        {
            int lastBreak = -1;
            float width = 0f;
            int i = start;
            while (i < end)
            {
                int next = i + (char.IsHighSurrogate(text[i]) && i + 1 < end && char.IsLowSurrogate(text[i + 1]) ? 2 : 1);
                float grown = width + Measure(text, i, next, item, measure);
                if (grown > maxWidth && i > start)
                {
                    break;
                }

                width = grown;
                if (next < end && (text[next] == ' ' || Font.IsCjk(text[next]) || Font.IsCjk(text[next - 1])))
                {
                    lastBreak = next;
                }

                i = next;
            }

            if (i == end)
            {
                runs.Add((start, end - start, width));
                return;
            }

            // The text up to i fits; break at the last chance in it, or by letter.
            int cut = lastBreak > start ? lastBreak : i;
            int lineEnd = cut;
            while (lineEnd > start && text[lineEnd - 1] == ' ')
            {
                lineEnd--;
            }

            runs.Add((start, lineEnd - start, Measure(text, start, lineEnd, item, measure)));
            start = cut;
            while (start < end && text[start] == ' ')
            {
                start++;
            }
        }
    }

    private static float Measure(string text, int start, int end, in UiDrawItem item, ITextMeasure measure) =>
        measure.MeasureWidth(item.Font!, item.FontSize, item.NeedsCjk, text.AsSpan(start, end - start));
}
