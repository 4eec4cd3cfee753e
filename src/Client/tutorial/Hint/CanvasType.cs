namespace TexasHoldem.UI.Ftue.Hint;

/// <summary>The canvas a hint box is created on.</summary>
public enum CanvasType
{
    Main = 0,
    Additional = 1,
}
