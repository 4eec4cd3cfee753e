using StandInServer.Rpc;
using M = global::Metagame;

namespace StandInServer.World.MetagameCalls;

/// <summary>The player's own calls: avatar, tutorial, chips grants, push, purchases, rate-app, challenge claims, trophies.</summary>
public sealed partial class MetagameWorld
{
    private readonly Dictionary<string, M.SetPushDevice> _pushDevices = [];
    private readonly Dictionary<string, M.RateAppSubmit> _feedback = [];
    private readonly HashSet<string> _usedTokens = [];
    private readonly Dictionary<string, (string UserId, long Amount)> _mysteryTokens = [];
    private readonly Dictionary<string, (string UserId, long Amount)> _rateAppTokens = [];
    private readonly Dictionary<string, long> _trophies = [];
    private StoreReceipts? _storeReceipts;
    private readonly HashSet<string> _socialRewards = [];

    /// <summary>The avatar code of a player's profile.</summary>
    public string AvatarCodeOf(string userId)
    {
        var player = _world.Player(userId);
        lock (_server.State.Gate) return player.Profile.AvatarCode;
    }

    /// <summary>The receipt check of the client's test store, with its scenario switches.</summary>
    public StoreReceipts Receipts => _storeReceipts!;

    private void InstallPlayerCalls(RpcRegistry rpc)
    {
        _storeReceipts = new StoreReceipts(_server, _world);
        _server.Accounts.OnSocialLinked(RewardSocialLink);
        _server.Accounts.OnSocialLinked((account, provider) =>
        {
            if (provider == Accounts.AccountStore.Facebook) ChallengeProgress.Advance(_server, _world, account.Id, [ChallengeProgress.ConnectFacebook]);
        });
        rpc.Register(Id(Api.RpcId.UpdateAvatarCode), UpdateAvatarCode);
        rpc.Register(Id(M.RpcId.ClaimChallengeRewards), ClaimChallenge);
        rpc.Register(Id(M.RpcId.FtueStep), FtueStep);
        rpc.Register(Id(M.RpcId.FreeChipsClaim), ClaimFreeChips);
        rpc.Register(Id(M.RpcId.StreakClaim), ClaimStreak);
        rpc.Register(Id(M.RpcId.SetPushDevicePrefs), SetPushDevice);
        rpc.Register(Id(M.RpcId.IapVerifyReceipt), VerifyReceipt);
        rpc.Register(Id(M.RpcId.FreeChipsMysteryClaim), ClaimMysteryChips);
        rpc.Register(Id(M.RpcId.RateappSubmit), RateAppSubmit);
        rpc.Register(Id(M.RpcId.RateappClaim), ClaimRateAppChips);
        rpc.Register(Id(M.RpcId.TopPlayersTrophies), TopPlayers);
    }

    // The first link of each provider pays once; the client adds the same amount to its wallet when told (code 6).
    private void RewardSocialLink(Accounts.Account account, string provider)
    {
        lock (_gate)
        {
            if (!_socialRewards.Add(account.Id + "/" + provider)) return;
        }
        _server.Accounts.AddToWallet(account.Id, "chips", SocialLinkReward);
        _server.Notifications.Send(account.Id, (int)M.NotificationCode.SocialProviderAdded, "{}", persistent: false);
    }

    private RpcReply UpdateAvatarCode(RpcCall call)
    {
        var code = call.Parse<Api.UpdateAvatarCodeRequest>().AvatarCode;
        Require(code.Split(',').Length == 7 && code.Split(',').All(p => int.TryParse(p, out _)),
            "An avatar code is seven comma-separated numbers.");
        var player = _world.Player(call.UserId);
        lock (_server.State.Gate) player.Profile.AvatarCode = code;
        return Empty;
    }

    // One challenge's reward, or the set's own reward when no challenge is named; each once, when complete.
    private RpcReply ClaimChallenge(RpcCall call)
    {
        var claim = call.Parse<M.ClaimChallengeReward>();
        var player = _world.Player(call.UserId);
        long chips;
        lock (_server.State.Gate)
        {
            if (!player.Challenges.ChallengeSets_.TryGetValue(claim.ChallengeSetId, out var set))
                throw Core.ServerError.NotFound("Challenge set not found.");
            var now = _server.State.NowSeconds;
            if (claim.ChallengeId.Length == 0)
            {
                if (set.ClaimTimeSec != 0 || set.Challenges.Values.Any(c => c.Count < c.ClaimCount))
                    throw new Core.ServerError(Core.GrpcCode.FailedPrecondition, "The set's reward cannot be claimed.");
                set.ClaimTimeSec = now;
                chips = ChipsOf(set.Rewards);
            }
            else
            {
                if (!set.Challenges.TryGetValue(claim.ChallengeId, out var challenge))
                    throw Core.ServerError.NotFound("Challenge not found.");
                if (challenge.ClaimTimeSec != 0 || challenge.Count < challenge.ClaimCount)
                    throw new Core.ServerError(Core.GrpcCode.FailedPrecondition, "The challenge's reward cannot be claimed.");
                challenge.ClaimTimeSec = now;
                chips = ChipsOf(challenge.Rewards);
            }
        }
        _server.Accounts.AddToWallet(call.UserId, "chips", chips);
        return Empty;
    }

