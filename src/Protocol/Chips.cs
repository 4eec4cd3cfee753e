using Api;

namespace Protocol;

/// <summary>Chip amounts derived from table messages. Every amount is whole chips in 64 bits.</summary>
public static class Chips
{
    /// <summary>The table pot: the sum of the pots' totals.</summary>
    public static long TablePot(IEnumerable<Pot> pots)
    {
        ArgumentNullException.ThrowIfNull(pots);
        long sum = 0;
        foreach (var pot in pots)
        {
            sum += pot.Total;
        }

        return sum;
    }

    /// <summary>The small blind: half the big blind, rounded down (25 gives 12).</summary>
    public static long SmallBlind(long bigBlind) => bigBlind >> 1;

    /// <summary>The stake text of a big blind, small blind first: "12/25".</summary>
    public static string StakeText(long bigBlind) => FormattableString.Invariant($"{SmallBlind(bigBlind)}/{bigBlind}");

    /// <summary>The top of the raise range: max_raise_amount, or all_in_amount when that is 0.
    /// An absent input record reads as all amounts 0.</summary>
    public static long RaiseMax(NextActionsInputs? inputs)
        => inputs is null ? 0 : inputs.MaxRaiseAmount == 0 ? inputs.AllInAmount : inputs.MaxRaiseAmount;

    /// <summary>
    /// What the table pot shows once the pot at <paramref name="paidIndex"/> has been paid: the sum, over
    /// the later pots, of winner_amount times their number of winners. Index -1 gives the whole payout.
    /// </summary>
    public static long PotAfterPayout(IReadOnlyList<Pot> pots, int paidIndex)
    {
        ArgumentNullException.ThrowIfNull(pots);
        long sum = 0;
        for (int i = Math.Max(paidIndex + 1, 0); i < pots.Count; i++)
        {
            sum += pots[i].WinnerAmount * pots[i].WinnerPositions.Count;
        }

        return sum;
    }
}
