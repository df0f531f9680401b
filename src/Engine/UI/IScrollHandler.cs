namespace Tarvo.Engine;

/// <summary>Called when the mouse wheel turns over the node; the event carries the turn in
/// <see cref="PointerEventData.ScrollDelta"/>.</summary>
public interface IScrollHandler : IEventSystemHandler
{
    void OnScroll(PointerEventData eventData);
}
