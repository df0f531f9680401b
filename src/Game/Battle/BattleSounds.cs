/// <summary>The battle's sound names in the sound table (Config\SoundConfig).</summary>
public static class BattleSounds
{
    public const string Throw = "SE_Throw";
    public const string DiceLand = "SE_DiceLand";
    public const string DiceSettle = "SE_DiceSettle";
    public const string CubeAppear = "SE_CubeAppear";
    public const string Tick = "SE_Tick";
    public const string Win = "SE_Win";
    public const string Lose = "SE_Lose";
    public const string Bite = "SE_Bite";
    /// <summary>
    /// Not interchangeable with BattleEffects.Splash, whose value "Splash" names a particle effect:
    /// BattleEffects.Play takes the effect name first and a sound name like this one last.
    /// </summary>
    public const string Splash = "SE_Splash";
}
