using System.Diagnostics;
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Engine.MonoGame;

using Color = Microsoft.Xna.Framework.Color;
using GameTime = Microsoft.Xna.Framework.GameTime;

/// <summary>There is no display to show a window on, or no usable GL device.</summary>
public sealed class NoDisplayException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>What the window host drives each frame; the engine adapter implements it.</summary>
public interface IWindowClient
{
    /// <summary>Called once the graphics device exists, before the first frame.</summary>
    void Started(WindowServices services);

    /// <summary>Runs one frame of the game: the window events since the last frame, the back-buffer size.</summary>
    void Frame(IReadOnlyList<RawEvent> events, int width, int height);

    /// <summary>Draws the picture of the frame just run.</summary>
    void Render(QuadBatcher batcher, int width, int height);

    /// <summary>
    /// The parts of the picture that the frame just run changes against the picture drawn last (window pixels of
    /// the view, top-left origin, rectangles that do not meet) into <paramref name="into"/>; false when nothing
    /// changed. By default all of it.
    /// </summary>
    bool ChangedAreas(int width, int height, List<Rectangle> into)
    {
        into.Clear();
        into.Add(new Rectangle(0, 0, width, height));
        return true;
    }

    /// <summary>The frame's picture has been drawn (all of it, or the part that changed).</summary>
    void Drawn(int width, int height)
    {
    }

    /// <summary>Where a script may click the element at <paramref name="path"/> (view pixels, top-left origin).</summary>
    ElementSpot Locate(string path) => ElementSpot.Missing("this program has no element tree");

    /// <summary>Where the element at <paramref name="path"/> stands still, for a script's wait (it need not take clicks).</summary>
    ElementSpot LocateStill(string path) => Locate(path);

    /// <summary>The path of the element under a view pixel, for the log of a script's pixel clicks; null if none.</summary>
    string? HitPath(int x, int y) => null;

    /// <summary>The program is closing.</summary>
    void Quit();
}

/// <summary>Back-end services handed to the client at start.</summary>
public sealed record WindowServices(GraphicsDevice Device, FontStashText Text, WindowHost Host);

/// <summary>
/// The MonoGame game: one window (or SDL's offscreen surface), a frame loop that runs the engine once per
/// tick, input through SDL's event watch, screenshots through a render target, an optional frame-rate cap.
/// </summary>
public sealed class WindowHost : Game
{
    private static readonly string[] InvisibleDrivers = { "offscreen", "dummy" };

    private readonly WindowOptions _options;
    private readonly IWindowClient _client;
    private readonly GraphicsDeviceManager _graphics;
    private readonly List<RawEvent> _events = new();
    private readonly ScriptPlayer? _script;
    private readonly Stopwatch _clock = new();
    private SdlEventWatch? _watch;
    private QuadBatcher? _batcher;
    private FontStashText? _text;
    private RenderTarget2D? _frameTarget;
    private RenderTarget2D? _shotTarget;
    private SpriteBatch? _blit;
    private Texture2D? _white;
    private bool _frameTargetFresh;
    private readonly List<string> _pendingShots = new();
    private volatile bool _quitAfterFrame;
    // Set by the signal thread and taken over at the start of a frame, so the frame that quits still
    // gets its final screenshot.
    private volatile bool _quitSignalled;
    private int _quitSignals;
    private bool _savedThisFrame;
    private bool _quitDelivered;
    private bool _finalShotRequested;
    private long _frameStart;
    private long _lastTick;
    private int _frame;
    // frames per second at most (0: none), and the pace of frames that draw nothing when there is no cap
    private int _fpsCap;
    private int _undrawnRate;
    private bool _lastUndrawn;
    // what the frame just run draws again, worked out once its list is known
    private readonly List<Rectangle> _toDraw = new(DrawListChanges.MaxAreas + 1);
    private bool _toDrawKnown;

    private readonly Task<FontStashText> _fontLoad;

