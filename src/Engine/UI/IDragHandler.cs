namespace Tarvo.Engine;

/// <summary>Called when the pointer pressed on the node moved; the event carries the movement since the previous event.</summary>
public interface IDragHandler : IEventSystemHandler
{
    void OnDrag(PointerEventData eventData);
}
