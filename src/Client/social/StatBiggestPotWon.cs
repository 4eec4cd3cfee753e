namespace TexasHoldem.UI;

/// <summary>The biggest pot won in either mode, as a plain number.</summary>
public class StatBiggestPotWon : BaseStatUI
{
    public override void CalculateStat() => statValueText.Text = Count(Math.Max(Entry(Key_Classic)?.BiggestPotWon ?? 0, Entry(Key_Rapid)?.BiggestPotWon ?? 0));
}
