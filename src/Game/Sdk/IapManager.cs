/// <summary>The in-app purchase service: it holds its place in the registry; the game sells nothing.</summary>
public sealed class IapManager : Singleton<IapManager>
{
}
