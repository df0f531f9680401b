using Tarvo.Engine;

/// <summary>
/// Puts the element service's templates into the battle scene as they arrive: the die (given its
/// flight, spin, reading and cube-making scripts) as the thrower's <see cref="ShotComponnent.mBullet"/>,
/// the small cube (switched off once it sinks below <see cref="mDownCube"/>) as the cube pool's
/// template and the die's <see cref="CopyCubeComponent.CBCube"/>, the aim dot as the controller's
/// <see cref="GameComponent.mAimSphere"/>, and the win burst on
/// <see cref="mWinSpot"/> as the scene's <see cref="ParticleComponent"/>; and it has the battle's
/// effects made ready (<see cref="BattleEffects.MakeReady"/>). Templates are hidden siblings of their
/// copies, as every pool in the battle is.
/// </summary>
public sealed class BattleSetup : SceneScript
{
    public const string DiceName = "Dice";
    public const string CubeName = "Cube";
    public const string AimDotName = "AimDot";
    public const string WinBurstName = "WinBurst";

    public ShotComponnent? mShot;

    public CubeParentComponent? mCubes;

    public GameComponent? mGame;

    /// <summary>Where the win burst plays.</summary>
    public SceneNode? mWinSpot;

    /// <summary>The height below which a small cube (fallen off a pan) is switched off, back to the pool.</summary>
    public SceneNode? mDownCube;

    /// <summary>Cubes made ready in the pool, bodies and shapes included, when the template arrives:
    /// more than most battles leave on both pans; only the longest even battles, with a few hundred
    /// cubes on the pans, go on to the <see cref="ColdCubes"/>.</summary>
    public const int WarmCubes = 192;

    /// <summary>Cubes put in the pool beside the warmed ones without their bodies and shapes made: the
    /// longest battles leave up to about 300 cubes on the pans, and such a copy costs only its bodies
    /// and shapes when it is first used. (Bodies made ahead would change the order Jitter2 solves its
    /// bodies in, and with it the seeded battles.)</summary>
    public const int ColdCubes = 128;

    /// <summary>Dice made ready likewise: more than are ever in the air and on the pans at once.</summary>
    public const int WarmDice = 8;

    /// <summary>Bodies the physics makes room for when the pools are warmed: the longest battles'
    /// cubes (twice the warmed pool) and the dice, so that the contacts and islands of a full pan are
    /// found ready rather than grown mid-battle.</summary>
    public const int ReservedBodies = 2 * WarmCubes + WarmDice;

    private SceneNode? die;
    private SceneNode? cube;

    /// <summary>True once the die and cube templates are both in place: dice can be thrown.</summary>
    public bool Ready => die is not null && cube is not null;

    protected override void Start()
    {
        var elements = SC.GetC<GameElementManager>();
        // Without a die or a cube nobody can throw; the aim dots only show the arc.
        elements?.Require(CubeName);
        elements?.Require(DiceName);
        elements?.CreateObjNoRecover(CubeName, OnCube, null);
        elements?.CreateObjNoRecover(DiceName, OnDie, null);
        elements?.CreateObjNoRecover(AimDotName, OnAimDot, null);
        if (SC.GetC<CParticleManager>() is { } particles)
        {
            particles.CreateObjNoRecover(WinBurstName, false, OnWinBurst, null);
            BattleEffects.MakeReady(particles);
        }
    }

    private void OnCube(object?[]? args)
    {
        if (args?[0] is not SceneNode node || mCubes is null)
        {
            return;
        }

        cube = AsTemplate(node, mCubes.Node);
        cube.Layer = GameLayers.CBItem;
        CHelper.GetOrAddComponent<DownDestroyComponent>(cube).DownCube = mDownCube;
        mCubes.mItem = cube;
        Warm(cube, WarmCubes);
        Warm(cube, ColdCubes, withBodies: false);
        Link();
    }

    private void OnDie(object?[]? args)
    {
        if (args?[0] is not SceneNode node || mShot is null)
        {
            return;
        }

        die = AsTemplate(node, mShot.Node);
        CHelper.GetOrAddComponent<ParabolaPath>(die);
        CHelper.GetOrAddComponent<MoveSupportComponent>(die);
        var spin = CHelper.GetOrAddComponent<CCRotateComponent>(die);
        var copy = CHelper.GetOrAddComponent<CopyCubeComponent>(die);
        spin.myEvent ??= new SceneEvent();
        spin.myEvent.AddStoredCall(copy, nameof(CopyCubeComponent.CopyMe));
        if (die.GetScript<Rigidbody>() is { } body)
        {
            // Carried along its arc until it lands; physics takes it then.
            body.IsKinematic = true;
            body.UseGravity = false;
        }

        mShot.mBullet = die;
        Warm(die, WarmDice);
        Link();
    }

    private void OnAimDot(object?[]? args)
    {
        if (args?[0] is not SceneNode node || mGame is null)
        {
            return;
        }

        var pool = new SceneNode("AimDots", mGame.Node);
        mGame.mAimSphere = AsTemplate(node, pool);
    }

    private void OnWinBurst(object?[]? args)
    {
        if (args?[0] is not SceneNode node)
        {
            return;
        }

        node.SetParent(mWinSpot ?? Node, false);
        node.LocalPosition = Vec3.Zero;
        node.GetScript<ParticleEmitter>()?.Stop();
        node.AddScript<ParticleComponent>();
    }

    /// <summary>Points the die template and its warmed copies at the cube template.</summary>
    private void Link()
    {
        if (die?.Parent is not { } pool)
        {
            return;
        }

        for (int i = 0; i < pool.ChildCount; i++)
        {
            if (pool.GetChild(i).GetScript<CopyCubeComponent>() is { } copy)
            {
                copy.CBCube = cube;
            }
        }
    }

    /// <summary>Puts <paramref name="count"/> inactive copies of the (inactive) template beside it, each
    /// with its own material already and, <paramref name="withBodies"/>, its bodies and shapes, for
    /// <see cref="CHelper.CreateScaleItem"/> to reuse.</summary>
    private static void Warm(SceneNode template, int count, bool withBodies = true)
    {
        var renderers = new List<MeshRenderer>();
        for (int i = 0; i < count; i++)
        {
            var copy = template.Runtime.Instantiate(template, template.Parent);
            copy.SetActive(false);
            copy.GetScriptsInChildren(renderers, includeInactive: true);
            // Its bodies and shapes too, so a battle's first use of a copy allocates nothing.
            if (withBodies)
            {
                template.Runtime.Physics.Prepare(copy);
            }
        }

        template.Runtime.Physics.Reserve(ReservedBodies);

        foreach (var r in renderers)
        {
            _ = r.Material;
        }
    }

    private static SceneNode AsTemplate(SceneNode node, SceneNode pool)
    {
        node.SetParent(pool, false);
        node.SetAsFirstSibling();
        node.LocalPosition = Vec3.Zero;
        node.SetActive(false);
        return node;
    }
}
