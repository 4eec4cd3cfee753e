namespace TexasHoldem.GameModes;

/// <summary>The arithmetic of a showdown: reveal order, what the pot still holds, the expected length.</summary>
public static class ShowdownPlan
{
    /// <summary>
    /// The shown hands in reveal order. With no first seat (-1) the message's order; otherwise by rising seat,
    /// starting at the first seat and wrapping. A first seat that shows no hand starts from the lowest seat.
    /// </summary>
    public static List<(uint Seat, Api.PocketCards Cards)> RevealOrder(
        List<(uint Seat, Api.PocketCards Cards)> sorted, int showdownPosition, out int startFrom)
    {
        startFrom = 0;
        if (showdownPosition == -1)
        {
            return [.. sorted];
        }

        sorted.Sort((a, b) => a.Seat.CompareTo(b.Seat));
        var index = sorted.FindIndex(p => p.Seat == (uint)showdownPosition);
        startFrom = index < 0 ? 0 : index;
        var order = new List<(uint, Api.PocketCards)>(sorted.Count);
        for (var j = 0; j < sorted.Count; j++)
        {
            order.Add(sorted[(startFrom + j) % sorted.Count]);
        }

        return order;
    }

    /// <summary>What the pots from index <paramref name="from"/> on still hold: each winner gets the full amount.</summary>
    public static long RemainingPot(IReadOnlyList<Api.Pot> pots, int from)
    {
        long total = 0;
        for (var i = Math.Max(0, from); i < pots.Count; i++)
        {
            total += pots[i].WinnerAmount * pots[i].WinnerPositions.Count;
        }

        return total;
    }

    /// <summary>Expected showdown length in milliseconds, for the late-showdown reports.</summary>
    public static long ExpectedMilliseconds(int pots, int shownHands, int missingPhases) =>
        (shownHands > 0 ? pots * 4700L : 3200L) + shownHands * 1500L + missingPhases * 2000L + 4000L;

    /// <summary>Whether my seat is among the shown hands, wherever it is listed.</summary>
    public static bool ContainsSeat(IEnumerable<uint> shownSeats, int mySeat) =>
        mySeat >= 0 && shownSeats.Contains((uint)mySeat);
}
