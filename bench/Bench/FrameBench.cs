using Raylib_cs;
using Tarvo.Engine;
using Tarvo.Engine.Raylib;
using Color = Tarvo.Engine.Color;
using Image = Tarvo.Engine.Image;
using Material = Tarvo.Engine.Material;

namespace Tarvo.Bench;

/// <summary>
/// A whole desktop frame of a battle-like scene: N cubes resting on the two moving platforms,
/// simulated (fast physics, Jitter2's worker threads, as the window runs), the platforms moved by
/// script, a script per platform counting the cubes on it (a sphere overlap) and writing the count
/// into a label, a UI of eight labelled buttons and the two count labels, all drawn lit and shadowed
/// with 4× multisampling in a 540 × 960 window. Against bare Jitter2 stepping the same bodies plus
/// bare Raylib (<see cref="BareRenderer"/>) drawing the same picture from the bodies' poses, counting
/// the cubes near each platform and drawing the same rectangles and texts. Timed by
/// <see cref="PairedTiming"/>; managed bytes per frame over all threads and the garbage collections
/// during each side's blocks. Needs a display (xvfb-run).
/// </summary>
internal static class FrameBench
{
    private const int Width = 540;
    private const int Height = 960;
    private const float Scale = Width / 1080f;
    private const float CountRadius = 9f;
    private const int ButtonFont = 36;
    private const int CountFont = 48;
    private static readonly Color[] SideColours = [new(0.85f, 0.25f, 0.22f), new(0.25f, 0.45f, 0.9f)];
    private static readonly Color PlatformColour = new(0.62f, 0.46f, 0.3f);
    private static readonly Color ButtonColour = new(0.95f, 0.75f, 0.2f);
    private static readonly Vec2 ButtonSize = new(240f, 100f);
    private static readonly Vec3 CameraPosition = new(0f, 14f, 26f);
    private static readonly Vec3 CameraTarget = new(0f, 1f, 0f);

    /// <summary>The counts' texts made once, so neither side allocates a string per frame.</summary>
    private static readonly string[] Numbers = MakeNumbers(4001);

    public static void Run()
    {
        var timing = new PairedTiming();
        Console.WriteLine($"{Width} x {Height}, 4x MSAA and shadows, fast physics on {Environment.ProcessorCount} cores, 8 buttons + 2 counters; {timing.Describe()}");
        Console.WriteLine($"{"cubes",6} {"bare ms",22} {"ours ms",22} {"ratio",20} {"bare B/f",9} {"ours B/f",9} {"bare GCs",9} {"ours GCs",9} {"counted",8}");
        foreach (int n in (int[])[100, 1000, 2000])
        {
            Measure(timing, n);
        }
    }

