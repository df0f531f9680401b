using Raylib_cs;

namespace Tarvo.Engine.Raylib;

/// <summary>
/// Uploads engine <see cref="Texture"/>s on first use and keeps the GPU object in
/// <see cref="Texture.GpuHandle"/>; render targets get a Raylib render texture of their size.
/// Main thread only, after the window exists.
/// </summary>
internal sealed class GpuTextures : IDisposable
{
    private readonly List<Texture> owned = [];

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
        var h = HandleOf(texture);
        flipY = h.IsTarget;
        return h.IsTarget ? h.Target.Texture : h.Texture;
    }

    public RenderTexture2D Target(Texture texture) => HandleOf(texture).Target;

    /// <summary>Makes a render target's GPU object, cleared to transparent, if it has none yet; called
    /// outside any drawing. Made on first use instead, by the UI that shows it, the new framebuffer's
    /// binding would take over the drawing then under way (the frame's UI would land in the window's
    /// framebuffer, under the picture presented over it).</summary>
    public void MakeTarget(Texture texture)
    {
        if (texture.GpuHandle is Handle || !texture.IsRenderTarget)
        {
            return;
        }

        var h = HandleOf(texture);
        Rl.BeginTextureMode(h.Target);
        Rl.ClearBackground(Raylib_cs.Color.Blank);
        Rl.EndTextureMode();
        h.Blank = true;
    }

    /// <summary>True when drawing <paramref name="texture"/> would change nothing: a render target
    /// left see-through (see <see cref="StaysBlank"/>).</summary>
    public bool IsBlank(Texture texture) => texture.GpuHandle is Handle { IsTarget: true, Blank: true };

    /// <summary>True when the render target <paramref name="texture"/> was left see-through by its
    /// last drawing (cleared to a colour of alpha 0, nothing drawn) and <paramref name="blank"/>
    /// says so again: it needs no drawing this time either. Notes <paramref name="blank"/> for the
    /// next call and for <see cref="IsBlank"/>.</summary>
    public bool StaysBlank(Texture texture, bool blank)
    {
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
