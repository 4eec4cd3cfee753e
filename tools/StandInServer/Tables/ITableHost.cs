using Google.Protobuf;

namespace StandInServer.Tables;

/// <summary>What a table needs from the world around it: the clock, delivery, the wallet and the player's progress.</summary>
public interface ITableHost
{
    DateTimeOffset Now { get; }

    /// <summary>Sends a table message to a player under the match id he joined.</summary>
    void Deliver(TableRunner table, TableSeat to, Api.OpCode opCode, IMessage message, string? senderUserId = null);

    /// <summary>Takes chips from the player's wallet; false (and nothing taken) when it holds less.</summary>
    bool Withdraw(string userId, long chips);

    void Deposit(string userId, long chips);

    /// <summary>Chips a bot brings to the table (bots have no wallet; the world counts what they were given).</summary>
    void IssueBotChips(long chips);

    /// <summary>A hand is over: the players' challenges and level move on.</summary>
    void HandCompleted(TableRunner table, HoldemHand hand, IReadOnlyList<TableSeat> players);

    /// <summary>A Rapid player leaves this table for a fresh one, with the chips he cashed out.</summary>
    void MoveToFreshTable(TableRunner from, TableSeat seat, long chips);

    void Log(string line);
}
