using System.Collections.Concurrent;
using System.Text;
using Api;
using Google.Protobuf;
using Nakama;
using StandInServer.Recording;
using StandInServer.Social;

namespace StandInServer.Tests;

public sealed class RealtimeTests
{
    [Fact]
    public async Task Match_join_carries_metadata_then_pushed_states_arrive_intact_and_in_order()
    {
        await using var h = await Harness.StartAsync();
        var session = await h.SignInAsync("a");
        var socket = await h.ConnectAsync(session);
        var match = h.Server.Matches.Create("{\"mode\":1}");
        // The handler adds to this queue from the client's receive path while the test method runs
        // on, so it has to be thread-safe. Being first in, first out, it also keeps the arrival
        // order asserted below.
        var states = new ConcurrentQueue<IMatchState>();
        // Without RunContinuationsAsynchronously, the rest of the test could run inline inside the
        // event handler and hold up the client's receive loop.
        var gotThree = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        socket.ReceivedMatchState += s =>
        {
            states.Enqueue(s);
            if (states.Count == 3) gotThree.TrySetResult();
        };
        // A dealer pushes the table as soon as a player joins; it must arrive after the join reply.
        h.Server.Matches.Joined += j => _ = h.Server.PushMatchStateAsync(j.Match.Id, 11, new Table { Hand = new Hand { Id = 9_007_199_254_740_993 } }, j.Member.UserId);

        // Values are strings because the join metadata is a string-to-string map; flags and
        // amounts travel as text.
        var metadata = new Dictionary<string, string> { ["hand_strength"] = "true", ["rebuy"] = "false", ["buyin"] = "2000" };
        var joined = await socket.JoinMatchAsync(match.Id, metadata);
        var players = new Players { Players_ = { new Player { Position = 3, UserId = session.UserId, TableStack = 2000 } } };
        // Sent only after the join call has returned, while the push with op code 11 is started by
        // the Joined hook. That gives the expected order 11, 7, 1.
        await h.Server.PushMatchStateToUserAsync(session.UserId, 7, players);
        await h.Server.PushMatchStateAsync(match.Id, 1, new Banter { Emote = Emote.Happy }, senderUserId: session.UserId);
        await gotThree.Task.Within();

        Assert.Equal(match.Id, joined.Id);
        Assert.Equal(session.UserId, joined.Self.UserId);
        var join = Assert.Single(h.Server.Record.OfType<MatchJoinReceived>());
        // xUnit compares dictionaries by their entries, so the order of the keys on arrival does
        // not matter.
        Assert.Equal(metadata, join.Metadata);
        var received = states.ToArray();
        Assert.Equal([11L, 7L, 1L], received.Select(s => s.OpCode));
        Assert.All(received, s => Assert.Equal(match.Id, s.MatchId));
        var table = Table.Parser.ParseJson(Encoding.UTF8.GetString(received[0].State));
        // The id is 2^53 + 1, the smallest positive integer a double cannot hold. Had any step
        // parsed it as a floating-point number, it would come back as 9007199254740992.
        Assert.Equal(9_007_199_254_740_993, table.Hand.Id);
        // Generated protobuf messages compare by field values, so this covers the nested player
        // too, not just the reference.
        Assert.Equal(players, Players.Parser.ParseJson(Encoding.UTF8.GetString(received[1].State)));
        Assert.Equal(session.UserId, received[2].UserPresence.UserId);
    }