    private WindowHost(WindowOptions options, IWindowClient client, IReadOnlyList<ScriptStep>? script, FontFiles fonts)
    {
        _options = options;
        // read and parse the font while SDL and GL start on this thread; nothing in it touches GL yet
        _fontLoad = Task.Run(() =>
        {
            try
            {
                // fontconfig's list of stand-in fonts is read here too, off the main thread
                var fallback = FontFallback.FromFontconfig(fonts.Regular);
                fallback.Prepare();
                var text = new FontStashText(fonts, fallback);
                text.Advance("Hold'em ♠", 24);
                return text;
            }
            catch (Exception e) when (e is not OutOfMemoryException and not FontNotFoundException)
            {
                throw new FontNotFoundException(
                    $"The font file {fonts.Regular} could not be read ({e.Message}); " +
                    $"point {FontLocator.EnvironmentVariable} or {FontLocator.OptionName} at a TrueType font.");
            }
        });
        _client = client;
        _script = script != null ? new ScriptPlayer(script, options.ScriptLog) : null;
        // SDL and the window exist once the game is constructed: the usable screen area can be read now.
        var (width, height) = options.Offscreen ? (options.Width, options.Height) : FitToScreen(options.Width, options.Height);
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = width,
            PreferredBackBufferHeight = height,
            SynchronizeWithVerticalRetrace = options.VSync && !options.Offscreen,
            PreferMultiSampling = false,
            PreferredDepthStencilFormat = DepthFormat.None,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        IsFixedTimeStep = false;
        // Under Xvfb or an unfocused desktop the window is never "active"; do not throttle it.
        InactiveSleepTime = TimeSpan.Zero;
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = options.Title;
        Window.ClientSizeChanged += OnClientSizeChanged;
        Exiting += (_, _) => DeliverQuit();
    }

    /// <summary>SDL's video driver in use ("x11", "wayland", "offscreen", ...).</summary>
    public string? VideoDriver { get; private set; }

    public FrameStats Stats { get; } = new();

    public WindowOptions Options => _options;

    /// <summary>Screenshots that could not be written.</summary>
    public List<string> FailedScreenshots { get; } = new();

    /// <summary>Script steps that could not be carried out (an element click whose element never showed); the run failed.</summary>
    public List<string> ScriptFailures { get; } = new();

    /// <summary>Frames run so far.</summary>
    public int FrameIndex => _frame;

    public FontStashText Text => _text ?? throw new InvalidOperationException("The window has not started.");

    /// <summary>
    /// Creates the window. With no display it refuses to run invisibly unless <see cref="WindowOptions.Offscreen"/>
    /// asks for it; the offscreen driver is then chosen explicitly so no window appears even on a desktop.
    /// </summary>
    public static WindowHost Open(WindowOptions options, IWindowClient client)
    {
        // fail before any window appears
        var fonts = FontLocator.Locate(options.FontPath);
        var script = options.ScriptPath != null ? InputScript.Load(options.ScriptPath) : null;
        Sdl.EnsureResolver();
        if (options.Offscreen) Sdl.SDL_SetHintWithPriority("SDL_VIDEODRIVER", "offscreen", Sdl.HintOverride);
        WindowHost host;
        try
        {
            host = new WindowHost(options, client, script, fonts);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new NoDisplayException($"The window system could not be started: {e.Message}", e);
        }
        host.VideoDriver = Sdl.CurrentVideoDriver();
        if (!options.Offscreen && (host.VideoDriver == null || InvisibleDrivers.Contains(host.VideoDriver)))
        {
            host.Dispose();
            throw new NoDisplayException(
                "No display found (DISPLAY / WAYLAND_DISPLAY unset or unreachable); the window would be invisible. " +
                "Run under a desktop session or xvfb-run, or pass --offscreen to render without a window.");
        }
        return host;
    }

