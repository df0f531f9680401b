using Tarvo.Engine.Raylib;

namespace Tarvo.App.Tests.Window;

/// <summary>The UI font's pages, made on the CPU as the window does (no window needed).</summary>
public sealed class FontAtlasTests
{
    private static readonly Lazy<byte[]> Ttf = new(() =>
    {
        using var s = typeof(FontAtlas).Assembly.GetManifestResourceStream("Tarvo.Fonts.UiFont.ttf")!;
        var bytes = new byte[s.Length];
        s.ReadExactly(bytes);
        return bytes;
    });

    public static TheoryData<string> GlyphSets => new()
    {
        // The start screen's Chinese texts: Raylib's own atlas guesses a page too small for them
        // at 128 px and leaves the last glyph (乐) out with a garbage rectangle and no warning.
        "压倒天平，喂饱鳄鱼。开始音效：乐",
        // The Latin page every atlas starts with.
        Latin(),
        "乐",
        // Every character the message files show, in both languages.
        MessageCharacters(),
    };

    /// <summary>The distinct characters of the message texts beyond ASCII.</summary>
    private static string MessageCharacters()
    {
        string root = Tarvo.SceneBuilder.SceneBuild.FindRepositoryRoot(AppContext.BaseDirectory)!;
        var found = new SortedSet<char>();
        foreach (string language in new[] { "English", "Chinese" })
        {
            var file = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(root, "assets", "Sources", "Config", "Language", language, "MessageConfig.json")))!;
            foreach (var row in file["all"]!.AsArray())
            {
                found.UnionWith(row!["Language"]!.GetValue<string>().Where(c => c > 0x7F));
            }
        }

        return new string([.. found]);
    }

    [Theory]
    [MemberData(nameof(GlyphSets))]
    public void Rasterise_PutsEveryGlyphOnThePage_ApartAndDrawn_WithMipmapsDownToOneTexel(string text)
    {
        int[] codepoints = [.. text.EnumerateRunes().Select(r => r.Value)];
        var page = FontAtlas.PageImage.Rasterise(Ttf.Value, codepoints);
        try
        {
            Assert.Equal(codepoints.Length, page.Count);
            Assert.True(page.Width >= page.Height && int.IsPow2(page.Width) && int.IsPow2(page.Height), $"page {page.Width} x {page.Height}");
            long total = 0;
            for (int i = 0; i < page.Count; i++)
            {
                var r = page.Rect(i);
                // The padding round each glyph is sampled too, so it must be on the page and clear of
                // every other glyph.
                Assert.True(r.X >= 4 && r.Y >= 4 && r.X + r.Width + 4 <= page.Width && r.Y + r.Height + 4 <= page.Height, $"glyph {codepoints[i]:X} at {r.X},{r.Y} {r.Width} x {r.Height} is off the page");
                for (int j = 0; j < i; j++)
                {
                    var o = page.Rect(j);
                    bool apart = r.X >= o.X + o.Width + 8 || o.X >= r.X + r.Width + 8 || r.Y >= o.Y + o.Height + 8 || o.Y >= r.Y + r.Height + 8;
                    Assert.True(apart, $"glyphs {codepoints[j]:X} and {codepoints[i]:X} overlap");
                }

                long covered = 0;
                for (int y = (int)r.Y; y < r.Y + r.Height; y++)
                {
                    for (int x = (int)r.X; x < r.X + r.Width; x++)
                    {
                        covered += page.Coverage(0, x, y);
                    }
                }

                // Spaces (the no-break one too) have nothing to draw.
                Assert.True(char.IsWhiteSpace((char)codepoints[i]) || covered > 0, $"glyph {codepoints[i]:X} left blank on its page");
                total += covered;
            }

            // Each level is the mean of the one above: the last texel is the page's mean coverage
            // (give or take half a step of rounding per level).
            int levels = 1 + (int)Math.Log2(page.Width);
            double mean = total / (double)(page.Width * page.Height);
            Assert.InRange(page.Coverage(levels - 1, 0, 0), mean - levels, mean + levels);
        }
        finally
        {
            page.Free();
        }
    }

    [Fact]
    public void Rasterise_LatinPage_PacksTallestFirst_OntoOneSquareOf1024()
    {
        // In the codepoints' order the rows took the height of their tallest glyph and the page
        // came out 2048 x 1024.
        int[] codepoints = [.. Latin().EnumerateRunes().Select(r => r.Value)];
        var page = FontAtlas.PageImage.Rasterise(Ttf.Value, codepoints);
        try
        {
            Assert.Equal((1024, 1024), (page.Width, page.Height));
        }
        finally
        {
            page.Free();
        }
    }

    private static string Latin()
    {
        var chars = new List<char>();
        for (int c = 32; c < 127; c++)
        {
            chars.Add((char)c);
        }

        for (int c = 0xA0; c <= 0xFF; c++)
        {
            chars.Add((char)c);
        }

        return new string([.. chars]);
    }
}
