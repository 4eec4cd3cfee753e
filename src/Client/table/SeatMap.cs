namespace TexasHoldem.GameModes;

/// <summary>
/// The seat number rules of a table: which of the nine seat views a table of a given size uses, which server seat
/// each of them shows when the local player sits at a given server seat, and the order in which cards are dealt.
/// Pure arithmetic, no view.
/// </summary>
public static class SeatMap
{
    private static readonly int[] FiveSeatLayout = [0, 1, 3, 6, 8];
    private static readonly int[] NineSeatLayout = [0, 1, 2, 3, 4, 5, 6, 7, 8];
    private static readonly int[] DealingOrder = [4, 3, 2, 1, 0, 8, 7, 6, 5];

    /// <summary>The UI seats in use, in layout order: 5 seats use 0, 1, 3, 6, 8; 9 seats all nine; any other size none.</summary>
    public static List<int> AvailablePositions(int maxTablePlayers) => maxTablePlayers switch
    {
        5 => [.. FiveSeatLayout],
        9 => [.. NineSeatLayout],
        _ => [],
    };

    /// <summary>Server seats in dealing order (entries above a 5-seat table's range match no seat view).</summary>
    public static List<int> CardDealingOrder() => [.. DealingOrder];

    /// <summary>
    /// The server seat shown by the i-th UI seat of the layout: (startingFrom + i) mod n, n the number of UI seats
    /// in use. Negative or oversized starting seats still land inside 0..n-1.
    /// </summary>
    public static int ServerSeatFor(int startingFrom, int layoutIndex, int seatsInUse)
    {
        if (seatsInUse <= 0)
        {
            return -1;
        }

        var seat = (startingFrom + layoutIndex) % seatsInUse;
        return seat < 0 ? seat + seatsInUse : seat;
    }

    /// <summary>UI seat to server seat for every UI seat in use, in layout order.</summary>
    public static IReadOnlyList<(int UiSeat, int ServerSeat)> Layout(int startingFrom, IReadOnlyList<int> availablePositions)
    {
        var pairs = new (int, int)[availablePositions.Count];
        for (var i = 0; i < availablePositions.Count; i++)
        {
            pairs[i] = (availablePositions[i], ServerSeatFor(startingFrom, i, availablePositions.Count));
        }

        return pairs;
    }
}
