/*
 * Provides the base for layout groups and the horizontal and vertical groups built on it. While
 * enabled, a group is registered with the UI system's layout. The horizontal input pass collects
 * the children into RectChildren, and the other passes reuse that list, so it has to run first.
 * Each input pass stores the minimum, preferred and flexible totals of its axis, and the matching
 * SetLayout pass of the row and column groups shares out the real size by those totals. Positions
 * are measured from the group's top-left corner.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>Base of layout groups: padding, child alignment, the active children that take part, computed totals.</summary>
public abstract class LayoutGroup : Component, ILayoutElement, ILayoutController
{
    /// <summary>
    /// Totals per axis, padding included in the first two. They are written through
    /// SetLayoutInputForAxis and hold until the next input pass.
    /// </summary>
    private Vector2 _min, _preferred, _flexible;
    /// <summary>
    /// Refilled by CalculateLayoutInputHorizontal. A child added or activated later is not seen
    /// until that runs again.
    /// </summary>
    internal List<RectTransform> RectChildren = new(8);

    public RectOffset Padding { get; set; }
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    public float MinWidth => _min.X;
    public float PreferredWidth => _preferred.X;
    public float FlexibleWidth => _flexible.X;
    public float MinHeight => _min.Y;
    public float PreferredHeight => _preferred.Y;
    public float FlexibleHeight => _flexible.Y;
    public int LayoutPriority => 0;

    protected override void OnEnable() => UiSystem.For(Host).Layout.Register(this);
    protected override void OnDisable() => UiSystem.For(Host).Layout.Unregister(this);

    /// <summary>
    /// Overrides must call this before using RectChildren, or they work on the list of the previous
    /// pass.
    /// </summary>
    public virtual void CalculateLayoutInputHorizontal()
    {
        RectChildren.Clear();
        var children = Element.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveInHierarchy || LayoutUtility.Ignores(child)) continue;
            RectChildren.Add(child.Rect);
        }
    }

    public abstract void CalculateLayoutInputVertical();
    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    protected float GetTotalMinSize(int axis) => axis == 0 ? _min.X : _min.Y;
    protected float GetTotalPreferredSize(int axis) => axis == 0 ? _preferred.X : _preferred.Y;
    protected float GetTotalFlexibleSize(int axis) => axis == 0 ? _flexible.X : _flexible.Y;

    /// <summary>
    /// Writes one axis and leaves the other, so the two input passes do not disturb each other.
    /// </summary>
    protected void SetLayoutInputForAxis(float min, float preferred, float flexible, int axis)
    {
        if (axis == 0) { _min.X = min; _preferred.X = preferred; _flexible.X = flexible; }
        else { _min.Y = min; _preferred.Y = preferred; _flexible.Y = flexible; }
    }

    protected float PaddingOf(int axis) => axis == 0 ? Padding.Horizontal : Padding.Vertical;

    /// <summary>
    /// Share of the spare room placed before the content: 0, 0.5 or 1. Anchor 5 gives column 2 and
    /// row 1, so 1 on x and 0.5 on y.
    /// </summary>
    protected float GetAlignmentOnAxis(int axis) => axis == 0 ? ((int)ChildAlignment % 3) * 0.5f : ((int)ChildAlignment / 3) * 0.5f;

    /// <summary>
    /// With size 400, padding 10 on both sides and content 300, the surplus is 80 and centring
    /// starts at 10 + 40 = 50. Content that is too large makes the surplus negative, so centred
    /// content spills over on both sides.
    /// </summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        float required = requiredSpaceWithoutPadding + PaddingOf(axis);
        float available = axis == 0 ? Rect.Size.X : Rect.Size.Y;
        float surplus = available - required;
        return (axis == 0 ? Padding.Left : Padding.Top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>Places a child at <paramref name="pos"/> from the top-left along an axis with the given size.</summary>
    protected static void SetChildAlongAxis(RectTransform rect, int axis, float pos, float size, float scale = 1f)
    {
        // With both anchors on the parent's top-left corner, SizeDelta is the child's size and
        // AnchoredPosition is the pivot's offset from that corner.
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = new Vector2(0, 1);
        var sd = rect.SizeDelta;
        var ap = rect.AnchoredPosition;
        var pivot = rect.Pivot;
        if (axis == 0)
        {
            sd.X = size;
            // The stored position is that of the pivot, not the edge: pos 20, size 100 and pivot
            // 0.5 give 70.
            ap.X = pos + size * pivot.X * scale;
        }
        else
        {
            sd.Y = size;
            // Negative because y points up while pos runs down; 1 - pivot.Y is the share of the
            // child above its pivot.
            ap.Y = -pos - size * (1f - pivot.Y) * scale;
        }
        rect.SizeDelta = sd;
        rect.AnchoredPosition = ap;
    }

    /// <summary>Places a child without changing its size.</summary>
    protected static void SetChildPositionAlongAxis(RectTransform rect, int axis, float pos, float scale = 1f)
    {
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = new Vector2(0, 1);
        var ap = rect.AnchoredPosition;
        // The child's own size is read only to get from its edge to its pivot.
        var sd = rect.SizeDelta;
        var pivot = rect.Pivot;
        if (axis == 0) ap.X = pos + sd.X * pivot.X * scale;
        else ap.Y = -pos - sd.Y * (1f - pivot.Y) * scale;
        rect.AnchoredPosition = ap;
    }

}

/// <summary>Shared logic of horizontal and vertical groups.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }
    public bool ChildForceExpandWidth { get; set; } = true;
    public bool ChildForceExpandHeight { get; set; } = true;
    public bool ChildControlWidth { get; set; }
    public bool ChildControlHeight { get; set; }
    public bool ChildScaleWidth { get; set; }
    public bool ChildScaleHeight { get; set; }
    public bool ReverseArrangement { get; set; }

    /// <summary>
    /// Computes the group's totals on one axis and stores them for SetChildrenAlongAxis. Sizes are
    /// summed along the stacking direction, while across it the largest child decides.
    /// </summary>
    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        float combinedPadding = PaddingOf(axis);
        bool controlSize = axis == 0 ? ChildControlWidth : ChildControlHeight;
        bool useScale = axis == 0 ? ChildScaleWidth : ChildScaleHeight;
        bool forceExpand = axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        float totalMin = combinedPadding, totalPreferred = combinedPadding, totalFlexible = 0;
        // True when the axis runs across the stacking direction: x for a vertical group, y for a
        // horizontal one.
        bool alongOtherAxis = isVertical ^ (axis == 1);
        int n = RectChildren.Count;
        for (int i = 0; i < n; i++)
        {
            var child = RectChildren[i];
            GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
            if (useScale)
            {
                float s = axis == 0 ? child.LocalScale.X : child.LocalScale.Y;
                min *= s; preferred *= s; flexible *= s;
            }
            if (alongOtherAxis)
            {
                // Padding is added to each candidate because the running total already starts with
                // it.
                totalMin = MathF.Max(min + combinedPadding, totalMin);
                totalPreferred = MathF.Max(preferred + combinedPadding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + Spacing;
                totalPreferred += preferred + Spacing;
                totalFlexible += flexible;
            }
        }
        // The loop adds a spacing after each child, so the last one is removed: three children of
        // 50 with spacing 10 give 180 - 10 = 170. Without children there is none to remove.
        if (!alongOtherAxis && n > 0)
        {
            totalMin -= Spacing;
            totalPreferred -= Spacing;
        }
        // Keeps preferred from falling below minimum, which the interpolation between them relies
        // on.
        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    /// <summary>
    /// Sizes and places the children on one axis. Along the stacking direction it needs the totals
    /// that CalcAlongAxis stored for the same axis and the same isVertical.
    /// </summary>
    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        float size = axis == 0 ? Rect.Size.X : Rect.Size.Y;
        bool controlSize = axis == 0 ? ChildControlWidth : ChildControlHeight;
        bool useScale = axis == 0 ? ChildScaleWidth : ChildScaleHeight;
        bool forceExpand = axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        float alignmentOnAxis = GetAlignmentOnAxis(axis);
        bool alongOtherAxis = isVertical ^ (axis == 1);
        int n = RectChildren.Count;
        if (alongOtherAxis)
        {
            float innerSize = size - PaddingOf(axis);
            for (int i = 0; i < n; i++)
            {
                var child = RectChildren[i];
                GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
                float scale = useScale ? (axis == 0 ? child.LocalScale.X : child.LocalScale.Y) : 1f;
                // With an inner size of 200, minimum 50 and preferred 120, a child gets 120, or
                // 200 if it is flexible. The inner MathF.Max keeps the upper bound at or above
                // min, as Math.Clamp throws otherwise.
                float required = Math.Clamp(innerSize, min, flexible > 0 ? MathF.Max(min, size) : MathF.Max(min, preferred));
                float start = GetStartOffset(axis, required * scale);
                if (controlSize) SetChildAlongAxis(child, axis, start, required, scale);
                else
                {
                    // The group does not control this size, so the child keeps its own and is
                    // aligned inside the slot: a child of 50 centred in 200 moves by 75.
                    float own = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
                    SetChildPositionAlongAxis(child, axis, start + (required - own) * alignmentOnAxis, scale);
                }
            }
            return;
        }

        float pos = axis == 0 ? Padding.Left : Padding.Top;
        float flexMultiplier = 0;
        float surplus = size - GetTotalPreferredSize(axis);
        if (surplus > 0)
        {
            // Without flexible children the spare room shifts the whole block. Padding is
            // subtracted because GetStartOffset adds it again. Otherwise the room is split per
            // flexible unit: 90 spare over a total of 3 gives 30 each.
            if (GetTotalFlexibleSize(axis) == 0) pos = GetStartOffset(axis, GetTotalPreferredSize(axis) - PaddingOf(axis));
            else flexMultiplier = surplus / GetTotalFlexibleSize(axis);
        }
        float minMaxLerp = 0;
        // Places the size between the two totals: minimum 100, preferred 200 and size 150 give
        // 0.5. Equal totals are skipped to avoid dividing by zero.
        if (GetTotalMinSize(axis) != GetTotalPreferredSize(axis))
            minMaxLerp = Math.Clamp((size - GetTotalMinSize(axis)) / (GetTotalPreferredSize(axis) - GetTotalMinSize(axis)), 0f, 1f);
        for (int k = 0; k < n; k++)
        {
            // Reversing changes the order of placement only; RectChildren stays as it is.
            var child = RectChildren[ReverseArrangement ? n - 1 - k : k];
            GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
            float scale = useScale ? (axis == 0 ? child.LocalScale.X : child.LocalScale.Y) : 1f;
            // Too little room shrinks each child from preferred towards minimum by the same
            // fraction; flexible shares count only once the preferred total is exceeded.
            float childSize = min + (preferred - min) * minMaxLerp + flexible * flexMultiplier;
            if (controlSize) SetChildAlongAxis(child, axis, pos, childSize, scale);
            else
            {
                float own = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
                SetChildPositionAlongAxis(child, axis, pos + (childSize - own) * alignmentOnAxis, scale);
            }
            // Steps by the scaled size, as the totals were summed, so children do not overlap when
            // scaling is on.
            pos += childSize * scale + Spacing;
        }
    }

    /// <summary>
    /// Used by both the input and the set pass, so the two agree on sizes. Without size control,
    /// the child's current size serves as minimum and preferred.
    /// </summary>
    private static void GetChildSizes(RectTransform child, int axis, bool controlSize, bool forceExpand,
        out float min, out float preferred, out float flexible)
    {
        if (!controlSize)
        {
            min = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
            preferred = min;
            flexible = 0;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        // Raises the weight to at least 1, so each child takes a share of spare room; a child with
        // weight 3 keeps 3.
        if (forceExpand) flexible = MathF.Max(flexible, 1);
    }
}

/// <summary>
/// Stacks children along x: widths are summed and the tallest child sets the height.
/// </summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        // Collects the children that CalcAlongAxis then measures; the vertical pass relies on the
        // same list.
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, false);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, false);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, false);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, false);
}

/// <summary>
/// Stacks children along y: heights are summed and the widest child sets the width.
/// </summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, true);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, true);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, true);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, true);
}
