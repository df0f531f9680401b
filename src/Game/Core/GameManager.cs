using Tarvo.Engine;

/// <summary>The boot script: its creation starts the registry and the configuration chain; the
/// resource layer runs its multi-frame loaders on it.</summary>
public sealed partial class GameManager : SceneScript
{
}
