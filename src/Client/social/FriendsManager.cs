using Nakama;
using TexasHoldem.Utils;

namespace TexasHoldem.Managers;

/// <summary>
/// The lobby's friend relations on the game server: list by state (0 friends, 1 invitation sent, 2 invitation
/// received, 3 blocked), add by user id (which also accepts a received invitation), delete and block. Failures
/// never reach the caller: each raises its event, writes its log line and answers false or no list.
/// </summary>
public class FriendsManager : Singleton<FriendsManager>
{
    public event Action? OnAddFriendFailed;
    public event Action? OnGetFriendsFailed;
    public event Action? OnRemoveFriendFailed;
    public event Action? OnBlockFriendFailed;

    /// <summary>One state's entries, at most <paramref name="limit"/>, without paging; no list after a failure.</summary>
    public async Task<IApiFriendList?> GetFriendsAsync(int limit, int state)
    {
        try
        {
            var (client, session) = Link();
            return await client.ListFriendsAsync(session, state, limit, null);
        }
        catch (Exception e)
        {
            OnGetFriendsFailed?.Invoke();
            Debugger.Log("Loading friends failed (" + e.Message + ")");
            return null;
        }
    }

    /// <summary>The server's refusal of the last failed add, as the log line gives it ("Adding friend failed (...)").</summary>
    public string? LastAddFriendFailure { get; private set; }

    /// <summary>Invites the user, or accepts the user's invitation; true when the server took it.</summary>
    public async Task<bool> AddFriendByIDAsync(string id)
    {
        try
        {
            var (client, session) = Link();
            await client.AddFriendsAsync(session, [id], null);
            return true;
        }
        catch (Exception e)
        {
            LastAddFriendFailure = "Adding friend failed (" + e.Message + ")";
            OnAddFriendFailed?.Invoke();
            Debugger.Log(LastAddFriendFailure);
            return false;
        }
    }

    /// <summary>
    /// The player's relation with one user, whatever its state (the server's largest page), or none. A server that
    /// takes an add can still make nothing of it (an id of nobody, a user who blocked the player, a relation that
    /// exists): the relation after the add tells what it did.
    /// </summary>
    public async Task<IApiFriend?> RelationWithAsync(string userId)
    {
        try
        {
            var (client, session) = Link();
            var list = await client.ListFriendsAsync(session, null, 1000, null);
            return list.Friends.FirstOrDefault(f => f.User?.Id == userId);
        }
        catch (Exception e)
        {
            OnGetFriendsFailed?.Invoke();
            Debugger.Log("Loading friends failed (" + e.Message + ")");
            return null;
        }
    }

    public Task<bool> AddFriendAsync(IApiFriend friend) => AddFriendByIDAsync(friend.User.Id);

    /// <summary>Ends the relation: a friend removed, or an invitation declined.</summary>
    public async Task<bool> RemoveFriendAsync(IApiFriend friend)
    {
        try
        {
            var (client, session) = Link();
            await client.DeleteFriendsAsync(session, [friend.User.Id], null);
            return true;
        }
        catch (Exception e)
        {
            OnRemoveFriendFailed?.Invoke();
            Debugger.Log("Removing friend failed (" + e.Message + ")");
            return false;
        }
    }

    public async Task<bool> BlockFriendAsync(IApiFriend friend)
    {
        try
        {
            var (client, session) = Link();
            await client.BlockFriendsAsync(session, [friend.User.Id], null);
            return true;
        }
        catch (Exception e)
        {
            OnBlockFriendFailed?.Invoke();
            Debugger.Log("Blocking friend failed (" + e.Message + ")");
            return false;
        }
    }

    private static (IClient Client, ISession Session) Link()
    {
        var nakama = GameCoordinator.Instance?.nakamaService ?? throw new InvalidOperationException("No game-server link.");
        var session = nakama.Session ?? throw new InvalidOperationException("Not signed in.");
        return (nakama.Client, session);
    }
}
