/*
 * Compares frame times of the engine's desktop renderer with the same scene drawn straight on
 * Raylib, then times the engine alone with its passes switched on in turn, and last a canvas full
 * of text. Run drives it all and prints the tables, through Measure, MeasureOurs and MeasureTexts.
 * Build makes the engine's scene and BareScene computes its matrices by hand; both take places,
 * motion and colours from CubePlace, Lift and the shared static fields, so a change there reaches
 * both sides. BareScene draws in the window that the host opens, so the host must be open before
 * it is constructed.
 */
using System.Diagnostics;
using Raylib_cs;
using Tarvo.Engine;
using Tarvo.Engine.Raylib;
using Color = Tarvo.Engine.Color;
using Material = Tarvo.Engine.Material;

namespace Tarvo.Bench;

/// <summary>
/// A rendered frame of the battle's look: N cubes (half red, half blue) resting in columns on two
/// platforms that rise and sink, lit and shadowed, in a 540 × 960 window with 4× multisampling. Our
/// side is a whole desktop frame (the runtime's frame moving the platforms, then the scene renderer:
/// the scene walk, the shadow map, the multisampled scene, the resolve and the copy into the
/// window); the bare side does the same work straight on Raylib (<see cref="BareRenderer"/>): the
/// same matrices computed by hand, the same meshes and shaders, the same shadow-map and multisampled
/// passes, two instanced draws plus the two platforms in each. Timed by <see cref="PairedTiming"/>.
/// Needs a display (xvfb-run).
/// </summary>
internal static class RenderBench
{
    private const int Width = 540;
    private const int Height = 960;
    // The physics benchmark's scene dimensions, so the two benchmarks measure the same battle.
    private const float CubeSize = CubeScene.CubeSize;
    private const float Spacing = CubeScene.Spacing;
    private const float PlatformSize = CubeScene.PlatformSize;
    /// <summary>
    /// Only MeasureTexts uses these three counts: 60 frames untimed, then 6 * 50 = 300 timed in one
    /// stretch. The cube scenes take their warm-up and blocks from PairedTiming instead.
    /// </summary>
    private const int WarmFrames = 60;
    private const int BlockFrames = 50;
    private const int Blocks = 6;
    private static readonly Vec3[] PlatformCentres = CubeScene.PlatformCentres;
    private static readonly Color[] SideColours = [new(0.85f, 0.25f, 0.22f), new(0.25f, 0.45f, 0.9f)];
    private static readonly Color PlatformColour = new(0.62f, 0.46f, 0.3f);

