/*
 * Registers one remote call that turns a watched rewarded video into its reward. The handler
 * parses the payload into a placement and string parameters, then takes one of three branches by
 * placement: chips paid at once, an amount offered with a token, or a challenge replaced. Bad
 * payloads and unknown placements end in an error instead of a reply. The reply itself is an empty
 * object, so the chip amounts reach the player in the pushed notifications. Install must run
 * first, since the handler reads the world it stores.
 */
using System.Text.Json;
using StandInServer.Rpc;
using StandInServer.World.MetagameCalls;
using M = global::Metagame;

namespace StandInServer.World.RewardedVideos;

/// <summary>
/// Credits the client's stand-in rewarded videos the way the ad network's server-to-server callback reaches the
/// game server: "standin_rewarded_video_credit" with {"placement": name, "params": the video's server parameters}.
/// A timer skip pays the free chips at once and announces them (code 4), the mystery video announces an amount
/// with a claim token only that player can use, once (code 9), a challenge skip replaces the challenge and announces it (code 8).
/// </summary>
public sealed class RewardedVideoCredits : IWorldModule
{
    public const string CreditRpc = "standin_rewarded_video_credit";
    public const string TimerSkipPlacement = "Free_Chip_Timer_Skip";
    public const string MysteryPlacement = "Free_Chip_Mystery";
    /// <summary>
    /// Matched as a prefix and case-sensitively; the rest of the name is not read, because the
    /// challenge comes from the parameters.
    /// </summary>
    public const string ChallengePlacementPrefix = "Challenge_";

    private DefaultWorld _world = null!;

    public void Install(DefaultWorld world)
    {
        _world = world;
        world.Server.Rpc.RegisterHandler(CreditRpc, CreditAsync);
    }

    /// <summary>
    /// Credits the calling user, taken from the call and not from the payload.
    /// </summary>
    private async ValueTask<RpcReply> CreditAsync(RpcCall call)
    {
        string placement;
        var parameters = new Dictionary<string, string>(StringComparer.Ordinal);
        // A missing placement, a root that is not an object or a value of the wrong JSON type
        // raises one of the caught exceptions, so the caller gets a bad-input error. A JSON null
        // becomes an empty string.
        try
        {
            using var json = JsonDocument.Parse(call.Payload);
            placement = json.RootElement.GetProperty("placement").GetString() ?? "";
            // Parameters are optional here: without an object the dictionary stays empty, which
            // only the challenge branch rejects.
            if (json.RootElement.TryGetProperty("params", out var given) && given.ValueKind == JsonValueKind.Object)
            {
                foreach (var p in given.EnumerateObject())
                    parameters[p.Name] = p.Value.GetString() ?? "";
            }
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            throw Core.ServerError.BadInput("A credit names a placement and its parameters.");
        }

        var server = _world.Server;
        if (placement == TimerSkipPlacement)
        {
            var player = _world.Player(call.UserId);
            int counter;
            // Check and decrement share one lock, so two calls cannot both spend the last video.
            // With 1 left, the first leaves 0 and the second is refused before any chips are paid.
            lock (server.State.Gate)
            {
                if (player.Profile.FreeChipsRvAvailableCounter < 1)
                    throw new Core.ServerError(Core.GrpcCode.FailedPrecondition, "No free-chips video is left to watch.");
                player.Profile.FreeChipsRvAvailableCounter = Math.Max(0, player.Profile.FreeChipsRvAvailableCounter - 1);
                player.Profile.FreeChipsClaimTimeSec = server.State.NowSeconds;
                // Copied out because the notification is awaited after the lock is released.
                counter = player.Profile.FreeChipsRvAvailableCounter;
            }
            server.Accounts.AddToWallet(call.UserId, "chips", MetagameWorld.FreeChipsGrant);
            ChallengeProgress.Advance(server, _world, call.UserId, [ChallengeProgress.CollectFreeChips]);
            await server.PushNotificationAsync(call.UserId, (int)M.NotificationCode.FreeChipsGranted,
                new M.NotificationFreeChipsGrant { Amount = MetagameWorld.FreeChipsGrant, FreeChipsRvAvailableCounter = counter },
                persistent: false).ConfigureAwait(false);
        }
        else if (placement == MysteryPlacement)
        {
            // No wallet changes in this branch; the token is issued for the same amount that the
            // notification shows.
            await server.PushNotificationAsync(call.UserId, (int)M.NotificationCode.FreeChipsMystery,
                new M.NotificationFreeChipsMystery
                {
                    MysteryAmount = MetagameWorld.MysteryChipsGrant,
                    Token = MetagameWorld.Of(server).IssueMysteryToken(call.UserId, MetagameWorld.MysteryChipsGrant),
                },
                persistent: false).ConfigureAwait(false);
        }
        else if (placement.StartsWith(ChallengePlacementPrefix, StringComparison.Ordinal))
        {
            if (!parameters.TryGetValue("challenge_id", out var challengeId) || !parameters.TryGetValue("challengeset_id", out var setId))
                throw Core.ServerError.BadInput("A challenge skip names the challenge and its set.");
            try
            {
                await MetagameWorld.Of(server).ReplaceChallengeAsync(call.UserId, setId, challengeId).ConfigureAwait(false);
            }
            catch (InvalidOperationException e)
            {
                // Passes the reason on to the caller as a not-found error.
                throw Core.ServerError.NotFound(e.Message);
            }
        }
        else
        {
            throw Core.ServerError.BadInput("Nothing is credited for placement " + placement + ".");
        }

        return RpcReply.Ok("{}");
    }
}
