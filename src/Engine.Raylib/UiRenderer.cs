using System.Runtime.CompilerServices;
using Raylib_cs;

namespace Tarvo.Engine.Raylib;

/// <summary>
/// Draws a runtime's UI draw list over the 3D scene, straight into the window: coloured and
/// textured quads (sprites are textured quads with a uv window) and texts laid out in their quads.
/// Each text graphic keeps its layout (the engine's <see cref="UiTextCache"/>: lines and glyph pen
/// positions in design pixels, relative to its quad's centre) and the glyph quads built from it in
/// window pixels, so a text that did not change costs no layout and no glyph look-ups, and a moved
/// one only draws elsewhere. The glyphs of consecutive text items go into Raylib's batch as one run
/// of textured quads on the font atlas (one texture bind, no call per glyph); quads and sprites
/// between texts keep their place in the drawing order. Glyphs are placed on whole window pixels and
/// sized in window pixels, so text is as sharp as the window allows. Every font name is drawn with
/// the one bundled UI face, which carries Latin and Chinese. Items a <see cref="RectMask"/> clips are
/// drawn under a scissor of their clip. Main thread, inside <c>BeginDrawing</c>
/// after the scene; allocation-free in steady state.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    /// <summary>Glyphs sent between two checks of Raylib's batch room (its buffer holds 8,192 quads).</summary>
    private const int GlyphsPerCheck = 1024;

    private readonly GpuTextures textures;
    private readonly FontAtlas atlas;
    private readonly UiRenderList list = new();
    private readonly ConditionalWeakTable<Graphic, TextDraw> texts = [];
    private float screenHeight;
    // Gather built the list for this frame's Draw.
    private bool gathered;
    // The atlas page the open run of glyph quads draws with; 0 while none is open.
    private uint bound;
    private float scale = 1f;
    private Vec2 origin;
    private PixelRect drawArea;
    private bool areaScissored;
    // The clip the scissor is set to now; off while drawing with the caller's scissor.
    private UiClip scissor;

    internal UiRenderer(GpuTextures textures)
    {
        this.textures = textures;
        using var stream = typeof(UiRenderer).Assembly.GetManifestResourceStream("Tarvo.Fonts.UiFont.ttf")
            ?? throw new InvalidOperationException("the UI font is missing from the assembly");
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        atlas = new FontAtlas(bytes);
    }

    /// <summary>The one UI face (the text benchmark draws with it too).</summary>
    internal FontAtlas Atlas => atlas;

    /// <summary>Items drawn in the last frame.</summary>
    public int LastItemCount { get; private set; }

    /// <summary>Draws the runtime's UI into the window area <paramref name="area"/> (the letterboxed
    /// design; <paramref name="scissored"/> says the caller has set its scissor to it, which clipped
    /// items narrow and then give back).</summary>
    public void Draw(Runtime runtime, PixelRect area, bool scissored)
    {
        if (!gathered)
        {
            list.Build(runtime);
        }

        gathered = false;
        screenHeight = runtime.Device.ScreenHeight;
        scale = area.Height / screenHeight;
        origin = new Vec2(area.X, area.Y);
        drawArea = area;
        areaScissored = scissored;
        scissor = UiClip.None;
        var items = list.Items;
        LastItemCount = items.Length;
        if (items.Length == 0)
        {
            return;
        }

        // New glyphs first, so they are put on a page of the atlas once before any text of this
        // frame is laid out or drawn; a string already noted is not scanned again.
        for (int i = 0; i < items.Length; i++)
        {
            if (items[i].Kind == UiDrawKind.Text && items[i].Text is { Length: > 0 } t)
            {
                var draw = TextOf(items[i].Graphic);
                if (!ReferenceEquals(draw.Required, t))
                {
                    atlas.Require(t);
                    draw.Required = t;
                }
            }
        }

        atlas.Flush();
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            if (item.Clip != scissor)
            {
                EndGlyphs();
                SetScissor(item.Clip);
            }

            if (item.Kind == UiDrawKind.Quad)
            {
                EndGlyphs();
                DrawQuad(item);
            }
            else if (item.Text is { Length: > 0 } && item.FontSize > 0f)
            {
                DrawText(item);
            }
        }

        EndGlyphs();
        SetScissor(UiClip.None);
    }

    /// <summary>Cuts drawing to <paramref name="clip"/> (screen pixels, y up) within the draw area, or
    /// gives the caller's scissor back for no clip.</summary>
    private void SetScissor(in UiClip clip)
    {
        if (clip == scissor)
        {
            return;
        }

        scissor = clip;
        if (!clip.On)
        {
            if (areaScissored)
            {
                Rl.BeginScissorMode(drawArea.X, drawArea.Y, drawArea.Width, drawArea.Height);
            }
            else
            {
                Rl.EndScissorMode();
            }

            return;
        }

        // Window pixels are y down from the area's corner; whole pixels, never outside the area.
        var r = clip.Rect;
        int x0 = Math.Max(drawArea.X, (int)MathF.Floor(origin.X + (r.XMin * scale)));
        int x1 = Math.Min(drawArea.X + drawArea.Width, (int)MathF.Ceiling(origin.X + (r.XMax * scale)));
        int y0 = Math.Max(drawArea.Y, (int)MathF.Floor(origin.Y + ((screenHeight - r.YMax) * scale)));
        int y1 = Math.Min(drawArea.Y + drawArea.Height, (int)MathF.Ceiling(origin.Y + ((screenHeight - r.YMin) * scale)));
        Rl.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>Builds the draw list the next <see cref="Draw"/> draws and adds all of it to
    /// <paramref name="picture"/>: every item's kind, place, colour, picture and text.</summary>
    public void Gather(Runtime runtime, ref StateHash picture)
    {
        list.Build(runtime);
        gathered = true;
        var items = list.Items;
        picture.Add(items.Length);
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            picture.Add((int)item.Kind);
            picture.Add(item.SortingOrder);
            var q = item.Quad;
            picture.Add(q.Center.X);
            picture.Add(q.Center.Y);
            picture.Add(q.Size.X);
            picture.Add(q.Size.Y);
            picture.Add(q.Rotation);
            picture.Add(item.Color.R);
            picture.Add(item.Color.G);
            picture.Add(item.Color.B);
            picture.Add(item.Color.A);
            if (item.Kind == UiDrawKind.Quad)
            {
                picture.Add(item.Texture is { } t ? RuntimeHelpers.GetHashCode(t) : 0);
                picture.Add(item.Uv.X);
                picture.Add(item.Uv.Y);
                picture.Add(item.Uv.Width);
                picture.Add(item.Uv.Height);
            }
            else
            {
                picture.Add(item.Text is { } text ? text.GetHashCode() : 0);
                picture.Add(item.FontSize);
                picture.Add((int)item.Alignment);
                picture.Add(item.Wrap ? 1 : 0);
                picture.Add(item.LineSpacing);
            }
        }
    }

    /// <summary>Whether the list gathered for this frame has an opaque plain quad, unclipped and not
    /// turned, over the whole <paramref name="window"/> when the UI is drawn into
    /// <paramref name="area"/> (a loading screen's backdrop): nothing of the scene under it shows.</summary>
    public bool CoversWindow(Runtime runtime, PixelRect area, PixelRect window)
    {
        var items = list.Items;
        float height = runtime.Device.ScreenHeight;
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            if (item.Kind == UiDrawKind.Quad && item.Texture is null && item.Color.A >= 1f && !item.Clip.On
                && Covers(item.Quad, area, height, window))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Whether <paramref name="quad"/> (screen pixels, y up, of a screen
    /// <paramref name="screenHeight"/> high), drawn into <paramref name="area"/> as the UI is, is
    /// unturned and reaches over every pixel of <paramref name="window"/>.</summary>
    internal static bool Covers(in UiQuad quad, PixelRect area, float screenHeight, PixelRect window)
    {
        if (quad.Rotation != 0f || screenHeight <= 0f)
        {
            return false;
        }

        float scale = area.Height / screenHeight;
        float cx = area.X + (quad.Center.X * scale), cy = area.Y + ((screenHeight - quad.Center.Y) * scale);
        float hw = quad.Size.X * scale * 0.5f, hh = quad.Size.Y * scale * 0.5f;
        return cx - hw <= window.X && cx + hw >= window.X + window.Width
            && cy - hh <= window.Y && cy + hh >= window.Y + window.Height;
    }

    /// <summary>A one-line note in a dark band along the bottom of <paramref name="area"/>, over
    /// everything else (the notice that progress is not being saved).</summary>
    public unsafe void DrawNote(string text, PixelRect area)
    {
        atlas.Require(text);
        atlas.Flush();
        float size = MathF.Round(18f * area.Height / 960f);
        float width = 0f;
        var span = text.AsSpan();
        for (int i = 0; i < span.Length;)
        {
            width += atlas.Advance(FontAtlas.NextCodepoint(span, ref i)) * size / FontAtlas.BaseSize;
        }

        float band = MathF.Round(size * 1.8f);
        float top = area.Y + area.Height - band;
        Rl.DrawRectangle(area.X, (int)top, area.Width, (int)band, new Raylib_cs.Color(0, 0, 0, 150));
        float x = area.X + ((area.Width - width) * 0.5f);
        float y = MathF.Round(top + ((band - size) * 0.5f));
        float sf = size / FontAtlas.BaseSize;
        Rlgl.CheckRenderBatchLimit(4 * span.Length);
        Rlgl.Color4ub(255, 255, 255, 255);
        for (int i = 0; i < span.Length;)
        {
            int cp = FontAtlas.NextCodepoint(span, ref i);
            var glyph = atlas.Glyph(cp);
            var q = GlyphQuad.Of(atlas.Page(glyph), glyph.Index, sf);
            Bind(q.Texture);
            q.Emit(MathF.Round(x), y);
            x += atlas.Advance(cp) * sf;
        }

        EndGlyphs();
    }

    /// <summary>Keeps the run of glyph quads on <paramref name="texture"/> (an atlas page): the
    /// open run goes on while the page stays the same, else a new one starts.</summary>
    private void Bind(uint texture)
    {
        if (texture == bound)
        {
            return;
        }

        if (bound != 0)
        {
            Rlgl.End();
        }

        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        bound = texture;
    }

    private void EndGlyphs()
    {
        if (bound == 0)
        {
            return;
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
        bound = 0;
    }

    private TextDraw TextOf(Graphic graphic) => texts.GetValue(graphic, static _ => new TextDraw());

    private void DrawQuad(in UiDrawItem item)
    {
        var q = item.Quad;
        // Raylib's 2D space is y down; the quad turns the other way there.
        var centre = origin + (new Vec2(q.Center.X, screenHeight - q.Center.Y) * scale);
        var size = q.Size * scale;
        var dest = new Rectangle(centre.X, centre.Y, size.X, size.Y);
        var pivot = size * 0.5f;
        var tint = item.Color.ToRaylib();
        if (item.Texture is null)
        {
            Rl.DrawRectanglePro(dest, pivot, -q.Rotation, tint);
            return;
        }

        if (textures.IsBlank(item.Texture))
        {
            return;
        }

        var tex = textures.Get(item.Texture, out bool flipY);
        var uv = item.Uv;
        float w = tex.Width, h = tex.Height;
        var source = flipY
            ? new Rectangle(uv.X * w, (1f - uv.Y - uv.Height) * h, uv.Width * w, -uv.Height * h)
            : new Rectangle(uv.X * w, uv.Y * h, uv.Width * w, uv.Height * h);
        Rl.DrawTexturePro(tex, source, dest, pivot, -q.Rotation, tint);
    }

    /// <summary>Adds a text's glyph quads to the open run (texts are drawn as if not turned).</summary>
    private void DrawText(in UiDrawItem item)
    {
        var draw = TextOf(item.Graphic);
        draw.Layout.Update(item, atlas);
        float drawn = item.FontSize * scale;
        if (draw.Version != draw.Layout.Version || draw.Drawn != drawn)
        {
            draw.Build(atlas, drawn);
        }

        var c = item.Quad.Center;
        if (item.OutlineWidth > 0f)
        {
            // The rim: the glyphs in the rim's colour, shifted round a circle of its width, under the text.
            var rim = item.OutlineColor.ToRaylib();
            Rlgl.Color4ub(rim.R, rim.G, rim.B, rim.A);
            float w = item.OutlineWidth * scale;
            for (int k = 0; k < RimSteps; k++)
            {
                float a = MathF.Tau * k / RimSteps;
                EmitGlyphs(draw, c, new Vec2(MathF.Round(w * MathF.Cos(a)), MathF.Round(w * MathF.Sin(a))));
            }
        }

        var tint = item.Color.ToRaylib();
        // Every vertex takes the colour last set, across the runs of several pages too.
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        EmitGlyphs(draw, c, Vec2.Zero);
    }

    /// <summary>Copies of the glyphs drawn round a text's rim.</summary>
    private const int RimSteps = 12;

    /// <summary>Sends a text's glyph quads, shifted by <paramref name="shift"/> window pixels.</summary>
    private void EmitGlyphs(TextDraw draw, Vec2 c, Vec2 shift)
    {
        var glyphs = draw.Layout.Glyphs;
        var quads = draw.Quads;
        for (int g = 0; g < glyphs.Length; g++)
        {
            if (g % GlyphsPerCheck == 0)
            {
                Rlgl.CheckRenderBatchLimit(4 * Math.Min(GlyphsPerCheck, glyphs.Length - g));
            }

            if (quads[g].Texture != bound)
            {
                Bind(quads[g].Texture);
            }

            // The pen on whole window pixels, as the glyphs were always placed.
            var pen = c + glyphs[g].Position;
            quads[g].Emit(MathF.Round(origin.X + (pen.X * scale)) + shift.X, MathF.Round(origin.Y + ((screenHeight - pen.Y) * scale)) + shift.Y);
        }
    }

    public void Dispose() => atlas.Dispose();

    /// <summary>A text graphic's cached layout and the glyph quads built from it.</summary>
    private sealed class TextDraw
    {
        public readonly UiTextCache Layout = new();
        public GlyphQuad[] Quads = [];
        public int Version;
        public float Drawn = -1f;

        /// <summary>The string whose glyphs the atlas was last asked for.</summary>
        public string? Required;

        public void Build(FontAtlas atlas, float drawn)
        {
            var glyphs = Layout.Glyphs;
            if (Quads.Length < glyphs.Length)
            {
                Quads = new GlyphQuad[Math.Max(glyphs.Length, Quads.Length * 2)];
            }

            float sf = drawn / FontAtlas.BaseSize;
            for (int g = 0; g < glyphs.Length; g++)
            {
                var glyph = atlas.Glyph(glyphs[g].Codepoint);
                Quads[g] = GlyphQuad.Of(atlas.Page(glyph), glyph.Index, sf);
            }

            Version = Layout.Version;
            Drawn = drawn;
        }
    }

    /// <summary>One glyph's rectangle around its pen position (window pixels, y down), its atlas
    /// page and its texture coordinates there: what Raylib's DrawTextCodepoint draws, computed once.</summary>
    private readonly struct GlyphQuad
    {
        public readonly uint Texture;
        private readonly float x0, y0, x1, y1, u0, v0, u1, v1;

        private GlyphQuad(uint texture, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1)
        {
            Texture = texture;
            this.x0 = x0;
            this.y0 = y0;
            this.x1 = x1;
            this.y1 = y1;
            this.u0 = u0;
            this.v0 = v0;
            this.u1 = u1;
            this.v1 = v1;
        }

        public static unsafe GlyphQuad Of(Raylib_cs.Font font, int index, float sf)
        {
            var glyph = font.Glyphs[index];
            var rec = font.Recs[index];
            float pad = font.GlyphPadding;
            float x = (glyph.OffsetX - pad) * sf;
            float y = (glyph.OffsetY - pad) * sf;
            float w = (rec.Width + (2f * pad)) * sf;
            float h = (rec.Height + (2f * pad)) * sf;
            float tw = font.Texture.Width, th = font.Texture.Height;
            float sx = rec.X - pad, sy = rec.Y - pad;
            float sw = rec.Width + (2f * pad), sh = rec.Height + (2f * pad);
            return new GlyphQuad(font.Texture.Id, x, y, x + w, y + h, sx / tw, sy / th, (sx + sw) / tw, (sy + sh) / th);
        }

        /// <summary>Sends the quad at pen position (<paramref name="x"/>, <paramref name="y"/>), in
        /// Raylib's corner order (top-left, bottom-left, bottom-right, top-right).</summary>
        public void Emit(float x, float y)
        {
            Rlgl.TexCoord2f(u0, v0);
            Rlgl.Vertex2f(x + x0, y + y0);
            Rlgl.TexCoord2f(u0, v1);
            Rlgl.Vertex2f(x + x0, y + y1);
            Rlgl.TexCoord2f(u1, v1);
            Rlgl.Vertex2f(x + x1, y + y1);
            Rlgl.TexCoord2f(u1, v0);
            Rlgl.Vertex2f(x + x1, y + y0);
        }
    }
}
