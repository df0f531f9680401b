using Raylib_cs;

namespace Tarvo.Engine.Raylib;

// Raylib's GPU programs, not the engine's shading choice of the same name.
using Shader = Raylib_cs.Shader;

/// <summary>
/// Shadows of the scene's light: the lit, solid renderers (planes excepted: a flat sheet shadows
/// nothing above it) are drawn from the light into a depth texture, an orthographic view fitted
/// around them, in each frame in which one of them moved (<see cref="MapStillHolds"/>); the lit
/// shaders then compare each point's depth seen from the light with the map
/// (<see cref="LitShaders.Fragment"/>). Only casters the first screen camera can see, within
/// <see cref="ShadowDistance"/> of it, are fitted: far hills and trees out of the picture would
/// stretch the map over ground nobody sees. The view's centre is snapped to whole map texels across
/// the light (and whole metres along it) and its size to whole units, so edges do not crawl as the
/// pans move. The map's side is the host's choice (<see cref="ShadowMapSide"/>: it follows the
/// window's pixels and the render quality).
/// </summary>
internal sealed unsafe partial class SceneRenderer
{
    /// <summary>Largest side of the square shadow map in texels.</summary>
    public const int MaxShadowMapSize = 2048;

    /// <summary>Smallest side of the shadow map in texels.</summary>
    public const int MinShadowMapSize = 256;

    /// <summary>Casters farther apart than this (in metres) share a map no larger: beyond it the
    /// map would be too coarse to be worth drawing anyway.</summary>
    private const float MaxShadowRadius = 60f;

    /// <summary>Casters whose centre lies farther than this from the camera cast no shadow.</summary>
    private const float ShadowDistance = 80f;

    private int shadowSide = MaxShadowMapSize;
    private int wantedShadowSide = MaxShadowMapSize;
    private float viewAspect = 9f / 16f;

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
    private bool mapCurrent;

    /// <summary>True when the last frame drew a shadow map (there were casters and a working map).</summary>
    public bool ShadowsDrawn { get; private set; }

    private unsafe void OpenShadows()
    {
        if (!GlFunctions.Load())
        {
            Log.Warning("Shadows are off: the OpenGL library does not offer the texture calls the shadow filter needs");
            return;
        }

        shadowFbo = Rlgl.LoadFramebuffer();
        if (shadowFbo == 0)
        {
            Log.Warning("Shadows are off: the GPU gave no framebuffer for the shadow map");
            return;
        }

        if (!AttachShadowMap(shadowSide))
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
        // The lit materials carry the map in their second slot, which Raylib binds as texture unit 1.
        foreach (var shader in (Shader[])[plainShader, instancedShader])
        {
            shader.Locs[(int)ShaderLocationIndex.MapMetalness] = Rl.GetShaderLocation(shader, "shadowMap");
        }

        shadowsReady = true;
    }

    /// <summary>The shadow map's side in texels from the next frame on (a power of two is best),
    /// kept within <see cref="MinShadowMapSize"/> and <see cref="MaxShadowMapSize"/>; 0 draws no
    /// shadows.</summary>
    public int ShadowMapSide
    {
        get => wantedShadowSide;
        set => wantedShadowSide = value <= 0 ? 0 : Math.Clamp(value, MinShadowMapSize, MaxShadowMapSize);
    }

    /// <summary>Height in pixels of the screen cameras' viewport, for the detail of round meshes; 0
    /// draws them all at their finest.</summary>
    public int ViewHeight
    {
        get => viewHeight;
        set => viewHeight = Math.Max(0, value);
    }

    /// <summary>Width over height of the screen cameras' viewport, for the part of the scene in view.</summary>
    public float ViewAspect
    {
        get => viewAspect;
        set => viewAspect = value > 0f ? value : viewAspect;
    }

