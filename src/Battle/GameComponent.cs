using Tarvo.Engine;

/// <summary>
/// The battle's referee and the player's thrower. This file holds its tuning values, which the other
/// battle scripts read from its single live instance, the height update from the cube counts and the
/// end of a die's flight; aiming, throwing and the loss test join it in the controller's own files.
/// </summary>
public sealed partial class GameComponent : CCBehaviour
{
    /// <summary>The live instance, set on creation.</summary>
    public static GameComponent? Instance
    {
        get => instance.Value;
        set => instance.Value = value;
    }

    private static readonly GameSlot<GameComponent> instance = new();

    /// <summary>Screen-layout flag for the height-adaptation scripts (1024 × 1280 layout).</summary>
    public bool _1024x1280;

    /// <summary>Centre of aiming.</summary>
    public SceneNode? mMiddleTrans;

    /// <summary>The aim target node.</summary>
    public SceneNode? mTargetTrans;

    public ShotComponnent? mShotComponnent;

    /// <summary>The player's arc.</summary>
    public ParabolaPath? mParabolaPath;

    /// <summary>The player's own platform; the enemy throws onto it.</summary>
    public PlatformComponent? mPlatformComponent1;

    /// <summary>The enemy's platform; the player throws onto it.</summary>
    public PlatformComponent? mPlatformComponent2;

    /// <summary>Template of an aim dot; its siblings are the dots shown.</summary>
    public SceneNode? mAimSphere;

    /// <summary>The loss marker: a platform whose height is below this node's height loses.</summary>
    public SceneNode? mLowCube;

    /// <summary>Height change of each platform per cube of difference.</summary>
    public float mHeightChange = 0.5f;

    /// <summary>Radius of both platforms.</summary>
    public float mPlatformRadius = 6f;

    /// <summary>Apex height of both characters' arcs.</summary>
    public float mThrowHeight = 10f;

    /// <summary>Player's cool-down between throws, seconds.</summary>
    public float mPlayerThrowCD = 2f;

    /// <summary>Enemy's cool-down, seconds; also the length of both cool-down bars.</summary>
    public float mThrowCD = 2f;

    /// <summary>Path seconds per real second of flying dice.</summary>
    public float mDiceMoveSpeed = 2f;

    /// <summary>Gravity of all arcs (negative: downwards).</summary>
    public float mGravity = -9.8f;

    /// <summary>Whether the aim dots are shown.</summary>
    public bool mSupportLine = true;

    /// <summary>Fall-out height for dice; the loss marker's height once the battle starts.</summary>
    public float LowHight = -6f;

    /// <summary>Outcome of the last battle: true when the player won.</summary>
    public bool mWin;

    /// <summary>Local copy of "GameOver".</summary>
    public bool mGameOver;

    /// <summary>Debug switch: no cool-down for the player.</summary>
    public bool noCD;

    /// <summary>Frame counter for the height update.</summary>
    public int frame = 1;

    /// <summary>The live instance, for scripts that cannot work without it.</summary>
    /// <exception cref="InvalidOperationException">No controller in the scene.</exception>
    public static GameComponent Current => Instance
        ?? throw new InvalidOperationException("no GameComponent in the scene: the battle's scripts take their tuning values from it");

    /// <summary>Raised when a die lands on its platform and physics takes it: the self-playing mode
    /// counts each side's landed dice on it.</summary>
    public static event Action<ParabolaPath>? Landed
    {
        add => landed.Add(value);
        remove => landed.Remove(value);
    }

    private static readonly GameEvent<Action<ParabolaPath>> landed = new();

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>Sets both platforms' target heights from the difference of their cube counts: the
    /// heavier side sinks by <see cref="mHeightChange"/> per cube of difference, the lighter side
    /// rises by as much. Runs whether or not a battle is running.</summary>
    public void CheckHeight()
    {
        if (mPlatformComponent1 is null || mPlatformComponent2 is null)
        {
            return;
        }

        int d = mPlatformComponent1.iCount - mPlatformComponent2.iCount;
        mPlatformComponent1.nowHeight = mPlatformComponent1.startHight - (mHeightChange * d);
        mPlatformComponent2.nowHeight = mPlatformComponent2.startHight + (mHeightChange * d);
    }

    /// <summary>Ends a die's flight on landing: the arc stops following its rope, physics takes the
    /// die (held kinematic while it was carried, so a pooled die brings no old velocity along) and
    /// the spin stops.</summary>
    public void StopFlyState(ParabolaPath path)
    {
        // One line per landing: detail for developers, not the player's log.
        Log.Debug("StopFlyState");
        path.Stop();
        SC.GetC<SoundManager>()?.PlaySoundByName(BattleSounds.DiceLand, false);
        landed.Handlers?.Invoke(path);
        var die = path.Node;
        if (die.GetScript<Rigidbody>() is { } body)
        {
            body.IsKinematic = false;
            body.UseGravity = true;
        }

        // Every die carries a spin script; a template without one is broken scene data.
        var spin = die.GetScript<CCRotateComponent>()
            ?? throw new InvalidOperationException($"the die '{die.Name}' has no CCRotateComponent: every die template needs one");
        spin.Stop();
    }
}
