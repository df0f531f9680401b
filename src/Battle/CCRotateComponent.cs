using Tarvo.Engine;

/// <summary>
/// A die's spin: while enabled and not stopped it turns its node by 3 degrees about each world axis
/// every frame (per frame, not per second). Once stopped it waits <see cref="mStopWait"/> seconds of
/// the battle clock (real time less pauses) from the first frame that saw the stop, then fires its end event once and disables
/// itself. The end event's listener, the die's own <c>CopyMe</c>, is bound in the die's template.
/// </summary>
public sealed class CCRotateComponent : SceneScript
{
    private static readonly Quaternion Turn = EulerMath.FromEuler(new Vec3(3f, 3f, 3f));

    /// <summary>Spinning (false) or stopped (true).</summary>
    public bool mStop;

    /// <summary>Battle-clock time of the first frame after stopping; -1 while not yet recorded.</summary>
    public float mStopTimeStart = -1f;

    /// <summary>Seconds to wait after stopping before the end event fires.</summary>
    public float mStopWait = 1f;

    /// <summary>The end event.</summary>
    public SceneEvent? myEvent = new();

    public SceneEvent? MyEvent
    {
        get => myEvent;
        set => myEvent = value;
    }

    /// <summary>Spins again from the start: enabled, not stopped, no stop time.</summary>
    public void Init()
    {
        Enabled = true;
        mStopTimeStart = -1f;
        mStop = false;
    }

    public void Stop() => mStop = true;

    public void ExcuteEvent() => myEvent?.Invoke();

    protected override void Update()
    {
        if (Clock.DeltaTime <= 0f)
        {
            // Paused: the die hangs where it is, neither turning nor counting down its wait.
            return;
        }

        if (!mStop)
        {
            // Applied in world space: the turn comes after the node's own rotation.
            Node.Rotation = Quaternion.Concatenate(Node.Rotation, Turn);
            return;
        }

        float now = (float)Clock.PlayTime;
        if (mStopTimeStart < 0f)
        {
            mStopTimeStart = now;
        }

        if (now - mStopTimeStart > mStopWait)
        {
            ExcuteEvent();
            Enabled = false;
        }
    }
}
