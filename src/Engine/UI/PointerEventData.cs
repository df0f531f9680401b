namespace Tarvo.Engine;

/// <summary>
/// The state of one pointer as its handlers see it. The <see cref="EventSystem"/> keeps one record per
/// pointer id and reuses it for every event of that pointer: read it inside the handler call and
/// copy what you keep. Positions and movements are screen pixels, origin bottom-left, y up.
/// </summary>
public sealed class PointerEventData
{
    public PointerEventData(EventSystem eventSystem) => EventSystem = eventSystem;

    public EventSystem EventSystem { get; }

    public int PointerId { get; internal set; }

    /// <summary>Where the pointer is now.</summary>
    public Vec2 Position { get; set; }

    /// <summary>Movement since the previous event of this pointer (zero on a press). Settable, so a
    /// script can drive a widget with a pointer of its own (the keys and the gamepad drive the stick).</summary>
    public Vec2 Delta { get; set; }

    /// <summary>The wheel's turn of a scroll event, notches, positive away from the user; 0 for the
    /// other events.</summary>
    public float ScrollDelta { get; internal set; }

    /// <summary>Where the current (or last) press began.</summary>
    public Vec2 PressPosition { get; internal set; }

    /// <summary>The front-most UI hit under the pointer at this event (default when none).</summary>
    public UiHit PointerCurrentRaycast { get; internal set; }

    /// <summary>The hit when the press began.</summary>
    public UiHit PointerPressRaycast { get; internal set; }

    /// <summary>The node that took the press (its press or click handler), or null.</summary>
    public SceneNode? PointerPress { get; internal set; }

    /// <summary>The node hit when the press began, handler or not.</summary>
    public SceneNode? RawPointerPress { get; internal set; }

    /// <summary>The node that takes the drags of this press (its drag handler), or null.</summary>
    public SceneNode? PointerDrag { get; internal set; }

    public bool IsPressed { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>A release over <see cref="PointerPress"/> clicks while this holds; a drag taken by
    /// another node clears it.</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>Set by a handler to note it dealt with the event; reset before each event.</summary>
    public bool Used { get; private set; }

    public void Use() => Used = true;

    /// <summary>Clears everything but the pointer id and position.</summary>
    public void Reset()
    {
        Delta = Vec2.Zero;
        PointerCurrentRaycast = default;
        PointerPressRaycast = default;
        PointerPress = null;
        RawPointerPress = null;
        PointerDrag = null;
        IsPressed = false;
        Dragging = false;
        EligibleForClick = false;
        Used = false;
    }

    internal void ResetUsed() => Used = false;
}
