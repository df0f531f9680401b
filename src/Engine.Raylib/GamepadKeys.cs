using Raylib_cs;

namespace Tarvo.Engine.Raylib;

/// <summary>
/// The first gamepad as the keys the game already reads: the pad and the left stick are the arrow
/// keys (menus step with them, a focused slider moves), A is Enter (a screen's main button, the
/// selected setting), B and Start are Escape (back, pause). Queued as key presses and releases, so
/// recordings keep them and replays need no gamepad. The stick counts as pushed past half way and as
/// let go below a third, so a stick resting near the middle never flickers a key.
/// </summary>
internal sealed class GamepadKeys
{
    private const float PushedAt = 0.5f;
    private const float ReleasedAt = 0.33f;

    private static readonly (GamepadButton Button, Key Key)[] Buttons =
    [
        (GamepadButton.LeftFaceLeft, Key.Left),
        (GamepadButton.LeftFaceRight, Key.Right),
        (GamepadButton.LeftFaceUp, Key.Up),
        (GamepadButton.LeftFaceDown, Key.Down),
        (GamepadButton.RightFaceDown, Key.Enter),
        (GamepadButton.RightFaceRight, Key.Escape),
        (GamepadButton.MiddleRight, Key.Escape),
    ];

    // Per key: whether a button or the stick holds it now, as last queued.
    private readonly bool[] held = new bool[Buttons.Length];
    private readonly bool[] stick = new bool[4];

    /// <summary>Queues the key changes since the last poll; nothing without a gamepad.</summary>
    public void Queue(InputState input)
    {
        if (!Rl.IsGamepadAvailable(0))
        {
            return;
        }

        float x = Rl.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
        float y = Rl.GetGamepadAxisMovement(0, GamepadAxis.LeftY);
        // Screen y grows downwards on the stick: pushed up is negative.
        stick[0] = Pushed(stick[0], -x);
        stick[1] = Pushed(stick[1], x);
        stick[2] = Pushed(stick[2], -y);
        stick[3] = Pushed(stick[3], y);
        for (int i = 0; i < Buttons.Length; i++)
        {
            bool down = Rl.IsGamepadButtonDown(0, Buttons[i].Button) || (i < stick.Length && stick[i]);
            if (down != held[i] && !HeldByAnother(i))
            {
                input.QueueKey(Buttons[i].Key, down);
            }

            held[i] = down;
        }
    }

    /// <summary>Whether the stick's half in the positive direction of <paramref name="amount"/> is
    /// pushed, given whether it was.</summary>
    internal static bool Pushed(bool was, float amount) => was ? amount > ReleasedAt : amount >= PushedAt;

    /// <summary>Two buttons share Escape: the key goes up only when neither holds it, and down once.</summary>
    private bool HeldByAnother(int index)
    {
        for (int i = 0; i < Buttons.Length; i++)
        {
            if (i != index && Buttons[i].Key == Buttons[index].Key && held[i])
            {
                return true;
            }
        }

        return false;
    }
}
