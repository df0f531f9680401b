using Raylib_cs;

namespace Tarvo.Engine.Raylib;

// Raylib's GPU programs, not the engine's shading choice of the same name.
using Shader = Raylib_cs.Shader;

/// <summary>
/// Shadows of the scene's light: each frame the lit, solid renderers (planes excepted: a flat sheet
/// shadows nothing above it) are drawn from the light into a depth texture, an orthographic view
/// fitted around them; the lit shaders then compare each point's depth seen from the light with the
/// map (<see cref="LitShaders.Fragment"/>). The view's centre is snapped to whole map texels and its
/// size to whole units, so edges do not crawl as the pans move.
/// </summary>
internal sealed unsafe partial class SceneRenderer
{
    /// <summary>Side of the square shadow map in texels.</summary>
    public const int ShadowMapSize = 2048;

    /// <summary>Casters farther apart than this (in metres) share a map no larger: beyond it the
    /// map would be too coarse to be worth drawing anyway.</summary>
    private const float MaxShadowRadius = 60f;

    private uint shadowFbo;
    private uint shadowDepth;
    private uint shadowColour;
    private Shader depthPlain;
    private Shader depthInstanced;
    private Raylib_cs.Material depthPlainMaterial;
    private Raylib_cs.Material depthInstancedMaterial;
    private Texture2D shadowTexture;
    private Matrix4x4 lightViewProjection;
    private bool shadowsReady;

    /// <summary>True when the last frame drew a shadow map (there were casters and a working map).</summary>
    public bool ShadowsDrawn { get; private set; }

