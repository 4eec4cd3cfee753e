namespace Engine.UI;

public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

public enum Transition { None, ColorTint, SpriteSwap }

public readonly record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Selected, Color Disabled, float ColorMultiplier = 1f, float FadeDuration = 0.1f)
{
    public static ColorBlock Default => new(
        Color.White, new Color(0.96f, 0.96f, 0.96f), new Color(0.78f, 0.78f, 0.78f), new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));
}

/// <summary>
/// Base of pointer-driven widgets: interactable flag (also switched off by a canvas group above), the visual state
/// (normal, highlighted, pressed, disabled) shown by tinting the target graphic, selection on press.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    private bool _interactable = true;
    private bool _pointerInside, _pointerDown, _selected;
    private Color _tintFrom = Color.White, _tintTo = Color.White;
    private float _tintT = 1, _tintDuration;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            if (!value) _pointerDown = false;
            ApplyState(instant: true);
        }
    }

    public Transition Transition { get; set; } = Transition.ColorTint;
    public ColorBlock Colors { get; set; } = ColorBlock.Default;
    private Graphic? _target;

    /// <summary>The graphic tinted by state; the element's own graphic unless set.</summary>
    public Graphic? TargetGraphic
    {
        get => _target ??= Element.GetComponent<Graphic>();
        set => _target = value;
    }

    public SelectionState CurrentState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (_pointerDown) return SelectionState.Pressed;
            if (_selected) return SelectionState.Selected;
            if (_pointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    /// <summary>Interactable and not switched off by a canvas group above.</summary>
    public bool IsInteractable() => _interactable && CanvasGroup.Inherited(Element).interactable;

    /// <summary>The colour multiplier the tint transition currently applies (the graphic's own colour times this).</summary>
    public Color CurrentTint => _tintT >= 1 ? _tintTo : Color.LerpUnclamped(_tintFrom, _tintTo, _tintT);

    protected override void OnEnable() => ApplyState(instant: true);

    protected override void OnDisable()
    {
        _pointerDown = _pointerInside = false;
    }

    public void Select()
    {
        if (IsInteractable()) UiSystem.For(Host).Events.SetSelected(Element);
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        _pointerDown = true;
        UiSystem.For(Host).Events.SetSelected(Element);
        ApplyState(false);
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        _pointerDown = false;
        ApplyState(false);
    }

    public virtual void OnPointerEnter(PointerEventData e)
    {
        _pointerInside = true;
        ApplyState(false);
    }

    public virtual void OnPointerExit(PointerEventData e)
    {
        _pointerInside = false;
        ApplyState(false);
    }

    public virtual void OnSelect(BaseEventData e)
    {
        _selected = true;
        ApplyState(false);
    }

    public virtual void OnDeselect(BaseEventData e)
    {
        _selected = false;
        ApplyState(false);
    }

    private SelectionState _shown = (SelectionState)(-1);

    /// <summary>Shows the current state: tints the target graphic towards the state's colour over the fade time.</summary>
    protected void ApplyState(bool instant)
    {
        var state = CurrentState;
        if (state == _shown && !instant) return;
        _shown = state;
        if (Transition != Transition.ColorTint || TargetGraphic == null) return;
        var cb = Colors;
        var c = state switch
        {
            SelectionState.Highlighted => cb.Highlighted,
            SelectionState.Pressed => cb.Pressed,
            SelectionState.Selected => cb.Selected,
            SelectionState.Disabled => cb.Disabled,
            _ => cb.Normal,
        } * cb.ColorMultiplier;
        _tintFrom = CurrentTint;
        _tintTo = c;
        _tintDuration = instant ? 0 : cb.FadeDuration;
        _tintT = _tintDuration <= 0 ? 1 : 0;
        SelectableTints.For(Host).Track(this);
        UpdateTint(0);
    }

    /// <summary>Moves the fade on; the tint multiplies the graphic's colour when drawn, so its own colour stays as set.</summary>
    internal bool UpdateTint(float dt)
    {
        if (TargetGraphic == null || IsDestroyed) return false;
        if (_tintT < 1) _tintT = _tintDuration <= 0 ? 1 : MathF.Min(1, _tintT + dt / _tintDuration);
        TargetGraphic.StateTint = CurrentTint;
        return _tintT < 1;
    }
}

/// <summary>Advances colour fades of selectables in real time (the tween phase).</summary>
internal sealed class SelectableTints : IFrameSystem
{
    private readonly List<Selectable> _active = [];

    public FramePhase Phase => FramePhase.Tweens;

    public static SelectableTints For(GameHost host)
    {
        var s = host.GetSystem<SelectableTints>();
        if (s != null) return s;
        s = new SelectableTints();
        host.AddSystem(s);
        return s;
    }

    public void Track(Selectable s)
    {
        if (!_active.Contains(s)) _active.Add(s);
    }

    public void Run(GameHost host)
    {
        float dt = host.Time.UnscaledDeltaTime;
        for (int i = _active.Count - 1; i >= 0; i--)
            if (!_active[i].UpdateTint(dt)) _active.RemoveAt(i);
    }
}
