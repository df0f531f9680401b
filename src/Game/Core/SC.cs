using Tarvo.Engine;

/// <summary>
/// The registry: one instance of each service, keyed by the service's full class name (game classes
/// have no namespace, so simply the class name, e.g. "ConfigManager"), plus the global click lock and
/// the runtime the game is booted into. All of it is the current game's (<see cref="GameContext"/>):
/// a game runs on the thread that steps its runtime; nothing is locked.
/// </summary>
public static partial class SC
{
    /// <summary>The registry's table.</summary>
    public static Dictionary<string, SingletonBase> sSingleClassDic => GameContext.Current.Services;

    /// <summary>Global click lock: while true every button swallows clicks.</summary>
    public static bool Btn_Interactable
    {
        get => GameContext.Current.ClickLock;
        set => GameContext.Current.ClickLock = value;
    }

    /// <summary>The boot script on which the resource layer runs its loading routines.</summary>
    public static GameManager? GameManager
    {
        get => GameContext.Current.BootScript;
        set => GameContext.Current.BootScript = value;
    }

    /// <summary>The engine the game runs in: the boot script's runtime, set by <see cref="Init"/>.
    /// Game code reaches the scene, the device, input, the UI events and the main camera only through
    /// here (engine code reaches its runtime through its node instead).</summary>
    /// <exception cref="InvalidOperationException">The game is not booted.</exception>
    public static Runtime Runtime => GameContext.Current.Runtime ?? throw new InvalidOperationException("the game is not booted: no runtime to run in");

    /// <summary>True once the game is booted into a runtime.</summary>
    public static bool IsBooted => GameContext.Current.Runtime is not null;

    /// <summary>Creates and registers service <typeparamref name="T"/> unless it is registered already;
    /// its <c>Init()</c> runs before it is registered, so during it <see cref="GetC{T}"/> of the same
    /// service yields none, and services created inside it are registered first.</summary>
    public static void InitClass<T>()
        where T : Singleton<T>, new()
    {
        string key = KeyOf<T>.Name;
        if (sSingleClassDic.ContainsKey(key))
        {
            return;
        }

        var service = new T();
        service.Init();
        sSingleClassDic[key] = service;
    }

    /// <summary>The registered instance of <typeparamref name="T"/>, or none.</summary>
    public static T? GetC<T>()
        where T : SingletonBase =>
        sSingleClassDic.TryGetValue(KeyOf<T>.Name, out var s) ? (T)s : null;

    /// <summary>A service's registry key, its type's full name, read once per type: the runtime keeps
    /// a type's name in a cache the collector may drop, and then makes the text anew, so asking the type
    /// on every lookup (many per frame) allocated now and then.</summary>
    private static class KeyOf<T>
    {
        public static readonly string Name = typeof(T).FullName!;
    }

    public static void BtnInteractable(bool interactable) => Btn_Interactable = interactable;

    public static bool BtnIsInteractable => Btn_Interactable;

    /// <summary>Runs the game's services in <paramref name="engine"/> without a boot script: tests and
    /// benchmarks that drive a service or helper on a runtime of their own. The runtime's game becomes
    /// the flow's current one (a fresh game if it had none).</summary>
    internal static void Attach(Runtime engine) => GameContext.Of(engine);
}
