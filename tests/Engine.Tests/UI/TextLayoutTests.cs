/*
 * Checks line breaking, line widths and alignment of the UI text layout with measures whose widths
 * are easy to add up. One route goes through a text script on the canvas and its draw list, so
 * canvas scaling is included; the other builds a draw item directly in pixels. Lines come back as
 * ranges of the source text, which the helpers cut out for comparison.
 */
namespace Tarvo.Engine.Tests.UI;

public sealed class TextLayoutTests : UiFixture
{
    /// <summary>Every glyph half the font size wide.</summary>
    private sealed class Mono : ITextMeasure
    {
        /// <summary>
        /// Counts UTF-16 units, so a surrogate pair would be two glyphs wide; the texts measured
        /// with it contain none.
        /// </summary>
        public float MeasureWidth(Font font, float fontSize, bool cjk, ReadOnlySpan<char> text) => text.Length * fontSize * 0.5f;
    }

    private List<string> Lines(string content, TextAnchor alignment, out UiTextLayout layout, float width = 400f)
    {
        // 400 × 200 units at scale 0.5: a 200 × 100 px box centred on the screen; 40-unit font = 20 px.
        // Each call adds a label drawn after the earlier ones, so the last item is this one.
        var rt = Rect(CanvasNode, "label", new Vec2(0.5f, 0.5f), new Vec2(width, 200f), Vec2.Zero);
        var text = rt.Node.AddScript<Text>();
        text.Content = content;
        text.Alignment = alignment;
        var list = new UiRenderList();
        list.Build(Runtime);
        layout = new UiTextLayout();
        layout.Layout(list[list.Count - 1], new Mono());
        var result = new List<string>();
        foreach (var line in layout.Lines)
        {
            result.Add(content.Substring(line.Start, line.Length));
        }

        return result;
    }

    [Fact]
    public void Layout_WrapsAtSpacesAndBreaksLongWordsAndCjk()
    {
        // 200 px holds 20 glyphs of 10 px.
        Assert.Equal(["restart the", "battle now"], Lines("restart the battle now", TextAnchor.UpperLeft, out _, width: 240f));
        // A word longer than the line is cut at the 20th glyph instead of running past the edge.
        Assert.Equal(["abcdefghijklmnopqrst", "uvwxyz"], Lines("abcdefghijklmnopqrstuvwxyz", TextAnchor.UpperLeft, out _));
        Assert.Equal(["一二三四五六七八九十一二三四五六七八九十", "一二"], Lines("一二三四五六七八九十一二三四五六七八九十一二", TextAnchor.UpperLeft, out _));
        Assert.Equal(["a", "", "b"], Lines("a\n\nb", TextAnchor.UpperLeft, out _));
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 170f, 530f)]
    [InlineData(TextAnchor.MiddleCenter, 255f, 490f)]
    [InlineData(TextAnchor.LowerRight, 340f, 450f)]
    public void Layout_AlignmentPlacesLineInBox(TextAnchor alignment, float x, float top)
    {
        // Box: x 170..370, y 430..530; "Go!" is 30 px wide and one 20 px line high.
        Lines("Go!", alignment, out var layout);
        // The top-left corner follows from the box: centred, x = 270 - 15 and top = 480 + 10;
        // lower right, x = 370 - 30 and top = 430 + 20.
        Assert.Equal(new Vec2(x, top), layout.Lines[0].TopLeft);
        Assert.Equal(20f, layout.LineHeight);
    }

    /// <summary>Latin glyphs 10 px wide, CJK glyphs 20 px; a surrogate pair is one glyph.</summary>
    private sealed class Glyphs : ITextMeasure
    {
        public float MeasureWidth(Font font, float fontSize, bool cjk, ReadOnlySpan<char> text)
        {
            float w = 0f;
            foreach (var r in text.EnumerateRunes())
            {
                w += r.IsBmp && Font.IsCjk((char)r.Value) ? 20f : 10f;
            }

            return w;
        }
    }

    private static List<UiTextLine> Layout(string text, float maxWidth, out List<string> parts)
    {
        // Centring the box at half its width puts its left edge at x = 0.
        var item = new UiDrawItem(UiDrawKind.Text, null!, new UiQuad(new Vec2(maxWidth * 0.5f, 50f), new Vec2(maxWidth, 100f), 0f), Color.White, 0)
        {
            Text = text,
            Font = Font.Default,
            FontSize = 10f,
            Wrap = true,
        };
        var layout = new UiTextLayout();
        layout.Layout(item, new Glyphs());
        parts = [];
        foreach (var line in layout.Lines)
        {
            parts.Add(text.Substring(line.Start, line.Length));
        }

        return [.. layout.Lines];
    }

    [Theory]
    [InlineData("aaa bbb", 50f, new[] { "aaa", "bbb" })]
    [InlineData("aaa bbb", 70f, new[] { "aaa bbb" })]
    [InlineData("aa   bb", 40f, new[] { "aa", "bb" })]
    [InlineData("天平上的骰子", 50f, new[] { "天平", "上的", "骰子" })]
    [InlineData("ab天平", 50f, new[] { "ab天", "平" })]
    [InlineData("天平ab", 50f, new[] { "天平", "ab" })]
    [InlineData("开始 Start", 70f, new[] { "开始", "Start" })]
    [InlineData("\U00020000\U00020000\U00020000", 15f, new[] { "\U00020000", "\U00020000", "\U00020000" })]
    public void Layout_BreaksAtSpacesAndBesideCjk_NeverInsideASurrogatePair(string text, float maxWidth, string[] expected)
    {
        Layout(text, maxWidth, out var parts);
        // The limit is inclusive: "aaa bbb" is exactly 70 wide and fits in 70. In "天平ab" at 50 the
        // "a" alone would fit, but the Latin run moves down whole. A run of spaces at a break
        // belongs to neither line.
        Assert.Equal(expected, parts);
    }

    [Fact]
    public void Layout_LineWidths_LeaveOutTheBreakingSpace_AndCountASurrogatePairOnce()
    {
        // "aaa bbb" needs 70 and breaks at 60; the dropped space leaves 30, while the space kept
        // inside "bbb c" counts towards its 50.
        Assert.Equal([30f, 50f], Layout("aaa bbb c", 60f, out _).Select(l => l.Width));
        Assert.Equal([30f], Layout("a\U00020000b", 100f, out _).Select(l => l.Width));
    }
}
