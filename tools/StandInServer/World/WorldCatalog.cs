using Api;
using Metagame;
using static Metagame.Offer.Types;

namespace StandInServer.World;

/// <summary>The default world's fixed data: chip packs, offers, stakes, streak rewards, challenges.</summary>
public static class WorldCatalog
{
    public const long StartingChips = 20_000;
    // Enough for one private table of his own (5) and a seat at a club mate's; nothing in the shop sells tokens.
    public const long StartingTokens = 6;

    /// <summary>The free-chips timer of the client runs for this long after a claim.</summary>
    public static readonly TimeSpan FreeChipsInterval = TimeSpan.FromHours(4);

    /// <summary>The last step index of each tutorial flow (welcome, Classic, Rapid, main-menu tour).</summary>
    public static readonly IReadOnlyDictionary<int, int> TutorialLastSteps = new Dictionary<int, int> { [0] = 1, [1] = 19, [2] = 8, [3] = 5 };

    public static IEnumerable<ShopItem> ShopItems() =>
    [
        Pack(199, 10_000, 1),
        Pack(499, 30_000, 2),
        Pack(999, 70_000, 3),
        Pack(1_999, 150_000, 4),
        Pack(4_999, 400_000, 5),
        Pack(9_999, 1_000_000, 6),
    ];

    /// <summary>
    /// The offers of a new profile: one of each kind the shop draws (timed, untimed, multi-option, level-up, a stepped
    /// deal, a seasonal one). With <paramref name="loginPopUp"/> the <paramref name="loginOffer"/> (the seasonal one
    /// unless told otherwise) asks to be shown at the first lobby.
    /// </summary>
    public static IEnumerable<Offer> Offers(long now, bool loginPopUp = false, OfferCode loginOffer = OfferCode.Xmas1)
    {
        var offers = AllOffers(now);
        foreach (var offer in offers)
        {
            offer.LoginPopup = loginPopUp && offer.Code == loginOffer;
        }

        return offers;
    }

    private static Offer[] AllOffers(long now) =>
    [
        new Offer
        {
            Code = OfferCode.NewPlayer,
            Title = "Welcome Offer",
            Description = "A big start for new players",
            ExpiryTime = now + (long)TimeSpan.FromDays(2).TotalSeconds,
            Options = { Option("offer_new_player_1", 499, 999, 60_000) },
        },
        new Offer
        {
            Code = OfferCode.Xmas1,
            Title = "Christmas Chips",
            Description = "Snow, lights and a sack of chips",
            ExpiryTime = now + (long)TimeSpan.FromDays(3).TotalSeconds + 5 * 3_600,
            Asset = OfferAsset.Xmas,
            Options = { Option("offer_xmas_1", 999, 1_999, 150_000) },
        },
        new Offer
        {
            Code = OfferCode.PopcornBucket,
            Title = "Popcorn Bucket",
            Description = "Pick the bucket that suits you",
            ExpiryTime = now + (long)TimeSpan.FromHours(30).TotalSeconds,
            Options =
            {
                Option("offer_popcorn_1", 199, 199, 12_000),
                Option("offer_popcorn_2", 499, 499, 35_000),
                Option("offer_popcorn_3", 999, 999, 80_000),
            },
        },
        new Offer
        {
            Code = OfferCode.PiggyBank,
            Title = "Piggy Bank",
            Description = "Break it open for the chips you saved",
            ExpiryTime = now + (long)TimeSpan.FromHours(20).TotalSeconds,
            Options = { Option("offer_piggy_bank_1", 299, 299, 35_000) },
        },
        new Offer
        {
            Code = OfferCode.SequencedDeal,
            Title = "Step Up Deal",
            Description = "Every step is a better deal",
            ExpiryTime = 0,
            Options =
            {
                Option("offer_step_1", 199, 199, 15_000),
                Option("offer_step_2", 499, 499, 45_000, locked: true),
                Option("offer_step_3", 999, 999, 120_000, locked: true),
            },
        },
        new Offer
        {
            Code = OfferCode.LevelUpgrade,
            Title = "Level Up Pack",
            Description = "Chips to match your level",
            ExpiryTime = 0,
            Options = { Option("offer_level_up_1", 299, 399, 40_000) },
        },
    ];

    /// <summary>Big blinds of each table mode's stakes, smallest first; buy-ins run from 20 to 100 big blinds.</summary>
    public static IReadOnlyList<(TableMode Mode, long[] BigBlinds)> Stakes { get; } =
    [
        (TableMode.Classic, [100, 200, 500, 1_000, 2_000, 5_000, 10_000]),
        (TableMode.Rapid, [100, 200, 500, 1_000, 2_000, 5_000]),
        (TableMode.Domination, [200, 1_000, 5_000, 20_000]),
        (TableMode.PrivateClassic, [100, 200, 500, 1_000, 2_000, 5_000, 10_000]),
    ];

    public static BuyIn BuyInOf(long bigBlind) => new() { Min = bigBlind * 20, Max = bigBlind * 100 };

    public static IEnumerable<TableSettings> TableSettings() =>
        Stakes.Select(s =>
        {
            var settings = new TableSettings { Mode = s.Mode, MaxPlayers = { 5, 9 }, Fast = { false, true } };
            foreach (var bb in s.BigBlinds) settings.Stakes.Add(bb, BuyInOf(bb));
            return settings;
        });

