using Tarvo.Engine;

/// <summary>
/// One side's cool-down bar on the in-game screen. A throw of its side (a write of "RoleProgress" or
/// "EnemyProgress") fills the bar, which then empties over the controller's throw cool-down on the
/// battle clock (real time less pauses); a write of "GameOver" empties it at once. Before the first throw of its side the bar keeps
/// the width it has in the scene.
/// </summary>
public sealed class ProgressItemComponent : SceneScript
{
    /// <summary>The bar.</summary>
    public RectTransform? mImage;

    /// <summary>True for the player's bar, false for the enemy's.</summary>
    public bool mIsRool;

    /// <summary>The bar's full width, canvas units.</summary>
    public float mWidth;

    /// <summary>When true the bar is frozen.</summary>
    public bool mStop;

    /// <summary>The current cool-down interval, on the battle clock (<see cref="FrameClock.PlayTime"/>).</summary>
    public float mStartTime;

    public float mEndTime;

    /// <summary>How long a bar takes to empty: the controller's throw cool-down, for both sides (the
    /// player's own cool-down is a separate value, equal by default); the controller's default when
    /// the screen is shown without a battle.</summary>
    private static float ThrowCD => GameComponent.Instance?.mThrowCD ?? 2f;

    protected override void Start()
    {
        if (mImage is not null)
        {
            mWidth = mImage.Rect.Width;
        }

        var binder = SC.GetC<BindPropManager>();
        binder?.BindCustomProp(RoleData.entityMe, CHelper.GetName(mIsRool, "Progress"), TheChange, false);
        binder?.BindCustomProp(RoleData.entityMe, "GameOver", GameOver, false);
    }

    public void TheChange(Entity gObj, object? value)
    {
        mStartTime = (float)Clock.PlayTime;
        mEndTime = mStartTime + ThrowCD;
    }

    public void GameOver(Entity gObj, object? value) => mImage?.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 0f);

    protected override void Update()
    {
        if (mStop || mImage is null || mEndTime - mStartTime <= 0f)
        {
            return;
        }

        float f = (mEndTime - (float)Clock.PlayTime) / (mEndTime - mStartTime);
        if (f >= 0f)
        {
            mImage.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, f * mWidth);
        }
    }
}
