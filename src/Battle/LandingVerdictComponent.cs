using Tarvo.Engine;

/// <summary>
/// Says beside the landing ring why a spot is poor ("On a pile", "Near the rim", "Off the pan"), in
/// the player's language; it stays hidden on a good spot and while the player is not aiming.
/// </summary>
public sealed class LandingVerdictComponent : SceneScript
{
    /// <summary>The label, a child shown only for a poor spot.</summary>
    public MyText? mText;

    /// <summary>Offset from the ring on the screen (canvas units).</summary>
    public Vec2 mOffset = new(0f, 90f);

    private AimVerdict? shown;

    /// <summary>The message id of a verdict; none for a good spot.</summary>
    public static string? MessageOf(AimVerdict verdict) => verdict switch
    {
        AimVerdict.Pile => "AimPile",
        AimVerdict.Edge => "AimEdge",
        AimVerdict.Off => "AimOff",
        _ => null,
    };

    protected override void LateUpdate()
    {
        if (mText is null)
        {
            return;
        }

        var ring = LandingRingComponent.Instance;
        string? id = ring is { Shown: true } ? MessageOf(ring.Verdict) : null;
        bool show = id is not null;
        if (mText.Node.ActiveSelf != show)
        {
            mText.Node.SetActive(show);
        }

        if (!show)
        {
            shown = null;
            return;
        }

        if (shown != ring!.Verdict)
        {
            shown = ring.Verdict;
            mText.textID = id!;
            mText.Refresh();
        }

        if (HudPlace.AtWorld(mText.Node, ring.Spot, mOffset))
        {
            HudPlace.KeepWithinParent(mText.Node);
        }
    }
}
