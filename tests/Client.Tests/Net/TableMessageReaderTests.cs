/*
 * Compares two ways of turning JSON text into protobuf messages, with ProtoJson as the reference
 * and TableMessageReader as the reader under test. A data row is a message type name and a text;
 * New turns the name into an empty message, whose descriptor tells ProtoJson what to read. Plain
 * rows must succeed in TryMerge itself, while odd rows may be declined there and are then judged
 * through Read, which falls back to ProtoJson. No expected values are written down, so a new row
 * needs only a type name that the switches below know.
 */
using System.Text;
using Google.Protobuf;
using Google.Protobuf.Reflection;
using Orbis.Services;
using Protocol;

namespace Client.Tests.Net;

/// <summary>
/// The table-stream reader must give exactly what the protocol reader gives: the same message where both
/// read it, and a failure wherever the protocol reader fails.
/// </summary>
public class TableMessageReaderTests
{
    // Shapes the server sends; these must take the one-pass path.
    public static TheoryData<string, string> PlainShapes => new()
    {
        { "Action", "{ \"position\": 3, \"roundBet\": \"1500\", \"maxRoundBet\": \"1500\", \"tableStack\": \"48500\", \"turn\": \"HAND_PLAYER_TURN_DONE\", \"nextPosition\": 4, \"nextActions\": [ \"HAND_PLAYER_ACTION_FOLD\", \"HAND_PLAYER_ACTION_CALL\" ], \"nextActionsInputs\": { \"callAmount\": \"1500\", \"minRaiseAmount\": \"3000\" }, \"nextActionTime\": \"1767000000\" }" },
        { "Action", "{\"progression\":{\"id\":\"77\",\"phase\":\"HAND_PHASE_COMPLETE\",\"cards\":[\"Ah\",\"Kd\",\"7c\",\"2s\",\"9h\"],\"pots\":[{\"contributions\":{\"0\":\"900\",\"-1\":\"5\"},\"total\":\"9000\",\"winnerPositions\":[0,2],\"winnerAmount\":\"4500\",\"kickerCard\":\"Kd\"}],\"pocketCards\":{\"2\":{\"cards\":[\"As\",\"Ad\"],\"strength\":87,\"bestHand\":[\"As\"],\"bestHandRank\":\"HAND_RANK_PAIR\"}},\"showdownPosition\":-1,\"tableStacks\":{\"0\":\"100\",\"4\":\"0\"}}}" },
        { "Action", "{\"next_position\":2,\"round_bet\":10,\"max_round_bet\":\"20\",\"next_actions\":[1,\"HAND_PLAYER_ACTION_RAISE\"],\"turn\":7}" },
        { "Action", "{\"unknownScalar\":1,\"unknownObject\":{\"a\":[1,{\"b\":null}]},\"position\":1,\"unknownList\":[\"x\"]}" },
        { "Action", "{\"position\":null,\"progression\":null,\"nextActions\":null}" },
        { "Action", "{}" },
        { "Action", "  {  \"position\" : 0 }  \n" },
        { "Banter", "{ \"emote\": \"EMOTE_HAPPY\" }" },
        { "Players", "{ \"players\": [ { \"position\": 0, \"tableStack\": \"2000\", \"userId\": \"u-1\", \"username\": \"Ann\", \"displayName\": \"Ann \\\"A\\\" \\u00e9\", \"avatarCode\": \"2,2,1,1,1,0,0\" } ] }" },
        { "Hand", "{ \"id\": \"5\", \"phase\": \"HAND_PHASE_PREFLOP\", \"handPlayers\": [ { \"position\": 1, \"turn\": \"HAND_PLAYER_TURN_WAITING\", \"tableStack\": \"990\" } ], \"dealer\": 1, \"bigBlind\": \"20\", \"blindProgressions\": [ { \"blindTime\": \"60\", \"bigBlind\": \"40\" } ] }" },
        { "Table", "{ \"buyIn\": { \"min\": \"400\", \"max\": \"4000\" }, \"players\": [ { \"position\": 2 } ], \"hand\": { \"phase\": \"HAND_PHASE_COMPLETE\" } }" },
        { "PocketCards", "{ \"cards\": [ \"Ts\", \"Js\" ], \"strength\": 64, \"bestHandRank\": \"HAND_RANK_STRAIGHT\" }" },
        { "QueuedActions", "{ \"actions\": [ \"HAND_PLAYER_QUEUED_ACTION_CHECK_FOLD\", \"HAND_PLAYER_QUEUED_ACTION_CALL_ANY\" ], \"callAmount\": \"20\", \"allInAmount\": \"990\" }" },
    };

