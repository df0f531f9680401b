using Tarvo.Engine;

/// <summary>
/// The landing ring: while the player aims (the aim dots are up), a ring lies on the enemy's pan where
/// the die will land, coloured by what <see cref="AimSpot"/> makes of the spot: green on free pan,
/// amber on a pile or near the rim, red beyond it. It has no collider and plays no part in the
/// battle. The in-game screen's verdict label reads <see cref="Verdict"/> and <see cref="Spot"/>.
/// </summary>
public sealed class LandingRingComponent : SceneScript
{
    /// <summary>The live ring, set on creation.</summary>
    public static LandingRingComponent? Instance
    {
        get => instance.Value;
        set => instance.Value = value;
    }

    private static readonly GameSlot<LandingRingComponent> instance = new();

    /// <summary>The ring's pieces, under this node; shown only while aiming.</summary>
    public SceneNode? mRing;

    public Color mGood = new(0.3f, 0.95f, 0.4f, 0.9f);

    public Color mWarn = new(1f, 0.78f, 0.1f, 0.9f);

    public Color mOff = new(1f, 0.2f, 0.15f, 0.9f);

    /// <summary>How far above the pan's top the ring lies.</summary>
    public float mLift = 0.06f;

    private readonly List<MeshRenderer> pieces = [];
    private AimVerdict? shownVerdict;

    /// <summary>True while the ring is shown.</summary>
    public bool Shown { get; private set; }

    /// <summary>The verdict on the spot under the ring.</summary>
    public AimVerdict Verdict { get; private set; }

    /// <summary>Where the ring lies (world).</summary>
    public Vec3 Spot { get; private set; }

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        mRing?.GetScriptsInChildren(pieces, includeInactive: true);
        mRing?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    protected override void LateUpdate()
    {
        var game = GameComponent.Instance;
        bool aiming = game is { mTargetTrans: not null, mPlatformComponent2: not null } && DotsShown(game.mAimSphere);
        if (aiming)
        {
            var pan = game!.mPlatformComponent2!;
            var target = game.mTargetTrans!.Position;
            float top = ShotComponnent.RopeOf(pan)?.Position.Y ?? pan.Node.Position.Y;
            Spot = new Vec3(target.X, top + mLift, target.Z);
            Node.Position = Spot;
            Verdict = AimSpot.Judge(pan, Spot, out _);
            if (shownVerdict != Verdict)
            {
                shownVerdict = Verdict;
                var c = Verdict switch
                {
                    AimVerdict.Good => mGood,
                    AimVerdict.Off => mOff,
                    _ => mWarn,
                };
                for (int i = 0; i < pieces.Count; i++)
                {
                    pieces[i].Material.SetColor(Material.ColorProperty, c);
                }
            }
        }

        if (aiming != Shown)
        {
            Shown = aiming;
            mRing?.SetActive(aiming);
        }
    }

    /// <summary>True when an aim dot (a sibling of the template) is shown.</summary>
    private static bool DotsShown(SceneNode? template)
    {
        if (template?.Parent is not { } pool)
        {
            return false;
        }

        for (int i = 0; i < pool.ChildCount; i++)
        {
            var dot = pool.GetChild(i);
            if (dot != template && dot.ActiveSelf)
            {
                return true;
            }
        }

        return false;
    }
}
