namespace Tarvo.Engine;

/// <summary>
/// Pointer dispatch. For each event of the frame, in order:
/// press: hit-test, then the first node walking up from the hit node that has a press handler takes
/// the press (or, failing that, one with a click handler); the drag target is found the same way;
/// move while pressed: once the pointer is <see cref="DragThreshold"/> pixels from the press, the drag
/// target gets begin-drag (and a press taken by another node is released without a click), then a
/// drag with the movement since the previous event; release: the press node gets pointer-up, then a
/// click when the front-most click handler under the release point is that same node, then the
/// drag target gets end-drag; wheel: the first node walking up from the hit node that has a scroll
/// handler gets the turn. Every handler script on the chosen node is called, in script order.
/// </summary>
public sealed partial class EventSystem
{
    private static readonly Action<SceneScript, PointerEventData> DownCall = static (h, e) => ((IPointerDownHandler)h).OnPointerDown(e);
    private static readonly Action<SceneScript, PointerEventData> UpCall = static (h, e) => ((IPointerUpHandler)h).OnPointerUp(e);
    private static readonly Action<SceneScript, PointerEventData> ClickCall = static (h, e) => ((IPointerClickHandler)h).OnPointerClick(e);
    private static readonly Action<SceneScript, PointerEventData> BeginDragCall = static (h, e) => ((IBeginDragHandler)h).OnBeginDrag(e);
    private static readonly Action<SceneScript, PointerEventData> DragCall = static (h, e) => ((IDragHandler)h).OnDrag(e);
    private static readonly Action<SceneScript, PointerEventData> EndDragCall = static (h, e) => ((IEndDragHandler)h).OnEndDrag(e);
    private static readonly Action<SceneScript, PointerEventData> ScrollCall = static (h, e) => ((IScrollHandler)h).OnScroll(e);

    private readonly List<PointerEventData> pointers = [];
    private readonly List<Vec2> lastPositions = [];

    /// <summary>Pixels the pointer must move from its press before drags begin; 0 (the default)
    /// makes every move of a pressed pointer a drag, so no movement is lost to the threshold.</summary>
    public float DragThreshold { get; set; }

    /// <summary>The reused record of a pointer id (made on first use).</summary>
    public PointerEventData GetPointerData(int pointerId)
    {
        for (int i = 0; i < pointers.Count; i++)
        {
            if (pointers[i].PointerId == pointerId)
            {
                return pointers[i];
            }
        }

        var data = new PointerEventData(this) { PointerId = pointerId };
        pointers.Add(data);
        lastPositions.Add(Vec2.Zero);
        return data;
    }

    /// <summary>Dispatches the frame's pointer events; called by the frame loop.</summary>
    internal void ProcessInput(InputState input)
    {
        var events = input.PointerEvents;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            var data = GetPointerData(e.PointerId);
            int slot = pointers.IndexOf(data);
            switch (e.Phase)
            {
                case PointerPhase.Down:
                    Press(data, e.Position);
                    break;
                case PointerPhase.Move:
                    Move(data, e.Position, lastPositions[slot]);
                    break;
                case PointerPhase.Up:
                    Release(data, e.Position, lastPositions[slot]);
                    break;
                case PointerPhase.Scroll:
                    Scroll(data, e.Position, e.Scroll);
                    break;
            }

            lastPositions[slot] = e.Position;
        }

