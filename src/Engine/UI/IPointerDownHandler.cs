namespace Tarvo.Engine;

/// <summary>Called when a press began on the node (or on a child without a press handler).</summary>
public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEventData eventData);
}
