using Orbis.Services;
using StandInServer.Recording;
using TexasHoldem.Data;

namespace Client.Tests.Net;

// A socket that closes without the client asking is a lost connection; away from a table the service connects
// again by itself.
public class ConnectionLossTests
{
    public static TheoryData<string> Losses => new() { "dropped by the server", "message over the read limit", "server stops answering" };

    [Theory]
    [MemberData(nameof(Losses))]
    public void A_lost_socket_is_reported_once_and_connected_again_with_the_same_session(string loss)
    {
        using var rig = LinkRig.StartConnected(out _);
        var (closed, lost) = CountLosses(rig.Service);
        var token = rig.Service.Session!.AuthToken;
        var match = rig.JoinNewMatch();
        // Drops the requests of the first sign-in, so that an authenticate request found later can
        // only come from the reconnection.
        rig.ClearRequests();

        var lostAt = new List<TimeSpan>();
        rig.Service.OnSocketLost += _ => lostAt.Add(rig.Host.ManualClock.Elapsed);
        var silentFrom = rig.Host.ManualClock.Elapsed;
        // Null for the other two losses, and the branches below use that null to pick the
        // oversized message. Match data travels as base64, so 900 KiB grows to 1,228,800
        // characters, above the limit of 1,048,576.
        using var silence = loss == "server stops answering" ? rig.Server.Connections.All.Single().GoSilent() : null;
        if (loss == "dropped by the server")
        {
            Assert.Equal(1, rig.Server.DropConnections());
        }
        else if (silence == null)
        {
            // Over the client's 1 MiB read limit once encoded.
            rig.Complete(rig.Server.PushMatchStateAsync(match.Id, 11, new byte[900 * 1024]));
        }

        rig.PumpUntil(() => lost.Count == 1 && rig.Service.SocketConnected);
        // The client can count itself connected before the server has recorded it. The second
        // record is therefore awaited too: one is from the start, one from the reconnection.
        rig.WaitForRecord<SocketConnected>(c => c.UserId == rig.Service.Session!.UserId && rig.Server.Record.OfType<SocketConnected>().Count() == 2);

        Assert.Single(closed);
        Assert.Single(lost);
        Assert.Equal(token, rig.Service.Session!.AuthToken);
        Assert.DoesNotContain(rig.Requests, r => r.Contains("/v2/account/authenticate/"));
        if (loss == "message over the read limit")
        {
            Assert.Contains("read limit", lost[0].Reason);
        }

        if (silence != null)
        {
            // Open, yet silent: taken as lost within the bound, on the clock the client runs on. The silence counts
            // from the last message the client heard, which may come a few frames before the server fell silent.
            Assert.Contains("no answer from the server", lost[0].Reason);
            Assert.InRange(lostAt[0] - silentFrom, NakamaService.BoundedWebSocketAdapter.SilenceLimit - TimeSpan.FromSeconds(0.5), TimeSpan.FromSeconds(30));
        }
    }

    [Fact]
    public void A_restarted_server_that_no_longer_takes_the_token_gets_one_new_device_sign_in()
    {
        // The kept world, saved before the restart, carries the account over to the restarted
        // server. That is why the user id must stay the same while the token changes.
        using var rig = LinkRig.Start(keepWorld: true);
        rig.Connect();
        var (_, lost) = CountLosses(rig.Service);
        var userId = rig.Service.Session!.UserId;
        var oldToken = rig.Service.Session.AuthToken;
        Assert.True(rig.Server.SaveWorld());
        rig.ClearRequests();

        rig.RestartServer();
        rig.PumpUntil(() => lost.Count == 1 && rig.Service.SocketConnected);

        Assert.Equal(userId, rig.Service.Session!.UserId);
        Assert.NotEqual(oldToken, rig.Service.Session.AuthToken);
        Assert.Equal(rig.Service.Session.AuthToken, rig.Host.Preferences.GetString(Constants.PP_KEY_AUTHENTICATION));
        // The sign-in must find the existing account with create=false; a request with create=true
        // would mean that the player was about to get a new one.
        Assert.Single(rig.Requests, r => r.Contains("/v2/account/authenticate/device?create=false") && r.Contains("-> 200"));
        Assert.DoesNotContain(rig.Requests, r => r.Contains("create=true"));
    }

    [Fact]
    public void A_close_the_client_asks_for_is_no_loss()
    {
        using var rig = LinkRig.StartConnected(out _);
        var (closed, lost) = CountLosses(rig.Service);

        rig.OnMain(rig.Service.Disconnect);
        rig.PumpUntil(() => closed.Count == 1);
        // One more frame after the close gives a loss raised late the chance to be counted.
        rig.Host.Step();

        Assert.Empty(lost);
        Assert.False(rig.Service.SocketConnected);
        Assert.Null(rig.Service.ReconnectTask);
    }

    /// <summary>
    /// Returns the live lists that the handlers keep filling, so a caller can read them again after
    /// each pump.
    /// </summary>
    private static (List<bool> Closed, List<SocketLoss> Lost) CountLosses(NakamaService service)
    {
        var closed = new List<bool>();
        var lost = new List<SocketLoss>();
        service.OnSocketClosed += () => closed.Add(true);
        service.OnSocketLost += lost.Add;
        return (closed, lost);
    }
}
