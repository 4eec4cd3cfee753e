/*
 * Compares two ways of reading the same JSON text into protocol messages, ProtoJson and the
 * protobuf library's own parser, and times ProtoJson's writes beside them. Setup builds one Hand
 * and one Profile and writes each to text once; the read benchmarks parse that text and the write
 * benchmarks format the kept objects. Results are grouped by category, and in each read category
 * the library parse is the baseline that ProtoJson's ratio is measured against. The sample
 * builders use fixed values, so runs stay comparable.
 */
using Api;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Google.Protobuf;
using Metagame;
using Protocol;

namespace Bench;

// Our reader (lenient, plus the enum-name check) against the library's lenient parse of the same
// text; the target is at most 1.5x. Writes are the library's formatter and are listed for scale.
[MemoryDiagnoser]
[CategoriesColumn]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
public class ProtocolBenchmarks
{
    /// <summary>
    /// The library's default settings throw on a field the message does not know. Ignoring such
    /// fields makes the baseline lenient too, so the comparison is like for like. Built once and
    /// shared, so its construction is not timed.
    /// </summary>
    private static readonly JsonParser Lenient = new(JsonParser.Settings.Default.WithIgnoreUnknownFields(true));

    /// <summary>
    /// The objects feed the write benchmarks and the strings feed the reads. Neither is changed
    /// after Setup.
    /// </summary>
    private Hand hand = null!;
    private Profile profile = null!;
    private string handJson = null!;
    private string profileJson = null!;

