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
        using var bare = new BareBattle(runtime, side, samples, QualityGovernor.EdgeFiltered(level));
        Console.WriteLine($"{Width} x {Height}, seed {Seed}, after {PlaySeconds:F0} s of self-play: {bare.CubeCount} cubes, {bare.RendererCount} renderers in {bare.BatchCount} batches, {bare.ParticleCount} live particles, {bare.UiItemCount} UI items");
        string edges = samples >= 2 ? samples + "x MSAA" : QualityGovernor.EdgeFiltered(level) ? "edge filter" : "no MSAA";
        string what = $"{level,-6} ({side}² shadow map, {edges})";
        foreach (bool redraw in (bool[])[false, true])
        {
            host.RedrawShadowsAlways = redraw;
            long mapsBefore = host.ShadowMapDraws;
            var timing = new PairedTiming();
            var result = timing.Run(bare.Frame, () => host.RunFrame(dt));
            if (host.Quality != level)
            {
                throw new InvalidOperationException($"ours drew at {host.Quality}, not {level}");
            }

            string map = redraw ? "map drawn every frame" : $"still scene, map drawn {host.ShadowMapDraws - mapsBefore} times";
            Console.WriteLine($"{what}, {map}: bare ms {result.BareMs.Format("F2")}, ours ms {result.OursMs.Format("F2")}, ratio {result.Ratio.Format("F3")}; ours {result.OursFps.Format("F0")} fps (cap 60); {result.OursBytesPerFrame:F1} B/frame; load {Load()}; {timing.Describe()}");
        }

        MeasureLive(runtime, host, what, dt);
    }

    /// <summary>Ours alone with game time running again: the battle played on, each frame its game
    /// frame and its drawing at the level fixed; 9 blocks of about 0.5 s, and how many frames of them
    /// drew the shadow map (cubes at rest, a still balance and sub-texel sways keep it).</summary>
    private static void MeasureLive(Runtime runtime, DesktopHost host, string what, float dt)
    {
        runtime.Clock.TimeScale = 1f;
        host.RedrawShadowsAlways = false;
        var warm = System.Diagnostics.Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 2)
        {
            host.RunFrame(dt);
        }

        var ms = new double[9];
        long frames = 0;
        long mapsBefore = host.ShadowMapDraws;
        for (int b = 0; b < ms.Length; b++)
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            int n = 0;
            while (clock.Elapsed.TotalSeconds < 0.5)
            {
                host.RunFrame(dt);
                n++;
            }

            ms[b] = clock.Elapsed.TotalMilliseconds / n;
            frames += n;
        }

        var spread = Spread.Of(ms);
        var fps = new Spread(1000 / spread.Median, 1000 / spread.High, 1000 / spread.Low);
        Console.WriteLine($"{what}, battle running: ours ms {spread.Format("F2")}, {fps.Format("F0")} fps (cap 60); shadow map drawn in {100.0 * (host.ShadowMapDraws - mapsBefore) / frames:F0} % of {frames} frames; load {Load()}");
        runtime.Clock.TimeScale = 0f;
    }

    /// <summary>The frame ours drew, drawn straight on Raylib, sharing the host's window: the scene's
    /// renderers as they stand, grouped by mesh, detail, colour, picture and lit flag, each pass given
    /// the renderers its volume holds (chosen once: the scene stands still), the live particles as
    /// Raylib's billboards of the same dot, and the UI's draw list as Raylib's rectangles, pictures
    /// and default-font texts.</summary>
    private sealed unsafe class BareBattle : IDisposable
    {
        private readonly PrimitiveMeshes meshes = new();
        private readonly GpuTextures textures = new();
        private readonly BareRenderer.Batch[] batches;
        private readonly BareRenderer.Batch[] casters;
        private readonly BareRenderer passes;
        private readonly Camera3D camera;
        private readonly float near;
        private readonly float far;
        private readonly List<(Vec3 Position, float Size, Raylib_cs.Color Colour)> particles = [];
        private readonly UiDrawItem[] ui;
        private readonly Texture2D dot;
        private readonly Raylib_cs.Color sky;
        private readonly Action drawParticles;
        private readonly Action drawUi;

        public BareBattle(Runtime runtime, int mapSide, int samples, bool edgeFilter)
        {
            var cam = runtime.Cameras.Where(c => c.IsActiveAndEnabled && c.TargetTexture is null).OrderBy(c => c.Depth).First();
            var pos = cam.Node.Position;
            camera = new Camera3D(pos, pos + cam.Node.Forward, cam.Node.Up, cam.FieldOfView, CameraProjection.Perspective);
            (near, far) = (cam.NearClip, cam.FarClip);
            sky = cam.Background.ToRaylib();
            var cameraVolume = new ViewPlanes(Raymath.MatrixMultiply(
                Raymath.MatrixLookAt(camera.Position, camera.Target, camera.Up),
                Raymath.MatrixPerspective(cam.FieldOfView * (MathF.PI / 180f), Width / (float)Height, near, far)));
            // Ours' rule for a round mesh's detail: its bounding sphere's radius on screen.
            float pixelsPerMetre = 0.5f * Height / MathF.Tan(cam.FieldOfView * (MathF.PI / 360f));

            var groups = new Dictionary<(PrimitiveMesh, int, Color, bool, Texture?), List<(Matrix4x4 M, Vector4 Bound)>>();
            var casterMin = new Vec3(float.MaxValue);
            var casterMax = new Vec3(float.MinValue);
            Light? light = null;
            var walk = new Stack<SceneNode>();
            foreach (var r in runtime.Roots)
            {
                walk.Push(r);
            }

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

                light ??= node.GetScript<Light>() is { Enabled: true } l ? l : null;
                bool drawn = Layers.InMask(node.Layer, cam.CullingMask);
                if (drawn && node.GetScript<ParticleEmitter>() is { Enabled: true, ParticleCount: > 0 } emitter)
                {
                    foreach (var p in emitter.Particles)
                    {
                        particles.Add((p.Position, p.Size, p.Color.ToRaylib()));
                    }
                }

                if (node.GetScript<MeshRenderer>() is not { Enabled: true } mr || !drawn)
                {
                    continue;
                }

                RendererCount++;
                CubeCount += node.Layer == GameLayers.CBItem ? 1 : 0;
                var nodeWorld = mr.Node.LocalToWorld;
                float reach = 0.5f * MathF.Sqrt((nodeWorld.M11 * nodeWorld.M11) + (nodeWorld.M12 * nodeWorld.M12) + (nodeWorld.M13 * nodeWorld.M13)
                    + (nodeWorld.M21 * nodeWorld.M21) + (nodeWorld.M22 * nodeWorld.M22) + (nodeWorld.M23 * nodeWorld.M23)
                    + (nodeWorld.M31 * nodeWorld.M31) + (nodeWorld.M32 * nodeWorld.M32) + (nodeWorld.M33 * nodeWorld.M33));
                var bound = new Vector4(nodeWorld.Translation, reach);
                var world = meshes.HasLocal(mr.Mesh) ? meshes.Local(mr.Mesh) * nodeWorld : nodeWorld;
                float distance = Vec3.Distance(nodeWorld.Translation, pos);
                int detail = distance <= reach ? 0 : PrimitiveMeshes.Detail(mr.Mesh, reach * pixelsPerMetre / distance);
                foreach (var look in (Engine.Material[])[mr.DrawMaterial, .. mr.MoreMaterials])
                {
                    // Ours' rule: lit, opaque renderers cast shadows, a flat sheet does not.
                    bool casts = look.Lit && look.Color.A >= 0.999f && mr.Mesh != PrimitiveMesh.Plane;
                    if (casts && InView(cam, nodeWorld.Translation, reach))
                    {
                        casterMin = Vec3.Min(casterMin, nodeWorld.Translation - new Vec3(reach));
                        casterMax = Vec3.Max(casterMax, nodeWorld.Translation + new Vec3(reach));
                    }

                    var key = (mr.Mesh, detail, look.Color, look.Lit, look.MainTexture);
                    if (!groups.TryGetValue(key, out var list))
                    {
                        groups[key] = list = [];
                    }

                    list.Add((Matrix4x4.Transpose(world), bound));
                }
            }

            // The light's view fitted once around the casters in view (ours fits it each frame, at most 60 m).
            float radius = MathF.Min(MathF.Ceiling(MathF.Max(1f, (casterMax - casterMin).Length() * 0.5f)), 60f);
            var lightDir = Vec3.Normalize(light?.Node.Forward ?? new Vec3(-0.35f, -1f, -0.45f));
            Vec3? lightColour = light is null ? null : new Vec3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
            Vec3? ambient = light is null ? null : new Vec3(light.Ambient.R, light.Ambient.G, light.Ambient.B);
            passes = new BareRenderer(Width, Height, lightDir, (casterMin + casterMax) * 0.5f, radius, mapSide, samples, lightColour, ambient, edgeFilter);
            var lightVolume = new ViewPlanes(passes.LightViewProjection);

            var seen = new List<BareRenderer.Batch>();
            var cast = new List<BareRenderer.Batch>();
            foreach (var ((mesh, detail, colour, lit, texture), list) in groups)
            {
                var gpu = meshes[mesh, detail];
                var picture = texture is null ? default : textures.Get(texture, out _);
                bool casts = lit && colour.A >= 0.999f && mesh != PrimitiveMesh.Plane;
                Matrix4x4[] inView = [.. list.Where(e => cameraVolume.Holds(e.Bound)).Select(e => e.M)];
                if (inView.Length > 0)
                {
                    seen.Add(new BareRenderer.Batch(gpu, inView, inView.Length, colour.ToRaylib(), casts, picture, lit));
                }

                Matrix4x4[] inBox = casts ? [.. list.Where(e => lightVolume.Holds(e.Bound)).Select(e => e.M)] : [];
                if (inBox.Length > 0)
                {
                    cast.Add(new BareRenderer.Batch(gpu, inBox, inBox.Length, colour.ToRaylib(), true));
                }
            }

            batches = [.. seen];
            casters = [.. cast];
            BatchCount = groups.Count;
            ParticleCount = particles.Count;
            var image = Rl.GenImageGradientRadial(32, 32, 0.35f, Raylib_cs.Color.White, Raylib_cs.Color.Blank);
            dot = Rl.LoadTextureFromImage(image);
            Rl.UnloadImage(image);
            Rl.SetTextureFilter(dot, TextureFilter.Bilinear);
            var list2 = new UiRenderList();
            list2.Build(runtime);
            ui = list2.Items.ToArray();
            drawParticles = DrawParticles;
            drawUi = DrawUi;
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

        public int BatchCount { get; }

        public int ParticleCount { get; }

        public int UiItemCount => ui.Length;

        public void Frame() => passes.Frame(camera, near, far, casters, batches, sky, drawParticles, drawUi);

        private void DrawParticles()
        {
            if (particles.Count == 0)
            {
                return;
            }

            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            foreach (var (position, size, colour) in particles)
            {
                Rl.DrawBillboard(camera, dot, position, size, colour);
            }

            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }

        /// <summary>The in-game screen as a Raylib program draws it: rectangles and pictures turned about
        /// their centres, texts in Raylib's own font with their rims (no clipping).</summary>
        private void DrawUi()
        {
            var font = Rl.GetFontDefault();
            foreach (ref readonly var item in ui.AsSpan())
            {
                var q = item.Quad;
                var centre = new Vec2(q.Center.X, Height - q.Center.Y);
                if (item.Kind == UiDrawKind.Quad)
                {
                    var dest = new Rectangle(centre.X, centre.Y, q.Size.X, q.Size.Y);
                    if (item.Texture is null)
                    {
                        Rl.DrawRectanglePro(dest, q.Size * 0.5f, -q.Rotation, item.Color.ToRaylib());
                    }
                    else
                    {
                        var tex = textures.Get(item.Texture, out _);
                        Rl.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), dest, q.Size * 0.5f, -q.Rotation, item.Color.ToRaylib());
                    }
                }
                else if (item.Text is { Length: > 0 } text && item.FontSize > 0f)
                {
                    var at = centre - (q.Size * 0.5f);
                    if (item.OutlineWidth > 0f)
                    {
                        for (int k = 0; k < 12; k++)
                        {
                            float a = MathF.Tau * k / 12;
                            Rl.DrawTextEx(font, text, at + (new Vec2(MathF.Cos(a), MathF.Sin(a)) * item.OutlineWidth), item.FontSize, 1f, item.OutlineColor.ToRaylib());
                        }
                    }

                    Rl.DrawTextEx(font, text, at, item.FontSize, 1f, item.Color.ToRaylib());
                }
            }
        }

        public void Dispose()
        {
            passes.Dispose();
            Rl.UnloadTexture(dot);
            meshes.Dispose();
        }
    }
}
