using Tarvo.Engine;

/// <summary>
/// A timed move and turn of its node between two poses, advanced after all of a frame's updates: the
/// progress of each goes from 0 to 1 at its speed (fractions per second of scaled time), and a start
/// puts the node at the start pose in the same call. A move may slow down by <see cref="speedDown"/>
/// each frame, to a floor of 0.1. Completion callbacks fire once, since the progress stays at 1 until
/// the next start; a callback may start the next move on this same script (the camera chain does).
/// </summary>
public sealed class ObjectActionComponent : SceneScript
{
    private const float MinMoveSpeed = 0.1f;

    [NonSerialized]
    public Action? mTurnCallback;

    [NonSerialized]
    public Action? mMoveCallback;

    public float mTurnSpeed = 1f;

    public float mMoveSpeed = 1f;

    /// <summary>Turn progress 0..1; 1 means idle.</summary>
    public float mTurnLerpNow = 1f;

    /// <summary>Move progress 0..1; 1 means idle.</summary>
    public float mMoveLerpNow = 1f;

    public Vec3 mStartPos;

    public Vec3 mEndPos;

    /// <summary>Turn start, Euler degrees.</summary>
    public Vec3 mStartEuler;

    /// <summary>Turn end, Euler degrees.</summary>
    public Vec3 mEndEuler;

    /// <summary>1: positions are world positions; 0: local positions.</summary>
    public int posType = 1;

    public bool PlayOnLoadMove;

    public bool PlayOnLoadRotate;

    /// <summary>Taken off <see cref="mMoveSpeed"/> in every frame of a move; at most 0.1, or a move
    /// that reaches the floor goes backwards and never completes.</summary>
    public float speedDown;

    public SceneEvent myEvent = new();

    /// <summary>Invoked when a move completes, after <see cref="mMoveCallback"/>.</summary>
    public SceneEvent MyEvent
    {
        get => myEvent;
        set => myEvent = value;
    }

    /// <summary>Moves from the node's current position (world when <paramref name="posType"/> ≠ 0,
    /// local when 0) to <paramref name="endPos"/>.</summary>
    public void StartMove(Vec3 endPos, float speed, int posType, Action? callback) =>
        StartMove(posType != 0 ? Node.Position : Node.LocalPosition, endPos, speed, posType, callback);

    public void StartMove(Vec3 startPos, Vec3 endPos, float speed, int posType, Action? callback)
    {
        mMoveSpeed = speed;
        mMoveLerpNow = 0f;
        mStartPos = startPos;
        mEndPos = endPos;
        this.posType = posType;
        Place(startPos);
        mMoveCallback = callback;
    }

    public void StartMove() => StartMove(mEndPos, mMoveSpeed, 1, null);

    /// <summary>Turns from the node's current world Euler angles to <paramref name="endEuler"/>.</summary>
    public void StartTurn(Vec3 endEuler, float speed, Action? callback) => StartTurn(Node.EulerAngles, endEuler, speed, callback);

    /// <summary>
    /// Starts a turn. Per axis, an end more than half a turn below the start is moved up by 360 so the
    /// turn goes the short way; an end far above the start is left alone, so that turn goes the long
    /// way round.
    /// </summary>
    public void StartTurn(Vec3 startEuler, Vec3 endEuler, float speed, Action? callback)
    {
        mTurnLerpNow = 0f;
        mTurnSpeed = speed;
        mStartEuler = startEuler;
        mEndEuler = new Vec3(ShortEnd(startEuler.X, endEuler.X), ShortEnd(startEuler.Y, endEuler.Y), ShortEnd(startEuler.Z, endEuler.Z));
        Node.EulerAngles = CHelper.LerpPos(mStartEuler, mEndEuler, 0f);
        mTurnCallback = callback;
    }

    public void StartMoveAndTurn()
    {
        StartMove(mEndPos, mMoveSpeed, 1, null);
        StartTurn(mEndEuler, mTurnSpeed, null);
    }

    public void ExcuteEvent() => myEvent?.Invoke();

    protected override void Start()
    {
        if (PlayOnLoadMove)
        {
            StartMove(mEndPos, mMoveSpeed, 1, null);
        }

        if (PlayOnLoadRotate)
        {
            StartTurn(mEndEuler, mTurnSpeed, null);
        }
    }

    protected override void LateUpdate()
    {
        float dt = Clock.DeltaTime;
        if (mTurnLerpNow < 1f)
        {
            mTurnLerpNow = MathF.Min(mTurnLerpNow + (dt * mTurnSpeed), 1f);
            Node.EulerAngles = CHelper.LerpPos(mStartEuler, mEndEuler, mTurnLerpNow);
            if (mTurnLerpNow == 1f)
            {
                mTurnCallback?.Invoke();
            }
        }

        if (mMoveLerpNow < 1f)
        {
            mMoveSpeed -= speedDown;
            mMoveLerpNow += dt * mMoveSpeed;
            mMoveSpeed = MathF.Max(mMoveSpeed, MinMoveSpeed);
            if (mMoveLerpNow > 1f)
            {
                mMoveLerpNow = 1f;
            }

            Place(CHelper.LerpPos(mStartPos, mEndPos, mMoveLerpNow));
            if (mMoveLerpNow == 1f)
            {
                mMoveCallback?.Invoke();
                myEvent?.Invoke();
            }
        }
    }

    private static float ShortEnd(float start, float end) =>
        MathF.Abs(start - end) > MathF.Abs(start - end - 360f) ? end + 360f : end;

    private void Place(Vec3 p)
    {
        if (posType != 0)
        {
            Node.Position = p;
        }
        else
        {
            Node.LocalPosition = p;
        }
    }
}
