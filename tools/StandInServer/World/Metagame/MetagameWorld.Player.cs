using StandInServer.Rpc;
using M = global::Metagame;

namespace StandInServer.World.MetagameCalls;

/// <summary>The player's own calls: avatar, tutorial, chips grants, push, purchases, rate-app, challenge claims, trophies.</summary>
public sealed partial class MetagameWorld
{
    private readonly Dictionary<string, string> _avatarCodes = [];
    private readonly Dictionary<string, M.Ftue> _ftue = [];
    private readonly Dictionary<string, M.SetPushDevice> _pushDevices = [];
    private readonly Dictionary<string, M.RateAppSubmit> _feedback = [];
    private readonly HashSet<string> _usedTokens = [];
    private readonly HashSet<string> _claims = [];
    private readonly HashSet<string> _receipts = [];
    private readonly Dictionary<string, long> _trophies = [];

    /// <summary>The avatar code last saved by a user, or none.</summary>
    public string? AvatarCodeOf(string userId)
    {
        lock (_gate) return _avatarCodes.GetValueOrDefault(userId);
    }

    private void InstallPlayerCalls(RpcRegistry rpc)
    {
        rpc.Register(Id(Api.RpcId.UpdateAvatarCode), UpdateAvatarCode);
        rpc.Register(Id(M.RpcId.ClaimChallengeRewards), ClaimChallenge);
        rpc.Register(Id(M.RpcId.FtueStep), FtueStep);
        rpc.Register(Id(M.RpcId.FreeChipsClaim), call => Grant(call, FreeChipsGrant));
        rpc.Register(Id(M.RpcId.StreakClaim), call => Grant(call, StreakGrant));
        rpc.Register(Id(M.RpcId.SetPushDevicePrefs), SetPushDevice);
        rpc.Register(Id(M.RpcId.IapVerifyReceipt), VerifyReceipt);
        rpc.Register(Id(M.RpcId.FreeChipsMysteryClaim),
            call => ClaimToken(call, call.Parse<M.ClaimFreeChipsMystery>().Token, MysteryChipsGrant));
        rpc.Register(Id(M.RpcId.RateappSubmit), RateAppSubmit);
        rpc.Register(Id(M.RpcId.RateappClaim),
            call => ClaimToken(call, call.Parse<M.RateAppClaimRequest>().Token, RateAppGrant));
        rpc.Register(Id(M.RpcId.TopPlayersTrophies), TopPlayers);
    }

    private RpcReply UpdateAvatarCode(RpcCall call)
    {
        var code = call.Parse<Api.UpdateAvatarCodeRequest>().AvatarCode;
        Require(code.Split(',').Length == 7 && code.Split(',').All(p => int.TryParse(p, out _)),
            "An avatar code is seven comma-separated numbers.");
        lock (_gate) _avatarCodes[call.UserId] = code;
        return Empty;
    }

    private RpcReply ClaimChallenge(RpcCall call)
    {
        var claim = call.Parse<M.ClaimChallengeReward>();
        Require(claim.ChallengeSetId.Length > 0, "A challenge set id is required.");
        lock (_gate)
        {
            if (!_claims.Add(call.UserId + "/" + claim.ChallengeSetId + "/" + claim.ChallengeId))
                throw new Core.ServerError(Core.GrpcCode.FailedPrecondition, "The reward was already claimed.");
        }
        return Empty;
    }