    // Odd texts: whatever the protocol reader does with them, the table reader does too.
    public static TheoryData<string, string> OddShapes => new()
    {
        { "Action", "" },
        { "Action", "null" },
        { "Action", "[]" },
        { "Action", "{} {}" },
        { "Action", "{\"position\":1,}" },
        { "Action", "{\"position\":1} x" },
        { "Action", "\uFEFF{\"position\":1}" },
        { "Action", "{\"turn\":\"HAND_PLAYER_TURN_NAPPING\"}" },
        { "Action", "{\"nextActions\":[\"HAND_PLAYER_ACTION_FOLD\",\"SIT_OUT\"]}" },
        { "Action", "{\"progression\":{\"pocketCards\":{\"1\":{\"bestHandRank\":\"HAND_RANK_MYSTERY\"}}}}" },
        { "Action", "{\"position\":-1}" },
        { "Action", "{\"position\":4294967296}" },
        { "Action", "{\"position\":\"7\"}" },
        { "Action", "{\"position\":1.0}" },
        { "Action", "{\"position\":1.5}" },
        { "Action", "{\"position\":1e2}" },
        { "Action", "{\"position\":true}" },
        { "Action", "{\"roundBet\":9007199254740993}" },
        { "Action", "{\"roundBet\":\"9007199254740993\"}" },
        { "Action", "{\"roundBet\":\"9223372036854775807\"}" },
        { "Action", "{\"roundBet\":\"9223372036854775808\"}" },
        { "Action", "{\"roundBet\":\"007\"}" },
        { "Action", "{\"roundBet\":\"+7\"}" },
        { "Action", "{\"roundBet\":\" 7\"}" },
        { "Action", "{\"roundBet\":\"-0\"}" },
        { "Action", "{\"roundBet\":\"1e3\"}" },
        { "Action", "{\"roundBet\":\"\"}" },
        { "Action", "{\"position\":1,\"position\":2}" },
        { "Action", "{\"roundBet\":\"1\",\"round_bet\":\"2\"}" },
        { "Action", "{\"\\u0070osition\":5}" },
        { "Action", "{\"nextActions\":[null]}" },
        { "Action", "{\"nextActions\":\"HAND_PLAYER_ACTION_FOLD\"}" },
        { "Action", "{\"nextActions\":[\"HAND_PLAYER_ACTION_FOLD\"],\"nextActions\":[]}" },
        { "Action", "{\"progression\":{\"tableStacks\":{\"1\":\"5\",\"1\":\"6\"}}}" },
        { "Action", "{\"progression\":{\"tableStacks\":{\"x\":\"5\"}}}" },
        { "Action", "{\"progression\":{\"tableStacks\":{\"-1\":\"5\"}}}" },
        { "Action", "{\"progression\":{\"tableStacks\":{\"1\":null}}}" },
        { "Action", "{\"progression\":{\"cards\":[1]}}" },
        { "Action", "{\"progression\":\"none\"}" },
        { "Action", "{\"position\":1" },
        { "Players", "{\"players\":[{\"userId\":\"\\ud800\"}]}" },
        { "Banter", "{\"emote\":\"emote_happy\"}" },
        { "Banter", "{\"emote\":99}" },
        { "Banter", "{\"emote\":\"2\"}" },
    };

