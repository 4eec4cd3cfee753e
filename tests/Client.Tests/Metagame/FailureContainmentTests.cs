/*
 * Separates failures the metagame module turns into a result and log lines from those it lets
 * through as exceptions. Each test starts a harness, sets up one failure (an unreadable reply, a
 * missing session, a refusal or a closed socket), runs a call and looks at the outcome and at the
 * harness's log lines. A failure that reaches the caller must leave no log line, while a contained
 * one must write the sequence that MetagameCallTableTests.AssertSinks checks.
 */
using Core;
using StandInServer.Core;
using StandInServer.Rpc;

namespace Client.Tests.MetagameCalls;

/// <summary>Where the module contains a failure and where it lets the caller see it.</summary>
public sealed class FailureContainmentTests
{
    /// <summary>
    /// Pairs a test name with the id to script a reply for and the call to run. Any name without an
    /// arm of its own, such as "challenges", selects GetChallenges.
    /// </summary>
    private static (string Id, Func<MetagameModule, Task<object?>> Call) ServerOnly(string name) => name switch
    {
        "create" => ("10013", async m => await m.CreateClubRequest("Aces", "", "0", "US", Metagame.ClubStatus.Open)),
        "join" => ("10014", async m => await m.JoinClubRequest("club1", "")),
        "update" => ("10021", async m => await m.UpdateClubRequest("club1", "Aces", "", "0", "US")),
        _ => ("10002", async m => await m.GetChallenges()),
    };

    [Theory]
    [InlineData("create")]
    [InlineData("join")]
    [InlineData("challenges")]
    public void A_reply_that_does_not_read_reaches_the_caller_of_a_call_that_handles_only_server_errors(string name)
    {
        using var h = MetagameHarness.Start();
        var (id, call) = ServerOnly(name);
        // An enumeration name the schema lacks fails the whole read.
        h.Reply(id, RpcReply.Ok("{ \"club\": { \"status\": \"CLUB_STATUS_SECRET\" }, \"challengeSets\": { \"d\": { \"challenges\": { \"a\": { \"mode\": \"TABLE_MODE_SECRET\" } } } } }"));

        Assert.Throws<Protocol.ProtoJsonException>(() => h.Run(() => call(h.Module)));
        Assert.Empty(h.Lines);
        // The failed read must not leave a partly filled cache behind.
        Assert.Null(h.Module.challengeSets);
    }

    [Theory]
    [InlineData("create")]
    [InlineData("join")]
    [InlineData("update")]
    public void A_failure_other_than_the_servers_reaches_the_caller_of_a_club_call(string name)
    {
        using var h = MetagameHarness.Start();
        var (_, call) = ServerOnly(name);
        // With no session the call breaks inside the client before a server error can exist, and
        // the club calls do not catch that.
        h.Nakama.Session = null;

        Assert.Throws<NullReferenceException>(() => h.Run(() => call(h.Module)));
        Assert.Empty(h.Lines);
    }

    [Theory]
    [InlineData("create")]
    [InlineData("join")]
    [InlineData("update")]
    public void A_club_refusal_raises_the_club_event_with_the_server_error_before_the_crash_log(string name)
    {
        using var h = MetagameHarness.Start();
        var (id, call) = ServerOnly(name);
        h.Reply(id, RpcReply.Error(GrpcCode.PermissionDenied, "not enough chips"));
        var seen = new List<string>();
        // Noting the number of log lines at the moment of the event proves the order: 0 means that
        // nothing had been logged yet.
        ApiExceptionEvent listener = e =>
        {
            seen.Add(e.StatusCode + "/" + e.GrpcStatusCode + " after " + h.Lines.Count + " lines");
        };
        // The calls do not share one event, so the listener is attached to both. The single entry
        // expected below also shows that a refusal raises just one of them.
        EventManager.OnCreateClubFailed += listener;
        EventManager.OnAcceptAnInvitationFailed += listener;
        try
        {
            h.Run(() => call(h.Module));
        }
        finally
        {
            // The events are static and outlive the test, so a listener left attached would also
            // be called by later tests.
            EventManager.OnCreateClubFailed -= listener;
            EventManager.OnAcceptAnInvitationFailed -= listener;
        }

        // PermissionDenied is gRPC code 7 and arrives as HTTP status 403.
        Assert.Equal(["403/7 after 0 lines"], seen);
        MetagameCallTableTests.AssertSinks(MetagameCallTableTests.Sinks.C, h.Lines);
    }

    [Fact]
    public void A_socket_call_while_the_socket_is_down_takes_its_failure_path()
    {
        using var h = MetagameHarness.Start();
        h.Run(() => h.Nakama.CloseSocketAsync());
        h.Lines.Clear();

        Assert.False(h.Run(() => h.Module.ClaimChallenge("c1", "s1")));

        var text = MetagameCallTableTests.AssertSinks(MetagameCallTableTests.Sinks.EC, h.Lines);
        // The failure comes from the closed socket and not from a server reply, yet it is logged
        // with the same text prefix as a refusal of this call.
        Assert.StartsWith("Claim challenge: c1 failed : System.Net.Sockets.SocketException", text);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void Push_preferences_without_a_token_are_not_sent(string? token)
    {
        using var h = MetagameHarness.Start();
        h.Server.Record.Clear();

        // A missing token gives false like a failed call, but with nothing sent and nothing
        // logged.
        Assert.False(h.Run(() => h.Module.SetPushDevicesPrefs(token, new Metagame.PushDevicePreferences())));

        Assert.Empty(h.Server.Record.Rpcs());
        Assert.Empty(h.Lines);
    }

    [Fact]
    public void An_https_call_without_a_session_fails_in_the_client_and_is_reported()
    {
        using var h = MetagameHarness.Start();
        // The same missing session makes the club calls throw; GetGlobalInfo catches it, raises
        // its failed event and returns false.
        h.Nakama.Session = null;
        var failures = 0;
        h.Module.OnGlobalInfoFetchFailed += () => failures++;

        Assert.False(h.Run(() => h.Module.GetGlobalInfo()));

        Assert.Equal(1, failures);
        MetagameCallTableTests.AssertSinks(MetagameCallTableTests.Sinks.WC, h.Lines);
    }

    [Fact]
    public void Create_and_join_give_none_for_a_reply_without_a_club()
    {
        using var h = MetagameHarness.Start();
        h.Reply("10013", RpcReply.Ok("{ }"));
        h.Reply("10014", RpcReply.Ok("{ }"));

        // A refused call gives null as well, so only the empty log tells this case from a refusal.
        Assert.Null(h.Run(() => h.Module.CreateClubRequest("Aces", "", "0", "US", Metagame.ClubStatus.Open)));
        Assert.Null(h.Run(() => h.Module.JoinClubRequest("club1", "")));
        Assert.Empty(h.Lines);
    }
}
