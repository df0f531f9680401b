using Tarvo.Engine;

/// <summary>
/// One pan of the balance: each frame it counts the cube colliders lying within its radius and moves
/// its pull node toward the target height <see cref="nowHeight"/> that the controller sets from the
/// counts. The platform node rides on the pull node; every test of the platform's place uses the
/// platform node's own world position.
/// </summary>
public sealed class PlatformComponent : SceneScript
{
    /// <summary>Half-width of the band around the target inside which the pull node rests.</summary>
    public const float DeadBand = 0.2f;

    /// <summary>Extra speed while a restart brings the platforms back.</summary>
    public const float ResetAddSpeed = 5f;

    /// <summary>Layer mask of "CBItem", computed on the first frame.</summary>
    public int CBItemlayer;

    /// <summary>Radius of the counting sphere and of the landing test; the controller's from the first frame on.</summary>
    public float mRadius = 6f;

    /// <summary>Cube colliders counted in the last frame.</summary>
    public int iCount;

    /// <summary>The pull node's world height on the first frame.</summary>
    public float startHight;

    /// <summary>Base speed of the pull node, units per second.</summary>
    public float mSpeed = 1f;

    /// <summary>The node moved up and down.</summary>
    public SceneNode? mPullTrans;

    /// <summary>Target world height of the pull node.</summary>
    public float nowHeight;

    /// <summary>When true the platform neither counts nor moves.</summary>
    public bool mStop;

    /// <summary>Added to <see cref="mSpeed"/>.</summary>
    public float addSpeed;

    protected override void Start()
    {
        CBItemlayer = 1 << Layers.NameToLayer("CBItem");
        if (mPullTrans is not null)
        {
            startHight = nowHeight = mPullTrans.Position.Y;
        }

        mRadius = GameComponent.Current.mPlatformRadius;
    }

    protected override void Update()
    {
        if (mStop)
        {
            return;
        }

        iCount = Runtime.Physics.CountInSphere(Node.Position, mRadius, CBItemlayer);
        ChangeHeight();
    }

    /// <summary>True when <paramref name="p"/> lies horizontally within the radius; height is ignored.</summary>
    public bool OnThePlatform(Vec3 p)
    {
        var c = Node.Position;
        float dx = p.X - c.X;
        float dz = p.Z - c.Z;
        return (dx * dx) + (dz * dz) < mRadius * mRadius;
    }

    /// <summary>Back at the start height at once, counting and moving again at its own speed.</summary>
    public void PutBack()
    {
        mStop = false;
        addSpeed = 0f;
        nowHeight = startHight;
        if (mPullTrans is not null)
        {
            var p = mPullTrans.Position;
            mPullTrans.Position = new Vec3(p.X, startHight, p.Z);
        }
    }

    public void ResetSpeed(bool isOver) => addSpeed = isOver ? ResetAddSpeed : 0f;

    /// <summary>One movement step: a full frame's travel toward the target, none inside the dead band,
    /// so the pull node comes to rest somewhere within the band rather than on the target.</summary>
    public void ChangeHeight()
    {
        if (mPullTrans is null)
        {
            return;
        }

        var p = mPullTrans.Position;
        if (MathF.Abs(p.Y - nowHeight) < DeadBand)
        {
            return;
        }

        float step = Clock.DeltaTime * (mSpeed + addSpeed);
        p.Y += p.Y > nowHeight ? -step : step;
        mPullTrans.Position = p;
    }
}
