using System.Numerics;
using Engine;
using Engine.Graphics;
using TexasHoldem.UI.Widgets;

namespace TexasHoldem.UI.Ftue.Hint;

/// <summary>
/// The four speech bubbles of the hint box, drawn once per host: a cream rounded body with a gold rim and a tail on
/// one side. Nine-sliced; the tail sits inside a corner slice so it keeps its shape at any bubble size.
/// </summary>
public static class HintBubbleArt
{
    public const int Size = 200;

    /// <summary>How far the tail reaches out of the body.</summary>
    public const int Tail = 40;

    /// <summary>Where along its side the tail's tip stands: from the top (left, right), from the left (up) or from the right (down).</summary>
    public const int TipOffset = 70;

    private const int Radius = 30;
    private const int Slice = 60;
    private const int CornerSlice = 110;

    public static readonly Color Fill = Color.FromHex("#FFF8E6");
    public static readonly Color FillBottom = Color.FromHex("#F3E4BE");
    public static readonly Color Rim = UiTheme.GoldDark;
    public static readonly Color TextColor = Color.FromHex("#2A1D05");

    public static Sprite Get(HintSide side)
    {
        var name = "Hint/Bubble" + side;
        var assets = GameHost.Current?.Assets;
        if (assets?.Load<Sprite>(name) is { } cached)
        {
            return cached;
        }

        var sprite = Draw(side);
        sprite.Name = name;
        assets?.Register(name, sprite);
        return sprite;
    }

    private static Sprite Draw(HintSide side)
    {
        var image = new PixelImage(Size, Size);
        var painter = new Painter(image);
        var body = side switch
        {
            HintSide.Left => new Rect(Tail, 3, Size - Tail - 3, Size - 6),
            HintSide.Right => new Rect(3, 3, Size - Tail - 3, Size - 6),
            HintSide.Up => new Rect(3, Tail, Size - 6, Size - Tail - 3),
            _ => new Rect(3, 3, Size - 6, Size - Tail - 3),
        };
        var (tip, a, b) = TailPoints(side);
        painter.FillLinearGradient(body, Fill, FillBottom, vertical: true, radius: Radius);
        painter.StrokeRoundedRect(body, Radius, 4f, Rim);
        painter.FillPolygon([tip, a, b], Rim);
        // The inner triangle covers the rim where the tail joins the body.
        var inward = Vector2.Normalize((a + b) / 2 - tip);
        var joinY = ((a.Y + b.Y) / 2 - body.Y) / body.Height;
        painter.FillPolygon([tip + inward * 7, a + inward * 6, b + inward * 6], Color.Lerp(Fill, FillBottom, joinY));

        var border = side switch
        {
            HintSide.Left => new SpriteBorder(CornerSlice, CornerSlice, Slice, Slice),
            HintSide.Right => new SpriteBorder(Slice, CornerSlice, CornerSlice, Slice),
            HintSide.Up => new SpriteBorder(CornerSlice, CornerSlice, Slice, Slice),
            _ => new SpriteBorder(Slice, Slice, CornerSlice, CornerSlice),
        };
        return Sprite.Create(image, border);
    }

    // Image coordinates, y down: the tip outside the body, the base a little inside its edge.
    private static (Vector2 Tip, Vector2 A, Vector2 B) TailPoints(HintSide side)
    {
        const float half = 22;
        return side switch
        {
            HintSide.Left => (new(2, TipOffset), new(Tail + 6, TipOffset - half), new(Tail + 6, TipOffset + half)),
            HintSide.Right => (new(Size - 2, TipOffset), new(Size - Tail - 6, TipOffset - half), new(Size - Tail - 6, TipOffset + half)),
            HintSide.Up => (new(TipOffset, 2), new(TipOffset - half, Tail + 6), new(TipOffset + half, Tail + 6)),
            _ => (new(Size - TipOffset, Size - 2), new(Size - TipOffset - half, Size - Tail - 6), new(Size - TipOffset + half, Size - Tail - 6)),
        };
    }
}
