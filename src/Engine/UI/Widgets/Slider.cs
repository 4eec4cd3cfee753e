/*
 * Keeps a number inside a range and mirrors it in the anchors of a fill and a handle. The value,
 * normalized value, range and whole-number setters all end in Set, which clamps, stores, updates
 * the visuals and then notifies. Presses and drags go through UpdateDrag, which turns the pointer
 * position into a fraction of the track and assigns NormalizedValue.
 */
using System.Numerics;

namespace Engine.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between a minimum and a maximum (whole numbers snap with round-half-to-even), shown by a fill and a
/// handle, set by pressing or dragging along the slider.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    private float _min, _max = 1, _value;
    private bool _whole;

    public UiEvent<float> OnValueChanged { get; private set; } = new();
    public RectTransform? FillRect { get; set; }
    public RectTransform? HandleRect { get; set; }
    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    /// <summary>
    /// Changing a limit clamps the stored value again and may raise OnValueChanged: lowering the
    /// maximum from 1 to 0.5 turns 0.8 into 0.5.
    /// </summary>
    public float MinValue { get => _min; set { _min = value; Set(_value, true); } }
    public float MaxValue { get => _max; set { _max = value; Set(_value, true); } }
    public bool WholeNumbers { get => _whole; set { _whole = value; Set(_value, true); } }

    public float Value
    {
        get => _whole ? MathF.Round(_value) : _value;
        set => Set(value, true);
    }

    public float NormalizedValue
    {
        // A range of no width reads as 0 instead of dividing by zero.
        get => MathF.Abs(_max - _min) < 1e-9f ? 0 : Math.Clamp((Value - _min) / (_max - _min), 0, 1);
        set => Value = _min + (_max - _min) * value;
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    private float Clamp(float v)
    {
        // Math.Clamp throws when its lower bound exceeds the upper, so the limits are sorted first
        // and a slider may have its minimum above its maximum.
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        return _whole ? MathF.Round(v) : v;
    }

    private void Set(float input, bool notify)
    {
        float v = Clamp(input);
        bool changed = v != _value;
        _value = v;
        // Runs even when the value is unchanged, since a new limit shifts its normalized position,
        // and before the event so handlers find the anchors up to date.
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    private bool Vertical => Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    public void UpdateVisuals()
    {
        int axis = Vertical ? 1 : 0;
        float n = NormalizedValue;
        if (FillRect != null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            // At 0.3 the fill spans 0..0.3, or 0.7..1 when reversed; the other axis stays
            // stretched over 0..1.
            if (Reversed) SetAxis(ref min, axis, 1 - n);
            else SetAxis(ref max, axis, n);
            FillRect.AnchorMin = min;
            FillRect.AnchorMax = max;
        }
        if (HandleRect != null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            float p = Reversed ? 1 - n : n;
            // Both anchors meet at one point on the sliding axis, so the handle moves without
            // being stretched.
            SetAxis(ref min, axis, p);
            SetAxis(ref max, axis, p);
            HandleRect.AnchorMin = min;
            HandleRect.AnchorMax = max;
        }
    }

    private static void SetAxis(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else v.Y = value;
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsInteractable()) UpdateDrag(e.Position);
    }

    /// <summary>
    /// Without a threshold, dragging follows the pointer from its first small movement.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData e) => e.UseDragThreshold = false;

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable()) UpdateDrag(e.Position);
    }

    private void UpdateDrag(Vector2 screen)
    {
        // The area the handle (or fill) moves in: its parent, else the slider itself.
        var area = HandleRect?.Element.Parent?.Rect ?? FillRect?.Element.Parent?.Rect ?? Rect;
        var local = area.WorldToLocal(screen);
        var r = area.Rect;
        int axis = Vertical ? 1 : 0;
        float size = axis == 0 ? r.Width : r.Height;
        // A track with no length would divide by zero.
        if (size <= 0) return;
        // On a track of -100..100, a pointer at 50 gives 150 / 200 = 0.75, or 0.25 once reversed.
        // Positions beyond the ends stick to 0 or 1.
        float t = Math.Clamp(((axis == 0 ? local.X : local.Y) - (axis == 0 ? r.XMin : r.YMin)) / size, 0, 1);
        NormalizedValue = Reversed ? 1 - t : t;
    }
}
