namespace Tarvo.Engine;

/// <summary>Called when the pointer pressed on the node first moved past the drag threshold.</summary>
public interface IBeginDragHandler : IEventSystemHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
