using Tarvo.Engine;

/// <summary>
/// The virtual stick: a knob that follows the finger (0.7 UI units per pixel dragged) and reports to
/// its listeners the knob's offset from its rest, where it stands when the finger goes down. The knob
/// stays within its ring (<see cref="mRingRadius"/>): a drag beyond it holds the knob on the ring's
/// edge in the drag's direction, and the knob follows the finger again as it comes back. On release
/// it returns to its rest, so every press starts from the ring's centre. It sits on the node of its
/// <see cref="TouchControl"/>.
/// </summary>
public sealed class StickComponent : SceneScript
{
    private const float KnobPerPixel = 0.7f;

    /// <summary>The knob; its local position is in the UI's units.</summary>
    public SceneNode? stickTrans;

    /// <summary>The knob's local (x, y) at the last press: its rest.</summary>
    public Vec2 startPos;

    /// <summary>Farthest the knob goes from its rest, UI units: the ring's half size less the knob's,
    /// taken from their rectangles on the first frame; 0 for no limit (no rectangles).</summary>
    public float mRingRadius;

    // Where the finger's drag puts the knob before the ring holds it: the knob follows the finger
    // back from beyond the ring without jumping.
    private Vec2 dragged;

    private Vec2 rest;

    [NonSerialized]
    public SceneEvent<Vec2> mCallbackList = new();

    [NonSerialized]
    public SceneEvent<Vec2> mUpCallbackList = new();

    [NonSerialized]
    public SceneEvent<Vec2> mDownCallbackList = new();

    /// <summary>Adds a move listener (once).</summary>
    public void AddCallback(Action<Vec2> action) => AddOnce(mCallbackList, action);

    /// <summary>Adds a release listener (once).</summary>
    public void AddUpCallback(Action<Vec2> action) => AddOnce(mUpCallbackList, action);

    /// <summary>Adds a press listener (once).</summary>
    public void AddDownCallback(Action<Vec2> action) => AddOnce(mDownCallbackList, action);

    public void StickDown(PointerEventData eventData)
    {
        PutKnob(rest);
        startPos = rest;
        dragged = Vec2.Zero;
        mDownCallbackList.Invoke(Vec2.Zero);
    }

    public void StickMove(PointerEventData eventData)
    {
        dragged += eventData.Delta * KnobPerPixel;
        PutKnob(startPos + WithinRing(dragged, mRingRadius));
        mCallbackList.Invoke(Knob() - startPos);
    }

    public void StickUp(PointerEventData eventData)
    {
        mUpCallbackList.Invoke(Knob() - startPos);
        PutKnob(rest);
        dragged = Vec2.Zero;
    }

    /// <summary>An offset held to <paramref name="radius"/> in its own direction; unchanged within
    /// it, or when the radius is 0 (no ring).</summary>
    public static Vec2 WithinRing(Vec2 offset, float radius)
    {
        float length = offset.Length();
        return radius <= 0f || length <= radius ? offset : offset * (radius / length);
    }

    protected override void Start()
    {
        rest = startPos = Knob();
        if (mRingRadius <= 0f && Node.GetScript<RectTransform>() is { } ring && stickTrans?.GetScript<RectTransform>() is { } knob)
        {
            mRingRadius = MathF.Max(0f, (MathF.Min(ring.Rect.Width, ring.Rect.Height) - MathF.Max(knob.Rect.Width, knob.Rect.Height)) / 2f);
        }

        if (Node.GetScript<TouchControl>() is { } touch)
        {
            touch.AddMoveCallback(StickDown, TouchControl.TouchDownName);
            touch.AddMoveCallback(StickMove, TouchControl.TouchMoveName);
            touch.AddMoveCallback(StickUp, TouchControl.TouchUpName);
        }

        GameComponent.Instance?.MakeControl(this);
    }

    private static void AddOnce(SceneEvent<Vec2> list, Action<Vec2> action)
    {
        if (!list.HasListener(action))
        {
            list.AddListener(action);
        }
    }

    private void PutKnob(Vec2 at)
    {
        if (stickTrans is not null)
        {
            stickTrans.LocalPosition = new Vec3(at.X, at.Y, stickTrans.LocalPosition.Z);
        }
    }

    private Vec2 Knob()
    {
        if (stickTrans is null)
        {
            return Vec2.Zero;
        }

        var p = stickTrans.LocalPosition;
        return new Vec2(p.X, p.Y);
    }
}
