namespace Tarvo.Engine;

public enum PointerPhase
{
    Down,
    Move,
    Up,

    /// <summary>The mouse wheel turned with the pointer at <see cref="PointerEvent.Position"/>.</summary>
    Scroll,
}

/// <summary>A pointer event in screen pixels, origin at the bottom-left corner, y up. A
/// <see cref="PointerPhase.Scroll"/> carries the wheel's turn in <see cref="Scroll"/>: notches,
/// positive when turned away from the user (towards the top of a list).</summary>
public readonly record struct PointerEvent(PointerPhase Phase, Vec2 Position, int PointerId = 0, float Scroll = 0f);

/// <summary>Keyboard keys the game can ask about (the desktop's subset of a keyboard).</summary>
public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Enter, Escape, Backspace, Tab,
    Left, Right, Up, Down,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftShift, LeftControl,
}

/// <summary>Gamepad buttons by their place on the pad (A is the bottom face button, B the right one).</summary>
public enum GamepadButton
{
    None,
    A, B, X, Y,
    Start, Back,
    DPadUp, DPadDown, DPadLeft, DPadRight,
    LeftShoulder, RightShoulder,
}

/// <summary>
/// Input of one frame. Hosts and tests queue events between frames; a frame applies them in queue
/// order, so a press and release inside one frame are both seen (polling would lose them). Besides
/// the pointer and the keys: the first gamepad's buttons and left stick, and the screen size a
/// resizable window asks for (applied to <see cref="Device"/> by the frame, so that a recording
/// replays a window's shape changes too).
/// </summary>
public sealed class InputState
{
    private readonly List<PointerEvent> queuedPointer = [];
    private readonly List<PointerEvent> framePointer = [];
    private readonly List<(Key Key, bool Down)> queuedKeys = [];
    private readonly HashSet<Key> held = [];
    private readonly HashSet<Key> downThisFrame = [];
    private readonly HashSet<Key> upThisFrame = [];
    private readonly List<(GamepadButton Button, bool Down)> queuedPad = [];
    private readonly HashSet<GamepadButton> padHeld = [];
    private readonly HashSet<GamepadButton> padDownThisFrame = [];
    private readonly HashSet<GamepadButton> padUpThisFrame = [];

    public void QueuePointer(PointerEvent e) => queuedPointer.Add(e);

    public void QueueKey(Key key, bool down) => queuedKeys.Add((key, down));

    public void QueueGamepadButton(GamepadButton button, bool down) => queuedPad.Add((button, down));

    /// <summary>The left stick's new position, each axis -1..1, y up; the latest of a frame counts.</summary>
    public void QueueGamepadStick(Vec2 stick) => QueuedStick = stick;

    /// <summary>The screen size (design pixels) the frame is to run at; the latest of a frame counts.</summary>
    public void QueueScreenSize(int width, int height) => QueuedScreen = (Math.Max(1, width), Math.Max(1, height));

    internal List<(GamepadButton Button, bool Down)> QueuedPad => queuedPad;

    internal Vec2? QueuedStick { get; set; }

    internal (int Width, int Height)? QueuedScreen { get; set; }

    /// <summary>The pointer events queued for the next frame (a recording reads them, a replay replaces them).</summary>
    internal List<PointerEvent> QueuedPointer => queuedPointer;

    internal List<(Key Key, bool Down)> QueuedKeys => queuedKeys;

    /// <summary>The pointer events of this frame, in order.</summary>
    public IReadOnlyList<PointerEvent> PointerEvents => framePointer;

    /// <summary>Last known pointer position (screen pixels, y up).</summary>
    public Vec2 PointerPosition { get; private set; }

    public bool PointerHeld { get; private set; }

    public bool GetKey(Key key) => held.Contains(key);

    public bool GetKeyDown(Key key) => downThisFrame.Contains(key);

    public bool GetKeyUp(Key key) => upThisFrame.Contains(key);

    public bool GetGamepadButton(GamepadButton button) => padHeld.Contains(button);

    public bool GetGamepadButtonDown(GamepadButton button) => padDownThisFrame.Contains(button);

    public bool GetGamepadButtonUp(GamepadButton button) => padUpThisFrame.Contains(button);

    /// <summary>The gamepad's left stick, each axis -1..1, y up; zero when no pad is connected.</summary>
    public Vec2 GamepadStick { get; private set; }

    internal void BeginFrame()
    {
        framePointer.Clear();
        for (int i = 0; i < queuedPointer.Count; i++)
        {
            var e = queuedPointer[i];
            framePointer.Add(e);
            PointerPosition = e.Position;
            if (e.Phase == PointerPhase.Down)
            {
                PointerHeld = true;
            }
            else if (e.Phase == PointerPhase.Up)
            {
                PointerHeld = false;
            }
        }

        queuedPointer.Clear();
        for (int i = 0; i < queuedKeys.Count; i++)
        {
            var (key, down) = queuedKeys[i];
            if (down)
            {
                if (held.Add(key))
                {
                    downThisFrame.Add(key);
                }
            }
            else if (held.Remove(key))
            {
                upThisFrame.Add(key);
            }
        }

        queuedKeys.Clear();
        for (int i = 0; i < queuedPad.Count; i++)
        {
            var (button, down) = queuedPad[i];
            if (down)
            {
                if (padHeld.Add(button))
                {
                    padDownThisFrame.Add(button);
                }
            }
            else if (padHeld.Remove(button))
            {
                padUpThisFrame.Add(button);
            }
        }

        queuedPad.Clear();
        if (QueuedStick is { } stick)
        {
            GamepadStick = stick;
            QueuedStick = null;
        }
    }

    internal void EndFrame()
    {
        downThisFrame.Clear();
        upThisFrame.Clear();
        padDownThisFrame.Clear();
        padUpThisFrame.Clear();
    }

    /// <summary>Drops everything queued for the next frame (a replay puts the recorded input in its place).</summary>
    internal void ClearQueued()
    {
        queuedPointer.Clear();
        queuedKeys.Clear();
        queuedPad.Clear();
        QueuedStick = null;
        QueuedScreen = null;
    }
}
