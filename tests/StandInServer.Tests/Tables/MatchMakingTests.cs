using Api;

namespace StandInServer.Tests.Tables;

/// <summary>Match-making keeps the seats it hands out, and a match-made table everyone has left goes away.</summary>
public sealed class MatchMakingTests
{
    [Fact]
    public async Task Players_sent_to_a_table_before_anyone_joins_each_get_a_seat_there_or_at_another_table()
    {
        // One seat left at each new table: the second player asked before the first joined must not be sent there too.
        var (h, tables) = await TableHarness.StartAsync(bots: 4);
        await using var _ = h;
        var players = new List<TablePlayer>();
        for (var i = 0; i < 3; i++) players.Add(await TablePlayer.SignInAsync(h, "p" + i));
        var matches = new List<string>();
        foreach (var p in players) matches.Add(await p.FindTableAsync(TableHarness.Classic()));

        for (var i = 0; i < players.Count; i++)
        {
            await players[i].JoinAsync(matches[i]);
        }

        Assert.Equal(3, matches.Distinct().Count());
        foreach (var (p, match) in players.Zip(matches))
        {
            Assert.NotNull(tables.TableOf(match)!.SeatOf(p.UserId));
        }
    }

    [Fact]
    public async Task A_match_made_table_closes_after_its_hand_once_its_last_player_has_left()
    {
        var (h, tables) = await TableHarness.StartAsync();
        await using var _ = h;
        var me = await TablePlayer.SignInAsync(h, "me");
        var match = await me.FindTableAsync(TableHarness.Classic());
        await me.JoinAsync(match);
        await me.NextOf<Hand>(OpCode.Hand);
        Assert.Single(tables.Tables);

        await me.Socket.LeaveMatchAsync(match);
        var closed = await Eventually(() => tables.Tables.Count == 0 && h.Server.Matches.Find(match) == null);

        Assert.True(closed, "the table stayed: " + string.Join(", ", tables.Tables.Select(t => t.Id)));
        Assert.NotEqual(match, await me.FindTableAsync(TableHarness.Classic()));
    }

    // Polls the server's state; the guard only stops a hang.
    private static async Task<bool> Eventually(Func<bool> condition)
    {
        var guard = DateTime.UtcNow + TimeSpan.FromSeconds(15);
        while (!condition())
        {
            if (DateTime.UtcNow > guard) return false;
            await Task.Delay(10);
        }

        return true;
    }
}
