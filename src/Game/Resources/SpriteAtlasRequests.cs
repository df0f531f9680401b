using Tarvo.Engine;

/// <summary>
/// Late sprite-atlas requests: raised when a picture refers to an atlas that no loaded asset carries.
/// The boot script answers them and calls nothing back, so such pictures stay empty. Main thread only.
/// </summary>
public static class SpriteAtlasRequests
{
    /// <summary>Raised with the atlas tag and the callback that would take the atlas.</summary>
    public static event Action<string, Action<SpriteAtlas>>? AtlasRequested;

    /// <summary>Whether any handler is registered.</summary>
    public static bool HasHandler => AtlasRequested is not null;

    public static void Request(string tag, Action<SpriteAtlas> callback) => AtlasRequested?.Invoke(tag, callback);
}
