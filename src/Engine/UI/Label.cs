/*
 * Holds a piece of text and its style, turns it into laid-out lines and draws them. Property
 * setters only raise a change stamp; the work waits until a result is read. Reading a result or
 * drawing goes through EnsureLayout, which parses the text into runs if needed, picks a font size,
 * builds the lines, handles overflow and aligns. That result is kept until the stamp, the
 * rectangle's size or the measurer version differs. Preferred sizes run through a second layout
 * object with caches of their own, so measuring leaves the drawn lines untouched.
 */
using System.Numerics;
using Engine.Graphics;

namespace Engine.UI;

/// <summary>
/// Text with optional markup (see <see cref="RichTextParser"/>). Turn <see cref="RichText"/> off for text that comes
/// from other players (names, chat) so no one can inject markup. Measured through the UI's text measurer, laid out
/// again only when something that affects layout changes.
/// </summary>
public sealed class Label : Graphic, ILayoutElement
{
    private string _text = "";
    private float _fontSize = 36;
    private bool _richText = true;
    private bool _wrap = true;
    private bool _bold;
    private bool _italic;
    private bool _autoSize;
    private float _minSize = 10, _maxSize = 72;
    private float _lineSpacing = 1;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private TextOverflow _overflow = TextOverflow.Overflow;

    /// <summary>
    /// Output of the parser, shared by the drawn layout and the probe; it depends on the text and
    /// the RichText flag alone.
    /// </summary>
    private readonly List<TextRun> _runs = [];
    private readonly TextLayout _layout = new();
    /// <summary>
    /// Cleared when the text or RichText changes. Style and size setters leave it set, so the runs
    /// are reused.
    /// </summary>
    private bool _parsed;
    /// <summary>
    /// Value of _stamp at the last layout. The stamp counts up from 0, so -1 forces the first
    /// build.
    /// </summary>
    private int _layoutStamp = -1;
    private int _stamp;
    /// <summary>
    /// NaN compares unequal to everything, so no real size matches before the first layout.
    /// </summary>
    private Vector2 _layoutSize = new(float.NaN, float.NaN);
    private int _layoutMeasurer = -1;
    private float _resolvedSize;
    /// <summary>
    /// Measures at other widths and sizes without overwriting the lines in _layout.
    /// </summary>
    private readonly TextLayout _probe = new();
    private float _prefW, _prefH, _prefHWidth;
    private int _prefWStamp = -1, _prefHStamp = -1, _prefWMeasurer = -1, _prefHMeasurer = -1;
    /// <summary>
    /// Kept in a field so that a build does not allocate a new delegate. It is bound to this
    /// instance, which matters when cloning.
    /// </summary>
    private Func<string?, int, Sprite?> _resolveSprite;

    public Label() => _resolveSprite = ResolveSprite;

