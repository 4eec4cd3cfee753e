/*
 * Pins down the answers of the server in detail: status codes, error texts, JSON keys and their
 * order, token claims and the moment events are pushed. Each test starts its own harness and signs
 * players in. It then acts through the client library, through the server's own stores, or below
 * the library with Http and RawSocket. The raw paths matter where the library would hide a
 * difference, such as a missing field read as an empty list. Tests of pushes attach their handlers
 * before the action that causes them.
 */
using System.Net.Http.Headers;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json.Nodes;
using Nakama;
using StandInServer.Core;
using StandInServer.Rpc;
using StandInServer.Social;

namespace StandInServer.Tests;

/// <summary>Where the game server was measured to answer otherwise than a naive stand-in would.</summary>
public sealed class RealServerParityTests
{
    [Fact]
    public async Task Http_remote_call_answers_the_payload_without_an_id_and_ids_are_case_blind()
    {
        await using var h = await Harness.StartAsync();
        var me = await h.SignInAsync("me");
        // The handler echoes the id it is given, which shows that the id reaches it in lower case
        // however it was registered or called.
        h.Server.Rpc.Register("Echo", call => RpcReply.Ok(call.Id + ":" + call.Payload));

        var reply = await h.Client.RpcAsync(me, "ECHO", "\"hi\"");
        // The body is a JSON string that itself holds quotes: it decodes to "hi" with the quotes,
        // the same payload the library sends above.
        var raw = await Http(h, HttpMethod.Post, "/v2/rpc/eChO", "\"\\\"hi\\\"\"", "Bearer " + me.AuthToken);

        Assert.Equal("echo:\"hi\"", reply.Payload);
        Assert.True(string.IsNullOrEmpty(reply.Id));
        var body = JsonNode.Parse(raw.Body)!.AsObject();
        // The raw body has one key, so the id is absent and not merely empty.
        Assert.Equal(["payload"], body.Select(m => m.Key));
        Assert.Equal("echo:\"hi\"", (string)body["payload"]!);
        // The calls were spelt ECHO and eChO, yet both are found in the record under the
        // registered name.
        Assert.Equal(2, h.Server.Record.Rpcs("Echo").Count);
    }

    // Remote calls have the server's own handler, which writes the text twice ("error" and "message"); every other
    // route's error is the gateway's marshalled status, {"code", "message"} only. A remote call is looked up before
    // its body is read.
    [Theory]
    [InlineData("POST", "/v2/rpc/missing", "session", "\"\"", 404, 5, "RPC function not found")]
    [InlineData("POST", "/v2/rpc/missing", "session", "{}", 404, 5, "RPC function not found")]
    [InlineData("POST", "/v2/rpc/known", "session", "{}", 400, 3, "json: cannot unmarshal object into Go value of type string")]
    [InlineData("POST", "/v2/rpc/known", "session", "[1]", 400, 3, "json: cannot unmarshal array into Go value of type string")]
    [InlineData("POST", "/v2/rpc/known", "session", "7", 400, 3, "json: cannot unmarshal number into Go value of type string")]
    [InlineData("POST", "/v2/rpc/known", "none", "\"\"", 401, 16, "Auth token or HTTP key required")]
    [InlineData("POST", "/v2/rpc/known", "forged", "\"\"", 401, 16, "Auth token invalid")]
    [InlineData("GET", "/v2/account", "none", null, 401, 16, "Auth token required")]
    [InlineData("GET", "/v2/account", "forged", null, 401, 16, "Auth token invalid")]
    [InlineData("GET", "/v2/nothing/here", "session", null, 404, 5, "Not Found")]
    [InlineData("POST", "/v2/account/authenticate/device?create=false&", "key", "{\"id\":\"unknown-device-0001\"}", 404, 5, "User account not found.")]
    [InlineData("POST", "/v2/account/authenticate/device?create=false&", "wrong key", "{\"id\":\"unknown-device-0001\"}", 401, 16, "Server key invalid")]
    public async Task Error_bodies_are_the_gateways_status_except_in_remote_calls(
        string method, string path, string auth, string? body, int status, int code, string message)
    {
        await using var h = await Harness.StartAsync();
        var me = await h.SignInAsync("me");
        h.Server.Rpc.Register("known", RpcReply.Ok("fine"));
        // The forged token keeps its header and claims and changes only the last four characters,
        // so it is the signature that fails. The server key travels as a Basic user name with an
        // empty password, hence the trailing colon.
        var authorization = auth switch
        {
            "session" => "Bearer " + me.AuthToken,
            "forged" => "Bearer " + me.AuthToken[..^4] + "AAAA",
            "key" => "Basic " + Convert.ToBase64String(Encoding.UTF8.GetBytes(h.Server.ServerKey + ":")),
            "wrong key" => "Basic " + Convert.ToBase64String("nope:"u8.ToArray()),
            _ => null,
        };

        // The same request goes out twice: once raw, to see the body's keys, and once through the
        // library's adapter, to see the exception made from it.
        var raw = await Http(h, new HttpMethod(method), path, body, authorization);
        var headers = authorization is null ? new Dictionary<string, string>() : new Dictionary<string, string> { ["Authorization"] = authorization };
        var read = await Assert.ThrowsAsync<ApiResponseException>(() => HttpRequestAdapter.WithGzip().SendAsync(
            method, new Uri($"http://127.0.0.1:{h.Server.Port}{path}"), headers, body is null ? null : Encoding.UTF8.GetBytes(body), 5));

        Assert.Equal(status, raw.Status);
        var error = JsonNode.Parse(raw.Body)!.AsObject();
        var rpc = path.StartsWith("/v2/rpc/");
        // Key order counts as well. A path such as /v2/rpc/missing must give error, code, message,
        // and /v2/account just code, message.
        Assert.Equal(rpc ? ["error", "code", "message"] : ["code", "message"], error.Select(m => m.Key));
        Assert.Equal((code, message), ((int)error["code"]!, (string)error["message"]!));
        if (rpc)
        {
            Assert.Equal(message, (string)error["error"]!);
        }

        // The client library reads both shapes alike.
        Assert.Equal((status, code, message), (read.StatusCode, read.GrpcStatusCode, read.Message));
    }

