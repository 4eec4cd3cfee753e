namespace TexasHoldem.UI;

/// <summary>Rapid hands won, in per cent of Rapid hands played.</summary>
public class StatWinRapidPoker : BaseStatUI
{
    public override void CalculateStat() => statValueText.Text = Percentage(Entry(Key_Rapid), s => s.HandsWon);
}
