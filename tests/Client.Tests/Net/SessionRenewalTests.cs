/*
 * Checks how the client renews a session whose token has expired, on a clock moved by hand so that
 * no test waits for real time. A test connects, clears the request log, moves the clock or plants
 * a server failure, and then makes ordinary client calls. The proof is mostly in counting the
 * server's request lines, so the log must be cleared after connecting, or the first sign-in would
 * be counted too.
 */
using Nakama;
using Orbis.Services;
using StandInServer.Core;
using TexasHoldem.Data;

namespace Client.Tests.Net;

// Tokens that run out while the program runs: the server refuses them with 401 on HTTPS calls only.
public class SessionRenewalTests
{
    /// <summary>
    /// Four of the half-second steps used below make up one lifetime.
    /// </summary>
    private static readonly TimeSpan Lifetime = TimeSpan.FromSeconds(2);

    [Fact]
    public void Calls_over_several_expiries_all_succeed_with_one_device_sign_in_per_expiry_and_the_socket_kept()
    {
        var clock = NewClock();
        using var rig = LinkRig.Start(clock, Lifetime, clock.UtcDateTime);
        Assert.Equal(AuthenticationResponse.NewAccountCreated, rig.Connect());
        var userId = rig.Service.Session!.UserId;
        // Read before the loop and compared after it: an equal count shows that renewing the token
        // opened no new socket.
        var connects = SocketConnects(rig);
        rig.ClearRequests();

        // Twelve half-second steps: the token runs out at 2, 4 and 6 seconds.
        for (var step = 0; step < 12; step++)
        {
            // The steps with index 3, 7 and 11 bring the clock to 2, 4 and 6 seconds, and the
            // calls made there are the ones refused first.
            clock.Advance(TimeSpan.FromMilliseconds(500));
            var account = rig.Run(() => rig.Service.Client.GetAccountAsync(rig.Service.Session!));
            Assert.Equal(userId, account.User.Id);
        }

        var signIns = rig.Requests.Where(r => r.Contains("/v2/account/authenticate/")).ToList();
        Assert.Equal(3, signIns.Count);
        // With create=false the sign-in can only find the existing account, so a renewal cannot
        // quietly make a new player.
        Assert.All(signIns, r => Assert.Matches(@"/device\?create=false.* -> 200 ", r));
        // Three refusals for three sign-ins: renewal follows a 401 and does not happen ahead of
        // time.
        Assert.Equal(3, rig.Requests.Count(r => r.StartsWith("GET /v2/account ") && r.Contains("-> 401")));
        // The renewed token must also reach the saved preferences, not just the session in memory.
        Assert.Equal(rig.Service.Session!.AuthToken, rig.Host.Preferences.GetString(Constants.PP_KEY_AUTHENTICATION));
        Assert.Equal(userId, rig.Service.Session.UserId);
        Assert.True(rig.Service.SocketConnected);
        Assert.Equal(connects, SocketConnects(rig));
    }

    [Fact]
    public void Calls_refused_together_wait_for_one_sign_in()
    {
        var clock = NewClock();
        using var rig = LinkRig.Start(clock, Lifetime, clock.UtcDateTime);
        rig.Connect();
        rig.ClearRequests();
        clock.Advance(Lifetime);

        var accounts = rig.Run(() =>
        {
            // The session is read once, so the four calls start out with the same expired token,
            // and none is awaited before the others have started.
            var session = rig.Service.Session!;
            return Task.WhenAll(Enumerable.Range(0, 4).Select(_ => rig.Service.Client.GetAccountAsync(session)));
        });

        Assert.Equal(4, accounts.Length);
        Assert.Single(rig.Requests, r => r.Contains("/v2/account/authenticate/"));
        // Sharing one sign-in must not cost a call its answer: all four end with 200.
        Assert.Equal(4, rig.Requests.Count(r => r.StartsWith("GET /v2/account ") && r.Contains("-> 200")));
    }

    // A second refusal after the new sign-in, or a sign-in that fails, is the call's failure as before.
    [Theory]
    [InlineData("refused twice")]
    [InlineData("account gone")]
    public void A_call_is_repeated_once_only(string fault)
    {
        var clock = NewClock();
        using var rig = LinkRig.Start(clock, Lifetime, clock.UtcDateTime);
        rig.Connect();
        var token = rig.Service.Session!.AuthToken;
        // In the first case the token is still in time, but the server refuses two calls: GET,
        // sign-in, GET again, then failure. In the second the token has expired and the sign-in
        // itself fails, so the GET is not repeated. That gives the counts 2 and 1 below.
        if (fault == "refused twice")
        {
            rig.Server.FailNextHttp("GET", "v2/account", GrpcCode.Unauthenticated, "Auth token invalid", 2);
        }
        else
        {
            rig.Server.FailNextHttp("POST", "v2/account/authenticate/device", GrpcCode.NotFound, "User account not found.");
            clock.Advance(Lifetime);
        }

        rig.ClearRequests();
        var failure = Assert.Throws<ApiResponseException>(() => rig.Run(() => rig.Service.Client.GetAccountAsync(rig.Service.Session!)));

        // The caller sees the 401 of its own call in both cases, even where the sign-in failed
        // with not found.
        Assert.Equal(401, failure.StatusCode);
        Assert.Single(rig.Requests, r => r.Contains("/v2/account/authenticate/device?create=false"));
        Assert.Equal(fault == "refused twice" ? 2 : 1, rig.Requests.Count(r => r.StartsWith("GET /v2/account ")));
        if (fault == "account gone")
        {
            // A failed sign-in leaves the old token in place and is reported once.
            Assert.Equal(token, rig.Service.Session!.AuthToken);
            Assert.Single(rig.Crash.Lines, l => l.StartsWith("The session ran out and signing in again failed: the game server at "));
        }
    }

    [Fact]
    public void A_missing_remote_call_is_named_with_the_server_address()
    {
        using var rig = LinkRig.StartConnected(out _);

        // DescribeFailure turns the plain 404 into a sentence with the server's host and port, so
        // a reader can tell which server lacks the call.
        var failure = Assert.Throws<ApiResponseException>(() => rig.Run(() => rig.Service.Client.RpcAsync(rig.Service.Session!, "no_such_call", "{}")));

        Assert.Equal(
            "the game server at " + rig.Server.Host + ":" + rig.Server.Port + " has no such remote call (404: RPC function not found)",
            rig.Service.DescribeFailure(failure));
    }

    /// <summary>
    /// Starts at the present time cut to a whole second, so half-second steps land exactly on the
    /// expiry.
    /// </summary>
    private static SteppedClock NewClock() =>
        new(DateTimeOffset.FromUnixTimeSeconds(DateTimeOffset.UtcNow.ToUnixTimeSeconds()));

    /// <summary>
    /// Counts from the start of the server's record, so compare two readings instead of expecting a
    /// fixed number.
    /// </summary>
    private static int SocketConnects(LinkRig rig) => rig.Server.Record.OfType<StandInServer.Recording.SocketConnected>().Count();
}
