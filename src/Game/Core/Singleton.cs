using System.Text.Json.Nodes;

/// <summary>
/// Base of a registry service of type <typeparamref name="T"/>: one instance, created by
/// <see cref="SC.InitClass{T}"/>, which calls <see cref="Init"/> before registering it.
/// </summary>
public abstract class Singleton<T> : SingletonBase
    where T : Singleton<T>, new()
{
    private static T? instance
    {
        get => slot.Value;
        set => slot.Value = value;
    }

    private static readonly GameSlot<T> slot = new();

    /// <summary>The service's own configuration data, filled by services that load a configuration file.</summary>
    public JsonNode? config;

    /// <summary>Called once by the registry right after construction, before registration.</summary>
    public virtual void Init()
    {
    }

    /// <summary>The first element of <see cref="config"/> (a JSON array) whose "ID" equals <paramref name="ID"/>.</summary>
    public virtual JsonNode? GetDataByID(string ID) => CHelper.FindDataByID(config as JsonArray, ID);

    /// <summary>A lazily made instance apart from the registry's; nothing in the game relies on it.</summary>
    public static T GetInstance() => instance ??= new T();
}
