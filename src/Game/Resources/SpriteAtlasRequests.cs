using Tarvo.Engine;

/// <summary>
/// Late sprite-atlas requests: raised when a picture refers to an atlas that no loaded asset carries.
/// The boot script answers them and calls nothing back, so such pictures stay empty. Main thread only.
/// </summary>
public static class SpriteAtlasRequests
{
    /// <summary>Raised with the atlas tag and the callback that would take the atlas.</summary>
    public static event Action<string, Action<SpriteAtlas>>? AtlasRequested
    {
        add => atlasRequested.Add(value);
        remove => atlasRequested.Remove(value);
    }

    private static readonly GameEvent<Action<string, Action<SpriteAtlas>>> atlasRequested = new();

    /// <summary>Whether any handler is registered.</summary>
    public static bool HasHandler => atlasRequested.Handlers is not null;

    public static void Request(string tag, Action<SpriteAtlas> callback) => atlasRequested.Handlers?.Invoke(tag, callback);
}
