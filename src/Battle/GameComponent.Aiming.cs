using System.Text.Json.Nodes;
using Tarvo.Engine;

/// <summary>The player's side of the controller: the stick's reports become an aim target, a dotted
/// arc and, on release, a throw behind the player's cool-down.</summary>
public sealed partial class GameComponent
{
    /// <summary>World units the aim target moves per stick unit of offset.</summary>
    public const float AimPerStickUnit = 0.07f;

    /// <summary>The side's property suffix of the battle-clock time of its last throw.</summary>
    private const string ProgressSuffix = "Progress";

    /// <summary>The player's "Progress" property, named once rather than on every check.</summary>
    private static readonly string RoleProgressProp = CHelper.GetName(true, ProgressSuffix);

    /// <summary>Raised when a release in a running battle is refused because the player's cool-down
    /// has not run out: the in-game screen shows and sounds the refusal.</summary>
    public static event Action? Refused
    {
        add => refused.Add(value);
        remove => refused.Remove(value);
    }

    private static readonly GameEvent<Action> refused = new();

    /// <summary>Registers the press, move and release listeners on the stick (it calls this on its
    /// first frame).</summary>
    public void MakeControl(StickComponent? stick)
    {
        if (stick is null)
        {
            return;
        }

        stick.AddDownCallback(downListener);
        stick.AddCallback(moveListener);
        stick.AddUpCallback(upListener);
    }

    /// <summary>Press: a running battle puts the aim target on the aim centre and shows the arc.</summary>
    public void DownCallback(Vec2 offset)
    {
        if (IsGameOver())
        {
            return;
        }

        RoleComponent.Instance?.Init();
        if (mTargetTrans is not null && mMiddleTrans is not null)
        {
            var middle = mMiddleTrans.Position;
            mTargetTrans.Position = new Vec3(middle.X, mTargetTrans.Position.Y, middle.Z);
        }

        ShowAimPath();
    }

    /// <summary>Drag: the aim target moves away from the aim centre by the stick offset; the stick's
    /// horizontal axis drives world x and its vertical axis world z. Works while no battle runs too.</summary>
    public void MoveMe(Vec2 offset)
    {
        if (mTargetTrans is null)
        {
            return;
        }

        RoleComponent.Instance?.Init();
        mTargetTrans.Position = AimPoint(offset);
        ShowAimPath();
    }

    /// <summary>Where a stick offset puts the aim target: the aim centre's x and z moved by the offset,
    /// at the target's own height.</summary>
    public Vec3 AimPoint(Vec2 offset)
    {
        var middle = mMiddleTrans?.Position ?? Vec3.Zero;
        float y = mTargetTrans?.Position.Y ?? middle.Y;
        return new Vec3(middle.X + (offset.X * AimPerStickUnit), y, middle.Z + (offset.Y * AimPerStickUnit));
    }

    /// <summary>Release: the dots go; in a running battle and off cool-down a die is thrown along the
    /// arc onto the enemy's platform. A release refused by the cool-down raises <see cref="Refused"/>.</summary>
    public void AimEnd(Vec2 offset)
    {
        CHelper.HideItem(mAimSphere, true);
        if (IsGameOver())
        {
            return;
        }

        var role = RoleComponent.Instance;
        role?.Init();
        if (!PlayerCoolDownOver())
        {
            refused.Handlers?.Invoke();
            return;
        }

        BattleProps.WriteFloat(RoleProgressProp, RealTime);
        if (mParabolaPath is null || mShotComponnent is null || mPlatformComponent2 is null)
        {
            return;
        }

        mParabolaPath.isRole = true;
        mShotComponnent.Shot(mParabolaPath, mPlatformComponent2, role?.DiceColor ?? default);
        role?.Throw();
    }

    /// <summary>True when the player may throw now: no throw yet, <see cref="noCD"/> on, or at least
    /// <see cref="mPlayerThrowCD"/> seconds of the battle clock (real time less pauses) since the last accepted throw.</summary>
    public bool PlayerCoolDownOver()
    {
        float cd = noCD ? 0f : mPlayerThrowCD;
        var stored = SC.GetC<EntityManager>()?.GetCustomProp(RoleData.entityMe, RoleProgressProp, null);
        // Written as a float and stored as its shortest text, read back as a double it rounds to the
        // same float; reading the stored number allocates nothing (the self-player asks every frame).
        float t = (float)JsonProp.ToDouble(stored, 0d, nameof(GameComponent), RoleProgressProp);
        return t == 0f || RealTime >= t + cd;
    }

    /// <summary>Redraws the aim dots: one per sample of the player's arc and one on its end.</summary>
    public void ShowAimPath()
    {
        if (!mSupportLine || mParabolaPath is null || mAimSphere is null)
        {
            return;
        }

        CHelper.HideItem(mAimSphere, true);
        // The arc's display samples (its GetShowPos points) followed by its end, computed in place:
        // a drag redraws them every frame, and a list each time would be garbage each time.
        var path = mParabolaPath;
        int count = path.mShowCount;
        for (int i = 0; i <= count; i++)
        {
            var dot = CHelper.CreateItem(mAimSphere, false);
            dot.Position = i < count ? path.GetPosition(CHelper.Lerp(0f, path.m_totalTime, i / (float)count)) : path.m_end;
        }
    }

    // The battle clock: real time that stands still while the game is paused.
    private float RealTime => (float)Clock.PlayTime;
}
