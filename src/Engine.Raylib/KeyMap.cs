/*
 * Pairs raylib's keys with the engine's key codes in one read-only list, built once when the class
 * is initialised. Build writes out the keys whose names or order follow no common pattern, then
 * adds letters, digits and function keys by counting up from the first of each run. A key without
 * a pair here has no translation through this list.
 */
using Raylib_cs;

namespace ZelkEngine.Raylib;

/// <summary>Raylib's keys and the engine's key codes.</summary>
internal static class KeyMap
{
    public static readonly IReadOnlyList<(KeyboardKey Raylib, KeyCode Engine)> Keys = Build();

    private static (KeyboardKey, KeyCode)[] Build()
    {
        // Pairs go by key and not by name, as the two sides differ: Enter is Return, Apostrophe is
        // Quote and Grave is BackQuote. The keypad's Enter keeps a code of its own, apart from the
        // main one.
        var map = new List<(KeyboardKey, KeyCode)>
        {
            (KeyboardKey.Escape, KeyCode.Escape),
            (KeyboardKey.Enter, KeyCode.Return),
            (KeyboardKey.Backspace, KeyCode.Backspace),
            (KeyboardKey.Tab, KeyCode.Tab),
            (KeyboardKey.Space, KeyCode.Space),
            (KeyboardKey.Delete, KeyCode.Delete),
            (KeyboardKey.Insert, KeyCode.Insert),
            (KeyboardKey.Home, KeyCode.Home),
            (KeyboardKey.End, KeyCode.End),
            (KeyboardKey.PageUp, KeyCode.PageUp),
            (KeyboardKey.PageDown, KeyCode.PageDown),
            (KeyboardKey.Up, KeyCode.UpArrow),
            (KeyboardKey.Down, KeyCode.DownArrow),
            (KeyboardKey.Left, KeyCode.LeftArrow),
            (KeyboardKey.Right, KeyCode.RightArrow),
            (KeyboardKey.LeftShift, KeyCode.LeftShift),
            (KeyboardKey.RightShift, KeyCode.RightShift),
            (KeyboardKey.LeftControl, KeyCode.LeftControl),
            (KeyboardKey.RightControl, KeyCode.RightControl),
            (KeyboardKey.LeftAlt, KeyCode.LeftAlt),
            (KeyboardKey.RightAlt, KeyCode.RightAlt),
            (KeyboardKey.CapsLock, KeyCode.CapsLock),
            (KeyboardKey.ScrollLock, KeyCode.ScrollLock),
            (KeyboardKey.NumLock, KeyCode.Numlock),
            (KeyboardKey.Pause, KeyCode.Pause),
            (KeyboardKey.Apostrophe, KeyCode.Quote),
            (KeyboardKey.Comma, KeyCode.Comma),
            (KeyboardKey.Minus, KeyCode.Minus),
            (KeyboardKey.Period, KeyCode.Period),
            (KeyboardKey.Slash, KeyCode.Slash),
            (KeyboardKey.Semicolon, KeyCode.Semicolon),
            (KeyboardKey.Equal, KeyCode.Equals),
            (KeyboardKey.LeftBracket, KeyCode.LeftBracket),
            (KeyboardKey.Backslash, KeyCode.Backslash),
            (KeyboardKey.RightBracket, KeyCode.RightBracket),
            (KeyboardKey.Grave, KeyCode.BackQuote),
            (KeyboardKey.KpDecimal, KeyCode.KeypadPeriod),
            (KeyboardKey.KpDivide, KeyCode.KeypadDivide),
            (KeyboardKey.KpMultiply, KeyCode.KeypadMultiply),
            (KeyboardKey.KpSubtract, KeyCode.KeypadMinus),
            (KeyboardKey.KpAdd, KeyCode.KeypadPlus),
            (KeyboardKey.KpEnter, KeyCode.KeypadEnter),
            (KeyboardKey.KpEqual, KeyCode.KeypadEquals),
        };
        // Adding i works only while A to Z are consecutive in both enums; i = 2 pairs C with C.
        for (int i = 0; i < 26; i++) map.Add((KeyboardKey.A + i, KeyCode.A + i));
        for (int i = 0; i < 10; i++)
        {
            // The digit row and the keypad are separate runs with separate codes: i = 3 adds Three
            // with Alpha3, then Kp3 with Keypad3.
            map.Add((KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
            map.Add((KeyboardKey.Kp0 + i, KeyCode.Keypad0 + i));
        }
        // The count starts at F1 itself, so i = 11 reaches F12, the last one mapped.
        for (int i = 0; i < 12; i++) map.Add((KeyboardKey.F1 + i, KeyCode.F1 + i));
        return map.ToArray();
    }
}