    [Fact]
    public async Task Match_sends_are_recorded_with_op_code_and_body_and_reach_the_match_hook()
    {
        await using var h = await Harness.StartAsync();
        var session = await h.SignInAsync("a");
        var socket = await h.ConnectAsync(session);
        var match = h.Server.Matches.Create();
        var hooked = new TaskCompletionSource<Realtime.MatchData>(TaskCreationOptions.RunContinuationsAsynchronously);
        // The hook fires for both sends below. TrySetResult keeps the first, op code 5, and
        // ignores the second, where SetResult would throw.
        h.Server.Matches.DataReceived += d => hooked.TrySetResult(d);
        await socket.JoinMatchAsync(match.Id, null);

        // ToString on a protobuf message yields its JSON form, which is what goes out as the match
        // state.
        await socket.SendMatchStateAsync(match.Id, 5, new Raise { Amount = 1500 }.ToString(), null);
        await socket.SendMatchStateAsync(match.Id, 2, "", null);

        // A match send gets no reply from the server, so its completion does not show that the
        // data was handled. Waiting on the record closes that gap.
        var raise = await h.Server.Record.WaitForAsync<MatchDataReceived>(d => d.OpCode == 5);
        // Protobuf JSON writes 64-bit integers as quoted strings, hence "1500" and not 1500.
        Assert.Equal("{ \"amount\": \"1500\" }", raise.Text);
        Assert.Equal((session.UserId, match.Id), (raise.UserId, raise.MatchId));
        var fold = await h.Server.Record.WaitForAsync<MatchDataReceived>(d => d.OpCode == 2);
        Assert.Empty(fold.Data);
        Assert.Equal(5, (await hooked.Task.Within()).OpCode);

        await socket.LeaveMatchAsync(match.Id);
        // Read straight after the leave call with no wait, so the server has to remove the member
        // before it answers the leave.
        Assert.Empty(h.Server.Matches.MembersOf(match.Id));
    }

    [Fact]
    public async Task Unknown_match_and_refused_join_fault_the_call()
    {
        await using var h = await Harness.StartAsync();
        var socket = await h.ConnectAsync(await h.SignInAsync("a"));
        // The id is well formed but no match was created under it. ThrowsAnyAsync accepts
        // subclasses of Exception, whereas ThrowsAsync would demand that exact type; the message
        // check below pins the cause.
        var missing = await Assert.ThrowsAnyAsync<Exception>(() => socket.JoinMatchAsync("00000000-0000-4000-8000-000000000000.nakama", null));
        Assert.Contains("Match not found", missing.Message);

        var match = h.Server.Matches.Create();
        // The match exists this time, so the failure can come only from the policy, whose returned
        // string has to reach the caller as the reason.
        h.Server.Matches.JoinPolicy = _ => "Table is full";
        var refused = await Assert.ThrowsAnyAsync<Exception>(() => socket.JoinMatchAsync(match.Id, null));
        Assert.Contains("Table is full", refused.Message);
    }

    [Fact]
    public async Task Pushed_notification_arrives_and_is_stored_until_deleted()
    {
        await using var h = await Harness.StartAsync();
        var session = await h.SignInAsync("a");
        var socket = await h.ConnectAsync(session);
        var live = new TaskCompletionSource<IApiNotification>(TaskCreationOptions.RunContinuationsAsynchronously);
        socket.ReceivedNotification += n => live.TrySetResult(n);

        // No persistent argument is given, and the assertions below expect Persistent to be true
        // and the item to be stored, so persistent is the default.
        var sent = await h.Server.PushNotificationAsync(session.UserId, 10, "{\"invitationToken\":\"abc\"}", "Club invitation");
        var got = await live.Task.Within();
        Assert.Equal((sent.Id, 10, "{\"invitationToken\":\"abc\"}", true), (got.Id, got.Code, got.Content, got.Persistent));

        var stored = await h.Client.ListNotificationsAsync(session, 100, null);
        Assert.Equal(sent.Id, Assert.Single(stored.Notifications).Id);
        await h.Client.DeleteNotificationsAsync(session, [sent.Id]);
        // Single also fails if one delete call were recorded twice.
        Assert.Equal([sent.Id], h.Server.Record.OfType<NotificationsDeleted>().Single().Ids);
        Assert.Empty((await h.Client.ListNotificationsAsync(session, 100, null)).Notifications);
    }

