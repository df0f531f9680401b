using Tarvo.Engine;

/// <summary>
/// A label of the in-game screen that stays with one side's pan ("You" by the player's, "Enemy" by
/// the enemy's), so the player sees at once which pan is whose: it sits over the pan's front rim,
/// lifted by <see cref="mLift"/>, and follows the pan as it sinks and rises.
/// </summary>
public sealed class PanLabelComponent : SceneScript
{
    /// <summary>True for the player's own pan, false for the enemy's.</summary>
    public bool mIsRole;

    /// <summary>The point followed, from the pan's centre (world units).</summary>
    public Vec3 mLift = new(0f, 0f, 6f);

    /// <summary>Offset on the screen from that point (canvas units).</summary>
    public Vec2 mOffset;

    protected override void LateUpdate()
    {
        if (HudPlace.PanOf(mIsRole) is { } pan)
        {
            HudPlace.AtWorld(Node, pan.Node.Position + mLift, mOffset);
        }
    }
}
