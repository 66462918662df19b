/*
 * Builds one table of Raylib and game key pairs when the type is first used, and ToKey searches
 * it. Several Raylib keys may lead to the same game key, so a lookup from game key to Raylib key
 * can have more than one answer.
 */
using Orvane.Engine.Input;
using Raylib_cs;

namespace Orvane.Engine.Raylib;

/// <summary>Raylib's key codes for the keys the game listens to.</summary>
public static class KeyMap
{
    /// <summary>Every key the game knows with the Raylib key that sends it (the keypad digits and Enter too).</summary>
    public static IReadOnlyList<(KeyboardKey Raylib, Key Key)> Pairs { get; } = Build();

    /// <summary>The game's key for a Raylib key, or <see cref="Key.None"/> for one the game ignores.</summary>
    public static Key ToKey(KeyboardKey key)
    {
        // A linear scan over 83 pairs in which the first match wins, so a Raylib key should be
        // listed only once.
        foreach (var (raylib, mapped) in Pairs)
        {
            if (raylib == key)
            {
                return mapped;
            }
        }

        return Key.None;
    }

    private static (KeyboardKey, Key)[] Build()
    {
        var pairs = new List<(KeyboardKey, Key)>
        {
            (KeyboardKey.Left, Key.Left),
            (KeyboardKey.Right, Key.Right),
            (KeyboardKey.Up, Key.Up),
            (KeyboardKey.Down, Key.Down),
            (KeyboardKey.Space, Key.Space),
            (KeyboardKey.Enter, Key.Enter),
            (KeyboardKey.KpEnter, Key.Enter),
            (KeyboardKey.Escape, Key.Escape),
            (KeyboardKey.Backspace, Key.Backspace),
            (KeyboardKey.Delete, Key.Delete),
            (KeyboardKey.Tab, Key.Tab),
            (KeyboardKey.Home, Key.Home),
            (KeyboardKey.End, Key.End),
            (KeyboardKey.PageUp, Key.PageUp),
            (KeyboardKey.PageDown, Key.PageDown),
            (KeyboardKey.LeftShift, Key.LeftShift),
            (KeyboardKey.RightShift, Key.RightShift),
            (KeyboardKey.LeftControl, Key.LeftControl),
            (KeyboardKey.RightControl, Key.RightControl),
            (KeyboardKey.LeftAlt, Key.LeftAlt),
            (KeyboardKey.RightAlt, Key.RightAlt),
            (KeyboardKey.Grave, Key.Backquote),
            (KeyboardKey.Minus, Key.Minus),
            (KeyboardKey.KpSubtract, Key.Minus),
            (KeyboardKey.Equal, Key.Equals),
        };

        // Relies on both enums numbering F1 to F12 in sequence: i = 4 pairs F5 with F5. Reordering
        // either enum would silently mismatch keys.
        for (int i = 0; i < 12; i++)
        {
            pairs.Add((KeyboardKey.F1 + i, Key.F1 + i));
        }

        for (int i = 0; i < 10; i++)
        {
            // The top row and the keypad share a game key, so with i = 7 both sevens give Alpha0 +
            // 7.
            pairs.Add((KeyboardKey.Zero + i, Key.Alpha0 + i));
            pairs.Add((KeyboardKey.Kp0 + i, Key.Alpha0 + i));
        }

        // Needs consecutive letters in both enums, ending at i = 25 with Z.
        for (int i = 0; i < 26; i++)
        {
            pairs.Add((KeyboardKey.A + i, Key.A + i));
        }

        return pairs.ToArray();
    }
}