    private unsafe void OpenShadows()
    {
        shadowFbo = Rlgl.LoadFramebuffer();
        if (shadowFbo == 0)
        {
            Log.Warning("Shadows are off: the GPU gave no framebuffer for the shadow map");
            return;
        }

        Rlgl.EnableFramebuffer(shadowFbo);
        // A colour attachment beside the depth one keeps the framebuffer complete on every driver.
        shadowColour = Rlgl.LoadTexture(null, ShadowMapSize, ShadowMapSize, PixelFormat.UncompressedGrayscale, 1);
        shadowDepth = Rlgl.LoadTextureDepth(ShadowMapSize, ShadowMapSize, false);
        Rlgl.FramebufferAttach(shadowFbo, shadowColour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(shadowFbo, shadowDepth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(shadowFbo);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            Log.Warning("Shadows are off: the shadow map's framebuffer is incomplete on this GPU");
            return;
        }

        depthPlain = Rl.LoadShaderFromMemory(LitShaders.DepthVertex, LitShaders.DepthFragment);
        depthInstanced = Rl.LoadShaderFromMemory(LitShaders.DepthVertexInstanced, LitShaders.DepthFragment);
        depthInstanced.Locs[(int)ShaderLocationIndex.MatrixModel] = Rl.GetShaderLocationAttrib(depthInstanced, "instanceTransform");
        depthPlainMaterial = Rl.LoadMaterialDefault();
        depthPlainMaterial.Shader = depthPlain;
        depthInstancedMaterial = Rl.LoadMaterialDefault();
        depthInstancedMaterial.Shader = depthInstanced;
        shadowTexture = new Texture2D { Id = shadowDepth, Width = ShadowMapSize, Height = ShadowMapSize, Mipmaps = 1, Format = PixelFormat.UncompressedR32 };
        // The lit materials carry the map in their second slot, which Raylib binds as texture unit 1.
        foreach (var shader in (Shader[])[plainShader, instancedShader])
        {
            shader.Locs[(int)ShaderLocationIndex.MapMetalness] = Rl.GetShaderLocation(shader, "shadowMap");
        }

        shadowsReady = true;
    }

    /// <summary>Fits the light's view around the casters and draws their depth into the map.</summary>
    private void DrawShadowMap()
    {
        ShadowsDrawn = false;
        if (!shadowsReady || !FitLightView(out var view, out var projection))
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(shadowFbo);
        Rlgl.Viewport(0, 0, ShadowMapSize, ShadowMapSize);
        Rlgl.ClearColor(255, 255, 255, 255);
        Rlgl.ClearScreenBuffers();
        BeginView(projection, view);
        // Back faces into the map: a lit surface is then compared against the far side of its own
        // solid, which keeps flat tops free of self-shadowing without a large depth offset.
        Rlgl.SetCullFace(0);
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (b.Count == 0 || !CastsShadow(b.Key))
            {
                continue;
            }

            var mesh = meshes[b.Key.Mesh];
            if (b.Count >= InstancingThreshold)
            {
                Rl.DrawMeshInstanced(mesh, depthInstancedMaterial, b.Transforms, b.Count);
            }
            else
            {
                for (int k = 0; k < b.Count; k++)
                {
                    Rl.DrawMesh(mesh, depthPlainMaterial, b.Transforms[k]);
                }
            }

            LastDrawCalls++;
        }

        Rl.EndMode3D();
        Rlgl.SetCullFace(1);
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, Rl.GetRenderWidth(), Rl.GetRenderHeight());
        lightViewProjection = Raymath.MatrixMultiply(view, projection);
        ShadowsDrawn = true;
    }

    private static bool CastsShadow(in BatchKey key) => key.Lit && key.Color.A >= 0.999f && key.Mesh != PrimitiveMesh.Plane;

    /// <summary>An orthographic view along the light that holds every caster: a box around their
    /// bounds, seen from far enough back that nothing lies behind the eye.</summary>
    private bool FitLightView(out Matrix4x4 view, out Matrix4x4 projection)
    {
        view = projection = Matrix4x4.Identity;
        var min = new Vec3(float.MaxValue);
        var max = new Vec3(float.MinValue);
        bool any = false;
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (b.Count == 0 || !CastsShadow(b.Key))
            {
                continue;
            }

            for (int k = 0; k < b.Count; k++)
            {
                // Raylib's layout: translation in the last column, the unit mesh's axes in the others.
                ref readonly var m = ref b.Transforms[k];
                var centre = new Vec3(m.M14, m.M24, m.M34);
                float sq = (m.M11 * m.M11) + (m.M12 * m.M12) + (m.M13 * m.M13) + (m.M21 * m.M21) + (m.M22 * m.M22)
                    + (m.M23 * m.M23) + (m.M31 * m.M31) + (m.M32 * m.M32) + (m.M33 * m.M33);
                // Half the diagonal of the scaled unit box holds every unit primitive.
                var reach = new Vec3(0.5f * MathF.Sqrt(sq));
                min = Vec3.Min(min, centre - reach);
                max = Vec3.Max(max, centre + reach);
                any = true;
            }
        }

        if (!any)
        {
            return false;
        }

        var mid = (min + max) * 0.5f;
        float radius = MathF.Min(MathF.Ceiling(MathF.Max(1f, (max - min).Length() * 0.5f)), MaxShadowRadius);
        var forward = LightDirection();
        var upHint = MathF.Abs(forward.Y) > 0.99f ? Vec3.UnitZ : Vec3.UnitY;
        var right = Vec3.Normalize(Vec3.Cross(forward, upHint));
        var up = Vec3.Cross(right, forward);
        float texel = 2f * radius / ShadowMapSize;
        float x = Vec3.Dot(mid, right), y = Vec3.Dot(mid, up);
        mid += (right * ((MathF.Floor(x / texel) * texel) - x)) + (up * ((MathF.Floor(y / texel) * texel) - y));
        float back = radius + 10f;
        view = Raymath.MatrixLookAt(mid - (forward * back), mid, up);
        // Receivers may lie well beyond the casters (the water under the pans).
        projection = Raymath.MatrixOrtho(-radius, radius, -radius, radius, 0.1f, back + (3f * radius) + 20f);
        return true;
    }

    private void SetShadowUniforms(Shader shader, in LightLocations locs)
    {
        int on = ShadowsDrawn ? 1 : 0;
        Rl.SetShaderValue(shader, locs.Shadows, on, ShaderUniformDataType.Int);
        if (!ShadowsDrawn)
        {
            plainMaterial.Maps[(int)MaterialMapIndex.Metalness].Texture = white;
            instancedMaterial.Maps[(int)MaterialMapIndex.Metalness].Texture = white;
            return;
        }

        plainMaterial.Maps[(int)MaterialMapIndex.Metalness].Texture = shadowTexture;
        instancedMaterial.Maps[(int)MaterialMapIndex.Metalness].Texture = shadowTexture;
        Rl.SetShaderValueMatrix(shader, locs.LightVP, lightViewProjection);
        Rl.SetShaderValue(shader, locs.ShadowTexel, 1f / ShadowMapSize, ShaderUniformDataType.Float);
    }

    private void DisposeShadows()
    {
        if (shadowFbo != 0)
        {
            Rlgl.UnloadFramebuffer(shadowFbo);
            Rlgl.UnloadTexture(shadowDepth);
            Rlgl.UnloadTexture(shadowColour);
            shadowFbo = 0;
        }

        if (shadowsReady)
        {
            Rl.UnloadShader(depthPlain);
            Rl.UnloadShader(depthInstanced);
            shadowsReady = false;
        }
    }
}
