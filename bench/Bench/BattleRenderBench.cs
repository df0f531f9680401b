using Raylib_cs;
using Tarvo.Engine;
using Tarvo.Engine.Raylib;
using Tarvo.Packer;
using Color = Tarvo.Engine.Color;
using Shader = Raylib_cs.Shader;

namespace Tarvo.Bench;

/// <summary>
/// A rendered frame of the battle itself in a 540 × 960 window (the design size; the packaged game,
/// self-played, seeded): 60 s of game time are played (restarts included, without drawing), then
/// game time is stopped (time scale 0) so that every frame shows the same scene, cubes, dice and
/// all. Our side is a whole desktop frame (the runtime's frame, the scene renderer with its shadow
/// map and multisampling at each fixed render quality, the in-game screen); the bare side draws the
/// same meshes straight on Raylib: the scene's renderers as they stand, grouped by mesh and colour,
/// lit by the same shaders, instanced from four alike as ours, from the same camera, with the same
/// two window passes at the same level (a shadow map of the same side, fitted once around the
/// casters in view, and a multisampled framebuffer of as many samples, see
/// <see cref="BareRenderer"/>), without textures, particles or UI. The frame cap's period (60 per
/// second) is the goal for ours. Timed by <see cref="PairedTiming"/>. Needs a display (xvfb-run).
/// </summary>
internal static class BattleRenderBench
{
    private const int Width = 540;
    private const int Height = 960;
    private const float PlaySeconds = 60f;
    private const int Seed = 1;

    public static void Run() => Run([]);

    /// <summary>Measures the levels named (high, medium, low), or all three.</summary>
    public static int Run(string[] levelNames)
    {
        var levels = new List<RenderQuality>();
        foreach (string name in levelNames)
        {
            if (!Enum.TryParse<RenderQuality>(name, ignoreCase: true, out var level) || level == RenderQuality.Auto)
            {
                Console.Error.WriteLine($"battle-render: '{name}' is not a render quality; choose high, medium or low");
                return 2;
            }

            levels.Add(level);
        }

        if (levels.Count == 0)
        {
            levels.AddRange([RenderQuality.High, RenderQuality.Medium, RenderQuality.Low]);
        }

        string root = Path.Combine(Path.GetTempPath(), "tarvo-battlerender-" + Guid.NewGuid().ToString("N")[..8]);
        string streaming = Path.Combine(root, "StreamingAssets");
        AssetPacker.Pack(BootBench.FindSources(), streaming);
        try
        {
            Console.WriteLine($"load average before: {Load()}");
            int n = 0;
            foreach (var level in levels)
            {
                Measure(streaming, Path.Combine(root, "data" + n++), level);
            }

            Console.WriteLine($"load average after: {Load()}");
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }

        return 0;
    }

    /// <summary>The machine's load averages over 1, 5 and 15 minutes (Linux), or a dash.</summary>
    public static string Load() => File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ')[..3]) : "-";

    private static void Measure(string streaming, string dataDir, RenderQuality level)
    {
        using var runtime = new Runtime(new RuntimeOptions { StreamingAssetsDir = streaming, DataDir = dataDir, Headless = false, Seed = Seed, ScreenWidth = Width, ScreenHeight = Height });
        using var host = new DesktopHost(runtime, new DesktopHostOptions { TargetFps = 0, Audio = false, SkipUnchangedFrames = false, WindowSize = (Width, Height), Title = "Tarvo battle render bench" });
        host.Open();
        TarvoGame.Boot(runtime);
        BattleScene.Load(runtime);
        AutoPlayer.Install(runtime, 0, null);
        const float dt = 1f / 60f;
        while (runtime.Clock.Time < PlaySeconds)
        {
            runtime.Frame(dt);
        }

        runtime.Clock.TimeScale = 0f;
        // After the boot, which applies the player's saved choice (automatic) over any set before.
        runtime.Device.Display.Quality = level;
        host.RunFrame(dt);
        int side = QualityGovernor.ShadowMapSide(level, Width, Height);
        int samples = QualityGovernor.Samples(level);
        using var bare = new BareBattle(runtime, side, samples);
        var timing = new PairedTiming();
        var result = timing.Run(bare.Frame, () => host.RunFrame(dt));
        if (host.Quality != level)
        {
            throw new InvalidOperationException($"ours drew at {host.Quality}, not {level}");
        }

        Console.WriteLine($"{Width} x {Height}, seed {Seed}, after {PlaySeconds:F0} s of self-play: {bare.CubeCount} cubes, {bare.RendererCount} renderers in {bare.BatchCount} batches; {timing.Describe()}");
        Console.WriteLine($"{level,-6} ({side}² shadow map, {(samples >= 2 ? samples + "x MSAA" : "no MSAA")}): bare ms {result.BareMs.Format("F2")}, ours ms {result.OursMs.Format("F2")}, ratio {result.Ratio.Format("F3")}; ours {result.OursFps.Format("F0")} fps (cap 60); {result.OursBytesPerFrame:F1} B/frame; load {Load()}");
    }

