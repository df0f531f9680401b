using Raylib_cs;

namespace Tarvo.Engine.Raylib;

/// <summary>
/// Draws a runtime's UI draw list into the screen texture, on top of the 3D scene: coloured and
/// textured quads (sprites are textured quads with a uv window) and texts laid out in their quads
/// (the engine's <see cref="UiTextLayout"/> breaks and places the lines). Every font name
/// is drawn with the one bundled UI face, which carries Latin and Chinese. Main thread, after the
/// scene has been drawn into the screen texture; allocation-free in steady state.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    private readonly GpuTextures textures;
    private readonly FontAtlas atlas;
    private readonly UiRenderList list = new();
    private readonly UiTextLayout layout = new();
    private float screenHeight;

    internal UiRenderer(GpuTextures textures)
    {
        this.textures = textures;
        using var stream = typeof(UiRenderer).Assembly.GetManifestResourceStream("Tarvo.Fonts.UiFont.ttf")
            ?? throw new InvalidOperationException("the UI font is missing from the assembly");
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        atlas = new FontAtlas(bytes);
    }

    /// <summary>Items drawn in the last frame.</summary>
    public int LastItemCount { get; private set; }

    /// <summary>Draws the runtime's UI over <paramref name="screen"/>; nothing (not even a target
    /// switch) when there is no UI.</summary>
    public void Draw(Runtime runtime, RenderTexture2D screen)
    {
        list.Build(runtime);
        screenHeight = runtime.Device.ScreenHeight;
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

        Rl.BeginTextureMode(screen);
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

        Rl.EndTextureMode();
    }

    private void DrawQuad(in UiDrawItem item)
    {
        var q = item.Quad;
        // Raylib's 2D space is y down; the quad turns the other way there.
        var dest = new Rectangle(q.Center.X, screenHeight - q.Center.Y, q.Size.X, q.Size.Y);
        var origin = q.Size * 0.5f;
        var tint = item.Color.ToRaylib();
        if (item.Texture is null)
        {
            Rl.DrawRectanglePro(dest, origin, -q.Rotation, tint);
            return;
        }

        var tex = textures.Get(item.Texture, out bool flipY);
        var uv = item.Uv;
        float w = tex.Width, h = tex.Height;
        var source = flipY
            ? new Rectangle(uv.X * w, (1f - uv.Y - uv.Height) * h, uv.Width * w, -uv.Height * h)
            : new Rectangle(uv.X * w, uv.Y * h, uv.Width * w, uv.Height * h);
        Rl.DrawTexturePro(tex, source, dest, origin, -q.Rotation, tint);
    }

    private void DrawText(in UiDrawItem item)
    {
        float size = item.FontSize;
        if (size <= 0f)
        {
            return;
        }

        layout.Layout(item, atlas);
        float scale = size / FontAtlas.BaseSize;
        var font = atlas.Font;
        var tint = item.Color.ToRaylib();
        var span = item.Text.AsSpan();
        var lines = layout.Lines;
        for (int l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            float x = line.TopLeft.X;
            float y = MathF.Round(screenHeight - line.TopLeft.Y);
            int end = line.Start + line.Length;
            for (int i = line.Start; i < end;)
            {
                int cp = FontAtlas.NextCodepoint(span, ref i);
                if (cp != ' ')
                {
                    Rl.DrawTextCodepoint(font, cp, new Vec2(MathF.Round(x), y), size, tint);
                }

                x += atlas.Advance(cp) * scale;
            }
        }
    }

    public void Dispose() => atlas.Dispose();
}
