/*
 * Scrolls a content rectangle inside a viewport by writing the content's anchored position. Drag,
 * wheel and normalized-position input each refresh the cached bounds with UpdateBounds, then move
 * the content. LateUpdate springs or glides the content while no drag is under way, measures
 * velocity while one is, and raises OnValueChanged when the position differs from the one it last
 * recorded. Both bounds are kept in viewport space, and CalculateOffset reads them as they stand,
 * so UpdateBounds must run before it.
 */
using System.Numerics;

namespace Engine.UI;

public enum MovementType { Unrestricted, Elastic, Clamped }

/// <summary>
/// A scroll view: drag moves the content inside the viewport; on release it glides with inertia (velocity decays
/// by <see cref="DecelerationRate"/> per second and stops below 1 unit/s); elastic movement springs back past the
/// edges, clamped movement never leaves them. Runs in real time.
/// </summary>
public class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// Content units per second. LateUpdate measures it during a drag and spends it after release.
    /// </summary>
    private Vector2 _velocity;
    private bool _dragging;
    /// <summary>
    /// This pair is captured when a drag begins. OnDrag works from it every time instead of adding
    /// steps, so edge limits applied to one event don't build up in the next.
    /// </summary>
    private Vector2 _pointerStartLocal;
    private Vector2 _contentStartPosition;
    private Vector2 _prevPosition;
    /// <summary>
    /// False until LateUpdate has recorded a position, which keeps the first run from measuring a
    /// velocity or reporting a change against a default of zero.
    /// </summary>
    private bool _hasPrev;
    private Bounds _viewBounds, _contentBounds;

    private struct Bounds
    {
        public Vector2 Min, Max;
        public readonly Vector2 Size => Max - Min;
        public readonly Vector2 Center => (Min + Max) / 2;
    }

    public RectTransform? Content { get; set; }
    public RectTransform? Viewport { get; set; }
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public MovementType MovementType { get; set; } = MovementType.Elastic;
    /// <summary>
    /// Smoothing time handed to SmoothDamp; larger values bring the content back to the edge more
    /// slowly.
    /// </summary>
    public float Elasticity { get; set; } = 0.1f;
    public bool Inertia { get; set; } = true;
    /// <summary>
    /// Fraction of the velocity left after one second: at 0.135, 1000 units/s falls to 135.
    /// </summary>
    public float DecelerationRate { get; set; } = 0.135f;
    /// <summary>Canvas units per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 40f;

    public UiEvent<Vector2> OnValueChanged { get; private set; } = new();
    public UiEvent<PointerEventData> OnBeginDragged { get; private set; } = new();
    public UiEvent<PointerEventData> OnDragged { get; private set; } = new();
    public UiEvent<PointerEventData> OnEndDragged { get; private set; } = new();

    public Vector2 Velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    public bool IsDragging => _dragging;

    private RectTransform ViewRect => Viewport ?? Rect;

    public void StopMovement() => _velocity = Vector2.Zero;

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalizedPosition(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalizedPosition(value, 1);
    }

    /// <summary>
    /// Gives 0 when the minimum edges of content and view meet and 1 when the maximum edges meet.
    /// With a view of 0..100 and content of -50..250 the result is 50 / 200 = 0.25. It is not
    /// clamped, so overscrolled content reads below 0 or above 1.
    /// </summary>
    private float GetNormalized(int axis)
    {
        UpdateBounds();
        float cs = Get(_contentBounds.Size, axis), vs = Get(_viewBounds.Size, axis);
        float vmin = Get(_viewBounds.Min, axis), cmin = Get(_contentBounds.Min, axis);
        // Content that fits has no hidden length to divide by, so the answer can only be one end
        // or the other.
        if (cs <= vs + 0.0001f) return vmin > cmin ? 1 : 0;
        return (vmin - cmin) / (cs - vs);
    }

    protected void SetNormalizedPosition(float value, int axis)
    {
        if (Content == null) return;
        UpdateBounds();
        float hidden = Get(_contentBounds.Size, axis) - Get(_viewBounds.Size, axis);
        // Inverse of GetNormalized: with 200 units hidden and the view starting at 0, a value of
        // 0.25 puts the content's minimum edge at -50.
        float minPos = Get(_viewBounds.Min, axis) - value * hidden;
        float delta = minPos - Get(_contentBounds.Min, axis);
        if (MathF.Abs(delta) < 0.0001f) return;
        var ap = Content.AnchoredPosition;
        if (axis == 0) ap.X += delta; else ap.Y += delta;
        Content.AnchoredPosition = ap;
        UpdateBounds();
    }

    public virtual void OnInitializePotentialDrag(PointerEventData e) => _velocity = Vector2.Zero;

    public virtual void OnBeginDrag(PointerEventData e)
    {
        if (!IsActiveAndEnabled || Content == null) return;
        UpdateBounds();
        _pointerStartLocal = ViewRect.WorldToLocal(e.Position);
        _contentStartPosition = Content.AnchoredPosition;
        _dragging = true;
        OnBeginDragged.Invoke(e);
    }

    public virtual void OnEndDrag(PointerEventData e)
    {
        // The velocity is left alone, so LateUpdate carries on with the speed measured during the
        // drag.
        _dragging = false;
        OnEndDragged.Invoke(e);
    }

    public virtual void OnDrag(PointerEventData e)
    {
        // A drag refused by OnBeginDrag never set the flag, and its start positions would be
        // stale.
        if (!_dragging || !IsActiveAndEnabled || Content == null) return;
        var local = ViewRect.WorldToLocal(e.Position);
        UpdateBounds();
        // Pointer motion in viewport units maps to content units through the content's parent scale.
        var delta = local - _pointerStartLocal;
        var position = _contentStartPosition + delta;
        // The bounds describe the content where it is now, so the offset is asked for the step
        // from there to the wanted position.
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        // This puts the content exactly on the edge. Elastic movement then lets part of the
        // overshoot back in, while clamped movement stays there.
        position += offset;
        if (MovementType == MovementType.Elastic)
        {
            if (offset.X != 0) position.X -= RubberDelta(offset.X, _viewBounds.Size.X);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, _viewBounds.Size.Y);
        }
        SetContentAnchoredPosition(position);
        OnDragged.Invoke(e);
    }

    public virtual void OnScroll(PointerEventData e)
    {
        if (!IsActiveAndEnabled || Content == null) return;
        UpdateBounds();
        var delta = e.ScrollDelta;
        delta.Y *= -1;
        if (Vertical && !Horizontal)
        {
            // A view that scrolls on one axis takes the stronger wheel component, so sideways
            // input still moves a vertical list: (3, -1) becomes (0, 3).
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
            delta.X = 0;
        }
        if (Horizontal && !Vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y;
            delta.Y = 0;
        }
        var position = Content.AnchoredPosition + delta * ScrollSensitivity;
        // Elastic content may pass the edge here; LateUpdate then springs it back.
        if (MovementType == MovementType.Clamped) position += CalculateOffset(position - Content.AnchoredPosition);
        SetContentAnchoredPosition(position);
        UpdateBounds();
    }

    protected virtual void SetContentAnchoredPosition(Vector2 position)
    {
        if (Content == null) return;
        // A disabled axis keeps its current value, so callers can pass a full two-axis position.
        if (!Horizontal) position.X = Content.AnchoredPosition.X;
        if (!Vertical) position.Y = Content.AnchoredPosition.Y;
        if (position != Content.AnchoredPosition)
        {
            Content.AnchoredPosition = position;
            UpdateBounds();
        }
    }

    protected override void LateUpdate()
    {
        if (Content == null) return;
        UpdateBounds();
        float dt = Host.Time.UnscaledDeltaTime;
        // With a zero step this is how far the content is out of range right now.
        var offset = CalculateOffset(Vector2.Zero);
        // The dt check also protects SmoothDamp, which can divide by dt.
        if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero) && dt > 0)
        {
            var position = Content.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float v = Get(_velocity, axis);
                float p = Get(position, axis);
                float off = Get(offset, axis);
                // Each axis is handled alone, and the spring wins over the glide. It receives the
                // gliding velocity by reference, so content that runs past an edge slows down
                // smoothly instead of stopping dead.
                if (MovementType == MovementType.Elastic && off != 0)
                {
                    p = SmoothDamp(p, p + off, ref v, Elasticity, float.PositiveInfinity, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                }
                else if (Inertia)
                {
                    // Raising to the power dt makes the decay independent of frame rate: two steps
                    // of half a second multiply to the same factor as one full second.
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else v = 0;
                Set(ref _velocity, axis, v);
                Set(ref position, axis, p);
            }
            if (MovementType == MovementType.Clamped)
            {
                offset = CalculateOffset(position - Content.AnchoredPosition);
                position += offset;
            }
            SetContentAnchoredPosition(position);
        }
        if (_dragging && Inertia && dt > 0 && _hasPrev)
        {
            // Must run before _prevPosition is overwritten below. The blend evens out jitter: a
            // 0.02 s frame takes 20% of the new velocity, and frames of 0.1 s or more take all of
            // it.
            var newVelocity = (Content.AnchoredPosition - _prevPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, newVelocity, MathF.Min(1, dt * 10));
        }
        if (!_hasPrev || Content.AnchoredPosition != _prevPosition)
        {
            bool notify = _hasPrev;
            // Recorded before the event is raised, so if a handler moves the content, the next run
            // sees that as a new change.
            _prevPosition = Content.AnchoredPosition;
            _hasPrev = true;
            if (notify) OnValueChanged.Invoke(NormalizedPosition);
        }
    }

    private void UpdateBounds()
    {
        var view = ViewRect;
        var vr = view.Rect;
        _viewBounds = new Bounds { Min = vr.Min, Max = vr.Max };
        if (Content == null)
        {
            // Equal bounds make the normalized position 0 when there is no content.
            _contentBounds = _viewBounds;
            return;
        }
        // Content corners in the viewport's space.
        Span<Vector2> c = stackalloc Vector2[4];
        Content.GetWorldCorners(c);
        var inv = view.WorldToLocalMatrix;
        // Starts inverted so that the first corner sets both ends. All four corners are needed
        // because rotation can make any of them the extreme.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            var p = Vector2.Transform(c[i], inv);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        var size = max - min;
        var center = (min + max) / 2;
        var pivot = Content.Pivot;
        // Content smaller than the view is padded to the view's size, on the side away from its
        // pivot. With pivot 0, content at 0..40 in a view of 0..100 gets centre 20 + 30 = 50 and
        // so bounds of 0..100, which count as in range.
        var excess = _viewBounds.Size - size;
        if (excess.X > 0) { center.X -= excess.X * (pivot.X - 0.5f); size.X = _viewBounds.Size.X; }
        if (excess.Y > 0) { center.Y -= excess.Y * (pivot.Y - 0.5f); size.Y = _viewBounds.Size.Y; }
        _contentBounds = new Bounds { Min = center - size / 2, Max = center + size / 2 };
    }

    /// <summary>
    /// Returns the correction that would bring the content back to the edge if it were first moved
    /// by delta. In a view of 0..100, content landing at 20..220 gives -20, and at -130..70 gives
    /// +30. Padding in UpdateBounds keeps content at least as large as the view, so rounding aside
    /// only one edge per axis can be exposed.
    /// </summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (MovementType == MovementType.Unrestricted) return offset;
        var min = _contentBounds.Min;
        var max = _contentBounds.Max;
        if (Horizontal)
        {
            min.X += delta.X;
            max.X += delta.X;
            if (min.X > _viewBounds.Min.X) offset.X = _viewBounds.Min.X - min.X;
            else if (max.X < _viewBounds.Max.X) offset.X = _viewBounds.Max.X - max.X;
        }
        if (Vertical)
        {
            min.Y += delta.Y;
            max.Y += delta.Y;
            if (max.Y < _viewBounds.Max.Y) offset.Y = _viewBounds.Max.Y - max.Y;
            else if (min.Y > _viewBounds.Min.Y) offset.Y = _viewBounds.Min.Y - min.Y;
        }
        return offset;
    }

    /// <summary>
    /// Grows with the overshoot but stays below viewSize: 100 units past the edge of a 200 unit
    /// view show as about 43. The sign follows the input.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize)
        => (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    /// <summary>
    /// Critically damped spring step towards target; velocity carries the state between calls.
    /// Needs dt above zero.
    /// </summary>
    internal static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float maxSpeed, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        // Approximates e^-x cheaply: x = 1 gives 0.3683 against 0.3679.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float original = target;
        float maxChange = maxSpeed * smoothTime;
        // Has no effect with the infinite maxSpeed that LateUpdate passes.
        change = Math.Clamp(change, -maxChange, maxChange);
        target = current - change;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        if (original - current > 0 == output > original)
        {
            // A step that would pass the target lands on it, and the velocity works out as 0, so
            // the spring does not oscillate.
            output = original;
            velocity = (output - original) / dt;
        }
        return output;
    }

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    private static void Set(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value; else v.Y = value;
    }
}
