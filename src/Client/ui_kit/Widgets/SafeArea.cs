using System.Numerics;
using Engine;

namespace TexasHoldem.UI.SafeArea;

/// <summary>
/// Fits its rectangle to the screen's safe area (outside notches and rounded corners) by setting its anchors, once
/// when enabled; on a desktop the safe area is the whole window, so nothing changes.
/// </summary>
public class SafeArea : Component
{
    public RectTransform? Rectangle;

    public bool ConformX = true;

    public bool ConformY;

    protected override void OnEnable()
    {
        Rectangle = Rect;
        var safe = Host.Screen.SafeArea;
        if (safe.Width != Host.Screen.Width || safe.Height != Host.Screen.Height)
        {
            ApplySafeArea(safe);
        }
    }

    /// <summary>Anchors the rectangle to <paramref name="r"/> (screen pixels, origin bottom left) along the conformed axes.</summary>
    public void ApplySafeArea(Rect r)
    {
        float width = Host.Screen.Width, height = Host.Screen.Height;
        if (!ConformX)
        {
            r.X = 0;
            r.Width = width;
        }

        if (!ConformY)
        {
            r.Y = 0;
            r.Height = height;
        }

        if (width <= 0 || height <= 0 || Rectangle == null)
        {
            return;
        }

        var min = new Vector2(r.X / width, r.Y / height);
        var max = new Vector2((r.X + r.Width) / width, (r.Y + r.Height) / height);
        // A negative or undefined anchor would throw the layout off: keep the old ones.
        if (min.X >= 0 && min.Y >= 0 && max.X >= 0 && max.Y >= 0)
        {
            Rectangle.AnchorMin = min;
            Rectangle.AnchorMax = max;
        }
    }
}
