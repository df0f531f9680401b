/*
 * Checks that the text cache lays a text out again when an input of the layout changes, and
 * otherwise keeps its lines and glyphs. A counting measure shows whether work was really done, and
 * a comparison with a fresh layout shows that what was kept is still right. Cached positions are
 * relative to the centre of the item's box, which is what lets a moved text reuse them.
 */
namespace Tarvo.Engine.Tests.UI;

public sealed class TextCacheTests : UiFixture
{
    /// <summary>Latin glyphs half the font size wide, CJK glyphs the full size; counts its calls.</summary>
    private sealed class Counting : ITextMeasure
    {
        public int Calls;

        public float MeasureWidth(Font font, float fontSize, bool cjk, ReadOnlySpan<char> text)
        {
            Calls++;
            float w = 0f;
            foreach (var r in text.EnumerateRunes())
            {
                // The plane check comes before the cast because a code point above U+FFFF does not
                // fit in a char. Such a rune therefore counts as half the font size, even when it
                // is an ideograph.
                w += r.IsBmp && Font.IsCjk((char)r.Value) ? fontSize : fontSize * 0.5f;
            }

            return w;
        }
    }

    /// <summary>
    /// Mixes spaces, CJK and a newline. At size 20 the first paragraph measures 150 + 120 + 130 =
    /// 400, twice the default box width, so turning wrapping off really changes the lines.
    /// </summary>
    private const string Sample = "Throw the dice 天平上的骰子 onto the pan\nnow";

    private static UiDrawItem Item(
        string text = Sample,
        Font? font = null,
        float fontSize = 20f,
        TextAnchor alignment = TextAnchor.MiddleCenter,
        bool wrap = true,
        float lineSpacing = 1.2f,
        Vec2? centre = null,
        Vec2? size = null,
        Color? color = null) =>
        new(UiDrawKind.Text, null!, new UiQuad(centre ?? new Vec2(300f, 500f), size ?? new Vec2(200f, 160f), 0f), color ?? Color.White, 0)
        {
            Text = text,
            Font = font ?? Font.Default,
            FontSize = fontSize,
            Alignment = alignment,
            Wrap = wrap,
            LineSpacing = lineSpacing,
            NeedsCjk = Font.NeedsCjk(text),
        };

    /// <summary>The cache's lines and glyphs, placed at the item's centre, against a fresh layout
    /// of the item and its glyphs walked pen by pen.</summary>
    private static void AssertMatchesFreshLayout(UiTextCache cache, in UiDrawItem item)
    {
        var fresh = new UiTextLayout();
        var measure = new Counting();
        fresh.Layout(item, measure);
        var c = item.Quad.Center;
        Assert.Equal(fresh.Lines.Count, cache.Lines.Count);
        // Line height and widths are compared exactly, as both sides come from the same measuring;
        // positions get a tolerance because going to centre-relative values and back can round.
        Assert.Equal(fresh.LineHeight, cache.LineHeight);
        var expected = new List<UiGlyph>();
        var text = item.Text!;
        for (int l = 0; l < fresh.Lines.Count; l++)
        {
            var line = fresh.Lines[l];
            var cached = cache.Lines[l];
            Assert.Equal((line.Start, line.Length, line.Width), (cached.Start, cached.Length, cached.Width));
            AssertNear(line.TopLeft, c + cached.TopLeft);
            float x = line.TopLeft.X;
            for (int i = line.Start; i < line.Start + line.Length;)
            {
                // A surrogate pair is stepped over as one glyph; measuring or converting its
                // halves separately would give wrong widths or throw.
                int n = char.IsHighSurrogate(text[i]) ? 2 : 1;
                if (text[i] != ' ')
                {
                    expected.Add(new UiGlyph(char.ConvertToUtf32(text, i), new Vec2(x, line.TopLeft.Y)));
                }

                // The pen advances for spaces too, although they add no glyph, so the next word
                // starts after the gap.
                x += measure.MeasureWidth(item.Font!, item.FontSize, item.NeedsCjk, text.AsSpan(i, n));
                i += n;
            }
        }

        var glyphs = cache.Glyphs;
        Assert.Equal(expected.Count, glyphs.Length);
        for (int g = 0; g < glyphs.Length; g++)
        {
            Assert.Equal(expected[g].Codepoint, glyphs[g].Codepoint);
            AssertNear(expected[g].Position, c + glyphs[g].Position);
        }
    }