    /// <summary>
    /// Null is stored as an empty string, and assigning an equal string keeps the parse and all
    /// cached sizes.
    /// </summary>
    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (value == _text) return;
            _text = value;
            _parsed = false;
            _stamp++;
        }
    }

    public float FontSize { get => _fontSize; set => Set(ref _fontSize, value); }
    /// <summary>
    /// Unlike the setters that go through Set, this one also drops the parsed runs, because the
    /// flag is an input of the parser.
    /// </summary>
    public bool RichText { get => _richText; set { if (_richText != value) { _richText = value; _parsed = false; _stamp++; } } }
    /// <summary>Wraps words onto new lines at the rectangle's width.</summary>
    public bool Wrap { get => _wrap; set => Set(ref _wrap, value); }
    public bool Bold { get => _bold; set => Set(ref _bold, value); }
    public bool Italic { get => _italic; set => Set(ref _italic, value); }
    /// <summary>Line height multiplier (1 = normal).</summary>
    public float LineSpacing { get => _lineSpacing; set => Set(ref _lineSpacing, value); }
    public TextAnchor Alignment { get => _alignment; set => Set(ref _alignment, value); }
    public TextOverflow Overflow { get => _overflow; set => Set(ref _overflow, value); }

    /// <summary>Picks the largest size in [<see cref="FontSizeMin"/>, <see cref="FontSizeMax"/>] at which the text fits.</summary>
    public bool EnableAutoSizing { get => _autoSize; set => Set(ref _autoSize, value); }
    public float FontSizeMin { get => _minSize; set => Set(ref _minSize, value); }
    public float FontSizeMax { get => _maxSize; set => Set(ref _maxSize, value); }

    /// <summary>
    /// The anchor is row * 3 + column, and this is the column. With anchor 5 the column is 2 and
    /// the row 1; setting column 0 gives 1 * 3 + 0 = 3, so the row is kept.
    /// </summary>
    public HorizontalAlignment HorizontalAlignment
    {
        get => (HorizontalAlignment)((int)_alignment % 3);
        set => Alignment = (TextAnchor)((int)VerticalAlignment * 3 + (int)value);
    }

    /// <summary>
    /// The row of the anchor. Setting row 2 on anchor 5 gives 2 * 3 + 2 = 8, which keeps the
    /// column.
    /// </summary>
    public VerticalAlignment VerticalAlignment
    {
        get => (VerticalAlignment)((int)_alignment / 3);
        set => Alignment = (TextAnchor)((int)value * 3 + (int)HorizontalAlignment);
    }

    /// <summary>The size used after auto sizing.</summary>
    public float ResolvedFontSize
    {
        get
        {
            EnsureLayout();
            return _resolvedSize;
        }
    }

    /// <summary>Width the text needs on unbounded lines.</summary>
    public float PreferredWidth
    {
        get
        {
            // The rectangle is no part of this cache key, since the text is measured without
            // wrapping.
            int mv = UiSystem.For(Host).MeasurerVersion;
            if (_prefWStamp == _stamp && _prefWMeasurer == mv) return _prefW;
            EnsureParsed();
            // With auto sizing on, the text is measured at FontSizeMax, so the label asks for the
            // room its largest size would take.
            _probe.Build(_text, _runs, Measurer, _autoSize ? _maxSize : _fontSize, BaseStyle, 0, false, _lineSpacing, _resolveSprite);
            _prefW = _probe.Width;
            _prefWStamp = _stamp;
            _prefWMeasurer = mv;
            return _prefW;
        }
    }

    /// <summary>Height the text needs at the current width.</summary>
    public float PreferredHeight
    {
        get
        {
            // Wrapping makes the height depend on the width, so the width is part of the cache
            // key. Read this after the width has been settled, or the answer belongs to the old
            // width.
            float width = Rect.Rect.Width;
            int mv = UiSystem.For(Host).MeasurerVersion;
            if (_prefHStamp == _stamp && _prefHWidth == width && _prefHMeasurer == mv) return _prefH;
            EnsureParsed();
            _probe.Build(_text, _runs, Measurer, _autoSize ? _maxSize : _fontSize, BaseStyle, width, _wrap, _lineSpacing, _resolveSprite);
            _prefH = _probe.Height;
            _prefHStamp = _stamp;
            _prefHWidth = width;
            _prefHMeasurer = mv;
            return _prefH;
        }
    }

    float ILayoutElement.MinWidth => 0;
    float ILayoutElement.MinHeight => 0;
    float ILayoutElement.FlexibleWidth => -1;
    float ILayoutElement.FlexibleHeight => -1;
    int ILayoutElement.LayoutPriority => 0;
    /// <summary>
    /// Nothing to prepare: the preferred sizes are computed and cached when read.
    /// </summary>
    void ILayoutElement.CalculateLayoutInputHorizontal() { }
    void ILayoutElement.CalculateLayoutInputVertical() { }

    /// <summary>The visible text without markup.</summary>
    public string ParsedText => _richText ? RichTextParser.StripTags(_text) : _text;

    /// <summary>
    /// Counted after overflow handling, so it describes the lines as drawn.
    /// </summary>
    public int LineCount
    {
        get
        {
            EnsureLayout();
            return _layout.Lines.Count;
        }
    }

    /// <summary>The laid-out pieces (positions from the top-left of the rectangle, y down).</summary>
    public IReadOnlyList<LaidOutItem> LaidOut
    {
        get
        {
            EnsureLayout();
            return _layout.Items;
        }
    }

    /// <summary>
    /// Parses but does not lay out. The list is the label's own and is refilled by a later parse,
    /// so copy it to keep a result.
    /// </summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            EnsureParsed();
            return _runs;
        }
    }

    /// <summary>
    /// A delegate taken over from the template would look sprites up through the template's host,
    /// so it is bound again here. Stamps of -1 match no value of _stamp and force parsing, layout
    /// and both preferred sizes to be redone.
    /// </summary>
    protected internal override void OnCloned(Component template, InstantiateMap map)
    {
        _resolveSprite = ResolveSprite;
        _parsed = false;
        _layoutStamp = _prefWStamp = _prefHStamp = -1;
    }

    /// <summary>Forces layout again (after the measurer changed its font, for instance).</summary>
    public void SetLayoutDirty() => _stamp++;

    private FontStyle BaseStyle => (_bold ? FontStyle.Bold : 0) | (_italic ? FontStyle.Italic : 0);

    /// <summary>
    /// Used for preferred sizes; a label without a host is measured by the headless measurer.
    /// </summary>
    private ITextMeasurer Measurer => Host is { } h ? UiSystem.For(h).TextMeasurer : HeadlessTextMeasurer.Instance;

    private Sprite? ResolveSprite(string? name, int index) => UiSystem.For(Host).ResolveTextSprite(name, index);

    /// <summary>
    /// Common path for settings that affect layout but not parsing. An equal value returns early,
    /// so assigning the same setting each frame costs no new layout.
    /// </summary>
    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        _stamp++;
    }

    private void EnsureParsed()
    {
        if (_parsed) return;
        RichTextParser.Parse(_text, _richText, _runs);
        _parsed = true;
    }

    /// <summary>
    /// Rebuilds _layout when one of its three keys differs. The order matters: parse, choose the
    /// size, build, cut overflow, then align the lines that remain.
    /// </summary>
    private void EnsureLayout()
    {
        var size = Rect.Rect.Size;
        var ui = UiSystem.For(Host);
        if (_layoutStamp == _stamp && size == _layoutSize && _layoutMeasurer == ui.MeasurerVersion) return;
        EnsureParsed();
        var m = ui.TextMeasurer;
        _layoutStamp = _stamp;
        _layoutSize = size;
        _layoutMeasurer = ui.MeasurerVersion;

        float fontSize = _fontSize;
        if (_autoSize)
        {
            // Ordering the limits here lets the search work even when the minimum is set above the
            // maximum.
            float lo = MathF.Min(_minSize, _maxSize), hi = MathF.Max(_minSize, _maxSize);
            if (Fits(hi, size, m)) fontSize = hi;
            else
            {
                // Bisects between a size taken as fitting (lo) and one that does not (hi). From 10
                // to 72 the gap of 62 falls below 0.25 after 8 halvings; the cap of 12 bounds
                // wider ranges. If no tried size fits, lo stays at the lower limit.
                for (int i = 0; i < 12 && hi - lo > 0.25f; i++)
                {
                    float mid = (lo + hi) / 2;
                    if (Fits(mid, size, m)) lo = mid; else hi = mid;
                }
                // Rounds down to a quarter step, as rounding up could pass the size that fitted:
                // 23.9 becomes 23.75.
                fontSize = MathF.Floor(lo * 4) / 4;
            }
        }
        _resolvedSize = fontSize;
        // Needed even after auto sizing, because Fits leaves _layout at the last size tried, which
        // may be one that failed.
        _layout.Build(_text, _runs, m, fontSize, BaseStyle, size.X, _wrap, _lineSpacing, _resolveSprite);
        if (_overflow != TextOverflow.Overflow)
        {
            // Wrapped text is cut by height; unwrapped text gets an ellipsis on each line that is
            // too wide.
            if (_wrap) _layout.Truncate(size.Y, _overflow == TextOverflow.Ellipsis, size.X, m);
            else if (_overflow == TextOverflow.Ellipsis)
            {
                for (int line = 0; line < _layout.Lines.Count; line++)
                    if (_layout.Lines[line].width > size.X + 0.01f) _layout.AddEllipsis(line, size.X, m);
            }
        }
        // Comes last because cutting a line changes the width it is aligned by.
        _layout.Align(HorizontalAlignment, size.X, m);
    }

    /// <summary>
    /// Builds into _layout as a side effect, so callers must build again at the size they choose.
    /// The 0.01 slack absorbs float rounding.
    /// </summary>
    private bool Fits(float fontSize, Vector2 box, ITextMeasurer m)
    {
        _layout.Build(_text, _runs, m, fontSize, BaseStyle, box.X, _wrap, _lineSpacing, _resolveSprite);
        return _layout.Height <= box.Y + 0.01f && (_wrap ? AllWordsFit(box.X) : _layout.Width <= box.X + 0.01f);
    }

    /// <summary>
    /// Wrapping cannot narrow a line that holds one long word, so a line wider than the box means
    /// the font size is too large.
    /// </summary>
    private bool AllWordsFit(float width)
    {
        foreach (var (w, _) in _layout.Lines) if (w > width + 0.01f) return false;
        return true;
    }

    protected internal override void Populate(ref UiDrawContext ctx)
    {
        if (_text.Length == 0) return;
        EnsureLayout();
        var r = Rect.Rect;
        // The rectangle's y points up while item positions run down from this top edge. For a
        // rectangle from 0 to 100 and text 40 high, top is 70 for Middle, 40 for Bottom and 100
        // otherwise.
        float top = VerticalAlignment switch
        {
            VerticalAlignment.Middle => r.YMax - (r.Height - _layout.Height) / 2,
            VerticalAlignment.Bottom => r.YMin + _layout.Height,
            _ => r.YMax,
        };
        foreach (var it in _layout.Items)
        {
            // A colour tag replaces the label's colour, but the alphas multiply, so fading the
            // label fades tagged text too: 0.5 * 0.5 = 0.25.
            var color = it.HasColor ? new Color(it.Color.R, it.Color.G, it.Color.B, it.Color.A * Color.A) : Color;
            if (it.IsSprite)
            {
                // A sprite that was not resolved is skipped; the other items keep their positions.
                if (it.Sprite is not { } sp) continue;
                var (u0, v0, u1, v1) = sp.Uv;
                float x0 = r.XMin + it.X, y1 = top - it.Y;
                // Inline sprites keep their own colours unless a colour tag tints them.
                var tint = it.HasColor ? color : new Color(1, 1, 1, Color.A);
                ctx.Quad(sp.Texture, x0, y1 - it.Height, x0 + it.Width, y1, u0, v0, u1, v1, tint);
                continue;
            }
            ctx.Text(it.Source, it.Start, it.Length, new Vector2(r.XMin + it.X, top - it.Y), it.FontSize, it.Style, color);
        }
    }
}
