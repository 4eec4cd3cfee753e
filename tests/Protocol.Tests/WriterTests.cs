/*
 * Fixes the exact JSON text that messages are written as, down to spacing and member order. One
 * table pairs a labelled message with its expected text, and a single test runs each row through
 * the JSON writer and through the message's own ToString. The rows centre on what is left out,
 * what is quoted and what counts as present.
 */
using Api;
using Google.Protobuf;
using Metagame;
using Protocol;

namespace Protocol.Tests;

public class WriterTests
{
    /// <summary>
    /// Fields at their default are left out: zero, false, empty text and an enum's zero value.
    /// Hence the club request loses its empty name and Open status but keeps the badge, whose "0"
    /// is non-empty text. Wrappers and sub-messages go by presence instead, so a Dealer set to 0
    /// and an empty Progression are both written. 64-bit numbers and map keys are quoted, 32-bit
    /// numbers are not, and an enum number without a name is written bare. NaN and the infinities
    /// become text because JSON has no number for them.
    /// </summary>
    public static TheoryData<string, IMessage, string> Texts => new()
    {
        { "match request", new UpsertMatchRequest { TableMode = TableMode.Classic, BigBlind = 100, MaxPlayers = 5 },
            """{ "tableMode": "TABLE_MODE_CLASSIC", "bigBlind": "100", "maxPlayers": 5 }""" },
        { "mode 0 left out", new UpsertMatchRequest { BigBlind = 200, MaxPlayers = 5, Fast = true },
            """{ "bigBlind": "200", "maxPlayers": 5, "fast": true }""" },
        { "all defaults", new UpsertMatchRequest(), "{ }" },
        { "always empty request", new TopPlayerTrophiesRequest(), "{ }" },
        { "empty challenge-sets request", new ChallengeSets(), "{ }" },
        { "unspecified emote", new Banter { Emote = Emote.Unspecified }, "{ }" },
        { "unnamed enum number", new Banter { Emote = (Emote)9 }, """{ "emote": 9 }""" },
        { "ftue flow 0 step 0", new UpdateFtue(), "{ }" },
        { "superadmin has no state", new ClubMember { UserId = "u1", State = ClubMemberState.Superadmin },
            """{ "userId": "u1" }""" },
        { "join request state", new ClubMember { State = ClubMemberState.JoinRequest }, """{ "state": "JOIN_REQUEST" }""" },
        { "member trophies key", new ClubMember { MemberTrophies = new PlayerTrophy { Rank = 1 } },
            """{ "memberTrophies": { "rank": "1" } }""" },
        { "uint32 map with int64 value", new HandProgression { TableStacks = { [3] = 1500 } },
            """{ "tableStacks": { "3": "1500" } }""" },
        { "wrapper holding 0", new DebugHand { Dealer = 0 }, """{ "dealer": 0 }""" },
        { "absent wrapper", new DebugHand(), "{ }" },
        { "present empty message", new Api.Action { Progression = new HandProgression() }, """{ "progression": { } }""" },
        { "string list", new Hand { Cards = { "Th", "As", "2c" } }, """{ "cards": [ "Th", "As", "2c" ] }""" },
        { "enum list", new Hand { NextActions = { HandPlayerAction.Fold, HandPlayerAction.Call } },
            """{ "nextActions": [ "HAND_PLAYER_ACTION_FOLD", "HAND_PLAYER_ACTION_CALL" ] }""" },
        { "negative seat", new HandProgression { ShowdownPosition = -1 }, """{ "showdownPosition": -1 }""" },
        { "uint64 as text", new Profile { Level = 7 }, """{ "level": "7" }""" },
        { "double", new Streak { Bonus = 1.5 }, """{ "bonus": 1.5 }""" },
        { "not a number", new Streak { Bonus = double.NaN }, """{ "bonus": "NaN" }""" },
        { "infinity", new Streak { Bonus = double.NegativeInfinity }, """{ "bonus": "-Infinity" }""" },
        { "plain chip pack", new VerifyPurchase { Receipt = "r", TransactionId = "t" },
            """{ "receipt": "r", "transactionId": "t" }""" },
        { "doubled chip pack", new VerifyPurchase { Receipt = "r", RedeemedOffer = OfferCode.DoubleChips },
            """{ "receipt": "r", "redeemedOffer": "OFFER_CODE_DOUBLE_CHIPS" }""" },
        { "push prefs all off", new SetPushDevice { DeviceId = "d", PushTokenAndroid = "p", Preferences = new PushDevicePreferences() },
            """{ "deviceId": "d", "pushTokenAndroid": "p", "preferences": { } }""" },
        { "rate app yes", new RateAppSubmit { Score = 1 }, """{ "score": 1 }""" },
        { "rate app no", new RateAppSubmit { Message = "slow" }, """{ "message": "slow" }""" },
        { "open club with badge 0", new ClubCreateRequest { Name = "", Nation = "US", Badge = "0", Status = ClubStatus.Open },
            """{ "nation": "US", "badge": "0" }""" },
        { "claim a set's reward", new ClaimChallengeReward { ChallengeSetId = "daily-1" }, """{ "challengeSetId": "daily-1" }""" },
        { "not repeating", new ScheduledTableCreate { BigBlind = 50, MaxPlayers = 5, StartTime = 1700000000 },
            """{ "bigBlind": "50", "maxPlayers": 5, "startTime": "1700000000" }""" },
        { "weekly", new ScheduledTableCreate { Repeat = ScheduledTableRepeat.Weekly }, """{ "repeat": "SCHEDULED_TABLE_REPEAT_WEEKLY" }""" },
        { "field 2 only", new RefreshTokenResponse { Token = "t" }, """{ "token": "t" }""" },
        { "fields 1, 3, 4", new GlobalInfo { CcuCount = 12, Versions = { ["PLATFORM_ANDROID"] = new Metagame.Version { HardUpdate = "1.4" } } },
            """{ "ccuCount": "12", "versions": { "PLATFORM_ANDROID": { "hardUpdate": "1.4" } } }""" },
        { "int64 map key", new TableSettings { Stakes = { [200] = new BuyIn { Min = 4000, Max = 20000 }, [100] = new BuyIn() } },
            """{ "stakes": { "200": { "min": "4000", "max": "20000" }, "100": { } } }""" },
    };

    /// <summary>
    /// A new writing rule needs only a new row in Texts.
    /// </summary>
    [Theory]
    [MemberData(nameof(Texts))]
    public void Writes_the_exact_text(string name, IMessage message, string expected)
    {
        // The label takes no part in the comparison; it tells which row failed.
        Assert.NotNull(name);
        // The comparison is character by character, so a change in spacing such as { } or in the
        // order of members fails here even if the JSON means the same. Members follow the message
        // type, not the order in which the initializer sets them.
        Assert.Equal(expected, ProtoJson.Write(message));
        // The text form and the JSON write agree.
        Assert.Equal(expected, message.ToString());
    }
}
