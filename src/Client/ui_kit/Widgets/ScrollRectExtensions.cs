using System.Numerics;
using Engine;
using Engine.UI;

namespace TexasHoldem.UI.Widgets;

/// <summary>Snapping a scroll view's content so that a child comes into view.</summary>
public static class ScrollRectExtensions
{
    /// <summary>Refreshes every layout first, then returns minus the sum of the viewport's and the child's local positions.</summary>
    public static Vector2 GetSnapToPositionToBringChildIntoView(this ScrollRect instance, RectTransform child)
    {
        LayoutRebuilder.ForceRebuildAll();
        var viewport = (instance.Viewport ?? instance.Rect).LocalPosition;
        var local = child.LocalPosition;
        return new Vector2(-(viewport.X + local.X), -(viewport.Y + local.Y));
    }
}
