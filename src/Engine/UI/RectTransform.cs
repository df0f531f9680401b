namespace Tarvo.Engine;

/// <summary>
/// The layout rectangle of a UI node, in canvas units (reference pixels of the <see cref="CanvasScaler"/>).
/// <para>The anchors are fractions of the parent's rectangle (0,0 its lower-left corner, 1,1 its
/// upper-right); with both anchors at one point the rectangle keeps its <see cref="SizeDelta"/>, with
/// anchors apart it stretches with the parent by that span plus <see cref="SizeDelta"/>.
/// <see cref="AnchoredPosition"/> is the offset of the pivot from the anchor point (the anchors'
/// span interpolated at the pivot); <see cref="Pivot"/> is the fraction of this rectangle where the
/// node's origin sits and about which it scales and turns.</para>
/// <para>The layout drives the node's local x and y (canvas units, relative to the parent's pivot):
/// they are rewritten whenever the rectangle is resolved (by the UI walk each frame, or by reading
/// a property here). Moving the node directly (<see cref="SceneNode.LocalPosition"/>) is honoured:
/// the next resolve keeps the node there and takes the move into the anchored position. A new
/// rectangle (added, or loaded from an asset) starts at its stored anchored position; moves of its
/// node before it first became active are not seen. Local z, rotation and scale are left to the
/// node. A node under a canvas without this script stretches over its parent.</para>
/// Main thread only.
/// </summary>
public class RectTransform : SceneScript
{
    public Vec2 AnchorMin = new(0.5f, 0.5f);

    public Vec2 AnchorMax = new(0.5f, 0.5f);

    public Vec2 Pivot = new(0.5f, 0.5f);

    /// <summary>Size beyond the anchors' span, canvas units: the size itself when the anchors meet.</summary>
    public Vec2 SizeDelta = new(100f, 100f);

    [SerializeField]
    private Vec2 anchoredPosition;

    // The local x, y the layout last wrote. Stored with the fields so that a clone knows whether its
    // node was moved after copying (a pool resetting a copy to the origin, say) or not.
    [SerializeField]
    private bool synced;

    [SerializeField]
    private Vec2 lastLocal;

    private Vec2 size;

    /// <summary>Pivot offset from the anchor point, canvas units.</summary>
    public Vec2 AnchoredPosition
    {
        get
        {
            Resolve();
            return anchoredPosition;
        }
        set
        {
            Resolve();
            anchoredPosition = value;
            Resolve();
        }
    }

    /// <summary>The rectangle in the node's local space, canvas units, relative to the pivot.</summary>
    public Rect Rect
    {
        get
        {
            Resolve();
            return new Rect(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor, canvas units.</summary>
    public Vec2 OffsetMin
    {
        get => AnchoredPosition - (SizeDelta * Pivot);
        set
        {
            var offsetMax = OffsetMax;
            SizeDelta = offsetMax - value;
            AnchoredPosition = value + (SizeDelta * Pivot);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor, canvas units.</summary>
    public Vec2 OffsetMax
    {
        get => AnchoredPosition + (SizeDelta * (Vec2.One - Pivot));
        set
        {
            var offsetMin = OffsetMin;
            SizeDelta = value - offsetMin;
            AnchoredPosition = offsetMin + (SizeDelta * Pivot);
        }
    }

    /// <summary>Where the rectangle lands on the screen (pixels, origin bottom-left, y up).</summary>
    public UiQuad ScreenQuad
    {
        get
        {
            Resolve();
            return UiQuad.From(Node.LocalToWorld, size, Pivot);
        }
    }

    /// <summary>The axis-aligned screen box of <see cref="ScreenQuad"/>, pixels, y up.</summary>
    public Rect ScreenRect => ScreenQuad.Bounds;

    /// <summary>True when the screen point (pixels, y up) lies on the rectangle.</summary>
    public bool Contains(Vec2 screenPoint) => ScreenQuad.Contains(screenPoint);

    /// <summary>Anchors both at <paramref name="anchor"/>, with the given size and pivot offset.</summary>
    public void SetAnchored(Vec2 anchor, Vec2 sizeDelta, Vec2 anchoredPos)
    {
        Resolve();
        AnchorMin = anchor;
        AnchorMax = anchor;
        SizeDelta = sizeDelta;
        anchoredPosition = anchoredPos;
        Resolve();
    }

    /// <summary>Stretches over the whole parent rectangle (anchors 0..1, no offsets).</summary>
    public void SetStretch()
    {
        Resolve();
        AnchorMin = Vec2.Zero;
        AnchorMax = Vec2.One;
        SizeDelta = Vec2.Zero;
        anchoredPosition = Vec2.Zero;
        Resolve();
    }

    /// <summary>A new rectangle places its node at its stored anchored position at once.</summary>
    protected internal override void Awake()
    {
        if (!synced)
        {
            Resolve();
        }
    }

    /// <summary>Lays the rectangle out in its parent's frame from the parent chain.</summary>
    public void Resolve()
    {
        if (Node is null)
        {
            return;
        }

        if (Node.GetScript<Canvas>() is { IsRootCanvas: true } canvas)
        {
            // A root canvas owns its node's placement; its rectangle is the screen's.
            canvas.UpdatePlacement();
            size = canvas.Frame.Size;
            return;
        }

        Layout(Node.Parent is null ? UiFrame.None : UiFrame.Of(Node.Parent));
    }

    internal UiFrame Layout(in UiFrame parent)
    {
        size = (parent.Size * (AnchorMax - AnchorMin)) + SizeDelta;
        var anchorPoint = Vec2.Lerp(AnchorMin, AnchorMax, Pivot) * parent.Size;
        var reference = anchorPoint - (parent.Pivot * parent.Size);
        var local = Node.LocalPosition;
        var localXY = new Vec2(local.X, local.Y);
        if (synced && localXY != lastLocal)
        {
            // Someone moved the node itself since the last layout: keep the node where it was put.
            anchoredPosition = localXY - reference;
        }

        var target = reference + anchoredPosition;
        if (!synced || target != localXY)
        {
            Node.LocalPosition = new Vec3(target.X, target.Y, local.Z);
        }

        lastLocal = target;
        synced = true;
        return new UiFrame(size, Pivot);
    }
}