    /// <summary>(Re)makes the map's depth and colour textures at <paramref name="side"/> texels and
    /// attaches them; false when the framebuffer is incomplete.</summary>
    private bool AttachShadowMap(int side)
    {
        if (shadowDepth != 0)
        {
            Rlgl.UnloadTexture(shadowDepth);
            Rlgl.UnloadTexture(shadowColour);
        }

        Rlgl.EnableFramebuffer(shadowFbo);
        // A colour attachment beside the depth one keeps the framebuffer complete on every driver.
        shadowColour = Rlgl.LoadTexture(null, side, side, PixelFormat.UncompressedGrayscale, 1);
        shadowDepth = Rlgl.LoadTextureDepth(side, side, false);
        Rlgl.FramebufferAttach(shadowFbo, shadowColour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(shadowFbo, shadowDepth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(shadowFbo);
        Rlgl.DisableFramebuffer();
        GlFunctions.CompareDepth(shadowDepth);
        shadowSide = side;
        mapCurrent = false;
        shadowTexture = new Texture2D { Id = shadowDepth, Width = side, Height = side, Mipmaps = 1, Format = PixelFormat.UncompressedR32 };
        return complete;
    }

    /// <summary>Fits the light's view around the casters and draws their depth into the map.</summary>
    private void DrawShadowMap()
    {
        ShadowsDrawn = false;
        if (!shadowsReady || wantedShadowSide == 0 || !FitLightView(out var view, out var projection))
        {
            return;
        }

        if (wantedShadowSide != shadowSide && !AttachShadowMap(wantedShadowSide))
        {
            Log.Warning($"Shadows are off: a shadow map of {wantedShadowSide}² texels is incomplete on this GPU");
            shadowsReady = false;
            return;
        }

        var viewProjection = Raymath.MatrixMultiply(view, projection);
        var box = new ViewPlanes(viewProjection);
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            b.SeenCount = b.Count > 0 && CastsShadow(b.Key) ? b.Cull(box) : 0;
        }

        ShadowsDrawn = true;
        if (MapStillHolds(viewProjection))
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(shadowFbo);
        Rlgl.Viewport(0, 0, shadowSide, shadowSide);
        Rlgl.ClearColor(255, 255, 255, 255);
        Rlgl.ClearScreenBuffers();
        BeginView(projection, view);
        // Back faces into the map: a lit surface is then compared against the far side of its own
        // solid, which keeps flat tops free of self-shadowing without a large depth offset.
        Rlgl.SetCullFace(0);
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (b.Cast.Length < b.SeenCount)
            {
                b.Cast = new Matrix4x4[b.Seen.Length];
            }

            b.CastCount = b.SeenCount;
            Array.Copy(b.Seen, b.Cast, b.SeenCount);
            if (b.SeenCount == 0)
            {
                continue;
            }

            var mesh = meshes[b.Key.Mesh, b.Key.Detail];
            if (b.SeenCount >= InstancingThreshold)
            {
                Rl.DrawMeshInstanced(mesh, depthInstancedMaterial, b.Seen, b.SeenCount);
            }
            else
            {
                for (int k = 0; k < b.SeenCount; k++)
                {
                    Rl.DrawMesh(mesh, depthPlainMaterial, b.Seen[k]);
                }
            }

            LastDrawCalls++;
        }

        Rl.EndMode3D();
        Rlgl.SetCullFace(1);
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, Rl.GetRenderWidth(), Rl.GetRenderHeight());
        lightViewProjection = viewProjection;
        mapCurrent = true;
        ShadowMapDraws++;
    }

    /// <summary>The number of times the shadow map was drawn.</summary>
    public long ShadowMapDraws { get; private set; }

    /// <summary>Draw the map at every frame, even when it still holds (to time the pass).</summary>
    internal bool RedrawShadowsAlways { get; set; }

    /// <summary>Makes the next frame draw the shadow map, as when it was never drawn.</summary>
    internal void ForgetShadowMap() => mapCurrent = false;

    /// <summary>
    /// True when the map drawn last still shows the casters: the same light view and, batch by batch,
    /// the same casters, none of whose boxes moved half a map texel since (a still screen, cubes and
    /// dice asleep, a pan creeping). A shadow that far off is hidden by the filter's three texels of
    /// softening. In a battle something nearly always moves more (the characters breathe).
    /// </summary>
    private bool MapStillHolds(in Matrix4x4 viewProjection)
    {
        if (!mapCurrent || RedrawShadowsAlways || !viewProjection.Equals(lightViewProjection))
        {
            return false;
        }

        // World units per texel: the view spans 2 over the projection's x scale.
        float tolerance = 0.5f * 2f / MathF.Max(1e-6f, MathF.Abs(viewProjection.M11) * shadowSide);
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (b.SeenCount != b.CastCount)
            {
                return false;
            }

            for (int k = 0; k < b.SeenCount; k++)
            {
                if (Moved(b.Seen[k], b.Cast[k]) >= tolerance)
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>How far, at most, any point of a mesh within one unit of its origin on each axis (every
    /// primitive's, the cylinder's base-up one included) lies where the Raylib-layout matrix
    /// <paramref name="a"/> places it from where <paramref name="b"/> does: the translation's change
    /// plus each axis' change.</summary>
    internal static float Moved(in Matrix4x4 a, in Matrix4x4 b)
    {
        var d = a - b;
        float axes = new Vec3(d.M11, d.M21, d.M31).Length() + new Vec3(d.M12, d.M22, d.M32).Length() + new Vec3(d.M13, d.M23, d.M33).Length();
        return new Vec3(d.M14, d.M24, d.M34).Length() + axes;
    }

    private static bool CastsShadow(in BatchKey key) => key.Lit && key.Color.A >= 0.999f && key.Mesh != PrimitiveMesh.Plane;

    /// <summary>An orthographic view along the light that holds every caster in view: a box around
    /// their bounds, seen from far enough back that nothing lies behind the eye.</summary>
    private bool FitLightView(out Matrix4x4 view, out Matrix4x4 projection)
    {
        view = projection = Matrix4x4.Identity;
        var min = new Vec3(float.MaxValue);
        var max = new Vec3(float.MinValue);
        bool any = false;
        var seen = new ViewVolume(FirstScreenCamera(), viewAspect);
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (b.Count == 0 || !CastsShadow(b.Key))
            {
                continue;
            }

            for (int k = 0; k < b.Count; k++)
            {
                // The sphere around the node's unit box, which holds its primitive (a cylinder's
                // matrix is its base's, the node's is its middle).
                var bound = b.Bounds[k];
                var centre = new Vec3(bound.X, bound.Y, bound.Z);
                float r = bound.W;
                if (!seen.Holds(centre, r))
                {
                    continue;
                }

                var reach = new Vec3(r);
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
        float texel = 2f * radius / shadowSide;
        float x = Vec3.Dot(mid, right), y = Vec3.Dot(mid, up), z = Vec3.Dot(mid, forward);
        // Along the light, whole metres: the depth range has metres to spare on both sides, and a view
        // that stays put lets a still scene keep its map (MapStillHolds).
        mid += (right * ((MathF.Floor(x / texel) * texel) - x)) + (up * ((MathF.Floor(y / texel) * texel) - y)) + (forward * (MathF.Floor(z) - z));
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
        Rl.SetShaderValue(shader, locs.ShadowTexel, 1f / shadowSide, ShaderUniformDataType.Float);
    }

    private Camera? FirstScreenCamera()
    {
        for (int i = 0; i < cameras.Count; i++)
        {
            if (cameras[i].TargetTexture is null)
            {
                return cameras[i];
            }
        }

        return null;
    }

    /// <summary>What a camera sees of the scene, for the casters worth a shadow: its view frustum
    /// out to <see cref="ShadowDistance"/>. Without a camera it holds everything.</summary>
    private readonly struct ViewVolume
    {
        private readonly bool any;
        private readonly Vec3 eye, forward, up, right;
        private readonly float near, cosV, sinV, cosH, sinH;

        public ViewVolume(Camera? camera, float aspect)
        {
            if (camera is null)
            {
                this = default;
                return;
            }

            any = true;
            var node = camera.Node;
            eye = node.Position;
            forward = Vec3.Normalize(node.Forward);
            up = Vec3.Normalize(node.Up);
            right = Vec3.Cross(forward, up);
            near = camera.NearClip;
            float halfV = camera.FieldOfView * 0.5f * (MathF.PI / 180f);
            float halfH = MathF.Atan(MathF.Tan(halfV) * aspect);
            (sinV, cosV) = MathF.SinCos(halfV);
            (sinH, cosH) = MathF.SinCos(halfH);
        }

        /// <summary>True when a sphere at <paramref name="centre"/> of <paramref name="radius"/> is at
        /// least partly in view and its centre within the shadow distance.</summary>
        public bool Holds(Vec3 centre, float radius)
        {
            if (!any)
            {
                return true;
            }

            var v = centre - eye;
            float z = Vec3.Dot(v, forward);
            if (z + radius < near || v.LengthSquared() > ShadowDistance * ShadowDistance)
            {
                return false;
            }

            float x = Vec3.Dot(v, right), y = Vec3.Dot(v, up);
            // Distances outside the four side planes, each through the eye.
            return (y * cosV) - (z * sinV) <= radius && (-y * cosV) - (z * sinV) <= radius
                && (x * cosH) - (z * sinH) <= radius && (-x * cosH) - (z * sinH) <= radius;
        }
    }

    private void DisposeShadows()
    {
        if (shadowFbo != 0)
        {
            Rlgl.UnloadFramebuffer(shadowFbo);
            Rlgl.UnloadTexture(shadowDepth);
            Rlgl.UnloadTexture(shadowColour);
            shadowFbo = 0;
            shadowDepth = 0;
        }

        if (shadowsReady)
        {
            Rl.UnloadShader(depthPlain);
            Rl.UnloadShader(depthInstanced);
            shadowsReady = false;
        }
    }
}
