using Metagame;
using Nakama;
using Protocol;
using StandInServer.World;

namespace StandInServer.Tests;

public sealed class SampleCommunityTests
{
    private static async Task<(StandInGameServer Server, IClient Client)> StartAsync(bool samplePlayers)
    {
        // Port 0 lets the system pick a free port, so the client has to be built from server.Port
        // after the start.
        var server = await StandInGameServer.StartAsync(new StandInOptions { Record = true, Port = 0, Seed = 7, ServerKey = "testkey", SamplePlayers = samplePlayers });
        var client = new Client("http", "127.0.0.1", server.Port, server.ServerKey, HttpRequestAdapter.WithGzip(), autoRefreshSession: false)
        {
            GlobalRetryConfiguration = null,
        };
        return (server, client);
    }

    [Fact]
    public async Task Sample_players_fill_the_boards_and_a_new_device_player_starts_with_friends_and_invitations()
    {
        var (server, client) = await StartAsync(samplePlayers: true);
        await using var _ = server;
        var session = await client.AuthenticateDeviceAsync("device-sample-0000", null, true);

        var friends = await client.ListFriendsAsync(session, null, 100, null);
        // The states are sorted because list order is not under test: three friends (0), one
        // invitation sent (1) and two received (2).
        Assert.Equal([0, 0, 0, 1, 2, 2], friends.Friends.Select(f => f.State).Order());
        var board = await client.ListLeaderboardRecordsAsync(session, DefaultWorld.GlobalLeaderboard, null, null, 100, null);
        // The 13 records include the new player's own, which the next check looks for among them.
        Assert.Equal(13, board.Records.Count());
        Assert.Contains(board.Records, r => r.OwnerId == session.UserId && r.Score == SampleCommunity.NewPlayerScore.ToString());
        var top = ProtoJson.Read<TopPlayerTrophiesResponse>((await client.RpcAsync(session, "10033", "{}")).Payload);
        Assert.Equal(("River Queen", 1L, 42ul), (top.PlayerTrophies[0].DisplayName, top.PlayerTrophies[0].Rank, top.PlayerTrophies[0].Level));
        // Sample players have no device, so the one account with a device is the player who just
        // signed in.
        Assert.Equal(1, server.Accounts.All.Count(a => a.Devices.Count > 0));
    }

    [Fact]
    public async Task Without_the_option_the_world_has_no_one_else()
    {
        var (server, client) = await StartAsync(samplePlayers: false);
        await using var _ = server;
        var session = await client.AuthenticateDeviceAsync("device-alone-0000", null, true);

        Assert.Empty((await client.ListFriendsAsync(session, null, 100, null)).Friends);
        Assert.Single(server.Accounts.All);
    }
}
