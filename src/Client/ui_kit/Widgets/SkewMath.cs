using System.Numerics;
using Engine;

namespace TexasHoldem.UI.Widgets;

/// <summary>The sideways shift shared by the slanted lists.</summary>
internal static class SkewMath
{
    /// <summary>Screen height / width x 30 x 2, in pixels; 0 for a screen of no size.</summary>
    public static float SideOffset(ScreenInfo screen) =>
        screen.Width <= 0 ? 0f : (float)screen.Height / screen.Width * 30f * 2f;

    /// <summary>Puts the row's visual (its first child) at local x <paramref name="x"/>, keeping its y.</summary>
    public static void Shift(Element row, float x)
    {
        if (row.ChildCount == 0)
        {
            return;
        }

        var visual = row.GetChild(0).Rect;
        visual.LocalPosition = new Vector3(x, visual.LocalPosition.Y, 0);
    }
}
