using Tarvo.Engine;

/// <summary>The battle's small moments made visible and audible: a scene effect from the particle
/// service played at a place, given back to its pool after <see cref="EffectSeconds"/>.</summary>
public static class BattleEffects
{
    public const string DiePuff = "DiePuff";
    public const string CubePop = "CubePop";
    public const string Splash = "Splash";

    /// <summary>Long enough for every battle effect to have played out.</summary>
    public const float EffectSeconds = 2f;

    private static readonly RunActionParam Place = args =>
    {
        if (args is [SceneNode node, object?[] { Length: > 0 } param] && param[0] is Vec3 at)
        {
            node.Position = at;
            node.GetScript<ParticleEmitter>()?.Play();
        }
    };

    /// <summary>Plays the effect <paramref name="name"/> at <paramref name="at"/> (world position) and
    /// the sound <paramref name="sound"/>, when given.</summary>
    public static void Play(string name, Vec3 at, string? sound = null)
    {
        SC.GetC<CParticleManager>()?.CreateObj(name, false, EffectSeconds, Place, [at]);
        if (sound is not null)
        {
            SC.GetC<SoundManager>()?.PlaySoundByName(sound, false);
        }
    }
}
