using Tarvo.Engine;

/// <summary>
/// Carries a flying die along the <see cref="ParabolaPath"/> on its node, one physics step at a time,
/// and hands it to the controller's landing once the end is reached over its target platform. A die
/// whose end is off the platform hangs at the end point (following the rope's height) until it is
/// hidden.
/// </summary>
public sealed class MoveSupportComponent : SceneScript
{
    /// <summary>The path on the same node, looked up on creation.</summary>
    public ParabolaPath? mParabolaPath;

    /// <summary>Flight clock, in path time.</summary>
    public float mFlyTime;

    /// <summary>Path seconds per real second; the controller's dice speed from the first frame on.</summary>
    public float mSpeed = 2f;

    /// <summary>While true the script does nothing.</summary>
    public bool mStop = true;

    protected override void Awake() => mParabolaPath = Node.GetScript<ParabolaPath>();

    protected override void Start() => mSpeed = GameComponent.Current.mDiceMoveSpeed;

    /// <summary>Starts flying from the path's start point. The die's body is held kinematic while it is
    /// carried: a die reused from the pool would otherwise bring its old velocity and gravity along.</summary>
    public void Fly()
    {
        mStop = false;
        mFlyTime = 0f;
        if (Node.GetScript<Rigidbody>() is { } body)
        {
            body.IsKinematic = true;
        }

        if (mParabolaPath is not null)
        {
            Place(mParabolaPath.GetPosition(0f));
        }
    }

    protected override void FixedUpdate()
    {
        var path = mParabolaPath;
        if (mStop || path is null)
        {
            return;
        }

        mFlyTime += Clock.FixedDeltaTime * mSpeed;
        bool reached = false;
        if (mFlyTime > path.m_totalTime)
        {
            mFlyTime = path.m_totalTime;
            reached = true;
        }

        var p = path.GetPosition(mFlyTime);
        if (LandsOnWhatLiesThere(path, p))
        {
            // It stays where it is, on top, and physics takes it from there.
            GameComponent.Current.StopFlyState(path);
            mStop = true;
            return;
        }

        if (reached && path.mPlatformComponent is { } platform && platform.OnThePlatform(p))
        {
            GameComponent.Current.StopFlyState(path);
            mStop = true;
        }

        Node.Position = p;
    }

    /// <summary>Radius of the sphere that tests what a die's next step would move into: between half
    /// its size (0.4) and half its diagonal (0.69), so that it stops at most a little above a stack.</summary>
    public const float RoomRadius = 0.55f;

    /// <summary>
    /// True when the die, coming down over its platform, would next move into a cube or a die lying
    /// there. The arc ends at the pan itself, so a die aimed at a stack used to be carried down into
    /// it, and the bodies it was handed to physics inside were thrown out of the pool; it lands on
    /// the stack instead, as a thrown die would.
    /// </summary>
    private bool LandsOnWhatLiesThere(ParabolaPath path, Vec3 next)
    {
        var here = Node.Position;
        return next.Y < here.Y
            && path.mPlatformComponent is { } platform
            && platform.OnThePlatform(here)
            && BattleSpace.Filled(Runtime.Physics, next, RoomRadius, Node.GetScript<Rigidbody>());
    }

    private void Place(Vec3 p)
    {
        // A jump, not a move: the start point may be far from where the pooled die last lay.
        if (Node.GetScript<Rigidbody>() is { } body)
        {
            body.Position = p;
        }
        else
        {
            Node.Position = p;
        }
    }
}
