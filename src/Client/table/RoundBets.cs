namespace TexasHoldem.GameModes;

/// <summary>The betting state the table keeps for the view after each action, by action kind.</summary>
public readonly record struct RoundBets(long LastRoundBet, bool HasRoundBetChanged, long MyLastBet)
{
    /// <summary>The state after an action of the given opcode (fold, checked, called, raised, all-in).</summary>
    public RoundBets After(Api.OpCode kind, long maxRoundBet, bool mine) => kind switch
    {
        Api.OpCode.Fold => this with { HasRoundBetChanged = false },
        Api.OpCode.Checked => this,
        Api.OpCode.Called => new RoundBets(maxRoundBet, false, mine ? maxRoundBet : MyLastBet),
        Api.OpCode.Raised => new RoundBets(maxRoundBet, true, mine ? maxRoundBet : MyLastBet),
        Api.OpCode.Allin => maxRoundBet != LastRoundBet
            ? new RoundBets(maxRoundBet, true, mine ? maxRoundBet : MyLastBet)
            : new RoundBets(LastRoundBet, false, mine ? maxRoundBet : MyLastBet),
        _ => this,
    };
}
