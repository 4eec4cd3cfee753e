using System.Text;
using Engine;
using Nakama;
using Orbis.Services;
using Orbis.User;
using StandInServer.Recording;
using TexasHoldem.Data;

namespace Client.Tests.Net;

public class NakamaServiceTests
{
    [Fact]
    public void First_start_creates_the_account_after_a_404_raises_both_events_in_order_and_stores_the_token()
    {
        using var rig = LinkRig.Start();
        // Attached before Connect, which raises these events while it runs.
        var events = RecordConnectionEvents(rig.Service);

        var response = rig.Connect();

        Assert.Equal(AuthenticationResponse.NewAccountCreated, response);
        Assert.Equal(["new account", "success"], events);
        Assert.Equal(rig.Host.Device.DeviceId, rig.Service.DeviceId);
        Assert.Equal(rig.Service.DeviceId, rig.Host.Preferences.GetString(Constants.PP_KEY_DEVICE_ID));
        Assert.Equal(rig.Service.Session!.AuthToken, rig.Host.Preferences.GetString(Constants.PP_KEY_AUTHENTICATION));
        Assert.True(rig.Service.SocketConnected);
        Assert.Equal(rig.Service.Session.UserId, rig.Service.Account!.User.Id);

        var authentications = rig.Requests.Where(r => r.Contains("/v2/account/authenticate/device")).ToList();
        // The collection check also fixes the number of requests at two: a look-up that may not
        // create, answered with 404, and then the creating one.
        Assert.Collection(
            authentications,
            r => Assert.Matches(@"create=false.* -> 404 ", r),
            r => Assert.Matches(@"create=true.* -> 200 ", r));
    }

    // The session is reused while it expires no sooner than one day from now (exactly one day still counts).
    [Theory]
    [InlineData(25, false)]
    [InlineData(24, false)]
    [InlineData(23, true)]
    public void A_later_start_reuses_the_stored_token_only_with_a_day_or_more_left(int hoursLeft, bool signsInAgain)
    {
        // Cut to whole seconds because token expiry is kept in whole seconds. With a fraction left
        // in, say 0.7 s, a 24-hour token would have only 23:59:59.3 left and the boundary row
        // would sign in again.
        var now = DateTimeOffset.FromUnixTimeSeconds(DateTimeOffset.UtcNow.ToUnixTimeSeconds());
        // Both time sources given to the rig stand still at the same instant, so the time left is
        // exactly hoursLeft however long the test runs.
        using var rig = LinkRig.Start(new PinnedClock(now), TimeSpan.FromHours(hoursLeft), () => now.UtcDateTime);
        Assert.Equal(AuthenticationResponse.NewAccountCreated, rig.Connect());
        var storedToken = rig.Host.Preferences.GetString(Constants.PP_KEY_AUTHENTICATION);
        rig.OnMain(rig.Service.Disconnect);
        rig.ClearRequests();

        // A new service over the same preferences, so all it knows of the first run is what was
        // stored.
        rig.NewService();
        var response = rig.Connect();

        Assert.Equal(AuthenticationResponse.Authenticated, response);
        Assert.True(rig.Service.SocketConnected);
        Assert.NotNull(rig.Service.Account);
        var authenticated = rig.Requests.Any(r => r.Contains("/v2/account/authenticate/"));
        Assert.Equal(signsInAgain, authenticated);
        var tokenNow = rig.Host.Preferences.GetString(Constants.PP_KEY_AUTHENTICATION);
        if (signsInAgain)
        {
            // A token that is too short-lived is replaced in the store as well, not just in
            // memory.
            Assert.NotEqual(storedToken, tokenNow);
            Assert.Equal(rig.Service.Session!.AuthToken, tokenNow);
        }
        else
        {
            Assert.Equal(storedToken, tokenNow);
        }
    }

    /// <summary>
    /// A stored value that cannot be used must not make the start fail: it goes on as a first start
    /// and overwrites the value with the new token.
    /// </summary>
    [Theory]
    [InlineData("   ")]
    [InlineData("not-a-token")]
    [InlineData("a.e30.c")]
    public void A_blank_or_malformed_stored_token_counts_as_none(string stored)
    {
        using var rig = LinkRig.Start();
        rig.Host.Preferences.SetString(Constants.PP_KEY_AUTHENTICATION, stored);

        Assert.Equal(AuthenticationResponse.NewAccountCreated, rig.Connect());
        Assert.Equal(rig.Service.Session!.AuthToken, rig.Host.Preferences.GetString(Constants.PP_KEY_AUTHENTICATION));
    }