    [Theory]
    [InlineData("")]
    [InlineData("forged")]
    public async Task The_socket_refuses_a_missing_or_invalid_token_in_plain_text(string token)
    {
        await using var h = await Harness.StartAsync();
        var me = await h.SignInAsync("me");
        // Only the word forged is turned into a damaged token; the empty case goes out as it
        // stands and stands for a missing one.
        var given = token == "forged" ? me.AuthToken[..^4] + "AAAA" : token;

        using var http = new HttpClient();
        // A plain HTTP request with the upgrade headers is sent, so the refusal can be read as an
        // ordinary response with its status, media type and text.
        var request = new HttpRequestMessage(HttpMethod.Get, $"http://127.0.0.1:{h.Server.Port}/ws?lang=en&status=true&token={given}");
        request.Headers.Connection.Add("Upgrade");
        request.Headers.Upgrade.Add(new ProductHeaderValue("websocket"));
        request.Headers.Add("Sec-WebSocket-Version", "13");
        request.Headers.Add("Sec-WebSocket-Key", Convert.ToBase64String(new byte[16]));
        using var response = await http.SendAsync(request);
        var socket = Socket.From(h.Client, new WebSocketAdapter(maxMessageReadSize: 1 << 20));
        // Restoring a session reads the claims without checking the signature, so the damaged
        // token gets as far as the server.
        var forged = Session.Restore(me.AuthToken[..^4] + "AAAA");

        Assert.Equal(401, (int)response.StatusCode);
        Assert.Equal("text/plain", response.Content.Headers.ContentType?.MediaType);
        Assert.Equal("Missing or invalid token", await response.Content.ReadAsStringAsync());
        await Assert.ThrowsAnyAsync<Exception>(() => socket.ConnectAsync(forged, true, 5));
    }