    public static IEnumerable<Rewards> StreakUnlocks() =>
        new long[] { 1_000, 1_500, 2_000, 3_000, 4_000, 5_000, 10_000 }.Select(a => new Rewards { Rewards_ = { Chips(a) } });

    public static Reward Chips(long amount) => new() { Name = "chips", Amount = amount };

    /// <summary>
    /// The daily set of the UTC day of <paramref name="now"/> and the weekly set of its Monday-based week; each holds
    /// as many challenges as the challenges screen has columns (three).
    /// </summary>
    public static ChallengeSets Challenges(DateTimeOffset now)
    {
        var day = new DateTimeOffset(now.UtcDateTime.Date, TimeSpan.Zero);
        var week = day.AddDays(-(((int)day.DayOfWeek + 6) % 7));
        var daily = Set("daily-" + day.ToString("yyyyMMdd", System.Globalization.CultureInfo.InvariantCulture), "Your daily challenges",
            day, day.AddDays(1), 5_000,
        [
            Challenge("rapid-fold", "Fast fold 10 times at Rapid tables", 10, 3, TableMode.Rapid, 0, "rapid_fold", 1_000),
            Challenge("hands-won", "Win 5 hands at Classic tables", 5, 1, TableMode.Classic, 0, "hands_won", 1_500),
            Challenge("free-chips", "Collect free chips", 1, 0, TableMode.Unspecified, 0, "collect_free_chips", 500),
        ]);
        var weekly = Set("weekly-" + week.ToString("yyyyMMdd", System.Globalization.CultureInfo.InvariantCulture), "Your weekly challenges",
            week, week.AddDays(7), 25_000,
        [
            Challenge("hands-played", "Play 100 hands at 200 stakes or more", 100, 17, TableMode.Classic, 200, "hands_played", 5_000),
            Challenge("daily-sets", "Complete 5 daily challenges", 5, 1, TableMode.Unspecified, 0, "complete_daily_challenges", 10_000),
            Challenge("facebook", "Connect your Facebook account", 1, 0, TableMode.Unspecified, 0, "connect_facebook", 2_500),
        ]);
        var sets = new ChallengeSets { CurrentTimeSec = now.ToUnixTimeSeconds() };
        sets.ChallengeSets_.Add(daily.Id, daily);
        sets.ChallengeSets_.Add(weekly.Id, weekly);
        return sets;
    }

    /// <summary>
    /// Challenges that take the place of a skipped one, for a daily or a weekly set, in the order they are offered;
    /// each counts a stat the stand-in advances.
    /// </summary>
    public static IEnumerable<Challenge> Replacements(bool daily) => daily
        ?
        [
            Challenge("classic-played", "Play 20 hands at Classic tables", 20, 0, TableMode.Classic, 0, "hands_played", 1_000),
            Challenge("rapid-played", "Play 15 hands at Rapid tables", 15, 0, TableMode.Rapid, 0, "hands_played", 1_000),
            Challenge("rapid-won-daily", "Win 3 hands at Rapid tables", 3, 0, TableMode.Rapid, 0, "hands_won", 1_500),
            Challenge("any-won", "Win 8 hands at any table", 8, 0, TableMode.Unspecified, 0, "hands_won", 2_000),
        ]
        :
        [
            Challenge("rapid-played-weekly", "Play 150 hands at Rapid tables", 150, 0, TableMode.Rapid, 0, "hands_played", 5_000),
            Challenge("classic-won", "Win 40 hands at Classic tables", 40, 0, TableMode.Classic, 0, "hands_won", 6_000),
            Challenge("free-chips-weekly", "Collect free chips 10 times", 10, 0, TableMode.Unspecified, 0, "collect_free_chips", 5_000),
            Challenge("rapid-fold-weekly", "Fast fold 60 times at Rapid tables", 60, 0, TableMode.Rapid, 0, "rapid_fold", 5_000),
        ];

    private static ChallengeSet Set(string id, string title, DateTimeOffset start, DateTimeOffset end, long reward, Challenge[] challenges)
    {
        var set = new ChallengeSet
        {
            Id = id,
            Title = title,
            StartTimeSec = start.ToUnixTimeSeconds(),
            EndTimeSec = end.ToUnixTimeSeconds(),
            Rewards = { Chips(reward) },
        };
        var priority = 0;
        foreach (var c in challenges)
        {
            c.Priority = ++priority;
            set.Challenges.Add(c.Id, c);
        }
        return set;
    }

    private static Challenge Challenge(string id, string title, long target, long count, TableMode mode, long minStake, string stat, long reward) => new()
    {
        Id = id,
        Title = title,
        ClaimCount = target,
        Count = count,
        Mode = mode,
        BuyinMinStakes = minStake,
        StatIds = { stat },
        Rewards = { Chips(reward) },
    };

    private static ShopItem Pack(long cents, long chips, int n) => new() { PriceCent = cents, SkuCode = "chips_pack_" + n, QuantityChips = chips };

    private static OfferOption Option(string sku, long price, long regular, long chips, bool locked = false) => new()
    {
        Type = OfferType.Chips,
        SkuCode = sku,
        Price = price,
        RegularPrice = regular,
        Quantity = chips,
        Locked = locked,
    };
}
