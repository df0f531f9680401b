using Tarvo.Engine;

namespace Tarvo.App;

/// <summary>
/// The scene the executable shows until the game's boot scene takes over: a camera, a light,
/// a lit platform over a pool, a box that falls onto it, a few props of the other primitives,
/// a splash of particles and a UI layer.
/// </summary>
public static class DemoScene
{
    public static void Build(Runtime runtime)
    {
        var cameraNode = new SceneNode(runtime, "Main Camera");
        cameraNode.Position = new Vec3(0f, 5.5f, 10f);
        cameraNode.LookAt(new Vec3(0f, 0.8f, 0f));
        var camera = cameraNode.AddScript<Camera>();
        camera.FieldOfView = 50f;
        camera.Background = new Color(0.53f, 0.75f, 0.92f);

        var lightNode = new SceneNode(runtime, "Sun");
        lightNode.EulerAngles = new Vec3(-50f, -30f, 0f);
        var light = lightNode.AddScript<Light>();
        light.Intensity = 0.9f;

        Mesh(runtime, "Pool", PrimitiveMesh.Plane, new Vec3(0f, -2f, 0f), new Vec3(30f, 1f, 30f), new Color(0.16f, 0.45f, 0.42f));
        var platform = Mesh(runtime, "Platform", PrimitiveMesh.Cube, Vec3.Zero, new Vec3(5f, 0.4f, 3.5f), new Color(0.62f, 0.46f, 0.3f));
        Mesh(runtime, "Rope Left", PrimitiveMesh.Cylinder, new Vec3(-2.3f, 2.2f, 0f), new Vec3(0.08f, 4.4f, 0.08f), new Color(0.35f, 0.3f, 0.25f));
        Mesh(runtime, "Rope Right", PrimitiveMesh.Cylinder, new Vec3(2.3f, 2.2f, 0f), new Vec3(0.08f, 4.4f, 0.08f), new Color(0.35f, 0.3f, 0.25f));
        Mesh(runtime, "Ball", PrimitiveMesh.Sphere, new Vec3(-1.4f, 0.6f, 0.6f), new Vec3(0.8f), new Color(0.95f, 0.8f, 0.2f))
            .AddScript<SphereCollider>();
        // The capsule's stand-in collider: a cylinder of its width (there is no capsule shape).
        Mesh(runtime, "Marker", PrimitiveMesh.Capsule, new Vec3(1.5f, 0.7f, 0.8f), new Vec3(1f), new Color(0.3f, 0.55f, 0.9f))
            .AddScript<CylinderCollider>().Radius = 0.25f;
        platform.AddScript<BoxCollider>();
        var box = Mesh(runtime, "Falling Box", PrimitiveMesh.Cube, DropPoint, new Vec3(0.9f), new Color(0.85f, 0.25f, 0.22f));
        box.EulerAngles = new Vec3(20f, 35f, 10f);
        box.AddScript<BoxCollider>();
        box.AddScript<Rigidbody>().Mass = 2f;

        var splash = new SceneNode(runtime, "Splash");
        splash.Position = new Vec3(-2.2f, -1.9f, 3f);
        var emitter = splash.AddScript<ParticleEmitter>();
        emitter.EmissionRate = 40f;
        emitter.StartLifetime = 1.1f;
        emitter.StartSpeed = 3.2f;
        emitter.StartSize = 0.18f;
        emitter.ShapeRadius = 0.3f;
        emitter.ConeAngle = 20f;
        emitter.GravityModifier = 0.6f;
        emitter.StartColor = new Color(0.85f, 0.95f, 1f, 0.9f);
        emitter.ColorOverLifetime = true;
        emitter.EndColor = new Color(0.6f, 0.85f, 1f, 0f);
        emitter.RandomSeed = 7;
        BuildUi(runtime, box);
        BuildTopView(runtime);
    }