    [GlobalSetup]
    public void Setup()
    {
        hand = SampleHand();
        profile = SampleProfile();
        // Both readers get this one string, so a change in what ProtoJson writes moves the
        // baseline as well as the ProtoJson figure.
        handJson = ProtoJson.Write(hand);
        profileJson = ProtoJson.Write(profile);
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Hand read")]
    public Hand HandReadLibrary() => Lenient.Parse<Hand>(handJson);

    [Benchmark, BenchmarkCategory("Hand read")]
    public Hand HandReadProtoJson() => ProtoJson.Read<Hand>(handJson);

    [Benchmark, BenchmarkCategory("Hand write")]
    public string HandWrite() => ProtoJson.Write(hand);

    [Benchmark(Baseline = true), BenchmarkCategory("Profile read")]
    public Profile ProfileReadLibrary() => Lenient.Parse<Profile>(profileJson);

    [Benchmark, BenchmarkCategory("Profile read")]
    public Profile ProfileReadProtoJson() => ProtoJson.Read<Profile>(profileJson);

    [Benchmark, BenchmarkCategory("Profile write")]
    public string ProfileWrite() => ProtoJson.Write(profile);

    // A hand mid-flop at a full nine-seat table: side pots, offered actions and a blind schedule.
    internal static Hand SampleHand()
    {
        // The Id is 2^53 + 1, the first positive whole number a double cannot hold. A reader that
        // passed it through floating point would bring back a value ending in 992.
        var hand = new Hand
        {
            Id = 9_007_199_254_740_993,
            Phase = HandPhase.Flop,
            Cards = { "Th", "7c", "2d" },
            Dealer = 3,
            NextPosition = 6,
            NextActions = { HandPlayerAction.Fold, HandPlayerAction.Call, HandPlayerAction.Raise, HandPlayerAction.Allin },
            NextActionsInputs = new NextActionsInputs
            {
                CallAmount = 400, MinRaiseAmount = 800, MaxRaiseAmount = 0, AllInAmount = 15_250, HalfPotAmount = 1_450, FullPotAmount = 2_900,
            },
            NextActionTime = 1_767_000_015,
            BigBlind = 200,
            SmallBlindPosition = 4,
            BigBlindPosition = 5,
        };
        // Seat 2 has folded, seat 8 is all-in and the other seven wait. Stacks climb by 1,250 from
        // 10,000 at seat 0 to 20,000 at seat 8, and seats 0, 3 and 6 have 400 in the round.
        for (int seat = 0; seat < 9; seat++)
        {
            hand.HandPlayers.Add(new HandPlayer
            {
                Position = (uint)seat,
                Turn = seat == 2 ? HandPlayerTurn.Folded : seat == 8 ? HandPlayerTurn.Allin : HandPlayerTurn.Waiting,
                TableStack = 10_000 + (seat * 1_250),
                RoundBet = seat % 3 == 0 ? 400 : 0,
                UserId = $"6f1c2b7e-0d4a-4c3b-9a51-00000000000{seat}",
                Username = $"player{seat}",
                DisplayName = seat % 2 == 0 ? $"Lucky Seven {seat}" : string.Empty,
                AvatarUrl = seat % 4 == 0 ? $"https://graph.example.com/{seat}/picture?type=large" : string.Empty,
                AvatarCode = $"{seat % 5},2,1,{seat % 3},1,0,0",
            });
        }

        // Each later pot leaves out one more low seat, as side pots do: pot 0 has 2,900 with seats
        // 0 to 8 at 300, pot 1 has 2,200 with seats 1 to 8 at 350, and pot 2 has 1,500 with seats
        // 2 to 8 at 400.
        for (int p = 0; p < 3; p++)
        {
            var pot = new Pot { Total = 2_900 - (p * 700), WinnerAmount = 0, KickerCard = "As" };
            for (int seat = p; seat < 9; seat++)
            {
                pot.Contributions[seat] = 300 + (p * 50);
            }

            hand.Pots.Add(pot);
        }

        // The shift doubles the blind per level while the time grows evenly: level 1 gives 600 and
        // 400, level 4 gives 2,400 and 3,200.
        for (int level = 1; level <= 4; level++)
        {
            hand.BlindProgressions.Add(new BlindProgression { BlindTime = 600L * level, BigBlind = 200L << level });
        }

        return hand;
    }

    // A returning player's profile: two modes of statistics, a week of streak rewards, offers and packs.
    internal static Profile SampleProfile()
    {
        // Streak has to be created here, because a protobuf message field is null until it is set
        // and a loop below adds to Streak.Unlocks. Repeated and map fields such as Stats need no
        // such step.
        var profile = new Profile
        {
            AvatarUrl = "https://graph.example.com/1234567890/picture?type=large",
            CurrentTimeSec = 1_767_000_000,
            DisplayName = "River Rat",
            FtueCompleteTimeSec = 1_760_000_000,
            Level = 27,
            LevelProgress = 1_350,
            LevelProgressTarget = 4_000,
            LevelRewards = 30,
            LevelVip = 2,
            Rewards = new Rewards { Rewards_ = { new Reward { Name = "chips", Amount = 250_000 }, new Reward { Name = "tickets", Amount = 2 } } },
            Streak = new Streak { Bonus = 1.25, Progress = 3, NextClaimTimeSec = 1_767_040_000 },
            Wallet = new Wallet { Chips = 1_234_567, Tokens = 4 },
            FreeChipsClaimTimeSec = 1_766_990_000,
            FreeChipsRvAvailableCounter = 2,
            Ftue = new Ftue { Flow = 3, Step = 5, MaxFlowStep = { [0] = 4, [1] = 12, [2] = 10, [3] = 5 }, FtueCompleteTimeSec = 1_760_000_000 },
            AvatarCode = "2,2,1,1,1,0,0",
            TrophyCount = 148,
            Rank = 3_021,
        };
        // The map key and the Mode field must name the same mode, hence the conditional on the
        // key. The totals match their parts: FoldAny 812 is 201 + 455 + 61 + 95, and RaiseAny 390
        // is 120 + 170 + 40 + 60.
        foreach (var mode in new[] { "TABLE_MODE_CLASSIC", "TABLE_MODE_RAPID" })
        {
            profile.Stats[mode] = new ProfileStats
            {
                BestWinningHand = "AsKhQsJhTh",
                BiggestPotWon = 480_000,
                FoldAny = 812, FoldFlop = 201, FoldPreflop = 455, FoldRiver = 61, FoldTurn = 95,
                HandsPlayed = 2_410, HandsWon = 530,
                Mode = mode == "TABLE_MODE_CLASSIC" ? TableMode.Classic : TableMode.Rapid,
                RaiseAny = 390, RaiseFlop = 120, RaisePreflop = 170, RaiseRiver = 40, RaiseTurn = 60,
            };
        }

        // Rewards rise from 5,000 chips on day 1 to 35,000 on day 7.
        for (int day = 1; day <= 7; day++)
        {
            profile.Streak.Unlocks.Add(new Rewards { Rewards_ = { new Reward { Name = "chips", Amount = day * 5_000 } } });
        }

        var codes = new[] { OfferCode.SequencedDeal, OfferCode.PopcornBucket, OfferCode.WelcomeBack, OfferCode.Xmas1 };
        for (int i = 0; i < codes.Length; i++)
        {
            // The index picks out the special cases: offer 0 is the login pop-up, offer 2 has
            // expiry 0 and offer 3 uses the Xmas asset.
            var offer = new Offer
            {
                Code = codes[i],
                Title = $"Special deal {i}",
                Description = "More chips for less, for a limited time only!",
                ExpiryTime = i == 2 ? 0 : 1_767_100_000 + i,
                Token = $"offer-token-{i}",
                Asset = i == 3 ? Offer.Types.OfferAsset.Xmas : Offer.Types.OfferAsset.Regular,
                LoginPopup = i == 0,
            };
            // Prices run 499, 999, 1,499 against regular prices 500 higher. The first option is
            // redeemed and the last is locked, so only the middle one is neither.
            for (int o = 0; o < 3; o++)
            {
                offer.Options.Add(new Offer.Types.OfferOption
                {
                    Metadata = "{}",
                    Type = Offer.Types.OfferType.Chips,
                    Price = 499 + (o * 500),
                    SkuCode = $"com.example.poker.offer{i}.option{o}",
                    Quantity = 100_000 * (o + 1),
                    Redeemed = o == 0,
                    Locked = o == 2,
                    RegularPrice = 999 + (o * 500),
                });
            }

            profile.AvailableOffers.Add(offer);
        }

        // The integer division is exact for all six amounts: 250,000 chips give 100 cents and
        // 30,000,000 give 12,000.
        foreach (long chips in new long[] { 250_000, 1_000_000, 2_000_000, 5_000_000, 12_000_000, 30_000_000 })
        {
            profile.ShopItems.Add(new ShopItem { PriceCent = chips / 2_500, SkuCode = $"com.example.poker.chips{chips}", QuantityChips = chips });
        }

        profile.PushDevicePrefs["device-1"] = new PushDevicePreferences { Challenges = true, DailyRewards = true, Offers = true, Tournaments = true };
        return profile;
    }
}
