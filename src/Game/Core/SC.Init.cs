using Tarvo.Engine;

public static partial class SC
{
    /// <summary>
    /// The framework's services in the order the boot creates them; the game adds its own in their
    /// places (<see cref="GameHooks.AddService"/>), which makes the 26 of the boot. A service that has
    /// not been built yet keeps its place as a named gap (no constructor); adding it is filling in its line.
    /// </summary>
    internal static readonly (string Name, Action? Create)[] ServiceOrder =
    [
        ("ResourceManager", InitClass<ResourceManager>),
        ("DicHelper", InitClass<DicHelper>),
        ("CHelper", InitClass<CHelper>),
        ("TimerManager", InitClass<TimerManager>),
        ("ImageManager", InitClass<ImageManager>),
        ("ConfigManager", InitClass<ConfigManager>),
        ("SDKManager", InitClass<SDKManager>),
        ("LanguageManager", InitClass<LanguageManager>),
        ("MessageManager", InitClass<MessageManager>),
        ("GUIManager", InitClass<GUIManager>),
        ("BindPropManager", InitClass<BindPropManager>),
        ("EntityManager", InitClass<EntityManager>),
        ("RoleData", InitClass<RoleData>),
        ("AdManager", InitClass<AdManager>),
        ("ABTestManager", InitClass<ABTestManager>),
        ("IapManager", InitClass<IapManager>),
        ("GameElementManager", InitClass<GameElementManager>),
        ("CCSceneManager", InitClass<CCSceneManager>),
        ("SoundManager", InitClass<SoundManager>),
        ("GameTypeManager", InitClass<GameTypeManager>),
        ("CameraManager", InitClass<CameraManager>),
        ("PoolManager", InitClass<PoolManager>),
        ("SmallManager", InitClass<SmallManager>),
        ("CParticleManager", InitClass<CParticleManager>),
        ("CCAnalyticsManager", InitClass<CCAnalyticsManager>),
    ];

    /// <summary>The boot: keeps the boot script and its runtime, creates the services in order, shows
    /// the loading screen and starts the configuration chain, which goes on in load callbacks on later
    /// frames.</summary>
    public static void Init(GameManager gameManager)
    {
        GameContext.Of(gameManager.Runtime).BootScript = gameManager;
        GameHooks.CreateInOrder(ServiceOrder);

        PlayerSettings.ApplySaved();

        GetC<GUIManager>()?.ShowGUIBase(GUIString.LoadingGUI, _ => { }, false, false, null);
        Log.Info("Services created; loading configuration");
        GetC<ConfigManager>()!.LoadConfig();
    }
}
