using System.Diagnostics;
using Raylib_cs;
using Tarvo.Engine;
using Tarvo.Engine.Raylib;
using Color = Tarvo.Engine.Color;
using Material = Tarvo.Engine.Material;

namespace Tarvo.Bench;

/// <summary>
/// A rendered frame of the battle's look: N cubes (half red, half blue) resting in columns on two
/// platforms that rise and sink, lit, in a 540 × 960 window. Our side is a whole desktop frame
/// (the runtime's frame moving the platforms, then the scene renderer drawing into the window, here
/// without its shadow map and multisampling, which are measured apart); the bare side does the same
/// work straight on Raylib: the same matrices computed by hand, the same meshes and shaders, two
/// instanced draws plus the two platforms, straight into the window. Frames are timed
/// in alternating blocks so drift (CPU clocks, the X server) hits both sides alike. Needs a display
/// (xvfb-run).
/// </summary>
internal static class RenderBench
{
    private const int Width = 540;
    private const int Height = 960;
    // The physics benchmark's scene dimensions, so the two benchmarks measure the same battle.
    private const float CubeSize = CubeScene.CubeSize;
    private const float Spacing = CubeScene.Spacing;
    private const float PlatformSize = CubeScene.PlatformSize;
    private const int WarmFrames = 60;
    private const int BlockFrames = 50;
    private const int Blocks = 6;
    private static readonly Vec3[] PlatformCentres = CubeScene.PlatformCentres;
    private static readonly Color[] SideColours = [new(0.85f, 0.25f, 0.22f), new(0.25f, 0.45f, 0.9f)];
    private static readonly Color PlatformColour = new(0.62f, 0.46f, 0.3f);

    public static void Run()
    {
        Console.WriteLine("cubes   ours ms   bare ms   ratio   ours B/frame   (goal: ratio <= 1.2)");
        foreach (int n in (int[])[100, 1000, 2000])
        {
            var (ours, bare, bytes) = Measure(n);
            Console.WriteLine($"{n,5}  {ours,8:F3}  {bare,8:F3}  {ours / bare,6:F3}  {bytes,12:F1}");
        }

        // The bare side draws no shadow map and no multisampling, so the table above compares ours
        // without them; the window's own passes are measured apart, ours against ours.
        Console.WriteLine("window passes at 1,000 cubes, ours: none / 4x MSAA / MSAA + shadow map (2048², 3x3 PCF)");
        var none = Measure(1000, new DesktopHostOptions { TargetFps = 0, Audio = false, WindowSize = (Width, Height), Antialiasing = false, Shadows = false }).Ours;
        var msaa = Measure(1000, new DesktopHostOptions { TargetFps = 0, Audio = false, WindowSize = (Width, Height), Antialiasing = true, Shadows = false }).Ours;
        var both = Measure(1000, new DesktopHostOptions { TargetFps = 0, Audio = false, WindowSize = (Width, Height), Antialiasing = true, Shadows = true }).Ours;
        Console.WriteLine($"       {none,8:F3}  {msaa,8:F3}  {both,8:F3} ms");

        var (ms, uiBytes) = MeasureTexts(40);
        Console.WriteLine($"ui: 40 wrapped Latin and Chinese texts laid out and drawn: {ms:F3} ms per frame, {uiBytes:F1} B/frame");
    }

