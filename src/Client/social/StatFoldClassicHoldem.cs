namespace TexasHoldem.UI;

/// <summary>Classic folds, in per cent of Classic hands played.</summary>
public class StatFoldClassicHoldem : BaseStatUI
{
    public override void CalculateStat() => statValueText.Text = Percentage(Entry(Key_Classic), s => s.FoldAny);
}
