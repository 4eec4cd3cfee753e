using System.Text.Json.Nodes;
using StandInServer.Tables;
using StandInServer.World;
using StandInServer.World.MetagameCalls;

namespace StandInServer.Persistence;

/// <summary>
/// The whole world of a server as one JSON document: accounts with their identities and wallets, players' profiles
/// and challenge sets, friends, groups with their chat, stored notifications, leaderboards and the metagame's own
/// records. Live things (sockets, sessions, matches and their tables) are not part of it.
/// </summary>
internal static class WorldSnapshot
{
    public const int Version = 1;

    /// <summary>
    /// A copy of the world, taken under the tables' lock and the state's lock (in the order the tables take them),
    /// so a stack is never counted both at its table and in the wallet it has just gone back to. Chips on a
    /// player's table count as his.
    /// </summary>
    public static JsonObject Capture(StandInGameServer server)
    {
        if (server.World is null) return CaptureState(server, new Dictionary<string, long>());
        var tables = TableWorld.Of(server);
        return tables.Do(() =>
        {
            var atTables = new Dictionary<string, long>(StringComparer.Ordinal);
            foreach (var seat in tables.Tables.SelectMany(t => t.Seats).Where(s => !s.IsBot && s.Stack > 0))
                atTables[seat.UserId] = atTables.GetValueOrDefault(seat.UserId) + seat.Stack;
            return CaptureState(server, atTables);
        });
    }

    /// <summary>
    /// Replaces the world with a kept one, before the server answers. Throws <see cref="FormatException"/> (or what
    /// a broken value makes the stores throw) for a damaged document; the world is then half replaced and the
    /// caller starts a fresh one.
    /// </summary>
    public static void Restore(StandInGameServer server, JsonObject kept)
    {
        var version = SnapshotJson.Int(kept, "version");
        if (version != Version) throw new FormatException("version " + version + " is not " + Version);
        var generation = SnapshotJson.Int(kept, "generation");
        if (generation < 0) throw new FormatException("generation " + generation + " is below 0");
        lock (server.State.Gate)
        {
            server.Accounts.Import(SnapshotJson.Objects(kept, "accounts").ToList());
            server.World?.Import(SnapshotJson.Objects(kept, "players").ToList());
            server.Friends.Import(SnapshotJson.Object(kept, "friends"));
            server.Groups.Import(SnapshotJson.Objects(kept, "groups").ToList());
            server.Chat.Import(SnapshotJson.Objects(kept, "chat").ToList());
            server.Notifications.Import(SnapshotJson.Object(kept, "notifications"));
            server.Leaderboards.Import(SnapshotJson.Objects(kept, "leaderboards").ToList());
            if (server.World is not null) MetagameWorld.Of(server).Import(SnapshotJson.Object(kept, "metagame"));
            server.State.ContinueGeneration(server.Options.Seed, checked(generation + 1));
        }
    }

    // Tables end with the process; the stacks of the players seated at them go back to their wallets.
    private static JsonObject CaptureState(StandInGameServer server, Dictionary<string, long> atTables)
    {
        var metagame = server.World is null ? null : MetagameWorld.Of(server);
        lock (server.State.Gate)
        {
            var accounts = server.Accounts.Export();
            foreach (var node in accounts)
            {
                var account = (JsonObject)node!;
                if (atTables.TryGetValue((string)account["id"]!, out var stack) && account["wallet"] is JsonObject wallet)
                    wallet["chips"] = (server.Accounts.Find((string)account["id"]!)?.WalletValue("chips") ?? 0) + stack;
            }
            return new JsonObject
            {
                ["version"] = Version,
                ["generation"] = server.State.Generation,
                ["accounts"] = accounts,
                ["players"] = server.World?.Export() ?? [],
                ["friends"] = server.Friends.Export(),
                ["groups"] = server.Groups.Export(),
                ["chat"] = server.Chat.Export(),
                ["notifications"] = server.Notifications.Export(),
                ["leaderboards"] = server.Leaderboards.Export(),
                ["metagame"] = metagame?.Export() ?? new JsonObject(),
            };
        }
    }
}