    private static long ChipsOf(IEnumerable<M.Reward> rewards) => rewards.Where(r => r.Name == "chips").Sum(r => r.Amount);

    // Over HTTPS the client reports the step just completed; over the socket it asks to move one step on.
    // The record is the profile's tutorial record.
    private RpcReply FtueStep(RpcCall call)
    {
        var last = WorldCatalog.TutorialLastSteps;
        var lastFlow = last.Keys.Max();
        var update = call.Channel == Recording.RpcChannel.Http ? call.Parse<M.UpdateFtue>() : null;
        if (update != null)
        {
            Require(last.ContainsKey(update.Flow), "Unknown tutorial flow.");
            Require(update.Step >= 0 && update.Step <= last[update.Flow], "Unknown tutorial step.");
        }
        var player = _world.Player(call.UserId);
        lock (_server.State.Gate)
        {
            var ftue = player.Profile.Ftue ??= new M.Ftue();
            if (ftue.MaxFlowStep.Count == 0)
                foreach (var (flow, step) in last) ftue.MaxFlowStep.Add(flow, step);
            if (update != null)
                (ftue.Flow, ftue.Step) = (update.Flow, update.Step);
            else if (ftue.Step < last[ftue.Flow])
                ftue.Step++;
            else if (ftue.Flow < lastFlow)
                (ftue.Flow, ftue.Step) = (ftue.Flow + 1, 0);
            if (ftue.Flow == lastFlow && ftue.Step == last[lastFlow] && ftue.FtueCompleteTimeSec == 0)
            {
                ftue.FtueCompleteTimeSec = _server.State.NowSeconds;
                player.Profile.FtueCompleteTimeSec = ftue.FtueCompleteTimeSec;
            }
            player.Profile.FtueStep = ftue.Step;
            return RpcReply.Ok(ftue.Clone());
        }
    }

    private RpcReply ClaimFreeChips(RpcCall call)
    {
        var player = _world.Player(call.UserId);
        lock (_server.State.Gate)
        {
            var now = _server.State.NowSeconds;
            if (player.Profile.FreeChipsClaimTimeSec + (long)WorldCatalog.FreeChipsInterval.TotalSeconds > now)
                throw new Core.ServerError(Core.GrpcCode.FailedPrecondition, "Free chips are not ready yet.");
            player.Profile.FreeChipsClaimTimeSec = now;
        }
        ChallengeProgress.Advance(_server, _world, call.UserId, [ChallengeProgress.CollectFreeChips]);
        return Grant(call, FreeChipsGrant);
    }

    // The next day of the streak: its first reward, then the following day opens a day later.
    private RpcReply ClaimStreak(RpcCall call)
    {
        var player = _world.Player(call.UserId);
        long chips;
        lock (_server.State.Gate)
        {
            var streak = player.Profile.Streak ??= new M.Streak();
            var now = _server.State.NowSeconds;
            if (streak.NextClaimTimeSec > now)
                throw new Core.ServerError(Core.GrpcCode.FailedPrecondition, "The daily reward is not ready yet.");
            var day = streak.Unlocks.Count == 0 ? 0 : (int)(streak.Progress % (uint)streak.Unlocks.Count);
            chips = streak.Unlocks.Count == 0 ? 0 : ChipsOf(streak.Unlocks[day].Rewards_.Take(1));
            streak.Progress = streak.Unlocks.Count == 0 ? 0 : (uint)((day + 1) % streak.Unlocks.Count);
            streak.NextClaimTimeSec = now + (long)TimeSpan.FromDays(1).TotalSeconds;
        }
        return Grant(call, chips);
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
        Receipts.Verify(call.UserId, call.Parse<M.VerifyPurchase>());
        return Empty;
    }

    /// <summary>A new one-use mystery token of the player for the amount announced with it.</summary>
    public string IssueMysteryToken(string userId, long amount)
    {
        lock (_gate)
        {
            string token;
            do token = "mystery-" + _server.State.RandomLetters(12);
            while (_mysteryTokens.ContainsKey(token));
            _mysteryTokens[token] = (userId, amount);
            return token;
        }
    }

