using Nakama;
using StandInServer.Core;
using StandInServer.Recording;
using StandInServer.Social;

namespace StandInServer.Tests;

public sealed class ScriptingTests
{
    [Fact]
    public async Task Every_http_call_is_recorded_with_route_query_and_body()
    {
        await using var h = await Harness.StartAsync();
        var me = await h.SignInAsync("me");
        var friend = await h.SignInAsync("friend");
        h.Server.Leaderboards.Create("global");
        // Signing in is recorded as well, so the record is emptied here to make calls[0] and
        // calls[1] the two requests below.
        h.Server.Record.Clear();

        await h.Client.ListLeaderboardRecordsAsync(me, "global", [friend.UserId, me.UserId], null, 5, null);
        await h.Client.LinkFacebookAsync(me, "fb-token", false);

        var calls = h.Server.Record.OfType<ApiCallReceived>();
        Assert.Equal([("GET", "v2/leaderboard/{id}"), ("POST", "v2/account/link/facebook")], calls.Select(c => (c.Method, c.Route)));
        Assert.Equal([friend.UserId, me.UserId], calls[0].QueryValues("owner_ids"));
        // Route keeps the {id} placeholder, while Path holds the address with the real id filled
        // in.
        Assert.Equal(("5", "/v2/leaderboard/global"), (calls[0].QueryValue("limit"), calls[0].Path));
        // Spaces are stripped so that the check does not depend on how the client spaces its JSON.
        Assert.Equal(("false", "{\"token\":\"fb-token\"}"), (calls[1].QueryValue("sync"), calls[1].Body.Replace(" ", "")));
        Assert.All(calls, c => Assert.Equal(me.UserId, c.UserId));
    }

    /// <summary>
    /// The last two columns are what the client's exception shows: with 500 and 503 the gRPC code
    /// reads -1, with 404 and 403 it is the scripted code. The last row gives the method in lower
    /// case and the route with a leading slash, so arming has to match regardless of both.
    /// </summary>
    [Theory]
    [InlineData("DELETE", "v2/notification", GrpcCode.Internal, 500, -1)]
    [InlineData("GET", "v2/account", GrpcCode.Unavailable, 503, -1)]
    [InlineData("POST", "v2/group/{id}/kick", GrpcCode.NotFound, 404, 5)]
    [InlineData("get", "/v2/channel/{channelId}", GrpcCode.PermissionDenied, 403, 7)]
    public async Task A_scripted_http_failure_answers_the_next_call_of_its_route_only(string method, string route, GrpcCode code, int status, int grpc)
    {
        await using var h = await Harness.StartAsync();
        var me = await h.SignInAsync("me");
        var group = h.Server.Groups.Create(me.UserId, "Aces");
        // A local function rather than a started task, so that the same request can be sent once
        // to fail and once to succeed.
        Task Call() => route switch
        {
            "v2/notification" => h.Client.DeleteNotificationsAsync(me, ["n1"]),
            "v2/account" => h.Client.GetAccountAsync(me),
            "v2/group/{id}/kick" => h.Client.KickGroupUsersAsync(me, group.Id, [me.UserId]),
            _ => h.Client.ListChannelMessagesAsync(me, ChatStore.GroupChannelId(group.Id), 100, false, null),
        };
        h.Server.FailNextHttp(method, route, code, "scripted");

        var e = await Assert.ThrowsAsync<ApiResponseException>(Call);
        await Call();

        Assert.Equal((status, grpc), (e.StatusCode, e.GrpcStatusCode));
        // The failed call is recorded too, hence two. Recorded routes have no leading slash, so
        // the one from the test row is trimmed before comparing.
        Assert.Equal(2, h.Server.Record.OfType<ApiCallReceived>().Count(c => c.Route == route.Trim('/')));
    }

    [Theory]
    [InlineData("channel_join")]
    [InlineData("match_join")]
    [InlineData("rpc")]
    [InlineData("channel_message_send")]
    public async Task A_scripted_socket_failure_faults_the_next_envelope_of_its_kind_without_effect(string kind)
    {
        await using var h = await Harness.StartAsync();
        var me = await h.SignInAsync("me");
        var group = h.Server.Groups.Create(me.UserId, "Aces");
        var channelId = ChatStore.GroupChannelId(group.Id);
        var match = h.Server.Matches.Create();
        var pings = 0;
        h.Server.Rpc.Register("ping", _ => { Interlocked.Increment(ref pings); return Rpc.RpcReply.Ok("{ }"); });
        var socket = await h.ConnectAsync(me);
        // Sending a message needs a joined channel, and the join has to happen before the failure
        // is armed. For the other kinds the channel stays null and is not used.
        var channel = kind == "channel_message_send" ? await socket.JoinChatAsync(group.Id, ChannelType.Group, true, false) : null;
        (Func<Task> Send, Func<int> Effect) step = kind switch
        {
            "channel_join" => (() => socket.JoinChatAsync(group.Id, ChannelType.Group, true, false), () => h.Server.Chat.MemberUserIds(channelId).Count),
            "match_join" => (() => socket.JoinMatchAsync(match.Id, null), () => h.Server.Matches.MembersOf(match.Id).Count),
            "rpc" => (() => socket.RpcAsync("ping", "{ }"), () => pings),
            _ => (() => socket.WriteChatMessageAsync(channel!, "{\"message\":\"hi\"}"), () => h.Server.Chat.History(channelId).Count),
        };
        h.Server.FailNextSocket(kind, 3, "scripted");

        // Any exception type is accepted, since the scripted text in the message is what
        // identifies the failure.
        var e = await Assert.ThrowsAnyAsync<Exception>(step.Send);
        // The count is taken between the two sends: 0 here and 1 at the end show that the failed
        // envelope did nothing and the repeated one worked once.
        var afterFailure = step.Effect();
        await step.Send();

        Assert.Contains("scripted", e.Message);
        Assert.Equal((0, 1), (afterFailure, step.Effect()));
    }

    [Fact]
    public async Task Chat_joins_and_leaves_are_recorded_with_their_flags()
    {
        await using var h = await Harness.StartAsync();
        var me = await h.SignInAsync("me");
        var group = h.Server.Groups.Create(me.UserId, "Aces");
        var socket = await h.ConnectAsync(me);

        var channel = await socket.JoinChatAsync(group.Id, ChannelType.Group, true, false);
        await socket.LeaveChatAsync(channel);

        var join = Assert.Single(h.Server.Record.OfType<ChannelJoinReceived>());
        Assert.Equal((group.Id, ChatStore.TypeGroup, true, false, me.UserId), (join.Target, join.Type, join.Persistence, join.Hidden, join.UserId));
        Assert.Equal(channel.Id, Assert.Single(h.Server.Record.OfType<ChannelLeaveReceived>()).ChannelId);
        Assert.Empty(h.Server.Chat.MemberUserIds(channel.Id));
    }
}
