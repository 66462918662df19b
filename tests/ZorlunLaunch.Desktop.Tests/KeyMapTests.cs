/*
 * Checks the key table from both sides: sample Raylib keys go through KeyMap.ToKey, and the game
 * keys found in KeyMap.Pairs are compared with the whole Key enum, so a Key value added without a
 * pair fails.
 */
using Orvane.Engine.Input;
using Orvane.Engine.Raylib;
using Raylib_cs;

namespace ZorlunLaunch.Desktop.Tests;

public sealed class KeyMapTests
{
    [Theory]
    [InlineData(KeyboardKey.A, Key.A)]
    [InlineData(KeyboardKey.Z, Key.Z)]
    [InlineData(KeyboardKey.Zero, Key.Alpha0)]
    [InlineData(KeyboardKey.Nine, Key.Alpha9)]
    [InlineData(KeyboardKey.Kp7, Key.Alpha7)]
    [InlineData(KeyboardKey.F1, Key.F1)]
    [InlineData(KeyboardKey.F12, Key.F12)]
    [InlineData(KeyboardKey.Grave, Key.Backquote)]
    [InlineData(KeyboardKey.KpEnter, Key.Enter)]
    [InlineData(KeyboardKey.Escape, Key.Escape)]
    [InlineData(KeyboardKey.CapsLock, Key.None)]
    public void RaylibKeysBecomeTheGamesKeys(KeyboardKey raylib, Key expected) => Assert.Equal(expected, KeyMap.ToKey(raylib));

    [Fact]
    public void EveryGameKeyCanBeTyped()
    {
        var reachable = new HashSet<Key>();
        foreach (var (_, key) in KeyMap.Pairs)
        {
            reachable.Add(key);
        }

        foreach (Key key in Enum.GetValues<Key>())
        {
            // None is what ToKey returns for an unmapped key such as CapsLock, so it needs no
            // pair.
            if (key != Key.None)
            {
                Assert.Contains(key, reachable);
            }
        }
    }
}
