/*
 * Translates raylib's keyboard codes into the game's own keys through one fixed table, which the
 * lookup scans from the top. A device key without a row has no meaning here, so supporting another
 * one takes a new row and no other change in this class.
 */
using Hyogen.Platform.Input;
using Raylib_cs;

namespace Hyogen.Desktop.Host;

/// <summary>The keyboard keys the game knows, by their device codes.</summary>
internal static class KeyMap
{
    /// <summary>
    /// Several device keys may share one game key: One and Kp1 both give D1, Enter and KpEnter both
    /// give Enter. Going from a game key back to the device can therefore yield more than one row.
    /// Each device key has a single row, so row order does not affect the lookup; a second row for
    /// the same device key would never be reached by it.
    /// </summary>
    public static readonly (KeyboardKey Device, Key Game)[] Keys =
    [
        (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Backspace, Key.Backspace),
        (KeyboardKey.Space, Key.Space),
        (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Up, Key.Up),
        (KeyboardKey.Down, Key.Down),
        (KeyboardKey.F1, Key.F1),
        (KeyboardKey.F2, Key.F2),
        (KeyboardKey.F3, Key.F3),
        (KeyboardKey.F11, Key.F11),
        (KeyboardKey.F12, Key.F12),
        (KeyboardKey.W, Key.W),
        (KeyboardKey.A, Key.A),
        (KeyboardKey.S, Key.S),
        (KeyboardKey.D, Key.D),
        (KeyboardKey.Zero, Key.D0),
        (KeyboardKey.One, Key.D1),
        (KeyboardKey.Two, Key.D2),
        (KeyboardKey.Three, Key.D3),
        (KeyboardKey.Four, Key.D4),
        (KeyboardKey.Five, Key.D5),
        (KeyboardKey.Six, Key.D6),
        (KeyboardKey.Seven, Key.D7),
        (KeyboardKey.Eight, Key.D8),
        (KeyboardKey.Nine, Key.D9),
        (KeyboardKey.Kp0, Key.D0),
        (KeyboardKey.Kp1, Key.D1),
        (KeyboardKey.Kp2, Key.D2),
        (KeyboardKey.Kp3, Key.D3),
        (KeyboardKey.Kp4, Key.D4),
        (KeyboardKey.Kp5, Key.D5),
        (KeyboardKey.Kp6, Key.D6),
        (KeyboardKey.Kp7, Key.D7),
        (KeyboardKey.Kp8, Key.D8),
        (KeyboardKey.Kp9, Key.D9),
    ];

    /// <summary>The game's key for a device key, if the game knows it.</summary>
    public static Key? Find(KeyboardKey device)
    {
        foreach (var (d, game) in Keys)
        {
            if (d == device)
            {
                return game;
            }
        }
        // Null keeps an unknown key apart from every mapped one: F4 matches no row and ends here,
        // so callers must check before using the result.
        return null;
    }
}