    public static void Run()
    {
        // One instance serves all three cube counts because it alternates which side warms up
        // first from one call to the next: bare at 100, ours at 1000, bare again at 2000.
        var timing = new PairedTiming();
        Console.WriteLine($"{Width} x {Height}, 4x MSAA and a {SceneRenderer.MaxShadowMapSize}² shadow map on both sides; {timing.Describe()}");
        Console.WriteLine($"{"cubes",6} {"bare ms",22} {"ours ms",22} {"ratio",20} {"bare B/f",9} {"ours B/f",9}   (goal: ratio <= 1.2)");
        foreach (int n in (int[])[100, 1000, 2000])
        {
            var r = Measure(timing, n);
            Console.WriteLine($"{n,6} {r.BareMs.Format("F3"),22} {r.OursMs.Format("F3"),22} {r.Ratio.Format("F3"),20} {r.BareBytesPerFrame,9:0.##} {r.OursBytesPerFrame,9:0.##}");
        }

        // What the two passes cost ours on this renderer, ours against ours.
        var quick = new PairedTiming { WarmUp = TimeSpan.FromSeconds(1), Blocks = 5, BlockTime = TimeSpan.FromSeconds(0.3) };
        Console.WriteLine("window passes at 1,000 cubes, ours: none / 4x MSAA / MSAA + shadow map (2048², 3x3 PCF), median ms");
        // Each call builds its own runtime and window and disposes both before returning, so the
        // three settings never run side by side. Only one setting changes from each call to the
        // next, so the difference between neighbouring figures is the cost of that pass.
        var none = MeasureOurs(quick, 1000, antialiasing: false, shadows: false);
        var msaa = MeasureOurs(quick, 1000, antialiasing: true, shadows: false);
        var both = MeasureOurs(quick, 1000, antialiasing: true, shadows: true);
        Console.WriteLine($"       {none:F3}  {msaa:F3}  {both:F3} ms");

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

        // The texts stay the same from frame to frame, so skipping unchanged frames has to be off,
        // or there would be little drawing left to time.
        using var host = new DesktopHost(runtime, new DesktopHostOptions { TargetFps = 0, Audio = false, SkipUnchangedFrames = false, Antialiasing = false, WindowSize = (Width, Height), Title = "Tarvo text bench" });
        host.Open();
        const float dt = 1f / 60f;
        for (int i = 0; i < WarmFrames; i++)
        {
            host.RunFrame(dt);
        }

        const int frames = Blocks * BlockFrames;
        var sw = new Stopwatch();
        // Counts this thread's allocations only, unlike PairedTiming, which counts those of all
        // threads, so the two bytes-per-frame figures are not directly comparable. It is read
        // after the Stopwatch is created, which keeps that object out of the count.
        long before = GC.GetAllocatedBytesForCurrentThread();
        sw.Start();
        for (int i = 0; i < frames; i++)
        {
            host.RunFrame(dt);
        }

        double ms = sw.Elapsed.TotalMilliseconds / frames;
        return (ms, (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames);
    }

    private static PairedResult Measure(PairedTiming timing, int count)
    {
        using var runtime = new Runtime(new RuntimeOptions { Headless = false, ScreenWidth = Width, ScreenHeight = Height });
        Build(runtime, count);
        using var host = new DesktopHost(runtime, new DesktopHostOptions { TargetFps = 0, Audio = false, SkipUnchangedFrames = false, Antialiasing = true, Shadows = true, WindowSize = (Width, Height), Title = "Tarvo render bench" });
        host.Open();
        Vec3 lightDir = Vec3.UnitY;
        // The bare side has no scene to read, so it takes its light direction from the node Build
        // names "Sun". Renaming that node would silently leave the straight-up default here, and
        // the two sides would be lit differently.
        foreach (var root in runtime.Roots)
        {
            if (root.Name == "Sun")
            {
                lightDir = Vec3.Normalize(root.Forward);
            }
        }

        // Declared last so that it is disposed first, while the host's window still exists; the
        // host then goes before the runtime it shows.
        using var bare = new BareScene(count, lightDir);
        const float dt = 1f / 60f;
        double time = 0;
        return timing.Run(
            () =>
            {
                // The bare side keeps its own clock, advanced by one step per call. The sides run
                // different numbers of frames while warming up, so their platforms need not be at
                // the same height at the same moment.
                time += dt;
                bare.Frame(time);
            },
            () => host.RunFrame(dt));
    }

    /// <summary>Ours alone with the given passes: the two halves of a pair are the same frame.</summary>
    private static double MeasureOurs(PairedTiming timing, int count, bool antialiasing, bool shadows)
    {
        using var runtime = new Runtime(new RuntimeOptions { Headless = false, ScreenWidth = Width, ScreenHeight = Height });
        Build(runtime, count);
        using var host = new DesktopHost(runtime, new DesktopHostOptions { TargetFps = 0, Audio = false, SkipUnchangedFrames = false, Antialiasing = antialiasing, Shadows = shadows, WindowSize = (Width, Height), Title = "Tarvo render bench" });
        host.Open();
        const float dt = 1f / 60f;
        // PairedTiming needs two actions, so the same frame is passed twice and the second half's
        // median is kept. With 5 blocks the host runs 10, of which 5 count.
        return timing.Run(() => host.RunFrame(dt), () => host.RunFrame(dt)).OursMs.Median;
    }

    /// <summary>
    /// Height offset of a platform, between -0.5 and 0.5 with a period of 4 seconds, the two sides
    /// moving opposite ways. At 1 s side 0 is at 0.5 and side 1 at -0.5; at 2 s both are back at 0.
    /// </summary>
    private static float Lift(double time, int side) => (side == 0 ? 0.5f : -0.5f) * MathF.Sin((float)(time * Math.PI / 2.0));

    /// <summary>Local centres of a side's cubes on its platform, in stacked columns.</summary>
    private static Vec3 CubePlace(int k)
    {
        // Cubes fill a square grid level by level, centred on the platform. If perSide were 4,
        // there would be 16 columns, and k = 21 would give column 5 on level 1, at grid place (1,
        // 1), so x and z are both (1 - 1.5) * Spacing. PlatformSize must be at least twice
        // Spacing, or columns becomes 0 and the remainder throws.
        int perSide = (int)(PlatformSize / Spacing) - 1;
        int columns = perSide * perSide;
        int column = k % columns;
        int level = k / columns;
        float x = ((column % perSide) - ((perSide - 1) / 2f)) * Spacing;
        float z = ((column / perSide) - ((perSide - 1) / 2f)) * Spacing;
        // The first 0.5 is half the slab's height of 1, so the lowest cubes rest on its top face.
        return new Vec3(x, 0.5f + (CubeSize / 2f) + (level * CubeSize), z);
    }

    private sealed class Mover : SceneScript
    {
        public int Side;

        /// <summary>
        /// Sets the position from the fixed centre each time rather than adding to the last one, so
        /// no error builds up. The slab and cubes are children of this node and move with it.
        /// </summary>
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
            // The scale sits on a child slab, not on the platform node, so the cubes beside it are
            // not stretched by PlatformSize.
            var slab = new SceneNode("Slab", platform) { LocalScale = new Vec3(PlatformSize, 1f, PlatformSize) };
            var slabRenderer = slab.AddScript<MeshRenderer>();
            slabRenderer.SharedMaterial = new Material("Platform", PlatformColour);
            var material = new Material("Cube", SideColours[side]);
            // Even k go to side 0 and odd k to side 1, and k / 2 numbers each side from 0 without
            // gaps. A count of 5 gives side 0 places 0, 1, 2 and side 1 places 0, 1. BareScene
            // must split them the same way.
            for (int k = side; k < count; k += 2)
            {
                var cube = new SceneNode("Cube", platform) { LocalPosition = CubePlace(k / 2), LocalScale = new Vec3(CubeSize) };
                cube.AddScript<MeshRenderer>().SharedMaterial = material;
            }
        }
    }

