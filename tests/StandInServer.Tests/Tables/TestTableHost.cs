/*
 * Lets a table run in memory by recording what it asks of its host, for tests to inspect
 * afterwards. Money moves between the Wallets dictionary and the table through Withdraw and
 * Deposit, and time stands still until a test sets Now.
 */
using Api;
using Google.Protobuf;
using StandInServer.Tables;

namespace StandInServer.Tests.Tables;

/// <summary>A table's world without a server: a hand-moved clock, wallets in a dictionary, messages in a list.</summary>
internal sealed class TestTableHost : ITableHost
{
    public DateTimeOffset Now { get; set; } = new(2026, 1, 1, 12, 0, 0, TimeSpan.Zero);
    public Dictionary<string, long> Wallets { get; } = [];
    public List<(string To, OpCode OpCode, IMessage Message)> Sent { get; } = [];
    public long BotChips { get; private set; }
    public int HandsCompleted { get; private set; }
    public List<(TableSeat Seat, long Chips)> Moved { get; } = [];

    public void Deliver(TableRunner table, TableSeat to, OpCode opCode, IMessage message, string? senderUserId = null) =>
        Sent.Add((to.UserId, opCode, message));

    public bool Withdraw(string userId, long chips)
    {
        // A player without an entry counts as having zero chips, and a refusal leaves the wallet
        // untouched.
        if (Wallets.GetValueOrDefault(userId) < chips) return false;
        Wallets[userId] -= chips;
        return true;
    }

    public void Deposit(string userId, long chips) => Wallets[userId] = Wallets.GetValueOrDefault(userId) + chips;

    public void IssueBotChips(long chips) => BotChips += chips;

    /// <summary>The players each completed hand counted, by hand id.</summary>
    public Dictionary<long, string[]> Counted { get; } = [];

    public void HandCompleted(TableRunner table, HoldemHand hand, IReadOnlyList<TableSeat> players)
    {
        HandsCompleted++;
        // The ids are copied into an array, so later changes to the seats do not alter the record.
        Counted[hand.Id] = players.Select(p => p.UserId).ToArray();
    }

    public void MoveToFreshTable(TableRunner from, TableSeat seat, long chips)
    {
        Moved.Add((seat, chips));
        // No second table exists here, so the chips go back to the wallet and are not lost from
        // the totals.
        Deposit(seat.UserId, chips);
    }

    public void Log(string line)
    {
    }
}
