using Tarvo.Engine;

/// <summary>
/// The timer driver of the boot scene: each frame it advances every timer list by the engine's scaled
/// frame time, so game timers stand still while the time scale is 0.
/// </summary>
public sealed class TimerComponent : SceneScript
{
    private TimerManager? timers;

    protected override void Start()
    {
        // The lists exist already (the registry made them); this only adds a missing one.
        timers = SC.GetC<TimerManager>();
        timers?.Init();
    }

    protected override void Update()
    {
        timers ??= SC.GetC<TimerManager>();
        timers?.AddTime(Clock.DeltaTime);
    }
}
