/*
 * Fixes what the JSON reader accepts, what it refuses and what it leaves at defaults. Two tables
 * drive the bulk: accepted texts are read and written back for comparison, and rejected texts must
 * raise a ProtoJsonException naming the message type. The remaining tests cover deep nesting, null
 * text, map order, zero-valued enums and absent sub-messages. The tables hold plain types, which
 * DescriptorOf turns into the descriptors that the reader takes.
 */
using Api;
using Google.Protobuf.Reflection;
using Metagame;
using Protocol;

namespace Protocol.Tests;

public class ReaderTests
{
    // Type, JSON text, and the text the message read from it writes back.
    public static TheoryData<Type, string, string> Accepted => new()
    {
        { typeof(Hand), "{}", "{ }" },
        { typeof(Hand), " \r\n\t{ }\n ", "{ }" },
        { typeof(Hand), """{"phase":"HAND_PHASE_TURN"}""", """{ "phase": "HAND_PHASE_TURN" }""" },
        { typeof(Hand), """{"phase":3}""", """{ "phase": "HAND_PHASE_TURN" }""" },
        { typeof(Hand), """{"phase":"HAND_PHASE_TUR\u004E"}""", """{ "phase": "HAND_PHASE_TURN" }""" },
        { typeof(Hand), """{"phase":9}""", """{ "phase": 9 }""" },
        { typeof(Hand), """{"nextActions":[1,42]}""", """{ "nextActions": [ "HAND_PLAYER_ACTION_FOLD", 42 ] }""" },
        { typeof(Hand), """{"id":100}""", """{ "id": "100" }""" },
        { typeof(Hand), """{"id":"100"}""", """{ "id": "100" }""" },
        { typeof(Hand), """{"dealer":"4"}""", """{ "dealer": 4 }""" },
        { typeof(Raise), """{"amount":"9223372036854775807"}""", """{ "amount": "9223372036854775807" }""" },
        // 64-bit numbers beyond 2^53 are read exactly, not through a double.
        { typeof(Raise), """{"amount":9223372036854775807}""", """{ "amount": "9223372036854775807" }""" },
        { typeof(Raise), """{"amount":-9223372036854775808}""", """{ "amount": "-9223372036854775808" }""" },
        { typeof(Wallet), """{"chips":9007199254740993,"tokens":2}""", """{ "chips": "9007199254740993", "tokens": "2" }""" },
        { typeof(Profile), """{"displayName":"é🂡","level":18446744073709551615,"wallet":{"chips":1234567890123456789}}""",
            """{ "displayName": "é\ud83c\udca1", "level": "18446744073709551615", "wallet": { "chips": "1234567890123456789" } }""" },
        { typeof(HandProgression), """{"phase":"HAND_PHASE_COMPLETE","tableStacks":{"3":9007199254740993}}""",
            """{ "phase": "HAND_PHASE_COMPLETE", "tableStacks": { "3": "9007199254740993" } }""" },
        { typeof(UpsertMatchRequest), """{"big_blind":"200","table_mode":"TABLE_MODE_RAPID"}""",
            """{ "tableMode": "TABLE_MODE_RAPID", "bigBlind": "200" }""" },
        { typeof(HandProgression), """{"pocket_cards":{"2":{"best_hand_rank":"HAND_RANK_PAIR"}}}""",
            """{ "pocketCards": { "2": { "bestHandRank": "HAND_RANK_PAIR" } } }""" },
        // Unknown members of every shape, including ones that look like known enum fields inside.
        { typeof(Hand), """{"n":1.5,"s":"x","t":true,"z":null,"a":[1,{"phase":"NOPE"},[]],"o":{"phase":"NOPE","q":{}},"id":"5"}""",
            """{ "id": "5" }""" },
        { typeof(UpsertMatchResponse), """{"matchInvites":["m1","m2"],"extra":{"k":[{"v":"EMOTE_NOPE"}]}}""",
            """{ "matchInvites": [ "m1", "m2" ] }""" },
        { typeof(Hand), """{"phase":null,"cards":null,"nextActionsInputs":null,"pots":null}""", "{ }" },
        { typeof(RefreshTokenResponse), """{"token":"abc"}""", """{ "token": "abc" }""" },
        { typeof(Wallet), """{"chips":1000,"tokens":2,"gems":5,"history":[1,2]}""", """{ "chips": "1000", "tokens": "2" }""" },
        { typeof(Streak), """{"bonus":"Infinity"}""", """{ "bonus": "Infinity" }""" },
        { typeof(DebugHand), """{"dealer":0}""", """{ "dealer": 0 }""" },
        { typeof(NotificationRateApp), """{"giftChipAmount":4294967295}""", """{ "giftChipAmount": 4294967295 }""" },
        { typeof(NotificationScheduledTableCreate), """{"startTime":1700000000}""", """{ "startTime": "1700000000" }""" },
        { typeof(NotificationScheduledTableCreate), """{"startTime":"1700000000"}""", """{ "startTime": "1700000000" }""" },
        { typeof(ClubMember), """{"member_trophies":{"rank":1}}""", "{ }" },
        { typeof(ClubMember), """{"memberTrophies":{"rank":1},"level":3,"state":"ADMIN"}""",
            """{ "level": "3", "state": "ADMIN", "memberTrophies": { "rank": "1" } }""" },
    };

