namespace Tarvo.Engine;

/// <summary>Called when the widget is activated without a pointer (a key press a host forwards).</summary>
public interface ISubmitHandler : IEventSystemHandler
{
    void OnSubmit(PointerEventData eventData);
}
