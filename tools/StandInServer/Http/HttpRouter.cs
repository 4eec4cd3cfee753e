/*
 * Matches each HTTP call to a registered route, checks the caller, runs the handler and writes the
 * JSON answer. Routes come in through Add, and HandleAsync does the rest in a fixed order: match,
 * authorize, read the body, record, apply a scripted fault, call the handler. A failure in these
 * steps becomes an error object and a status, so there is one place where the answer is written.
 * The route table is not locked, so routes must be added before calls are handled.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;
using StandInServer.Auth;
using StandInServer.Core;
using StandInServer.Recording;

namespace StandInServer.Http;

/// <summary>
/// Selects the check made before the body is read: a Basic header with the server key, a Bearer
/// session token, or nothing. Only Session yields claims for the handler.
/// </summary>
internal enum AuthKind
{
    ServerKey,
    Session,
    None,
}

/// <summary>
/// Routes the game server's HTTP API. Every answer, also for unknown routes and wrong methods, is JSON; errors
/// carry the gRPC code with the matching HTTP status (a non-JSON error body breaks the client library).
/// </summary>
internal sealed class HttpRouter(TokenService tokens, string serverKey, Func<bool, Task> waitIfStalled, ServerRecord record, FaultScript faults)
{
    /// <summary>
    /// Searched in the order of registration; the first entry that fits both path and method wins.
    /// </summary>
    private readonly List<(string Method, string[] Segments, AuthKind Auth, ApiHandler Handler)> _routes = [];

    /// <summary>
    /// Splits the template once, so v2/rpc/{id} is kept as the segments v2, rpc and {id}.
    /// </summary>
    public void Add(string method, string template, AuthKind auth, ApiHandler handler) =>
        _routes.Add((method, template.Trim('/').Split('/'), auth, handler));

    /// <summary>The key a scripted failure of a route is filed under.</summary>
    public static string FaultKey(string method, string route) => method.ToUpperInvariant() + " " + route.Trim('/');

    /// <summary>
    /// Cancellation and lack of memory are not caught and leave this method; other exceptions of
    /// the steps inside the try are answered as JSON.
    /// </summary>
    public async Task HandleAsync(HttpContext http)
    {
        JsonNode? reply;
        int status = 200;
        // Remote calls have their own handler on the server, which words its errors otherwise than the gateway.
        var rpc = http.Request.Path.StartsWithSegments("/v2/rpc", StringComparison.OrdinalIgnoreCase);
        JsonObject Error(GrpcCode code, string message) => rpc ? Wire.RpcError(code, message) : Wire.Error(code, message);
        try
        {
            var segments = http.Request.Path.Value?.Trim('/').Split('/') ?? [];
            // Tells a known path with the wrong method (405) from an unknown path (404). The
            // search goes on after a method mismatch because a later route may have the same path,
            // as GET and PUT v2/account do.
            var pathMatched = false;
            (string Method, string[] Segments, AuthKind Auth, ApiHandler Handler)? hit = null;
            Dictionary<string, string>? values = null;
            foreach (var r in _routes)
            {
                var v = Match(r.Segments, segments);
                if (v is null) continue;
                pathMatched = true;
                if (!string.Equals(r.Method, http.Request.Method, StringComparison.OrdinalIgnoreCase)) continue;
                hit = r;
                values = v;
                break;
            }
            if (hit is null)
            {
                // Set directly, since the Unimplemented code in the body would map to 501.
                status = pathMatched ? 405 : 404;
                reply = pathMatched ? Error(GrpcCode.Unimplemented, "Method Not Allowed") : Error(GrpcCode.NotFound, "Not Found");
            }
            else
            {
                // Done before reading and recording, so a refused caller leaves no record and does
                // not use up a scripted fault.
                var session = hit.Value.Auth switch
                {
                    AuthKind.ServerKey => CheckServerKey(http),
                    AuthKind.Session => CheckSession(http, rpc),
                    _ => null,
                };
                var body = await ApiRequest.ReadBodyAsync(http).ConfigureAwait(false);
                // The template, not the actual path: calls to every remote function share the
                // fault key "POST v2/rpc/{id}".
                var route = string.Join('/', hit.Value.Segments);
                record.Add(new ApiCallReceived(hit.Value.Method, route, http.Request.Path.Value ?? "", QueryOf(http), body)
                {
                    UserId = session?.UserId ?? "",
                });
                // Taken after recording, so a call that is made to fail still shows in the record,
                // and before the handler, so the handler changes nothing.
                if (faults.Take(FaultKey(hit.Value.Method, route)) is { } fault)
                    throw new ServerError((GrpcCode)fault.Code, fault.Message);
                reply = await hit.Value.Handler(new ApiRequest(http, values!, session, body)).ConfigureAwait(false) ?? new JsonObject();
            }
        }
        catch (ServerError e)
        {
            // The status follows from the code: NotFound gives 404, Unauthenticated gives 401.
            status = e.HttpStatus;
            reply = Error(e.Code, e.Message);
        }
        catch (BadHttpRequestException)
        {
            status = 400;
            reply = Error(GrpcCode.InvalidArgument, "Bad request.");
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            status = 400;
            reply = Error(GrpcCode.InvalidArgument, "Unable to read request.");
        }
        catch (Exception e) when (e is not OperationCanceledException and not OutOfMemoryException)
        {
            // Still a JSON body: the client library cannot read any other error.
            status = 500;
            reply = Error(GrpcCode.Internal, "Internal error.");
        }
        // Awaited after the handler has finished, so a call whose answer is held here has already
        // taken effect. The client may leave in the meantime, in which case nothing is written.
        await waitIfStalled(false).ConfigureAwait(false);
        if (http.RequestAborted.IsCancellationRequested) return;
        http.Response.StatusCode = status;
        http.Response.ContentType = "application/json";
        // Text as the server's gateway writes it, unescaped UTF-8: the client library's error reader does not undo
        // \u escapes, so an escaped quote or bracket in a refusal would reach the player as "u0027".
        var bytes = Encoding.UTF8.GetBytes(Wire.JsonText(reply));
        // Counts UTF-8 bytes, not characters: "é" adds two.
        http.Response.ContentLength = bytes.Length;
        await http.Response.Body.WriteAsync(bytes, http.RequestAborted).ConfigureAwait(false);
    }

    /// <summary>
    /// Keeps all the values of a repeated name, where ApiRequest.Query returns only the last.
    /// </summary>
    private static Dictionary<string, IReadOnlyList<string>> QueryOf(HttpContext http) =>
        http.Request.Query.ToDictionary(kv => kv.Key, kv => (IReadOnlyList<string>)kv.Value.Select(v => v ?? "").ToArray(), StringComparer.Ordinal);

    private TokenClaims? CheckServerKey(HttpContext http)
    {
        var header = http.Request.Headers.Authorization.ToString();
        if (!header.StartsWith("Basic ", StringComparison.OrdinalIgnoreCase)) throw ServerError.Unauthenticated("Server key required");
        string decoded;
        try { decoded = Encoding.UTF8.GetString(Convert.FromBase64String(header[6..].Trim())); }
        catch (FormatException) { throw ServerError.Unauthenticated("Server key invalid"); }
        var colon = decoded.IndexOf(':');
        // The key is the part before the first colon, and what follows is ignored: both "k:" and
        // "k" give k.
        var key = colon < 0 ? decoded : decoded[..colon];
        // Takes a time that does not depend on where the bytes differ; keys of unequal length
        // compare as false.
        if (!CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(key), Encoding.UTF8.GetBytes(serverKey)))
            throw ServerError.Unauthenticated("Server key invalid");
        // The key names no user, so there are no claims and the call is recorded with an empty
        // user id.
        return null;
    }

    /// <summary>
    /// The rpc flag changes only the wording when the Bearer header is missing. A token that does
    /// not validate gets the same message on all routes.
    /// </summary>
    private TokenClaims CheckSession(HttpContext http, bool rpc)
    {
        var header = http.Request.Headers.Authorization.ToString();
        // A remote call also takes the server's HTTP key, and says so.
        if (!header.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase))
            throw ServerError.Unauthenticated(rpc ? "Auth token or HTTP key required" : "Auth token required");
        return tokens.ValidateSession(header[7..].Trim()) ?? throw ServerError.Unauthenticated("Auth token invalid");
    }

    /// <summary>
    /// Returns null when the path does not fit, and an empty dictionary when it fits a template
    /// without placeholders. Literal segments are compared with regard to case.
    /// </summary>
    private static Dictionary<string, string>? Match(string[] template, string[] path)
    {
        if (template.Length != path.Length) return null;
        var values = new Dictionary<string, string>();
        for (var i = 0; i < template.Length; i++)
        {
            var t = template[i];
            if (t.Length > 2 && t[0] == '{' && t[^1] == '}')
            {
                if (path[i].Length == 0) return null;
                // Unescaped only after the path was split, so an escaped slash stays inside its
                // segment: a%2Fb gives the value a/b.
                values[t[1..^1]] = Uri.UnescapeDataString(path[i]);
            }
            else if (!string.Equals(t, path[i], StringComparison.Ordinal)) return null;
        }
        return values;
    }
}