    private static string[] MakeNumbers(int count)
    {
        var numbers = new string[count];
        for (int i = 0; i < count; i++)
        {
            numbers[i] = "On the pan: " + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        return numbers;
    }

    private static void Measure(PairedTiming timing, int count)
    {
        var (runtime, _) = CubeScene.BuildEngine(count, deterministic: false, headless: false);
        using (runtime)
        {
            var counters = Dress(runtime);
            using var host = new DesktopHost(runtime, new DesktopHostOptions { TargetFps = 0, Audio = false, SkipUnchangedFrames = false, WindowSize = (Width, Height), Title = "Tarvo frame bench" });
            host.Open();
            using var bare = new BareFrame(count, Vec3.Normalize(runtime.Find("Sun")!.Forward));
            const float dt = CubeScene.Step;
            var r = timing.Run(bare.Frame, () => host.RunFrame(dt));
            int counted = counters[0].Count + counters[1].Count;
            Console.WriteLine($"{count,6} {r.BareMs.Format("F3"),22} {r.OursMs.Format("F3"),22} {r.Ratio.Format("F3"),20} {r.BareBytesPerFrame,9:0.##} {r.OursBytesPerFrame,9:0.##} {r.BareGcs,9} {r.OursGcs,9} {counted + "/" + (bare.Counts[0] + bare.Counts[1]),8}");
        }
    }

    /// <summary>Gives the physics scene its looks, its camera and light, and its UI.</summary>
    private static Counter[] Dress(Runtime runtime)
    {
        var cam = new SceneNode(runtime, "Camera") { Position = CameraPosition };
        cam.LookAt(CameraTarget);
        cam.AddScript<Engine.Camera>().FieldOfView = 50f;
        var sun = new SceneNode(runtime, "Sun") { EulerAngles = new Vec3(-50f, -30f, 0f) };
        sun.AddScript<Light>();
        var canvas = new SceneNode(runtime, "Canvas") { Layer = Layers.UI };
        canvas.AddScript<Canvas>();
        canvas.AddScript<CanvasScaler>();
        for (int i = 0; i < 8; i++)
        {
            var button = new SceneNode(runtime, "Button", canvas) { Layer = Layers.UI };
            button.AddScript<RectTransform>().SetAnchored(new Vec2(0.5f, 0f), ButtonSize, ButtonCentre(i));
            button.AddScript<Image>().Color = ButtonColour;
            button.AddScript<Button>();
            var label = new SceneNode(runtime, "Label", button) { Layer = Layers.UI };
            label.AddScript<RectTransform>().SetStretch();
            var text = label.AddScript<Text>();
            text.FontSize = ButtonFont;
            text.Color = Color.Black;
            text.Content = "Button " + i;
        }

        var counters = new Counter[2];
        var material = new Material("Platform", PlatformColour);
        var cubeMaterials = new[] { new Material("Cube", SideColours[0]), new Material("Cube", SideColours[1]) };
        int side = 0;
        foreach (var root in runtime.Roots)
        {
            if (root.Name == "Platform")
            {
                var slab = new SceneNode("Slab", root) { LocalScale = new Vec3(CubeScene.PlatformSize, 1f, CubeScene.PlatformSize) };
                slab.AddScript<MeshRenderer>().SharedMaterial = material;
                var labelNode = new SceneNode(runtime, "Count", canvas) { Layer = Layers.UI };
                labelNode.AddScript<RectTransform>().SetAnchored(new Vec2(0.5f, 1f), new Vec2(500f, 80f), CountCorner(side));
                var label = labelNode.AddScript<Text>();
                label.FontSize = CountFont;
                var counter = root.AddScript<Counter>();
                counter.Label = label;
                counters[side++] = counter;
            }
            else if (root.Name == "Cubes")
            {
                for (int i = 0; i < root.ChildCount; i++)
                {
                    // CubePlaces puts even cubes on the first platform.
                    root.GetChild(i).AddScript<MeshRenderer>().SharedMaterial = cubeMaterials[i % 2];
                }
            }
        }

        return counters;
    }

    /// <summary>A button's centre above the bottom edge, in reference pixels: two rows of four.</summary>
    private static Vec2 ButtonCentre(int i) => new(((i % 4) - 1.5f) * 260f, 120f + ((i / 4) * 120f));

    /// <summary>A count label's centre below the top edge, in reference pixels.</summary>
    private static Vec2 CountCorner(int side) => new(side == 0 ? -270f : 270f, -60f);

    /// <summary>What a battle platform asks each frame: the cubes on it, shown in its label.</summary>
    private sealed class Counter : SceneScript
    {
        private readonly List<Collider> found = [];
        public Text? Label;
        public int Count = -1;

        protected internal override void Update()
        {
            int n = Runtime.Physics.OverlapSphere(Node.Position, CountRadius, 1 << GameLayers.CBItem, found);
            if (n != Count)
            {
                Count = n;
                Label!.Content = Numbers[Math.Min(n, Numbers.Length - 1)];
            }
        }
    }

    /// <summary>The same frame on bare Jitter2 and bare Raylib, in the host's window.</summary>
    private sealed class BareFrame : IDisposable
    {
        private readonly CubeScene.Bare physics;
        private readonly Matrix4x4[][] transforms = new Matrix4x4[2][];
        private readonly BareRenderer.Group[] groups = new BareRenderer.Group[2];
        private readonly Matrix4x4[] slabs = new Matrix4x4[2];
        private readonly BareRenderer renderer;
        private readonly Raylib_cs.Font font;
        private readonly Action overlay;
        private readonly string[] labels = new string[8];
        private readonly Raylib_cs.Color[] sideColours;
        private readonly Raylib_cs.Color platformColour;

        public BareFrame(int count, Vec3 lightDir)
        {
            physics = new CubeScene.Bare(count, deterministic: false);
            transforms[0] = new Matrix4x4[(count + 1) / 2];
            transforms[1] = new Matrix4x4[count / 2];
            sideColours = [Colour(SideColours[0]), Colour(SideColours[1])];
            platformColour = Colour(PlatformColour);
            float top = 0.5f + (((count / 2 / 225) + 1) * CubeScene.CubeSize) + 1f;
            var min = new Vec3(CubeScene.PlatformCentres[0].X - (CubeScene.PlatformSize / 2f), -1f, -CubeScene.PlatformSize / 2f);
            var max = new Vec3(CubeScene.PlatformCentres[1].X + (CubeScene.PlatformSize / 2f), top, CubeScene.PlatformSize / 2f);
            renderer = new BareRenderer(Width, Height, lightDir, (min + max) * 0.5f, MathF.Ceiling((max - min).Length() * 0.5f));
            using var stream = typeof(DesktopHost).Assembly.GetManifestResourceStream("Tarvo.Fonts.UiFont.ttf")!;
            var ttf = new byte[stream.Length];
            stream.ReadExactly(ttf);
            font = Rl.LoadFontFromMemory(".ttf", ttf, FontAtlas.BaseSize, null!, 0);
            Rl.GenTextureMipmaps(ref font.Texture);
            Rl.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            for (int i = 0; i < labels.Length; i++)
            {
                labels[i] = "Button " + i;
            }

            overlay = DrawUi;
        }

        public int[] Counts { get; } = new int[2];

        public void Frame()
        {
            physics.Frame();
            var cubes = physics.Cubes;
            var scale = Matrix4x4.CreateScale(CubeScene.CubeSize);
            for (int i = 0; i < cubes.Length; i++)
            {
                ref var data = ref cubes[i].Data;
                Vec3 p = data.Position;
                Quaternion q = data.Orientation;
                transforms[i % 2][i / 2] = Matrix4x4.Transpose(scale * Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(p));
            }

            // The platforms' poses, and the counts a battle asks for.
            Counts[0] = Counts[1] = 0;
            for (int side = 0; side < 2; side++)
            {
                var centre = CubeScene.PlatformCentres[side] + new Vec3(0f, CubeScene.PlatformLift(physics.Time), 0f);
                slabs[side] = Matrix4x4.Transpose(Matrix4x4.CreateScale(CubeScene.PlatformSize, 1f, CubeScene.PlatformSize) * Matrix4x4.CreateTranslation(centre));
                for (int i = 0; i < cubes.Length; i++)
                {
                    if (Vec3.DistanceSquared(cubes[i].Data.Position, centre) <= CountRadius * CountRadius)
                    {
                        Counts[side]++;
                    }
                }

                groups[side] = new BareRenderer.Group(transforms[side], transforms[side].Length, sideColours[side]);
            }

            var camera = new Camera3D(CameraPosition, CameraTarget, Vec3.UnitY, 50f, CameraProjection.Perspective);
            renderer.Frame(camera, groups, slabs, platformColour, new Raylib_cs.Color(115, 178, 230, 255), overlay);
        }

        private void DrawUi()
        {
            var fill = Colour(ButtonColour);
            for (int i = 0; i < labels.Length; i++)
            {
                var c = ButtonCentre(i);
                float x = (Width / 2f) + ((c.X - (ButtonSize.X / 2f)) * Scale);
                float y = Height - ((c.Y + (ButtonSize.Y / 2f)) * Scale);
                Rl.DrawRectanglePro(new Rectangle(x, y, ButtonSize.X * Scale, ButtonSize.Y * Scale), Vec2.Zero, 0f, fill);
                Rl.DrawTextEx(font, labels[i], new Vec2(x, y), ButtonFont * Scale, 0f, Raylib_cs.Color.Black);
            }

            for (int side = 0; side < 2; side++)
            {
                var c = CountCorner(side);
                Rl.DrawTextEx(font, Numbers[Counts[side]], new Vec2((Width / 2f) + ((c.X - 250f) * Scale), -(c.Y + 40f) * Scale), CountFont * Scale, 0f, Raylib_cs.Color.White);
            }
        }

        private static Raylib_cs.Color Colour(Color c) => new((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)255);

        public void Dispose()
        {
            Rl.UnloadFont(font);
            renderer.Dispose();
            physics.Dispose();
        }
    }
}
