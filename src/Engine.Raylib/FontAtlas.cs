using Raylib_cs;

namespace Tarvo.Engine.Raylib;

/// <summary>
/// The UI font rasterised for the glyphs in use. Raylib bakes a font into an atlas for a fixed list
/// of codepoints, and a CJK font has tens of thousands, so the atlas starts with Latin and grows:
/// <see cref="Require"/> notes codepoints a text needs, and the next <see cref="Font"/> read re-bakes
/// the atlas when any were new (once per new character, not per frame). It measures texts for the
/// engine's <see cref="UiTextLayout"/>. Main thread only.
/// </summary>
internal sealed class FontAtlas : ITextMeasure, IDisposable
{
    /// <summary>Pixel height the glyphs are baked at; texts are drawn scaled from it (mipmapped).
    /// Large enough that the biggest texts of a full-HD portrait window are drawn shrunk, never
    /// blown up (which would blur them).</summary>
    public const int BaseSize = 128;

    private readonly byte[] ttf;
    private readonly HashSet<int> known = [];
    private readonly List<int> codepoints = [];
    private readonly Dictionary<int, int> glyphIndex = [];
    private Raylib_cs.Font font;
    private bool loaded;
    private bool dirty = true;

    public FontAtlas(byte[] ttf)
    {
        this.ttf = ttf;
        for (int c = 32; c < 127; c++)
        {
            Add(c);
        }

        for (int c = 0xA0; c <= 0xFF; c++)
        {
            Add(c);
        }
    }

    /// <summary>Times the atlas was baked (tests of the growth rule read it).</summary>
    public int Bakes { get; private set; }

    /// <summary>Notes the codepoints of <paramref name="text"/>; ASCII is always there, so a Latin
    /// text costs one comparison per character.</summary>
    public void Require(string text)
    {
        var span = text.AsSpan();
        for (int i = 0; i < span.Length;)
        {
            if (span[i] < 0x7F)
            {
                i++;
                continue;
            }

            int cp = NextCodepoint(span, ref i);
            if (cp > 0x20 && !known.Contains(cp))
            {
                Add(cp);
            }
        }
    }

    public Raylib_cs.Font Font
    {
        get
        {
            if (dirty)
            {
                Bake();
            }

            return font;
        }
    }

    /// <summary>The atlas glyph drawn for a codepoint, as Raylib picks it: its own, else '?', else
    /// the first (read <see cref="Font"/> first, so the atlas is baked).</summary>
    public int GlyphIndex(int codepoint) =>
        glyphIndex.TryGetValue(codepoint, out int i) || glyphIndex.TryGetValue('?', out i) ? i : 0;

    /// <summary>Horizontal advance of a codepoint at the base size, in pixels.</summary>
    public unsafe float Advance(int codepoint)
    {
        var f = Font;
        if (!glyphIndex.TryGetValue(codepoint, out int i) && !glyphIndex.TryGetValue('?', out i))
        {
            return BaseSize * 0.5f;
        }

        int adv = f.Glyphs[i].AdvanceX;
        return adv != 0 ? adv : f.Recs[i].Width;
    }

    /// <summary>Width of a one-line text in pixels at <paramref name="fontSize"/>: the sum of its
    /// glyphs' advances. Every font name draws with this one face, so <paramref name="font"/> and
    /// <paramref name="cjk"/> do not change the result.</summary>
    public float MeasureWidth(Tarvo.Engine.Font font, float fontSize, bool cjk, ReadOnlySpan<char> text)
    {
        float w = 0f;
        for (int i = 0; i < text.Length;)
        {
            w += Advance(NextCodepoint(text, ref i));
        }

        return w * fontSize / BaseSize;
    }

    /// <summary>The codepoint at <paramref name="i"/>, advancing past it (surrogate pairs included),
    /// as the engine's layout reads it.</summary>
    public static int NextCodepoint(ReadOnlySpan<char> s, ref int i) => UiTextCache.NextCodepoint(s, ref i);

    private void Add(int codepoint)
    {
        known.Add(codepoint);
        codepoints.Add(codepoint);
        dirty = true;
    }

    private unsafe void Bake()
    {
        if (loaded)
        {
            Rl.UnloadFont(font);
        }

        font = Rl.LoadFontFromMemory(".ttf", ttf, BaseSize, codepoints.ToArray(), codepoints.Count);
        Rl.GenTextureMipmaps(ref font.Texture);
        Rl.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        glyphIndex.Clear();
        for (int i = 0; i < font.GlyphCount; i++)
        {
            glyphIndex[font.Glyphs[i].Value] = i;
        }

        loaded = true;
        dirty = false;
        Bakes++;
    }

    public void Dispose()
    {
        if (loaded)
        {
            Rl.UnloadFont(font);
            loaded = false;
        }
    }
}
