using Tarvo.Engine;

/// <summary>The victory effect: the battle controller plays it when the player wins, the restart
/// stops it. Its node's own emitter is the effect; without one both calls do nothing.</summary>
public sealed class ParticleComponent : CCBehaviour
{
    /// <summary>The live instance, set on its first frame.</summary>
    public static ParticleComponent? Instance
    {
        get => instance.Value;
        set => instance.Value = value;
    }

    private static readonly GameSlot<ParticleComponent> instance = new();

    protected override void Start() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    public void Play() => Node.GetScript<ParticleEmitter>()?.Play();

    public void Stop() => Node.GetScript<ParticleEmitter>()?.Stop();
}
