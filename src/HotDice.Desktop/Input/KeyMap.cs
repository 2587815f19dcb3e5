/*
 * Turns raylib key codes into the game's own Key values through one stateless switch, so it can be
 * called at any time and in any order.
 */
using HotDice.Platform;
using Raylib_cs;

namespace HotDice.Desktop.Input;

/// <summary>The keyboard's keys onto the game's; the number pad counts as the number row.</summary>
public static class KeyMap
{
    /// <summary>
    /// A key without an arm gives null, which callers must handle: Seven and Kp7 both do, as digits
    /// stop at six. Two raylib keys can share one result (Enter and KpEnter), so a Key does not
    /// tell which was pressed.
    /// </summary>
    public static Key? From(KeyboardKey k) => k switch
    {
        KeyboardKey.Space => Key.Space,
        KeyboardKey.Enter or KeyboardKey.KpEnter => Key.Enter,
        KeyboardKey.Backspace => Key.Backspace,
        KeyboardKey.Escape => Key.Escape,
        KeyboardKey.N => Key.N,
        KeyboardKey.M => Key.M,
        KeyboardKey.H => Key.H,
        KeyboardKey.S => Key.S,
        KeyboardKey.One or KeyboardKey.Kp1 => Key.D1,
        KeyboardKey.Two or KeyboardKey.Kp2 => Key.D2,
        KeyboardKey.Three or KeyboardKey.Kp3 => Key.D3,
        KeyboardKey.Four or KeyboardKey.Kp4 => Key.D4,
        KeyboardKey.Five or KeyboardKey.Kp5 => Key.D5,
        KeyboardKey.Six or KeyboardKey.Kp6 => Key.D6,
        KeyboardKey.Up => Key.Up,
        KeyboardKey.Down => Key.Down,
        KeyboardKey.Left => Key.Left,
        KeyboardKey.Right => Key.Right,
        KeyboardKey.PageUp => Key.PageUp,
        KeyboardKey.PageDown => Key.PageDown,
        KeyboardKey.A => Key.A,
        KeyboardKey.F1 => Key.F1,
        _ => null,
    };
}
