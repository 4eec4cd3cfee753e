namespace TexasHoldem.UI.Ftue.Hint;

/// <summary>The table's hints.</summary>
public sealed class InGameHints : HintSet<InGameHintType, BaseInGameHint>
{
    protected override string Name => "InGame";

    /// <summary>
    /// The table hints' box, in the hint frame's units (centre and size; the frame is scaled by 0.62 over a 1920x1080
    /// window): on the felt between the board and the right-hand seats, hiding none of the nine seats.
    /// </summary>
    public static readonly Engine.Rect ClearOfSeats = new(750, -134, 565, 435);

    protected override void AddHints()
    {
        Add(InGameHintType.HandStrength, new HandStrengthInGameHint());
        Add(InGameHintType.HandFreq, new HandFreqInGameHint());
        Add(InGameHintType.RapidFold, new RapidFoldInGameHint());
    }
}
