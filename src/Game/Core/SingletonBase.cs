/// <summary>The common base of every registry service; the registry stores services through it.</summary>
public abstract class SingletonBase
{
}
