using Tarvo.Engine;

/// <summary>
/// The two sides' colours, one place for the scene, the dice and cubes, and the in-game screen: the
/// player's blue and the enemy's vermilion-orange, far apart in lightness as well as hue so that they
/// stay apart for players with red-green colour blindness, and apart from the pans' wood.
/// </summary>
public static class SideColours
{
    /// <summary>The player's colour: his shirt, dice, cubes, pan rim and screen elements.</summary>
    public static readonly Color Player = new(0.16f, 0.52f, 0.96f);

    /// <summary>The enemy's colour.</summary>
    public static readonly Color Enemy = new(0.98f, 0.5f, 0.06f);

    /// <summary>The colour of a side.</summary>
    public static Color Of(bool isRole) => isRole ? Player : Enemy;
}
