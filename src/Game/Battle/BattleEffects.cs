using Tarvo.Engine;

/// <summary>The battle's small moments made visible and audible: a scene effect from the particle
/// service played at a place, given back to its pool after <see cref="EffectSeconds"/>. A battle plays
/// one for every cube, so nothing here allocates once the copies exist: the place travels in one reused
/// parameter array, and each copy gives itself back (<see cref="EffectLifetime"/>) rather than through a
/// recycling timer, whose name the particle service makes afresh for every copy.</summary>
public static class BattleEffects
{
    public const string DiePuff = "DiePuff";
    public const string CubePop = "CubePop";
    public const string Splash = "Splash";

    /// <summary>Long enough for every battle effect to have played out.</summary>
    public const float EffectSeconds = 2f;

    // The place of the effect being handed out: the service calls back before CreateObj returns.
    private static readonly Spot Current = new();
    private static readonly object?[] CurrentArgs = [Current];

    private static readonly RunActionParam Place = args =>
    {
        if (args is [SceneNode node, object?[] { Length: > 0 } param] && param[0] is Spot spot)
        {
            node.Position = spot.At;
            node.GetScript<ParticleEmitter>()?.Play();
            CHelper.GetOrAddComponent<EffectLifetime>(node).GiveBackAfter(EffectSeconds);
        }
    };

    /// <summary>Plays the effect <paramref name="name"/> at <paramref name="at"/> (world position) and
    /// the sound <paramref name="sound"/>, when given.</summary>
    public static void Play(string name, Vec3 at, string? sound = null)
    {
        if (SC.GetC<CParticleManager>() is { } particles)
        {
            if (particles.HasTemplate(name))
            {
                Current.At = at;
                particles.CreateObjNoRecover(name, false, Place, CurrentArgs);
            }
            else
            {
                // Waits for the template, so it keeps a place of its own.
                particles.CreateObjNoRecover(name, false, Place, [new Spot { At = at }]);
            }
        }

        if (sound is not null)
        {
            SC.GetC<SoundManager>()?.PlaySoundByName(sound, false);
        }
    }

    private sealed class Spot
    {
        public Vec3 At;
    }
}
