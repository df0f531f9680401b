/// <summary>A place in the registry for game code to call; the balance battle gives it nothing to do.</summary>
public sealed class UIManager : Singleton<UIManager>
{
}
