using System.Globalization;
using System.Numerics;
using System.Text;
using Engine.Graphics;

namespace Engine.UI;

public enum ContentType { Standard, IntegerNumber, DecimalNumber, Alphanumeric, Name, EmailAddress, Password, Pin }

public enum LineType { SingleLine, MultiLineSubmit, MultiLineNewline }

/// <summary>
/// Editable text: focus by pressing it, type from the frame's input queue, caret and selection moved by keys,
/// character limit and content filtering, clipboard copy, cut and paste. The label shows the text literally
/// (markup off). End-edit fires when focus leaves, on Enter (single line) and on Escape (which restores the text).
/// A single-line field scrolls its text sideways to keep the caret inside the label's rectangle (the text area):
/// the label is moved left by the scroll, so the caret (a child of the label) and clicks follow it, and the text is
/// clipped by a mask above the label (one is added to the label's parent if nothing clips it).
/// The caret stands only between whole text elements (an emoji with its skin tone, a letter with its accents): keys,
/// clicks, deleting and the character limit never split one.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    private string _text = "";
    private string _textAtFocus = "";
    private int _caret, _anchor;
    private bool _focused;
    private bool _submitted;
    private Label? _textComponent;

    // Sideways scroll: _scrolled carries _scroll on its anchored x, whose unscrolled value is _baseX.
    private Label? _scrolled;
    private float _scroll, _baseX, _writtenX;

    // What the scroll was last computed from, so an idle frame does no measuring.
    private string? _keyText;
    private int _keyCaret = -1;
    private float _keyArea = -1, _keyFont, _keyCaretWidth, _keyCaretPivot;
    private TextAnchor _keyAlign;
    private FontStyle _keyStyle;

    private string? _shownFor;
    private string _shown = "";
    private ContentType _shownType;
    private char _shownStar;

    public Label? TextComponent
    {
        get => _textComponent;
        set
        {
            if (ReferenceEquals(value, _textComponent)) return;
            if (_scrolled != null) ApplyScroll(_scrolled, 0); // give the old label its place back
            _textComponent = value;
            _keyText = null;
        }
    }
    public Graphic? Placeholder { get; set; }
    /// <summary>Shown at the caret while focused (its x follows the caret); optional.</summary>
    public RectTransform? Caret { get; set; }

    public int CharacterLimit { get; set; }
    public ContentType ContentType { get; set; } = ContentType.Standard;
    public LineType LineType { get; set; } = LineType.SingleLine;
    public bool ReadOnly { get; set; }
    public char AsteriskChar { get; set; } = '*';
    public float CaretBlinkRate { get; set; } = 0.85f;

    public UiEvent<string> OnValueChanged { get; private set; } = new();
    public UiEvent<string> OnEndEdit { get; private set; } = new();
    public UiEvent<string> OnSubmit { get; private set; } = new();

    /// <summary>Raised with the on-screen keyboard's new height in screen pixels (0 when it closes).</summary>
    public UiEvent<int> OnKeyboardHeightChanged { get; private set; } = new();

    /// <summary>Height in screen pixels of the on-screen keyboard open for this field; a desktop has none (0).</summary>
    public int KeyboardHeight { get; private set; }

    /// <summary>
    /// Reports the on-screen keyboard's height (a back end with such a keyboard, or a test); raises
    /// <see cref="OnKeyboardHeightChanged"/> when it changes. Ending the edit closes the keyboard (height 0).
    /// </summary>
    public void SetKeyboardHeight(int pixels)
    {
        pixels = Math.Max(0, pixels);
        if (pixels == KeyboardHeight) return;
        KeyboardHeight = pixels;
        OnKeyboardHeightChanged.Invoke(pixels);
    }

    public bool IsFocused => _focused;

    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    public int CaretPosition
    {
        get => _caret;
        set
        {
            _caret = ElementStart(_text, value);
            _anchor = _caret;
            Refresh();
        }
    }

    public int SelectionAnchorPosition
    {
        get => _anchor;
        set { _anchor = ElementStart(_text, value); Refresh(); }
    }

    public int SelectionFocusPosition
    {
        get => _caret;
        set { _caret = ElementStart(_text, value); Refresh(); }
    }

    public string SelectedText
    {
        get
        {
            int a = Math.Min(_anchor, _caret), b = Math.Max(_anchor, _caret);
            return _text.Substring(a, b - a);
        }
    }

    public bool Multiline => LineType != LineType.SingleLine;

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        var filtered = Filter(value, 0, "");
        if (CharacterLimit > 0 && filtered.Length > CharacterLimit) filtered = filtered[..ElementStart(filtered, CharacterLimit)];
        if (filtered == _text) { Refresh(); return; }
        _text = filtered;
        _caret = ElementStart(_text, _caret);
        _anchor = ElementStart(_text, _anchor);
        Refresh();
        if (notify) OnValueChanged.Invoke(_text);
    }

    public void ActivateInputField()
    {
        if (!IsInteractable() || _focused) return;
        UiSystem.For(Host).Events.SetSelected(Element);
        if (!_focused) Focus();
    }

    public void DeactivateInputField()
    {
        if (!_focused) return;
        _focused = false;
        _anchor = _caret;
        Refresh();
        OnEndEdit.Invoke(_text);
        SetKeyboardHeight(0);
    }

    public override void OnSelect(BaseEventData e)
    {
        base.OnSelect(e);
        if (IsInteractable()) Focus();
    }

    public override void OnDeselect(BaseEventData e)
    {
        base.OnDeselect(e);
        DeactivateInputField();
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        // Put the caret where the text was clicked, as it was shown when clicked (focusing may scroll it).
        // The label's own space already includes the scroll; a press on the field's padding picks the character
        // at the nearer edge of the text area.
        int at = -1;
        if (TextComponent is { } label)
        {
            UpdateScroll();
            var local = label.Rect.WorldToLocal(e.Position);
            float x = local.X - label.Rect.Rect.XMin;
            if (!Multiline) x = Math.Clamp(x, _scroll, _scroll + label.Rect.Rect.Width);
            at = CaretIndexAt(x - TextStart(label, MeasureShown(Shown.Length)));
        }
        if (!_focused) ActivateInputField();
        if (at >= 0) CaretPosition = at;
    }

    private void Focus()
    {
        _focused = true;
        _submitted = false;
        _textAtFocus = _text;
        _caret = _text.Length;
        _anchor = 0; // everything selected, as on a phone
        Refresh();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Refresh();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (_focused) DeactivateInputField();
    }

    protected override void Update()
    {
        // The text area's width is known only after layout, so the scroll is checked every frame (cheaply).
        UpdateScroll();
        if (!_focused) return;
        if (!IsInteractable())
        {
            DeactivateInputField();
            return;
        }
        var input = Host.Input;
        var events = input.FrameEvents;
        for (int i = 0; i < events.Count && _focused; i++)
        {
            var e = events[i];
            if (e.Kind == InputEventKind.Text && !string.IsNullOrEmpty(e.Text)) Insert(e.Text);
            else if (e.Kind == InputEventKind.KeyDown) Key(e.Key, e.Modifiers | input.Modifiers);
        }
        UpdateCaretVisual();
    }

    private void Key(Key key, KeyModifiers mods)
    {
        bool ctrl = (mods & KeyModifiers.Control) != 0, shift = (mods & KeyModifiers.Shift) != 0;
        switch (key)
        {
            case Engine.Key.Backspace:
                if (ReadOnly) return;
                if (HasSelection) DeleteSelection();
                else if (_caret > 0)
                {
                    int from = PreviousElement(_text, _caret);
                    _text = _text.Remove(from, _caret - from);
                    _caret = _anchor = from;
                    Changed();
                }
                break;
            case Engine.Key.Delete:
                if (ReadOnly) return;
                if (HasSelection) DeleteSelection();
                else if (_caret < _text.Length) { _text = _text.Remove(_caret, NextElement(_text, _caret) - _caret); Changed(); }
                break;
            case Engine.Key.Left:
                MoveCaret(HasSelection && !shift ? Math.Min(_anchor, _caret) : PreviousElement(_text, _caret), shift);
                break;
            case Engine.Key.Right:
                MoveCaret(HasSelection && !shift ? Math.Max(_anchor, _caret) : NextElement(_text, _caret), shift);
                break;
            case Engine.Key.Home:
                MoveCaret(0, shift);
                break;
            case Engine.Key.End:
                MoveCaret(_text.Length, shift);
                break;
            case Engine.Key.A when ctrl:
                _anchor = 0;
                _caret = _text.Length;
                Refresh();
                break;
            case Engine.Key.C when ctrl:
                if (HasSelection && ContentType != ContentType.Password) Host.Device.Clipboard.SetText(SelectedText);
                break;
            case Engine.Key.X when ctrl:
                if (HasSelection && ContentType != ContentType.Password && !ReadOnly)
                {
                    Host.Device.Clipboard.SetText(SelectedText);
                    DeleteSelection();
                }
                break;
            case Engine.Key.V when ctrl:
                if (!ReadOnly) Insert(Host.Device.Clipboard.GetText() ?? "");
                break;
            case Engine.Key.Enter:
            case Engine.Key.KeypadEnter:
                if (LineType == LineType.MultiLineNewline && !ctrl) { Insert("\n"); break; }
                _submitted = true;
                OnSubmit.Invoke(_text);
                UiSystem.For(Host).Events.SetSelected(null);
                DeactivateInputField();
                break;
            case Engine.Key.Escape:
                SetText(_textAtFocus, notify: _text != _textAtFocus);
                UiSystem.For(Host).Events.SetSelected(null);
                DeactivateInputField();
                break;
        }
    }

    /// <summary>Whether the last end of editing was a submit (Enter).</summary>
    public bool WasSubmitted => _submitted;

    private bool HasSelection => _anchor != _caret;

    private void MoveCaret(int to, bool extend)
    {
        _caret = ElementStart(_text, to);
        if (!extend) _anchor = _caret;
        Refresh();
    }

    private void DeleteSelection()
    {
        int a = Math.Min(_anchor, _caret), b = Math.Max(_anchor, _caret);
        _text = _text.Remove(a, b - a);
        _caret = _anchor = a;
        Changed();
    }

    /// <summary>Inserts typed or pasted text at the caret, replacing the selection, filtered and cut to the limit.</summary>
    public void Insert(string typed)
    {
        if (ReadOnly || !IsInteractable()) return;
        if (!Multiline) typed = typed.Replace("\r", "").Replace("\n", "");
        int a = Math.Min(_anchor, _caret), b = Math.Max(_anchor, _caret);
        string before = _text[..a], after = _text[b..];
        var add = Filter(typed, a, before);
        if (CharacterLimit > 0)
        {
            int room = CharacterLimit - before.Length - after.Length;
            if (room <= 0) add = "";
            else if (add.Length > room) add = add[..ElementStart(add, room)];
        }
        if (add.Length == 0 && a == b) return;
        _text = before + add + after;
        // typed text may join what stands before it (a skin tone after its emoji): the caret goes after the whole element
        _caret = _anchor = ElementEnd(_text, a + add.Length);
        Changed();
    }

    private string Filter(string s, int at, string before)
    {
        if (ContentType is ContentType.Standard or ContentType.Password or ContentType.Name or ContentType.EmailAddress) return StripControl(s);
        var sb = new StringBuilder(s.Length);
        bool hasDot = before.Contains('.') || _text.Contains('.');
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            int pos = at + sb.Length;
            switch (ContentType)
            {
                case ContentType.IntegerNumber:
                    if (char.IsAsciiDigit(c) || (c == '-' && pos == 0 && !before.StartsWith('-'))) sb.Append(c);
                    break;
                case ContentType.DecimalNumber:
                    if (char.IsAsciiDigit(c) || (c == '-' && pos == 0 && !before.StartsWith('-'))) sb.Append(c);
                    else if (c == '.' && !hasDot) { sb.Append(c); hasDot = true; }
                    break;
                case ContentType.Pin:
                    if (char.IsAsciiDigit(c)) sb.Append(c);
                    break;
                case ContentType.Alphanumeric:
                    if (char.IsAsciiLetterOrDigit(c)) sb.Append(c);
                    break;
            }
        }
        return sb.ToString();
    }

    private static string StripControl(string s)
    {
        foreach (char c in s)
            if (char.IsControl(c) && c != '\n') return string.Concat(s.Where(ch => !char.IsControl(ch) || ch == '\n'));
        return s;
    }

    private void Changed()
    {
        Refresh();
        OnValueChanged.Invoke(_text);
    }

    private string Shown
    {
        get
        {
            if (ContentType != ContentType.Password) return _text;
            if (!ReferenceEquals(_shownFor, _text) || _shownType != ContentType || _shownStar != AsteriskChar)
            {
                _shown = new string(AsteriskChar, _text.Length);
                _shownFor = _text;
                _shownType = ContentType;
                _shownStar = AsteriskChar;
            }
            return _shown;
        }
    }

    private void Refresh()
    {
        if (TextComponent != null)
        {
            TextComponent.RichText = false;
            if (!Multiline)
            {
                TextComponent.Wrap = false;
                TextComponent.Overflow = TextOverflow.Overflow; // the scroll shows what does not fit
            }
            TextComponent.Text = Shown;
        }
        if (Placeholder != null) Placeholder.Element.SetActive(_text.Length == 0);
        UpdateScroll();
        UpdateCaretVisual();
    }

    private float LabelFontSize(Label label) => label.EnableAutoSizing ? label.ResolvedFontSize : label.FontSize;

    private static FontStyle LabelStyle(Label label) =>
        (label.Bold ? FontStyle.Bold : FontStyle.Normal) | (label.Italic ? FontStyle.Italic : FontStyle.Normal);

    /// <summary>Width of the first <paramref name="count"/> shown characters in the label's font.</summary>
    private float MeasureShown(int count)
    {
        var label = TextComponent!;
        var shown = Shown;
        return UiSystem.For(Host).TextMeasurer.MeasureWidth(shown.AsSpan(0, Math.Clamp(count, 0, shown.Length)),
            LabelFontSize(label), LabelStyle(label));
    }

    /// <summary>Where the label draws the text's left edge, from its rectangle's left edge, before scrolling.</summary>
    private static float TextStart(Label label, float textWidth)
    {
        float area = label.Rect.Rect.Width;
        return label.HorizontalAlignment switch
        {
            HorizontalAlignment.Center => (area - textWidth) / 2,
            HorizontalAlignment.Right => area - textWidth,
            _ => 0,
        };
    }

    /// <summary>
    /// Scrolls a single-line field's text just enough to keep the caret inside the text area, and no further than
    /// leaves empty space at an end while text is hidden at the other; multi-line fields do not scroll.
    /// </summary>
    private void UpdateScroll()
    {
        var label = TextComponent;
        if (_scrolled != null && !ReferenceEquals(_scrolled, label)) ApplyScroll(_scrolled, 0);
        if (label == null || label.IsDestroyed) return;
        if (Multiline)
        {
            if (_scrolled != null) ApplyScroll(label, 0);
            return;
        }
        // Someone else moved the label (a layout group, say): their position is the unscrolled one now.
        if (_scrolled != null && label.Rect.AnchoredPosition.X != _writtenX) _keyText = null;

        float area = label.Rect.Rect.Width, font = LabelFontSize(label);
        float caretWidth = Caret != null ? Caret.Rect.Width : 0, pivot = Caret != null ? Caret.Pivot.X : 0;
        var style = LabelStyle(label);
        if (ReferenceEquals(_keyText, _text) && _keyCaret == _caret && _keyArea == area && _keyFont == font
            && _keyCaretWidth == caretWidth && _keyCaretPivot == pivot && _keyAlign == label.Alignment && _keyStyle == style) return;
        _keyText = _text;
        _keyCaret = _caret;
        _keyArea = area;
        _keyFont = font;
        _keyCaretWidth = caretWidth;
        _keyCaretPivot = pivot;
        _keyAlign = label.Alignment;
        _keyStyle = style;

        // The caret is drawn from lead left of its x to trail right of it.
        float lead = caretWidth * pivot, trail = caretWidth - lead;
        float textWidth = MeasureShown(Shown.Length);
        float scroll = 0;
        if (textWidth + trail > area)
        {
            float start = TextStart(label, textWidth);
            float caret = start + MeasureShown(_caret);
            scroll = _scroll;
            if (caret - lead < scroll) scroll = caret - lead;
            else if (caret + trail > scroll + area) scroll = caret + trail - area;
            scroll = Math.Clamp(scroll, start, start + textWidth + trail - area);
            EnsureClipped(label);
        }
        ApplyScroll(label, scroll);
    }

    private void ApplyScroll(Label label, float scroll)
    {
        if (label.IsDestroyed) { _scrolled = null; _scroll = 0; return; }
        var ap = label.Rect.AnchoredPosition;
        float baseX = ReferenceEquals(label, _scrolled) && ap.X == _writtenX ? _baseX : ap.X;
        float x = baseX - scroll;
        label.Rect.AnchoredPosition = new Vector2(x, ap.Y);
        _baseX = baseX;
        _writtenX = x;
        _scroll = scroll;
        _scrolled = scroll != 0 ? label : null;
    }

    /// <summary>Scrolled text must be clipped to the text area; without a mask above the label, its parent gets one.</summary>
    private void EnsureClipped(Label label)
    {
        var parent = label.Element.Parent;
        if (parent == null) return;
        for (var p = parent; p != null; p = p.Parent)
        {
            if (p.GetComponent<RectMask2D>() is { Enabled: true } || p.GetComponent<Mask>() is { Enabled: true }) return;
            if (ReferenceEquals(p, Element)) break;
        }
        parent.AddComponent<RectMask2D>();
    }

    private void UpdateCaretVisual()
    {
        if (Caret == null) return;
        bool show = _focused && (CaretBlinkRate <= 0 || (Host.Time.UnscaledTime * CaretBlinkRate * 2 % 2) < 1);
        if (Caret.Element.ActiveSelf != show) Caret.Element.SetActive(show);
        if (!show || TextComponent == null) return;
        float x = TextStart(TextComponent, MeasureShown(Shown.Length)) + MeasureShown(_caret);
        // A caret outside the label does not move with it, so it takes the scroll itself.
        if (!Caret.Element.IsChildOf(TextComponent.Element)) x -= _scroll;
        var ap = Caret.AnchoredPosition;
        Caret.AnchoredPosition = new Vector2(x, ap.Y);
    }

    private int CaretIndexAt(float x)
    {
        if (TextComponent == null) return _text.Length;
        var shown = Shown;
        float left = 0;
        for (int i = 0; i < shown.Length;)
        {
            int next = NextElement(shown, i);
            float right = MeasureShown(next);
            if (x < (left + right) / 2) return ElementStart(_text, i);
            left = right;
            i = next;
        }
        return shown.Length;
    }

    /// <summary>The end of the text element that starts at <paramref name="i"/> (the text's end at or past it).</summary>
    private static int NextElement(string s, int i) =>
        i >= s.Length ? s.Length : i + StringInfo.GetNextTextElementLength(s, Math.Max(0, i));

    /// <summary>The start of the text element that ends at or holds the position just before <paramref name="i"/>.</summary>
    private static int PreviousElement(string s, int i)
    {
        if (i <= 0) return 0;
        int at = 0;
        while (true)
        {
            int next = NextElement(s, at);
            if (next >= i) return at;
            at = next;
        }
    }

    /// <summary><paramref name="i"/> clamped to the text and moved back to the start of the element it falls in.</summary>
    private static int ElementStart(string s, int i)
    {
        i = Math.Clamp(i, 0, s.Length);
        int at = 0;
        while (at < i)
        {
            int next = NextElement(s, at);
            if (next > i) return at;
            at = next;
        }
        return at;
    }

    /// <summary><paramref name="i"/> clamped to the text and moved on to the end of the element it falls in.</summary>
    private static int ElementEnd(string s, int i)
    {
        int start = ElementStart(s, i);
        return start == Math.Clamp(i, 0, s.Length) ? start : NextElement(s, start);
    }
}
