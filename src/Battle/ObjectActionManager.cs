/// <summary>A registry service holding one reference to an <see cref="ObjectActionComponent"/> that
/// nothing reads; its initialisation does nothing.</summary>
public sealed class ObjectActionManager : Singleton<ObjectActionManager>
{
    public ObjectActionComponent? mObjectActionComponent;
}