    // Over HTTPS the client reports the step just completed; over the socket it asks to move one step on.
    private RpcReply FtueStep(RpcCall call)
    {
        M.Ftue reply;
        lock (_gate)
        {
            var current = _ftue.GetValueOrDefault(call.UserId) ?? NewFtue();
            int flow, step;
            if (call.Channel == Recording.RpcChannel.Http)
            {
                var update = call.Parse<M.UpdateFtue>();
                Require(update.Flow >= 0 && update.Flow < FtueLastSteps.Length, "Unknown tutorial flow.");
                Require(update.Step >= 0 && update.Step <= FtueLastSteps[update.Flow], "Unknown tutorial step.");
                (flow, step) = (update.Flow, update.Step);
            }
            else
            {
                (flow, step) = current.Step < FtueLastSteps[current.Flow]
                    ? (current.Flow, current.Step + 1)
                    : (Math.Min(current.Flow + 1, FtueLastSteps.Length - 1), 0);
            }
            reply = NewFtue();
            reply.Flow = flow;
            reply.Step = step;
            reply.FtueCompleteTimeSec = flow == FtueLastSteps.Length - 1 && step == FtueLastSteps[flow]
                ? _server.State.NowSeconds
                : current.FtueCompleteTimeSec;
            _ftue[call.UserId] = reply;
        }
        return RpcReply.Ok(reply);
    }

    private static M.Ftue NewFtue()
    {
        var ftue = new M.Ftue();
        for (var flow = 0; flow < FtueLastSteps.Length; flow++)
            ftue.MaxFlowStep.Add(flow, FtueLastSteps[flow]);
        return ftue;
    }

    private RpcReply Grant(RpcCall call, long chips)
    {
        _server.Accounts.AddToWallet(call.UserId, "chips", chips);
        return Empty;
    }

    private RpcReply SetPushDevice(RpcCall call)
    {
        var device = call.Parse<M.SetPushDevice>();
        Require(device.DeviceId.Length > 0, "A device id is required.");
        Require(device.PushTokenAndroid.Length > 0 || device.PushTokenIos.Length > 0, "A push token is required.");
        lock (_gate) _pushDevices[call.UserId + "/" + device.DeviceId] = device;
        return Empty;
    }

    private RpcReply VerifyReceipt(RpcCall call)
    {
        var purchase = call.Parse<M.VerifyPurchase>();
        Require(purchase.Receipt.Length > 0, "A receipt is required.");
        Require(purchase.TransactionId.Length > 0, "A transaction id is required.");
        lock (_gate)
        {
            if (!_receipts.Add(purchase.TransactionId))
                throw Core.ServerError.AlreadyExists("The purchase was already verified.");
        }
        return Empty;
    }

    private RpcReply ClaimToken(RpcCall call, string token, long chips)
    {
        Require(token.Length > 0, "A reward token is required.");
        lock (_gate)
        {
            if (!_usedTokens.Add(token))
                throw Core.ServerError.BadInput("The reward token was already used.");
        }
        return Grant(call, chips);
    }

    private RpcReply RateAppSubmit(RpcCall call)
    {
        var submit = call.Parse<M.RateAppSubmit>();
        Require(submit.Score <= 1, "The score is 0 or 1.");
        lock (_gate) _feedback[call.UserId] = submit;
        return Empty;
    }

    private RpcReply TopPlayers(RpcCall call)
    {
        var reply = new M.TopPlayerTrophiesResponse();
        var rank = 0;
        foreach (var account in _server.Accounts.All.OrderByDescending(a => TrophiesOf(a.Id)).ThenBy(a => a.Username).Take(50))
        {
            reply.PlayerTrophies.Add(new M.PlayerTrophy
            {
                UserId = account.Id,
                Username = account.Username,
                DisplayName = account.DisplayName,
                AvatarUrl = account.AvatarUrl,
                AvatarCode = AvatarCodeOf(account.Id) ?? "",
                TrophyCount = TrophiesOf(account.Id),
                Rank = ++rank,
                Level = 1,
            });
        }
        return RpcReply.Ok(reply);
    }

    /// <summary>Sets a player's trophies (won at private tables), for the leaderboards.</summary>
    public void SetTrophies(string userId, long trophies)
    {
        lock (_gate) _trophies[userId] = trophies;
    }

    private long TrophiesOf(string userId)
    {
        lock (_gate) return _trophies.GetValueOrDefault(userId);
    }
}
