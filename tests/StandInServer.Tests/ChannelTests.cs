/*
 * Covers group chat as members see it: paging through a channel's history by cursor, and what is
 * heard when someone is kicked or leaves. The first test writes on the server between reads made
 * through the client, so cursors are used after the history has grown. The second gives each
 * member a socket and joins them all to the channel before the group changes, since the events are
 * pushed once and awaited through tasks.
 */
using System.Collections.Concurrent;
using Nakama;
using StandInServer.Social;

namespace StandInServer.Tests;

public sealed class ChannelTests
{
    [Fact]
    public async Task History_cursors_page_on_in_either_order_and_writes_between_calls_neither_repeat_nor_vanish()
    {
        await using var h = await Harness.StartAsync();
        var me = await h.SignInAsync("me");
        var group = h.Server.Groups.Create(me.UserId, "Aces");
        var channelId = ChatStore.GroupChannelId(group.Id);
        async Task Write(int n) => await h.Server.PushChannelMessageAsync(group.Id, 0, "{\"n\":" + n + "}", me.UserId);
        // Dropping spaces keeps the comparison independent of how the stored JSON is laid out.
        string[] Texts(IApiChannelMessageList l) => l.Messages.Select(m => m.Content.Replace(" ", "")).ToArray();
        for (var n = 1; n <= 5; n++) await Write(n);

        var newest = await h.Client.ListChannelMessagesAsync(me, channelId, 2, false, null);
        // Written after the first page's cursor was handed out. A cursor that counted from the
        // newest end would now skip 6 and 5 and return 4 and 3, repeating 4; the expected page is
        // 3 and 2.
        await Write(6);
        var older = await h.Client.ListChannelMessagesAsync(me, channelId, 2, false, newest.NextCursor);
        // Going back from page 3, 2 must give 5, 4 again and not slide up to 6, 5.
        var back = await h.Client.ListChannelMessagesAsync(me, channelId, 2, false, older.PrevCursor);
        // The cacheable cursor stands after the newest message read, 5, so it yields what came
        // later: 6.
        var since = await h.Client.ListChannelMessagesAsync(me, channelId, 10, false, newest.CacheableCursor);
        var oldest = await h.Client.ListChannelMessagesAsync(me, channelId, 2, true, null);
        var rest = await h.Client.ListChannelMessagesAsync(me, channelId, 10, true, oldest.NextCursor);

        Assert.Equal(["{\"n\":5}", "{\"n\":4}"], Texts(newest));
        Assert.Equal(["{\"n\":3}", "{\"n\":2}"], Texts(older));
        Assert.Equal(["{\"n\":5}", "{\"n\":4}"], Texts(back));
        Assert.Equal(["{\"n\":6}"], Texts(since));
        Assert.Equal(["{\"n\":1}", "{\"n\":2}"], Texts(oldest));
        Assert.Equal(["{\"n\":3}", "{\"n\":4}", "{\"n\":5}", "{\"n\":6}"], Texts(rest));
        // The last read took the four messages left with a limit of 10, so no page follows;
        // likewise nothing was newer than the first page when it was read.
        Assert.Null(rest.NextCursor);
        Assert.Null(newest.PrevCursor);
    }

    [Fact]
    public async Task Kicked_and_leaving_members_get_their_own_channel_message_and_the_others_a_presence_leave()
    {
        await using var h = await Harness.StartAsync();
        var owner = await h.SignInAsync("owner");
        var kicked = await h.SignInAsync("kicked");
        var leaver = await h.SignInAsync("leaver");
        var group = h.Server.Groups.Create(owner.UserId, "Aces");
        h.Server.Groups.Join(kicked.UserId, group.Id);
        h.Server.Groups.Join(leaver.UserId, group.Id);
        var ownerSocket = await h.ConnectAsync(owner);
        var leaves = new ConcurrentQueue<string>();
        // Asynchronous continuations keep the rest of the test from running inside the socket's
        // event handler.
        var bothLeft = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        ownerSocket.ReceivedChannelPresence += e =>
        {
            foreach (var p in e.Leaves) leaves.Enqueue(p.UserId);
            // Counts users rather than events, since one event can carry several leaves.
            if (leaves.Count == 2) bothLeft.TrySetResult();
        };
        await ownerSocket.JoinChatAsync(group.Id, ChannelType.Group, true, false);
        var kickedHeard = await HeardAsync(h, kicked, group.Id, GroupStore.MessageKicked);
        var leaverHeard = await HeardAsync(h, leaver, group.Id, GroupStore.MessageLeft);

        await h.Client.KickGroupUsersAsync(owner, group.Id, [kicked.UserId]);
        await h.Client.LeaveGroupAsync(leaver, group.Id);
        await bothLeft.Task.Within();

        Assert.Equal(kicked.UserId, (await kickedHeard.Within()).SenderId);
        Assert.Equal(leaver.UserId, (await leaverHeard.Within()).SenderId);
        // The order is fixed because the kick is awaited before the leave is sent.
        Assert.Equal([kicked.UserId, leaver.UserId], leaves);
        Assert.Equal([owner.UserId], h.Server.Chat.MemberUserIds(ChatStore.GroupChannelId(group.Id)));
    }

    /// <summary>
    /// Awaiting this method waits until the socket is connected and joined; the inner task it
    /// returns completes when a message with the wanted code arrives. The handler is attached
    /// before joining, so nothing sent after the join is missed, and messages with other codes are
    /// passed over.
    /// </summary>
    private static async Task<Task<IApiChannelMessage>> HeardAsync(Harness h, ISession session, string groupId, int code)
    {
        var socket = await h.ConnectAsync(session);
        var heard = new TaskCompletionSource<IApiChannelMessage>(TaskCreationOptions.RunContinuationsAsynchronously);
        socket.ReceivedChannelMessage += m =>
        {
            if (m.Code == code) heard.TrySetResult(m);
        };
        await socket.JoinChatAsync(groupId, ChannelType.Group, true, false);
        return heard.Task;
    }
}