    // Type and JSON text that must fail as a whole.
    public static TheoryData<Type, string> Rejected => new()
    {
        // Enum names the schema lacks, wherever they stand.
        { typeof(Hand), """{"phase":"HAND_PHASE_NOPE"}""" },
        { typeof(Hand), """{"phase":"hand_phase_turn"}""" },
        { typeof(Hand), """{"phase":"3"}""" },
        { typeof(Hand), """{"nextActions":["HAND_PLAYER_ACTION_FOLD","NOPE"]}""" },
        { typeof(Hand), """{"next_actions":["NOPE"]}""" },
        { typeof(Hand), """{"handPlayers":[{"turn":"HAND_PLAYER_TURN_DONE"},{"turn":"NOPE"}]}""" },
        { typeof(HandProgression), """{"pocketCards":{"1":{"bestHandRank":"HAND_RANK_PAIR"},"3":{"bestHandRank":"NOPE"}}}""" },
        { typeof(Profile), """{"stats":{"TABLE_MODE_CLASSIC":{"mode":"TABLE_MODE_NOPE"}}}""" },
        { typeof(Profile), """{"availableOffers":[{"options":[{"type":"OFFER_TYPE_NOPE"}]}]}""" },
        { typeof(GlobalInfo), """{"tableSettings":[{"mode":"TABLE_MODE_CLASSIC"},{"mode":"CLASSIC"}]}""" },
        { typeof(ChallengeSets), """{"challengeSets":{"d":{"challenges":{"c1":{"mode":"TABLE_MODE_RAPIX"}}}}}""" },
        { typeof(NotificationOffers), """{"offers":[{"code":"OFFER_CODE_NOPE","title":"t"}]}""" },
        { typeof(ClubGetResponse), """{"clubs":[{"state":"OWNER"}]}""" },
        // Trailing text, and anything but one object.
        { typeof(Hand), "{} x" },
        { typeof(Hand), "{}{}" },
        { typeof(Hand), "" },
        { typeof(Hand), "null" },
        { typeof(Hand), "[]" },
        { typeof(Hand), "5" },
        { typeof(Hand), "{" },
        { typeof(Hand), """{"id":1,}""" },
        // Numbers out of range or not integral.
        { typeof(Hand), """{"dealer":-1}""" },
        { typeof(Hand), """{"dealer":4294967296}""" },
        { typeof(Hand), """{"id":1.5}""" },
        { typeof(Hand), """{"phase":2147483648}""" },
        { typeof(Raise), """{"amount":"9223372036854775808"}""" },
        { typeof(Raise), """{"amount":9223372036854775808}""" },
        { typeof(Raise), """{"amount":-9223372036854775809}""" },
        { typeof(Profile), """{"level":18446744073709551616}""" },
        { typeof(NotificationRateApp), """{"giftChipAmount":-1}""" },
        { typeof(TableSettings), """{"stakes":{"big":{}}}""" },
        // Wrong JSON types.
        { typeof(Hand), """{"phase":true}""" },
        { typeof(Hand), """{"cards":"Th"}""" },
        { typeof(Hand), """{"cards":[null]}""" },
        { typeof(Hand), """{"nextActionsInputs":5}""" },
    };

    /// <summary>
    /// Comparing the written text shows in one string what was kept and how it was normalised. Enum
    /// number 3 comes back as its name while the unnamed 9 stays a number, 64-bit values come back
    /// quoted, and null or unknown members vanish. Snake-case names aren't taken everywhere:
    /// big_blind is read on UpsertMatchRequest, but member_trophies on ClubMember is dropped as
    /// unknown.
    /// </summary>
    [Theory]
    [MemberData(nameof(Accepted))]
    public void Reads(Type type, string json, string expected)
    {
        Assert.Equal(expected, ProtoJson.Write(ProtoJson.Read(DescriptorOf(type), json)));
    }

