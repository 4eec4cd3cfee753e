/*
 * Plays matches over real client sockets: a private table made by a remote call, a match with a
 * scripted player, and a relayed match without a game handler. The tests compare what clients
 * receive with what the server holds in its match store and its record. Events arrive on socket
 * callbacks, so States and Presences attach a Collector before the action under test and hand back
 * its queue with a task that completes at the expected count. A test awaits that task before it
 * reads the queue.
 */
using System.Collections.Concurrent;
using System.Text;
using Api;
using Nakama;
using StandInServer.Recording;
using StandInServer.World;

namespace StandInServer.Tests;

public sealed class MatchTests
{
    [Fact]
    public async Task A_private_table_is_joined_by_its_match_id_with_metadata_and_members_see_each_other()
    {
        await using var h = await Harness.StartAsync(defaultWorld: true);
        var host = await h.SignInAsync("host");
        var guest = await h.SignInAsync("guest");
        var hostSocket = await h.ConnectAsync(host);
        var guestSocket = await h.ConnectAsync(guest);
        // Two events are expected, the guest's join and his leave. Listening starts before the
        // table exists, so neither can be missed.
        var hostSaw = Presences(hostSocket, 2, out var guestCameAndWent);

        var created = await hostSocket.RpcAsync("4", new PrivateMatchCreateRequest { BigBlind = 200, MaxPlayers = 5, RebuyLimit = 2 }.ToString());
        var matchId = PrivateMatchCreateResponse.Parser.ParseJson(created.Payload).MatchInvites.Single();
        await hostSocket.JoinMatchAsync(matchId, new Dictionary<string, string> { ["hand_strength"] = "true", ["rebuy"] = "true", ["buyin"] = "true" });
        var metadata = new Dictionary<string, string> { ["hand_strength"] = "false", ["rebuy"] = "true", ["buyin"] = "true" };
        var joined = await guestSocket.JoinMatchAsync(matchId, metadata);
        await guestSocket.LeaveMatchAsync(joined);
        await guestCameAndWent.Within();

        // The joiner's list names who was there before him and leaves him out, so only the host is
        // in it.
        Assert.Equal(host.UserId, Assert.Single(joined.Presences).UserId);
        Assert.Equal(metadata, h.Server.Record.OfType<MatchJoinReceived>().Single(j => j.UserId == guest.UserId).Metadata);
        // The server keeps the parsed request on the match, which shows that the values sent by
        // the host reached it.
        var request = (PrivateMatchCreateRequest)h.Server.Matches.Find(matchId)!.Items[DefaultWorld.MatchRequestItem];
        Assert.Equal((200L, 2), (request.BigBlind, request.RebuyLimit));
        var guestSession = joined.Self.SessionId;
        // Each event becomes a pair of joined and left session ids. The guest's join gives
        // (guestSession, null) and his leave (null, guestSession); a push of the host's own join
        // would add a pair and fail the comparison.
        Assert.Equal([(guestSession, null), (null, guestSession)],
            hostSaw.Select(e => (e.Joins.SingleOrDefault()?.SessionId, e.Leaves.SingleOrDefault()?.SessionId)));
    }

