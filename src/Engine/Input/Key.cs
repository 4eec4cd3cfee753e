/*
 * Names the keys, modifiers and buttons that input events carry; InputState indexes its arrays by
 * key and button value, and ScriptedInput parses those names from scripts.
 */
namespace Engine;

/// <summary>Keyboard keys. <see cref="Escape"/> is the back key.</summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Escape, Enter, Tab, Backspace, Space, Delete, Insert, Home, End, PageUp, PageDown,
    Left, Right, Up, Down,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt, LeftSuper, RightSuper,
    Minus, Plus, Comma, Period, Slash, Backslash, Semicolon, Quote, LeftBracket, RightBracket, Backquote,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadEnter, KeypadPlus, KeypadMinus, KeypadMultiply, KeypadDivide, KeypadPeriod,
    /// <summary>
    /// Shares Escape's value and so its InputState slots; a member added below without a value
    /// would equal Enter.
    /// </summary>
    BackKey = Escape,
}

/// <summary>
/// Single bits, because InputState ORs them: Shift with Alt gives 5.
/// </summary>
[Flags]
public enum KeyModifiers
{
    None = 0,
    Shift = 1,
    Control = 2,
    Alt = 4,
    Super = 8,
}

public enum PointerButton
{
    /// <summary>
    /// Values must stay below InputState.ButtonCount (3); index 0 also drives touch.
    /// </summary>
    Left = 0,
    Right = 1,
    Middle = 2,
}
