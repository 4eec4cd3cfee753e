using System.Text.Json.Nodes;
using StandInServer.Accounts;
using StandInServer.Realtime;

namespace StandInServer.Core;

/// <summary>The game server's JSON shapes (snake_case members, empty members left out, int64 as text).</summary>
public static class Wire
{
    private static readonly System.Text.Json.JsonSerializerOptions Relaxed = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>
    /// A reply as the server's gateway writes it: UTF-8 text, only what JSON requires escaped (the encoder's
    /// surrogate-pair escapes of emoji are written out as the characters).
    /// </summary>
    public static string JsonText(JsonNode reply)
    {
        var json = reply.ToJsonString(Relaxed);
        if (!json.Contains("\\uD", StringComparison.OrdinalIgnoreCase)) return json;
        var sb = new System.Text.StringBuilder(json.Length);
        for (var i = 0; i < json.Length; i++)
        {
            if (json[i] != '\\' || i + 1 >= json.Length)
            {
                sb.Append(json[i]);
                continue;
            }
            if (json[i + 1] == 'u' && i + 12 <= json.Length && json[i + 6] == '\\' && json[i + 7] == 'u'
                && ushort.TryParse(json.AsSpan(i + 2, 4), System.Globalization.NumberStyles.HexNumber, null, out var high)
                && ushort.TryParse(json.AsSpan(i + 8, 4), System.Globalization.NumberStyles.HexNumber, null, out var low)
                && char.IsSurrogatePair((char)high, (char)low))
            {
                sb.Append((char)high).Append((char)low);
                i += 11;
                continue;
            }
            // any other escape stays as it is, its escaped character with it
            sb.Append(json[i]).Append(json[i + 1]);
            i++;
        }
        return sb.ToString();
    }

    /// <summary>An HTTP error body as the server's gateway marshals the status: {"code":5,"message":"..."}.</summary>
    public static JsonObject Error(GrpcCode code, string message) => new() { ["code"] = (int)code, ["message"] = message };

    /// <summary>
    /// An HTTP error body of a remote call (/v2/rpc/...), which the server's own handler writes with the text twice,
    /// as "error" and "message".
    /// </summary>
    public static JsonObject RpcError(GrpcCode code, string message) => new() { ["error"] = message, ["code"] = (int)code, ["message"] = message };

    public static JsonObject SocketError(int code, string message) => new() { ["code"] = code, ["message"] = message };

    public static JsonObject Presence(SocketConnection c) => Presence(c.UserId, c.SessionId, c.Username);

    public static JsonObject Presence(string userId, string sessionId, string username) => new()
    {
        ["user_id"] = userId,
        ["session_id"] = sessionId,
        ["username"] = username,
    };

    /// <summary>A user; <paramref name="edgeCount"/> is the number of friend edges (any state) the user has.</summary>
    public static JsonObject User(Account a, bool online, int edgeCount)
    {
        var o = new JsonObject { ["id"] = a.Id, ["username"] = a.Username };
        Put(o, "display_name", a.DisplayName);
        Put(o, "avatar_url", a.AvatarUrl);
        Put(o, "lang_tag", a.LangTag);
        Put(o, "location", a.Location);
        Put(o, "timezone", a.Timezone);
        Put(o, "metadata", a.Metadata);
        Put(o, "facebook_id", a.FacebookId);
        Put(o, "apple_id", a.AppleId);
        if (online) o["online"] = true;
        // A count of 0 is left out, as every zero value is.
        if (edgeCount != 0) o["edge_count"] = edgeCount;
        o["create_time"] = ServerState.Rfc3339(a.CreateTime);
        o["update_time"] = ServerState.Rfc3339(a.UpdateTime);
        return o;
    }

    public static void Put(JsonObject o, string name, string? value)
    {
        if (!string.IsNullOrEmpty(value)) o[name] = value;
    }

    public static JsonArray Array(IEnumerable<JsonNode?> items)
    {
        var a = new JsonArray();
        foreach (var i in items) a.Add(i);
        return a;
    }

    /// <summary>An opaque paging cursor holding a position.</summary>
    public static string Cursor(int position) => Convert.ToBase64String(BitConverter.GetBytes(position));

    public static int FromCursor(string? cursor)
    {
        if (string.IsNullOrEmpty(cursor)) return 0;
        try
        {
            var b = Convert.FromBase64String(cursor);
            if (b.Length == 4) return Math.Max(0, BitConverter.ToInt32(b));
        }
        catch (FormatException)
        {
        }
        throw ServerError.BadInput("Invalid cursor.");
    }

    /// <summary>One page of <paramref name="items"/> from a cursor, and the cursor of the next page (null at the end).</summary>
    public static (IReadOnlyList<T> Page, string? Next) Page<T>(IReadOnlyList<T> items, int limit, string? cursor)
    {
        var start = Math.Min(FromCursor(cursor), items.Count);
        var page = items.Skip(start).Take(limit).ToArray();
        var end = start + page.Length;
        return (page, end < items.Count ? Cursor(end) : null);
    }

    public static int Limit(int? requested, int fallback = 100, int max = 100)
    {
        var limit = requested ?? fallback;
        if (limit < 1 || limit > max) throw ServerError.BadInput($"Invalid limit - limit must be between 1 and {max}.");
        return limit;
    }
}
