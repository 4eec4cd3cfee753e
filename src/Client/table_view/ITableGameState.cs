namespace TexasHoldem.UI;

/// <summary>
/// What the table view reads and writes of the table controller. The table controller implements it and
/// registers itself in <see cref="TableGameState.Current"/>; the view never decides any of these values.
/// </summary>
public interface ITableGameState
{
    /// <summary>The local player's server seat.</summary>
    int myTablePosition { get; }

    /// <summary>The local player's UI seat (always 0).</summary>
    int myUITablePosition { get; }

    /// <summary>Seconds of the running turn, as last calculated.</summary>
    float nextActionTime { get; }

    Api.NextActionsInputs? NextActionsInputs { get; }

    long TablePot { get; }

    long BigBlind { get; }

    bool AllInAvailable { get; }

    Api.HandPhase CurrentHandPhase { get; }

    Api.TableMode ActiveTableMode { get; }

    /// <summary>The request that opened the table; its mode names the table in analytics.</summary>
    Api.UpsertMatchRequest? MatchRequest { get; }

    long MyLastBet { get; set; }

    long MyLastQueuedCallAmount { get; set; }

    int NextRevealCommunityCardPosition { get; set; }

    /// <summary>The codes of this hand's board cards already on the table, in board order.</summary>
    List<string> CommunityCards { get; }

    /// <summary>True from the first pocket cards of a table until it is left or changed.</summary>
    bool GameStarted { get; }

    /// <summary>True while a showdown sequence runs.</summary>
    bool OnShowdown { get; }

    /// <summary>Strength (0 to 100) of the local pocket cards dealt in this hand, kept by the active table mode.</summary>
    int GetCardsStrenght();

    /// <summary>Sets and returns the seconds left until the deadline (unix seconds).</summary>
    float CalculateNextActionTime(long deadline);

    /// <summary>
    /// The betting round now running, counted over the controller's life. An action that opens a round (one whose
    /// progression reveals the flop, turn or river) still belongs to the round before it.
    /// </summary>
    int BettingRound { get; }

    /// <summary>
    /// Every seat active in the hand whose bet belongs to a round up to <paramref name="throughRound"/> back to
    /// waiting with no round bet; a seat that has acted in a later round keeps its bet and its turn.
    /// </summary>
    void ResetRoundBets(int throughRound);
}
