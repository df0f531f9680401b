using Raylib_cs;

namespace Tarvo.Engine.Raylib;

/// <summary>
/// The UI font rasterised for the glyphs in use, on pages. A CJK font has tens of thousands of
/// glyphs, so the atlas starts with one page of Latin and grows: <see cref="Require"/> notes
/// codepoints a text needs, and the next <see cref="Flush"/> (the renderer calls it once a frame,
/// before any text is laid out) rasterises the new ones onto a page of their own, so the glyphs
/// already baked never move and never bake again. The Latin page is rasterised off the main
/// thread from the moment the atlas is made (while the window and its GL context open); only its
/// upload to the GPU waits for the first use. Mipmaps are made on the CPU as each page is
/// rasterised (a box filter, as OpenGL's own generation does): a software renderer's
/// glGenerateMipmap on a two-channel texture stalls the main thread. It measures texts for the engine's
/// <see cref="UiTextLayout"/>. Main thread only (the Latin page's rasterising aside).
/// </summary>
internal sealed class FontAtlas : ITextMeasure, IDisposable
{
    /// <summary>Pixel height the glyphs are baked at; texts are drawn scaled from it (mipmapped).
    /// Large enough that the biggest texts of a full-HD portrait window are drawn shrunk, never
    /// blown up (which would blur them).</summary>
    public const int BaseSize = 128;

    /// <summary>Empty pixels around each glyph on a page, as Raylib's own font loading leaves, so
    /// the smaller mipmaps do not bleed neighbours into each other.</summary>
    private const int Padding = 4;

    /// <summary>The largest page side: every OpenGL 3.3 driver takes 8192-texel textures.</summary>
    private const int MaxSide = 8192;

    private readonly byte[] ttf;
    private readonly HashSet<int> known = [];
    private readonly List<int> pending = [];
    private readonly List<Raylib_cs.Font> pages = [];
    private readonly Dictionary<int, AtlasGlyph> glyphs = [];
    private Task<PageImage>? latin;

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

