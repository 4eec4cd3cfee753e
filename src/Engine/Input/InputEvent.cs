using System.Numerics;

namespace Engine;

public enum InputEventKind
{
    PointerMove,
    PointerDown,
    PointerUp,
    Scroll,
    KeyDown,
    KeyUp,
    Text,
    /// <summary>The pointer left the window.</summary>
    PointerLeave,
}

/// <summary>
/// One input event. Positions are window pixels with the origin at the bottom-left and y up (canvas
/// convention), so back ends flip SDL's top-left coordinates when they enqueue.
/// </summary>
public readonly record struct InputEvent(
    InputEventKind Kind,
    Vector2 Position = default,
    PointerButton Button = PointerButton.Left,
    Key Key = Key.None,
    KeyModifiers Modifiers = KeyModifiers.None,
    string? Text = null,
    Vector2 ScrollDelta = default)
{
    public static InputEvent Move(Vector2 p) => new(InputEventKind.PointerMove, p);
    public static InputEvent Down(Vector2 p, PointerButton b = PointerButton.Left) => new(InputEventKind.PointerDown, p, b);
    public static InputEvent Up(Vector2 p, PointerButton b = PointerButton.Left) => new(InputEventKind.PointerUp, p, b);
    public static InputEvent Scrolled(Vector2 p, Vector2 delta) => new(InputEventKind.Scroll, p, ScrollDelta: delta);
    public static InputEvent KeyPressed(Key k, KeyModifiers m = KeyModifiers.None) => new(InputEventKind.KeyDown, Key: k, Modifiers: m);
    public static InputEvent KeyReleased(Key k, KeyModifiers m = KeyModifiers.None) => new(InputEventKind.KeyUp, Key: k, Modifiers: m);
    public static InputEvent Typed(string text) => new(InputEventKind.Text, Text: text);
}

/// <summary>
/// Something that produces input events once per frame (scripted input, a replay). Back ends that receive
/// events on another thread may instead call <see cref="InputState.Enqueue"/> directly.
/// </summary>
public interface IInputSource
{
    /// <summary>Called on the main thread at the start of each frame; enqueue due events into <paramref name="input"/>.</summary>
    void Pump(InputState input, GameTime time);
}