    [Fact]
    public async Task Stored_notifications_page_by_the_cacheable_cursor_which_later_finds_only_newer_ones()
    {
        await using var h = await Harness.StartAsync();
        var session = await h.SignInAsync("a");
        var first = await h.Server.PushNotificationAsync(session.UserId, 10, "{}");
        var second = await h.Server.PushNotificationAsync(session.UserId, 3, "{}");
        // Pushed as non-persistent, so it must not be stored. If it were, page2 below would hold
        // two items instead of one.
        await h.Server.PushNotificationAsync(session.UserId, 4, "{}", persistent: false);

        // With a limit of 1, page1 holds only the first item and its cursor points past it. Page2
        // continues from there with the second, and page2's cursor then finds nothing.
        var page1 = await h.Client.ListNotificationsAsync(session, 1, null);
        var page2 = await h.Client.ListNotificationsAsync(session, 100, page1.CacheableCursor);
        var none = await h.Client.ListNotificationsAsync(session, 100, page2.CacheableCursor);
        var third = await h.Server.PushNotificationAsync(session.UserId, 13, "{}");
        // Reuses page2's cursor after the third push: the same cursor that gave an empty list now
        // returns just the new item, so a client can keep it and poll for news.
        var later = await h.Client.ListNotificationsAsync(session, 100, page2.CacheableCursor);

        Assert.Equal([first.Id], page1.Notifications.Select(n => n.Id));
        Assert.Equal([second.Id], page2.Notifications.Select(n => n.Id));
        Assert.Empty(none.Notifications);
        Assert.Equal([third.Id], later.Notifications.Select(n => n.Id));
    }

    [Fact]
    public async Task Group_chat_join_lists_history_newest_first_and_a_send_is_acked_and_echoed_to_every_member()
    {
        await using var h = await Harness.StartAsync();
        var alice = await h.SignInAsync("alice");
        var bob = await h.SignInAsync("bob");
        var group = h.Server.Groups.Create(alice.UserId, "Aces");
        h.Server.Groups.Join(bob.UserId, group.Id);
        // Both lines are pushed before either socket connects, so they can show up only in the
        // history. Pushed later, they could complete the Echo tasks in place of "hello".
        await h.Server.PushChannelMessageAsync(group.Id, 0, "{\"message\":\"first\"}", alice.UserId);
        await h.Server.PushChannelMessageAsync(group.Id, 0, "{\"message\":\"second\"}", bob.UserId);
        var aliceSocket = await h.ConnectAsync(alice);
        var bobSocket = await h.ConnectAsync(bob);
        // Attached before the chat is joined and written to, since an echo that arrives with no
        // handler attached would be lost.
        var echoes = new[] { Echo(aliceSocket), Echo(bobSocket) };

        var channel = await aliceSocket.JoinChatAsync(group.Id, ChannelType.Group, true, false);
        await bobSocket.JoinChatAsync(group.Id, ChannelType.Group, true, false);
        // Listed before "hello" is written, so that message is not among the three expected. The
        // false argument asks for backward order, which puts the newest first.
        var history = await h.Client.ListChannelMessagesAsync(alice, channel.Id, 100, false, null);
        var ack = await aliceSocket.WriteChatMessageAsync(channel, "{\"message\":\"hello\"}");
        var echoed = await Task.WhenAll(echoes).Within();

        Assert.Equal("3." + group.Id + "..", channel.Id);
        Assert.Equal(group.Id, channel.GroupId);
        // Bob joined the group (code 3) before the two chat lines were written.
        Assert.Equal([0, 0, 3], history.Messages.Select(m => m.Code));
        // History reads the stored text back as the database writes it.
        Assert.Equal(["{\"message\": \"second\"}", "{\"message\": \"first\"}"], history.Messages.Where(m => m.Code == 0).Select(m => m.Content));
        Assert.Equal(channel.Id, ack.ChannelId);
        Assert.Equal(alice.Username, ack.Username);
        // The sender gets the ack and the echo, and both must carry one message id. The live
        // content keeps the text exactly as sent, without the space after the colon seen in the
        // history.
        Assert.All(echoed, m => Assert.Equal((ack.MessageId, "{\"message\":\"hello\"}", alice.UserId, 0), (m.MessageId, m.Content, m.SenderId, m.Code)));
        Assert.Equal("{\"message\":\"hello\"}", h.Server.Record.OfType<ChatWritten>().Single().Content);
    }

