using Tarvo.Engine;

/// <summary>
/// The battle's composition root: the script types and layers its files name, and what it plugs into
/// the framework (<see cref="GameHooks"/>): its services in their places of the boot order, the GM
/// panel's battle switches and the 1024 × 1280 layout switch of the battle controller.
/// </summary>
internal static class BattleRegistration
{
    public static void Register()
    {
        // The framework's screens and widgets are named by the same files as the battle's scripts.
        ScriptTypes.Register(typeof(SC).Assembly);
        ScriptTypes.Register(typeof(TarvoGame).Assembly);
        GameLayers.Define();

        GameHooks.AddService("GameSceneManager", "PosManager", SC.InitClass<PosManager>);
        GameHooks.AddService("CParticleManager", "ObjectActionManager", SC.InitClass<ObjectActionManager>);

        // The page "Debug" labels each button with its method's name.
        GameHooks.AddGMAction(NoCD);
        GameHooks.AddGMAction(SetOver);
        GameHooks.AddGMAction(SetPixel_1024x1280);
        GameHooks.AddGMAction(Win, Key.W);

        GameHooks.Layout1024x1280 = static () => GameComponent.Instance is { _1024x1280: true };
    }

    /// <summary>The battle's debug switch: the player's throws without cool-down, or with it again.</summary>
    private static void NoCD()
    {
        bool off = GameComponent.Instance?.NoCD() ?? false;
        Log.Info("GM: no cool-down " + off);
    }

    /// <summary>Shows the battle's lose screen.</summary>
    private static void SetOver() => GameComponent.Instance?.SetOver();

    /// <summary>The 1024 × 1280 screen layout.</summary>
    private static void SetPixel_1024x1280() => GameComponent.Instance?.SetPixel_1024x1280();

    /// <summary>Ends the running battle as the player's win (the game mode's own win has no effect).</summary>
    private static void Win()
    {
        Log.Info("GM: win");
        GameComponent.Instance?.PlayerWins();
    }
}
