using Tarvo.Engine;

/// <summary>
/// The keys and the gamepad on the virtual stick: they drive its <see cref="TouchControl"/> with a
/// pointer of their own, as a finger would, so the stick, the aim and the throw behave exactly as
/// they do for the pointer (and a replay, which replays the keys and the pad, repeats them).
/// Space or Enter, or the gamepad's A, is the finger: held, it aims; released, it throws. The arrows
/// or W, A, S and D move the aim at a steady speed while held; the gamepad's left stick puts it
/// where the stick points, its full throw reaching the pan's rim. Moving the aim before the throw
/// key is down starts the aim too, and the throw key's next release throws. Nothing happens while
/// the game is paused or while a button is selected with Tab (the keys are that button's then).
/// It sits on the stick's node.
/// </summary>
public sealed class StickKeyControl : SceneScript
{
    /// <summary>Screen pixels per second the aim keys drag the stick.</summary>
    public float keyPixelsPerSecond = 200f;

    /// <summary>Screen pixels the stick is dragged at the gamepad stick's full throw: with the stick's
    /// 0.7 knob units per pixel and the aim's 0.07 world units per knob unit, about the pan's radius.</summary>
    public float padReachPixels = 122f;

    private TouchControl? touch;
    private PointerEventData? finger;
    private bool aiming;

    /// <summary>Pixels the gamepad's stick has dragged since the press.</summary>
    private Vec2 padDragged;

    /// <summary>True while the keys or the pad hold an aim open.</summary>
    public bool IsAiming => aiming;

    protected override void Start() => touch = Node.GetScript<TouchControl>();

    protected override void OnDisable()
    {
        // The screen went away mid-aim: the press ends without a throw on the next showing.
        aiming = false;
        padDragged = Vec2.Zero;
    }

    protected override void Update()
    {
        if (touch is null || GamePause.Instance is { IsPaused: true } || Runtime.Events.Selected is not null)
        {
            return;
        }

        var input = Runtime.Input;
        bool throwDown = input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.Enter) || input.GetGamepadButtonDown(GamepadButton.A);
        bool throwHeld = input.GetKey(Key.Space) || input.GetKey(Key.Enter) || input.GetGamepadButton(GamepadButton.A);
        bool throwUp = input.GetKeyUp(Key.Space) || input.GetKeyUp(Key.Enter) || input.GetGamepadButtonUp(GamepadButton.A);
        var keys = KeyDirection(input);
        var stick = input.GamepadStick;
        if (!aiming && (throwDown || keys != Vec2.Zero || stick != Vec2.Zero))
        {
            aiming = true;
            padDragged = Vec2.Zero;
            touch.TouchDown(Finger(Vec2.Zero));
        }

        if (!aiming)
        {
            return;
        }

        var padTarget = stick * padReachPixels;
        var move = (keys * (keyPixelsPerSecond * Clock.DeltaTime)) + (padTarget - padDragged);
        padDragged = padTarget;
        if (move != Vec2.Zero)
        {
            touch.TouchMove(Finger(move));
        }

        if (throwUp && !throwHeld)
        {
            aiming = false;
            touch.TouchUp(Finger(Vec2.Zero));
        }
    }

    /// <summary>The held aim keys as a direction of length one (or zero), y up.</summary>
    private static Vec2 KeyDirection(InputState input)
    {
        float x = (Held(input, Key.Right, Key.D) ? 1f : 0f) - (Held(input, Key.Left, Key.A) ? 1f : 0f);
        float y = (Held(input, Key.Up, Key.W) ? 1f : 0f) - (Held(input, Key.Down, Key.S) ? 1f : 0f);
        var d = new Vec2(x, y);
        return d == Vec2.Zero ? d : Vec2.Normalize(d);
    }

    private static bool Held(InputState input, Key a, Key b) => input.GetKey(a) || input.GetKey(b);

    /// <summary>The keys' own pointer, moved by <paramref name="delta"/> screen pixels.</summary>
    private PointerEventData Finger(Vec2 delta)
    {
        finger ??= new PointerEventData(Runtime.Events);
        finger.Delta = delta;
        return finger;
    }
}
