namespace Tarvo.Engine;

/// <summary>Called when the drag ended with the release.</summary>
public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData eventData);
}
