using Raylib_cs;

namespace Tarvo.Engine.Raylib;

// Raylib's GPU programs, not the engine's shading choice of the same name.
using Shader = Raylib_cs.Shader;

/// <summary>
/// Anti-aliasing of the game's picture: the scene and the UI are drawn into a multisampled
/// framebuffer the size of the letterbox area, resolved into a plain texture of the same size, and
/// that texture is put into the window pixel for pixel. A window's own multisampling depends on
/// the display offering multisampled visuals (a virtual X server offers none); a framebuffer of our
/// own is anti-aliased everywhere OpenGL 3.3 runs. The cheaper way (<see cref="BeginFiltered"/>)
/// draws into the plain texture itself and smooths its edges as it is put into the window
/// (<see cref="EdgeFilter"/>): one read of the picture per pixel where nothing changes, nine along
/// an edge, against the multisampled framebuffer's samples, which a software renderer writes and
/// resolves at a cost that does not shrink with the scene. Rebuilt when the area changes size or
/// the render quality asks for another number of samples.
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
    private bool filtered;
    private Shader edgeFilter;
    private int texelLoc;
    private bool hasEdgeFilter;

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

    /// <summary>Starts drawing into the plain texture, whose edges <see cref="Present"/> then smooths;
    /// false when it cannot be made at this size.</summary>
    public bool BeginFiltered(int w, int h)
    {
        if (failed || ((w != width || h != height || samples != 0) && !Build(w, h, 0)))
        {
            failed = true;
            return false;
        }

        if (!hasEdgeFilter)
        {
            edgeFilter = Rl.LoadShaderFromMemory(null, EdgeFilter);
            texelLoc = Rl.GetShaderLocation(edgeFilter, "texel");
            hasEdgeFilter = true;
        }

        filtered = true;
        Rl.BeginTextureMode(resolved);
        return true;
    }

    /// <summary>Ends the drawing and resolves the samples into the plain texture (drawn into
    /// directly by <see cref="BeginFiltered"/>: nothing to resolve).</summary>
    public void Resolve()
    {
        Rl.EndTextureMode();
        if (filtered)
        {
            return;
        }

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
        if (filtered)
        {
            Rl.SetShaderValue(edgeFilter, texelLoc, new Vec2(1f / width, 1f / height), ShaderUniformDataType.Vec2);
            Rl.BeginShaderMode(edgeFilter);
        }

        Rl.DrawTexturePro(
            resolved.Texture,
            new Rectangle(0, 0, width, -height),
            new Rectangle(area.X, area.Y, width, height),
            Vec2.Zero,
            0f,
            Raylib_cs.Color.White);
        if (filtered)
        {
            Rl.EndShaderMode();
            filtered = false;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>
    /// The edge filter (GLSL 3.30; Raylib's default vertex shader): where the luminance of the pixel
    /// and its four diagonal neighbours spans little, the pixel as it is; along an edge, the picture
    /// read along the edge's direction (found from the neighbours' luminance) a few pixels either
    /// side and averaged, kept to the reads nearer the pixel when the wider average strays outside
    /// the neighbourhood's range (a thin line is not washed out).
    /// </summary>
    internal const string EdgeFilter =
        """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;

        float Luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }

        void main()
        {
            vec2 uv = fragTexCoord;
            vec3 m = texture(texture0, uv).rgb;
            float lm = Luma(m);
            float nw = Luma(texture(texture0, uv + vec2(-texel.x, -texel.y)).rgb);
            float ne = Luma(texture(texture0, uv + vec2(texel.x, -texel.y)).rgb);
            float sw = Luma(texture(texture0, uv + vec2(-texel.x, texel.y)).rgb);
            float se = Luma(texture(texture0, uv + vec2(texel.x, texel.y)).rgb);
            float lo = min(lm, min(min(nw, ne), min(sw, se)));
            float hi = max(lm, max(max(nw, ne), max(sw, se)));
            if (hi - lo < max(0.0312, hi * 0.125))
            {
                finalColor = vec4(m, 1.0);
                return;
            }
            vec2 dir = vec2((sw + se) - (nw + ne), (nw + sw) - (ne + se));
            float reduce = max((nw + ne + sw + se) * 0.03125, 0.0078125);
            dir = clamp(dir / (min(abs(dir.x), abs(dir.y)) + reduce), -8.0, 8.0) * texel;
            vec3 near = 0.5 * (texture(texture0, uv - dir / 6.0).rgb + texture(texture0, uv + dir / 6.0).rgb);
            vec3 wide = 0.5 * near + 0.25 * (texture(texture0, uv - dir * 0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
            float lw = Luma(wide);
            finalColor = vec4(lw < lo || lw > hi ? near : wide, 1.0);
        }
        """;

    private bool Build(int w, int h, int wanted)
    {
        Release();
        samples = wanted;
        if (wanted == 0)
        {
            resolved = Rl.LoadRenderTexture(w, h);
            // The filter reads between pixels along an edge.
            Rl.SetTextureFilter(resolved.Texture, TextureFilter.Bilinear);
            hasResolved = true;
            width = w;
            height = h;
            return resolved.Id != 0;
        }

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

    public void Dispose()
    {
        Release();
        if (hasEdgeFilter)
        {
            Rl.UnloadShader(edgeFilter);
            hasEdgeFilter = false;
        }
    }
}
