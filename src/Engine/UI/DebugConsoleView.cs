using System.Numerics;
using System.Text;

namespace Engine.UI;

/// <summary>
/// Draws a <see cref="DebugConsole"/>: while the console is visible, a dark overlay above every other canvas with
/// the recent log lines (newest at the bottom) and a "Close" button that hides it. Log lines are shown as typed,
/// markup included (they carry text from other players). The element it sits on becomes the overlay's canvas.
/// </summary>
public sealed class DebugConsoleView : Component
{
    /// <summary>Canvas order of the overlay: above the game's canvases.</summary>
    public const int OverlaySortingOrder = 30000;

    private DebugConsole? _console;
    private LogHistory? _history;
    private Element? _panel;
    private Label? _lines;
    private volatile bool _dirty = true;
    private readonly StringBuilder _text = new();

    /// <summary>Most recent lines shown.</summary>
    public int MaxLines { get; set; } = 40;

    /// <summary>The overlay (active while the console is visible).</summary>
    public Element? Panel => _panel;

    /// <summary>The label the lines are written into.</summary>
    public Label? LinesLabel => _lines;

    public Button? CloseButton { get; private set; }

    public DebugConsole? Console
    {
        get => _console;
        set
        {
            if (ReferenceEquals(_console, value)) return;
            if (_console != null) _console.VisibilityChanged -= OnVisibilityChanged;
            if (_history != null) _history.Added -= OnLineAdded;
            _console = value;
            _history = value?.History;
            if (_console != null) _console.VisibilityChanged += OnVisibilityChanged;
            if (_history != null) _history.Added += OnLineAdded;
            _dirty = true;
            Sync();
        }
    }

    /// <summary>
    /// Puts a console in front of <paramref name="host"/>'s log (every line still goes to the old log) and returns it.
    /// </summary>
    public static DebugConsole Attach(GameHost host, int capacity = 200)
    {
        var history = new LogHistory(capacity, host.Log);
        host.Log = history;
        return new DebugConsole(history);
    }

    protected override void Awake()
    {
        var canvas = Element.GetOrAddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = OverlaySortingOrder;
        Element.GetOrAddComponent<GraphicRaycaster>();

        _panel = new Element("ConsolePanel", Element);
        _panel.Rect.StretchToParent();
        var back = _panel.AddComponent<Image>();
        back.Color = new Color(0, 0, 0, 0.85f); // also catches the pointer, so the game below stays untouched

        var text = new Element("ConsoleLines", _panel);
        text.Rect.StretchToParent();
        text.Rect.OffsetMin = new Vector2(24, 24);
        text.Rect.OffsetMax = new Vector2(-24, -96);
        _lines = text.AddComponent<Label>();
        _lines.RichText = false;
        _lines.Wrap = true;
        _lines.FontSize = 22;
        _lines.Color = new Color(0.9f, 0.9f, 0.9f, 1);
        _lines.Alignment = TextAnchor.LowerLeft;
        _lines.RaycastTarget = false;

        var close = new Element("ConsoleClose", _panel);
        close.Rect.AnchorMin = close.Rect.AnchorMax = Vector2.One;
        close.Rect.Pivot = Vector2.One;
        close.Rect.SizeDelta = new Vector2(180, 64);
        close.Rect.AnchoredPosition = new Vector2(-16, -16);
        close.AddComponent<Image>().Color = new Color(0.3f, 0.3f, 0.3f, 1);
        CloseButton = close.AddComponent<Button>();
        CloseButton.OnClick.AddListener(() => _console?.Hide());
        var caption = new Element("Caption", close);
        caption.Rect.StretchToParent();
        var label = caption.AddComponent<Label>();
        label.Text = "Close";
        label.FontSize = 28;
        label.Alignment = TextAnchor.MiddleCenter;
        label.RaycastTarget = false;

        Sync();
    }

    protected override void Update()
    {
        if (_dirty && _panel is { ActiveSelf: true }) Rewrite();
    }

    protected override void OnDestroy() => Console = null;

    private void OnVisibilityChanged(bool visible) => Sync();

    // May run on a logging thread: only mark; the label is rewritten on the main thread.
    private void OnLineAdded(LogEntry entry) => _dirty = true;

    private void Sync()
    {
        if (_panel == null) return;
        bool visible = _console?.IsVisible ?? false;
        if (_panel.ActiveSelf != visible) _panel.SetActive(visible);
        if (visible) Rewrite();
    }

    private void Rewrite()
    {
        _dirty = false;
        if (_lines == null) return;
        _text.Clear();
        var lines = _history?.Lines ?? [];
        int first = Math.Max(0, lines.Count - Math.Max(1, MaxLines));
        for (int i = first; i < lines.Count; i++)
        {
            var e = lines[i];
            if (_text.Length > 0) _text.Append('\n');
            _text.Append(e.Level switch { LogLevel.Error => "[error] ", LogLevel.Warning => "[warn] ", _ => "" });
            _text.Append(e.Message);
            if (e.Exception != null) _text.Append(": ").Append(e.Exception.Message);
        }
        _lines.Text = _text.ToString();
    }
}
