using Raylib_cs;

namespace Tarvo.Engine.Raylib;

/// <summary>
/// Anti-aliasing of the game's picture: the scene and the UI are drawn into a multisampled
/// framebuffer the size of the letterbox area, resolved into a plain texture of the same size, and
/// that texture is put into the window pixel for pixel. A window's own multisampling depends on
/// the display offering multisampled visuals (a virtual X server offers none); a framebuffer of our
/// own is anti-aliased everywhere OpenGL 3.3 runs. Rebuilt when the area changes size or the
/// render quality asks for another number of samples.
/// </summary>
internal sealed unsafe class MsaaTarget : IDisposable
{
    private const int WantedSamples = 4;

    private readonly int maxSamples;
    private int samples;
    private uint fbo;
    private uint colour;
    private uint depth;
    private RenderTexture2D resolved;
    private bool hasResolved;
    private int width;
    private int height;
    private bool failed;

    private MsaaTarget(int maxSamples) => this.maxSamples = maxSamples;

    /// <summary>The target, or null (with a warning) when the GPU cannot multisample a framebuffer.</summary>
    public static MsaaTarget? Create()
    {
        if (!GlFunctions.Load())
        {
            Log.Warning("Anti-aliasing is off: the OpenGL library does not offer multisampled framebuffers");
            return null;
        }

        int max = 0;
        GlFunctions.GetIntegerv(GlFunctions.MaxSamples, &max);
        if (max < 2)
        {
            Log.Warning("Anti-aliasing is off: the GPU does not multisample");
            return null;
        }

        return new MsaaTarget(Math.Min(WantedSamples, max));
    }

    /// <summary>The most samples per pixel the target draws with.</summary>
    public int MaxSamples => maxSamples;

    /// <summary>Starts drawing into the framebuffer multisampled <paramref name="wanted"/> times (at
    /// most <see cref="MaxSamples"/>; Raylib's texture mode, so 2D drawing speaks its pixels); false
    /// when it cannot be made at this size.</summary>
    public bool Begin(int w, int h, int wanted)
    {
        wanted = Math.Clamp(wanted, 2, maxSamples);
        if (failed || ((w != width || h != height || wanted != samples) && !Build(w, h, wanted)))
        {
            // Once a size has failed the window goes without, rather than retrying every frame.
            failed = true;
            return false;
        }

        // Raylib's texture mode needs only the framebuffer's id and size.
        var target = new RenderTexture2D { Id = fbo, Texture = new Texture2D { Width = w, Height = h } };
        Rl.BeginTextureMode(target);
        return true;
    }

    /// <summary>Ends the drawing and resolves the samples into the plain texture.</summary>
    public void Resolve()
    {
        Rl.EndTextureMode();
        Rlgl.BindFramebuffer(GlFunctions.ReadFramebuffer, fbo);
        Rlgl.BindFramebuffer(GlFunctions.DrawFramebuffer, resolved.Id);
        GlFunctions.BlitFramebuffer(0, 0, width, height, 0, 0, width, height, GlFunctions.ColorBufferBit, GlFunctions.Nearest);
        Rlgl.DisableFramebuffer();
    }

    /// <summary>Puts the resolved picture into the window at <paramref name="area"/> (inside
    /// <c>BeginDrawing</c>), one texel to one pixel. Copied, not blended: where translucent things
    /// were drawn the picture's alpha is below one, and blending would let the bars show through.</summary>
    public void Present(PixelRect area)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Rl.DrawTexturePro(
            resolved.Texture,
            new Rectangle(0, 0, width, -height),
            new Rectangle(area.X, area.Y, width, height),
            Vec2.Zero,
            0f,
            Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private bool Build(int w, int h, int wanted)
    {
        Release();
        samples = wanted;
        fbo = Rlgl.LoadFramebuffer();
        uint* ids = stackalloc uint[2];
        GlFunctions.GenRenderbuffers(2, ids);
        colour = ids[0];
        depth = ids[1];
        GlFunctions.BindRenderbuffer(GlFunctions.Renderbuffer, colour);
        GlFunctions.RenderbufferStorageMultisample(GlFunctions.Renderbuffer, samples, GlFunctions.Rgba8, w, h);
        GlFunctions.BindRenderbuffer(GlFunctions.Renderbuffer, depth);
        GlFunctions.RenderbufferStorageMultisample(GlFunctions.Renderbuffer, samples, GlFunctions.DepthComponent24, w, h);
        GlFunctions.BindRenderbuffer(GlFunctions.Renderbuffer, 0);
        Rlgl.FramebufferAttach(fbo, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Renderbuffer, 0);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        bool complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        resolved = Rl.LoadRenderTexture(w, h);
        hasResolved = true;
        width = w;
        height = h;
        if (!complete)
        {
            Log.Warning($"Anti-aliasing is off: a {samples}x multisampled framebuffer of {w} x {h} is incomplete on this GPU");
            Release();
        }

        return complete;
    }

    private void Release()
    {
        if (fbo != 0)
        {
            Rlgl.UnloadFramebuffer(fbo);
            uint* ids = stackalloc uint[2] { colour, depth };
            GlFunctions.DeleteRenderbuffers(2, ids);
            fbo = 0;
        }

        if (hasResolved)
        {
            Rl.UnloadRenderTexture(resolved);
            hasResolved = false;
        }

        width = height = 0;
    }

    public void Dispose() => Release();
}
