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
}