    [Theory]
    [InlineData("   ", true)]
    [InlineData("", true)]
    [InlineData("kept-device-id", false)]
    public void The_device_id_comes_from_the_preferences_unless_blank(string stored, bool takesPlatformId)
    {
        // A fresh app name keeps the stored preferences of this run apart from those of others.
        using var host = new HeadlessHost(new GameHostOptions { AppName = "net-device-" + Guid.NewGuid().ToString("N") });
        host.Preferences.SetString(Constants.PP_KEY_DEVICE_ID, stored);
        // The factory throws when called, so the test also proves that Initialize picks the device
        // id without asking for a server.
        var service = new NakamaService(() => throw new InvalidOperationException("no server here"), host.Preferences, host.Device);

        // The task must already be complete on return; no frame is pumped here.
        Assert.True(service.Initialize().IsCompletedSuccessfully);

        var expected = takesPlatformId ? host.Device.DeviceId : stored;
        Assert.Equal(expected, service.DeviceId);
        // The chosen id is written back, so an id taken from the platform stays the same at later
        // starts.
        Assert.Equal(expected, host.Preferences.GetString(Constants.PP_KEY_DEVICE_ID));
        Assert.False(service.SocketConnected);
        Assert.False(service.HasSocket);
    }

    [Fact]
    public void A_failed_socket_connect_ends_in_error_and_keeps_the_new_token_out_of_the_store()
    {
        using var rig = LinkRig.Start();
        var events = RecordConnectionEvents(rig.Service);
        // Only the socket is refused. Sign-in and account fetch still succeed, which is why the
        // session and the account are set although the result is Error.
        rig.Server.RefuseNextConnects(1);

        Assert.Equal(AuthenticationResponse.Error, rig.Connect());

        Assert.Equal(["failure"], events);
        Assert.NotNull(rig.Service.Session);
        Assert.NotNull(rig.Service.Account);
        // The token is stored only once the socket is open, so after this failure the store is
        // still empty.
        Assert.Equal(string.Empty, rig.Host.Preferences.GetString(Constants.PP_KEY_AUTHENTICATION));
        Assert.Contains(rig.Crash.Lines, l => l.StartsWith("An error has occured while connecting socket: "));

        // The socket address carries the token; no report may.
        var token = rig.Service.Session.AuthToken;
        Assert.DoesNotContain(rig.Crash.Lines.Concat(rig.Log.Errors).Concat(rig.Log.Warnings), l => l.Contains(token));
    }

    [Fact]
    public void Disconnect_twice_signs_out_once_and_keeps_the_stored_token()
    {
        using var rig = LinkRig.StartConnected(out _);
        var token = rig.Host.Preferences.GetString(Constants.PP_KEY_AUTHENTICATION);
        var disconnected = 0;
        rig.Service.OnDisconnected += () => disconnected++;

        rig.OnMain(rig.Service.Disconnect);
        // The second call finds no session and must not raise the event again.
        rig.OnMain(rig.Service.Disconnect);
        rig.PumpUntil(() => !rig.Service.SocketConnected);

        Assert.Equal(1, disconnected);
        Assert.Null(rig.Service.Session);
        Assert.Null(rig.Service.Account);
        // Signing out forgets the session in memory only; the stored token remains for the next
        // start to reuse.
        Assert.Equal(token, rig.Host.Preferences.GetString(Constants.PP_KEY_AUTHENTICATION));
    }

