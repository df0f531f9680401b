using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tarvo.Engine.Raylib;

// Raylib's GPU programs, not the engine's shading choice of the same name.
using Shader = Raylib_cs.Shader;

/// <summary>
/// Draws the 3D scene of a runtime in three steps. <see cref="Prepare"/> walks the scene and draws the
/// light's shadow map; <see cref="DrawScreen"/> then draws the cameras without a target texture into
/// the window's letterbox viewport, at the window's own pixel size (and with its anti-aliasing);
/// <see cref="DrawTextureCameras"/> last draws every camera with one (in <see cref="Camera.Depth"/>
/// order), whose pictures the UI shows in the next frame. Each camera draws every active
/// <see cref="MeshRenderer"/> lit by the first active <see cref="Light"/>, shadowed by it. Renderers
/// that share a mesh and a look (colour, lit flag, picture) are drawn as one instanced batch; particles
/// come last. Main thread, after the frame's scripts have run; allocation-free once the batches have
/// grown to the scene's size.
/// </summary>
internal sealed unsafe partial class SceneRenderer : IDisposable
{
    /// <summary>Batches smaller than this are drawn one mesh at a time (an instanced draw uploads a buffer).</summary>
    public const int InstancingThreshold = 4;

    private readonly PrimitiveMeshes meshes = new();
    private readonly Shader plainShader;
    private readonly Shader instancedShader;
    private readonly LightLocations plainLocs;
    private readonly LightLocations instancedLocs;
    private Raylib_cs.Material plainMaterial;
    private Raylib_cs.Material instancedMaterial;
    private readonly GpuTextures textures;
    private readonly Texture2D white;

    private readonly Dictionary<BatchKey, Batch> batchByKey = [];
    private readonly List<Batch> batches = [];
    private readonly List<Camera> cameras = [];
    private readonly List<SceneNode> walk = [];
    private Light? light;
    private Batch? lastBatch;
    // While GatherContent collects: the hash of the renderers being built, and whether particles live.
    private bool hashing;
    private StateHash picture;
    private bool particlesLive;
    private Vec3 detailEye;
    private float detailScale;
    private int viewHeight;

    private static readonly Comparison<Camera> ByDepth = static (a, b) => a.Depth.CompareTo(b.Depth);

    internal SceneRenderer(GpuTextures textures, bool shadows)
    {
        this.textures = textures;
        plainShader = Rl.LoadShaderFromMemory(LitShaders.Vertex, LitShaders.Fragment);
        instancedShader = Rl.LoadShaderFromMemory(LitShaders.VertexInstanced, LitShaders.Fragment);
        // Raylib feeds instance matrices to the attribute at the model-matrix slot.
        instancedShader.Locs[(int)ShaderLocationIndex.MatrixModel] = Rl.GetShaderLocationAttrib(instancedShader, "instanceTransform");
        plainLocs = new LightLocations(plainShader);
        instancedLocs = new LightLocations(instancedShader);
        plainMaterial = Rl.LoadMaterialDefault();
        plainMaterial.Shader = plainShader;
        instancedMaterial = Rl.LoadMaterialDefault();
        instancedMaterial.Shader = instancedShader;
        white = plainMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture;
        if (shadows)
        {
            OpenShadows();
        }
    }

    /// <summary>Renderers drawn in the last frame, and how many draw calls they took.</summary>
    public int LastRendererCount { get; private set; }

    public int LastDrawCalls { get; private set; }

    // The layers the screen cameras draw: the first screen camera's culling mask.
    private int screenMask = ~0;

    /// <summary>The colour the screen was cleared with (the first screen camera's background).</summary>
    public Color ScreenBackground { get; private set; } = new(0.45f, 0.7f, 0.9f);

    /// <summary>Walks the scene for the screen cameras and draws the shadow map. Outside
    /// <c>BeginDrawing</c>, before <see cref="DrawScreen"/>.</summary>
    public void Prepare(Runtime runtime)
    {
        var ignored = new StateHash();
        GatherCameras(runtime, ref ignored);
        GatherContent(runtime, ref ignored);
        DrawShadows();
    }

