/// <summary>The sound names of the battle's moments in the sound table (Config\SoundConfig); the screens play their own (the countdown's tick, the win and the loss).</summary>
public static class BattleSounds
{
    public const string Throw = "SE_Throw";
    public const string DiceLand = "SE_DiceLand";
    public const string DiceSettle = "SE_DiceSettle";
    public const string CubeAppear = "SE_CubeAppear";
    public const string Bite = "SE_Bite";
    public const string Splash = "SE_Splash";

    /// <summary>The player's throw is ready again after its cool-down.</summary>
    public const string Ready = "SE_Ready";

    /// <summary>A throw refused because the cool-down has not run out.</summary>
    public const string Refused = "SE_Refused";
}
