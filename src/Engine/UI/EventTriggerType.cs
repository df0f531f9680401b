namespace Tarvo.Engine;

/// <summary>The pointer event kinds an <see cref="EventTrigger"/> entry listens to.</summary>
public enum EventTriggerType
{
    PointerDown,
    PointerUp,
    PointerClick,
    BeginDrag,
    Drag,
    EndDrag,
}