    /// <summary>The frame's cameras in drawing order, each hashed into <paramref name="view"/>
    /// (pose, lens, layers, background, target). The first half of <see cref="Prepare"/>.</summary>
    public void GatherCameras(Runtime runtime, ref StateHash view)
    {
        cameras.Clear();
        for (int i = 0; i < runtime.Cameras.Count; i++)
        {
            cameras.Add(runtime.Cameras[i]);
        }

        cameras.Sort(ByDepth);
        LastDrawCalls = 0;
        screenMask = ~0;
        for (int i = 0; i < cameras.Count; i++)
        {
            if (cameras[i].TargetTexture is { } target)
            {
                // Before any drawing of the frame: the UI may show it before the camera first draws.
                textures.MakeTarget(target);
            }
        }

        for (int i = 0; i < cameras.Count; i++)
        {
            if (cameras[i].TargetTexture is null)
            {
                ScreenBackground = cameras[i].Background;
                screenMask = cameras[i].CullingMask;
                break;
            }
        }

        for (int i = 0; i < cameras.Count; i++)
        {
            var cam = cameras[i];
            view.Add(cam.Node.Position);
            view.Add(cam.Node.Rotation);
            view.Add(cam.FieldOfView);
            view.Add(cam.NearClip);
            view.Add(cam.FarClip);
            view.Add(cam.CullingMask);
            AddColor(ref view, cam.Background);
            view.Add(cam.TargetTexture is { } t ? RuntimeHelpers.GetHashCode(t) : 0);
        }

    }

    /// <summary>Walks the scene for the screen cameras' batches (after <see cref="GatherCameras"/>)
    /// and hashes into <paramref name="content"/> the light and the mesh, look and world matrix of
    /// every active renderer of any layer (texture cameras draw the other layers). Returns true when
    /// something moves that the hash does not follow: live particles.</summary>
    public bool GatherContent(Runtime runtime, ref StateHash content)
    {
        // The screen cameras' layers cast the shadows, and their batches are drawn first: the
        // texture cameras (the effects camera) draw afterwards, in DrawTextureCameras.
        hashing = true;
        picture = content;
        Collect(runtime, screenMask);
        hashing = false;
        content = picture;
        if (light is not null)
        {
            content.Add(light.Node.Rotation);
            content.Add(light.Intensity);
            AddColor(ref content, light.Color);
            AddColor(ref content, light.Ambient);
        }

        return particlesLive;
    }

    /// <summary>The shadow map of the batches <see cref="GatherContent"/> collected.</summary>
    public void DrawShadows() => DrawShadowMap();

    private static void AddColor(ref StateHash h, Color c)
    {
        h.Add(c.R);
        h.Add(c.G);
        h.Add(c.B);
        h.Add(c.A);
    }

    /// <summary>The cameras that draw into textures, each with its own layers' batches (the screen's
    /// are collected again afterwards). After <see cref="DrawScreen"/>, outside <c>BeginDrawing</c>: the
    /// particles these draw leave Raylib's batch in a state in which the shadow map no longer reaches
    /// the lit shaders' later draws of the frame, so nothing shadowed may follow them.</summary>
    public void DrawTextureCameras(Runtime runtime)
    {
        int collected = screenMask;
        for (int i = 0; i < cameras.Count; i++)
        {
            var cam = cameras[i];
            if (cam.TargetTexture is null)
            {
                continue;
            }

            if (cam.CullingMask != collected)
            {
                Collect(runtime, cam.CullingMask);
                collected = cam.CullingMask;
            }

            if (textures.StaysBlank(cam.TargetTexture, cam.Background.A <= 0f && NothingCollected()))
            {
                // A camera with nothing in its layers (the effects camera between effects) keeps
                // the see-through picture it has, and the UI skips drawing it: a large target
                // cleared and blended over the screen costs a software renderer dearly.
                continue;
            }

            var target = textures.Target(cam.TargetTexture);
            Rl.BeginTextureMode(target);
            Rl.ClearBackground(cam.Background.ToRaylib());
            DrawWith(cam, target.Texture.Width / (float)target.Texture.Height);
            Rl.EndTextureMode();
        }

        if (collected != screenMask)
        {
            Collect(runtime, screenMask);
        }
    }

    /// <summary>Draws the screen cameras into <paramref name="viewport"/> of the bound target (pixels,
    /// y down, of a target of <paramref name="targetWidth"/> × <paramref name="targetHeight"/>; outside
    /// it the caller has set a scissor or the target ends), clearing it with the first one's
    /// background. Each camera's field of view and the runtime's screen belong to
    /// <paramref name="screen"/> (the letterboxed screen, inside the viewport): the view is that one,
    /// widened to the viewport, so the screen shows exactly what the game's camera conversions
    /// expect and the rest of the viewport more of the same scene around it. After
    /// <see cref="Prepare"/>, in the frame's drawing.</summary>
    public void DrawScreen(PixelRect viewport, PixelRect screen, int targetWidth, int targetHeight)
    {
        Rl.ClearBackground(ScreenBackground.ToRaylib());
        Rlgl.DrawRenderBatchActive();
        // OpenGL's viewport counts rows from the bottom of the target.
        Rlgl.Viewport(viewport.X, targetHeight - viewport.Y - viewport.Height, viewport.Width, viewport.Height);
        for (int i = 0; i < cameras.Count; i++)
        {
            if (cameras[i].TargetTexture is null)
            {
                DrawWith(cameras[i], Widened(cameras[i], viewport, screen));
            }
        }

        Rlgl.Viewport(0, 0, targetWidth, targetHeight);
    }

