/*
 * Registers sockets by session id under the server state's lock, shared with the match registry.
 * Queries copy their result to an array inside the lock, so callers can loop and send without
 * holding it.
 */
using System.Text.Json.Nodes;
using StandInServer.Core;

namespace StandInServer.Realtime;

/// <summary>The open client sockets, by session and by user.</summary>
public sealed class ConnectionHub
{
    private readonly ServerState _state;
    private readonly Dictionary<string, SocketConnection> _bySession = [];

    internal ConnectionHub(ServerState state) => _state = state;

    public IReadOnlyList<SocketConnection> All
    {
        get { lock (_state.Gate) return _bySession.Values.ToArray(); }
    }

    public IReadOnlyList<SocketConnection> ForUser(string userId)
    {
        lock (_state.Gate) return _bySession.Values.Where(c => c.UserId == userId).ToArray();
    }

    public bool IsOnline(string userId)
    {
        // A connection stays registered until its endpoint cleans up, so a closed one can still be
        // here; hence the IsOpen check.
        lock (_state.Gate) return _bySession.Values.Any(c => c.UserId == userId && c.IsOpen);
    }

    /// <summary>Sends to every open socket of the user; completes with how many wrote it.</summary>
    public async Task<int> SendToUserAsync(string userId, JsonObject envelope)
    {
        var targets = ForUser(userId);
        // Each socket gets its own copy of the envelope. With two sockets of which one fails to
        // write, the result is 1.
        var results = await Task.WhenAll(targets.Select(c => c.SendAsync((JsonObject)envelope.DeepClone()))).ConfigureAwait(false);
        return results.Count(r => r);
    }

    internal void Add(SocketConnection c)
    {
        lock (_state.Gate) _bySession[c.SessionId] = c;
    }

    internal void Remove(SocketConnection c)
    {
        lock (_state.Gate) _bySession.Remove(c.SessionId);
    }
}