    // Only a token this server announced to this very player pays, once, and it pays the announced amount.
    private RpcReply ClaimMysteryChips(RpcCall call)
    {
        var token = call.Parse<M.ClaimFreeChipsMystery>().Token;
        Require(token.Length > 0, "A reward token is required.");
        long amount;
        lock (_gate)
        {
            if (!_mysteryTokens.TryGetValue(token, out var issued) || issued.UserId != call.UserId)
                throw Core.ServerError.BadInput("The reward token is not valid.");
            _mysteryTokens.Remove(token);
            amount = issued.Amount;
        }
        return Grant(call, amount);
    }

    /// <summary>
    /// Asks the player to rate the game with a gift, as the server's rate-app trigger does: notification 11 with a
    /// new one-use token of that player. Returns the token.
    /// </summary>
    public string AnnounceRateApp(string userId, long amount = RateAppGrant)
    {
        string token;
        lock (_gate)
        {
            do token = "rate-" + _server.State.RandomLetters(12);
            while (_rateAppTokens.ContainsKey(token));
            _rateAppTokens[token] = (userId, amount);
        }
        var content = Protocol.ProtoJson.Write(new M.NotificationRateApp { GiftChipAmount = checked((uint)amount), Token = token });
        _server.Notifications.Send(userId, (int)M.NotificationCode.Rateapp, content);
        return token;
    }

    // As the mystery claim: only a token announced to this very player pays, once, the announced amount.
    private RpcReply ClaimRateAppChips(RpcCall call)
    {
        var token = call.Parse<M.RateAppClaimRequest>().Token;
        Require(token.Length > 0, "A reward token is required.");
        long amount;
        lock (_gate)
        {
            if (!_rateAppTokens.TryGetValue(token, out var issued) || issued.UserId != call.UserId)
                throw Core.ServerError.BadInput("The reward token is not valid.");
            _rateAppTokens.Remove(token);
            _usedTokens.Add(token);
            amount = issued.Amount;
        }
        return Grant(call, amount);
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
                AvatarCode = AvatarCodeOf(account.Id),
                TrophyCount = TrophiesOf(account.Id),
                Rank = ++rank,
                Level = LevelOf(account.Id),
            });
        }
        return RpcReply.Ok(reply);
    }

    /// <summary>
    /// Credits a rewarded video that skipped a challenge, as the ad network's server callback does: the challenge
    /// gives way in its set to a different one, fresh, under a new key (so the next "10002" reply holds exactly one new key in
    /// that set), and the player hears code 8. Returns the new key.
    /// </summary>
    public async Task<string> ReplaceChallengeAsync(string userId, string setId, string challengeId)
    {
        var player = _world.Player(userId);
        string key;
        lock (_server.State.Gate)
        {
            if (!player.Challenges.ChallengeSets_.TryGetValue(setId, out var set) || !set.Challenges.TryGetValue(challengeId, out var old))
                throw new InvalidOperationException("No challenge " + setId + "/" + challengeId + ".");
            // A different challenge than any in the set (the skipped one included), as long as there is one: the
            // replacements take turns, the one after a skipped replacement first.
            static string Base(string id) => id.Split('~')[0];
            var taken = set.Challenges.Values.Select(c => Base(c.Id)).ToHashSet();
            var pool = WorldCatalog.Replacements(daily: setId.StartsWith("daily-", StringComparison.Ordinal)).ToList();
            var after = pool.FindIndex(c => c.Id == Base(old.Id)) + 1;
            var fresh = pool.Skip(after).Concat(pool.Take(after)).FirstOrDefault(c => !taken.Contains(c.Id)) ?? old.Clone();
            key = Base(fresh.Id) + "~" + _server.State.RandomLetters(6);
            fresh.Id = key;
            fresh.Priority = old.Priority;
            fresh.Count = 0;
            fresh.ClaimTimeSec = 0;
            set.Challenges.Remove(challengeId);
            set.Challenges.Add(key, fresh);
        }
        await _server.PushNotificationAsync(userId, (int)M.NotificationCode.ChallengeChange, "{}", persistent: false).ConfigureAwait(false);
        return key;
    }

    /// <summary>Sets a player's trophies (won at private tables), for the leaderboards.</summary>
    public void SetTrophies(string userId, long trophies)
    {
        lock (_gate) _trophies[userId] = trophies;
    }

    private ulong LevelOf(string userId)
    {
        var player = _world.Player(userId);
        lock (_server.State.Gate) return player.Profile.Level;
    }

    private long TrophiesOf(string userId)
    {
        lock (_gate) return _trophies.GetValueOrDefault(userId);
    }
}