    [Fact]
    public async Task Small_shapes_follow_the_server_join_request_content_empty_lists_zero_counts_own_status_and_token_claims()
    {
        await using var h = await Harness.StartAsync();
        var owner = await h.SignInAsync("owner");
        // The variable given at sign-in is what the token's vrs claim carries; the claims are
        // checked at the end.
        var lone = await h.Client.AuthenticateDeviceAsync(Harness.DeviceId("lone"), null, true, new Dictionary<string, string> { ["v"] = "1" });
        // The group is closed, so joining it creates a request and notifies the owner instead of
        // adding a member.
        var group = await h.Client.CreateGroupAsync(owner, "Night Owls", open: false);
        // Both empty reads must come before the join request below, which gives the owner his
        // first notification.
        var emptyRaw = JsonNode.Parse((await Http(h, HttpMethod.Get, "/v2/notification?limit=10&", null, "Bearer " + owner.AuthToken)).Body)!.AsObject();
        var empty = await h.Client.ListNotificationsAsync(owner, 10);
        await h.Client.JoinGroupAsync(lone, group.Id);
        var listed = await h.Client.ListNotificationsAsync(owner, 10);
        var account = JsonNode.Parse((await Http(h, HttpMethod.Get, "/v2/account", null, "Bearer " + lone.AuthToken)).Body)!;
        await using var raw = await RawSocket.ConnectAsync(h.Server.Port, lone.AuthToken, appearOnline: true);
        // The socket connects as online, so the first message is the player's own status, with no
        // request sent for it.
        var status = await raw.ReceiveAsync();
        var claims = JsonNode.Parse(Base64Url(lone.AuthToken.Split('.')[1]))!.AsObject();

        // The raw answer leaves the list out altogether, while the library still gives an empty
        // one.
        Assert.DoesNotContain("notifications", emptyRaw.Select(m => m.Key));
        Assert.Empty(empty.Notifications);
        var request = Assert.Single(listed.Notifications, n => n.Code == NotificationStore.GroupJoinRequest);
        Assert.Equal(["group_id", "username"], JsonNode.Parse(request.Content)!.AsObject().Select(m => m.Key));
        // This player has no friends, and a count of zero is left out of the JSON.
        Assert.DoesNotContain("edge_count", account["user"]!.AsObject().Select(m => m.Key));
        var own = status!["status_presence_event"]!["joins"]![0]!.AsObject();
        Assert.Equal((lone.UserId, ""), ((string)own["user_id"]!, (string)own["status"]!));
        // The claims are compared in the order they are written in the token, not just as a set.
        Assert.Equal(["exp", "tid", "uid", "usn", "vrs"], claims.Select(m => m.Key));
    }

    private static byte[] Base64Url(string text)
    {
        // Tokens use the URL alphabet without padding, which FromBase64String does not accept. The
        // length is filled up to a multiple of four: 10 characters get (4 - 2) % 4 = 2 signs, and
        // 12 get (4 - 0) % 4 = 0.
        var s = text.Replace('-', '+').Replace('_', '/');
        return Convert.FromBase64String(s.PadRight(s.Length + (4 - s.Length % 4) % 4, '='));
    }

    [Fact]
    public async Task A_taken_user_name_is_bad_input_on_account_update_and_a_conflict_on_sign_in()
    {
        await using var h = await Harness.StartAsync();
        var me = await h.SignInAsync("me");
        var other = await h.SignInAsync("other");

        // The same clash has two answers: 400 with code 3 when an existing account is renamed, and
        // 409 with code 6 when a new device signs in under the taken name.
        var update = await Assert.ThrowsAsync<ApiResponseException>(() => h.Client.UpdateAccountAsync(me, other.Username));
        var signIn = await Assert.ThrowsAsync<ApiResponseException>(() => h.Client.AuthenticateDeviceAsync(Harness.DeviceId("third"), other.Username));

        Assert.Equal((400, 3), (update.StatusCode, update.GrpcStatusCode));
        Assert.Equal((409, 6), (signIn.StatusCode, signIn.GrpcStatusCode));
    }

    [Fact]
    public async Task Logout_invalidates_the_token_and_its_refresh_token_but_not_another_session()
    {
        await using var h = await Harness.StartAsync();
        var first = await h.SignInAsync("me");
        // A second sign-in of the same player gives a session of its own, which has to outlive the
        // logout of the first.
        var second = await h.SignInAsync("me");

        await h.Client.SessionLogoutAsync(first);
        // After the logout the old session is tried in three ways: an account read, a refresh and
        // a socket connect. All must fail.
        var account = await Assert.ThrowsAsync<ApiResponseException>(() => h.Client.GetAccountAsync(first));
        var refresh = await Assert.ThrowsAsync<ApiResponseException>(() => h.Client.SessionRefreshAsync(first));
        var socket = Socket.From(h.Client, new WebSocketAdapter(maxMessageReadSize: 1 << 20));
        await Assert.ThrowsAnyAsync<Exception>(() => socket.ConnectAsync(first, true, 5));

        Assert.Equal((401, 16, "Auth token invalid"), (account.StatusCode, account.GrpcStatusCode, account.Message));
        Assert.Equal((401, 16, "Refresh token invalid or expired."), (refresh.StatusCode, refresh.GrpcStatusCode, refresh.Message));
        Assert.Equal(first.UserId, (await h.Client.GetAccountAsync(second)).User.Id);
    }

