/// <summary>
/// The registry: one instance of each service, keyed by the service's full class name (game classes
/// have no namespace, so simply the class name, e.g. "ConfigManager"), plus the global click lock.
/// Everything runs on the main thread; nothing is locked.
/// </summary>
public static partial class SC
{
    /// <summary>The registry's table.</summary>
    public static readonly Dictionary<string, SingletonBase> sSingleClassDic = [];

    /// <summary>Global click lock: while true every button swallows clicks.</summary>
    public static bool Btn_Interactable;

    /// <summary>The boot script on which the resource layer runs its loading routines.</summary>
    public static GameManager? GameManager;

    /// <summary>Creates and registers service <typeparamref name="T"/> unless it is registered already;
    /// its <c>Init()</c> runs before it is registered, so during it <see cref="GetC{T}"/> of the same
    /// service yields none, and services created inside it are registered first.</summary>
    public static void InitClass<T>()
        where T : Singleton<T>, new()
    {
        string key = typeof(T).FullName!;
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
        sSingleClassDic.TryGetValue(typeof(T).FullName!, out var s) ? (T)s : null;

    public static void BtnInteractable(bool interactable) => Btn_Interactable = interactable;

    public static bool BtnIsInteractable => Btn_Interactable;

    /// <summary>Forgets every service, for a fresh boot in the same process (tests, benchmarks).</summary>
    internal static void Reset()
    {
        sSingleClassDic.Clear();
        BindPropManager.Clear();
        WarnOnce.Reset();
        Btn_Interactable = false;
        GameManager = null;
    }
}
