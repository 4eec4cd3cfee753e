/*
 * Gives handlers typed access to one HTTP call and turns malformed input into ServerError
 * refusals. The router first calls ReadBodyAsync, then builds the request with the finished text,
 * so the body can be read again and again without touching the stream. Query values and JSON
 * members come back as null when absent.
 */
using System.IO.Compression;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;
using StandInServer.Auth;
using StandInServer.Core;

namespace StandInServer.Http;

/// <summary>One HTTP API call: route values, query, body and the caller's session.</summary>
internal sealed class ApiRequest(HttpContext http, IReadOnlyDictionary<string, string> route, TokenClaims? session, string body)
{
    /// <summary>
    /// 4,194,304 bytes, counted after decompression; a body of exactly that size is accepted.
    /// </summary>
    private const int MaxBodyBytes = 4 << 20;

    public HttpContext Http { get; } = http;
    public TokenClaims? Session { get; } = session;

    public string UserId => Session?.UserId ?? throw ServerError.Unauthenticated("Auth token required");

    /// <summary>
    /// The name must be a placeholder of the matched template, without braces; another name throws.
    /// </summary>
    public string Route(string name) => route[name];

    public string? Query(string name)
    {
        var v = Http.Request.Query[name];
        // The last of repeated values wins: limit=1&limit=5 gives "5".
        return v.Count == 0 ? null : v[^1];
    }

    public IReadOnlyList<string> QueryAll(string name) =>
        Http.Request.Query[name].Where(v => !string.IsNullOrEmpty(v)).Select(v => v!).ToArray();

    public bool? QueryBool(string name)
    {
        var v = Query(name);
        if (string.IsNullOrEmpty(v)) return null;
        // Accepts true and false in any letter case; 1 or yes is refused.
        return bool.TryParse(v, out var b) ? b : throw ServerError.BadInput($"Invalid value for {name}.");
    }

    public int? QueryInt(string name)
    {
        var v = Query(name);
        if (string.IsNullOrEmpty(v)) return null;
        // A number beyond the int range, such as 3000000000, is refused like text that is not a
        // number.
        return int.TryParse(v, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n)
            ? n
            : throw ServerError.BadInput($"Invalid value for {name}.");
    }

    /// <summary>The body text, read by the router before the call was recorded.</summary>
    public Task<string> BodyTextAsync() => Task.FromResult(body);

    public static async Task<string> ReadBodyAsync(HttpContext http)
    {
        Stream body = http.Request.Body;
        if (string.Equals(http.Request.Headers.ContentEncoding, "gzip", StringComparison.OrdinalIgnoreCase))
            body = new GZipStream(body, CompressionMode.Decompress);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await body.ReadAsync(chunk).ConfigureAwait(false)) > 0)
        {
            buffer.Write(chunk, 0, read);
            // Checked after each chunk of at most 16 KiB, so a small gzip body that expands hugely
            // is stopped early.
            if (buffer.Length > MaxBodyBytes) throw ServerError.BadInput("Request body too large.");
        }
        // GetBuffer returns the whole backing array, which can be longer than the content, hence
        // the explicit length.
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>The body as a JSON object; an empty body reads as an empty object.</summary>
    public async Task<JsonObject> BodyObjectAsync()
    {
        var text = await BodyTextAsync().ConfigureAwait(false);
        if (string.IsNullOrWhiteSpace(text)) return new JsonObject();
        try
        {
            // A body of null, an array or a bare value parses but is refused here; that error
            // passes the catch below.
            return JsonNode.Parse(text) as JsonObject ?? throw ServerError.BadInput("Request body must be a JSON object.");
        }
        catch (JsonException)
        {
            throw ServerError.BadInput("Unable to parse request body.");
        }
    }

    public static string? Text(JsonObject o, string name) => o[name] is JsonValue v && v.TryGetValue(out string? s) ? s : null;

    /// <summary>
    /// Non-string values are kept as their JSON text: {"a":"x","b":5,"c":null} gives x, 5 and an
    /// empty string. A missing member gives an empty dictionary.
    /// </summary>
    public static Dictionary<string, string> Vars(JsonObject o, string name = "vars")
    {
        var vars = new Dictionary<string, string>();
        if (o[name] is JsonObject vo)
            foreach (var (k, v) in vo)
                vars[k] = v is JsonValue jv && jv.TryGetValue(out string? s) ? s : v?.ToJsonString() ?? "";
        return vars;
    }
}

/// <summary>
/// A null result means success with nothing to report; the router answers it as {}.
/// </summary>
internal delegate Task<JsonNode?> ApiHandler(ApiRequest request);
