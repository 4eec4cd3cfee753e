using Api;
using StandInServer.Tables;

namespace StandInServer.Tests.Tables;

internal static class TableHarness
{
    public static UpsertMatchRequest Classic(int seats = 5, bool fast = false) =>
        new() { TableMode = TableMode.Classic, BigBlind = 200, MaxPlayers = seats, Fast = fast };

    public static UpsertMatchRequest Rapid() => new() { TableMode = TableMode.Rapid, BigBlind = 200, MaxPlayers = 5, Fast = true };

    /// <summary>A default-world server whose tables run without delays (deadline as given) and with bots that decide at once.</summary>
    public static async Task<(Harness H, TableWorld Tables)> StartAsync(TimeSpan? deadline = null, int? bots = null, TimeProvider? clock = null)
    {
        var h = await Harness.StartAsync(defaultWorld: true, clock: clock, log: Environment.GetEnvironmentVariable("TABLE_LOG") is null ? null : Console.WriteLine);
        var tables = TableWorld.Of(h.Server);
        tables.Timing = TableTiming.Immediate with { Deadline = deadline ?? TimeSpan.FromMinutes(5), FastDeadline = deadline ?? TimeSpan.FromMinutes(5) };
        tables.BotsAtNewTable = bots;
        return (h, tables);
    }

    /// <summary>
    /// The chip balance at one moment: every chip the players' wallets and the tables hold, and what the world put in
    /// on its own (bots' chips, level rewards). Read under the tables' lock, then the state's (the order the tables
    /// take them): the tick closes tables left to bots and takes their chips back between any two reads outside it.
    /// </summary>
    public static (long Counted, long Issued) Ledger(Harness h, TableWorld tables, params IReadOnlyList<string> userIds) => tables.Do(() =>
    {
        long wallets;
        lock (h.Server.State.Gate) wallets = userIds.Sum(id => h.Server.Accounts.Get(id).WalletValue("chips"));
        return (wallets + tables.Tables.Sum(t => t.ChipsOnTable), tables.BotChips + tables.LevelRewardsPaid);
    });

    /// <summary>What the players own beyond what the world put in; playing never changes it.</summary>
    public static long OwnChips(this (long Counted, long Issued) ledger) => ledger.Counted - ledger.Issued;
}
