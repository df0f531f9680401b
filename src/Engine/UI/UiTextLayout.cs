namespace Tarvo.Engine;

/// <summary>
/// Breaks a text draw item into lines and places them by its alignment, so that a backend only
/// draws runs of glyphs. Lines break at "\n" and, with wrapping on, before a word that would cross
/// the right edge (a word is broken by letter when it is wider than the rectangle alone; CJK
/// glyphs break anywhere). Lines are placed in the item's quad as if it were not turned.
/// Reuse one instance: <see cref="Layout"/> allocates nothing once its line list has grown.
/// </summary>
public sealed class UiTextLayout
{
    private readonly List<UiTextLine> lines = [];
    private readonly List<(int Start, int Length, float Width)> runs = [];

    public IReadOnlyList<UiTextLine> Lines => lines;

    /// <summary>Height of one line in pixels for the last layout.</summary>
    public float LineHeight { get; private set; }

    /// <summary>Lays out <paramref name="item"/> (a <see cref="UiDrawKind.Text"/> item) into <see cref="Lines"/>.</summary>
    public void Layout(in UiDrawItem item, ITextMeasure measure)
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
        var bounds = new Rect(item.Quad.Center.X - (item.Quad.Size.X * 0.5f), item.Quad.Center.Y - (item.Quad.Size.Y * 0.5f), item.Quad.Size.X, item.Quad.Size.Y);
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

        while (start < end)
        {
            int lastBreak = -1;
            int i = start + 1;
            for (; i <= end; i++)
            {
                if (Measure(text, start, i, item, measure) > maxWidth && i - 1 > start)
                {
                    break;
                }

                if (i < end && (text[i] == ' ' || Font.IsCjk(text[i]) || Font.IsCjk(text[i - 1])))
                {
                    lastBreak = i;
                }
            }

            if (i > end)
            {
                runs.Add((start, end - start, Measure(text, start, end, item, measure)));
                return;
            }

            // The text up to i - 1 fits; break at the last chance in it, or by letter.
            int cut = lastBreak > start ? lastBreak : i - 1;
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
