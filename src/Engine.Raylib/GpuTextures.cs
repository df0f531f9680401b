using Raylib_cs;

namespace Tarvo.Engine.Raylib;

/// <summary>
/// Uploads engine <see cref="Texture"/>s on first use and keeps the GPU object in
/// <see cref="Texture.GpuHandle"/>; render targets get a Raylib render texture of their size the
/// first time something is drawn on them (until then they show as a see-through texel: a large
/// target, such as the effects camera's, cleared and kept while nothing ever shows on it holds
/// the software renderer's memory for nothing). Main thread only, after the window exists.
/// </summary>
internal sealed class GpuTextures : IDisposable
{
    private readonly List<Texture> owned = [];

    // What a render target not yet drawn on shows: one see-through texel.
    private Texture2D unmade;
    private bool hasUnmade;

    private sealed class Handle
    {
        public Texture2D Texture;
        public RenderTexture2D Target;
        public bool IsTarget;

        // A render target last cleared to clear, with nothing drawn on it.
        public bool Blank;
    }

    /// <summary>The drawable texture; <paramref name="flipY"/> is true for render targets, whose rows run bottom-up.</summary>
    public Texture2D Get(Texture texture, out bool flipY)
    {
        if (texture.IsRenderTarget && texture.GpuHandle is null && hasUnmade)
        {
            flipY = true;
            return unmade;
        }

        var h = HandleOf(texture);
        flipY = h.IsTarget;
        return h.IsTarget ? h.Target.Texture : h.Texture;
    }

    public RenderTexture2D Target(Texture texture) => HandleOf(texture).Target;

    /// <summary>Makes what a render target without its GPU object shows (one see-through texel),
    /// if not made yet; called outside any drawing. The target itself is made by the first drawing
    /// on it (<see cref="StaysBlank"/>, <see cref="Target"/>), outside the frame's drawing too: made on
    /// first use by the UI that shows it, the new framebuffer's binding would take over the drawing
    /// then under way (the frame's UI would land in the window's framebuffer, under the picture
    /// presented over it).</summary>
    public void MakeTarget(Texture texture)
    {
        if (texture.GpuHandle is Handle || !texture.IsRenderTarget || hasUnmade)
        {
            return;
        }

        var image = Rl.GenImageColor(1, 1, Raylib_cs.Color.Blank);
        unmade = Rl.LoadTextureFromImage(image);
        Rl.UnloadImage(image);
        hasUnmade = true;
    }

    /// <summary>True when drawing <paramref name="texture"/> would change nothing: a render target
    /// left see-through (see <see cref="StaysBlank"/>).</summary>
    public bool IsBlank(Texture texture) =>
        texture.GpuHandle is Handle { IsTarget: true, Blank: true } || (texture.IsRenderTarget && texture.GpuHandle is null);

    /// <summary>True when the render target <paramref name="texture"/> was left see-through by its
    /// last drawing (cleared to a colour of alpha 0, nothing drawn) and <paramref name="blank"/>
    /// says so again: it needs no drawing this time either. Notes <paramref name="blank"/> for the
    /// next call and for <see cref="IsBlank"/>.</summary>
    public bool StaysBlank(Texture texture, bool blank)
    {
        if (blank && texture.GpuHandle is null)
        {
            // Never drawn on: it stays unmade.
            return true;
        }

        var h = HandleOf(texture);
        bool stays = h.Blank && blank;
        h.Blank = blank;
        return stays;
    }

    private Handle HandleOf(Texture texture)
    {
        if (texture.GpuHandle is Handle h)
        {
            return h;
        }

        h = new Handle();
        if (texture.IsRenderTarget)
        {
            h.IsTarget = true;
            h.Target = Rl.LoadRenderTexture(texture.Width, texture.Height);
            Rl.SetTextureFilter(h.Target.Texture, TextureFilter.Bilinear);
        }
        else if (texture.Encoded is { } bytes)
        {
            var image = Rl.LoadImageFromMemory(texture.Format, bytes);
            h.Texture = Rl.LoadTextureFromImage(image);
            Rl.UnloadImage(image);
            Rl.SetTextureFilter(h.Texture, TextureFilter.Bilinear);
        }

        texture.GpuHandle = h;
        owned.Add(texture);
        return h;
    }

    public void Dispose()
    {
        if (hasUnmade)
        {
            Rl.UnloadTexture(unmade);
            hasUnmade = false;
        }

        foreach (var t in owned)
        {
            if (t.GpuHandle is Handle h)
            {
                if (h.IsTarget)
                {
                    Rl.UnloadRenderTexture(h.Target);
                }
                else
                {
                    Rl.UnloadTexture(h.Texture);
                }

                t.GpuHandle = null;
            }
        }

        owned.Clear();
    }
}
