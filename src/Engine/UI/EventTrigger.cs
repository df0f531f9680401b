namespace Tarvo.Engine;

/// <summary>
/// A pointer-event dispatcher on a UI node: a list of entries, each an event kind with its own
/// listeners, so that scripts can take the node's press, drag and release without being handlers
/// themselves. Every entry of the kind is called, in list order. Entries are run-time state (code
/// adds them), not stored in assets.
/// </summary>
public class EventTrigger : SceneScript, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>One event kind and its listeners.</summary>
    public sealed class Entry
    {
        public EventTriggerType EventID;

        public SceneEvent<PointerEventData> Callback { get; } = new();
    }

    private static readonly string[] KindNames = Enum.GetNames<EventTriggerType>();

    /// <summary>The entries, in the order they were added.</summary>
    public List<Entry> Triggers { get; } = [];

    /// <summary>Appends a new entry of <paramref name="kind"/> with one listener; returns it.</summary>
    public Entry AddEntry(EventTriggerType kind, Action<PointerEventData> listener)
    {
        var e = new Entry { EventID = kind };
        e.Callback.AddListener(listener);
        Triggers.Add(e);
        return e;
    }

    public virtual void OnPointerDown(PointerEventData eventData) => Fire(EventTriggerType.PointerDown, eventData);

    public virtual void OnPointerUp(PointerEventData eventData) => Fire(EventTriggerType.PointerUp, eventData);

    public virtual void OnPointerClick(PointerEventData eventData) => Fire(EventTriggerType.PointerClick, eventData);

    public virtual void OnBeginDrag(PointerEventData eventData) => Fire(EventTriggerType.BeginDrag, eventData);

    public virtual void OnDrag(PointerEventData eventData) => Fire(EventTriggerType.Drag, eventData);

    public virtual void OnEndDrag(PointerEventData eventData) => Fire(EventTriggerType.EndDrag, eventData);

    private void Fire(EventTriggerType kind, PointerEventData eventData)
    {
        var list = Triggers;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].EventID == kind)
            {
                list[i].Callback.Invoke(this, KindNames[(int)kind], eventData);
            }
        }
    }
}