    private bool NothingCollected()
    {
        if (emitters.Count > 0)
        {
            return false;
        }

        for (int i = 0; i < batches.Count; i++)
        {
            if (batches[i].Count > 0)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The projection of <paramref name="viewport"/> that continues the camera's own over
    /// <paramref name="screen"/>.</summary>
    private static Matrix4x4 Widened(Camera cam, PixelRect viewport, PixelRect screen)
    {
        var (left, right, bottom, top) = Frustum(cam.FieldOfView, cam.NearClip, viewport, screen);
        return Raymath.MatrixFrustum(left, right, bottom, top, cam.NearClip, cam.FarClip);
    }

    /// <summary>The near plane's edges (view units) of the viewport's frustum for a vertical field of
    /// view of <paramref name="fieldOfView"/> degrees over <paramref name="screen"/>: the same size of
    /// a pixel at a distance, with the view's axis through the screen's centre (off the viewport's
    /// centre when the screen is, as while it shakes).</summary>
    internal static (float Left, float Right, float Bottom, float Top) Frustum(float fieldOfView, float near, PixelRect viewport, PixelRect screen)
    {
        float perPixel = 2f * near * MathF.Tan(fieldOfView * (MathF.PI / 360f)) / Math.Max(1, screen.Height);
        float centreX = screen.X + (screen.Width * 0.5f) - viewport.X;
        float centreY = screen.Y + (screen.Height * 0.5f) - viewport.Y;
        return (-centreX * perPixel, (viewport.Width - centreX) * perPixel, -(viewport.Height - centreY) * perPixel, centreY * perPixel);
    }

    private void DrawWith(Camera cam, float aspect) =>
        DrawWith(cam, Raymath.MatrixPerspective(cam.FieldOfView * (MathF.PI / 180f), aspect, cam.NearClip, cam.FarClip));

    private void DrawWith(Camera cam, Matrix4x4 projection)
    {
        var node = cam.Node;
        var pos = node.Position;
        var view = new Camera3D(pos, pos + node.Forward, node.Up, cam.FieldOfView, CameraProjection.Perspective);
        var look = Raymath.MatrixLookAt(view.Position, view.Target, view.Up);
        BeginView(projection, look);
        // Only what the view can hold is sent: a software renderer sets up every triangle it is given.
        var volume = new ViewPlanes(Raymath.MatrixMultiply(look, projection));
        SetLight(plainShader, plainLocs);
        SetLight(instancedShader, instancedLocs);
        // Opaque batches first, so blended ones see the depth of everything solid.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < batches.Count; i++)
            {
                var b = batches[i];
                if (b.Count == 0 || (b.Key.Color.A < 0.999f) != (pass == 1) || b.Cull(volume) == 0)
                {
                    continue;
                }

                DrawBatch(b);
            }
        }

        DrawParticles(view);
        Rl.EndMode3D();
    }

    /// <summary>What <c>BeginMode3D</c> does, with a projection of our own: Raylib's takes the aspect
    /// of the whole framebuffer, not of the letterbox viewport (and has no orthographic light view).
    /// <c>EndMode3D</c> undoes it.</summary>
    private static void BeginView(Matrix4x4 projection, Matrix4x4 view)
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

    private void DrawBatch(Batch b)
    {
        var mesh = meshes[b.Key.Mesh, b.Key.Detail];
        var color = b.Key.Color.ToRaylib();
        int lit = b.Key.Lit ? 1 : 0;
        var picture = b.Key.Texture is { } t ? textures.Get(t, out _) : white;
        plainMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = picture;
        instancedMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = picture;
        if (b.SeenCount >= InstancingThreshold)
        {
            instancedMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = color;
            Rl.SetShaderValue(instancedShader, instancedLocs.Lit, lit, ShaderUniformDataType.Int);
            Rl.DrawMeshInstanced(mesh, instancedMaterial, b.Seen, b.SeenCount);
            LastDrawCalls++;
            return;
        }

        plainMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        Rl.SetShaderValue(plainShader, plainLocs.Lit, lit, ShaderUniformDataType.Int);
        for (int i = 0; i < b.SeenCount; i++)
        {
            Rl.DrawMesh(mesh, plainMaterial, b.Seen[i]);
            LastDrawCalls++;
        }
    }

    /// <summary>The way the light shines (unit length): the light's forward, or a default sun.</summary>
    private Vec3 LightDirection() => Vec3.Normalize(light is not null ? light.Node.Forward : new Vec3(-0.35f, -1f, -0.45f));

    private void SetLight(Shader shader, LightLocations locs)
    {
        var dir = LightDirection();
        Vec3 col = new(0.85f, 0.85f, 0.8f);
        Vec3 amb = new(0.35f, 0.37f, 0.42f);
        if (light is not null)
        {
            col = new Vec3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
            amb = new Vec3(light.Ambient.R, light.Ambient.G, light.Ambient.B);
        }

        SetShadowUniforms(shader, locs);
        Rl.SetShaderValue(shader, locs.LightDir, dir, ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(shader, locs.LightColor, col, ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(shader, locs.Ambient, amb, ShaderUniformDataType.Vec3);
    }

    /// <summary>Walks the scene, filling a batch per mesh and look with the matrices of the renderers
    /// whose node's layer is in <paramref name="mask"/>, and collecting those emitters.</summary>
    private void Collect(Runtime runtime, int mask)
    {
        for (int i = 0; i < batches.Count; i++)
        {
            batches[i].Count = 0;
        }

        SetDetailView();
        light = null;
        particlesLive = false;
        emitters.Clear();
        int count = 0;
        walk.Clear();
        for (int i = runtime.Roots.Count - 1; i >= 0; i--)
        {
            walk.Add(runtime.Roots[i]);
        }

        while (walk.Count > 0)
        {
            var node = walk[^1];
            walk.RemoveAt(walk.Count - 1);
            if (!node.ActiveInHierarchy)
            {
                continue;
            }

            var scripts = node.Scripts;
            bool drawn = Layers.InMask(node.Layer, mask);
            for (int s = 0; s < scripts.Count; s++)
            {
                if (!scripts[s].Enabled)
                {
                    continue;
                }

                if (scripts[s] is MeshRenderer mr)
                {
                    if (drawn)
                    {
                        Add(mr);
                        count++;
                    }
                    else if (hashing)
                    {
                        HashRenderer(mr, mr.Node.LocalToWorld);
                    }
                }
                else if (scripts[s] is Light l && light is null)
                {
                    light = l;
                }
                else if (scripts[s] is ParticleEmitter { ParticleCount: > 0 } pe)
                {
                    particlesLive = true;
                    if (drawn)
                    {
                        emitters.Add(pe);
                    }
                }
            }

            for (int c = node.ChildCount - 1; c >= 0; c--)
            {
                walk.Add(node.GetChild(c));
            }
        }

        LastRendererCount = count;
    }

    private void Add(MeshRenderer mr)
    {
        Add(mr, mr.DrawMaterial);
        var more = mr.MoreMaterials;
        for (int i = 0; i < more.Count; i++)
        {
            Add(mr, more[i]);
        }
    }

    private void Add(MeshRenderer mr, Material material)
    {
        var node = mr.Node.LocalToWorld;
        var bound = Bound(node);
        var key = new BatchKey(mr.Mesh, DetailFor(mr.Mesh, bound), material.Color, material.Lit, material.MainTexture);
        // Neighbours in the tree mostly share a look (a pan full of one side's cubes), so the last
        // batch usually matches and the dictionary is skipped.
        var batch = lastBatch;
        if (batch is null || !batch.Key.Equals(key))
        {
            if (!batchByKey.TryGetValue(key, out batch))
            {
                batch = new Batch(key);
                batchByKey.Add(key, batch);
                batches.Add(batch);
            }

            lastBatch = batch;
        }

        var world = node;
        if (hashing)
        {
            HashRenderer(mr, world);
        }

        if (meshes.HasLocal(mr.Mesh))
        {
            world = meshes.Local(mr.Mesh) * world;
        }

        // Raylib's matrices are the transpose of System.Numerics' (column vectors). The bound is the
        // node's: every primitive fills the unit box around its node (a cylinder's fix-up included).
        batch.Push(Matrix4x4.Transpose(world), bound);
    }

    /// <summary>The detail of a round mesh with the bounding sphere <paramref name="bound"/>, by its
    /// size on screen as the first screen camera sees it (<see cref="PrimitiveMeshes.Detail"/>):
    /// pebbles and far trees take a few dozen triangles, not hundreds. Every pass draws a renderer at
    /// the one detail, so its shadow matches its shape.</summary>
    private int DetailFor(PrimitiveMesh mesh, Vector4 bound)
    {
        if (mesh is PrimitiveMesh.Cube or PrimitiveMesh.Plane || detailScale <= 0f)
        {
            return 0;
        }

        float distance = Vec3.Distance(new Vec3(bound.X, bound.Y, bound.Z), detailEye);
        return distance <= bound.W ? 0 : PrimitiveMeshes.Detail(mesh, bound.W * detailScale / distance);
    }

    /// <summary>Where the first screen camera stands and how many pixels a metre at one metre's
    /// distance covers, for <see cref="DetailFor"/>; a scale of 0 draws everything finest.</summary>
    private void SetDetailView()
    {
        detailScale = 0f;
        if (FirstScreenCamera() is { } cam && viewHeight > 0)
        {
            detailEye = cam.Node.Position;
            detailScale = 0.5f * viewHeight / MathF.Tan(cam.FieldOfView * (MathF.PI / 360f));
        }
    }

    /// <summary>The sphere around the unit box that <paramref name="world"/> (System.Numerics'
    /// layout) places: its centre, and half the length of the box's scaled diagonal.</summary>
    private static Vector4 Bound(in Matrix4x4 world)
    {
        float sq = (world.M11 * world.M11) + (world.M12 * world.M12) + (world.M13 * world.M13) + (world.M21 * world.M21)
            + (world.M22 * world.M22) + (world.M23 * world.M23) + (world.M31 * world.M31) + (world.M32 * world.M32) + (world.M33 * world.M33);
        return new Vector4(world.M41, world.M42, world.M43, 0.5f * MathF.Sqrt(sq));
    }

    private void HashRenderer(MeshRenderer mr, in Matrix4x4 world)
    {
        var material = mr.DrawMaterial;
        picture.Add((int)mr.Mesh);
        picture.Add(mr.Node.Layer);
        picture.Add(material.Lit ? 1 : 0);
        picture.Add(material.MainTexture is { } t ? RuntimeHelpers.GetHashCode(t) : 0);
        AddColor(ref picture, material.Color);
        picture.Add(MemoryMarshal.AsBytes(new ReadOnlySpan<Matrix4x4>(in world)));
    }

    public void Dispose()
    {
        Rl.UnloadShader(plainShader);
        Rl.UnloadShader(instancedShader);
        meshes.Dispose();
        DisposeParticles();
        DisposeShadows();
    }

    private readonly record struct BatchKey(PrimitiveMesh Mesh, int Detail, Color Color, bool Lit, Texture? Texture);

    private sealed class Batch(BatchKey key)
    {
        public readonly BatchKey Key = key;
        public Matrix4x4[] Transforms = new Matrix4x4[16];

        /// <summary>Each renderer's bounding sphere: centre and radius.</summary>
        public Vector4[] Bounds = new Vector4[16];
        public int Count;

        /// <summary>The renderers a view can see (<see cref="Cull"/>), drawn in its pass.</summary>
        public Matrix4x4[] Seen = new Matrix4x4[16];
        public int SeenCount;

        /// <summary>The casters drawn into the shadow map last, to tell whether it still holds.</summary>
        public Matrix4x4[] Cast = new Matrix4x4[16];
        public int CastCount;

        public void Push(in Matrix4x4 m, Vector4 bound)
        {
            if (Count == Transforms.Length)
            {
                Array.Resize(ref Transforms, Count * 2);
                Array.Resize(ref Bounds, Count * 2);
                Array.Resize(ref Seen, Count * 2);
            }

            Bounds[Count] = bound;
            Transforms[Count++] = m;
        }

        /// <summary>Fills <see cref="Seen"/> with the renderers at least partly inside
        /// <paramref name="volume"/>; their number.</summary>
        public int Cull(in ViewPlanes volume)
        {
            int n = 0;
            for (int i = 0; i < Count; i++)
            {
                if (volume.Holds(Bounds[i]))
                {
                    Seen[n++] = Transforms[i];
                }
            }

            SeenCount = n;
            return n;
        }
    }

    private readonly struct LightLocations(Shader shader)
    {
        public readonly int LightDir = Rl.GetShaderLocation(shader, "lightDir");
        public readonly int LightColor = Rl.GetShaderLocation(shader, "lightColor");
        public readonly int Ambient = Rl.GetShaderLocation(shader, "ambient");
        public readonly int Lit = Rl.GetShaderLocation(shader, "lit");
        public readonly int LightVP = Rl.GetShaderLocation(shader, "lightVP");
        public readonly int Shadows = Rl.GetShaderLocation(shader, "shadows");
        public readonly int ShadowTexel = Rl.GetShaderLocation(shader, "shadowTexel");
    }
}