        int[] first = [.. pending];
        pending.Clear();
        latin = Task.Run(() => PageImage.Rasterise(ttf, first));
    }

    /// <summary>Pages made so far (tests of the growth rule read it).</summary>
    public int PageCount => pages.Count;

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

    /// <summary>Puts the codepoints noted since the last call on a new page (the first call also
    /// uploads the Latin page, waiting for its rasterising if it is not done).</summary>
    public void Flush()
    {
        if (latin is { } first)
        {
            latin = null;
            AddPage(first.GetAwaiter().GetResult());
        }

        if (pending.Count > 0)
        {
            int[] next = [.. pending];
            pending.Clear();
            AddPage(PageImage.Rasterise(ttf, next));
        }
    }

    /// <summary>The first page, Latin (the text benchmark draws its bare texts with it).</summary>
    public Raylib_cs.Font LatinPage
    {
        get
        {
            Flush();
            return pages[0];
        }
    }

    /// <summary>The glyph drawn for a codepoint, as Raylib picks it: its own, else '?', else the
    /// first of the Latin page.</summary>
    public AtlasGlyph Glyph(int codepoint)
    {
        if (latin is not null)
        {
            Flush();
        }

        return glyphs.TryGetValue(codepoint, out var g) || glyphs.TryGetValue('?', out g) ? g : new AtlasGlyph(0, 0);
    }

    /// <summary>The page a glyph is on.</summary>
    public Raylib_cs.Font Page(in AtlasGlyph glyph) => pages[glyph.Page];

    /// <summary>Horizontal advance of a codepoint at the base size, in pixels.</summary>
    public unsafe float Advance(int codepoint)
    {
        if (latin is not null)
        {
            Flush();
        }

        if (!glyphs.TryGetValue(codepoint, out var g) && !glyphs.TryGetValue('?', out g))
        {
            return BaseSize * 0.5f;
        }

        var page = pages[g.Page];
        int adv = page.Glyphs[g.Index].AdvanceX;
        return adv != 0 ? adv : page.Recs[g.Index].Width;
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
        pending.Add(codepoint);
    }

    private unsafe void AddPage(PageImage image)
    {
        var page = image.Upload();
        int p = pages.Count;
        pages.Add(page);
        for (int i = 0; i < page.GlyphCount; i++)
        {
            glyphs[page.Glyphs[i].Value] = new AtlasGlyph(p, i);
        }
    }

    public void Dispose()
    {
        if (latin is { } first)
        {
            // Never uploaded: free what the rasterising made.
            latin = null;
            first.GetAwaiter().GetResult().Free();
        }

        foreach (var page in pages)
        {
            Rl.UnloadFont(page);
        }

        pages.Clear();
        glyphs.Clear();
    }

    /// <summary>
    /// A page rasterised but not yet on the GPU: the glyphs (metrics only; their own pictures are
    /// freed once packed), their rectangles and the packed picture with its mipmap chain, two
    /// channels (white, coverage) per pixel. Made on any thread: Raylib's font rasterising and
    /// packing touch no GL and no shared state.
    /// </summary>
    internal sealed unsafe class PageImage
    {
        private readonly GlyphInfo* glyphs;
        private readonly Rectangle* recs;
        private readonly int count;
        private readonly byte[] pixels;
        private readonly int width;
        private readonly int height;
        private readonly int levels;

        private PageImage(GlyphInfo* glyphs, Rectangle* recs, int count, byte[] pixels, int width, int height, int levels)
        {
            this.glyphs = glyphs;
            this.recs = recs;
            this.count = count;
            this.pixels = pixels;
            this.width = width;
            this.height = height;
            this.levels = levels;
        }

        public int Width => width;

        public int Height => height;

        public int Count => count;

        /// <summary>Where glyph <paramref name="i"/> is on the page (in texels, without its padding).</summary>
        public Rectangle Rect(int i) => recs[i];

        /// <summary>The coverage at (<paramref name="x"/>, <paramref name="y"/>) of mipmap level
        /// <paramref name="level"/> (0 is the page itself).</summary>
        public byte Coverage(int level, int x, int y)
        {
            int at = 0, w = width, h = height;
            for (int l = 0; l < level; l++)
            {
                at += w * h * 2;
                w = Math.Max(1, w / 2);
                h = Math.Max(1, h / 2);
            }

            return pixels[at + (((y * w) + x) * 2) + 1];
        }

        public static PageImage Rasterise(byte[] ttf, int[] codepoints)
        {
            GlyphInfo* glyphs;
            fixed (byte* data = ttf)
            fixed (int* cps = codepoints)
            {
                glyphs = Rl.LoadFontData(data, ttf.Length, BaseSize, cps, codepoints.Length, FontType.Default);
            }

            if (glyphs is null)
            {
                throw new InvalidDataException("the UI font in the assembly cannot be read as a TrueType font");
            }

            int count = codepoints.Length;
            int[] order = TallestFirst(glyphs, count);
            var (width, height) = PageSize(glyphs, order);
            // Raylib frees a font's rectangles itself (UnloadFont), so they come from its allocator.
            var recs = (Rectangle*)Rl.MemAlloc((uint)(count * sizeof(Rectangle)));
            Place(glyphs, order, width, height, recs);
            var pixels = MipChain(width, height, out int levels);
            var top = pixels.AsSpan(0, width * height * 2);
            for (int i = 0; i < top.Length; i += 2)
            {
                top[i] = 255;
                top[i + 1] = 0;
            }

            for (int i = 0; i < count; i++)
            {
                Copy(glyphs[i].Image, recs[i], top, width);
                Rl.UnloadImage(glyphs[i].Image);
                glyphs[i].Image = default;
            }

            Mipmaps(pixels, width, height);
            return new PageImage(glyphs, recs, count, pixels, width, height, levels);
        }

        /// <summary>The smallest page, a power of two each way and no taller than wide, whose rows
        /// hold every glyph (Raylib's own atlas guesses its size from the glyphs' area, and at this
        /// size its rows can leave the last glyphs out).</summary>
        private static (int Width, int Height) PageSize(GlyphInfo* glyphs, int[] order)
        {
            for (int w = 64; w <= MaxSide; w *= 2)
            {
                if (Place(glyphs, order, w, w / 2, null))
                {
                    return (w, w / 2);
                }

                if (Place(glyphs, order, w, w, null))
                {
                    return (w, w);
                }
            }

            throw new InvalidDataException($"the UI font's {order.Length} glyphs do not fit on a page of {MaxSide} x {MaxSide} texels");
        }

        /// <summary>The order the glyphs are placed in: tallest first (the codepoints' order among
        /// equals, so a page always comes out the same). Rows of glyphs of about one height waste
        /// little above the shorter ones; in the codepoints' order a row of low punctuation can sit
        /// under a tall bracket and take the bracket's height.</summary>
        private static int[] TallestFirst(GlyphInfo* glyphs, int count)
        {
            var order = new int[count];
            var keys = new long[count];
            for (int i = 0; i < count; i++)
            {
                order[i] = i;
                // The height negated, so an ascending sort puts the tallest first, and the index
                // below it, so equals keep their order (Array.Sort is not stable).
                keys[i] = ((long)-glyphs[i].Image.Height << 32) | (uint)i;
            }

            Array.Sort(keys, order);
            return order;
        }

        /// <summary>Puts the glyphs in rows, in the given order, each with <see cref="Padding"/>
        /// round it: right of the last one, or at the start of a row below the tallest of the last
        /// row. False when they do not fit; <paramref name="recs"/> (if given) gets each glyph's place.</summary>
        private static bool Place(GlyphInfo* glyphs, int[] order, int width, int height, Rectangle* recs)
        {
            int x = 0, y = 0, row = 0;
            foreach (int i in order)
            {
                var image = glyphs[i].Image;
                int w = image.Width + (2 * Padding), h = image.Height + (2 * Padding);
                if (w > width)
                {
                    return false;
                }

                if (x + w > width)
                {
                    x = 0;
                    y += row;
                    row = 0;
                }

                if (y + h > height)
                {
                    return false;
                }

                if (recs is not null)
                {
                    recs[i] = new Rectangle(x + Padding, y + Padding, image.Width, image.Height);
                }

                x += w;
                row = Math.Max(row, h);
            }

            return true;
        }

        /// <summary>A glyph's coverage (one byte a pixel, as Raylib rasterises) into the alpha of
        /// its rectangle on the page.</summary>
        private static void Copy(Raylib_cs.Image glyph, Rectangle rec, Span<byte> page, int width)
        {
            if (glyph.Data is null || glyph.Width == 0 || glyph.Height == 0)
            {
                return;
            }

            if (glyph.Format != PixelFormat.UncompressedGrayscale)
            {
                throw new InvalidDataException($"the UI font's glyphs came rasterised as {glyph.Format}, not one byte a pixel");
            }

            var source = new ReadOnlySpan<byte>(glyph.Data, glyph.Width * glyph.Height);
            int x0 = (int)rec.X, y0 = (int)rec.Y;
            for (int r = 0; r < glyph.Height; r++)
            {
                int o = (((y0 + r) * width) + x0) * 2;
                var line = source.Slice(r * glyph.Width, glyph.Width);
                for (int c = 0; c < line.Length; c++)
                {
                    page[o + (2 * c) + 1] = line[c];
                }
            }
        }

        /// <summary>The GPU texture (trilinear) and Raylib's font around it; main thread.</summary>
        public Raylib_cs.Font Upload()
        {
            uint id;
            fixed (byte* p = pixels)
            {
                id = Rlgl.LoadTexture(p, width, height, PixelFormat.UncompressedGrayAlpha, levels);
            }

            var texture = new Texture2D { Id = id, Width = width, Height = height, Mipmaps = levels, Format = PixelFormat.UncompressedGrayAlpha };
            Rl.SetTextureFilter(texture, TextureFilter.Trilinear);
            return new Raylib_cs.Font
            {
                BaseSize = BaseSize,
                GlyphCount = count,
                GlyphPadding = Padding,
                Texture = texture,
                Recs = recs,
                Glyphs = glyphs,
            };
        }

        public void Free()
        {
            Rl.UnloadFontData(glyphs, count);
            Rl.MemFree(recs);
        }

        /// <summary>Room for a picture of two channels and each smaller level down to 1 × 1.</summary>
        private static byte[] MipChain(int width, int height, out int levels)
        {
            int total = 0;
            levels = 0;
            for (int w = width, h = height; ; w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            {
                total += w * h * 2;
                levels++;
                if (w == 1 && h == 1)
                {
                    return GC.AllocateUninitializedArray<byte>(total);
                }
            }
        }

        /// <summary>Fills each level after the first, every texel the mean of the 2 × 2 above it
        /// (pages are powers of two).</summary>
        private static void Mipmaps(byte[] all, int width, int height)
        {
            int from = 0;
            int to = width * height * 2;
            for (int w = width, h = height; w > 1 || h > 1;)
            {
                int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
                Halve(all.AsSpan(from, w * h * 2), w, h, all.AsSpan(to, nw * nh * 2), nw, nh);
                from = to;
                to += nw * nh * 2;
                w = nw;
                h = nh;
            }
        }

        private static void Halve(ReadOnlySpan<byte> src, int w, int h, Span<byte> dst, int nw, int nh)
        {
            int dx = w > 1 ? 1 : 0;
            int dy = h > 1 ? 1 : 0;
            for (int y = 0; y < nh; y++)
            {
                int r0 = 2 * y * w * 2;
                int r1 = ((2 * y) + dy) * w * 2;
                int o = y * nw * 2;
                for (int x = 0; x < nw; x++)
                {
                    int a = 2 * x * 2;
                    int b = ((2 * x) + dx) * 2;
                    dst[o] = (byte)((src[r0 + a] + src[r0 + b] + src[r1 + a] + src[r1 + b] + 2) >> 2);
                    dst[o + 1] = (byte)((src[r0 + a + 1] + src[r0 + b + 1] + src[r1 + a + 1] + src[r1 + b + 1] + 2) >> 2);
                    o += 2;
                }
            }
        }
    }
}

/// <summary>Where a glyph is in a <see cref="FontAtlas"/>: its page and its index there.</summary>
internal readonly record struct AtlasGlyph(int Page, int Index);