    [Fact]
    public async Task Refresh_with_an_older_refresh_token_and_no_vars_gives_back_that_tokens_vars()
    {
        await using var h = await Harness.StartAsync();
        var signedIn = await h.Client.AuthenticateDeviceAsync(Harness.DeviceId("me"), null, true, new Dictionary<string, string> { ["v"] = "1" });
        // The library updates a refreshed session in place: keep copies of the tokens.
        var older = Session.Restore(signedIn.AuthToken, signedIn.RefreshToken);
        // A fresh copy is refreshed here, so the library's update in place does not touch the
        // older one used below.
        var newer = await h.Client.SessionRefreshAsync(Session.Restore(signedIn.AuthToken, signedIn.RefreshToken), new Dictionary<string, string> { ["v"] = "2" });

        // No variables are passed, so they must come from the refresh token itself: 1 from the
        // sign-in, not 2 from the newer refresh.
        var again = await h.Client.SessionRefreshAsync(older);

        Assert.Equal("2", newer.Vars["v"]);
        Assert.Equal("1", again.Vars["v"]);
    }

    /// <summary>
    /// Stored text gets a space after colons and commas, and its keys are ordered by length and
    /// then by letter: b, c, bb. Numbers lose their exponent but keep trailing zeros, so 1e2
    /// becomes 100 and 2.50 stays.
    /// </summary>
    [Theory]
    [InlineData("{\"message\":\"hi \\\"x\\\"\"}", "{\"message\": \"hi \\\"x\\\"\"}")]
    [InlineData("{\"name\":\"x\",\"id\":\"7\",\"nested\":{\"c\":[1,2.50,1e2],\"bb\":true,\"b\":null}}", "{\"id\": \"7\", \"name\": \"x\", \"nested\": {\"b\": null, \"c\": [1, 2.50, 100], \"bb\": true}}")]
    public async Task Stored_json_comes_back_reserialised_while_live_pushes_keep_the_text_as_sent(string sent, string stored)
    {
        await using var h = await Harness.StartAsync();
        var me = await h.SignInAsync("me");
        var group = h.Server.Groups.Create(me.UserId, "Aces");
        var socket = await h.ConnectAsync(me);
        var pushedNotification = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        var pushedMessage = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        // The handlers are in place before anything is sent, and TrySetResult keeps the first
        // event if more should come.
        socket.ReceivedNotification += n => pushedNotification.TrySetResult(n.Content);
        socket.ReceivedChannelMessage += m => pushedMessage.TrySetResult(m.Content);
        var channel = await socket.JoinChatAsync(group.Id, ChannelType.Group, true, false);

        await h.Server.PushNotificationAsync(me.UserId, 10, sent);
        await socket.WriteChatMessageAsync(channel, sent);
        // The lists are read back from the store, while the two handlers above hold the text of
        // the live pushes; the asserts compare the two forms.
        var notifications = await h.Client.ListNotificationsAsync(me, 10);
        var history = await h.Client.ListChannelMessagesAsync(me, channel.Id, 10, false, null);

        Assert.Equal(sent, await pushedNotification.Task.Within());
        Assert.Equal(sent, await pushedMessage.Task.Within());
        Assert.Equal(stored, Assert.Single(notifications.Notifications).Content);
        Assert.Equal(stored, Assert.Single(history.Messages).Content);
    }

