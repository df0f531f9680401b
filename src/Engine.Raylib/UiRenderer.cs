using Raylib_cs;

namespace Tarvo.Engine.Raylib;

/// <summary>
/// Draws a runtime's UI draw list over the 3D scene, straight into the window: coloured and
/// textured quads (sprites are textured quads with a uv window) and texts laid out in their quads
/// (the engine's <see cref="UiTextLayout"/> breaks and places the lines in design pixels; each
/// glyph is then placed and sized in window pixels, so text is as sharp as the window allows).
/// Every font name is drawn with the one bundled UI face, which carries Latin and Chinese. Main
/// thread, inside <c>BeginDrawing</c> after the scene; allocation-free in steady state.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    private readonly GpuTextures textures;
    private readonly FontAtlas atlas;
    private readonly UiRenderList list = new();
    private readonly UiTextLayout layout = new();
    private float screenHeight;
    private float scale = 1f;
    private Vec2 origin;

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
    /// design, whose scissor the caller has set).</summary>
    public void Draw(Runtime runtime, PixelRect area)
    {
        list.Build(runtime);
        screenHeight = runtime.Device.ScreenHeight;
        scale = area.Height / screenHeight;
        origin = new Vec2(area.X, area.Y);
        var items = list.Items;
        LastItemCount = items.Length;
        if (items.Length == 0)
        {
            return;
        }

        // New glyphs first, so the atlas is baked once before any text of this frame is drawn.
        for (int i = 0; i < items.Length; i++)
        {
            if (items[i].Kind == UiDrawKind.Text && items[i].Text is { } t)
            {
                atlas.Require(t);
            }
        }

        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            if (item.Kind == UiDrawKind.Quad)
            {
                DrawQuad(item);
            }
            else if (item.Text is { Length: > 0 })
            {
                DrawText(item);
            }
        }
    }

    /// <summary>A one-line note in a dark band along the bottom of <paramref name="area"/>, over
    /// everything else (the notice that progress is not being saved).</summary>
    public void DrawNote(string text, PixelRect area)
    {
        atlas.Require(text);
        float size = MathF.Round(18f * area.Height / 960f);
        var font = atlas.Font;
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
        for (int i = 0; i < span.Length;)
        {
            int cp = FontAtlas.NextCodepoint(span, ref i);
            Rl.DrawTextCodepoint(font, cp, new Vec2(MathF.Round(x), y), size, Raylib_cs.Color.White);
            x += atlas.Advance(cp) * size / FontAtlas.BaseSize;
        }
    }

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

        var tex = textures.Get(item.Texture, out bool flipY);
        var uv = item.Uv;
        float w = tex.Width, h = tex.Height;
        var source = flipY
            ? new Rectangle(uv.X * w, (1f - uv.Y - uv.Height) * h, uv.Width * w, -uv.Height * h)
            : new Rectangle(uv.X * w, uv.Y * h, uv.Width * w, uv.Height * h);
        Rl.DrawTexturePro(tex, source, dest, pivot, -q.Rotation, tint);
    }

    private void DrawText(in UiDrawItem item)
    {
        float size = item.FontSize;
        if (size <= 0f)
        {
            return;
        }

        layout.Layout(item, atlas);
        float advanceScale = size / FontAtlas.BaseSize * scale;
        float drawn = size * scale;
        var font = atlas.Font;
        var tint = item.Color.ToRaylib();
        var span = item.Text.AsSpan();
        var lines = layout.Lines;
        for (int l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            float x = origin.X + (line.TopLeft.X * scale);
            float y = MathF.Round(origin.Y + ((screenHeight - line.TopLeft.Y) * scale));
            int end = line.Start + line.Length;
            for (int i = line.Start; i < end;)
            {
                int cp = FontAtlas.NextCodepoint(span, ref i);
                if (cp != ' ')
                {
                    Rl.DrawTextCodepoint(font, cp, new Vec2(MathF.Round(x), y), drawn, tint);
                }

                x += atlas.Advance(cp) * advanceScale;
            }
        }
    }

    public void Dispose() => atlas.Dispose();
}
