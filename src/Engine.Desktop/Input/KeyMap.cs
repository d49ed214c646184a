/*
 * Pairs engine key codes with MonoGame keys in one list, built once when the type is initialised.
 * DesktopInputLayer walks that list each frame while the window is focused and copies each key's
 * state, so it passes on no key that lacks a pair here.
 */
using HexKnockout.Engine.Input;
using Microsoft.Xna.Framework.Input;

namespace HexKnockout.Engine.Desktop.Input;

/// <summary>MonoGame keys for each engine key.</summary>
internal static class KeyMap
{
    public static readonly IReadOnlyList<(KeyCode Code, Keys Key)> Pairs = Build();

    private static List<(KeyCode, Keys)> Build()
    {
        var pairs = new List<(KeyCode, Keys)>
        {
            (KeyCode.Backspace, Keys.Back),
            (KeyCode.Tab, Keys.Tab),
            (KeyCode.Return, Keys.Enter),
            (KeyCode.Escape, Keys.Escape),
            (KeyCode.Space, Keys.Space),
            (KeyCode.Delete, Keys.Delete),
            (KeyCode.UpArrow, Keys.Up),
            (KeyCode.DownArrow, Keys.Down),
            (KeyCode.LeftArrow, Keys.Left),
            (KeyCode.RightArrow, Keys.Right),
            (KeyCode.LeftShift, Keys.LeftShift),
            (KeyCode.RightShift, Keys.RightShift),
            (KeyCode.LeftControl, Keys.LeftControl),
            (KeyCode.RightControl, Keys.RightControl),
            (KeyCode.LeftAlt, Keys.LeftAlt),
            (KeyCode.RightAlt, Keys.RightAlt),
        };
        // This loop and the two after it rely on both enums numbering the run consecutively in the
        // same order: i = 3 pairs Alpha0 + 3 with D0 + 3, which is D3.
        for (var i = 0; i < 10; i++)
        {
            pairs.Add((KeyCode.Alpha0 + i, Keys.D0 + i));
        }

        for (var i = 0; i < 26; i++)
        {
            pairs.Add((KeyCode.A + i, Keys.A + i));
        }

        for (var i = 0; i < 12; i++)
        {
            pairs.Add((KeyCode.F1 + i, Keys.F1 + i));
        }

        return pairs;
    }
}
