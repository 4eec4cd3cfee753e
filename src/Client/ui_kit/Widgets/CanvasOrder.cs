namespace TexasHoldem.UI.Widgets;

/// <summary>The sorting orders of the scenes' canvases, back to front; what must sit over a layer counts from it.</summary>
public static class CanvasOrder
{
    public const int Background = 0;
    public const int Screens = 10;
    public const int Overlay = 20;
    public const int PopUp = 30;
}
