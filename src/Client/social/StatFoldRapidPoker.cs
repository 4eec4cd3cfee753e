namespace TexasHoldem.UI;

/// <summary>Rapid folds, in per cent of Rapid hands played.</summary>
public class StatFoldRapidPoker : BaseStatUI
{
    public override void CalculateStat() => statValueText.Text = Percentage(Entry(Key_Rapid), s => s.FoldAny);
}