    [Theory]
    [InlineData("last superadmin leaves", "Cannot leave group when you are the last superadmin.")]
    [InlineData("history of a group one is not in", "Group not found.")]
    public async Task Group_rules_answer_bad_input_with_the_servers_text(string scenario, string message)
    {
        await using var h = await Harness.StartAsync();
        var owner = await h.SignInAsync("owner");
        var stranger = await h.SignInAsync("stranger");
        var group = await h.Client.CreateGroupAsync(owner, "Aces");

        // The default arm serves the second scenario, where a player outside the group asks for
        // its history by channel id.
        var error = await Assert.ThrowsAsync<ApiResponseException>(() => scenario switch
        {
            "last superadmin leaves" => h.Client.LeaveGroupAsync(owner, group.Id),
            _ => h.Client.ListChannelMessagesAsync(stranger, ChatStore.GroupChannelId(group.Id), 10, false, null),
        });

        Assert.Equal((400, 3, message), (error.StatusCode, error.GrpcStatusCode, error.Message));
        // A refused leave must change nothing, so the owner still has his rank.
        Assert.Equal(GroupStore.Superadmin, h.Server.Groups.Find(group.Id)!.StateOf(owner.UserId));
    }

    [Fact]
    public async Task Group_channel_of_an_unknown_group_or_one_not_joined_is_not_found_and_a_new_group_speaks_english()
    {
        await using var h = await Harness.StartAsync();
        var owner = await h.SignInAsync("owner");
        var stranger = await h.SignInAsync("stranger");
        var group = await h.Client.CreateGroupAsync(owner, "Aces");
        var socket = await h.ConnectAsync(stranger);

        // A new random id is well formed but belongs to no group. It gets the same answer as a
        // real group the player has not joined, so the text does not tell the two apart.
        var unknown = await Assert.ThrowsAnyAsync<Exception>(() => socket.JoinChatAsync(Guid.NewGuid().ToString(), ChannelType.Group, true, false));
        var notJoined = await Assert.ThrowsAnyAsync<Exception>(() => socket.JoinChatAsync(group.Id, ChannelType.Group, true, false));

        Assert.Equal("Group not found: Invalid channel target", unknown.Message);
        Assert.Equal("Group not found: Invalid channel target", notJoined.Message);
        // The group was created without a language, so this is the server's default.
        Assert.Equal("en", group.LangTag);
    }

