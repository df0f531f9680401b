using System.Text;
using Raylib_cs;

namespace Tarvo.Engine.Raylib;

/// <summary>
/// Draws a runtime's UI draw list into the screen texture, on top of the 3D scene: coloured and
/// textured quads (sprites are textured quads with a uv window) and texts laid out in their quads
/// (line breaks, wrapping at spaces and between CJK characters, 9-way alignment). Every font name
/// is drawn with the one bundled UI face, which carries Latin and Chinese. Main thread, after the
/// scene has been drawn into the screen texture; allocation-free in steady state.
/// </summary>
public sealed class UiRenderer : IDisposable
{
    private readonly GpuTextures textures;
    private readonly FontAtlas atlas;
    private readonly UiRenderList list = new();
    private readonly List<(int Start, int End, float Width)> lines = [];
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
        string text = item.Text!;
        float size = item.FontSize;
        if (size <= 0f)
        {
            return;
        }

        float scale = size / FontAtlas.BaseSize;
        var bounds = item.Quad.Bounds;
        BreakLines(text, scale, item.Wrap ? bounds.Width : float.PositiveInfinity);
        float lineHeight = size * item.LineSpacing;
        float total = ((lines.Count - 1) * lineHeight) + size;
        float top = screenHeight - bounds.YMax;
        int row = (int)item.Alignment / 3;
        int col = (int)item.Alignment % 3;
        float y = row switch
        {
            0 => top,
            1 => top + ((bounds.Height - total) * 0.5f),
            _ => top + bounds.Height - total,
        };
        var font = atlas.Font;
        var tint = item.Color.ToRaylib();
        var span = text.AsSpan();
        for (int l = 0; l < lines.Count; l++)
        {
            var (start, end, width) = lines[l];
            float x = col switch
            {
                0 => bounds.X,
                1 => bounds.X + ((bounds.Width - width) * 0.5f),
                _ => bounds.XMax - width,
            };
            for (int i = start; i < end;)
            {
                int cp = Next(span, ref i);
                if (cp != ' ' && cp != '\n')
                {
                    Rl.DrawTextCodepoint(font, cp, new Vec2(MathF.Round(x), MathF.Round(y)), size, tint);
                }

                x += atlas.Advance(cp) * scale;
            }

            y += lineHeight;
        }
    }

    /// <summary>Splits the text into lines at "\n" and, when a line would be wider than
    /// <paramref name="maxWidth"/>, at its last space or beside a CJK character (CJK text breaks
    /// between any two characters; a Latin word longer than the line stays whole).</summary>
    private void BreakLines(string text, float scale, float maxWidth)
    {
        lines.Clear();
        var span = text.AsSpan();
        int lineStart = 0;
        float width = 0f;
        int breakAt = -1;
        float widthAtBreak = 0f;
        bool prevCjk = false;
        for (int i = 0; i < span.Length;)
        {
            int at = i;
            int cp = Next(span, ref i);
            if (cp == '\n')
            {
                lines.Add((lineStart, at, width));
                lineStart = i;
                width = 0f;
                breakAt = -1;
                prevCjk = false;
                continue;
            }

            bool cjk = IsCjk(cp);
            if (cp != ' ' && (cjk || prevCjk))
            {
                breakAt = at;
                widthAtBreak = width;
            }

            float adv = atlas.Advance(cp) * scale;
            if (width + adv > maxWidth && cp != ' ' && breakAt > lineStart)
            {
                lines.Add((lineStart, breakAt, widthAtBreak));
                lineStart = SkipSpaces(span, breakAt);
                width = MeasureRange(span, lineStart, at, scale);
                breakAt = -1;
            }

            if (cp == ' ')
            {
                breakAt = at;
                widthAtBreak = width;
            }

            width += adv;
            prevCjk = cjk;
        }

        lines.Add((lineStart, span.Length, width));
    }

    private static int SkipSpaces(ReadOnlySpan<char> s, int i)
    {
        while (i < s.Length && s[i] == ' ')
        {
            i++;
        }

        return i;
    }

    private float MeasureRange(ReadOnlySpan<char> s, int start, int end, float scale)
    {
        float w = 0f;
        for (int i = start; i < end;)
        {
            w += atlas.Advance(Next(s, ref i)) * scale;
        }

        return w;
    }

    private static int Next(ReadOnlySpan<char> s, ref int i)
    {
        if (s[i] < 0xD800 || s[i] > 0xDFFF)
        {
            return s[i++];
        }

        Rune.DecodeFromUtf16(s[i..], out var r, out int used);
        i += Math.Max(used, 1);
        return r.Value;
    }

    private static bool IsCjk(int cp) => cp is (>= 0x2E80 and <= 0x9FFF) or (>= 0xAC00 and <= 0xD7AF) or (>= 0xF900 and <= 0xFAFF) or (>= 0xFF00 and <= 0xFFEF);

    public void Dispose() => atlas.Dispose();
}
