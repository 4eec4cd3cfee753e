using System.Numerics;
using Engine;
using Engine.UI;
using TexasHoldem.Utils;

namespace TexasHoldem.UI.Widgets;

/// <summary>Centring a row in a scroll view: the normalized position that puts a row's centre on the viewport's.</summary>
public static class ScrollRectExtension
{
    // Scratch space for rectangle corners; main thread only.
    private static readonly Vector3[] Corners = new Vector3[4];

    /// <summary>The normalized position along <paramref name="axis"/> that centres <paramref name="target"/>, clamped to 0..1.</summary>
    public static float GetScrollToCenterNormalizedPosition(ScrollRect scrollRect, RectTransform target, RectTransform.Axis axis)
        => Math.Clamp(UnclampedCentre(scrollRect, target, axis), 0f, 1f);

    /// <summary>Scrolls at once so that <paramref name="target"/> is centred.</summary>
    public static void ScrollToCenter(ScrollRect scrollRect, RectTransform target, RectTransform.Axis axis)
    {
        float unclamped = UnclampedCentre(scrollRect, target, axis);
        float value = Math.Clamp(unclamped, 0f, 1f);
        if (axis == RectTransform.Axis.Horizontal)
        {
            scrollRect.HorizontalNormalizedPosition = value;
        }
        else
        {
            Debugger.Log("Scroll to centre, vertical position " + unclamped);
            scrollRect.VerticalNormalizedPosition = value;
        }
    }

    /// <summary>
    /// A distance in viewport units as a change of normalized position. 0 when the content is no longer than the
    /// viewport along the axis (nothing can scroll).
    /// </summary>
    public static float NormalizeScrollDistance(ScrollRect scrollRect, int axis, float distance)
    {
        var viewport = ViewportOf(scrollRect);
        var content = scrollRect.Content == null ? default : TransformBoundsTo(scrollRect.Content, viewport);
        float length = Get(content.Size, axis) - Get(viewport.Rect.Size, axis);
        return length > 0f ? distance / length : 0f;
    }

    /// <summary>The axis-aligned box, in <paramref name="target"/>'s local space, of <paramref name="source"/>'s world corners; empty at the origin without a source.</summary>
    public static Rect TransformBoundsTo(RectTransform? source, RectTransform target)
    {
        if (source == null)
        {
            return default;
        }

        source.GetWorldCorners(Corners);
        var inverse = target.WorldToLocalMatrix;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var corner in Corners)
        {
            var p = Vector2.Transform(new Vector2(corner.X, corner.Y), inverse);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }

        return Rect.MinMax(min.X, min.Y, max.X, max.Y);
    }

    private static float UnclampedCentre(ScrollRect scrollRect, RectTransform target, RectTransform.Axis axis)
    {
        int a = (int)axis;
        var viewport = ViewportOf(scrollRect);
        var bounds = TransformBoundsTo(target, viewport);
        float distance = Get(viewport.Rect.Center, a) - Get(bounds.Center, a);
        float current = a == 0 ? scrollRect.HorizontalNormalizedPosition : scrollRect.VerticalNormalizedPosition;
        return current - NormalizeScrollDistance(scrollRect, a, distance);
    }

    private static RectTransform ViewportOf(ScrollRect scrollRect) => scrollRect.Viewport ?? scrollRect.Rect;

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
}
