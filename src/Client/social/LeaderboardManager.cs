using Nakama;
using TexasHoldem.Utils;

namespace TexasHoldem.Managers;

/// <summary>
/// Reads the game server's score leaderboards (the client never writes to them). Failures never reach the caller:
/// a warning is logged and no list is returned.
/// </summary>
public class LeaderboardManager : Singleton<LeaderboardManager>
{
    /// <summary>The first records of the board in the server's order, without owner filter, expiry or cursor.</summary>
    public async Task<IApiLeaderboardRecordList?> GetGlobalLeaderboarsAsync(int limit, string leaderboardId)
    {
        try
        {
            var (client, session) = Link();
            return await client.ListLeaderboardRecordsAsync(session, leaderboardId, null, null, limit, null);
        }
        catch (Exception e)
        {
            Debugger.LogWarning("An error has occured while showing global leaderboards: " + e);
            return null;
        }
    }

    /// <summary>The records of the given friends and of the player, in the friends' order with the player last.</summary>
    public async Task<IApiLeaderboardRecordList?> GetFriendsLeaderboarsAsync(IEnumerable<IApiFriend> friends, string leaderboardId, int limit, string? cursor)
    {
        try
        {
            var (client, session) = Link();
            var owners = friends.Select(f => f.User.Id).Append(session.UserId).ToList();
            return await client.ListLeaderboardRecordsAsync(session, leaderboardId, owners, null, limit, cursor);
        }
        catch (Exception e)
        {
            Debugger.LogWarning("An error has occured while showing friends leaderboards: " + e);
            return null;
        }
    }

    private static (IClient Client, ISession Session) Link()
    {
        var nakama = GameCoordinator.Instance?.nakamaService ?? throw new InvalidOperationException("No game-server link.");
        var session = nakama.Session ?? throw new InvalidOperationException("Not signed in.");
        return (nakama.Client, session);
    }
}