    private static void AssertNear(Vec2 expected, Vec2 actual) =>
        Assert.True(Vec2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void Glyphs_SkipSpaces_CountASurrogatePairOnce_AndSitAtTheirPens()
    {
        // Upper-left in a 200 × 160 box centred on (300, 500): lines start at x 200, top 580.
        var cache = new UiTextCache();
        var item = Item("ab \U00020000天\nc", alignment: TextAnchor.UpperLeft);
        Assert.True(cache.Update(item, new Counting()));
        // Relative to the centre the box starts at (-100, 80). The space after "b" takes -80 to
        // -70 without a glyph, the surrogate pair is 10 wide, and the second line is 20 × 1.2 = 24
        // lower, at 56.
        Assert.Equal(
            [new('a', new Vec2(-100f, 80f)), new('b', new Vec2(-90f, 80f)), new(0x20000, new Vec2(-70f, 80f)), new('天', new Vec2(-60f, 80f)), new('c', new Vec2(-100f, 56f))],
            cache.Glyphs.ToArray());
        AssertMatchesFreshLayout(cache, item);
    }

    /// <summary>
    /// The flag tells whether the change must cause a new layout. The font row must do so although
    /// the counting measure ignores the font, so inputs are compared and not resulting widths. The
    /// last row has equal text in another string object, so the text must be compared by content.
    /// </summary>
    public static TheoryData<string, UiDrawItem, bool> Changes => new()
    {
        { "content", Item(text: "Sink the heavier side 天平"), true },
        { "font", Item(font: Font.Cjk), true },
        { "size", Item(fontSize: 24f), true },
        { "alignment", Item(alignment: TextAnchor.LowerRight), true },
        { "wrap", Item(wrap: false), true },
        { "line spacing", Item(lineSpacing: 1.5f), true },
        { "width", Item(size: new Vec2(150f, 160f)), true },
        { "height", Item(size: new Vec2(200f, 100f)), true },
        { "position", Item(centre: new Vec2(120f, 80f)), false },
        { "colour", Item(color: Color.Black), false },
        { "equal new string", Item(text: new string(Sample.AsSpan())), false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Update_LaysOutAgainOnlyWhenAnInputOfTheLayoutChanged(string change, UiDrawItem changed, bool relaid)
    {
        var cache = new UiTextCache();
        var measure = new Counting();
        Assert.True(cache.Update(Item(), measure));
        // The item is built anew with equal values, so the cache can't depend on receiving the
        // same one.
        Assert.False(cache.Update(Item(), measure));
        int calls = measure.Calls;
        int version = cache.Version;

        Assert.True(relaid == cache.Update(changed, measure), change);
        // The return value alone could be wrong; the call count proves that a reused layout
        // measured nothing.
        Assert.Equal(relaid, measure.Calls > calls);
        Assert.Equal(relaid ? version + 1 : version, cache.Version);
        AssertMatchesFreshLayout(cache, changed);
        // Passing the changed item again must be a hit, which shows that its inputs replaced the
        // remembered ones.
        Assert.False(cache.Update(changed, measure));
    }

    [Fact]
    public void Update_ANewMeasureLaysOutAgain_AndAnEmptyTextHasNothing()
    {
        var cache = new UiTextCache();
        cache.Update(Item(), new Counting());
        // Another measure object may give other widths for the same text, so the cache must treat
        // it as a changed input even when the item is equal.
        Assert.True(cache.Update(Item(), new Counting()));
        Assert.True(cache.Update(Item(text: string.Empty), new Counting()));
        Assert.Empty(cache.Lines);
        Assert.Equal(0, cache.Glyphs.Length);
    }

    [Fact]
    public void TextScript_MovedKeepsItsLayout_ResizedOrRetextedLaysOutAgain()
    {
        var rt = Rect(CanvasNode, "label", new Vec2(0.5f, 0.5f), new Vec2(400f, 200f), Vec2.Zero);
        var text = rt.Node.AddScript<Text>();
        text.Content = Sample;
        var list = new UiRenderList();
        var cache = new UiTextCache();
        var measure = new Counting();
        bool Frame()
        {
            // The draw list carries the scripts' current values into the item, so it has to be
            // rebuilt before the cache is asked. The label is the last item drawn.
            list.Build(Runtime);
            bool relaid = cache.Update(list[list.Count - 1], measure);
            // Checked after reuse as well: for the moved label this proves that old relative
            // positions plus the new centre equal a full layout.
            AssertMatchesFreshLayout(cache, list[list.Count - 1]);
            return relaid;
        }

        Assert.True(Frame());
        Assert.False(Frame());
        rt.AnchoredPosition = new Vec2(50f, -120f);
        Assert.False(Frame());
        text.FontSize = 30;
        Assert.True(Frame());
        text.Content = "Go!";
        Assert.True(Frame());
        rt.SizeDelta = new Vec2(300f, 200f);
        Assert.True(Frame());
        Assert.False(Frame());
    }
}