    [Fact]
    public void A_dropped_socket_is_seen_closed_on_the_main_thread_and_reconnects_on_the_same_socket_object()
    {
        using var rig = LinkRig.StartConnected(out _);
        var socket = rig.Service.Socket;
        var closedOn = new List<int>();
        var connectedOn = new List<int>();
        rig.Service.OnSocketClosed += () => closedOn.Add(Environment.CurrentManagedThreadId);
        rig.Service.OnSocketConnected += () => connectedOn.Add(Environment.CurrentManagedThreadId);
        // Bound once, before the drop, and not again after it. The hand received at the end shows
        // that the binding outlives both reconnections.
        rig.OnMain(rig.Match.Bind);

        // The client's connect ends with the handshake, before the server has taken the connection in.
        var me = rig.Service.Session!.UserId;
        rig.PumpUntil(() => rig.Server.Record.OfType<SocketConnected>().Any(c => c.UserId == me));
        Assert.Equal(1, rig.Server.DropConnections(me));
        rig.PumpUntil(() => closedOn.Count == 1);

        // A close the client did not ask for is a lost connection: the service connects again by itself.
        rig.PumpUntil(() => connectedOn.Count == 1 && rig.Service.ReconnectTask == null);
        Assert.Same(socket, rig.Service.Socket);
        Assert.True(rig.Service.SocketConnected);

        // An asked-for reconnection closes and opens the same socket object again.
        Assert.True(rig.Run(rig.Service.Reconnect));
        rig.PumpUntil(() => connectedOn.Count == 2);
        // One close comes from the server's drop and one from the requested reconnection.
        Assert.Equal(2, closedOn.Count);
        Assert.Same(socket, rig.Service.Socket);
        Assert.True(rig.Service.SocketConnected);
        Assert.All(closedOn.Concat(connectedOn), id => Assert.Equal(rig.MainThreadId, id));

        // The handlers attached before the drop still receive.
        var match = rig.JoinNewMatch();
        var hands = new List<Api.Hand>();
        rig.Match.OnHandReceived += hands.Add;
        rig.Complete(rig.Server.PushMatchStateAsync(match.Id, (long)Api.OpCode.Hand, new Api.Hand { Id = 9 }));
        rig.PumpUntil(() => hands.Count == 1);
        Assert.Equal(9, hands[0].Id);
    }

    [Fact]
    public void Refetching_the_account_and_reading_the_wallet_replace_the_account()
    {
        using var rig = LinkRig.StartConnected(out _);
        // Changes the wallet on the server alone, so 1234 can reach the client only through a new
        // fetch.
        rig.Server.Accounts.AddToWallet(rig.Service.Session!.UserId, "chips", 1234);

        var wallet = rig.Run(rig.Service.GetPlayerWalletAsync);

        Assert.Contains("1234", wallet);
        Assert.Equal(wallet, rig.Service.Account!.Wallet);
        Assert.True(rig.Run(rig.Service.RefetchAccount));

        rig.OnMain(rig.Service.Disconnect);
        // Without a session both calls fail softly, with false and null, instead of throwing; the
        // wallet read also leaves a crash line.
        Assert.False(rig.Run(rig.Service.RefetchAccount));
        Assert.Null(rig.Run(rig.Service.GetPlayerWalletAsync));
        Assert.Contains(rig.Crash.Lines, l => l.StartsWith("An error has occured while retrieving player wallet: "));
    }

    [Fact]
    public void Migrating_the_device_moves_it_to_the_other_account_and_makes_that_session_current()
    {
        using var rig = LinkRig.StartConnected(out _);
        var from = rig.Service.Session!;
        var (other, to) = OtherAccount(rig);

        // The device id is unlinked from the first account and linked to the second, and only then
        // does the second session become current and get stored.
        Assert.True(rig.Run(() => rig.Service.MigrateDeviceIdToOldAccount(from, to)));

        var deviceId = rig.Service.DeviceId;
        Assert.Same(to, rig.Service.Session);
        Assert.Equal(to.AuthToken, rig.Host.Preferences.GetString(Constants.PP_KEY_AUTHENTICATION));
        Assert.Equal(other, rig.Service.Account!.User.Id);
        Assert.Contains(deviceId, rig.Server.Accounts.Get(other).Devices);
        // The account given up keeps a renamed device id instead of none, so the real id is free
        // for the other account.
        Assert.Equal(["migrated-" + deviceId], rig.Server.Accounts.Get(from.UserId).Devices);
    }

