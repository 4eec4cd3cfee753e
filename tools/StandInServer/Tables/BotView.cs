using Api;

namespace StandInServer.Tables;

/// <summary>What a bot sees when it is to act: its own cards and what every player at the table sees.</summary>
public sealed record BotView(
    uint Position,
    IReadOnlyList<int> Pocket,
    IReadOnlyList<int> Board,
    HandPhase Phase,
    long Stack,
    long RoundBet,
    long MaxRoundBet,
    long Pot,
    long BigBlind,
    int PlayersInHand,
    IReadOnlyList<HandPlayerAction> Actions,
    NextActionsInputs Inputs)
{
    public bool Offers(HandPlayerAction action) => Actions.Contains(action);
}