    /// <summary>The scene's renderers drawn straight on Raylib, sharing the host's window.</summary>
    private sealed unsafe class BareBattle : IDisposable
    {
        private readonly PrimitiveMeshes meshes = new();
        private readonly Shader plain = Rl.LoadShaderFromMemory(LitShaders.Vertex, LitShaders.Fragment);
        private readonly Shader instanced = Rl.LoadShaderFromMemory(LitShaders.VertexInstanced, LitShaders.Fragment);
        private readonly BareRenderer.Batch[] batches;
        private readonly BareRenderer? passes;
        private readonly Camera3D camera;
        private readonly float fov;
        private readonly float near;
        private readonly float far;
        private Raylib_cs.Material plainMaterial = Rl.LoadMaterialDefault();
        private Raylib_cs.Material instancedMaterial = Rl.LoadMaterialDefault();

        public BareBattle(Runtime runtime, int mapSide, int samples)
        {
            var groups = new Dictionary<(PrimitiveMesh, Color, bool), List<Matrix4x4>>();
            var casterMin = new Vec3(float.MaxValue);
            var casterMax = new Vec3(float.MinValue);
            var walk = new Stack<SceneNode>();
            foreach (var r in runtime.Roots)
            {
                walk.Push(r);
            }

            var cam = runtime.Cameras.Where(c => c.IsActiveAndEnabled && c.TargetTexture is null).OrderBy(c => c.Depth).First();
            while (walk.Count > 0)
            {
                var node = walk.Pop();
                if (!node.ActiveInHierarchy)
                {
                    continue;
                }

                for (int c = 0; c < node.ChildCount; c++)
                {
                    walk.Push(node.GetChild(c));
                }

                if (node.GetScript<MeshRenderer>() is not { Enabled: true } mr || !Layers.InMask(node.Layer, cam.CullingMask))
                {
                    continue;
                }

                RendererCount++;
                CubeCount += node.Layer == GameLayers.CBItem ? 1 : 0;
                var world = mr.Node.LocalToWorld;
                if (meshes.HasLocal(mr.Mesh))
                {
                    world = meshes.Local(mr.Mesh) * world;
                }

                var look = mr.DrawMaterial;
                // Ours' rule: lit, opaque renderers cast shadows, a flat sheet does not.
                bool casts = look.Lit && look.Color.A >= 0.999f && mr.Mesh != PrimitiveMesh.Plane;
                // The rule ours fits by: a caster counts with the sphere around its scaled unit box.
                float reach = 0.5f * MathF.Sqrt((world.M11 * world.M11) + (world.M12 * world.M12) + (world.M13 * world.M13)
                    + (world.M21 * world.M21) + (world.M22 * world.M22) + (world.M23 * world.M23)
                    + (world.M31 * world.M31) + (world.M32 * world.M32) + (world.M33 * world.M33));
                if (casts && InView(cam, world.Translation, reach))
                {
                    casterMin = Vec3.Min(casterMin, world.Translation - new Vec3(reach));
                    casterMax = Vec3.Max(casterMax, world.Translation + new Vec3(reach));
                }

                var key = (mr.Mesh, look.Color, casts);
                if (!groups.TryGetValue(key, out var list))
                {
                    groups[key] = list = [];
                }

                list.Add(Matrix4x4.Transpose(world));
            }

            var built = new List<BareRenderer.Batch>();
            foreach (var ((mesh, colour, casts), list) in groups)
            {
                built.Add(new BareRenderer.Batch(meshes[mesh], [.. list], list.Count, colour.ToRaylib(), casts));
            }

            batches = [.. built];
            // The light's view fitted once around the casters in view (ours fits it each frame, at most 60 m).
            float radius = MathF.Min(MathF.Ceiling(MathF.Max(1f, (casterMax - casterMin).Length() * 0.5f)), 60f);
            passes = new BareRenderer(Width, Height, Vec3.Normalize(LightDir), (casterMin + casterMax) * 0.5f, radius, mapSide, samples);

            var pos = cam.Node.Position;
            camera = new Camera3D(pos, pos + cam.Node.Forward, cam.Node.Up, cam.FieldOfView, CameraProjection.Perspective);
            (fov, near, far) = (cam.FieldOfView, cam.NearClip, cam.FarClip);
            instanced.Locs[(int)ShaderLocationIndex.MatrixModel] = Rl.GetShaderLocationAttrib(instanced, "instanceTransform");
            plainMaterial.Shader = plain;
            instancedMaterial.Shader = instanced;
            foreach (var s in (Shader[])[plain, instanced])
            {
                Rl.SetShaderValue(s, Rl.GetShaderLocation(s, "lightDir"), Vec3.Normalize(LightDir), ShaderUniformDataType.Vec3);
                Rl.SetShaderValue(s, Rl.GetShaderLocation(s, "lightColor"), new Vec3(1f), ShaderUniformDataType.Vec3);
                Rl.SetShaderValue(s, Rl.GetShaderLocation(s, "ambient"), new Vec3(0.35f, 0.37f, 0.42f), ShaderUniformDataType.Vec3);
                Rl.SetShaderValue(s, Rl.GetShaderLocation(s, "lit"), 1, ShaderUniformDataType.Int);
            }
        }

