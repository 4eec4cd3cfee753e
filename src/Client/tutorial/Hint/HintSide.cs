namespace TexasHoldem.UI.Ftue.Hint;

/// <summary>The side of the bubble its arrow is on.</summary>
public enum HintSide
{
    Left = 0,
    Right = 1,
    Up = 2,
    Down = 3,
}
