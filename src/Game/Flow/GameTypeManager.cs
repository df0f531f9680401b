/// <summary>The game type, set once from GameConfig's "DefaultGame"; the GUI manager prefixes it to
/// every screen name.</summary>
public sealed class GameTypeManager : Singleton<GameTypeManager>
{
    public string NowGameType = string.Empty;

    /// <summary>The text "null" when no game type is configured.</summary>
    public void SetGameType(string? str) => NowGameType = str ?? "null";
}
