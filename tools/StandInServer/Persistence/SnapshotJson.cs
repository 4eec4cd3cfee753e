using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Google.Protobuf;

namespace StandInServer.Persistence;

/// <summary>
/// Reading and writing the kept world's JSON. Every reader throws <see cref="FormatException"/> for a value of the
/// wrong kind, so a damaged file is told apart from a good one in one place; a list missing from the file reads as
/// empty (a file written before that list was kept).
/// </summary>
internal static class SnapshotJson
{
    public static JsonObject Object(JsonNode? node, string what = "entry") =>
        node as JsonObject ?? throw new FormatException(what + " is not an object");

    public static JsonObject Object(JsonObject o, string key) => Object(o[key], key);

    public static JsonArray List(JsonObject o, string key) => o[key] switch
    {
        null => [],
        JsonArray a => a,
        _ => throw new FormatException(key + " is not a list"),
    };

    public static IEnumerable<JsonObject> Objects(JsonObject o, string key) => List(o, key).Select(n => Object(n, key));

    public static IEnumerable<string> Texts(JsonObject o, string key) => List(o, key).Select(n => Text(n, key));

    public static string Text(JsonObject o, string key) => Text(o[key], key);

    public static string Text(JsonNode? node, string what) =>
        node is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : throw new FormatException(what + " is not text");

    /// <summary>Text that may be absent (null in the file).</summary>
    public static string? OptionalText(JsonObject o, string key) => o[key] is null ? null : Text(o, key);

    public static long Long(JsonObject o, string key) =>
        o[key] is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out long n)
            ? n
            : throw new FormatException(key + " is not a whole number");

    public static int Int(JsonObject o, string key) => checked((int)Long(o, key));

    public static bool Bool(JsonObject o, string key) => o[key] switch
    {
        JsonValue v when v.GetValueKind() == JsonValueKind.True => true,
        JsonValue v when v.GetValueKind() == JsonValueKind.False => false,
        _ => throw new FormatException(key + " is not true or false"),
    };

    /// <summary>A time kept as unix milliseconds.</summary>
    public static JsonNode Time(DateTimeOffset t) => JsonValue.Create(t.ToUnixTimeMilliseconds());

    public static DateTimeOffset Time(JsonObject o, string key)
    {
        try
        {
            return DateTimeOffset.FromUnixTimeMilliseconds(Long(o, key));
        }
        catch (ArgumentOutOfRangeException)
        {
            throw new FormatException(key + " is not a time");
        }
    }

    public static JsonArray TextList(IEnumerable<string> texts) => new(texts.Select(t => (JsonNode?)JsonValue.Create(t)).ToArray());

    /// <summary>A protocol message as its proto3 JSON object.</summary>
    public static JsonNode Message(IMessage message) => JsonNode.Parse(Protocol.ProtoJson.Write(message))!;

    public static T Message<T>(JsonObject o, string key) where T : IMessage<T>, new()
    {
        try
        {
            return Protocol.ProtoJson.Read<T>(Object(o, key).ToJsonString());
        }
        catch (Protocol.ProtoJsonException e)
        {
            throw new FormatException(key + ": " + e.Message, e);
        }
    }

    /// <summary>
    /// A wallet, checked the way the client reads it (as the metagame's wallet message, "chips" and "tokens" whole
    /// numbers), so a kept wallet the client cannot read is a damaged file and not a lobby that never loads.
    /// </summary>
    public static JsonObject Wallet(JsonObject o, string key)
    {
        var wallet = Object(o, key);
        try
        {
            Protocol.ProtoJson.Read<global::Metagame.Wallet>(wallet.ToJsonString());
        }
        catch (Protocol.ProtoJsonException e)
        {
            throw new FormatException(key + ": " + e.Message, e);
        }
        return (JsonObject)wallet.DeepClone();
    }

    public static string Invariant(long n) => n.ToString(CultureInfo.InvariantCulture);
}
