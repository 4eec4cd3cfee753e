namespace TexasHoldem.UI;

/// <summary>Hands played in both modes: the two counts summed without truncation.</summary>
public class StatPlayedHandsTotal : BaseStatUI
{
    public override void CalculateStat() => statValueText.Text = Count((UInt128)(Entry(Key_Classic)?.HandsPlayed ?? 0) + (Entry(Key_Rapid)?.HandsPlayed ?? 0));
}
