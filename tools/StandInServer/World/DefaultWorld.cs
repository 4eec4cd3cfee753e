using Api;
using Metagame;
using StandInServer.Core;
using StandInServer.Persistence;
using StandInServer.Realtime;
using StandInServer.Rpc;
using StandInServer.Social;
using MetagameVersion = Metagame.Version;

namespace StandInServer.World;

/// <summary>
/// The world a client finds without any scenario: new accounts get chips and tokens; remote calls "10000"
/// (profile), "10001" (global info) and "10002" (challenge sets) answer from per-player state; a "global"
/// leaderboard exists. Modules (<see cref="IWorldModule"/>) add the other remote calls, match-making ("2") among
/// them (the tables, <c>Tables.TableWorld</c>).
/// </summary>
public sealed class DefaultWorld
{
    public const string ProfileRpc = "10000";
    public const string GlobalInfoRpc = "10001";
    public const string ChallengesRpc = "10002";
    public const string MatchMakingRpc = "2";
    public const string GlobalLeaderboard = "global";

    /// <summary>Key of <see cref="Match.Items"/> holding the request that opened the table (match-making or a private table).</summary>
    public const string MatchRequestItem = "request";

    private readonly Dictionary<string, PlayerState> _players = [];

    private DefaultWorld(StandInGameServer server)
    {
        Server = server;
        GlobalInfo = new GlobalInfo
        {
            CcuCount = (ulong)server.State.NextInt(800, 2_500),
            TableSettings = { WorldCatalog.TableSettings() },
        };
        GlobalInfo.Versions.Add("PLATFORM_ANDROID", new MetagameVersion { HardUpdate = "0.1", SoftUpdate = "0.1", Url = "https://play.google.com/store/apps" });
        GlobalInfo.Versions.Add("PLATFORM_IOS", new MetagameVersion { HardUpdate = "0.1", SoftUpdate = "0.1", Url = "https://apps.apple.com" });
    }

    public StandInGameServer Server { get; }

    /// <summary>The reply of "10001"; change it under the state lock to script other versions or stakes.</summary>
    public GlobalInfo GlobalInfo { get; }

    /// <summary>Whether new players start with the tutorial done, so the client goes straight to the lobby; else with no record.</summary>
    public bool TutorialCompleted { get; set; }

    internal static DefaultWorld Install(StandInGameServer server)
    {
        var world = new DefaultWorld(server) { TutorialCompleted = server.Options.NewPlayersFinishedTutorial };
        world.InstallBuiltIns();
        foreach (var type in typeof(DefaultWorld).Assembly.GetTypes()
                     .Where(t => typeof(IWorldModule).IsAssignableFrom(t) && t is { IsClass: true, IsAbstract: false })
                     .OrderBy(t => t.FullName, StringComparer.Ordinal))
        {
            var module = (IWorldModule)Activator.CreateInstance(type, nonPublic: true)!;
            module.Install(world);
        }
        return world;
    }

    /// <summary>The player's world state, created on first use. Use it under the state lock.</summary>
    public PlayerState Player(string userId)
    {
        lock (Server.State.Gate)
        {
            if (_players.TryGetValue(userId, out var p)) return p;
            Server.Accounts.Get(userId);
            p = new PlayerState(userId, NewProfile(), WorldCatalog.Challenges(Server.State.Now));
            _players[userId] = p;
            return p;
        }
    }

    /// <summary>The profile as "10000" answers it: the stored one with the account's names, wallet and the clock.</summary>
    public Profile ProfileOf(string userId)
    {
        lock (Server.State.Gate)
        {
            var account = Server.Accounts.Get(userId);
            var profile = Player(userId).Profile.Clone();
            profile.CurrentTimeSec = Server.State.NowSeconds;
            profile.DisplayName = account.DisplayName;
            if (!string.IsNullOrEmpty(account.AvatarUrl)) profile.AvatarUrl = account.AvatarUrl;
            profile.Wallet = new Wallet { Chips = account.WalletValue("chips"), Tokens = account.WalletValue("tokens") };
            return profile;
        }
    }

    /// <summary>The player's challenge sets as "10002" answers them, renewed when the day or week has turned.</summary>
    public ChallengeSets ChallengesOf(string userId)
    {
        lock (Server.State.Gate)
        {
            var player = Player(userId);
            var now = Server.State.Now;
            if (player.Challenges.ChallengeSets_.Values.Any(s => s.EndTimeSec <= now.ToUnixTimeSeconds()))
                player.Challenges = WorldCatalog.Challenges(now);
            var sets = player.Challenges.Clone();
            sets.CurrentTimeSec = now.ToUnixTimeSeconds();
            return sets;
        }
    }

