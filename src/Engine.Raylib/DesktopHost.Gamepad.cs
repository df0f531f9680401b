using Raylib_cs;
using RlPad = Raylib_cs.GamepadButton;

namespace Tarvo.Engine.Raylib;

/// <summary>
/// The first gamepad, as engine input: its buttons' presses and releases and its left stick's
/// position are queued like keys (after every poll, see <see cref="QueueInput"/>), so recordings
/// and replays carry them. The stick pushed past half way also holds the pad button of its
/// direction, and lets it go below a third (so a stick resting near one threshold never flickers
/// it), so menus that step with the pad step with the stick too. A pad that goes away releases
/// what it held. The game's vibration asks the pad for a short rumble.
/// </summary>
public sealed partial class DesktopHost
{
    private const int Pad = 0;

    /// <summary>Stick travel below this, on each axis, counts as the stick at rest.</summary>
    private const float StickDeadZone = 0.2f;

    /// <summary>Stick positions are queued in steps of this, so a resting hand does not queue a
    /// new position on every poll.</summary>
    private const float StickStep = 0.02f;

    private const float RumbleSeconds = 0.25f;

    /// <summary>The stick holds a pad direction from here, and lets it go below <see cref="StickLetGo"/>.</summary>
    private const float StickPushed = 0.5f;

    private const float StickLetGo = 0.33f;

    private static readonly (RlPad Raylib, GamepadButton Button)[] PadButtons =
    [
        (RlPad.RightFaceDown, GamepadButton.A),
        (RlPad.RightFaceRight, GamepadButton.B),
        (RlPad.RightFaceLeft, GamepadButton.X),
        (RlPad.RightFaceUp, GamepadButton.Y),
        (RlPad.MiddleRight, GamepadButton.Start),
        (RlPad.MiddleLeft, GamepadButton.Back),
        (RlPad.LeftFaceUp, GamepadButton.DPadUp),
        (RlPad.LeftFaceDown, GamepadButton.DPadDown),
        (RlPad.LeftFaceLeft, GamepadButton.DPadLeft),
        (RlPad.LeftFaceRight, GamepadButton.DPadRight),
        (RlPad.LeftTrigger1, GamepadButton.LeftShoulder),
        (RlPad.RightTrigger1, GamepadButton.RightShoulder),
    ];

    private readonly bool[] padHeld = new bool[PadButtons.Length];

    // The stick's hold on the pad's up, down, left and right.
    private readonly bool[] stickHeld = new bool[4];
    private Vec2 padStick;

    /// <summary>Queues what changed on the first gamepad since the last poll.</summary>
    private void QueueGamepad()
    {
        bool available = Rl.IsGamepadAvailable(Pad);
        float rawX = available ? Rl.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX) : 0f;
        // Raylib's stick y grows downwards.
        float rawY = available ? -Rl.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY) : 0f;
        stickHeld[0] = Pushed(stickHeld[0], rawY);
        stickHeld[1] = Pushed(stickHeld[1], -rawY);
        stickHeld[2] = Pushed(stickHeld[2], -rawX);
        stickHeld[3] = Pushed(stickHeld[3], rawX);
        for (int i = 0; i < PadButtons.Length; i++)
        {
            var button = PadButtons[i].Button;
            bool byStick = button is >= GamepadButton.DPadUp and <= GamepadButton.DPadRight && stickHeld[button - GamepadButton.DPadUp];
            bool down = available && (Rl.IsGamepadButtonDown(Pad, PadButtons[i].Raylib) || byStick);
            if (down != padHeld[i])
            {
                padHeld[i] = down;
                runtime.Input.QueueGamepadButton(button, down);
                NoteActivity();
            }
        }

        var stick = new Vec2(Axis(rawX), Axis(rawY));
        if (stick != padStick)
        {
            padStick = stick;
            runtime.Input.QueueGamepadStick(stick);
            NoteActivity();
        }
    }

    /// <summary>Whether the stick's half in the positive direction of <paramref name="amount"/> is
    /// pushed, given whether it was.</summary>
    internal static bool Pushed(bool was, float amount) =>
        float.IsFinite(amount) && (was ? amount > StickLetGo : amount >= StickPushed);

    /// <summary>An axis with its dead zone taken out and rounded to <see cref="StickStep"/>.</summary>
    internal static float Axis(float raw)
    {
        if (!float.IsFinite(raw) || MathF.Abs(raw) < StickDeadZone)
        {
            return 0f;
        }

        float v = Math.Clamp(raw, -1f, 1f);
        return MathF.Round(v / StickStep) * StickStep;
    }

    /// <summary>A short rumble of the first pad, when there is one. Raylib's desktop (GLFW) build
    /// has no rumble and says so in the log: it is asked only when a pad is connected.</summary>
    private static void Rumble()
    {
        if (Rl.IsGamepadAvailable(Pad))
        {
            Rl.SetGamepadVibration(Pad, 0.8f, 0.8f, RumbleSeconds);
        }
    }
}
