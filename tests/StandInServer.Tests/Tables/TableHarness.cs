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
}
