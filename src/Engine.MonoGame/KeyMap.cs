/*
 * Translates the numbers SDL reports for keys, modifier bits and mouse buttons into the engine's
 * own enums. The methods are pure and share no state, so they can be called in any order. A key
 * code goes first through range checks for runs of consecutive codes, then through a table of
 * single codes, and one that matches nothing becomes Key.None instead of an error.
 */
namespace Engine.MonoGame;

/// <summary>SDL key codes and modifier bits to the engine's keys.</summary>
public static class KeyMap
{
    public static Key ToKey(int sdl)
    {
        // The offset works only while Key.A to Key.Z stay consecutive and in alphabetical order:
        // 'c' is 99, so 99 - 97 gives Key.A + 2. The digit, function key and keypad ranges below
        // rest on their enum order in the same way.
        if (sdl is >= 'a' and <= 'z') return Key.A + (sdl - 'a');
        if (sdl is >= '0' and <= '9') return Key.D0 + (sdl - '0');
        if (sdl >= SdlKeys.F1 && sdl < SdlKeys.F1 + 12) return Key.F1 + (sdl - SdlKeys.F1);
        // Keypad 0 has the code after keypad 9, so it cannot share this offset and is matched in
        // the switch.
        if (sdl is >= 0x40000059 and <= 0x40000061) return Key.Keypad1 + (sdl - 0x40000059); // SDLK_KP_1..9
        return sdl switch
        {
            SdlKeys.Escape => Key.Escape,
            SdlKeys.Return => Key.Enter,
            SdlKeys.Tab => Key.Tab,
            SdlKeys.Backspace => Key.Backspace,
            SdlKeys.Space => Key.Space,
            SdlKeys.Delete => Key.Delete,
            0x40000049 => Key.Insert,
            SdlKeys.Home => Key.Home,
            SdlKeys.End => Key.End,
            SdlKeys.PageUp => Key.PageUp,
            SdlKeys.PageDown => Key.PageDown,
            SdlKeys.Left => Key.Left,
            SdlKeys.Right => Key.Right,
            SdlKeys.Up => Key.Up,
            SdlKeys.Down => Key.Down,
            SdlKeys.LeftShift => Key.LeftShift,
            SdlKeys.RightShift => Key.RightShift,
            SdlKeys.LeftCtrl => Key.LeftControl,
            SdlKeys.RightCtrl => Key.RightControl,
            SdlKeys.LeftAlt => Key.LeftAlt,
            SdlKeys.RightAlt => Key.RightAlt,
            0x400000E3 => Key.LeftSuper,
            0x400000E7 => Key.RightSuper,
            '-' => Key.Minus,
            '=' or '+' => Key.Plus,
            ',' => Key.Comma,
            '.' => Key.Period,
            '/' => Key.Slash,
            '\\' => Key.Backslash,
            ';' => Key.Semicolon,
            '\'' => Key.Quote,
            '[' => Key.LeftBracket,
            ']' => Key.RightBracket,
            '`' => Key.Backquote,
            0x40000062 => Key.Keypad0,
            SdlKeys.KeypadEnter => Key.KeypadEnter,
            0x40000057 => Key.KeypadPlus,
            0x40000056 => Key.KeypadMinus,
            0x40000055 => Key.KeypadMultiply,
            0x40000054 => Key.KeypadDivide,
            0x40000063 => Key.KeypadPeriod,
            _ => Key.None,
        };
    }

    /// <summary>Keys whose auto-repeat matters (text editing); others are pressed once per hold.</summary>
    public static bool Repeats(Key key) => key is Key.Backspace or Key.Delete or Key.Left or Key.Right or Key.Up
        or Key.Down or Key.Home or Key.End or Key.PageUp or Key.PageDown;

    /// <summary>
    /// One set bit of a mask is enough to report its modifier; bits outside the four masks are
    /// dropped.
    /// </summary>
    public static KeyModifiers ToModifiers(int sdlMod) =>
        ((sdlMod & SdlKeys.ModShift) != 0 ? KeyModifiers.Shift : 0)
        | ((sdlMod & SdlKeys.ModCtrl) != 0 ? KeyModifiers.Control : 0)
        | ((sdlMod & SdlKeys.ModAlt) != 0 ? KeyModifiers.Alt : 0)
        | ((sdlMod & SdlKeys.ModGui) != 0 ? KeyModifiers.Super : 0);

    /// <summary>
    /// Every number except 2 and 3 counts as the left button, not just 1.
    /// </summary>
    public static PointerButton ToButton(int sdlButton) => sdlButton switch
    {
        3 => PointerButton.Right,
        2 => PointerButton.Middle,
        _ => PointerButton.Left,
    };
}
