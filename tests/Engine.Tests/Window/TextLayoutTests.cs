/*
 * Checks the window-side line breaker, which fills a list with text ranges and widths, against
 * fixed glyph widths. Lines break at newlines, at spaces once the width is exceeded, and beside
 * CJK characters.
 */
using Tarvo.Engine.Raylib;

namespace Tarvo.Engine.Tests.Window;

public sealed class TextLayoutTests
{
    /// <summary>Latin glyphs 10 px wide, CJK glyphs 20 px: easy widths to reason about.</summary>
    private readonly struct FixedMetrics : IGlyphMetrics
    {
        public float Advance(int codepoint) => TextLayout.IsCjk(codepoint) ? 20f : 10f;
    }

    private static string[] Lines(string text, float maxWidth, out List<TextLine> lines)
    {
        lines = [];
        TextLayout.BreakLines(text, new FixedMetrics(), 1f, maxWidth, lines);
        // The end index is exclusive, so the range cuts out the line without its breaking space or
        // newline.
        return lines.Select(l => text[l.Start..l.End]).ToArray();
    }

    [Theory]
    [InlineData("", 100f, new[] { "" })]
    [InlineData("ab\ncd", float.PositiveInfinity, new[] { "ab", "cd" })]
    [InlineData("ab\n\ncd", 100f, new[] { "ab", "", "cd" })]
    [InlineData("aaa bbb", float.PositiveInfinity, new[] { "aaa bbb" })]
    [InlineData("aaa bbb", 50f, new[] { "aaa", "bbb" })]
    [InlineData("aaa bbb", 70f, new[] { "aaa bbb" })]
    [InlineData("aa   bb", 40f, new[] { "aa", "bb" })]
    [InlineData("aaaaaaaa", 30f, new[] { "aaaaaaaa" })]
    [InlineData("aaaaaaaa bb", 30f, new[] { "aaaaaaaa", "bb" })]
    [InlineData("天平上的骰子", 50f, new[] { "天平", "上的", "骰子" })]
    [InlineData("ab天平", 50f, new[] { "ab天", "平" })]
    [InlineData("天平ab", 50f, new[] { "天平", "ab" })]
    [InlineData("开始 Start", 70f, new[] { "开始", "Start" })]
    public void BreakLines_BreaksAtNewlinesSpacesAndBesideCjk(string text, float maxWidth, string[] expected)
    {
        // Empty text still yields one empty line, and an infinite width leaves newlines as the
        // sole breaks. A Latin word wider than the limit stays whole: "aaaaaaaa" is 80 px in a 30
        // px line, and the break waits for the next space.
        Assert.Equal(expected, Lines(text, maxWidth, out _));
    }

    [Fact]
    public void BreakLines_LineWidths_LeaveOutTheBreakingSpace()
    {
        Lines("aaa bbb c", 60f, out var lines);

        Assert.Equal([30f, 50f], lines.Select(l => l.Width));
    }

    [Fact]
    public void BreakLines_SurrogatePair_IsOneGlyph()
    {
        // U+20000 (a CJK extension B ideograph) is two UTF-16 units but one 10 px glyph here.
        Lines("a\U00020000b", float.PositiveInfinity, out var lines);

        // The range covers four UTF-16 units, but the width is three glyphs of 10 px.
        Assert.Equal(new TextLine(0, 4, 30f), lines[0]);
    }
}
