using Tarvo.Engine;

/// <summary>
/// The enemy character and its throwing rule: every <c>mThrowCD</c> + 0.2 seconds of the battle clock (real time less pauses) it
/// tries to throw a die at a random point on the circle of radius <see cref="mRadius"/> around
/// <see cref="endObj"/> on the player's platform. An attempt while no battle runs, or within the
/// cool-down of its last throw, is refused but still restarts the wait. While the first battle's hint
/// is up (see <see cref="TarvoGuideGUI.HoldsTheEnemy"/>) it holds its throws. It does not react to the
/// balance.
/// </summary>
public sealed class EnemyConponent : SceneScript
{
    private const string ProgressSuffix = "Progress";

    // The enemy's period is its cool-down plus this, so the cool-down alone never refuses an attempt.
    private const float PeriodMargin = 0.2f;

    public Color DiceColor;

    public static EnemyConponent? Instance
    {
        get => instance.Value;
        set => instance.Value = value;
    }

    private static readonly GameSlot<EnemyConponent> instance = new();

    public SceneNode? startObj;

    /// <summary>Centre of the landing circle.</summary>
    public SceneNode? endObj;

    /// <summary>When true the enemy does not throw.</summary>
    public bool mStop;

    /// <summary>Battle-clock time of the last throw attempt.</summary>
    public float mTimeNow;

    public ParabolaPath? mParabolaPath;

    public float mRadius = 3f;

    public Animator? mAnimator;

    private CustomCallBackDelelage? gameOverListener;

    /// <summary>Throwing enabled again and the pose back to rest, for the next battle.</summary>
    public void ReInit()
    {
        mStop = false;
        RoleComponent.ResetPose(mAnimator);
    }

    public void DoWinAnimator() => mAnimator!.SetBool(RoleComponent.WinBool, true);

    /// <summary>One throw attempt.</summary>
    public void ThrowBullet()
    {
        if (BattleProps.IsGameOver())
        {
            return;
        }

        var game = GameComponent.Instance;
        float cd = game?.mThrowCD ?? 2f;
        string progress = CHelper.GetName(false, ProgressSuffix);
        float t = BattleProps.ReadFloat(progress, 0f);
        float now = RealTime;
        if (t != 0f && now < t + cd)
        {
            return;
        }

        BattleProps.WriteFloat(progress, now);
        if (mParabolaPath is null || startObj is null || endObj is null)
        {
            return;
        }

        var end = LandingPoint(endObj.Position, mRadius, CHelper.RandomInt(0, 360));
        mParabolaPath.Init(startObj.Position, end);
        mParabolaPath.isRole = false;
        if (game?.mPlatformComponent1 is { } target)
        {
            game.mShotComponnent?.Shot(mParabolaPath, target, DiceColor);
        }

        mAnimator?.SetTrigger(RoleComponent.ThrowTrigger);
    }

    /// <summary>The point <paramref name="degrees"/> round the circle of <paramref name="radius"/>
    /// about <paramref name="centre"/> at its height: 0 degrees lies towards +z, 90 towards +x.</summary>
    public static Vec3 LandingPoint(Vec3 centre, float radius, int degrees)
    {
        float a = degrees * (MathF.PI / 180f);
        return new Vec3(centre.X + (radius * MathF.Sin(a)), centre.Y, centre.Z + (radius * MathF.Cos(a)));
    }

    protected override void Start()
    {
        Instance = this;
        mTimeNow = RealTime;
        mParabolaPath = Node.GetScript<ParabolaPath>();
        if (mParabolaPath is not null && GameComponent.Instance is { } game)
        {
            mParabolaPath.mHeight = game.mThrowHeight;
        }

        mAnimator ??= Node.GetScriptInChildren<Animator>();
        if (mAnimator is not null)
        {
            mAnimator.Speed = 2f;
        }

        gameOverListener = GameOver;
        BattleProps.Bind(BattleProps.GameOver, gameOverListener);
    }

    protected override void Update()
    {
        if (mStop)
        {
            return;
        }

        float now = RealTime;
        if (TarvoGuideGUI.HoldsTheEnemy(now))
        {
            // The first battle's hint is up: the wait starts again once it goes.
            mTimeNow = now;
            return;
        }

        float cd = GameComponent.Instance?.mThrowCD ?? 2f;
        if (now - mTimeNow < cd + PeriodMargin)
        {
            return;
        }

        mTimeNow = now;
        ThrowBullet();
    }

    // The battle clock: real time that stands still while the game is paused, so a pause hands the
    // enemy no throws.
    private float RealTime => (float)Clock.PlayTime;

    /// <summary>A battle starting lets the enemy throw again; an end does nothing here (the
    /// controller stops the enemy itself).</summary>
    private void GameOver(Entity entity, object? value)
    {
        if (!BattleProps.IsGameOver())
        {
            mStop = false;
        }
    }
}
