using System.Text;

namespace Tarvo.Engine.Raylib;

/// <summary>Horizontal advances of a font's glyphs, in pixels at the font's base size.</summary>
internal interface IGlyphMetrics
{
    float Advance(int codepoint);
}

/// <summary>One laid-out line: the UTF-16 range [<see cref="Start"/>, <see cref="End"/>) of the
/// text and its width in pixels (trailing break spaces excluded).</summary>
internal readonly record struct TextLine(int Start, int End, float Width);

/// <summary>
/// Line breaking for UI texts. Lines end at "\n"; with a finite width a line also ends before the
/// character that would cross it, at the last space (which is dropped) or beside a CJK character
/// (CJK text may break between any two characters). A Latin word longer than the line stays whole
/// and overflows. Allocation-free: the caller passes the list to fill.
/// </summary>
internal static class TextLayout
{
    public static void BreakLines<TMetrics>(ReadOnlySpan<char> text, TMetrics metrics, float scale, float maxWidth, List<TextLine> lines)
        where TMetrics : IGlyphMetrics
    {
        lines.Clear();
        int lineStart = 0;
        float width = 0f;
        int breakAt = -1;
        float widthAtBreak = 0f;
        bool prevCjk = false;
        bool prevSpace = false;
        for (int i = 0; i < text.Length;)
        {
            int at = i;
            int cp = Next(text, ref i);
            if (cp == '\n')
            {
                lines.Add(new TextLine(lineStart, at, width));
                lineStart = i;
                width = 0f;
                breakAt = -1;
                prevCjk = false;
                prevSpace = false;
                continue;
            }

            bool cjk = IsCjk(cp);
            if (cp != ' ' && (cjk || prevCjk))
            {
                breakAt = at;
                widthAtBreak = width;
            }

            float adv = metrics.Advance(cp) * scale;
            if (width + adv > maxWidth && cp != ' ' && breakAt > lineStart)
            {
                lines.Add(new TextLine(lineStart, breakAt, widthAtBreak));
                lineStart = SkipSpaces(text, breakAt);
                width = Measure(text, lineStart, at, metrics, scale);
                breakAt = -1;
            }

            // A run of spaces breaks at its first space, so the line ends at the word before it.
            if (cp == ' ' && !prevSpace)
            {
                breakAt = at;
                widthAtBreak = width;
            }

            width += adv;
            prevCjk = cjk;
            prevSpace = cp == ' ';
        }

        lines.Add(new TextLine(lineStart, text.Length, width));
    }

    /// <summary>The codepoint at <paramref name="i"/>, advancing past it (surrogate pairs included).</summary>
    public static int Next(ReadOnlySpan<char> s, ref int i)
    {
        if (s[i] < 0xD800 || s[i] > 0xDFFF)
        {
            return s[i++];
        }

        Rune.DecodeFromUtf16(s[i..], out var r, out int used);
        i += Math.Max(used, 1);
        return r.Value;
    }

    public static bool IsCjk(int cp) =>
        cp is (>= 0x2E80 and <= 0x9FFF) or (>= 0xAC00 and <= 0xD7AF) or (>= 0xF900 and <= 0xFAFF) or (>= 0xFF00 and <= 0xFFEF);

    private static int SkipSpaces(ReadOnlySpan<char> s, int i)
    {
        while (i < s.Length && s[i] == ' ')
        {
            i++;
        }

        return i;
    }

    private static float Measure<TMetrics>(ReadOnlySpan<char> s, int start, int end, TMetrics metrics, float scale)
        where TMetrics : IGlyphMetrics
    {
        float w = 0f;
        for (int i = start; i < end;)
        {
            w += metrics.Advance(Next(s, ref i)) * scale;
        }

        return w;
    }
}