    [Theory]
    [InlineData("join request", NotificationStore.GroupJoinRequest, "User {0} wants to join your group")]
    [InlineData("accepted friend request", NotificationStore.FriendAccepted, "{0} accepted your friend request")]
    public async Task Social_notifications_have_the_servers_subjects(string scenario, int code, string subject)
    {
        await using var h = await Harness.StartAsync();
        var receiver = await h.SignInAsync("receiver");
        var actor = await h.SignInAsync("actor");
        if (scenario == "join request")
        {
            // Closed again, so that joining raises a request for the owner to be told of.
            var group = await h.Client.CreateGroupAsync(receiver, "Night Owls", open: false);
            await h.Client.JoinGroupAsync(actor, group.Id);
        }
        else
        {
            // The order matters: the receiver asks first, so the actor's call accepts the request
            // and the receiver is the one notified.
            await h.Client.AddFriendsAsync(receiver, [actor.UserId]);
            await h.Client.AddFriendsAsync(actor, [receiver.UserId]);
        }

        var listed = await h.Client.ListNotificationsAsync(receiver, 10);

        // Other notifications may be in the list, so it is filtered by code and must hold exactly
        // one of this kind.
        var n = Assert.Single(listed.Notifications, n => n.Code == code);
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, subject, actor.Username), n.Subject);
    }

    [Fact]
    public async Task Connecting_online_pushes_the_players_own_status_and_a_channel_join_its_own_presence_with_persistence()
    {
        await using var h = await Harness.StartAsync();
        var me = await h.SignInAsync("me");
        var mate = await h.SignInAsync("mate");
        var group = h.Server.Groups.Create(mate.UserId, "Aces");
        h.Server.Groups.Join(me.UserId, group.Id);
        var mateSocket = await h.ConnectAsync(mate);
        await mateSocket.JoinChatAsync(group.Id, ChannelType.Group, true, false);
        // The socket is built by hand, as the status push comes with the connect itself and the
        // handlers must be attached before that.
        var socket = new Socket("http", "127.0.0.1", h.Server.Port, new WebSocketAdapter(maxMessageReadSize: 1 << 20), 5);
        var status = new TaskCompletionSource<IStatusPresenceEvent>(TaskCreationOptions.RunContinuationsAsynchronously);
        var presence = new TaskCompletionSource<IChannelPresenceEvent>(TaskCreationOptions.RunContinuationsAsynchronously);
        socket.ReceivedStatusPresence += e => status.TrySetResult(e);
        socket.ReceivedChannelPresence += e => presence.TrySetResult(e);

        await socket.ConnectAsync(me, true, 5);
        var own = await status.Task.Within();
        var channel = await socket.JoinChatAsync(group.Id, ChannelType.Group, true, false);
        var joined = await presence.Task.Within();
        await socket.CloseAsync();

        Assert.Equal(me.UserId, Assert.Single(own.Joins).UserId);
        var self = Assert.Single(joined.Joins);
        // The session id ties the event to this very connection, so the presence pushed is the
        // joiner's own and not the mate's.
        Assert.Equal((me.UserId, channel.Self.SessionId, true), (self.UserId, self.SessionId, self.Persistence));
        // The join reply lists the others only: the mate is there and the joiner is not.
        var other = Assert.Single(channel.Presences);
        Assert.Equal((mate.UserId, true), (other.UserId, other.Persistence));
    }

    [Fact]
    public async Task Chat_messages_always_carry_their_code_and_users_their_edge_count()
    {
        await using var h = await Harness.StartAsync();
        var me = await h.SignInAsync("me");
        var friend = await h.SignInAsync("friend");
        var group = h.Server.Groups.Create(me.UserId, "Aces");
        // Code 0 is chosen because a serialiser may drop zero values; the raw history below must
        // still contain it.
        await h.Server.PushChannelMessageAsync(group.Id, 0, "{\"message\":\"hi\"}", me.UserId);
        // A request from one side is enough: both players then count one edge, though nobody has
        // accepted.
        await h.Client.AddFriendsAsync(me, [friend.UserId]);

        // Read as raw JSON, where a missing code can be told from a code of 0; the cast below
        // throws if the field is absent.
        var history = JsonNode.Parse((await Http(h, HttpMethod.Get, $"/v2/channel/{ChatStore.GroupChannelId(group.Id)}?limit=10&", null, "Bearer " + me.AuthToken)).Body)!;
        var users = await h.Client.GetUsersAsync(me, [me.UserId, friend.UserId]);

        Assert.Equal(0, (int)history["messages"]![0]!["code"]!);
        Assert.All(users.Users, u => Assert.Equal(1, u.EdgeCount));
        var account = JsonNode.Parse((await Http(h, HttpMethod.Get, "/v2/account", null, "Bearer " + me.AuthToken)).Body)!;
        Assert.Equal(1, (int)account["user"]!["edge_count"]!);
    }

    /// <summary>
    /// The first id has no dot and the second no UUID before it, so both are bad input. The third
    /// has the right form but names no match, which gives code 4 instead of 3.
    /// </summary>
    [Theory]
    [InlineData("{\"cid\":\"1\",\"match_join\":{\"match_id\":\"no-dot-here\"}}", 3, "Invalid match ID")]
    [InlineData("{\"cid\":\"1\",\"match_join\":{\"match_id\":\"not-a-uuid.nakama\"}}", 3, "Invalid match ID")]
    [InlineData("{\"cid\":\"1\",\"match_join\":{\"match_id\":\"00000000-0000-4000-8000-000000000000.nakama\"}}", 4, "Match not found")]
    public async Task Match_join_with_a_malformed_id_is_bad_input_and_an_unknown_one_not_found(string envelope, int code, string message)
    {
        await using var h = await Harness.StartAsync();
        var me = await h.SignInAsync("me");
        await using var raw = await RawSocket.ConnectAsync(h.Server.Port, me.AuthToken);
        // A second connection of the same player sends the same id through the library, to see the
        // message its exception carries.
        var library = await h.ConnectAsync(me);

        await raw.SendAsync(envelope);
        var reply = await raw.ReceiveAsync();
        var matchId = (string)JsonNode.Parse(envelope)!["match_join"]!["match_id"]!;
        var thrown = await Assert.ThrowsAnyAsync<Exception>(() => library.JoinMatchAsync(matchId, null));

        // The error repeats the request's cid, by which a client matches a reply to its call.
        Assert.Equal("1", (string)reply!["cid"]!);
        Assert.Equal((code, message), ((int)reply["error"]!["code"]!, (string)reply["error"]!["message"]!));
        Assert.Equal(message, thrown.Message);
    }

    /// <summary>
    /// An unknown kind, an envelope with no kind at all and text that is not JSON are all treated
    /// alike.
    /// </summary>
    [Theory]
    [InlineData("{\"cid\":\"1\",\"no_such_kind\":{}}")]
    [InlineData("{\"cid\":\"1\"}")]
    [InlineData("not json")]
    public async Task An_envelope_the_server_cannot_read_closes_the_socket_without_a_reply(string envelope)
    {
        await using var h = await Harness.StartAsync();
        var me = await h.SignInAsync("me");
        await using var raw = await RawSocket.ConnectAsync(h.Server.Port, me.AuthToken);

        await raw.SendAsync(envelope);

        // ReceiveAsync gives null only when a close arrives, so an error reply would fail here.
        Assert.Null(await raw.ReceiveAsync());
        Assert.Equal(WebSocketCloseStatus.NormalClosure, raw.CloseStatus);
        // The server must also notice the end of the connection, which its record may show a
        // little later than the client sees the close.
        await h.Server.Record.WaitForAsync<Recording.SocketDisconnected>(_ => true);
    }

    [Fact]
    public async Task Healthcheck_answers_an_empty_object_without_credentials()
    {
        await using var h = await Harness.StartAsync();

        // Called without an Authorization header, unlike the other raw requests that expect
        // success.
        var raw = await Http(h, HttpMethod.Get, "/healthcheck", null, null);

        Assert.Equal((200, "{}"), (raw.Status, raw.Body));
    }

    [Fact]
    public async Task Token_lifetimes_set_for_a_scenario_let_a_session_expire_while_its_refresh_token_lives_on()
    {
        // The server takes its time from this clock, so an hour can pass without waiting.
        var clock = new ManualClock(DateTimeOffset.UtcNow);
        await using var h = await Harness.StartAsync(clock: clock);
        // Set before the sign-in, so that the session is issued with these lifetimes.
        h.Server.SetTokenLifetimes(TimeSpan.FromSeconds(60), TimeSpan.FromSeconds(3600));
        var session = await h.SignInAsync("me");
        var expiry = clock.GetUtcNow().AddSeconds(60).ToUnixTimeSeconds();

        // One second past the session's 60; the refresh token still has 3539 seconds left.
        clock.Advance(TimeSpan.FromSeconds(61));
        var expired = await Assert.ThrowsAsync<ApiResponseException>(() => h.Client.GetAccountAsync(session));
        // Copies are restored here and below, as a refresh would otherwise update the session
        // whose tokens and expiry are checked later.
        var refreshed = await h.Client.SessionRefreshAsync(Session.Restore(session.AuthToken, session.RefreshToken));
        var account = await h.Client.GetAccountAsync(refreshed);
        // Now 3661 seconds after the sign-in, past the 3600 of the original refresh token, which
        // is the one tried next.
        clock.Advance(TimeSpan.FromSeconds(3600));
        var late = await Assert.ThrowsAsync<ApiResponseException>(() => h.Client.SessionRefreshAsync(Session.Restore(session.AuthToken, session.RefreshToken)));

        Assert.Equal(expiry, session.ExpireTime);
        Assert.Equal((401, 16), (expired.StatusCode, expired.GrpcStatusCode));
        Assert.Equal(session.UserId, account.User.Id);
        Assert.Equal((401, "Refresh token invalid or expired."), (late.StatusCode, late.Message));
    }

    /// <summary>
    /// Sends one request below the client library and returns status and body as they came; an
    /// error status does not throw. A null body sends no content and a null authorization no
    /// header. The body goes out as text/plain, which is what StringContent uses when no media type
    /// is given.
    /// </summary>
    private static async Task<(int Status, string Body)> Http(Harness h, HttpMethod method, string path, string? body, string? authorization)
    {
        using var http = new HttpClient();
        var request = new HttpRequestMessage(method, $"http://127.0.0.1:{h.Server.Port}{path}");
        if (body is not null) request.Content = new StringContent(body, Encoding.UTF8);
        if (authorization is not null) request.Headers.TryAddWithoutValidation("Authorization", authorization);
        var response = await http.SendAsync(request);
        return ((int)response.StatusCode, await response.Content.ReadAsStringAsync());
    }
}
