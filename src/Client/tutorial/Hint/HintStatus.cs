namespace TexasHoldem.UI.Ftue.Hint;

/// <summary>The kept state of one hint; only an active hint listens for its moment.</summary>
public enum HintStatus
{
    Active = 0,
    DeActive = 1,
    Shown = 2,
}
