using Tarvo.Engine;

/// <summary>The boot script: its creation starts the registry and the configuration chain; the
/// resource layer runs its multi-frame loaders on it, so its node lives as long as the game.</summary>
public sealed partial class GameManager : SceneScript
{
    protected override void Awake() => SC.Init(this);

    protected override void OnEnable() => SpriteAtlasRequests.AtlasRequested += RequestAtlas;

    protected override void OnDisable() => SpriteAtlasRequests.AtlasRequested -= RequestAtlas;

    /// <summary>Answers a late sprite-atlas request by doing nothing: every atlas the game uses travels
    /// inside the asset that refers to it, so the callback is never called.</summary>
    public void RequestAtlas(string tag, Action<SpriteAtlas> callback)
    {
    }
}
