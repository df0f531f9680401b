using Tarvo.Engine;

namespace Tarvo.SceneBuilder;

/// <summary>Node shapes that several built files share: props drawn as primitive meshes, the UI
/// root, laid-out UI rectangles and their texts.</summary>
public static class Shapes
{
    /// <summary>The design the UI is laid out in (portrait, reference pixels).</summary>
    public static readonly Vec2 ReferenceResolution = new(1080f, 1920f);

    public static Material Material(string name, float r, float g, float b, float a = 1f) => new(name, new Color(r, g, b, a));

    /// <summary>A node drawn as <paramref name="mesh"/> with a shared material; place it with the
    /// <see cref="NodeSetup"/> setters.</summary>
    public static SceneNode Prop(this Draft draft, string name, PrimitiveMesh mesh, Material material, SceneNode? parent = null) =>
        draft.Node(name, parent).With(new MeshRenderer { Mesh = mesh, SharedMaterial = material });

    /// <summary>A UI root on the UI layer: a canvas and its scaler for the portrait design.</summary>
    public static SceneNode Canvas(this Draft draft, string name) =>
        draft.Node(name)
            .OnLayer(Layers.UI)
            .With(new Canvas())
            .With(new CanvasScaler { ReferenceResolution = ReferenceResolution });

    /// <summary>A UI node on the UI layer whose rectangle of <paramref name="size"/> canvas units has
    /// both anchors at <paramref name="anchor"/> (fractions of the parent) and its pivot
    /// <paramref name="offset"/> units from there.</summary>
    public static SceneNode Rectangle(this Draft draft, SceneNode parent, string name, Vec2 anchor, Vec2 size, Vec2 offset) =>
        draft.Node(name, parent)
            .OnLayer(Layers.UI)
            .With(new RectTransform { AnchorMin = anchor, AnchorMax = anchor, SizeDelta = size, AnchoredPosition = offset });

    /// <summary>A centred single-style text filling a <see cref="Rectangle"/>.</summary>
    public static Text Label(this Draft draft, SceneNode parent, string name, Vec2 anchor, Vec2 size, Vec2 offset, string text, int fontSize, Color color) =>
        draft.Rectangle(parent, name, anchor, size, offset)
            .Add(new Text { Content = text, FontSize = fontSize, Alignment = TextAnchor.MiddleCenter, Color = color });

    /// <summary>Width, in canvas units, of what must span the whole window: the design's column is
    /// 1080 wide, and a window as wide as 37:9 is about 8000 canvas units across.</summary>
    public const float WindowWide = 8000f;

    /// <summary>A full-screen background of <paramref name="color"/>: centred, as wide as any window
    /// (the UI's column is narrower than a wide window) and stretched with the screen's height.</summary>
    public static SceneNode Backdrop(this Draft draft, SceneNode parent, Color color) =>
        draft.Rectangle(parent, "Backdrop", new Vec2(0.5f), new Vec2(WindowWide, ReferenceResolution.Y), Vec2.Zero)
            .With(new Image { Color = color, RaycastTarget = false })
            .With(new AdaptionBG());

    /// <summary>A UI node on the UI layer stretched over its whole parent.</summary>
    public static SceneNode Stretched(this Draft draft, SceneNode? parent, string name) =>
        draft.Node(name, parent)
            .OnLayer(Layers.UI)
            .With(new RectTransform { AnchorMin = Vec2.Zero, AnchorMax = Vec2.One, SizeDelta = Vec2.Zero });

    /// <summary>A text of the current language (message <paramref name="textID"/>) filling a
    /// <see cref="Rectangle"/>.</summary>
    public static MyText Message(this Draft draft, SceneNode parent, string name, Vec2 anchor, Vec2 size, Vec2 offset, string textID, int fontSize, Color color) =>
        draft.Rectangle(parent, name, anchor, size, offset)
            .Add(new MyText { textID = textID, FontSize = fontSize, Alignment = TextAnchor.MiddleCenter, Color = color });

    /// <summary>A button with a picture face tinted <paramref name="color"/> and a message label.</summary>
    public static MyButton Button(this Draft draft, SceneNode parent, string name, Vec2 anchor, Vec2 size, Vec2 offset, string face, Color color, string textID, int fontSize)
    {
        var node = draft.Rectangle(parent, name, anchor, size, offset);
        var image = node.Add(new Image { Sprite = Picture(face), Color = color });
        var button = node.Add(new MyButton { TargetGraphic = image });
        draft.Message(node, "Label", new Vec2(0.5f), size, new Vec2(0f, 4f), textID, fontSize, Color.White);
        return button;
    }

    /// <summary>The game's logo as the screens show it: a picture widget that loads "UI/Logo.png" through
    /// the image service, with the same picture stored for the development desktop, where pictures are
    /// not loaded, and for the frames before it arrives.</summary>
    public static MyImage Logo() => new()
    {
        type = ImageType.Sprite,
        ImagePath = "UI/Logo.png",
        Sprite = Picture("Image/UI/Logo.png"),
        PreserveAspect = true,
    };

    /// <summary>The whole picture at <paramref name="path"/> below assets/Sources (e.g. "Image/UI/Logo.png"),
    /// as the file names it and the packer packs it.</summary>
    public static Sprite Picture(string path)
    {
        var texture = Texture.FromEncoded(File.ReadAllBytes(System.IO.Path.Combine(SourcesFolder, path)), path);
        return Sprite.FromTexture(texture);
    }

    /// <summary>The repository's assets/Sources: where built files' pictures come from, and where a
    /// written node asset finds them when it is read back.</summary>
    public static string SourcesFolder { get; } = System.IO.Path.Combine(
        SceneBuild.FindRepositoryRoot(AppContext.BaseDirectory) ?? SceneBuild.FindRepositoryRoot(Directory.GetCurrentDirectory())
            ?? throw new BuildException("assets/Sources", "the repository root is not above the builder"),
        "assets", "Sources");
}
