using System.Numerics;
using System.Text;

namespace Engine.UI;

public enum ContentType { Standard, IntegerNumber, DecimalNumber, Alphanumeric, Name, EmailAddress, Password, Pin }

public enum LineType { SingleLine, MultiLineSubmit, MultiLineNewline }

/// <summary>
/// Editable text: focus by pressing it, type from the frame's input queue, caret and selection moved by keys,
/// character limit and content filtering, clipboard copy, cut and paste. The label shows the text literally
/// (markup off). End-edit fires when focus leaves, on Enter (single line) and on Escape (which restores the text).
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    private string _text = "";
    private string _textAtFocus = "";
    private int _caret, _anchor;
    private bool _focused;
    private bool _submitted;

    public Label? TextComponent { get; set; }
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
            _caret = Math.Clamp(value, 0, _text.Length);
            _anchor = _caret;
            Refresh();
        }
    }

    public int SelectionAnchorPosition
    {
        get => _anchor;
        set { _anchor = Math.Clamp(value, 0, _text.Length); Refresh(); }
    }

    public int SelectionFocusPosition
    {
        get => _caret;
        set { _caret = Math.Clamp(value, 0, _text.Length); Refresh(); }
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
        if (CharacterLimit > 0 && filtered.Length > CharacterLimit) filtered = filtered[..CharacterLimit];
        if (filtered == _text) { Refresh(); return; }
        _text = filtered;
        _caret = Math.Min(_caret, _text.Length);
        _anchor = Math.Min(_anchor, _text.Length);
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
        if (!_focused) ActivateInputField();
        // Put the caret where the text was clicked.
        if (TextComponent != null)
        {
            var local = TextComponent.Rect.WorldToLocal(e.Position);
            CaretPosition = CaretIndexAt(local.X - TextComponent.Rect.Rect.XMin);
        }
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
                else if (_caret > 0) { _text = _text.Remove(_caret - 1, 1); _caret--; _anchor = _caret; Changed(); }
                break;
            case Engine.Key.Delete:
                if (ReadOnly) return;
                if (HasSelection) DeleteSelection();
                else if (_caret < _text.Length) { _text = _text.Remove(_caret, 1); Changed(); }
                break;
            case Engine.Key.Left:
                MoveCaret(HasSelection && !shift ? Math.Min(_anchor, _caret) : _caret - 1, shift);
                break;
            case Engine.Key.Right:
                MoveCaret(HasSelection && !shift ? Math.Max(_anchor, _caret) : _caret + 1, shift);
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
        _caret = Math.Clamp(to, 0, _text.Length);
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
            else if (add.Length > room) add = add[..room];
        }
        if (add.Length == 0 && a == b) return;
        _text = before + add + after;
        _caret = _anchor = a + add.Length;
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

    private string Shown => ContentType == ContentType.Password
        ? new string(AsteriskChar, _text.Length)
        : _text;

    private void Refresh()
    {
        if (TextComponent != null)
        {
            TextComponent.RichText = false;
            if (!Multiline) TextComponent.Wrap = false;
            TextComponent.Text = Shown;
        }
        if (Placeholder != null) Placeholder.Element.SetActive(_text.Length == 0);
        UpdateCaretVisual();
    }

    private void UpdateCaretVisual()
    {
        if (Caret == null) return;
        bool show = _focused && (CaretBlinkRate <= 0 || (Host.Time.UnscaledTime * CaretBlinkRate * 2 % 2) < 1);
        if (Caret.Element.ActiveSelf != show) Caret.Element.SetActive(show);
        if (!show || TextComponent == null) return;
        var measurer = UiSystem.For(Host).TextMeasurer;
        float x = measurer.MeasureWidth(Shown.AsSpan(0, Math.Min(_caret, Shown.Length)), TextComponent.FontSize,
            TextComponent.Bold ? Graphics.FontStyle.Bold : Graphics.FontStyle.Normal);
        var ap = Caret.AnchoredPosition;
        Caret.AnchoredPosition = new Vector2(x, ap.Y);
    }

    private int CaretIndexAt(float x)
    {
        if (TextComponent == null) return _text.Length;
        var measurer = UiSystem.For(Host).TextMeasurer;
        var shown = Shown;
        var style = TextComponent.Bold ? Graphics.FontStyle.Bold : Graphics.FontStyle.Normal;
        for (int i = 0; i < shown.Length; i++)
        {
            float mid = (measurer.MeasureWidth(shown.AsSpan(0, i), TextComponent.FontSize, style)
                         + measurer.MeasureWidth(shown.AsSpan(0, i + 1), TextComponent.FontSize, style)) / 2;
            if (x < mid) return i;
        }
        return shown.Length;
    }
}