    /// <summary>Runs until the window closes, the frame budget is spent or the script quits.</summary>
    public void RunLoop()
    {
        // SIGTERM and SIGINT quit as closing the window does (quit handling, files written, exit 0); a second one,
        // if the loop is stuck, ends the process the default way.
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnQuitSignal);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnQuitSignal);
        MemorySampler.StartIfAsked();
        try
        {
            Run();
        }
        catch (NoSuitableGraphicsDeviceException e)
        {
            throw new NoDisplayException(
                "No usable OpenGL device (for offscreen runs install libegl1, libegl-mesa0 and libgl1-mesa-dri): " + e.Message, e);
        }
        finally
        {
            FinishScreenshots();
        }
    }

    /// <summary>
    /// A full collection and the managed heap it leaves, logged; the frame report's since-mark figures start with
    /// the next frame (this one, slowed by the collection, is left out like a screenshot's).
    /// </summary>
    public void Mark()
    {
        var heap = GC.GetTotalMemory(forceFullCollection: true);
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        Console.Out.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"[info] {MarkLine}managed heap after a full collection {heap / 1048576.0:F1} MiB, rss {self.WorkingSet64 / 1048576.0:F0} MiB"));
        _savedThisFrame = true;
        Stats.Mark();
    }

    public const string MarkLine = "mark: ";
    public const string SlowFrameLine = "slow frame: ";
    private const double SlowFrameMs = 250;
    private double _updateMs;

    /// <summary>A screenshot is asked for: the frame drawn next is saved.</summary>
    public bool ScreenshotPending => _pendingShots.Count > 0;

    /// <summary>Asks for a PNG of the next presented frame.</summary>
    public void RequestScreenshot(string path) => _pendingShots.Add(path);

    /// <summary>Ends the loop after the current frame is presented.</summary>
    public void RequestQuit() => _quitAfterFrame = true;

    private void OnQuitSignal(PosixSignalContext context)
    {
        if (Interlocked.Exchange(ref _quitSignals, 1) != 0) return;
        context.Cancel = true;
        _quitSignalled = true;
    }

    protected override void Initialize()
    {
        base.Initialize();
        _batcher = new QuadBatcher(GraphicsDevice);
        _text = _fontLoad.GetAwaiter().GetResult();
        _blit = new SpriteBatch(GraphicsDevice);
        _white = new Texture2D(GraphicsDevice, 1, 1);
        _white.SetData(new[] { Color.White });
        _watch = new SdlEventWatch();
        Sdl.SDL_StartTextInput();
        if (!_options.Offscreen) Sdl.SDL_SetWindowMinimumSize(Window.Handle, 480, 270);
        (_fpsCap, _undrawnRate) = Pacing(_options.FpsCap, _graphics.SynchronizeWithVerticalRetrace, RefreshRate());
        _client.Started(new WindowServices(GraphicsDevice, _text, this));
        _clock.Start();
    }

    private int RefreshRate()
    {
        if (_options.Offscreen) return 0;
        var display = Math.Max(0, Sdl.SDL_GetWindowDisplayIndex(Window.Handle));
        return Sdl.SDL_GetCurrentDisplayMode(display, out var mode) == 0 ? Math.Max(0, mode.RefreshRate) : 0;
    }

    /// <summary>
    /// The frame cap in use (0: none) and the pace of frames that draw nothing (0: they are drawn anyway). By
    /// default the cap is the display's refresh with vertical sync (<see cref="WindowOptions.FallbackFpsCap"/> where
    /// it is not known) and that fallback without; an undrawn frame presents nothing to wait on vertical sync, so
    /// with no cap it waits for the refresh; with neither a cap nor vertical sync every frame is drawn, as fast as
    /// it goes.
    /// </summary>
    public static (int Cap, int UndrawnRate) Pacing(int fpsCap, bool vsync, int refreshRate)
    {
        var refresh = refreshRate > 0 ? refreshRate : WindowOptions.FallbackFpsCap;
        var cap = fpsCap >= 0 ? fpsCap : vsync ? refresh : WindowOptions.FallbackFpsCap;
        return (cap, cap > 0 ? cap : vsync ? refresh : 0);
    }

    /// <summary>
    /// The window size asked for, made smaller (keeping its shape) where the display's usable area, less the window
    /// frame, cannot hold it, so no part of the game opens off-screen.
    /// </summary>
    private (int Width, int Height) FitToScreen(int width, int height)
    {
        var display = Math.Max(0, Sdl.SDL_GetWindowDisplayIndex(Window.Handle));
        if (Sdl.SDL_GetDisplayUsableBounds(display, out var usable) != 0 || usable.W <= 0 || usable.H <= 0) return (width, height);
        var (top, left, bottom, right) = Sdl.SDL_GetWindowBordersSize(Window.Handle, out var t, out var l, out var b, out var r) == 0
            ? (t, l, b, r)
            : (0, 0, 0, 0);
        return FitWithin(width, height, usable.W - left - right, usable.H - top - bottom);
    }

    /// <summary>The largest size of the shape <paramref name="width"/> x <paramref name="height"/> within the bounds, never larger than asked.</summary>
    public static (int Width, int Height) FitWithin(int width, int height, int maxWidth, int maxHeight)
    {
        if (width <= 0 || height <= 0 || maxWidth <= 0 || maxHeight <= 0) return (width, height);
        if (width <= maxWidth && height <= maxHeight) return (width, height);
        // Compare width/height with maxWidth/maxHeight in whole numbers.
        if ((long)maxWidth * height <= (long)maxHeight * width)
            return (maxWidth, (int)((long)maxWidth * height / width));
        return ((int)((long)maxHeight * width / height), maxHeight);
    }

    /// <summary>Resizes the window as a user dragging its border would.</summary>
    public void Resize(int width, int height)
    {
        Sdl.SDL_SetWindowSize(Window.Handle, width, height);
        OnClientSizeChanged(this, EventArgs.Empty);
    }

    private void OnClientSizeChanged(object? sender, EventArgs e)
    {
        var b = Window.ClientBounds;
        if (b.Width <= 0 || b.Height <= 0) return;
        if (_graphics.PreferredBackBufferWidth == b.Width && _graphics.PreferredBackBufferHeight == b.Height) return;
        _graphics.PreferredBackBufferWidth = b.Width;
        _graphics.PreferredBackBufferHeight = b.Height;
        _graphics.ApplyChanges();
    }

    protected override void Update(GameTime gameTime)
    {
        WaitForFrameSlot();
        _frameStart = Stopwatch.GetTimestamp();

        // Its own method: the closure a script's element lookup needs is made only in runs that have a script.
        if (_script != null) RunScript(_script);

        if (_quitSignalled) _quitAfterFrame = true;
        _events.Clear();
        _watch!.Drain(_events);
        var presentAgain = false;
        foreach (var e in _events)
        {
            if (e.Kind == RawEventKind.CloseRequested) _quitAfterFrame = true;
            if (e.Kind is RawEventKind.Exposed or RawEventKind.Restored or RawEventKind.Resized) presentAgain = true;
        }

        if (_options.Frames is { } n && _frame + 1 >= n) _quitAfterFrame = true;
        var pp = GraphicsDevice.PresentationParameters;
        var view = ViewArea(pp.BackBufferWidth, pp.BackBufferHeight);
        if (view.X != 0 || view.Y != 0)
            for (int i = 0; i < _events.Count; i++)
                if (_events[i].Kind is RawEventKind.PointerMove or RawEventKind.PointerDown or RawEventKind.PointerUp)
                    _events[i] = _events[i] with { X = _events[i].X - view.X, Y = _events[i].Y - view.Y };
        var frameStart = Stopwatch.GetTimestamp();
        _client.Frame(_events, view.Width, view.Height);
        _updateMs = Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds;
        // after the frame: the game itself may have asked to quit (the back key, a quit button)
        if (_quitAfterFrame && _options.ScreenshotPath != null && !_finalShotRequested)
        {
            _finalShotRequested = true;
            RequestScreenshot(_options.ScreenshotPath);
        }
        base.Update(gameTime);

        var any = AreasToDraw(view);
        _toDrawKnown = true;
        _lastUndrawn = !any && _undrawnRate > 0 && !presentAgain;
        if (_lastUndrawn)
        {
            // The window keeps showing the picture presented last, which is this frame's.
            SuppressDraw();
            _toDrawKnown = false;
            FrameEnded();
        }
    }

    // The parts of the kept picture the frame draws again, into _toDraw; all of it for a new target, a screenshot
    // or full redraws. False when none.
    private bool AreasToDraw(Rectangle view)
    {
        if (_frameTarget == null || _frameTarget.Width != Math.Max(1, view.Width) || _frameTarget.Height != Math.Max(1, view.Height)
            || _frameTargetFresh || _pendingShots.Count > 0 || !_options.RedrawChangesOnly)
        {
            _toDraw.Clear();
            _toDraw.Add(new Rectangle(0, 0, view.Width, view.Height));
            return true;
        }
        return _client.ChangedAreas(view.Width, view.Height, _toDraw);
    }

    private void RunScript(ScriptPlayer script)
    {
        // The script's own work (finding elements, its log lines) is the run's, not the program's: left out of the report.
        var before = GC.GetAllocatedBytesForCurrentThread();
        try
        {
            PlayDue(script);
        }
        finally
        {
            Stats.NotCounted(GC.GetAllocatedBytesForCurrentThread() - before);
        }
    }

    private void PlayDue(ScriptPlayer script)
    {
        uint windowId = 0;
        var pp0 = GraphicsDevice.PresentationParameters;
        var view0 = ViewArea(pp0.BackBufferWidth, pp0.BackBufferHeight);
        _scriptView = view0;
        // one delegate each for the run: a closure made each frame would be the scripted run's own allocation
        foreach (var step in script.Due(_frame, _clock.Elapsed.TotalMilliseconds, _locate ??= LocateInView, _locateStill ??= _client.LocateStill))
        {
            switch (step.Action)
            {
                case ScriptAction.Event:
                    // A click says what it lands on, so the log tells where a script went.
                    if (step.Event.Kind == RawEventKind.PointerDown)
                        Console.Out.WriteLine($"[info] input script line {step.Line}: click {step.Event.X} {step.Event.Y} lands on "
                            + (_client.HitPath(step.Event.X - view0.X, step.Event.Y - view0.Y) ?? "nothing"));
                    SdlEventWatch.Push(step.Event, windowId);
                    break;
                case ScriptAction.Screenshot: RequestScreenshot(step.Path!); break;
                case ScriptAction.Quit: RequestQuit(); break;
                case ScriptAction.Mark: Mark(); break;
                case ScriptAction.Resize: Resize(step.Event.X, step.Event.Y); break;
                case ScriptAction.Wait:
                    Console.Error.WriteLine($"[warn] input script line {step.Line}: no log line with '{step.Path}' came; going on");
                    break;
                case ScriptAction.ClickElement:
                    var failure = $"input script line {step.Line}: no element to click at @{step.Path} ({step.Problem})";
                    Console.Error.WriteLine("[error] " + failure);
                    ScriptFailures.Add(failure);
                    RequestQuit();
                    break;
                case ScriptAction.WaitStill:
                    var unmet = $"input script line {step.Line}: no element standing still at @{step.Path} ({step.Problem})";
                    Console.Error.WriteLine("[error] " + unmet);
                    ScriptFailures.Add(unmet);
                    RequestQuit();
                    break;
            }
        }
    }

    private Rectangle _scriptView;
    private Func<string, ElementSpot>? _locate;
    private Func<string, ElementSpot>? _locateStill;

    private ElementSpot LocateInView(string path) =>
        _client.Locate(path) is var spot && spot.Found ? spot with { X = spot.X + _scriptView.X, Y = spot.Y + _scriptView.Y } : spot;

    private void WaitForFrameSlot()
    {
        var rate = _fpsCap > 0 ? _fpsCap : _lastUndrawn ? _undrawnRate : 0;
        if (rate <= 0) return;
        long slot = Stopwatch.Frequency / rate;
        long now = Stopwatch.GetTimestamp();
        long due = _lastTick + slot;
        if (_lastTick != 0 && now < due)
        {
            // Asleep to the slot, never spinning: a frame late by under a millisecond keeps the pace, as the slots
            // are counted from the ones before.
            Thread.Sleep((int)Math.Ceiling((due - now) * 1000.0 / Stopwatch.Frequency));
        }
        // drift-free pacing while keeping up; after a stall start counting afresh
        now = Stopwatch.GetTimestamp();
        _lastTick = now - due > slot ? now : Math.Max(due, _lastTick);
    }

    protected override void Draw(GameTime gameTime)
    {
        var pp = GraphicsDevice.PresentationParameters;
        int w = pp.BackBufferWidth, h = pp.BackBufferHeight;
        var view = ViewArea(w, h);

        // The picture is kept in a render target and only the part the frame changes is drawn again; the target
        // then goes to the window in one copy. A screenshot frame draws it all.
        if (_frameTarget == null || _frameTarget.Width != view.Width || _frameTarget.Height != view.Height)
        {
            _frameTarget?.Dispose();
            _frameTarget = new RenderTarget2D(GraphicsDevice, Math.Max(1, view.Width), Math.Max(1, view.Height), false,
                SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
            _frameTargetFresh = true;
        }

        if (_frameTargetFresh)
        {
            _toDraw.Clear();
            _toDraw.Add(new Rectangle(0, 0, view.Width, view.Height));
        }
        else if (!_toDrawKnown)
        {
            AreasToDraw(view);
        }
        _toDrawKnown = false;
        _frameTargetFresh = false;
        long redrawn = 0;
        if (_toDraw.Count > 0)
        {
            GraphicsDevice.SetRenderTarget(_frameTarget);
            for (int i = 0; i < _toDraw.Count; i++)
            {
                RenderScene(view.Width, view.Height, _toDraw[i]);
                redrawn += (long)_toDraw[i].Width * _toDraw[i].Height;
            }
            GraphicsDevice.SetRenderTarget(null);
            _client.Drawn(view.Width, view.Height);
        }
        Stats.LastRedrawnPixels = redrawn;

        if (_pendingShots.Count > 0)
        {
            // The window's whole picture, bars included.
            if (_shotTarget == null || _shotTarget.Width != w || _shotTarget.Height != h)
            {
                _shotTarget?.Dispose();
                _shotTarget = new RenderTarget2D(GraphicsDevice, w, h, false, SurfaceFormat.Color, DepthFormat.None);
            }
            GraphicsDevice.SetRenderTarget(_shotTarget);
            Present(w, h, view);
            GraphicsDevice.SetRenderTarget(null);
            // Only the copy is the frame's: encoding and writing go to a writer thread, one shot after another, so
            // a screenshot does not hold the game up for seconds on a busy machine (a scripted turn has its clock).
            var pixels = new byte[w * h * 4];
            _shotTarget.GetData(pixels);
            var paths = _pendingShots.ToArray();
            _shotWrites = _shotWrites.ContinueWith(_ => SaveShots(paths, pixels, w, h), CancellationToken.None,
                TaskContinuationOptions.None, TaskScheduler.Default);
            _pendingShots.Clear();
            _savedThisFrame = true;
        }

        Present(w, h, view);
        base.Draw(gameTime);
    }

    // Copies the kept picture into the current target (w by h) at the view's place, black around it.
    private void Present(int w, int h, Rectangle view)
    {
        GraphicsDevice.Viewport = new Viewport(0, 0, w, h);
        GraphicsDevice.Clear(Color.Black);
        _blit!.Begin(SpriteSortMode.Immediate, BlendState.Opaque, SamplerState.PointClamp);
        _blit.Draw(_frameTarget, new Vector2(view.X, view.Y), Color.White);
        _blit.End();
    }

    /// <summary>
    /// The part of the window the game draws in: all of it when the window is 16:9 or wider (canvases matched by
    /// height take the extra width), else a centred 16:9 band with black bars above and below.
    /// </summary>
    public static Rectangle ViewArea(int width, int height)
    {
        if (width <= 0 || height <= 0) return new Rectangle(0, 0, Math.Max(width, 0), Math.Max(height, 0));
        if (width * 9 >= height * 16) return new Rectangle(0, 0, width, height);
        int h = (int)Math.Round(width * 9 / 16.0);
        return new Rectangle(0, (height - h) / 2, width, h);
    }

    // Draws the scene into the current target (w by h) inside area only: that part is cleared first.
    private void RenderScene(int w, int h, Rectangle area)
    {
        GraphicsDevice.Viewport = new Viewport(0, 0, w, h);
        var whole = new Rectangle(0, 0, w, h);
        _batcher!.Begin(whole, area);
        if (area == whole)
        {
            GraphicsDevice.Clear(Color.Black);
        }
        else
        {
            // Clear only what is drawn again (an opaque black quad under the scissor).
            _batcher.Quad(_white!, Vector2.Zero, new Vector2(w, h), Vector2.Zero, Vector2.One, Color.Black);
        }
        _client.Render(_batcher, w, h);
        _batcher.End();
        Stats.LastDrawCalls = _batcher.DrawCalls;
        Stats.LastQuads = _batcher.QuadCount;
    }

    private Task _shotWrites = Task.CompletedTask;

    private void SaveShots(string[] paths, byte[] pixels, int w, int h)
    {
        foreach (var path in paths)
        {
            try
            {
                ScreenshotFile.Write(path, stream => PngEncoder.Write(stream, pixels, w, h));
            }
            catch (Exception e)
            {
                // reported at the end as a failed run, not as a crash of the writer
                lock (FailedScreenshots) FailedScreenshots.Add(path);
                Console.Error.WriteLine($"Screenshot {path} could not be saved: {e.Message}");
            }
        }
    }

    /// <summary>Waits until every screenshot asked for is written (or has failed and is listed).</summary>
    public void FinishScreenshots() => _shotWrites.Wait();

    protected override void EndDraw()
    {
        base.EndDraw();
        FrameEnded();
    }

    private void FrameEnded()
    {
        var now = Stopwatch.GetTimestamp();
        // A stall says when it came, so the log around it tells what the frame was doing.
        var workMs = Stopwatch.GetElapsedTime(_frameStart, now).TotalMilliseconds;
        if (workMs >= SlowFrameMs && !_savedThisFrame)
            Console.Error.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"[warn] {SlowFrameLine}{workMs:F0} ms of work in frame {_frame} (the game's frame {_updateMs:F0} ms, drawing and the rest {workMs - _updateMs:F0} ms)"));
        Stats.FramePresented(_frameStart, now, _savedThisFrame, drawn: !_lastUndrawn);
        _savedThisFrame = false;
        _frame++;
        if (_quitAfterFrame) Exit();
    }

    private void DeliverQuit()
    {
        if (_quitDelivered) return;
        _quitDelivered = true;
        _client.Quit();
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            _watch?.Dispose();
            _batcher?.Dispose();
            _text?.Dispose();
            _frameTarget?.Dispose();
            _shotTarget?.Dispose();
            _blit?.Dispose();
            _white?.Dispose();
        }
        base.Dispose(disposing);
    }
}
