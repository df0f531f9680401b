using Raylib_cs;

namespace Tarvo.Engine.Raylib;

public sealed partial class DesktopHost
{
    private readonly List<KeyboardKey> heldKeys = [];
    private Vec2 lastPointer = new(float.NaN);

    /// <summary>
    /// Turns what Raylib's last input poll gathered into queued engine events; called exactly once
    /// after every poll (Raylib's own in EndDrawing and the host's while it waits for the next
    /// frame), since each poll resets the press queue and the pressed/released edges. Key presses
    /// come from Raylib's press queue, so a key pressed and released inside one poll still arrives
    /// as a press followed by a release. The mouse is the pointer, mapped through the letterbox
    /// into design pixels (y up); a touch screen reaches Raylib as the same pointer, and the wheel
    /// as scroll events at the pointer; the first gamepad's buttons and stick are queued as gamepad
    /// events (DesktopHost.Gamepad.cs). The window's
    /// close request and the fullscreen keys (F11, Alt+Enter) are latched here as well.
    /// </summary>
    private void QueueInput()
    {
        // Raylib raises its close flag in one poll and clears it again in the next, so a close
        // request has to be caught after every poll, not only at the top of the frame loop.
        if (Rl.WindowShouldClose())
        {
            closeRequested = true;
        }

        int code;
        while ((code = Rl.GetKeyPressed()) != 0)
        {
            var rk = (KeyboardKey)code;
            bool alt = Rl.IsKeyDown(KeyboardKey.LeftAlt) || Rl.IsKeyDown(KeyboardKey.RightAlt);
            if (rk == KeyboardKey.F11 || (alt && rk is KeyboardKey.Enter or KeyboardKey.KpEnter))
            {
                // The desktop's fullscreen keys belong to the window, not the game.
                toggleFullscreen = true;
                continue;
            }

            var key = KeyMap.ToKey(rk);
            if (key == Key.None)
            {
                continue;
            }

            runtime.Input.QueueKey(key, true);
            NoteActivity();
            if (!heldKeys.Contains(rk))
            {
                heldKeys.Add(rk);
            }
        }

        for (int i = heldKeys.Count - 1; i >= 0; i--)
        {
            if (!Rl.IsKeyDown(heldKeys[i]))
            {
                runtime.Input.QueueKey(KeyMap.ToKey(heldKeys[i]), false);
                NoteActivity();
                heldKeys.RemoveAt(i);
            }
        }

        var pos = CurrentLetterbox().WindowToScreen(Rl.GetMousePosition());
        bool pressed = Rl.IsMouseButtonPressed(MouseButton.Left);
        bool released = Rl.IsMouseButtonReleased(MouseButton.Left);
        if (pressed || released || pos != lastPointer)
        {
            NoteActivity();
        }

        if (pressed)
        {
            runtime.Input.QueuePointer(new PointerEvent(PointerPhase.Down, pos));
        }
        else if (pos != lastPointer)
        {
            runtime.Input.QueuePointer(new PointerEvent(PointerPhase.Move, pos));
        }

        if (released)
        {
            runtime.Input.QueuePointer(new PointerEvent(PointerPhase.Up, pos));
        }

        // Raylib's wheel move is positive when the wheel turns away from the user, as the engine's.
        float wheel = Rl.GetMouseWheelMove();
        if (wheel != 0f)
        {
            runtime.Input.QueuePointer(new PointerEvent(PointerPhase.Scroll, pos, 0, wheel));
        }

        lastPointer = pos;
        RecoverLostClicks(pos, pressed, released);
        QueueGamepad();
    }
}
