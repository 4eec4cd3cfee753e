using System.Numerics;

namespace Engine.MonoGame;

/// <summary>
/// Connects a <see cref="GameHost"/> to the window: window events become the engine's input events (y flipped
/// to the engine's bottom-left origin), focus and minimise become focus and pause, a close request becomes quit;
/// the screen size follows the window; the clipboard is the system's; each tick runs one engine frame.
/// </summary>
public sealed class EngineWindowClient : IWindowClient
{
    private readonly GameHost _host;
    private readonly Action<WindowServices>? _started;
    private WindowHost? _window;
    private bool _minimized;
    private int _height;

    /// <param name="started">Runs once the window exists (register scenes, load the first one).</param>
    public EngineWindowClient(GameHost host, Action<WindowServices>? started = null)
    {
        _host = host;
        _started = started;
    }

    public GameHost Host => _host;

    /// <summary>Draws the engine's frame; set in <see cref="Started"/> by the renderer that is in use.</summary>
    public Action<QuadBatcher, int, int>? Draw { get; set; }

    public void Started(WindowServices services)
    {
        _window = services.Host;
        _host.Device.Clipboard = new SdlClipboard();
        _host.QuitRequested += () => _window.RequestQuit();
        _started?.Invoke(services);
    }

    public void Frame(IReadOnlyList<RawEvent> events, int width, int height)
    {
        if (width > 0 && height > 0) _host.Screen.Resize(width, height);
        _height = _host.Screen.Height;
        foreach (var e in events) Deliver(in e);
        _host.RunFrame();
    }

    private void Deliver(in RawEvent e)
    {
        var input = _host.Input;
        switch (e.Kind)
        {
            case RawEventKind.PointerMove:
                input.Enqueue(InputEvent.Move(ToEngine(e.X, e.Y)));
                break;
            case RawEventKind.PointerDown:
                input.Enqueue(InputEvent.Down(ToEngine(e.X, e.Y), KeyMap.ToButton(e.Code)));
                break;
            case RawEventKind.PointerUp:
                input.Enqueue(InputEvent.Up(ToEngine(e.X, e.Y), KeyMap.ToButton(e.Code)));
                break;
            case RawEventKind.PointerLeave:
                input.Enqueue(new InputEvent(InputEventKind.PointerLeave));
                break;
            case RawEventKind.Wheel:
                input.Enqueue(InputEvent.Scrolled(input.PointerPosition, new Vector2(e.WheelX, e.WheelY)));
                break;
            case RawEventKind.KeyDown:
            {
                var key = KeyMap.ToKey(e.Code);
                if (key != Key.None) input.Enqueue(InputEvent.KeyPressed(key, KeyMap.ToModifiers(e.Modifiers)));
                break;
            }
            case RawEventKind.KeyUp:
            {
                var key = KeyMap.ToKey(e.Code);
                if (key != Key.None) input.Enqueue(InputEvent.KeyReleased(key, KeyMap.ToModifiers(e.Modifiers)));
                break;
            }
            case RawEventKind.Text:
                if (!string.IsNullOrEmpty(e.Text)) input.Enqueue(InputEvent.Typed(e.Text));
                break;
            case RawEventKind.FocusGained:
                _host.SetFocused(true);
                break;
            case RawEventKind.FocusLost:
                _host.SetFocused(false);
                break;
            case RawEventKind.Minimized:
                _minimized = true;
                _host.SetPaused(true);
                break;
            case RawEventKind.Restored:
                if (_minimized) { _minimized = false; _host.SetPaused(false); }
                break;
            case RawEventKind.CloseRequested:
                _host.Quit();
                break;
        }
    }

    /// <summary>Window pixels (top-left origin) to the engine's (bottom-left origin, y up).</summary>
    private Vector2 ToEngine(int x, int y) => new(x, _height - y);

    public void Render(QuadBatcher batcher, int width, int height) => Draw?.Invoke(batcher, width, height);

    public void Quit() => _host.Quit();
}
