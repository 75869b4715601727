/*
 * Translates integer key codes into engine keys and asks Input about them; codes without a mapping
 * become Key.None.
 */
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Config.Components;

/// <summary>The key codes stored in component settings (27 is Escape), as the engine's keys.</summary>
public static class KeyCodes
{
    public const int Escape = 27;

    /// <summary>
    /// Ranges count from their first key: 50 gives Alpha0 + 2 and 293 gives F1 + 11. This needs the
    /// engine to number its digits, letters and function keys consecutively.
    /// </summary>
    public static Key ToKey(int code) => code switch
    {
        8 => Key.Backspace,
        9 => Key.Tab,
        13 => Key.Enter,
        27 => Key.Escape,
        32 => Key.Space,
        >= 48 and <= 57 => Key.Alpha0 + (code - 48),
        >= 97 and <= 122 => Key.A + (code - 97),
        273 => Key.Up,
        274 => Key.Down,
        275 => Key.Right,
        276 => Key.Left,
        >= 282 and <= 293 => Key.F1 + (code - 282),
        _ => Key.None,
    };

    /// <summary>
    /// An unmapped code answers false without asking Input.
    /// </summary>
    public static bool Down(int code) => ToKey(code) is var k && k != Key.None && Input.KeyDown(k);
    public static bool Released(int code) => ToKey(code) is var k && k != Key.None && Input.KeyUp(k);
}