    [Fact]
    public void A_migration_that_fails_after_the_unlink_links_the_device_back_to_its_account()
    {
        using var rig = LinkRig.StartConnected(out _);
        var from = rig.Service.Session!;
        var storedToken = rig.Host.Preferences.GetString(Constants.PP_KEY_AUTHENTICATION);
        var (other, to) = OtherAccount(rig);
        // Only the last four characters change, so the user id can still be read from the token.
        // Restoring does not check the signature, and the failure comes at the server's first use
        // of it.
        var refused = Nakama.Session.Restore(to.AuthToken[..^4] + "AAAA"); // the server refuses the signature

        Assert.False(rig.Run(() => rig.Service.MigrateDeviceIdToOldAccount(from, refused)));

        var deviceId = rig.Service.DeviceId;
        // Exactly one device: the real id is back and the "migrated-" one that stood in for it is
        // gone.
        Assert.Equal([deviceId], rig.Server.Accounts.Get(from.UserId).Devices);
        Assert.DoesNotContain(deviceId, rig.Server.Accounts.Get(other).Devices);
        // The failed move must also leave the current session and the stored token as they were.
        Assert.Same(from, rig.Service.Session);
        Assert.Equal(storedToken, rig.Host.Preferences.GetString(Constants.PP_KEY_AUTHENTICATION));
        Assert.Contains(
            rig.Crash.Lines,
            l => l.StartsWith("There was a problem while migrating device to the old account: from: " + from.UserId + " to: " + other + " exception: "));
    }

    [Fact]
    public void Linking_an_apple_identity_of_another_account_is_a_conflict_with_that_accounts_session()
    {
        using var rig = LinkRig.StartConnected(out _);
        var (other, _) = OtherAccount(rig);
        // Gives the identity an owner first, so that the link attempted by the current account
        // collides with it.
        rig.Server.Accounts.LinkApple(other, "apple-token-1");

        var (response, session) = rig.Run(() => rig.Service.LinkAppleSignIn(Encoding.UTF8.GetBytes("apple-token-1")));
        Assert.Equal(PlatformResponse.Conflict, response);
        // The conflict brings along a session of the account that owns the identity, so the caller
        // can go on with either account.
        Assert.Equal(other, session!.UserId);

        // An identity without an owner is simply linked, and no second session is returned.
        var (linked, none) = rig.Run(() => rig.Service.LinkAppleSignIn(Encoding.UTF8.GetBytes("apple-token-2")));
        Assert.Equal(PlatformResponse.Linked, linked);
        Assert.Null(none);
    }

    [Theory]
    [InlineData("apple")]
    [InlineData("facebook")]
    public void Keeping_the_current_account_moves_the_identity_to_it_and_retires_the_other_accounts_device(string provider)
    {
        using var rig = LinkRig.StartConnected(out _);
        var current = rig.Service.Session!;
        var (other, otherSession) = OtherAccount(rig);
        // Read before the move, because afterwards the server lists it only under its new name.
        var oldDevice = rig.Server.Accounts.Get(other).Devices.Single();
        if (provider == "apple")
        {
            rig.Server.Accounts.LinkApple(other, "identity-1");
        }
        else
        {
            rig.Server.Accounts.LinkFacebook(other, "identity-1");
        }

        // The session giving up the identity comes first and the one keeping it second; swapping
        // them would move it the wrong way.
        var kept = provider == "apple"
            ? rig.Run(() => rig.Service.KeepCurrentAcountAndLinkApple(otherSession, current, "identity-1"))
            : rig.Run(() => rig.Service.KeepCurrentAcountAndLinkFacebook(otherSession, current, "identity-1"));

        Assert.True(kept);
        // The other account's device can be retired after the call has returned, so frames are
        // pumped until the old id is gone.
        rig.PumpUntil(() => !rig.Server.Accounts.Get(other).Devices.Contains(oldDevice));
        Assert.Equal(["migrated-" + oldDevice], rig.Server.Accounts.Get(other).Devices);
        var mine = rig.Server.Accounts.Get(current.UserId);
        Assert.NotNull(provider == "apple" ? mine.AppleId : mine.FacebookId);
        Assert.Same(current, rig.Service.Session);

        // A session the server refuses fails the first step.
        var refused = Nakama.Session.Restore(otherSession.AuthToken[..^4] + "AAAA");
        // Now the session that gives up the identity is refused, so the call returns false and the
        // report names both accounts.
        var again = provider == "apple"
            ? rig.Run(() => rig.Service.KeepCurrentAcountAndLinkApple(refused, current, "identity-1"))
            : rig.Run(() => rig.Service.KeepCurrentAcountAndLinkFacebook(refused, current, "identity-1"));
        Assert.False(again);
        Assert.Contains(rig.Crash.Lines, l => l.StartsWith("There was a problem while migrating device to the old account: from: " + other + " to: " + current.UserId + " exception: "));
    }

