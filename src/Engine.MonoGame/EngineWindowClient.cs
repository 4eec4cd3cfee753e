using System.Numerics;
using Engine.Audio;
using Engine.UI;

namespace Engine.MonoGame;

/// <summary>
/// Connects a <see cref="GameHost"/> to the window: window events become the engine's input events (y flipped
/// to the engine's bottom-left origin), focus and minimise become focus and pause, a close request becomes quit;
/// the screen size follows the window; the clipboard is the system's; text is measured and drawn with the real
/// font; the engine's draw list is drawn by <see cref="DrawListRenderer"/>; sound goes to OpenAL when a device
/// exists. Each tick runs one engine frame.
/// </summary>
public sealed class EngineWindowClient : IWindowClient
{
    private readonly GameHost _host;
    private readonly Action<WindowServices>? _started;
    private WindowHost? _window;
    private bool _minimized;
    private bool _audioOpened;
    private MonoGameAudioBackend? _audio;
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

    public DrawListRenderer? Renderer { get; private set; }

    private Action<QuadBatcher, int, int>? _drawList;

    public FontTextMeasurer? Measurer { get; private set; }

    /// <summary>Why sound is silent, or null when it plays through a device.</summary>
    public string? SilentAudioReason { get; private set; }

    public void Started(WindowServices services)
    {
        _window = services.Host;
        _host.Device.Clipboard = new SdlClipboard();
        _host.QuitRequested += () => _window.RequestQuit();

        var ui = UiSystem.For(_host);
        Measurer = new FontTextMeasurer(services.Text);
        ui.TextMeasurer = Measurer;
        Renderer = new DrawListRenderer(services.Device, services.Text, _host.Log);
        ui.Builder.Renderer = Renderer;
        _drawList = (batcher, _, _) => Renderer.Draw(batcher);
        Draw ??= _drawList;
        // glyphs rasterised again after an atlas reset measure the same; only the cached layout must go
        services.Text.AtlasReset += () => ui.TextMeasurer = Measurer;

        _started?.Invoke(services);
    }

    /// <summary>
    /// Opens the sound device once the first frame is on screen (it takes a noticeable part of start-up);
    /// until then, and for good without a device, the engine's silent back end keeps time.
    /// </summary>
    private void OpenAudio()
    {
        _audioOpened = true;
        if (_window!.Options.NoAudio) SilentAudioReason = "--no-audio";
        else if (!AudioDevice.TryOpen(out var reason)) SilentAudioReason = reason;
        if (SilentAudioReason == null)
        {
            _audio = new MonoGameAudioBackend(_host.Log);
            AudioSystem.For(_host).Backend = _audio;
        }
        else
        {
            _host.Log.Info("Sound is silent: " + SilentAudioReason);
        }
    }

    /// <summary>
    /// Layout measures in canvas units; text is drawn at canvas units times the root canvas's scale. Telling the
    /// measurer that scale (and re-assigning it, which makes labels lay out again) keeps both to the pixel.
    /// </summary>
    private void FollowCanvasScale()
    {
        if (Measurer == null) return;
        var ui = UiSystem.For(_host);
        foreach (var canvas in ui.Canvases)
        {
            if (!canvas.IsRootCanvas) continue;
            var scale = canvas.ScaleFactor;
            if (scale > 0 && MathF.Abs(scale - Measurer.Scale) > 1e-4f)
            {
                Measurer.Scale = scale;
                ui.TextMeasurer = Measurer;
            }
            return;
        }
    }

    public void Frame(IReadOnlyList<RawEvent> events, int width, int height)
    {
        if (!_audioOpened && _window is { FrameIndex: > 0 }) OpenAudio();
        if (width > 0 && height > 0) _host.Screen.Resize(width, height);
        _height = _host.Screen.Height;
        // by index: a foreach over the interface would allocate an enumerator every frame
        for (int i = 0; i < events.Count; i++) Deliver(events[i]);
        FollowCanvasScale();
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
                if (key == Key.None) break;
                var mods = KeyMap.ToModifiers(e.Modifiers);
                // The engine counts a press once per hold; a held editing key repeats as fresh presses.
                if (e.Repeat && !KeyMap.Repeats(key)) break;
                if (e.Repeat) input.Enqueue(InputEvent.KeyReleased(key, mods));
                input.Enqueue(InputEvent.KeyPressed(key, mods));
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

    public void Render(QuadBatcher batcher, int width, int height)
    {
        // a screenshot keeps the frame: its pictures are painted there and then, not left for later frames
        if (Renderer != null) Renderer.Textures.PaintAhead = _window is { ScreenshotPending: false };
        Draw?.Invoke(batcher, width, height);
    }

    /// <summary>What the engine's draw list changes; all of it when something else draws the frame.</summary>
    public bool ChangedAreas(int width, int height, List<Microsoft.Xna.Framework.Rectangle> into)
    {
        if (Renderer != null && ReferenceEquals(Draw, _drawList) && !Renderer.Textures.PicturesPending) return Renderer.ChangedAreas(width, height, into);
        into.Clear();
        into.Add(new Microsoft.Xna.Framework.Rectangle(0, 0, width, height));
        return true;
    }

    public void Drawn(int width, int height) => Renderer?.Remember(width, height);

    private ElementLocator? _locator;

    /// <summary>
    /// Whether the game takes clicks now (a game that ignores them during its screen transitions says so here); a
    /// script's click on an element waits while it does not.
    /// </summary>
    public Func<bool>? AcceptsClicks { get; set; }

    public ElementSpot Locate(string path) =>
        AcceptsClicks?.Invoke() == false
            ? ElementSpot.Missing("the game takes no clicks now")
            : (_locator ??= new ElementLocator(_host)).Locate(path);

    // A screen between transitions is not still either.
    public ElementSpot LocateStill(string path) =>
        AcceptsClicks?.Invoke() == false
            ? ElementSpot.Missing("the game is between screens")
            : (_locator ??= new ElementLocator(_host)).Locate(path, forClick: false);

    public string? HitPath(int x, int y) => (_locator ??= new ElementLocator(_host)).HitPath(x, y);

    public void Quit()
    {
        _host.Quit();
        _audio?.Dispose();
    }
}
