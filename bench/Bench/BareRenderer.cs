using Raylib_cs;
using Tarvo.Engine.Raylib;

namespace Tarvo.Bench;

/// <summary>
/// The desktop renderer's passes written straight on Raylib, rlgl and the few raw GL calls it lacks,
/// as a Raylib programmer would write them for one known scene: a 2048² depth map drawn from the
/// light (back faces, an orthographic view fitted once around the scene), then the lit, shadowed
/// scene into a 4× multisampled framebuffer of the window's size, resolved by a blit and copied
/// into the window (the map's side and the samples are the caller's: fewer than 2 samples draws
/// the scene straight into the window). The same shaders and the same meshes as ours; no scene walk, no batching by
/// look, no per-frame light fit: what is left is the work any renderer of this picture must do.
/// Draws in the caller's window; the matrices are in Raylib's layout (transposed System.Numerics).
/// </summary>
internal sealed unsafe class BareRenderer : IDisposable
{
    private readonly int mapSide;
    private readonly int sampleCount;
    private readonly int width;
    private readonly int height;
    private readonly Mesh cube = Rl.GenMeshCube(1f, 1f, 1f);
    private readonly Shader plain = Rl.LoadShaderFromMemory(LitShaders.Vertex, LitShaders.Fragment);
    private readonly Shader instanced = Rl.LoadShaderFromMemory(LitShaders.VertexInstanced, LitShaders.Fragment);
    private readonly Shader depthPlain = Rl.LoadShaderFromMemory(LitShaders.DepthVertex, LitShaders.DepthFragment);
    private readonly Shader depthInstanced = Rl.LoadShaderFromMemory(LitShaders.DepthVertexInstanced, LitShaders.DepthFragment);
    private readonly uint shadowFbo;
    private readonly uint shadowColour;
    private readonly uint shadowDepth;
    private readonly uint msaaFbo;
    private readonly uint msaaColour;
    private readonly uint msaaDepth;
    private readonly RenderTexture2D resolved;
    private Raylib_cs.Material plainMaterial = Rl.LoadMaterialDefault();
    private Raylib_cs.Material instancedMaterial = Rl.LoadMaterialDefault();
    private Raylib_cs.Material depthPlainMaterial = Rl.LoadMaterialDefault();
    private Raylib_cs.Material depthInstancedMaterial = Rl.LoadMaterialDefault();
    private readonly bool filtered;
    private readonly Shader filter;
    private Matrix4x4 lightView;
    private Matrix4x4 lightProjection;

