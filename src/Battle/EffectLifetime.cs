using Tarvo.Engine;

/// <summary>On a battle effect's copy: gives the copy back to the particle service's pool once its
/// time, on the game clock, is up.</summary>
public sealed class EffectLifetime : SceneScript
{
    private double due;

    /// <summary>The copy goes back <paramref name="seconds"/> of game time from now.</summary>
    public void GiveBackAfter(float seconds) => due = Clock.Time + seconds;

    protected override void Update()
    {
        if (Clock.Time >= due)
        {
            SC.GetC<CParticleManager>()?.ThrowIntoPool(Node, null);
        }
    }
}
