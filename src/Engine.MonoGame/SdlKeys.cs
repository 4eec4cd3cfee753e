/*
 * Translates key text such as "ctrl+v" into the integers SDL reports for keys and modifiers.
 * TryParse splits the text at plus signs, turns the leading parts into modifier bits, and resolves
 * the last part as a single character, then a table name, then a function key. The class holds no
 * changing state, so calls do not depend on each other.
 */
namespace Engine.MonoGame;

/// <summary>SDL key codes by the names used in input scripts, and the modifier bits.</summary>
public static class SdlKeys
{
    public const int Escape = 27;
    public const int Return = 13;
    public const int Backspace = 8;
    public const int Tab = 9;
    public const int Space = 32;
    public const int Delete = 127;
    /// <summary>
    /// Keys that produce no character are their SDL scancode with bit 30 set, which keeps them
    /// apart from character codes.
    /// </summary>
    public const int Right = 0x4000004F;
    public const int Left = 0x40000050;
    public const int Down = 0x40000051;
    public const int Up = 0x40000052;
    public const int Home = 0x4000004A;
    public const int PageUp = 0x4000004B;
    public const int End = 0x4000004D;
    public const int PageDown = 0x4000004E;
    public const int KeypadEnter = 0x40000058;
    public const int F1 = 0x4000003A;
    public const int LeftCtrl = 0x400000E0;
    public const int LeftShift = 0x400000E1;
    public const int LeftAlt = 0x400000E2;
    public const int RightCtrl = 0x400000E4;
    public const int RightShift = 0x400000E5;
    public const int RightAlt = 0x400000E6;

    /// <summary>
    /// Each mask joins the left and right bits, so test for a non-zero AND; TryParse sets only the
    /// lower one.
    /// </summary>
    public const int ModShift = 0x0001 | 0x0002;
    public const int ModCtrl = 0x0040 | 0x0080;
    public const int ModAlt = 0x0100 | 0x0200;
    public const int ModGui = 0x0400 | 0x0800;

    /// <summary>
    /// Lookup ignores case, and "back" means Escape, not Backspace.
    /// </summary>
    private static readonly Dictionary<string, int> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["escape"] = Escape, ["esc"] = Escape, ["back"] = Escape,
        ["return"] = Return, ["enter"] = Return, ["backspace"] = Backspace, ["tab"] = Tab,
        ["space"] = Space, ["delete"] = Delete, ["del"] = Delete,
        ["right"] = Right, ["left"] = Left, ["down"] = Down, ["up"] = Up,
        ["home"] = Home, ["end"] = End, ["pageup"] = PageUp, ["pagedown"] = PageDown,
        ["kpenter"] = KeypadEnter,
        ["lctrl"] = LeftCtrl, ["rctrl"] = RightCtrl, ["lshift"] = LeftShift, ["rshift"] = RightShift,
        ["lalt"] = LeftAlt, ["ralt"] = RightAlt,
    };

    /// <summary>Parses "a", "7", "Escape", "F5", "ctrl+v", "shift+Tab" into a key code and modifier bits.</summary>
    public static bool TryParse(string text, out int code, out int modifiers)
    {
        code = 0;
        modifiers = 0;
        var parts = text.Split('+', StringSplitOptions.TrimEntries);
        for (int i = 0; i < parts.Length - 1; i++)
        {
            switch (parts[i].ToLowerInvariant())
            {
                // Bits gathered here stay in modifiers even when a later part makes the parse
                // fail.
                case "ctrl": case "control": modifiers |= 0x0040; break;
                case "shift": modifiers |= 0x0001; break;
                case "alt": modifiers |= 0x0100; break;
                case "cmd": case "gui": case "super": modifiers |= 0x0400; break;
                default: return false;
            }
        }
        var name = parts[^1];
        if (name.Length == 1)
        {
            char c = char.ToLowerInvariant(name[0]);
            // "A" gives 97 with no shift bit; shift must be written out. Non-ASCII characters are
            // refused.
            if (c is >= 'a' and <= 'z' or >= '0' and <= '9' || (c < 128 && !char.IsControl(c) && c != ' '))
            {
                code = c;
                return true;
            }
            return false;
        }
        if (Named.TryGetValue(name, out code)) return true;
        if ((name[0] == 'F' || name[0] == 'f') && int.TryParse(name.AsSpan(1), out var f) && f is >= 1 and <= 12)
        {
            // F1 to F12 have consecutive codes: "F5" gives 0x4000003A + 4 = 0x4000003E.
            code = F1 + f - 1;
            return true;
        }
        return false;
    }
}
