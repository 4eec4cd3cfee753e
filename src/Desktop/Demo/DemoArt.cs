/*
 * Paints the demonstration's sprites in code, so its scene loads no image files for them. Each
 * method draws on a new pixel image, marks it changed and wraps it in a sprite. Nothing is cached:
 * a caller that needs one picture in several places keeps the result and passes it on, as the
 * scene does with its panel.
 */
using System.Numerics;
using Engine;
using Engine.Graphics;

namespace Desktop.Demo;

/// <summary>The demonstration's pictures, drawn in code once.</summary>
internal static class DemoArt
{
    public static readonly Color Felt = Color.FromHex("#1F7A4A");
    public static readonly Color FeltEdge = Color.FromHex("#14553A");
    public static readonly Color Wood = Color.FromHex("#5A3A22");
    public static readonly Color Gold = Color.FromHex("#FFC107");
    public static readonly Color Idle = Color.FromHex("#7A7A7A");
    public static readonly Color Room = Color.FromHex("#0E1A14");

    /// <summary>A white rounded rectangle for nine-slice panels and buttons (tinted by the image colour).</summary>
    public static Sprite RoundedPanel(int radius = 18)
    {
        // The stretchable middle stays 4 pixels wide at any radius: for 18 the image is 44 pixels
        // and each border takes 20, so the round corners are never stretched.
        int size = radius * 2 + 8;
        var img = new PixelImage(size, size);
        new Painter(img).FillRoundedRect(new Rect(0, 0, size, size), radius, Color.White);
        img.MarkChanged();
        return Sprite.Create(img, SpriteBorder.All(radius + 2), "demo-panel");
    }

    /// <summary>An oval table: wooden rail, felt with a soft radial light.</summary>
    public static Sprite Table(int width = 640, int height = 320)
    {
        var img = new PixelImage(width, height);
        var p = new Painter(img);
        var c = new Vector2(width / 2f, height / 2f);
        p.FillEllipse(c, new Vector2(width / 2f - 1, height / 2f - 1), Wood);
        p.FillEllipse(c, new Vector2(width / 2f - 18, height / 2f - 18),
            Paint.Radial(c, width / 2f, Color.FromHex("#2A9A5E"), FeltEdge));
        img.MarkChanged();
        return Sprite.Create(img, default, "demo-table");
    }

    public static Sprite Circle(int diameter, Color fill, Color ring)
    {
        var img = new PixelImage(diameter, diameter);
        var p = new Painter(img);
        var c = new Vector2(diameter / 2f);
        p.FillCircle(c, diameter / 2f - 1, fill);
        // The ring is 5 pixels wide: radii 52 and 47 at diameter 110. The inner radius is positive
        // only for diameters above 16.
        p.Ring(c, diameter / 2f - 3, diameter / 2f - 8, ring);
        img.MarkChanged();
        return Sprite.Create(img, default, "demo-chip");
    }

    public static Sprite Card()
    {
        var img = new PixelImage(120, 168);
        var p = new Painter(img);
        // Painted before the white face, which covers all but the shadow's offset edge.
        p.SoftShadow(new Rect(6, 8, 108, 152), 10, 6, new Color(0, 0, 0, 0.5f));
        p.FillRoundedRect(new Rect(4, 4, 108, 152), 10, Color.White);
        img.MarkChanged();
        return Sprite.Create(img, default, "demo-card");
    }
}