    [Fact]
    public async Task Scripted_players_appear_as_presences_and_states_from_several_senders_carry_each_sender()
    {
        await using var h = await Harness.StartAsync();
        var me = await h.SignInAsync("me");
        var rival = await h.SignInAsync("rival");
        var match = h.Server.Matches.Create("table");
        // The rival joins before me, so he has to show up in the presences of my join reply.
        var rivalSession = (await (await h.ConnectAsync(rival)).JoinMatchAsync(match.Id, null)).Self.SessionId;
        var bot = await h.Server.Matches.AddScriptedPresenceAsync(match.Id, "bot-user", "Robo");
        var mySocket = await h.ConnectAsync(me);
        // Both collectors are attached before the join, so a push that follows it at once is still
        // caught.
        var states = States(mySocket, 3, out var gotStates);
        var presences = Presences(mySocket, 1, out var botLeft);

        var joined = await mySocket.JoinMatchAsync(match.Id, null);
        await h.Server.PushMatchStateAsync(match.Id, 1, new Banter { Emote = Emote.Happy }, me.UserId, senderUserId: bot.UserId);
        await h.Server.PushMatchStateAsync(match.Id, 1, new Banter { Emote = Emote.Dollar }, me.UserId, senderUserId: rival.UserId);
        // Pushed without a sender, so the client must see no user presence on this state; that is
        // the null in the expected session ids.
        await h.Server.PushMatchStateAsync(match.Id, 11, new Table(), me.UserId);
        await gotStates.Within();
        await h.Server.Matches.RemoveScriptedPresenceAsync(match.Id, bot.UserId);
        await botLeft.Within();

        // The size counts me as well, 3 in all, while the presences list only the bot and the
        // rival.
        Assert.Equal(3, joined.Size);
        // False sorts before true, so the key puts Robo first and the comparison does not depend
        // on the server's order.
        Assert.Equal([("bot-user", bot.SessionId, "Robo"), (rival.UserId, rivalSession, rival.Username)],
            joined.Presences.Select(p => (p.UserId, p.SessionId, p.Username)).OrderBy(p => p.Username != "Robo"));
        Assert.Equal([bot.SessionId, rivalSession, null], states.Select(s => s.UserPresence?.SessionId));
        Assert.Equal(Emote.Dollar, Banter.Parser.ParseJson(Encoding.UTF8.GetString(states.ElementAt(1).State)).Emote);
        Assert.Equal("bot-user", Assert.Single(Assert.Single(presences).Leaves).UserId);
    }

    [Fact]
    public async Task A_relayed_match_forwards_sends_to_the_other_members_or_the_named_ones()
    {
        await using var h = await Harness.StartAsync();
        var match = h.Server.Matches.Create(authoritative: false);
        var sockets = new List<ISocket>();
        var matches = new List<IMatch>();
        foreach (var name in new[] { "a", "b", "c" })
        {
            var s = await h.ConnectAsync(await h.SignInAsync(name));
            sockets.Add(s);
            matches.Add(await s.JoinMatchAsync(match.Id, null));
        }
        // Attached once all three have joined. B should get one state and C two, while A's task is
        // dropped because nothing is expected there.
        var atB = States(sockets[1], 1, out var bGot);
        var atC = States(sockets[2], 2, out var cGot);
        var atA = States(sockets[0], 1, out _);

        // Naming C's presence limits this send to C. The next one names nobody and goes to both B
        // and C.
        await sockets[0].SendMatchStateAsync(match.Id, 7, "{\"to\":\"c\"}", [matches[2].Self]);
        await sockets[0].SendMatchStateAsync(match.Id, 1, "{\"to\":\"all\"}");
        await Task.WhenAll(bGot, cGot).Within();

        Assert.Equal([(1L, "{\"to\":\"all\"}")], atB.Select(s => (s.OpCode, Encoding.UTF8.GetString(s.State))));
        Assert.Equal([7L, 1L], atC.Select(s => s.OpCode));
        Assert.All(atB.Concat(atC), s => Assert.Equal(matches[0].Self.SessionId, s.UserPresence.SessionId));
        // Looked at once B and C have their states: the sender gets no copy of his own sends.
        Assert.Empty(atA);
        // The record holds one entry for each send, not for each delivery: 2 sends here, though 3
        // states were delivered.
        Assert.Equal(2, h.Server.Record.OfType<MatchDataReceived>().Count);
    }

    private static ConcurrentQueue<IMatchState> States(ISocket socket, int count, out Task enough)
    {
        var collector = new Collector<IMatchState>(count);
        socket.ReceivedMatchState += collector.Add;
        enough = collector.Enough;
        return collector.Items;
    }

    private static ConcurrentQueue<IMatchPresenceEvent> Presences(ISocket socket, int count, out Task enough)
    {
        var collector = new Collector<IMatchPresenceEvent>(count);
        socket.ReceivedMatchPresence += collector.Add;
        enough = collector.Enough;
        return collector.Items;
    }

    private sealed class Collector<T>(int count)
    {
        /// <summary>
        /// Without asynchronous continuations the waiting test could go on inside the socket's
        /// event callback and hold it up.
        /// </summary>
        private readonly TaskCompletionSource _enough = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public ConcurrentQueue<T> Items { get; } = new();
        public Task Enough => _enough.Task;

        public void Add(T item)
        {
            // The item is queued before the count is checked, so a test released by the task finds
            // it there. Items beyond the count are still kept, and TrySetResult lets them pass
            // without an exception.
            Items.Enqueue(item);
            if (Items.Count >= count) _enough.TrySetResult();
        }
    }
}
