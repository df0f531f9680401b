namespace Tarvo.Engine;

/// <summary>Called when a press the node took was released over it.</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}
