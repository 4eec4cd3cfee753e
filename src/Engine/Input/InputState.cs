using System.Collections.Concurrent;
using System.Numerics;
using System.Text;

namespace Engine;

/// <summary>
/// Per-frame input queries built from the event queue. Events may be enqueued from any thread; they are
/// applied in order at the start of the next frame, so a press and release between two frames both show.
/// </summary>
public sealed class InputState
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Max(k => (int)k) + 1;
    private const int ButtonCount = 3;

    private readonly ConcurrentQueue<InputEvent> _queue = new();
    private readonly List<InputEvent> _frameEvents = new();
    private readonly bool[] _keyHeld = new bool[KeyCount];
    private readonly bool[] _keyDown = new bool[KeyCount];
    private readonly bool[] _keyUp = new bool[KeyCount];
    private readonly bool[] _buttonHeld = new bool[ButtonCount];
    private readonly bool[] _buttonDown = new bool[ButtonCount];
    private readonly bool[] _buttonUp = new bool[ButtonCount];
    private readonly StringBuilder _text = new();
    private string _typed = string.Empty;
    private readonly Touch[] _touch = new Touch[1];
    private IReadOnlyList<Touch> _touches = Array.Empty<Touch>();
    private bool _touchCanceled;
    private bool _touchActive;

    /// <summary>Last known pointer position (window pixels, bottom-left origin, y up).</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Pointer movement during this frame.</summary>
    public Vector2 PointerDelta { get; private set; }

    public Vector2 ScrollDelta { get; private set; }

    /// <summary>Whether the pointer is inside the window.</summary>
    public bool PointerPresent { get; private set; } = true;

    /// <summary>Modifier keys held at the end of this frame's events.</summary>
    public KeyModifiers Modifiers { get; private set; }

    /// <summary>Characters typed this frame (empty if none).</summary>
    public string TypedText => _typed;

    /// <summary>This frame's events in arrival order, for UI event routing.</summary>
    public IReadOnlyList<InputEvent> FrameEvents => _frameEvents;

    /// <summary>A mouse is one touch while its primary button is held (or was pressed this frame).</summary>
    public int TouchCount => _buttonHeld[0] || _buttonDown[0] ? 1 : 0;

    public bool AnyKeyDown { get; private set; }

    /// <summary>
    /// This frame's touches: the primary button as one touch while it is held, and also in the frame it is
    /// released (phase Ended; <see cref="TouchCount"/> is 0 then) or lost with the window's focus (Canceled).
    /// </summary>
    public IReadOnlyList<Touch> Touches => _touches;

    /// <summary>The touch at <paramref name="index"/> of <see cref="Touches"/>.</summary>
    public Touch GetTouch(int index) => _touches[index];

    /// <summary>Thread-safe: queue an event for the next frame.</summary>
    public void Enqueue(in InputEvent e) => _queue.Enqueue(e);

    public bool GetPointerDown(PointerButton button = PointerButton.Left) => _buttonDown[(int)button];

    public bool GetPointerUp(PointerButton button = PointerButton.Left) => _buttonUp[(int)button];

    public bool GetPointerHeld(PointerButton button = PointerButton.Left) => _buttonHeld[(int)button];

    public bool GetPointerDown(int button) => (uint)button < ButtonCount && _buttonDown[button];

    public bool GetPointerUp(int button) => (uint)button < ButtonCount && _buttonUp[button];

    public bool GetPointerHeld(int button) => (uint)button < ButtonCount && _buttonHeld[button];

    public bool GetKeyDown(Key key) => _keyDown[(int)key];

    public bool GetKey(Key key) => _keyHeld[(int)key];

    public bool GetKeyUp(Key key) => _keyUp[(int)key];

    /// <summary>Applies the queued events; called by the host at the start of a frame.</summary>
    internal void BeginFrame()
    {
        _frameEvents.Clear();
        Array.Clear(_keyDown);
        Array.Clear(_keyUp);
        Array.Clear(_buttonDown);
        Array.Clear(_buttonUp);
        _text.Clear();
        AnyKeyDown = false;
        var start = PointerPosition;
        var scroll = Vector2.Zero;

        while (_queue.TryDequeue(out var e))
        {
            _frameEvents.Add(e);
            switch (e.Kind)
            {
                case InputEventKind.PointerMove:
                    PointerPosition = e.Position;
                    PointerPresent = true;
                    break;
                case InputEventKind.PointerLeave:
                    PointerPresent = false;
                    break;
                case InputEventKind.PointerDown when (uint)e.Button < ButtonCount:
                    PointerPosition = e.Position;
                    PointerPresent = true;
                    _buttonDown[(int)e.Button] = true;
                    _buttonHeld[(int)e.Button] = true;
                    break;
                case InputEventKind.PointerUp when (uint)e.Button < ButtonCount:
                    PointerPosition = e.Position;
                    _buttonUp[(int)e.Button] = true;
                    _buttonHeld[(int)e.Button] = false;
                    break;
                case InputEventKind.Scroll:
                    scroll += e.ScrollDelta;
                    break;
                case InputEventKind.KeyDown when (uint)e.Key < (uint)KeyCount:
                    if (!_keyHeld[(int)e.Key]) _keyDown[(int)e.Key] = true;
                    _keyHeld[(int)e.Key] = true;
                    AnyKeyDown = true;
                    break;
                case InputEventKind.KeyUp when (uint)e.Key < (uint)KeyCount:
                    _keyUp[(int)e.Key] = true;
                    _keyHeld[(int)e.Key] = false;
                    break;
                case InputEventKind.Text when !string.IsNullOrEmpty(e.Text):
                    _text.Append(e.Text);
                    break;
            }
        }

        PointerDelta = PointerPosition - start;
        ScrollDelta = scroll;
        Modifiers = (_keyHeld[(int)Key.LeftShift] || _keyHeld[(int)Key.RightShift] ? KeyModifiers.Shift : 0)
            | (_keyHeld[(int)Key.LeftControl] || _keyHeld[(int)Key.RightControl] ? KeyModifiers.Control : 0)
            | (_keyHeld[(int)Key.LeftAlt] || _keyHeld[(int)Key.RightAlt] ? KeyModifiers.Alt : 0)
            | (_keyHeld[(int)Key.LeftSuper] || _keyHeld[(int)Key.RightSuper] ? KeyModifiers.Super : 0);
        _typed = _text.Length == 0 ? string.Empty : _text.ToString();
        UpdateTouch();
    }

    private void UpdateTouch()
    {
        bool down = _buttonDown[0], up = _buttonUp[0], held = _buttonHeld[0];
        TouchPhase phase;
        if (down && held) phase = TouchPhase.Began;
        // A release that arrives after the touch was cancelled (focus lost) ends nothing.
        else if (up && (_touchActive || down)) phase = TouchPhase.Ended;
        else if (held) phase = PointerDelta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
        else if (_touchCanceled) phase = TouchPhase.Canceled;
        else
        {
            _touchCanceled = _touchActive = false;
            _touches = Array.Empty<Touch>();
            return;
        }
        _touchCanceled = false;
        _touchActive = phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary;
        _touch[0] = new Touch(0, PointerPosition, PointerDelta, phase);
        _touches = _touch;
    }

    /// <summary>Forgets held keys and buttons (focus lost: the release will never arrive).</summary>
    public void ReleaseAll()
    {
        _touchCanceled |= _buttonHeld[0];
        Array.Clear(_keyHeld);
        Array.Clear(_buttonHeld);
    }
}
