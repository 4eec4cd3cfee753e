namespace TexasHoldem.UI;

/// <summary>Classic hands won, in per cent of Classic hands played.</summary>
public class StatWinClassicHoldem : BaseStatUI
{
    public override void CalculateStat() => statValueText.Text = Percentage(Entry(Key_Classic), s => s.HandsWon);
}
