namespace Tarvo.Engine;

/// <summary>
/// The root of a UI tree drawn over the 3D view. A root canvas (no enabled canvas above it) covers
/// the screen: it places its own node at the screen's centre, scaled by <see cref="ScaleFactor"/>
/// (from a <see cref="CanvasScaler"/> on the same node, 1 without one), so that below it one unit is
/// one reference pixel and the world space of its subtree is screen pixels (origin bottom-left,
/// y up). A canvas below another one draws as part of it unless <see cref="OverrideSorting"/> is
/// set, in which case it is drawn and hit-tested by its own <see cref="SortingOrder"/>.
/// Canvases draw in ascending sorting order (ties: the order they were enabled); within a canvas,
/// later siblings draw on top of earlier ones. Main thread only.
/// </summary>
public class Canvas : SceneScript
{
    /// <summary>Draw order among canvases; higher draws later, on top, and is hit first.</summary>
    public int SortingOrder;

    /// <summary>For a canvas inside another: be sorted on its own by <see cref="SortingOrder"/>.</summary>
    public bool OverrideSorting;

    private int placedWidth = -1;
    private int placedHeight = -1;
    private float placedScale = -1f;

    internal int EnableSequence;

    /// <summary>Screen pixels per canvas unit, as of the last layout.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>The canvas rectangle's size in canvas units (the screen divided by the scale factor).</summary>
    public Vec2 Size
    {
        get
        {
            UpdatePlacement();
            return Frame.Size;
        }
    }

    internal UiFrame Frame { get; private set; } = UiFrame.None;

    /// <summary>True for an enabled canvas on an active node with no enabled canvas above it.</summary>
    public bool IsRootCanvas
    {
        get
        {
            if (!IsActiveAndEnabled)
            {
                return false;
            }

            for (var n = Node.Parent; n is not null; n = n.Parent)
            {
                if (n.GetScript<Canvas>() is { IsActiveAndEnabled: true })
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>True when this canvas is drawn and hit-tested as its own layer.</summary>
    public bool IsSortingRoot => OverrideSorting ? IsActiveAndEnabled : IsRootCanvas;

    protected internal override void OnEnable()
    {
        Runtime.Events.AddCanvas(this);
        placedWidth = -1;
    }

    protected internal override void OnDisable() => Runtime.Events.RemoveCanvas(this);

    /// <summary>Brings the root canvas's node in line with the screen size and scale; cheap when
    /// nothing changed. The UI walk calls it every frame.</summary>
    public void UpdatePlacement()
    {
        if (!IsRootCanvas)
        {
            return;
        }

        var device = Runtime.Device;
        int w = Math.Max(device.ScreenWidth, 1);
        int h = Math.Max(device.ScreenHeight, 1);
        var scaler = Node.GetScript<CanvasScaler>();
        float scale = scaler is { Enabled: true } ? scaler.ComputeScaleFactor(w, h) : 1f;
        if (scale <= 0f || float.IsNaN(scale))
        {
            scale = 1f;
        }

        var center = new Vec3(w * 0.5f, h * 0.5f, 0f);
        bool placed = w == placedWidth && h == placedHeight && scale == placedScale
            && Node.Position == center && Node.Rotation == Quaternion.Identity;
        if (placed)
        {
            return;
        }

        placedWidth = w;
        placedHeight = h;
        placedScale = scale;
        ScaleFactor = scale;
        Frame = new UiFrame(new Vec2(w / scale, h / scale), new Vec2(0.5f, 0.5f));
        var parentScale = Node.Parent?.LossyScale ?? Vec3.One;
        Node.LocalScale = new Vec3(Div(scale, parentScale.X), Div(scale, parentScale.Y), Div(1f, parentScale.Z));
        Node.Rotation = Quaternion.Identity;
        Node.Position = center;
    }

    private static float Div(float a, float b) => b == 0f ? a : a / b;
}