    /// <summary>A second camera looking straight down, drawing into a texture that a raw image in
    /// the top-right corner shows: the render-to-texture path end to end.</summary>
    private static void BuildTopView(Runtime runtime)
    {
        var target = Texture.CreateRenderTarget("Top View", 256, 256);
        var eye = new SceneNode(runtime, "Top Camera");
        eye.Position = new Vec3(0f, 9f, 0.01f);
        eye.LookAt(Vec3.Zero);
        var camera = eye.AddScript<Camera>();
        camera.IsMain = false;
        camera.FieldOfView = 45f;
        camera.TargetTexture = target;
        camera.Background = new Color(0.16f, 0.45f, 0.42f);

        var canvas = runtime.Find("Canvas")!;
        var frame = new SceneNode("Top View Frame", canvas) { Layer = Layers.UI };
        frame.AddScript<RectTransform>().SetAnchored(new Vec2(1f, 1f), new Vec2(250f, 250f), new Vec2(-150f, -520f));
        frame.AddScript<Image>().Color = new Color(1f, 1f, 1f, 0.85f);
        var view = new SceneNode("Top View", frame) { Layer = Layers.UI };
        view.AddScript<RectTransform>().SetAnchored(new Vec2(0.5f, 0.5f), new Vec2(234f, 234f), Vec2.Zero);
        view.AddScript<RawImage>().Texture = target;
    }

    private static readonly Vec3 DropPoint = new(0.2f, 6f, 0f);

    /// <summary>A title, a Chinese line (the bundled font's CJK glyphs) and a button that drops
    /// another box (a clone of the first), counts the drops on its label and shakes the screen.</summary>
    private static void BuildUi(Runtime runtime, SceneNode boxTemplate)
    {
        var canvasNode = new SceneNode(runtime, "Canvas") { Layer = Layers.UI };
        canvasNode.AddScript<Canvas>();
        canvasNode.AddScript<CanvasScaler>();

        var title = Label(canvasNode, "Title", new Vec2(0.5f, 1f), new Vec2(1000f, 150f), new Vec2(0f, -170f), "Tarvo", 120);
        title.Color = new Color(1f, 1f, 1f);
        var subtitle = Label(canvasNode, "Subtitle", new Vec2(0.5f, 1f), new Vec2(1000f, 90f), new Vec2(0f, -290f), "天平上的骰子 · dice on the balance", 54);
        subtitle.Color = new Color(0.1f, 0.2f, 0.32f);

        var buttonNode = new SceneNode("Drop Button", canvasNode) { Layer = Layers.UI };
        buttonNode.AddScript<RectTransform>().SetAnchored(new Vec2(0.5f, 0f), new Vec2(560f, 150f), new Vec2(0f, 260f));
        var face = buttonNode.AddScript<Image>();
        face.Color = new Color(0.96f, 0.55f, 0.18f);
        var button = buttonNode.AddScript<Button>();
        button.TargetGraphic = face;
        var label = Label(buttonNode, "Label", new Vec2(0.5f, 0.5f), new Vec2(560f, 150f), Vec2.Zero, "投掷 Drop", 64);
        label.Color = Color.White;
        int clicks = 0;
        button.OnClick.AddListener(() =>
        {
            clicks++;
            var drop = runtime.Instantiate(boxTemplate);
            drop.Position = DropPoint + new Vec3(Rng.Shared.Range(-1.5f, 1.5f), 0f, Rng.Shared.Range(-1f, 1f));
            drop.EulerAngles = new Vec3(Rng.Shared.Range(0f, 90f), Rng.Shared.Range(0f, 90f), 0f);
            label.Content = $"投掷 Drop ×{clicks}";
            runtime.Device.Vibrate();
        });
    }

    private static Text Label(SceneNode parent, string name, Vec2 anchor, Vec2 size, Vec2 position, string content, int fontSize)
    {
        var node = new SceneNode(name, parent) { Layer = Layers.UI };
        node.AddScript<RectTransform>().SetAnchored(anchor, size, position);
        var text = node.AddScript<Text>();
        text.Content = content;
        text.FontSize = fontSize;
        text.Alignment = TextAnchor.MiddleCenter;
        return text;
    }

    private static SceneNode Mesh(Runtime runtime, string name, PrimitiveMesh mesh, Vec3 position, Vec3 scale, Color color)
    {
        var node = new SceneNode(runtime, name);
        node.Position = position;
        node.LocalScale = scale;
        var renderer = node.AddScript<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = new Material(name, color);
        return node;
    }
}
