namespace Tarvo.Engine;

/// <summary>Called when the press the node took ended (wherever the pointer is).</summary>
public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}