    /// <param name="width">The window's pixel width (the picture fills it).</param>
    /// <param name="height">The window's pixel height.</param>
    /// <param name="lightDir">The way the light shines, unit length.</param>
    /// <param name="centre">Centre of the scene's shadow casters.</param>
    /// <param name="radius">Radius around <paramref name="centre"/> that holds every caster.</param>
    /// <param name="mapSize">The shadow map's side in texels.</param>
    /// <param name="samples">sampleCount per pixel; below 2 the scene is drawn straight into the window.</param>
    public BareRenderer(int width, int height, Vec3 lightDir, Vec3 centre, float radius, int mapSize = SceneRenderer.MaxShadowMapSize, int samples = 4, Vec3? lightColour = null, Vec3? ambient = null, bool edgeFilter = false)
    {
        mapSide = mapSize;
        sampleCount = samples;
        this.width = width;
        this.height = height;
        if (!GlFunctions.Load())
        {
            throw new InvalidOperationException("no multisampled framebuffers on this OpenGL");
        }

        instanced.Locs[(int)ShaderLocationIndex.MatrixModel] = Rl.GetShaderLocationAttrib(instanced, "instanceTransform");
        depthInstanced.Locs[(int)ShaderLocationIndex.MatrixModel] = Rl.GetShaderLocationAttrib(depthInstanced, "instanceTransform");
        plainMaterial.Shader = plain;
        instancedMaterial.Shader = instanced;
        depthPlainMaterial.Shader = depthPlain;
        depthInstancedMaterial.Shader = depthInstanced;

        shadowFbo = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(shadowFbo);
        shadowColour = Rlgl.LoadTexture(null, mapSide, mapSide, PixelFormat.UncompressedGrayscale, 1);
        shadowDepth = Rlgl.LoadTextureDepth(mapSide, mapSide, false);
        Rlgl.FramebufferAttach(shadowFbo, shadowColour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(shadowFbo, shadowDepth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.DisableFramebuffer();
        GlFunctions.CompareDepth(shadowDepth);

        if (sampleCount >= 2)
        {
            (msaaFbo, msaaColour, msaaDepth, resolved) = MakeMsaa(width, height, sampleCount);
        }
        else if (edgeFilter)
        {
            // Ours' medium level: the picture drawn into a plain texture, its edges smoothed as it is copied.
            filtered = true;
            resolved = Rl.LoadRenderTexture(width, height);
            Rl.SetTextureFilter(resolved.Texture, TextureFilter.Bilinear);
            filter = Rl.LoadShaderFromMemory(null, MsaaTarget.EdgeFilter);
            Rl.SetShaderValue(filter, Rl.GetShaderLocation(filter, "texel"), new Vec2(1f / width, 1f / height), ShaderUniformDataType.Vec2);
        }

        // The light's view, fitted once: the scene is known and hardly moves.
        var upHint = MathF.Abs(lightDir.Y) > 0.99f ? Vec3.UnitZ : Vec3.UnitY;
        var right = Vec3.Normalize(Vec3.Cross(lightDir, upHint));
        var up = Vec3.Cross(right, lightDir);
        float back = radius + 10f;
        lightView = Raymath.MatrixLookAt(centre - (lightDir * back), centre, up);
        lightProjection = Raymath.MatrixOrtho(-radius, radius, -radius, radius, 0.1f, back + (3f * radius) + 20f);
        var lightVP = Raymath.MatrixMultiply(lightView, lightProjection);
        LightViewProjection = lightVP;
        var shadowTexture = new Texture2D { Id = shadowDepth, Width = mapSide, Height = mapSide, Mipmaps = 1, Format = PixelFormat.UncompressedR32 };
        foreach (var s in (Shader[])[plain, instanced])
        {
            Rl.SetShaderValue(s, Rl.GetShaderLocation(s, "lightDir"), lightDir, ShaderUniformDataType.Vec3);
            Rl.SetShaderValue(s, Rl.GetShaderLocation(s, "lightColor"), lightColour ?? new Vec3(1f), ShaderUniformDataType.Vec3);
            Rl.SetShaderValue(s, Rl.GetShaderLocation(s, "ambient"), ambient ?? new Vec3(0.35f, 0.37f, 0.42f), ShaderUniformDataType.Vec3);
            Rl.SetShaderValue(s, Rl.GetShaderLocation(s, "lit"), 1, ShaderUniformDataType.Int);
            Rl.SetShaderValue(s, Rl.GetShaderLocation(s, "shadows"), 1, ShaderUniformDataType.Int);
            Rl.SetShaderValue(s, Rl.GetShaderLocation(s, "shadowTexel"), 1f / mapSide, ShaderUniformDataType.Float);
            Rl.SetShaderValueMatrix(s, Rl.GetShaderLocation(s, "lightVP"), lightVP);
            s.Locs[(int)ShaderLocationIndex.MapMetalness] = Rl.GetShaderLocation(s, "shadowMap");
        }

        plainMaterial.Maps[(int)MaterialMapIndex.Metalness].Texture = shadowTexture;
        instancedMaterial.Maps[(int)MaterialMapIndex.Metalness].Texture = shadowTexture;
    }

    private static (uint Fbo, uint Colour, uint Depth, RenderTexture2D Resolved) MakeMsaa(int width, int height, int samples)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        uint* ids = stackalloc uint[2];
        GlFunctions.GenRenderbuffers(2, ids);
        GlFunctions.BindRenderbuffer(GlFunctions.Renderbuffer, ids[0]);
        GlFunctions.RenderbufferStorageMultisample(GlFunctions.Renderbuffer, samples, GlFunctions.Rgba8, width, height);
        GlFunctions.BindRenderbuffer(GlFunctions.Renderbuffer, ids[1]);
        GlFunctions.RenderbufferStorageMultisample(GlFunctions.Renderbuffer, samples, GlFunctions.DepthComponent24, width, height);
        GlFunctions.BindRenderbuffer(GlFunctions.Renderbuffer, 0);
        Rlgl.FramebufferAttach(fbo, ids[0], FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Renderbuffer, 0);
        Rlgl.FramebufferAttach(fbo, ids[1], FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        if (!Rlgl.FramebufferComplete(fbo))
        {
            throw new InvalidOperationException("the multisampled framebuffer is incomplete");
        }

        Rlgl.DisableFramebuffer();
        return (fbo, ids[0], ids[1], Rl.LoadRenderTexture(width, height));
    }

    /// <summary>One instanced group of unit cubes of one colour.</summary>
    public readonly record struct Group(Matrix4x4[] Transforms, int Count, Raylib_cs.Color Colour);

    /// <summary>Any mesh drawn <paramref name="Count"/> times in one colour (and picture, when its
    /// id is not 0; lit or not): instanced from <see cref="SceneRenderer.InstancingThreshold"/>
    /// alike, as ours, else one draw each.</summary>
    public readonly record struct Batch(Mesh Mesh, Matrix4x4[] Transforms, int Count, Raylib_cs.Color Colour, bool CastsShadow, Texture2D Picture = default, bool Lit = true);

    /// <summary>The light's view and projection in one (Raylib's layout), fixed at construction.</summary>
    public Matrix4x4 LightViewProjection { get; }

    /// <summary>The same frame with the casters given apart (those the light's box holds) from the
    /// batches the camera sees, each with its picture and lit flag; <paramref name="particles"/> runs
    /// after the solid scene, inside the camera's view.</summary>
    public void Frame(Camera3D camera, float near, float far, ReadOnlySpan<Batch> casters, ReadOnlySpan<Batch> batches, Raylib_cs.Color sky, Action? particles, Action? overlay)
    {
        BeginShadowPass();
        foreach (var b in casters)
        {
            Draw(b, depthInstancedMaterial, depthPlainMaterial);
        }

        EndShadowPass();
        BeginScenePass(camera, near, far, sky);
        var white = plainMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture;
        int litLoc = Rl.GetShaderLocation(plain, "lit"), litInstancedLoc = Rl.GetShaderLocation(instanced, "lit");
        for (int pass = 0; pass < 2; pass++)
        {
            foreach (var b in batches)
            {
                if ((b.Colour.A < 255) != (pass == 1))
                {
                    continue;
                }

                var picture = b.Picture.Id != 0 ? b.Picture : white;
                instancedMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = b.Colour;
                plainMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = b.Colour;
                instancedMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = picture;
                plainMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = picture;
                Rl.SetShaderValue(plain, litLoc, b.Lit ? 1 : 0, ShaderUniformDataType.Int);
                Rl.SetShaderValue(instanced, litInstancedLoc, b.Lit ? 1 : 0, ShaderUniformDataType.Int);
                Draw(b, instancedMaterial, plainMaterial);
            }
        }

        plainMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = white;
        instancedMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = white;
        particles?.Invoke();
        EndScenePassAndShow(sky, overlay);
    }

    /// <summary>Draws a frame: the shadow map, the scene multisampled, the resolve and the copy into
    /// the window. <paramref name="overlay"/> runs in the window after the copy (the UI), before the swap.</summary>
    public void Frame(Camera3D camera, ReadOnlySpan<Group> groups, ReadOnlySpan<Matrix4x4> slabs, Raylib_cs.Color slabColour, Raylib_cs.Color sky, Action? overlay = null)
    {
        BeginShadowPass();
        foreach (var g in groups)
        {
            Rl.DrawMeshInstanced(cube, depthInstancedMaterial, g.Transforms, g.Count);
        }

        foreach (var slab in slabs)
        {
            Rl.DrawMesh(cube, depthPlainMaterial, slab);
        }

        EndShadowPass();
        BeginScenePass(camera, 0.1f, 500f, sky);
        foreach (var g in groups)
        {
            instancedMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = g.Colour;
            Rl.DrawMeshInstanced(cube, instancedMaterial, g.Transforms, g.Count);
        }

        plainMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = slabColour;
        foreach (var slab in slabs)
        {
            Rl.DrawMesh(cube, plainMaterial, slab);
        }

        EndScenePassAndShow(sky, overlay);
    }

    /// <summary>The same frame for a scene of any meshes: the casting batches into the shadow map,
    /// then every batch lit and shadowed, seen by <paramref name="camera"/> with the given clip planes.</summary>
    public void Frame(Camera3D camera, float near, float far, ReadOnlySpan<Batch> batches, Raylib_cs.Color sky, Action? overlay = null)
    {
        BeginShadowPass();
        foreach (var b in batches)
        {
            if (b.CastsShadow)
            {
                Draw(b, depthInstancedMaterial, depthPlainMaterial);
            }
        }

        EndShadowPass();
        BeginScenePass(camera, near, far, sky);
        foreach (var b in batches)
        {
            instancedMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = b.Colour;
            plainMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = b.Colour;
            Draw(b, instancedMaterial, plainMaterial);
        }

        EndScenePassAndShow(sky, overlay);
    }

    /// <summary>One batch with the given looks: instanced from the threshold on, else a draw each.</summary>
    public static void Draw(in Batch b, Raylib_cs.Material instancedLook, Raylib_cs.Material plainLook)
    {
        if (b.Count >= SceneRenderer.InstancingThreshold)
        {
            Rl.DrawMeshInstanced(b.Mesh, instancedLook, b.Transforms, b.Count);
            return;
        }

        for (int i = 0; i < b.Count; i++)
        {
            Rl.DrawMesh(b.Mesh, plainLook, b.Transforms[i]);
        }
    }

    private void BeginShadowPass()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(shadowFbo);
        Rlgl.Viewport(0, 0, mapSide, mapSide);
        Rlgl.ClearColor(255, 255, 255, 255);
        Rlgl.ClearScreenBuffers();
        BeginView(lightProjection, lightView);
        Rlgl.SetCullFace(0);
    }

    private static void EndShadowPass()
    {
        Rl.EndMode3D();
        Rlgl.SetCullFace(1);
        Rlgl.DisableFramebuffer();
    }

    /// <summary>The lit scene goes into the multisampled framebuffer.</summary>
    private void BeginScenePass(Camera3D camera, float near, float far, Raylib_cs.Color sky)
    {
        if (sampleCount >= 2)
        {
            Rl.BeginTextureMode(new RenderTexture2D { Id = msaaFbo, Texture = new Texture2D { Width = width, Height = height } });
        }
        else if (filtered)
        {
            Rl.BeginTextureMode(resolved);
        }
        else
        {
            Rl.BeginDrawing();
        }

        Rl.ClearBackground(sky);
        BeginView(
            Raymath.MatrixPerspective(camera.FovY * (MathF.PI / 180f), width / (float)height, near, far),
            Raymath.MatrixLookAt(camera.Position, camera.Target, camera.Up));
    }

    /// <summary>Resolves the multisampled picture, copies it into the window, then the overlay and the swap.</summary>
    private void EndScenePassAndShow(Raylib_cs.Color sky, Action? overlay)
    {
        Rl.EndMode3D();
        if (sampleCount < 2 && !filtered)
        {
            overlay?.Invoke();
            Rl.EndDrawing();
            return;
        }

        Rl.EndTextureMode();
        if (!filtered)
        {
            Rlgl.BindFramebuffer(GlFunctions.ReadFramebuffer, msaaFbo);
            Rlgl.BindFramebuffer(GlFunctions.DrawFramebuffer, resolved.Id);
            GlFunctions.BlitFramebuffer(0, 0, width, height, 0, 0, width, height, GlFunctions.ColorBufferBit, GlFunctions.Nearest);
            Rlgl.DisableFramebuffer();
        }

        Rl.BeginDrawing();
        Rl.ClearBackground(sky);
        Rlgl.DisableColorBlend();
        if (filtered)
        {
            Rl.BeginShaderMode(filter);
        }

        Rl.DrawTextureRec(resolved.Texture, new Rectangle(0, 0, width, -height), Vec2.Zero, Raylib_cs.Color.White);
        if (filtered)
        {
            Rl.EndShaderMode();
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        overlay?.Invoke();
        Rl.EndDrawing();
    }

    /// <summary>BeginMode3D with given matrices (Raylib's takes a camera and the framebuffer's aspect).</summary>
    public static void BeginView(Matrix4x4 projection, Matrix4x4 view)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(view);
        Rlgl.EnableDepthTest();
    }

    public void Dispose()
    {
        if (filtered)
        {
            Rl.UnloadRenderTexture(resolved);
            Rl.UnloadShader(filter);
        }

        if (sampleCount >= 2)
        {
            Rl.UnloadRenderTexture(resolved);
            Rlgl.UnloadFramebuffer(msaaFbo);
            uint* ids = stackalloc uint[2] { msaaColour, msaaDepth };
            GlFunctions.DeleteRenderbuffers(2, ids);
        }

        Rlgl.UnloadFramebuffer(shadowFbo);
        Rlgl.UnloadTexture(shadowDepth);
        Rlgl.UnloadTexture(shadowColour);
        foreach (var s in (Shader[])[plain, instanced, depthPlain, depthInstanced])
        {
            Rl.UnloadShader(s);
        }

        Rl.UnloadMesh(cube);
    }
}