    /// <summary>A whole desktop frame of a canvas full of wrapped texts (line breaking included).</summary>
    private static (double Ms, double BytesPerFrame) MeasureTexts(int count)
    {
        using var runtime = new Runtime(new RuntimeOptions { Headless = false, ScreenWidth = Width, ScreenHeight = Height });
        var canvas = new SceneNode(runtime, "Canvas") { Layer = Layers.UI };
        canvas.AddScript<Canvas>();
        canvas.AddScript<CanvasScaler>();
        for (int i = 0; i < count; i++)
        {
            var node = new SceneNode(runtime, "Label", canvas) { Layer = Layers.UI };
            node.AddScript<RectTransform>().SetAnchored(new Vec2(0.5f, 1f), new Vec2(900f, 90f), new Vec2(0f, -60f - (i * 45f)));
            var text = node.AddScript<Text>();
            text.FontSize = 32;
            text.Content = $"Throw the dice onto the other pan, {i}: 天平上的骰子 sink the heavier side";
        }

        using var host = new DesktopHost(runtime, new DesktopHostOptions { TargetFps = 0, Audio = false, Antialiasing = false, WindowSize = (Width, Height), Title = "Tarvo text bench" });
        host.Open();
        const float dt = 1f / 60f;
        for (int i = 0; i < WarmFrames; i++)
        {
            host.RunFrame(dt);
        }

        const int frames = Blocks * BlockFrames;
        var sw = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        sw.Start();
        for (int i = 0; i < frames; i++)
        {
            host.RunFrame(dt);
        }

        double ms = sw.Elapsed.TotalMilliseconds / frames;
        return (ms, (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames);
    }

    private static (double Ours, double Bare, double BytesPerFrame) Measure(int count, DesktopHostOptions? options = null)
    {
        using var runtime = new Runtime(new RuntimeOptions { Headless = false, ScreenWidth = Width, ScreenHeight = Height });
        Build(runtime, count);
        using var host = new DesktopHost(runtime, options ?? new DesktopHostOptions { TargetFps = 0, Audio = false, Antialiasing = false, Shadows = false, WindowSize = (Width, Height), Title = "Tarvo render bench" });
        host.Open();
        using var bare = new BareScene(count);
        const float dt = 1f / 60f;
        double time = 0;
        for (int i = 0; i < WarmFrames; i++)
        {
            host.RunFrame(dt);
            time += dt;
            bare.Frame(time);
        }

        var sw = new Stopwatch();
        long ours = 0, bareTicks = 0, allocated = 0;
        for (int b = 0; b < Blocks; b++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            for (int i = 0; i < BlockFrames; i++)
            {
                host.RunFrame(dt);
            }

            ours += sw.ElapsedTicks;
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            sw.Restart();
            for (int i = 0; i < BlockFrames; i++)
            {
                time += dt;
                bare.Frame(time);
            }

            bareTicks += sw.ElapsedTicks;
        }

        double frames = Blocks * BlockFrames;
        return (ours * 1000.0 / Stopwatch.Frequency / frames, bareTicks * 1000.0 / Stopwatch.Frequency / frames, allocated / frames);
    }

    private static float Lift(double time, int side) => (side == 0 ? 0.5f : -0.5f) * MathF.Sin((float)(time * Math.PI / 2.0));

    /// <summary>Local centres of a side's cubes on its platform, in stacked columns.</summary>
    private static Vec3 CubePlace(int k)
    {
        int perSide = (int)(PlatformSize / Spacing) - 1;
        int columns = perSide * perSide;
        int column = k % columns;
        int level = k / columns;
        float x = ((column % perSide) - ((perSide - 1) / 2f)) * Spacing;
        float z = ((column / perSide) - ((perSide - 1) / 2f)) * Spacing;
        return new Vec3(x, 0.5f + (CubeSize / 2f) + (level * CubeSize), z);
    }

    private sealed class Mover : SceneScript
    {
        public int Side;

        protected internal override void Update() =>
            Node.Position = PlatformCentres[Side] + new Vec3(0f, Lift(Clock.Time, Side), 0f);
    }

    private static void Build(Runtime runtime, int count)
    {
        var cam = new SceneNode(runtime, "Camera") { Position = new Vec3(0f, 14f, 26f) };
        cam.LookAt(new Vec3(0f, 1f, 0f));
        cam.AddScript<Camera>().FieldOfView = 50f;
        var sun = new SceneNode(runtime, "Sun") { EulerAngles = new Vec3(-50f, -30f, 0f) };
        sun.AddScript<Light>();
        for (int side = 0; side < 2; side++)
        {
            var platform = new SceneNode(runtime, "Platform") { Position = PlatformCentres[side] };
            platform.AddScript<Mover>().Side = side;
            var slab = new SceneNode("Slab", platform) { LocalScale = new Vec3(PlatformSize, 1f, PlatformSize) };
            var slabRenderer = slab.AddScript<MeshRenderer>();
            slabRenderer.SharedMaterial = new Material("Platform", PlatformColour);
            var material = new Material("Cube", SideColours[side]);
            for (int k = side; k < count; k += 2)
            {
                var cube = new SceneNode("Cube", platform) { LocalPosition = CubePlace(k / 2), LocalScale = new Vec3(CubeSize) };
                cube.AddScript<MeshRenderer>().SharedMaterial = material;
            }
        }
    }

    /// <summary>The same frame written straight on Raylib, sharing the host's window.</summary>
    private sealed unsafe class BareScene : IDisposable
    {
        private readonly Vec3[][] places = new Vec3[2][];
        private readonly Matrix4x4[][] transforms = new Matrix4x4[2][];
        private readonly Mesh cube = Rl.GenMeshCube(1f, 1f, 1f);
        private readonly Shader plain = Rl.LoadShaderFromMemory(LitShaders.Vertex, LitShaders.Fragment);
        private readonly Shader instanced = Rl.LoadShaderFromMemory(LitShaders.VertexInstanced, LitShaders.Fragment);
        private Raylib_cs.Material plainMaterial = Rl.LoadMaterialDefault();
        private Raylib_cs.Material instancedMaterial = Rl.LoadMaterialDefault();

        public BareScene(int count)
        {
            for (int side = 0; side < 2; side++)
            {
                var list = new List<Vec3>();
                for (int k = side; k < count; k += 2)
                {
                    list.Add(CubePlace(k / 2));
                }

                places[side] = [.. list];
                transforms[side] = new Matrix4x4[list.Count];
            }

            instanced.Locs[(int)ShaderLocationIndex.MatrixModel] = Rl.GetShaderLocationAttrib(instanced, "instanceTransform");
            plainMaterial.Shader = plain;
            instancedMaterial.Shader = instanced;
            foreach (var s in (Shader[])[plain, instanced])
            {
                Rl.SetShaderValue(s, Rl.GetShaderLocation(s, "lightDir"), Vec3.Normalize(new Vec3(-0.35f, -1f, -0.45f)), ShaderUniformDataType.Vec3);
                Rl.SetShaderValue(s, Rl.GetShaderLocation(s, "lightColor"), new Vec3(1f), ShaderUniformDataType.Vec3);
                Rl.SetShaderValue(s, Rl.GetShaderLocation(s, "ambient"), new Vec3(0.35f, 0.37f, 0.42f), ShaderUniformDataType.Vec3);
                Rl.SetShaderValue(s, Rl.GetShaderLocation(s, "lit"), 1, ShaderUniformDataType.Int);
            }
        }

        public void Frame(double time)
        {
            var camera = new Camera3D(new Vec3(0f, 14f, 26f), new Vec3(0f, 1f, 0f), Vec3.UnitY, 50f, CameraProjection.Perspective);
            // Straight into the window, as ours draws since it renders at the window's own size.
            Rl.BeginDrawing();
            Rl.ClearBackground(new Raylib_cs.Color(115, 178, 230, 255));
            Rl.BeginMode3D(camera);
            for (int side = 0; side < 2; side++)
            {
                var platform = Matrix4x4.CreateTranslation(PlatformCentres[side] + new Vec3(0f, Lift(time, side), 0f));
                var scale = Matrix4x4.CreateScale(CubeSize);
                var t = transforms[side];
                var p = places[side];
                for (int i = 0; i < p.Length; i++)
                {
                    t[i] = Matrix4x4.Transpose(scale * Matrix4x4.CreateTranslation(p[i]) * platform);
                }

                instancedMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = Colour(SideColours[side]);
                Rl.DrawMeshInstanced(cube, instancedMaterial, t, t.Length);
                plainMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = Colour(PlatformColour);
                Rl.DrawMesh(cube, plainMaterial, Matrix4x4.Transpose(Matrix4x4.CreateScale(PlatformSize, 1f, PlatformSize) * platform));
            }

            Rl.EndMode3D();
            Rl.EndDrawing();
        }

        private static Raylib_cs.Color Colour(Color c) => new((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)255);

        public void Dispose()
        {
            Rl.UnloadShader(plain);
            Rl.UnloadShader(instanced);
            Rl.UnloadMesh(cube);
        }
    }
}
