using Tarvo.Engine;

/// <summary>The boot scene: "Canvas" (the UI root), the node carrying <see cref="GameManager"/> and the
/// node carrying <see cref="TimerComponent"/>. "Canvas" comes first because the boot script's creation
/// already hangs nodes under it.</summary>
public static class BootScene
{
    public const string Name = "Boot";

    /// <summary>Builds the boot scene in <paramref name="runtime"/>; creating the boot script starts the
    /// registry and the configuration chain.</summary>
    public static void Load(Runtime runtime)
    {
        _ = new SceneNode(runtime, "Canvas") { Layer = Layers.UI };
        new SceneNode(runtime, "GameManager").AddScript<GameManager>();
        new SceneNode(runtime, "TimerComponent").AddScript<TimerComponent>();
    }
}
