/*
 * Gives the table view one static access point to whichever ITableGameState is registered. A
 * controller assigns itself to Current and later passes itself to Unregister; in between, reads go
 * straight to it. With nothing registered, Current falls back to a shared idle object, so readers
 * need no null check.
 */
namespace TexasHoldem.UI;

/// <summary>Where the table view finds the table controller's state.</summary>
public static class TableGameState
{
    /// <summary>
    /// One instance serves every read made without a controller, so IsRegistered, not a null test
    /// on Current, tells the two cases apart.
    /// </summary>
    private static readonly ITableGameState Idle = new IdleState();

    private static ITableGameState? _current;

    /// <summary>The live table controller; a neutral state (no table) when none registered.</summary>
    public static ITableGameState Current
    {
        get => _current ?? Idle;
        set => _current = value;
    }

    /// <summary>Whether a table controller registered itself.</summary>
    public static bool IsRegistered => _current != null;

    /// <summary>Removes the registration when it is still this controller's.</summary>
    public static void Unregister(ITableGameState state)
    {
        // Compared by reference so that a controller leaving late cannot clear a newer one that
        // has already replaced it.
        if (ReferenceEquals(_current, state))
        {
            _current = null;
        }
    }

    private sealed class IdleState : ITableGameState
    {
        public int myTablePosition => -1;

        public int myUITablePosition => 0;

        public float nextActionTime => 0f;

        public Api.NextActionsInputs? NextActionsInputs => null;

        public long TablePot => 0;

        public long BigBlind => 0;

        public bool AllInAvailable => false;

        public Api.HandPhase CurrentHandPhase => Api.HandPhase.Unspecified;

        public Api.TableMode ActiveTableMode => Api.TableMode.Unspecified;

        public Api.UpsertMatchRequest? MatchRequest => null;

        /// <summary>
        /// Writes made with no table land in the idle object and are not carried over to a
        /// controller registered later.
        /// </summary>
        public long MyLastBet { get; set; }

        public long MyLastQueuedCallAmount { get; set; }

        public int NextRevealCommunityCardPosition { get; set; }

        public List<string> CommunityCards { get; } = new();

        public bool GameStarted => false;

        public bool OnShowdown => false;

        public int GetCardsStrenght() => 0;

        public float CalculateNextActionTime(long deadline) => 0f;

        public int BettingRound => 0;

        public void ResetRoundBets(int throughRound)
        {
        }
    }
}