    /// <summary>
    /// The rows mix what the fast path has to cope with: camel case and snake case names, numbers
    /// bare or in quotes, enums by name or number, maps with negative keys, nulls, unknown fields
    /// holding nested values, and loose white space. For example, "round_bet":10 and
    /// "roundBet":"1500" are both accepted spellings of one field.
    /// </summary>
    [Theory]
    [MemberData(nameof(PlainShapes))]
    public void Plain_server_shapes_are_read_in_one_pass_to_the_protocol_readers_result(string type, string json)
    {
        // Not guarded by a try: a plain row that the reference cannot read is a mistake in the
        // table and fails the test.
        var expected = ProtoJson.Read(Descriptor(type), json);
        var actual = New(type);

        // Equality alone would not show which path was taken, so the result of TryMerge is checked
        // first. False here would mean that a common shape needs the slower fallback.
        Assert.True(TableMessageReader.TryMerge(Encoding.UTF8.GetBytes(json), actual));
        // Generated protobuf messages compare by field values, nested messages, lists and maps
        // included.
        Assert.Equal(expected, actual);
    }

    /// <summary>
    /// Many rows sit on a boundary. 9007199254740993 is 2^53 + 1, which a double would round to
    /// 9007199254740992; 9223372036854775808 is one more than a signed 64-bit number can hold;
    /// 4294967296 is one more than an unsigned 32-bit number can hold. Others repeat a key, write
    /// the p of "position" as an escape, or put a byte order mark in front. Whether a row is valid
    /// is not stated here: the reference decides.
    /// </summary>
    [Theory]
    [MemberData(nameof(OddShapes))]
    public void Odd_texts_end_as_the_protocol_reader_ends_them(string type, string json)
    {
        // Stays null when the reference refuses the text, and the checks below read it in that
        // sense. Only ProtoJsonException counts as a refusal; another exception type fails the
        // test.
        IMessage? expected = null;
        try
        {
            expected = ProtoJson.Read(Descriptor(type), json);
        }
        catch (ProtoJsonException)
        {
        }

        var fast = New(type);
        // False is a permitted answer for an odd text, and whatever was already written into the
        // message is then ignored. True is a promise: the reference must have read the text too,
        // and to an equal message.
        if (TableMessageReader.TryMerge(Encoding.UTF8.GetBytes(json), fast))
        {
            // Catches a fast path that is too lenient, accepting text that the reference refuses.
            Assert.NotNull(expected);
            Assert.Equal(expected, fast);
        }

        // The public entry point falls back to the protocol reader, so the outcome is the same either way.
        if (expected == null)
        {
            // Assert.Throws wants exactly this exception type, so callers of Read can rely on the
            // same failure as from ProtoJson, whichever path met the bad text.
            Assert.Throws<ProtoJsonException>(() => ReadThroughEntryPoint(type, json));
        }
        else
        {
            Assert.Equal(expected, ReadThroughEntryPoint(type, json));
        }
    }

    /// <summary>
    /// Read takes its message type as a type argument, so the name from the row has to be mapped to
    /// a call by hand. The three names are those used in OddShapes; an odd row of another type
    /// needs its own arm here, or it ends in ArgumentOutOfRangeException.
    /// </summary>
    private static IMessage ReadThroughEntryPoint(string type, string json)
    {
        var bytes = Encoding.UTF8.GetBytes(json);
        return type switch
        {
            "Action" => TableMessageReader.Read<Api.Action>(bytes),
            "Banter" => TableMessageReader.Read<Api.Banter>(bytes),
            "Players" => TableMessageReader.Read<Api.Players>(bytes),
            _ => throw new ArgumentOutOfRangeException(nameof(type)),
        };
    }

    /// <summary>
    /// Builds a message just to ask for its descriptor, which keeps the list of names in one place.
    /// </summary>
    private static MessageDescriptor Descriptor(string type) => New(type).Descriptor;

    /// <summary>
    /// Gives a new, empty message on each call. TryMerge writes into the message it is handed, so a
    /// shared instance would carry fields from one row into the next.
    /// </summary>
    private static IMessage New(string type) => type switch
    {
        "Action" => new Api.Action(),
        "Banter" => new Api.Banter(),
        "Players" => new Api.Players(),
        "Hand" => new Api.Hand(),
        "Table" => new Api.Table(),
        "PocketCards" => new Api.PocketCards(),
        "QueuedActions" => new Api.QueuedActions(),
        _ => throw new ArgumentOutOfRangeException(nameof(type)),
    };
}
