using Tarvo.Engine;

/// <summary>The game's entry point for a host (the desktop app, the headless runner, tests).</summary>
public static class TarvoGame
{
    /// <summary>Makes the game's script types and layers known to asset files and plugs the battle
    /// into the framework (<see cref="BattleRegistration"/>). Whatever reads the game's files (the
    /// boot, the packer) calls it first; calling it again does nothing.</summary>
    public static void Register() => BattleRegistration.Register();

    /// <summary>Starts the game in <paramref name="runtime"/>: the game's scripts and layers made known
    /// to asset files, a fresh registry and listener table (so a second boot in one process starts
    /// clean), then the boot scene, whose boot script creates the services and starts loading the
    /// configuration. The chain goes on over the following frames. <paramref name="forceGM"/> shows the
    /// GM panel at the end of the start-up without editing the configuration.</summary>
    public static void Boot(Runtime runtime, bool forceGM = false)
    {
        Register();
        GameContext.Boot(runtime);
        SmallManager.ForceGM = forceGM;
        BootScene.Load(runtime);
    }
}
