using Tarvo.Engine;

/// <summary>The game's entry point for a host (the desktop app, the headless runner, tests).</summary>
public static class TarvoGame
{
    /// <summary>Starts the game in <paramref name="runtime"/>: the game's scripts made known to asset
    /// files, a fresh registry and listener table (so a second boot in one process starts clean), then
    /// the boot scene, whose boot script creates the services and starts loading the configuration.
    /// The chain goes on over the following frames.</summary>
    public static void Boot(Runtime runtime)
    {
        ScriptTypes.Register(typeof(TarvoGame).Assembly);
        SC.Reset();
        BootScene.Load(runtime);
    }
}