        /// <summary>A sphere the camera sees at least in part, its centre no farther than 80 m (the
        /// casters worth a shadow).</summary>
        private static bool InView(Camera cam, Vec3 p, float r)
        {
            var v = p - cam.Node.Position;
            var forward = Vec3.Normalize(cam.Node.Forward);
            float z = Vec3.Dot(v, forward);
            if (z + r <= cam.NearClip || v.Length() > 80f)
            {
                return false;
            }

            float halfV = cam.FieldOfView * 0.5f * MathF.PI / 180f;
            float halfH = MathF.Atan(MathF.Tan(halfV) * Width / Height);
            var up = Vec3.Normalize(cam.Node.Up);
            var right = Vec3.Cross(forward, up);
            float x = Vec3.Dot(v, right), y = Vec3.Dot(v, up);
            return MathF.Abs(y) * MathF.Cos(halfV) - (z * MathF.Sin(halfV)) <= r && MathF.Abs(x) * MathF.Cos(halfH) - (z * MathF.Sin(halfH)) <= r;
        }

        public int RendererCount { get; }

        public int CubeCount { get; }

        public int BatchCount => batches.Length;

        private static Vec3 LightDir => new(-0.35f, -1f, -0.45f);

        public void Frame()
        {
            if (passes is not null)
            {
                passes.Frame(camera, near, far, batches, Sky);
                return;
            }

            Rl.BeginDrawing();
            Rl.ClearBackground(Sky);
            BareRenderer.BeginView(
                Raymath.MatrixPerspective(fov * (MathF.PI / 180f), Width / (float)Height, near, far),
                Raymath.MatrixLookAt(camera.Position, camera.Target, camera.Up));
            foreach (var b in batches)
            {
                instancedMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = b.Colour;
                plainMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = b.Colour;
                BareRenderer.Draw(b, instancedMaterial, plainMaterial);
            }

            Rl.EndMode3D();
            Rl.EndDrawing();
        }

        private static Raylib_cs.Color Sky => new(115, 178, 230, 255);

        public void Dispose()
        {
            passes?.Dispose();
            Rl.UnloadShader(plain);
            Rl.UnloadShader(instanced);
            meshes.Dispose();
        }
    }
}
