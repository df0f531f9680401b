/*
 * Translates one key code at a time through a single stateless switch, where any key without an
 * arm of its own, such as right Shift, comes out as Key.None.
 */
using Raylib_cs;

namespace Tarvo.Engine.Raylib;

/// <summary>Raylib's keyboard codes to the engine's <see cref="Key"/> set.</summary>
internal static class KeyMap
{
    /// <summary>
    /// Letters, digits and F-keys map by their distance from the first of their run, so C is 2 past
    /// A and gives Key.A + 2; this holds only while Key keeps those runs consecutive and in the
    /// same order. Both Enter keys become Key.Enter, so callers cannot tell them apart.
    /// </summary>
    public static Key ToKey(KeyboardKey k) => k switch
    {
        >= KeyboardKey.A and <= KeyboardKey.Z => Key.A + (k - KeyboardKey.A),
        >= KeyboardKey.Zero and <= KeyboardKey.Nine => Key.Alpha0 + (k - KeyboardKey.Zero),
        >= KeyboardKey.F1 and <= KeyboardKey.F12 => Key.F1 + (k - KeyboardKey.F1),
        KeyboardKey.Space => Key.Space,
        KeyboardKey.Enter or KeyboardKey.KpEnter => Key.Enter,
        KeyboardKey.Escape => Key.Escape,
        KeyboardKey.Backspace => Key.Backspace,
        KeyboardKey.Tab => Key.Tab,
        KeyboardKey.Left => Key.Left,
        KeyboardKey.Right => Key.Right,
        KeyboardKey.Up => Key.Up,
        KeyboardKey.Down => Key.Down,
        KeyboardKey.LeftShift => Key.LeftShift,
        KeyboardKey.LeftControl => Key.LeftControl,
        _ => Key.None,
    };
}
