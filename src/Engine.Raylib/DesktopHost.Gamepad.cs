using Raylib_cs;
using RlPad = Raylib_cs.GamepadButton;

namespace Tarvo.Engine.Raylib;

/// <summary>
/// The first gamepad, as engine input: its buttons' presses and releases and its left stick's
/// position are queued like keys (after every poll, see <see cref="QueueInput"/>), so recordings
/// and replays carry them. A pad that goes away releases what it held. The game's vibration asks
/// the pad for a short rumble.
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
    private Vec2 padStick;

    /// <summary>Queues what changed on the first gamepad since the last poll.</summary>
    private void QueueGamepad()
    {
        bool available = Rl.IsGamepadAvailable(Pad);
        for (int i = 0; i < PadButtons.Length; i++)
        {
            bool down = available && Rl.IsGamepadButtonDown(Pad, PadButtons[i].Raylib);
            if (down != padHeld[i])
            {
                padHeld[i] = down;
                runtime.Input.QueueGamepadButton(PadButtons[i].Button, down);
            }
        }

        var stick = available
            ? new Vec2(Axis(Rl.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX)), -Axis(Rl.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY)))
            : Vec2.Zero;
        if (stick != padStick)
        {
            padStick = stick;
            runtime.Input.QueueGamepadStick(stick);
        }
    }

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
