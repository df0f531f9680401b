using Tarvo.Engine;

/// <summary>
/// The player's character: where its throws start (the hand) and land (the aim target the stick
/// moves), its aiming and throwing arc, and its animation controller, driven by the parameters
/// "Throw" (trigger), "Win" and "Dead" (bools) and the rest state "Idle".
/// </summary>
public sealed class RoleComponent : CCBehaviour
{
    public const string ThrowTrigger = "Throw";
    public const string WinBool = "Win";
    public const string DeadBool = "Dead";
    public const string IdleState = "Idle";

    /// <summary>Colour of the player's dice.</summary>
    public Color DiceColor;

    public static RoleComponent? Instance
    {
        get => instance.Value;
        set => instance.Value = value;
    }

    private static readonly GameSlot<RoleComponent> instance = new();

    public SceneNode? startObj;

    public SceneNode? endObj;

    public ParabolaPath? mParabolaPath;

    public Animator? mAnimator;

    /// <summary>Re-solves the arc from the hand to the aim target's current place (world positions);
    /// nothing when one of the three is missing.</summary>
    public void Init()
    {
        if (mParabolaPath is not null && startObj is not null && endObj is not null)
        {
            mParabolaPath.Init(startObj.Position, endObj.Position);
        }
    }

    /// <summary>Back to the rest pose for the next battle, shown in this frame.</summary>
    public void ReInit() => ResetPose(mAnimator);

    public void DoWinAnimator() => mAnimator!.SetBool(WinBool, true);

    public void Throw() => mAnimator?.SetTrigger(ThrowTrigger);

    /// <summary>"Dead" and "Win" cleared, "Throw" reset, "Idle" played from its start and the
    /// controller evaluated at once (an update of zero time) so the pose changes in this frame.</summary>
    internal static void ResetPose(Animator? animator)
    {
        if (animator is null)
        {
            return;
        }

        animator.SetBool(DeadBool, false);
        animator.SetBool(WinBool, false);
        animator.ResetTrigger(ThrowTrigger);
        animator.Play(IdleState, 0f);
        animator.Update(0f);
    }

    protected override void Start()
    {
        Instance = this;
        if (mAnimator is null)
        {
            // Only a controller found here is sped up; one assigned in the scene keeps its own speed.
            mAnimator = Node.GetScriptInChildren<Animator>();
            if (mAnimator is not null)
            {
                mAnimator.Speed = 2f;
            }
        }

        mParabolaPath = Node.GetScript<ParabolaPath>();
        if (mParabolaPath is not null && GameComponent.Instance is { } game)
        {
            mParabolaPath.mHeight = game.mThrowHeight;
        }
    }
}