        Navigate(input);
    }

    /// <summary>The wheel: the first node from the hit up with a scroll handler gets it; a press in
    /// progress is left as it is.</summary>
    private void Scroll(PointerEventData data, Vec2 position, float notches)
    {
        var node = FindHandler<IScrollHandler>(RaycastFirst(position).Node);
        data.Position = position;
        if (node is null)
        {
            return;
        }

        data.ScrollDelta = notches;
        Execute<IScrollHandler>(node, data, HookKind.OnScroll, ScrollCall);
        data.ScrollDelta = 0f;
    }

    private void Press(PointerEventData data, Vec2 position)
    {
        if (data.IsPressed)
        {
            // A press without its release (a lost window event): end the old one first.
            Release(data, data.Position, data.Position);
        }

        data.Reset();
        data.Position = position;
        data.PressPosition = position;
        var hit = RaycastFirst(position);
        data.PointerCurrentRaycast = hit;
        data.PointerPressRaycast = hit;
        data.RawPointerPress = hit.Node;
        data.IsPressed = true;
        data.EligibleForClick = true;

        var pressNode = FindHandler<IPointerDownHandler>(hit.Node);
        if (pressNode is not null)
        {
            Execute<IPointerDownHandler>(pressNode, data, HookKind.OnPointerDown, DownCall);
        }
        else
        {
            pressNode = FindHandler<IPointerClickHandler>(hit.Node);
        }

        data.PointerPress = pressNode;
        data.PointerDrag = FindHandler<IDragHandler>(hit.Node);
    }

    private void Move(PointerEventData data, Vec2 position, Vec2 last)
    {
        data.Delta = position - last;
        data.Position = position;
        if (!data.IsPressed || data.PointerDrag is null)
        {
            return;
        }

        if (!data.Dragging)
        {
            float t = DragThreshold;
            if (Vec2.DistanceSquared(position, data.PressPosition) < t * t)
            {
                return;
            }

            data.Dragging = true;
            Execute<IBeginDragHandler>(data.PointerDrag, data, HookKind.OnBeginDrag, BeginDragCall);
            if (data.PointerPress is not null && data.PointerPress != data.PointerDrag)
            {
                // Another node takes the gesture: the press ends here and will not click.
                Execute<IPointerUpHandler>(data.PointerPress, data, HookKind.OnPointerUp, UpCall);
                data.PointerPress = null;
                data.EligibleForClick = false;
            }
        }

        if (data.PointerDrag is not null)
        {
            Execute<IDragHandler>(data.PointerDrag, data, HookKind.OnDrag, DragCall);
        }
    }

    private void Release(PointerEventData data, Vec2 position, Vec2 last)
    {
        data.Delta = position - last;
        data.Position = position;
        if (!data.IsPressed)
        {
            return;
        }

        var hit = RaycastFirst(position);
        data.PointerCurrentRaycast = hit;
        var press = data.PointerPress;
        if (press is not null)
        {
            Execute<IPointerUpHandler>(press, data, HookKind.OnPointerUp, UpCall);
            if (data.EligibleForClick && FindHandler<IPointerClickHandler>(hit.Node) == press)
            {
                Execute<IPointerClickHandler>(press, data, HookKind.OnPointerClick, ClickCall);
            }
        }

        if (data.Dragging && data.PointerDrag is not null)
        {
            Execute<IEndDragHandler>(data.PointerDrag, data, HookKind.OnEndDrag, EndDragCall);
        }

        data.IsPressed = false;
        data.Dragging = false;
        data.EligibleForClick = false;
        data.PointerPress = null;
        data.PointerDrag = null;
    }

    /// <summary>The first node from <paramref name="start"/> up through its ancestors with an enabled
    /// script of kind <typeparamref name="T"/>, or null.</summary>
    public static SceneNode? FindHandler<T>(SceneNode? start)
        where T : class, IEventSystemHandler
    {
        for (var n = start; n is not null; n = n.Parent)
        {
            if (HasHandler<T>(n))
            {
                return n;
            }
        }

        return null;
    }

    private static bool HasHandler<T>(SceneNode node)
        where T : class
    {
        var scripts = node.Scripts;
        for (int i = 0; i < scripts.Count; i++)
        {
            if (scripts[i] is T && scripts[i].IsActiveAndEnabled)
            {
                return true;
            }
        }

        return false;
    }

    private void Execute<T>(SceneNode node, PointerEventData data, HookKind hook, Action<SceneScript, PointerEventData> call)
        where T : class
    {
        var scripts = node.Scripts;
        for (int i = 0; i < scripts.Count;)
        {
            // Checked per call: a handler may disable or destroy itself or the scripts after it.
            var s = scripts[i];
            if (s is T && s.IsActiveAndEnabled)
            {
                data.ResetUsed();
                runtime.Guard(s, hook, null, data, call);
            }

            i = node.NextScriptIndex(s, i);
        }
    }
}
