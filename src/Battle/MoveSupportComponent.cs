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
        if (FlyingDieAt(p) is { } other)
        {
            // Two dice in the air meet (the sides' arcs cross over the pool): they knock each other
            // off their arcs, bouncing apart, and physics takes both from there.
            var apart = Node.Position - other.Node.Position;
            apart = apart.LengthSquared() > 1e-8f ? Vec3.Normalize(apart) : Vec3.UnitY;
            Knock(path, apart);
            other.Knock(other.mParabolaPath!, -apart);
            return;
        }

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

    /// <summary>How close another flying die's faces come to this one's centre before they touch.</summary>
    public const float TouchRadius = 0.7f;

    private static List<Collider> Near => NearScratch ??= [];

    // Scratch of one call at a time: a thread's own, so games stepped on two threads do not share it.
    [ThreadStatic]
    private static List<Collider>? NearScratch;

    /// <summary>Another die still on its arc whose faces reach within <see cref="TouchRadius"/> of
    /// <paramref name="next"/>; none when there is none.</summary>
    private MoveSupportComponent? FlyingDieAt(Vec3 next)
    {
        var self = Node.GetScript<Rigidbody>();
        Runtime.Physics.OverlapSphere(next, TouchRadius, 1 << GameLayers.Number, Near, includeTriggers: false);
        MoveSupportComponent? found = null;
        for (int i = 0; i < Near.Count && found is null; i++)
        {
            var body = Near[i].AttachedRigidbody;
            if (body is not null && !ReferenceEquals(body, self) && body.Node.GetScript<MoveSupportComponent>() is { mStop: false, mParabolaPath: not null } other)
            {
                found = other;
            }
        }

        Near.Clear();
        return found;
    }

    /// <summary>Off its arc in mid-air, struck towards <paramref name="away"/>: physics takes the die
    /// at the speed it flew with the part towards the other die turned round (the dice are thin-walled
    /// to the solver, and would sink into each other at flying speed), under gravity; it settles and is
    /// read wherever it comes to rest, as a die that rolled off its pan is.</summary>
    private void Knock(ParabolaPath path, Vec3 away)
    {
        mStop = true;
        path.Stop();
        if (Node.GetScript<Rigidbody>() is { } body)
        {
            var v = path.GetVelocity(mFlyTime) * mSpeed;
            float towards = Vec3.Dot(v, away);
            body.IsKinematic = false;
            body.UseGravity = true;
            body.Velocity = towards < 0f ? v - (2f * towards * away) : v;
        }

        Node.GetScript<CCRotateComponent>()?.Stop();
    }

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
