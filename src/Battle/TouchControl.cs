using Tarvo.Engine;

/// <summary>
/// Turns the pointer events on its UI node into three named listener lists, "TouchDown", "TouchMove"
/// and "TouchUp", through the node's pointer-event dispatcher. It listens while enabled: each enable
/// adds its three handlers to the dispatcher, each disable takes them out of every entry (the
/// emptied entries stay, and the next enable fills them again).
/// </summary>
public sealed class TouchControl : SceneScript
{
    public const string TouchDownName = "TouchDown";
    public const string TouchMoveName = "TouchMove";
    public const string TouchUpName = "TouchUp";

    public Dictionary<string, SceneEvent<PointerEventData>> mCallbackDic = [];

    // Made once, so that the handlers added on enable are the very ones removed on disable.
    private readonly Action<PointerEventData> downHandler;
    private readonly Action<PointerEventData> moveHandler;
    private readonly Action<PointerEventData> upHandler;

    public TouchControl()
    {
        downHandler = TouchDown;
        moveHandler = TouchMove;
        upHandler = TouchUp;
    }

    /// <summary>Appends <paramref name="action"/> to the list <paramref name="name"/> unless it is in it
    /// already; a name other than the three is dropped silently. (It serves all three events.)</summary>
    public void AddMoveCallback(Action<PointerEventData> action, string name)
    {
        if (mCallbackDic.TryGetValue(name, out var list) && !list.HasListener(action))
        {
            list.AddListener(action);
        }
    }

    public void TouchDown(PointerEventData eventData) => Call(TouchDownName, eventData);

    public void TouchMove(PointerEventData eventData) => Call(TouchMoveName, eventData);

    public void TouchUp(PointerEventData eventData) => Call(TouchUpName, eventData);

    /// <summary>Adds press, drag and release entries to the node's dispatcher, each taking an entry of
    /// its kind that a disable left empty before making a new one: three new entries on every enable
    /// made the in-game screen's stick gain three dead entries a battle, for good.</summary>
    public void AddListen()
    {
        var trigger = CHelper.GetOrAddComponent<EventTrigger>(Node);
        Listen(trigger, EventTriggerType.PointerDown, downHandler);
        Listen(trigger, EventTriggerType.Drag, moveHandler);
        Listen(trigger, EventTriggerType.PointerUp, upHandler);
    }

    private static void Listen(EventTrigger trigger, EventTriggerType kind, Action<PointerEventData> handler)
    {
        foreach (var entry in trigger.Triggers)
        {
            if (entry.EventID == kind && entry.Callback.ListenerCount == 0 && entry.Callback.StoredCalls.Count == 0)
            {
                entry.Callback.AddListener(handler);
                return;
            }
        }

        trigger.AddEntry(kind, handler);
    }

    /// <summary>Takes this script's handlers out of every press, drag and release entry of the node's
    /// dispatcher; other entries, and the entries themselves, stay.</summary>
    public void RemoveListen()
    {
        var trigger = CHelper.GetOrAddComponent<EventTrigger>(Node);
        foreach (var entry in trigger.Triggers)
        {
            switch (entry.EventID.ToString())
            {
                case "PointerDown":
                    entry.Callback.RemoveListener(downHandler);
                    break;
                case "Drag":
                    entry.Callback.RemoveListener(moveHandler);
                    break;
                case "PointerUp":
                    entry.Callback.RemoveListener(upHandler);
                    break;
            }
        }
    }

    protected override void Awake()
    {
        Log.Info("TouchControl");
        mCallbackDic = new Dictionary<string, SceneEvent<PointerEventData>>
        {
            [TouchDownName] = new(),
            [TouchMoveName] = new(),
            [TouchUpName] = new(),
        };
    }

    protected override void OnEnable() => AddListen();

    protected override void OnDisable() => RemoveListen();

    private void Call(string name, PointerEventData eventData)
    {
        if (mCallbackDic.TryGetValue(name, out var list))
        {
            list.Invoke(eventData);
        }
    }
}