    /// <summary>
    /// One bad value at any depth fails the whole read; no partly filled message is returned. Enum
    /// names are case-sensitive, and a quoted number is no enum value, so "3" fails where a bare 3
    /// is read, although a quoted "4" is fine for an integer field. Range limits are tested one
    /// step outside, such as 4294967296 for an unsigned 32-bit field.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rejected))]
    public void Fails_as_a_whole_with_the_message_type_named(Type type, string json)
    {
        // Throws demands exactly this exception type, so a parser or overflow exception that
        // leaked through unwrapped would fail the test.
        var error = Assert.Throws<ProtoJsonException>(() => ProtoJson.Read(DescriptorOf(type), json));
        // The name expected is the C# one, such as Api.Hand, not the schema's, whose package is
        // lower-case. It is the type asked for, even when the bad value sits in a nested message:
        // a wrong mode inside the stats of a Profile is reported against Profile.
        string name = type.FullName!;
        Assert.Equal(name, error.MessageType);
        Assert.Contains(name, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Unknown_members_are_skipped_however_deeply_they_nest()
    {
        // Two hundred levels exceed the default depth limits of common JSON parsers, 64 in
        // System.Text.Json and 100 in Google.Protobuf, so skipping must not rely on those
        // defaults.
        string deep = new string('[', 200) + new string(']', 200);
        // The known member comes after the nested one, which proves that the reader resumes at the
        // right place once the skipping ends.
        string json = "{\"x\":" + deep + ",\"phase\":\"HAND_PHASE_FLOP\"}";
        Assert.Equal("""{ "phase": "HAND_PHASE_FLOP" }""", ProtoJson.Write(ProtoJson.Read<Hand>(json)));
    }

    [Fact]
    public void Generic_read_and_null_text()
    {
        var request = ProtoJson.Read<UpsertMatchRequest>("""{"tableMode":"TABLE_MODE_CLASSIC","bigBlind":100,"maxPlayers":5}""");
        // Generated messages compare by content, so one assertion covers the three fields read and
        // the defaults of the others.
        Assert.Equal(new UpsertMatchRequest { TableMode = TableMode.Classic, BigBlind = 100, MaxPlayers = 5 }, request);

        // Null text is reported like malformed text, with the message type, rather than as an
        // ArgumentNullException.
        var error = Assert.Throws<ProtoJsonException>(() => ProtoJson.Read<Hand>(null!));
        Assert.Equal("Api.Hand", error.MessageType);
        // Code that catches FormatException therefore handles failed reads as well.
        Assert.IsAssignableFrom<FormatException>(error);
    }

    [Fact]
    public void Maps_keep_the_json_member_order()
    {
        // The keys run downwards, so a reader that sorted them ascending would be noticed.
        var settings = ProtoJson.Read<TableSettings>("""{"stakes":{"200":{"min":"4000"},"100":{},"50":{"max":1}}}""");
        Assert.Equal([200L, 100L, 50L], settings.Stakes.Keys);

        // This order is neither ascending nor descending, so no sort by key could produce it by
        // chance.
        var set = ProtoJson.Read<ChallengeSet>("""{"challenges":{"c3":{"id":"c3"},"c1":{"id":"c1"},"c2":{"id":"c2"}}}""");
        Assert.Equal(["c3", "c1", "c2"], set.Challenges.Select(entry => entry.Value.Id));

        // Written back in the same order.
        Assert.Equal("""{ "stakes": { "200": { "min": "4000" }, "100": { }, "50": { "max": "1" } } }""", ProtoJson.Write(settings));
    }

    [Fact]
    public void Zero_valued_enums_travel_by_absence()
    {
        // Superadmin is the zero value, so a member whose text has no state reads as Superadmin.
        // Code that looks at State can't tell a missing value from that one.
        var member = ProtoJson.Read<ClubMember>("""{"userId":"u"}""");
        Assert.Equal(ClubMemberState.Superadmin, member.State);
        Assert.Equal(ClubStatus.Open, ProtoJson.Read<Club>("{ }").Status);

        // The empty object still adds one option to the list, with its fields at their defaults,
        // and it survives writing as { }.
        var offer = ProtoJson.Read<Offer>("""{"options":[{}]}""");
        Assert.Equal(Offer.Types.OfferAsset.Regular, offer.Asset);
        Assert.Equal(Offer.Types.OfferType.Unknown, offer.Options[0].Type);

        Assert.Equal("""{ "options": [ { } ] }""", ProtoJson.Write(offer));
        // Any value other than zero is written, under its schema name.
        Assert.Equal("""{ "asset": "OFFER_ASSET_XMAS" }""", ProtoJson.Write(new Offer { Asset = Offer.Types.OfferAsset.Xmas }));
    }

    [Fact]
    public void Absent_sub_messages_read_as_defaults()
    {
        var action = ProtoJson.Read<Api.Action>("""{"position":2}""");
        // An absent sub-message leaves the property null, not an empty message, so callers must
        // allow for null before going into it.
        Assert.Null(action.Progression);
        Assert.Null(action.NextActionsInputs);
        // RaiseMax accepts the null inputs and answers 0, so this caller needs no check of its
        // own.
        Assert.Equal(0, Chips.RaiseMax(action.NextActionsInputs));
        // An empty object counts as present and gives a message, which keeps "sent but empty"
        // apart from "not sent".
        Assert.NotNull(ProtoJson.Read<Api.Action>("""{"progression":{}}""").Progression);
    }

    /// <summary>
    /// Also used by the schema tests. Single throws unless exactly one schema message has this C#
    /// type, so a type from outside the schema fails here and not in the reader.
    /// </summary>
    internal static MessageDescriptor DescriptorOf(Type type) => ProtoSchema.Messages.Single(m => m.ClrType == type);
}