    [Fact]
    public void Storing_the_token_without_a_session_keeps_the_stored_one()
    {
        using var host = new HeadlessHost();
        host.Preferences.SetString(Constants.PP_KEY_AUTHENTICATION, "earlier");
        var service = new NakamaService(() => throw new InvalidOperationException("no server here"), host.Preferences, host.Device);

        // With no session there is nothing to store, and the earlier token must not be blanked.
        service.StoreSessionToken();

        Assert.Equal("earlier", host.Preferences.GetString(Constants.PP_KEY_AUTHENTICATION));
        // Asking about expiry without a session is an error, not a yes or no, so callers must have
        // a session first.
        Assert.Throws<InvalidOperationException>(() => service.SessionHasExpired());
    }

    // Refused once: a token signed with another key, as after the server's key changed. Refused twice: the fresh
    // device session too, which is a connection failure.
    [Theory]
    [InlineData(1, AuthenticationResponse.Authenticated)]
    [InlineData(2, AuthenticationResponse.Error)]
    public void A_stored_token_the_server_refuses_is_dropped_and_the_device_signs_in_once(int refusals, AuthenticationResponse expected)
    {
        using var rig = LinkRig.Start();
        Assert.Equal(AuthenticationResponse.NewAccountCreated, rig.Connect());
        var stored = rig.Host.Preferences.GetString(Constants.PP_KEY_AUTHENTICATION);
        rig.OnMain(rig.Service.Disconnect);
        if (refusals == 1)
        {
            // Only the part after the last dot is replaced. The token still reads as well-formed
            // and unexpired on the client, so it is the server that has to turn it down.
            rig.Host.Preferences.SetString(Constants.PP_KEY_AUTHENTICATION, stored[..stored.LastIndexOf('.')] + ".c2lnbmVkIGVsc2V3aGVyZQ");
        }
        else
        {
            // Refuses the next two account fetches whatever token they carry: the first with the
            // stored token, the second with the one from the new sign-in.
            rig.Server.FailNextHttp("GET", "v2/account", StandInServer.Core.GrpcCode.Unauthenticated, "Auth token invalid", refusals);
        }

        rig.ClearRequests();
        rig.NewService();
        var response = rig.Connect();

        Assert.Equal(expected, response);
        Assert.Equal(refusals, rig.Requests.Count(r => r.StartsWith("GET /v2/account ") && r.Contains("-> 401")));
        // One device sign-in in both cases; a second refusal must not start a loop of further
        // attempts.
        Assert.Single(rig.Requests, r => r.Contains("/v2/account/authenticate/device"));
        var tokenNow = rig.Host.Preferences.GetString(Constants.PP_KEY_AUTHENTICATION);
        // After two refusals the store is empty: the refused token was dropped and the fresh one
        // never got as far as being saved.
        Assert.Equal(expected == AuthenticationResponse.Error ? string.Empty : rig.Service.Session!.AuthToken, tokenNow);
        Assert.Contains(rig.Log.Warnings, l => l.Contains("refused the stored session"));
    }

    /// <summary>
    /// One list for the three outcomes, so a test can check their order as well as their number.
    /// </summary>
    private static List<string> RecordConnectionEvents(NakamaService service)
    {
        var events = new List<string>();
        service.OnNewAccountCreated += () => events.Add("new account");
        service.OnConnectionSuccess += () => events.Add("success");
        service.OnConnectionFailure += () => events.Add("failure");
        return events;
    }

    /// <summary>
    /// Creates a second account under a unique device id and has the server issue a token for it
    /// directly. The rig's service does not sign in for this, so its own session stays current.
    /// </summary>
    private static (string UserId, ISession Session) OtherAccount(LinkRig rig)
    {
        var account = rig.Server.Accounts.Create("other-device-" + Guid.NewGuid().ToString("N"));
        return (account.Id, Nakama.Session.Restore(rig.Server.IssueSessionToken(account.Id)));
    }
}
