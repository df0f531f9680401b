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

    /// <summary>Copies of each effect made ready when the battle scene starts: about as many as are ever
    /// alive at once (a six makes six cube pops in 0.6 s, each alive for <see cref="EffectSeconds"/>),
    /// so a running battle seldom makes one.</summary>
    private static readonly (string Name, int Count)[] Ready = [(CubePop, 12), (DiePuff, 6), (Splash, 4)];

    /// <summary>Makes the <see cref="Ready"/> copies (once each template has arrived) and puts them in
    /// the particle service's pool, as they come back after playing.</summary>
    public static void MakeReady(CParticleManager particles)
    {
        foreach (var (name, count) in Ready)
        {
            var made = new List<SceneNode>(count);
            var emitters = new List<ParticleEmitter>();
            RunActionParam keep = args =>
            {
                if (args is not [SceneNode node, ..])
                {
                    return;
                }

                CHelper.GetOrAddComponent<EffectLifetime>(node);
                emitters.Clear();
                node.GetScriptsInChildren(emitters, includeInactive: true);
                foreach (var emitter in emitters)
                {
                    emitter.Prepare();
                }

                made.Add(node);
                if (made.Count == count)
                {
                    foreach (var copy in made)
                    {
                        particles.ThrowIntoPool(copy, null);
                    }
                }
            };
            for (int i = 0; i < count; i++)
            {
                particles.CreateObjNoRecover(name, false, keep, null);
            }
        }
    }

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
