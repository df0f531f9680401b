using System.Text.Json.Nodes;
using Tarvo.Engine;

/// <summary>
/// The thrower: a throw takes a die from the dice pool (the siblings of <see cref="mBullet"/>), colours
/// it, sets the thrower's rolled number to -1 and sends it spinning along a copy of the thrower's arc
/// onto the target platform, its landing height following the platform's "Rope" node.
/// </summary>
public sealed class ShotComponnent : SceneScript
{
    /// <summary>The name of the child of a platform's parent that dice aim at and cubes stack on.</summary>
    public const string RopeNodeName = "Rope";

    /// <summary>The name of a die's child that carries its visible mesh.</summary>
    public const string DieMeshName = "Cube";

    /// <summary>The die template, in the dice pool; never thrown itself.</summary>
    public SceneNode? mBullet;

    /// <summary>The live instance, set on its first frame.</summary>
    public static ShotComponnent? Instance
    {
        get => instance.Value;
        set => instance.Value = value;
    }

    private static readonly GameSlot<ShotComponnent> instance = new();

    protected override void Start()
    {
        Instance = this;
        mBullet?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>Throws a die along a copy of <paramref name="path"/> at <paramref name="platformComponent"/>
    /// in <paramref name="color"/>. The die's arc height is its own path's, not the thrower's; since
    /// the thrower's end already carries the 0.3 lift and the die's solution lifts again, the die aims
    /// 0.6 above the thrower's chosen point.</summary>
    public void Shot(ParabolaPath path, PlatformComponent platformComponent, Color color)
    {
        var template = mBullet ?? throw new InvalidOperationException($"the thrower on '{Node.Name}' has no die template (mBullet)");
        var die = CHelper.CreateScaleItem(template, false);
        var diePath = CHelper.GetOrAddComponent<ParabolaPath>(die);
        die.SetActive(true);

        if (die.Find(DieMeshName)?.GetScript<MeshRenderer>() is { } mesh)
        {
            mesh.Material.SetColor(Material.ColorProperty, color);
        }

        diePath.mColor = color;
        diePath.isRole = path.isRole;
        SC.GetC<EntityManager>()?.SetCustomProp(RoleData.entityMe, CHelper.GetNumber(diePath.isRole), JsonProp.Int(-1), true, false);

        die.GetScript<CCRotateComponent>()?.Init();

        diePath.mPlatformComponent = platformComponent;
        diePath.m_gravity = GameComponent.Current.mGravity;
        var rope = RopeOf(platformComponent);
        diePath.Init(path.m_start, path.m_end, rope);
        diePath.Fly();
        SC.GetC<SoundManager>()?.PlaySoundByName(BattleSounds.Throw, false);
    }

    /// <summary>Every die and the template deactivated.</summary>
    public void HideAll() => CHelper.HideItem(mBullet, true);

    /// <summary>The "Rope" child of the platform node's parent, the height reference for landing and stacking.</summary>
    public static SceneNode? RopeOf(PlatformComponent? platform) => platform?.Node.Parent?.Find(RopeNodeName);
}
