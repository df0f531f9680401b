/// <summary>An empty motion script; its frame calls do nothing.</summary>
public sealed class MoveComponent : BaseComponent
{
}
