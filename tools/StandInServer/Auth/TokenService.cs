/*
 * Issues signed session and refresh tokens and decides whether a presented one still counts. Issue
 * signs the claims and has Track record the token id; validation checks signature and expiry in
 * Validate, then Live requires the id to be recorded still. That record is what lets Logout end a
 * token before it expires. Session and refresh tokens have separate keys and separate records, and
 * _gate guards the records and the lifetimes.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace StandInServer.Auth;

/// <summary>What a valid token says.</summary>
public sealed record TokenClaims(string TokenId, string UserId, string Username, IReadOnlyDictionary<string, string> Vars, long ExpiresAt);

/// <summary>Issues and checks HS256 JWTs in the game server's form (claims exp, tid, uid, usn, vrs; no iat).</summary>
public sealed class TokenService
{
    // The client library reads exp as a 32-bit unix time; later values make every session look expired.
    private static readonly DateTimeOffset LastReadableExpiry = new(2038, 1, 19, 0, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Both keys are random for each instance, so tokens issued by another instance fail the
    /// signature check. Two keys keep a refresh token from passing as a session token.
    /// </summary>
    private readonly byte[] _sessionKey = RandomNumberGenerator.GetBytes(32);
    private readonly byte[] _refreshKey = RandomNumberGenerator.GetBytes(32);
    private readonly TimeProvider _clock;
    private readonly Lock _gate = new();
    // The tokens still valid, by token id, as the server's session cache keeps them: a signed-out token leaves it.
    private readonly Dictionary<string, (string UserId, long Exp)> _liveSessions = [];
    /// <summary>
    /// Separate from the sessions because a pair shares one token id; in a single dictionary the
    /// second entry would overwrite the first.
    /// </summary>
    private readonly Dictionary<string, (string UserId, long Exp)> _liveRefreshes = [];
    private TimeSpan _lifetime;
    private TimeSpan _refreshLifetime;

    public TokenService(TimeProvider clock, TimeSpan lifetime, TimeSpan refreshLifetime)
    {
        _clock = clock;
        SetLifetimes(lifetime, refreshLifetime);
    }

    public TimeSpan Lifetime
    {
        get { lock (_gate) return _lifetime; }
    }

    public TimeSpan RefreshLifetime
    {
        get { lock (_gate) return _refreshLifetime; }
    }

    /// <summary>Lifetimes of the tokens issued from now on; tokens already issued keep theirs.</summary>
    public void SetLifetimes(TimeSpan lifetime, TimeSpan refreshLifetime)
    {
        if (lifetime <= TimeSpan.Zero || refreshLifetime <= TimeSpan.Zero)
            throw new ArgumentOutOfRangeException(nameof(lifetime), "Token lifetimes must be positive.");
        lock (_gate)
        {
            _lifetime = lifetime;
            _refreshLifetime = refreshLifetime;
        }
    }

    /// <summary>A session token and its refresh token, sharing one token id as the server's pair does.</summary>
    public (string Token, string RefreshToken) IssuePair(string userId, string username, IReadOnlyDictionary<string, string>? vars)
    {
        var tid = Guid.NewGuid().ToString();
        return (Issue(_sessionKey, Lifetime, tid, userId, username, vars), Issue(_refreshKey, RefreshLifetime, tid, userId, username, vars));
    }

    public string IssueSession(string userId, string username, IReadOnlyDictionary<string, string>? vars) =>
        Issue(_sessionKey, Lifetime, Guid.NewGuid().ToString(), userId, username, vars);

    public string IssueRefresh(string userId, string username, IReadOnlyDictionary<string, string>? vars) =>
        Issue(_refreshKey, RefreshLifetime, Guid.NewGuid().ToString(), userId, username, vars);

    public TokenClaims? ValidateSession(string? token) => Live(Validate(_sessionKey, token), _liveSessions);

    public TokenClaims? ValidateRefresh(string? token) => Live(Validate(_refreshKey, token), _liveRefreshes);

    /// <summary>
    /// Signs a user out as the server's logout does: the given session and refresh tokens stop working; when neither
    /// names a valid token of the user, every token the user holds does.
    /// </summary>
    public void Logout(string userId, string? token, string? refreshToken)
    {
        var session = ValidateSession(token);
        var refresh = ValidateRefresh(refreshToken);
        // A valid token of a different user is treated as not given, so it cannot be signed out
        // through this user id.
        if (session?.UserId != userId) session = null;
        if (refresh?.UserId != userId) refresh = null;
        lock (_gate)
        {
            if (session is null && refresh is null)
            {
                RemoveAll(_liveSessions, userId);
                RemoveAll(_liveRefreshes, userId);
                return;
            }
            // Only the tokens given are dropped: with a valid session token and no refresh token,
            // the user's refresh tokens keep working.
            if (session is not null) _liveSessions.Remove(session.TokenId);
            if (refresh is not null) _liveRefreshes.Remove(refresh.TokenId);
        }
    }

    private TokenClaims? Live(TokenClaims? claims, Dictionary<string, (string UserId, long Exp)> live)
    {
        if (claims is null) return null;
        // The recorded expiry is not looked at here, since Validate has already checked the one in
        // the claims.
        lock (_gate) return live.TryGetValue(claims.TokenId, out var t) && t.UserId == claims.UserId ? claims : null;
    }

    /// <summary>
    /// The caller must hold _gate. The loop walks a copy, so entries can be removed along the way.
    /// </summary>
    private static void RemoveAll(Dictionary<string, (string UserId, long Exp)> live, string userId)
    {
        foreach (var (tid, t) in live.ToArray())
            if (t.UserId == userId) live.Remove(tid);
    }

    private void Track(byte[] key, string tid, string userId, long exp)
    {
        // The kind of token is told by the identity of the key array, so Issue has to be given the
        // field itself; a copy of the session key would be filed as a refresh token.
        var live = ReferenceEquals(key, _sessionKey) ? _liveSessions : _liveRefreshes;
        var now = _clock.GetUtcNow().ToUnixTimeSeconds();
        lock (_gate)
        {
            // Expired tokens are refused by their expiry; forget them now and then.
            if (live.Count > 1024)
                foreach (var (id, t) in live.ToArray())
                    if (t.Exp <= now) live.Remove(id);
            // The sweep above drops only expired entries, so the dictionary may stay over 1024
            // while that many tokens are still valid.
            live[tid] = (userId, exp);
        }
    }

    private string Issue(byte[] key, TimeSpan lifetime, string tid, string userId, string username, IReadOnlyDictionary<string, string>? vars)
    {
        var now = _clock.GetUtcNow();
        var exp = now + lifetime;
        // A lifetime reaching the limit or beyond is cut to one second before it, so the client
        // can still read the value.
        if (exp >= LastReadableExpiry) exp = LastReadableExpiry.AddSeconds(-1);
        var payload = new JsonObject
        {
            ["exp"] = exp.ToUnixTimeSeconds(),
            ["tid"] = tid,
            ["uid"] = userId,
            ["usn"] = username,
        };
        // Empty vars leave the claim out, and Validate then returns an empty dictionary.
        if (vars is { Count: > 0 })
        {
            var v = new JsonObject();
            foreach (var (k, val) in vars) v[k] = val;
            payload["vrs"] = v;
        }
        Track(key, tid, userId, exp.ToUnixTimeSeconds());
        var head = B64("{\"alg\":\"HS256\",\"typ\":\"JWT\"}"u8.ToArray());
        var body = B64(Encoding.UTF8.GetBytes(payload.ToJsonString()));
        var signed = head + "." + body;
        // The signature covers the encoded text, not the JSON, so Validate can recompute it from
        // the received parts without serializing anything again.
        return signed + "." + B64(HMACSHA256.HashData(key, Encoding.ASCII.GetBytes(signed)));
    }

    private TokenClaims? Validate(byte[] key, string? token)
    {
        // A missing token gives null like an invalid one, so callers need no check of their own.
        // The length limit applies before any decoding or hashing.
        if (string.IsNullOrEmpty(token) || token.Length > 8192) return null;
        var parts = token.Split('.');
        if (parts.Length != 3) return null;
        byte[] given;
        try { given = FromB64(parts[2]); }
        catch (FormatException) { return null; }
        var expected = HMACSHA256.HashData(key, Encoding.ASCII.GetBytes(parts[0] + "." + parts[1]));
        // The signature is settled before the JSON is parsed. FixedTimeEquals returns false for a
        // different length, and its time does not reveal where equal-length bytes differ.
        if (!CryptographicOperations.FixedTimeEquals(given, expected)) return null;
        try
        {
            var header = JsonNode.Parse(FromB64(parts[0]))?.AsObject();
            if (header?["alg"]?.GetValue<string>() != "HS256") return null;
            var p = JsonNode.Parse(FromB64(parts[1]))!.AsObject();
            var exp = p["exp"]!.GetValue<long>();
            // A token is already expired in its expiry second: with exp 1000 it passes at 999 and
            // fails at 1000.
            if (exp <= _clock.GetUtcNow().ToUnixTimeSeconds()) return null;
            var vars = new Dictionary<string, string>();
            if (p["vrs"] is JsonObject vo)
                foreach (var (k, v) in vo) vars[k] = v?.GetValue<string>() ?? "";
            return new TokenClaims(
                p["tid"]?.GetValue<string>() ?? "",
                p["uid"]!.GetValue<string>(),
                p["usn"]?.GetValue<string>() ?? "",
                vars,
                exp);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or NullReferenceException or FormatException)
        {
            // A missing exp or uid ends up here through the null dereference above, as do claims
            // of the wrong type; a missing tid or usn only becomes empty text.
            return null;
        }
    }

    private static string B64(byte[] data) => Convert.ToBase64String(data).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static byte[] FromB64(string text)
    {
        var s = text.Replace('-', '+').Replace('_', '/');
        // Restores the padding B64 removed: a 32-byte signature is 43 characters, remainder 3, so
        // it gets one "=". Remainder 1 cannot come from whole bytes and throws, which both
        // callers' handlers turn into null.
        s = (s.Length % 4) switch { 2 => s + "==", 3 => s + "=", 0 => s, _ => throw new FormatException() };
        return Convert.FromBase64String(s);
    }
}
