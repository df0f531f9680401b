/// <summary>A registry service kept in the start-up order (second, after the resource manager); it has
/// no operations of its own.</summary>
public sealed class DicHelper : Singleton<DicHelper>
{
}
