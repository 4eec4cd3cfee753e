using StandInServer.Core;
using StandInServer.Rpc;
using M = global::Metagame;

namespace StandInServer.World.MetagameCalls;

/// <summary>
/// The default world's metagame remote calls besides profile, global info and challenge sets: avatar code,
/// private and scheduled tables, tutorial steps, free chips, streak, push preferences, purchases, rate-app,
/// clubs and leaderboards. Replies follow the protocol's messages; a test replaces any of them through
/// <see cref="RpcRegistry.Register(string, RpcReply)"/> (for example with an error of a chosen gRPC code).
/// </summary>
public sealed partial class MetagameWorld : IWorldModule
{
    // Chips the default world grants or charges.
    // The timed free chips and the timer-skip video pay what the free-chips panel advertises.
    public const long FreeChipsGrant = 500;
    public const long MysteryChipsGrant = 7_500;
    public const long RateAppGrant = 10_000;
    // Within what a new player holds (WorldCatalog.StartingChips), and what the client reports a creation costs.
    public const long ClubCreationCost = 10_000;
    public const long SocialLinkReward = 5_000;

    /// <summary>Tokens a live private table costs its creator, as its Create button says.</summary>
    public const long PrivateTableCreationTokens = 5;

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<StandInGameServer, MetagameWorld> Installed = new();

    private readonly Lock _gate = new();
    private StandInGameServer _server = null!;
    private DefaultWorld _world = null!;

    private MetagameWorld()
    {
    }

    /// <summary>The metagame part of a server's default world, for scenarios that set its state.</summary>
    public static MetagameWorld Of(StandInGameServer server) =>
        Installed.TryGetValue(server, out var world)
            ? world
            : throw new InvalidOperationException("The server runs without the default world.");

    public void Install(DefaultWorld world)
    {
        _server = world.Server;
        _world = world;
        Installed.AddOrUpdate(_server, this);
        var rpc = _server.Rpc;
        InstallPlayerCalls(rpc);
        InstallTableCalls(rpc);
        InstallClubCalls(rpc);
    }

    private static string Id(Api.RpcId id) => ((int)id).ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static string Id(M.RpcId id) => ((int)id).ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static RpcReply Empty => RpcReply.Ok("{}");

    private static void Require(bool condition, string message)
    {
        if (!condition) throw ServerError.BadInput(message);
    }
}