    [Fact]
    public async Task Chat_refuses_non_members_and_content_that_is_not_a_json_object()
    {
        await using var h = await Harness.StartAsync();
        var alice = await h.SignInAsync("alice");
        var eve = await h.SignInAsync("eve");
        var group = h.Server.Groups.Create(alice.UserId, "Aces");
        var eveSocket = await h.ConnectAsync(eve);
        await Assert.ThrowsAnyAsync<Exception>(() => eveSocket.JoinChatAsync(group.Id, ChannelType.Group, true, false));
        // Eve's join failed, so there is no channel object to take an id from; it is built from
        // the group id instead.
        var history = await Assert.ThrowsAsync<ApiResponseException>(() => h.Client.ListChannelMessagesAsync(eve, ChatStore.GroupChannelId(group.Id), 10, false, null));
        Assert.Equal((400, 3), (history.StatusCode, history.GrpcStatusCode));

        var aliceSocket = await h.ConnectAsync(alice);
        var channel = await aliceSocket.JoinChatAsync(group.Id, ChannelType.Group, true, false);
        // Alice created the group and has joined its chat, so the refusal can only be about the
        // content.
        await Assert.ThrowsAnyAsync<Exception>(() => aliceSocket.WriteChatMessageAsync(channel, "plain text"));
        Assert.Empty(h.Server.Record.OfType<ChatWritten>());
    }

    [Fact]
    public async Task Dropped_connection_is_seen_closed_and_refused_connects_fail_then_recover()
    {
        await using var h = await Harness.StartAsync();
        var session = await h.SignInAsync("a");
        var socket = await h.ConnectAsync(session);
        var closed = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        socket.Closed += reason => closed.TrySetResult(reason);

        // The client's connect ends with the handshake, before the server has taken the connection in.
        await h.Server.Record.WaitForAsync<SocketConnected>(c => c.UserId == session.UserId);
        // The return value is the number of connections dropped, here the user's only one.
        Assert.Equal(1, h.Server.DropConnections(session.UserId));
        await closed.Task.Within();
        Assert.False(socket.IsConnected);
        var first = Assert.Single(h.Server.Record.OfType<SocketConnected>());
        // Matching on the session id ties the disconnect to the connection recorded above, not
        // merely to the same user.
        await h.Server.Record.WaitForAsync<SocketDisconnected>(d => d.SessionId == first.SessionId);

        // Arms a single refusal: the next connect uses it up and the one after goes through on the
        // same socket object.
        h.Server.RefuseNextConnects(1);
        await Assert.ThrowsAnyAsync<Exception>(() => socket.ConnectAsync(session, true, 5));
        await socket.ConnectAsync(session, false, 5, "de");
        Assert.True(socket.IsConnected);
        // As on the first connect, the server takes the connection in after the client's connect has ended.
        await h.Server.Record.WaitForAsync<SocketConnected>(c => c.Lang == "de");
        // Two entries for three connect attempts: the refused one leaves no SocketConnected. The
        // second successful connect uses false and "de" so that it can be told from the first.
        Assert.Equal([(true, "en"), (false, "de")], h.Server.Record.OfType<SocketConnected>().Select(c => (c.AppearOnline, c.Lang)));
        // An RPC round trip shows that the new connection carries traffic, beyond the client
        // reporting itself connected.
        h.Server.Rpc.Register("ping", Rpc.RpcReply.Ok("{ }"));
        Assert.Equal("{ }", (await socket.RpcAsync("ping")).Payload);
    }

    [Fact]
    public async Task Large_replies_pass_with_the_raised_read_limit()
    {
        await using var h = await Harness.StartAsync();
        var big = "{ \"pad\": \"" + new string('x', 400_000) + "\" }";
        h.Server.Rpc.Register("big", Rpc.RpcReply.Ok(big));
        var socket = await h.ConnectAsync(await h.SignInAsync("a"));
        // The reply is 400,013 characters: 400,000 of padding and 13 of JSON around it. Comparing
        // lengths catches truncation without printing the whole text on failure.
        Assert.Equal(big.Length, (await socket.RpcAsync("big")).Payload.Length);
    }

    /// <summary>
    /// Returns a task for the first chat line the socket receives. Messages with another code, such
    /// as the code 3 join line, are skipped so they cannot complete it early.
    /// </summary>
    private static Task<IApiChannelMessage> Echo(ISocket socket)
    {
        var tcs = new TaskCompletionSource<IApiChannelMessage>(TaskCreationOptions.RunContinuationsAsynchronously);
        socket.ReceivedChannelMessage += m =>
        {
            if (m.Code == 0) tcs.TrySetResult(m);
        };
        return tcs.Task;
    }
}
