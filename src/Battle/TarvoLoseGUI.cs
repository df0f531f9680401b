/// <summary>The lose screen's script (see <see cref="TarvoResultGUI"/>): it also offers the rewarded
/// advert, whose reward is <see cref="AdGold"/> gold for the player.</summary>
public sealed class TarvoLoseGUI : TarvoResultGUI
{
    /// <summary>The gold a watched advert brings.</summary>
    public const int AdGold = 50;

    /// <summary>The rewarded-advert button.</summary>
    public ADComponent? adButton;

    protected override void Awake()
    {
        // A closed advert without its reward brings nothing.
        adButton?.Reward.AddListener(RewardGold);
    }

    /// <summary>The reward of a watched advert: <see cref="AdGold"/> gold, kept with the player's data.</summary>
    public void RewardGold() => SC.GetC<RoleData>()?.AddGold(AdGold);
}
