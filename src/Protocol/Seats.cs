using Api;

namespace Protocol;

/// <summary>
/// Server seat numbers: 0 to the table size minus 1. Most seat fields are uint32; Pot.winner_positions,
/// Pot.contributions and DebugHand.pocket_cards use int32, and showdown_position uses -1 for "none".
/// </summary>
public static class Seats
{
    /// <summary>The table sizes the server deals: 5 or 9 seats.</summary>
    public static IReadOnlyList<int> TableSizes { get; } = [5, 9];

    /// <summary>Whether a seat number names a seat at a table of that size.</summary>
    public static bool IsOnTable(long seat, int tableSize) => seat >= 0 && seat < tableSize;

    /// <summary>
    /// The player's own seat from a seat message: it holds exactly one player, and that player is the
    /// signed-in user. Any other message (others sitting down, several at once) fixes nothing.
    /// </summary>
    public static uint? OwnSeat(Players sat, string userId)
    {
        ArgumentNullException.ThrowIfNull(sat);
        return sat.Players_.Count == 1 && !string.IsNullOrEmpty(userId) && sat.Players_[0].UserId == userId
            ? sat.Players_[0].Position
            : null;
    }

    /// <summary>
    /// The order in which the shown hands of a completing progression are revealed: with
    /// showdown_position -1 the order of the map's entries; otherwise ascending seats starting at
    /// showdown_position and wrapping past the highest seat to the lowest. A start that is not among the
    /// shown seats begins at the next shown seat above it.
    /// </summary>
    public static IReadOnlyList<uint> ShowdownOrder(HandProgression progression)
    {
        ArgumentNullException.ThrowIfNull(progression);
        var seats = progression.PocketCards.Keys.ToList();
        if (progression.ShowdownPosition == -1)
        {
            return seats;
        }

        seats.Sort();
        int start = seats.FindIndex(seat => seat >= progression.ShowdownPosition);
        if (start <= 0)
        {
            return seats;
        }

        return [.. seats.Skip(start), .. seats.Take(start)];
    }
}
