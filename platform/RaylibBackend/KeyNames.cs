/*
 * Maps a raylib key code to a name through one stateless switch, giving keypad Enter and digits
 * the same names as their main-keyboard twins, so the result cannot tell them apart.
 */
using Raylib_cs;

namespace Shardcup.RaylibBackend;

/// <summary>The names the game asks the input state for, per keyboard key.</summary>
internal static class KeyNames
{
    /// <summary>
    /// Ranged cases count from their first key, which relies on raylib numbering each run
    /// consecutively: F10 lies 9 past F1, so 1 + 9 gives "F10". Any key outside the cases yields
    /// null, so callers must check.
    /// </summary>
    public static string? Of(KeyboardKey key) => key switch
    {
        KeyboardKey.Escape => "Escape",
        KeyboardKey.Enter or KeyboardKey.KpEnter => "Enter",
        KeyboardKey.Space => "Space",
        KeyboardKey.Backspace => "Backspace",
        KeyboardKey.Tab => "Tab",
        KeyboardKey.Left => "Left",
        KeyboardKey.Right => "Right",
        KeyboardKey.Up => "Up",
        KeyboardKey.Down => "Down",
        >= KeyboardKey.A and <= KeyboardKey.Z => ((char)('A' + (key - KeyboardKey.A))).ToString(),
        >= KeyboardKey.Zero and <= KeyboardKey.Nine => ((char)('0' + (key - KeyboardKey.Zero))).ToString(),
        >= KeyboardKey.Kp0 and <= KeyboardKey.Kp9 => ((char)('0' + (key - KeyboardKey.Kp0))).ToString(),
        >= KeyboardKey.F1 and <= KeyboardKey.F12 => "F" + (1 + (key - KeyboardKey.F1)),
        _ => null,
    };
}
