/*
 * Exercises device sign-in, session tokens, error answers and request logging against a server
 * reached over real HTTP and WebSocket connections. Each test starts a server of its own through
 * Harness.StartAsync and disposes it when the test ends, so accounts do not carry over from one
 * test to the next. Refusals met through the Nakama client arrive as ApiResponseException, where
 * the HTTP status and the gRPC code are checked together. Requests the client would not build,
 * such as wrong methods or broken JSON, go through a plain HttpClient, and the same code is then
 * read from the JSON body.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Nakama;

namespace StandInServer.Tests;

public sealed class AuthTests
{
    [Fact]
    public async Task Unknown_device_is_not_found_until_created_then_signs_in_to_the_same_account()
    {
        await using var h = await Harness.StartAsync();
        var vars = new Dictionary<string, string> { ["device_os"] = "ANDROID", ["app_version"] = "1.0" };

        // The third argument is the create flag: with false an unknown device must fail instead of
        // getting an account. 404 pairs with gRPC code 5, not found.
        var missing = await Assert.ThrowsAsync<ApiResponseException>(() => h.Client.AuthenticateDeviceAsync(Harness.DeviceId("a"), null, false, vars));
        Assert.Equal(404, missing.StatusCode);
        Assert.Equal(5, missing.GrpcStatusCode);
        Assert.Equal("User account not found.", missing.Message);

        var created = await h.Client.AuthenticateDeviceAsync(Harness.DeviceId("a"), null, true, vars);
        Assert.True(created.Created);
        Assert.False(string.IsNullOrEmpty(created.Username));
        Assert.Equal("ANDROID", created.Vars["device_os"]);
        // The harness gives tokens seven days by default, so a session must still be valid one day
        // ahead.
        Assert.False(created.HasExpired(DateTime.UtcNow.AddHours(24)));

        // The same call that failed above succeeds now, because the account exists; Created tells
        // a plain sign-in from a sign-up.
        var again = await h.Client.AuthenticateDeviceAsync(Harness.DeviceId("a"), null, false, vars);
        Assert.False(again.Created);
        Assert.Equal(created.UserId, again.UserId);
    }

    [Fact]
    public async Task Restored_token_reads_the_account_with_its_wallet_and_device()
    {
        await using var h = await Harness.StartAsync();
        var first = await h.SignInAsync("a");
        // The balance is set on the server itself, so the read below shows stored state and not
        // something the client sent.
        h.Server.Accounts.UpdateWallet(first.UserId, w => { w["chips"] = 1500; w["tokens"] = 2; });

        // Rebuilds the session from the token text alone, as a client does after a relaunch; no
        // refresh token is passed.
        var restored = Session.Restore(first.AuthToken);
        var account = await h.Client.GetAccountAsync(restored);

        Assert.Equal(first.UserId, account.User.Id);
        Assert.Equal(first.Username, account.User.Username);
        var wallet = JsonNode.Parse(account.Wallet)!;
        Assert.Equal(1500, (long)wallet["chips"]!);
        Assert.Equal(2, (long)wallet["tokens"]!);
        Assert.Equal(Harness.DeviceId("a"), Assert.Single(account.Devices).Id);
    }

    [Fact]
    public async Task Wrong_server_key_and_bad_tokens_are_refused_with_json_errors()
    {
        await using var h = await Harness.StartAsync();
        var session = await h.SignInAsync("a");

        // A second client is needed because the harness's own carries the right key. Apart from
        // the key its settings match, so the key alone can cause the 401.
        var wrongKey = new Client("http", "127.0.0.1", h.Server.Port, "otherkey", HttpRequestAdapter.WithGzip(), false) { GlobalRetryConfiguration = null };
        var keyError = await Assert.ThrowsAsync<ApiResponseException>(() => wrongKey.AuthenticateDeviceAsync(Harness.DeviceId("a"), null, false));
        Assert.Equal((401, 16), (keyError.StatusCode, keyError.GrpcStatusCode));

        // Same claims, signature of another key: as a token from an earlier server run.
        var parts = session.AuthToken.Split('.');
        // The client reads claims without checking the signature, so Restore accepts this token
        // and the refusal has to come from the server.
        var forged = Session.Restore(parts[0] + "." + parts[1] + ".c2lnbmF0dXJl");
        var tokenError = await Assert.ThrowsAsync<ApiResponseException>(() => h.Client.GetAccountAsync(forged));
        Assert.Equal((401, 16), (tokenError.StatusCode, tokenError.GrpcStatusCode));

        var socket = Socket.From(h.Client, new WebSocketAdapter(maxMessageReadSize: 1 << 20));
        // The exception type of a failed upgrade is left open; what counts is that connecting
        // fails and the socket stays closed.
        await Assert.ThrowsAnyAsync<Exception>(() => socket.ConnectAsync(forged, true, 5));
        Assert.False(socket.IsConnected);
    }

    [Fact]
    public async Task Expired_token_is_refused_and_expiry_stays_readable_by_the_client()
    {
        // Starts at the real time because the client judges expiry by the real clock, while the
        // server takes its time from this one.
        var clock = new ManualClock(DateTimeOffset.UtcNow);
        await using var h = await Harness.StartAsync(tokenLifetime: TimeSpan.FromDays(3650 * 3), clock: clock);
        var session = await h.SignInAsync("a");
        // A lifetime past 2038 is cut short, so the library does not read the session as expired.
        Assert.False(session.HasExpired(DateTime.UtcNow.AddDays(1)));
        // The bound is the largest signed 32-bit number, in Unix seconds. The lifetime asked for
        // is 10,950 days, close to 30 years, which would run past it.
        Assert.True(session.ExpireTime < 2_147_483_647);

        // Moves the server's clock by the whole lifetime asked for, which lies beyond the
        // shortened expiry. The harness client has auto refresh off, so it sends the old token as
        // it is.
        clock.Advance(TimeSpan.FromDays(3650 * 3));
        var error = await Assert.ThrowsAsync<ApiResponseException>(() => h.Client.GetAccountAsync(session));
        Assert.Equal((401, 16), (error.StatusCode, error.GrpcStatusCode));
    }

    /// <summary>
    /// Each row pairs an HTTP status with the gRPC code expected in the body. The last row has a
    /// valid method and path, so its 401 comes from the missing key, whereas the DELETE on that
    /// path fails on the method.
    /// </summary>
    [Theory]
    [InlineData("GET", "/v2/nothing/here", 404, 5)]
    [InlineData("DELETE", "/v2/account/authenticate/device", 405, 12)]
    [InlineData("GET", "/v2/account", 401, 16)]
    [InlineData("POST", "/v2/account/authenticate/device", 401, 16)]
    public async Task Unknown_routes_wrong_methods_and_missing_credentials_answer_json_errors(string method, string path, int status, int code)
    {
        await using var h = await Harness.StartAsync();
        using var http = new HttpClient();
        var response = await http.SendAsync(new HttpRequestMessage(new HttpMethod(method), $"http://127.0.0.1:{h.Server.Port}{path}"));
        Assert.Equal(status, (int)response.StatusCode);
        var body = JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
        Assert.Equal(code, (int)body["code"]!);
        Assert.False(string.IsNullOrEmpty((string?)body["message"]));
    }

    [Fact]
    public async Task Malformed_body_is_a_bad_request_not_a_crash()
    {
        await using var h = await Harness.StartAsync();
        using var http = new HttpClient();
        var request = new HttpRequestMessage(HttpMethod.Post, $"http://127.0.0.1:{h.Server.Port}/v2/account/authenticate/device")
        {
            Content = new StringContent("{not json", Encoding.UTF8),
        };
        // Valid credentials, with the server key as user name and an empty password, carry the
        // request past the key check; otherwise a 401 would hide the 400 for the body.
        request.Headers.Authorization = new AuthenticationHeaderValue("Basic", Convert.ToBase64String(Encoding.UTF8.GetBytes("testkey:")));
        var response = await http.SendAsync(request);
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Equal(3, (int)JsonNode.Parse(await response.Content.ReadAsStringAsync())!["code"]!);
    }

    [Fact]
    public async Task Request_log_has_one_line_per_request_without_tokens_or_the_key()
    {
        // The server may log from several threads at once, hence a concurrent queue.
        var lines = new System.Collections.Concurrent.ConcurrentQueue<string>();
        await using var h = await Harness.StartAsync(log: lines.Enqueue);
        var session = await h.SignInAsync("a");
        await h.Client.GetAccountAsync(session);
        var socket = await h.ConnectAsync(session);
        await socket.CloseAsync();
        // The server is stopped before the lines are counted. The harness disposes it again at the
        // end of the test, so disposing twice has to work.
        await h.Server.DisposeAsync();

        var log = lines.ToArray();
        // One line each for the sign-in, the account read and the socket upgrade.
        Assert.Equal(3, log.Length);
        Assert.Contains(log, l => l.StartsWith("GET /ws?") && l.Contains("token=***"));
        // The Base64 text is the form in which the key travels in the Basic header, so searching
        // for the bare key would miss it.
        var secrets = new[] { session.AuthToken, session.RefreshToken, "testkey", Convert.ToBase64String(Encoding.UTF8.GetBytes("testkey:")) };
        Assert.All(log, l => Assert.All(secrets, secret => Assert.DoesNotContain(secret, l)));
    }
}
