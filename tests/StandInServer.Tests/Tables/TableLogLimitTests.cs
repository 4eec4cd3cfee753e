using StandInServer.Tables;

namespace StandInServer.Tests.Tables;

/// <summary>The stand-in in the player's own process deals for hours: its table log must not grow with every hand.</summary>
public class TableLogLimitTests
{
    [Theory]
    [InlineData(false, TableLog.UnrecordedLimit)]
    [InlineData(true, 200_000)]
    public async Task Without_a_record_the_table_log_keeps_only_the_latest_messages(bool record, int limit)
    {
        await using var server = await StandInGameServer.StartAsync(new StandInOptions { Record = record, Port = 0, Seed = 7, ServerKey = "testkey" });
        Assert.Equal(limit, TableWorld.Of(server).Log.Limit);
    }
}
