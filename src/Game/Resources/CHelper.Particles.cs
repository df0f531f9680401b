using Tarvo.Engine;

/// <summary>
/// Particle-effect lengths and playback over every emitter of a node and its descendants (hidden
/// ones included, so a template can be measured before it is shown). Lengths are in seconds of
/// game time; −1 means "loops, never ends by itself".
/// </summary>
public sealed partial class CHelper
{
    // One buffer for the emitter walks: main thread only, and no walk calls another.
    private static List<ParticleEmitter> EmitterBuffer => EmitterBufferScratch ??= [];

    // Scratch of one call at a time: a thread's own, so games stepped on two threads do not share it.
    [ThreadStatic]
    private static List<ParticleEmitter>? EmitterBufferScratch;

    /// <summary>The longest delay + life of the enabled emitters of the node and its descendants;
    /// −1 as soon as one of them loops; 0 when there is none.</summary>
    public static float ParticleSystemLength(SceneNode node)
    {
        var emitters = CollectEmitters(node);
        float longest = 0f;
        for (int i = 0; i < emitters.Count; i++)
        {
            var e = emitters[i];
            if (!e.EmissionEnabled)
            {
                continue;
            }

            if (e.Looping)
            {
                emitters.Clear();
                return -1f;
            }

            longest = Math.Max(longest, EmitterLength(e));
        }

        emitters.Clear();
        return longest;
    }

    /// <summary>
    /// Like <see cref="ParticleSystemLength"/>, but a node whose own emitter is enabled gets at least
    /// that emitter's delay + life even when something loops: the element manager times the
    /// recycling of effects by it.
    /// </summary>
    public static float AllParticleSystemLength(SceneNode node)
    {
        float own = 0f;
        var e = node.GetScript<ParticleEmitter>();
        if (e is not null && e.EmissionEnabled)
        {
            own = Math.Max(e.Looping ? -1f : 0f, EmitterLength(e));
        }

        return Math.Max(own, ParticleSystemLength(node));
    }

    /// <summary>Starts the node's own emitter, then every emitter of the node and its descendants
    /// (one already playing goes on undisturbed).</summary>
    public static void PlayAllParticleSystem(SceneNode? node)
    {
        if (node is null)
        {
            return;
        }

        node.GetScript<ParticleEmitter>()?.Play();
        var emitters = CollectEmitters(node);
        for (int i = 0; i < emitters.Count; i++)
        {
            emitters[i].Play();
        }

        emitters.Clear();
    }

    /// <summary>The same as <see cref="PlayAllParticleSystem"/>.</summary>
    public static void PlayParticleSystem(SceneNode? node) => PlayAllParticleSystem(node);

    /// <summary>Delay + life, where life is the longer of duration and particle lifetime while the
    /// emitter emits at all, else the lifetime alone.</summary>
    private static float EmitterLength(ParticleEmitter e) =>
        e.StartDelay + (e.EmissionRate > 0f ? Math.Max(e.Duration, e.StartLifetime) : e.StartLifetime);

    private static List<ParticleEmitter> CollectEmitters(SceneNode node)
    {
        EmitterBuffer.Clear();
        node.GetScriptsInChildren(EmitterBuffer, includeInactive: true);
        return EmitterBuffer;
    }
}
