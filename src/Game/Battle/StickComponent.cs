using Tarvo.Engine;

/// <summary>
/// The virtual stick: a knob that follows the finger (0.7 UI units per pixel dragged) and reports to
/// its listeners the knob's offset from where it stood when the finger went down. The offset is not
/// limited (no radius clamp, no dead zone), and the knob stays where a drag leaves it, so the next
/// press measures from there. It sits on the node of its <see cref="TouchControl"/>.
/// </summary>
public sealed class StickComponent : SceneScript
{
    private const float KnobPerPixel = 0.7f;

    /// <summary>The knob; its local position is in the UI's units.</summary>
    public SceneNode? stickTrans;

    /// <summary>The knob's local (x, y) at the last press.</summary>
    public Vec2 startPos;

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
        startPos = Knob();
        mDownCallbackList.Invoke(Vec2.Zero);
    }

    public void StickMove(PointerEventData eventData)
    {
        if (stickTrans is not null)
        {
            var p = stickTrans.LocalPosition;
            stickTrans.LocalPosition = new Vec3(p.X + (eventData.Delta.X * KnobPerPixel), p.Y + (eventData.Delta.Y * KnobPerPixel), p.Z);
        }

        mCallbackList.Invoke(Knob() - startPos);
    }

    public void StickUp(PointerEventData eventData) => mUpCallbackList.Invoke(Knob() - startPos);

    protected override void Start()
    {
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