    /// <summary>Every player's stored profile and challenge sets, for the kept world.</summary>
    internal System.Text.Json.Nodes.JsonArray Export()
    {
        lock (Server.State.Gate)
        {
            var list = new System.Text.Json.Nodes.JsonArray();
            foreach (var p in _players.Values)
            {
                list.Add(new System.Text.Json.Nodes.JsonObject
                {
                    ["user_id"] = p.UserId,
                    ["profile"] = SnapshotJson.Message(p.Profile),
                    ["challenges"] = SnapshotJson.Message(p.Challenges),
                });
            }
            return list;
        }
    }

    /// <summary>Replaces the players' state with the kept one; players whose account is gone are dropped.</summary>
    internal void Import(IEnumerable<System.Text.Json.Nodes.JsonObject> players)
    {
        lock (Server.State.Gate)
        {
            _players.Clear();
            foreach (var o in players)
            {
                var userId = SnapshotJson.Text(o, "user_id");
                var profile = SnapshotJson.Message<Profile>(o, "profile");
                // The shop and the streak's days are the catalogue's, as it stands in this run; the player's progress is his.
                profile.ShopItems.Clear();
                profile.ShopItems.Add(WorldCatalog.ShopItems());
                if (profile.Streak is { } streak)
                {
                    streak.Unlocks.Clear();
                    streak.Unlocks.Add(WorldCatalog.StreakUnlocks());
                }
                var player = new PlayerState(userId, profile, SnapshotJson.Message<ChallengeSets>(o, "challenges"));
                if (Server.Accounts.Find(userId) is not null) _players.TryAdd(userId, player);
            }
        }
    }

    private void InstallBuiltIns()
    {
        Server.Accounts.OnCreated(a =>
        {
            a.Wallet["chips"] = WorldCatalog.StartingChips;
            a.Wallet["tokens"] = WorldCatalog.StartingTokens;
        });
        Server.Leaderboards.Create(GlobalLeaderboard, authoritative: true);
        Server.Rpc.Register(ProfileRpc, call => RpcReply.Ok(ProfileOf(call.UserId)));
        Server.Rpc.Register(GlobalInfoRpc, _ =>
        {
            lock (Server.State.Gate) return RpcReply.Ok(GlobalInfo);
        });
        Server.Rpc.Register(ChallengesRpc, call => RpcReply.Ok(ChallengesOf(call.UserId)));
    }

    private Profile NewProfile()
    {
        var now = Server.State.NowSeconds;
        var profile = new Profile
        {
            Level = 3,
            LevelProgress = 450,
            LevelProgressTarget = 1_200,
            LevelRewards = 5,
            Rewards = new Rewards { Rewards_ = { WorldCatalog.Chips(10_000) } },
            Streak = new Streak { Progress = 2, NextClaimTimeSec = 0, Unlocks = { WorldCatalog.StreakUnlocks() } },
            // Claimed three hours ago: the lobby counts the last hour down.
            FreeChipsClaimTimeSec = now - (long)(WorldCatalog.FreeChipsInterval - TimeSpan.FromHours(1)).TotalSeconds,
            FreeChipsRvAvailableCounter = 3,
            AvailableOffers = { WorldCatalog.Offers(now, Server.Options.LoginOfferPopUp, Server.Options.LoginOffer) },
            ShopItems = { WorldCatalog.ShopItems() },
            AvatarCode = "2,2,1,1,1,0,0",
            TrophyCount = 0,
            Rank = 0,
        };
        if (TutorialCompleted)
        {
            profile.Ftue = new Ftue();
            foreach (var (flow, last) in WorldCatalog.TutorialLastSteps) profile.Ftue.MaxFlowStep.Add(flow, last);
            profile.Ftue.Flow = WorldCatalog.TutorialLastSteps.Keys.Max();
            profile.Ftue.Step = WorldCatalog.TutorialLastSteps[profile.Ftue.Flow];
            profile.Ftue.FtueCompleteTimeSec = now - 3_600;
            profile.FtueCompleteTimeSec = profile.Ftue.FtueCompleteTimeSec;
        }
        profile.Stats.Add("TABLE_MODE_CLASSIC", new ProfileStats
        {
            Mode = TableMode.Classic,
            HandsPlayed = 42,
            HandsWon = 9,
            FoldAny = 20,
            FoldPreflop = 14,
            FoldFlop = 4,
            FoldTurn = 2,
            RaiseAny = 11,
            RaisePreflop = 6,
            RaiseFlop = 3,
            RaiseTurn = 1,
            RaiseRiver = 1,
            BiggestPotWon = 8_400,
            BestWinningHand = "QsQhQd7c7h",
        });
        profile.Stats.Add("TABLE_MODE_RAPID", new ProfileStats
        {
            Mode = TableMode.Rapid,
            HandsPlayed = 25,
            HandsWon = 4,
            FoldAny = 15,
            FoldPreflop = 12,
            FoldFlop = 3,
            RaiseAny = 5,
            RaisePreflop = 5,
            BiggestPotWon = 3_100,
            BestWinningHand = "AsKsTs8s2s",
        });
        return profile;
    }
}