    /// <summary>The same frame written straight on Raylib, sharing the host's window.</summary>
    private sealed class BareScene : IDisposable
    {
        /// <summary>
        /// Local centres, computed once; the matrices in transforms match them index by index and
        /// are overwritten every frame, so their arrays are not allocated anew.
        /// </summary>
        private readonly Vec3[][] places = new Vec3[2][];
        private readonly Matrix4x4[][] transforms = new Matrix4x4[2][];
        private readonly BareRenderer.Group[] groups = new BareRenderer.Group[2];
        private readonly Matrix4x4[] slabs = new Matrix4x4[2];
        private readonly BareRenderer renderer;

        public BareScene(int count, Vec3 lightDir)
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

            // The casters span both pans and the highest stack on them.
            float top = places[0].Length > 0 ? places[0][^1].Y + CubeSize : 1f;
            // Side 0 never has fewer cubes than side 1 and levels only rise with k, so its last
            // cube is the highest of all. The box assumes that platform 0 has the lower X. Half
            // its diagonal, rounded up, is the radius of a sphere around the whole box.
            var min = new Vec3(PlatformCentres[0].X - (PlatformSize / 2f), -1f, -PlatformSize / 2f);
            var max = new Vec3(PlatformCentres[1].X + (PlatformSize / 2f), top + 1f, PlatformSize / 2f);
            float radius = MathF.Ceiling((max - min).Length() * 0.5f);
            renderer = new BareRenderer(Width, Height, lightDir, (min + max) * 0.5f, radius);
        }

        public void Frame(double time)
        {
            // Position, target and field of view repeat what Build gives its camera node; change
            // both together, or the two sides draw different views.
            var camera = new Camera3D(new Vec3(0f, 14f, 26f), new Vec3(0f, 1f, 0f), Vec3.UnitY, 50f, CameraProjection.Perspective);
            for (int side = 0; side < 2; side++)
            {
                var platform = Matrix4x4.CreateTranslation(PlatformCentres[side] + new Vec3(0f, Lift(time, side), 0f));
                var scale = Matrix4x4.CreateScale(CubeSize);
                var t = transforms[side];
                var p = places[side];
                for (int i = 0; i < p.Length; i++)
                {
                    // The product applies from left to right: scale, place on the platform, then
                    // the platform's own position. Transposing it gives the layout Raylib expects.
                    t[i] = Matrix4x4.Transpose(scale * Matrix4x4.CreateTranslation(p[i]) * platform);
                }

                groups[side] = new BareRenderer.Group(t, t.Length, Colour(SideColours[side]));
                slabs[side] = Matrix4x4.Transpose(Matrix4x4.CreateScale(PlatformSize, 1f, PlatformSize) * platform);
            }

            renderer.Frame(camera, groups, slabs, Colour(PlatformColour), new Raylib_cs.Color(115, 178, 230, 255));
        }

        /// <summary>
        /// Expects channels from 0 to 1 and cuts off the fraction, so 0.85 becomes 216 (from
        /// 216.75). Alpha is not carried over; the result is always opaque.
        /// </summary>
        public static Raylib_cs.Color Colour(Color c) => new((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)255);

        public void Dispose() => renderer.Dispose();
    }
}
