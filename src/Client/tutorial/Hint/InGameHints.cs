namespace TexasHoldem.UI.Ftue.Hint;

/// <summary>The table's hints.</summary>
public sealed class InGameHints : HintSet<InGameHintType, BaseInGameHint>
{
    protected override string Name => "InGame";

    protected override void AddHints()
    {
        Add(InGameHintType.HandStrength, new HandStrengthInGameHint());
        Add(InGameHintType.HandFreq, new HandFreqInGameHint());
        Add(InGameHintType.RapidFold, new RapidFoldInGameHint());
    }
}
