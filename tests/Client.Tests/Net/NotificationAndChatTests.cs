using Core;
using Google.Protobuf;
using Nakama;
using Orbis.Services;
using StandInServer.Recording;

namespace Client.Tests.Net;

public class NotificationAndChatTests
{
    /// <summary>
    /// Twenty pushes give fifteen log entries. Codes 0, 2, 12 and 99 and the cut-off content under
    /// code 4 add nothing, so the expected list is the sending order without those five.
    /// </summary>
    [Fact]
    public void Every_handled_notification_code_raises_its_event_on_the_main_thread_and_others_raise_nothing()
    {
        using var rig = LinkRig.StartConnected(out _);
        rig.OnMain(rig.Match.Bind);
        var (log, threads) = RecordNotificationEvents(rig.Match);
        var me = rig.Service.Session!.UserId;

        // Returns the id the server gave the notification, which the entries for codes 10 and 13
        // must repeat.
        string Push(int code, string content) => rig.Complete(rig.Server.PushNotificationAsync(me, code, content, persistent: false)).Id;
        string PushMessage(int code, IMessage content) => Push(code, Protocol.ProtoJson.Write(content));

        PushMessage(1, new Metagame.NotificationDailyReward());
        Push(2, "{}");
        PushMessage(3, new Metagame.NotificationChallengeComplete { ChallengeSetId = "set-1", ChallengeId = "ch-1" });
        // This JSON lacks its closing brace, so it must end as an error entry and not as an event.
        // The valid code 4 right after it shows that one unreadable notification does not stop the
        // next.
        Push(4, "{ \"amount\": \"oops\"");
        Push(4, "{}");
        PushMessage(5, new Metagame.NotificationLevelUp { Level = 7 });
        Push(6, "");
        PushMessage(7, new Metagame.NotificationOffers());
        Push(8, "");
        PushMessage(9, new Metagame.NotificationFreeChipsMystery { MysteryAmount = 50 });
        var invitation = Push(10, "{ \"invitationToken\": \"t-1\" }");
        PushMessage(11, new Metagame.NotificationRateApp { GiftChipAmount = 10 });
        Push(12, "{}");
        var update = Push(13, "{}");
        PushMessage(14, new Metagame.NotificationScheduledTableCreate { DisplayName = "Ann" });
        PushMessage(15, new Metagame.NotificationPrivateTableCreate { DisplayName = "Bob" });
        Push(0, "{}");
        Push(99, "{}");
        Push(-4, "");
        Push(-5, "");
        // Code -5 was pushed last, so once its entry is in the log the earlier pushes have had
        // their turn, and the exact comparison below can also catch an unwanted extra entry.
        rig.PumpUntil(() => log.Contains("join request"));

        Assert.Equal(
        [
            "daily", "challenge:ch-1", "free:0:0:", "level:7", "linked", "offers", "challenge change", "mystery:50",
            "invitation:" + invitation + ":{ \"invitationToken\": \"t-1\" }", "rate:10", "scheduled update:" + update,
            "scheduled:Ann", "private:Bob", "accepted:none", "join request",
        ], log);
        Assert.All(threads, id => Assert.Equal(rig.MainThreadId, id));
        // The error has to name the code but must not quote the content, hence the check for the
        // word that only the broken push contained.
        var unreadable = Assert.Single(rig.Log.Errors, e => e.Contains("notification code 4"));
        Assert.DoesNotContain("oops", unreadable);
    }

    [Fact]
    public void Stored_notifications_are_listed_once_at_the_first_bind_and_deleted_by_id()
    {
        using var rig = LinkRig.StartConnected(out _);
        var me = rig.Service.Session!.UserId;
        // Stored before the first Bind, so that the listing made by that Bind has something to
        // find.
        var stored = rig.Complete(rig.Server.PushNotificationAsync(me, 10, "{}", persistent: true));
        var listed = new List<IApiNotificationList>();
        rig.Match.OnPersistentNotificationsListed += listed.Add;

        rig.OnMain(rig.Match.Bind);
        // The second Bind must neither ask the server again nor raise the event again.
        rig.OnMain(rig.Match.Bind);
        // The server writes its request line once the answer is out, so the client can have the list first.
        rig.PumpUntil(() => listed.Count == 1 && rig.Requests.Any(r => r.StartsWith("GET /v2/notification?limit=100&")));
        // A repeated listing would arrive late, so a few more frames give it the chance to show
        // before the counts are checked.
        rig.Host.RunFrames(3);

        Assert.Single(listed);
        Assert.Same(listed[0], rig.Match.PersistentNotificationsList);
        Assert.Equal([stored.Id], listed[0].Notifications.Select(n => n.Id));
        Assert.Single(rig.Requests, r => r.StartsWith("GET /v2/notification?limit=100&"));

        // True is the client's view of the deletion; the server's record then proves that exactly
        // this id was sent.
        Assert.True(rig.Run(() => rig.Match.DeletePersistentNotificationById([stored.Id])));
        Assert.Equal([stored.Id], rig.WaitForRecord<NotificationsDeleted>().Ids);

        // Without a connection the same call gives false and leaves a crash line, rather than
        // throwing at the caller.
        rig.OnMain(rig.Service.Disconnect);
        Assert.False(rig.Run(() => rig.Match.DeletePersistentNotificationById([stored.Id])));
        Assert.Contains(rig.Crash.Lines, l => l.StartsWith("Something went wrong deleting a persistent notification: "));
    }

    [Fact]
    public void Club_chat_joins_the_group_channel_sends_escaped_content_reads_history_and_passes_messages_on_by_code()
    {
        using var rig = LinkRig.StartConnected(out _);
        rig.OnMain(rig.Match.Bind);
        var me = rig.Service.Session!.UserId;
        var group = rig.Server.Groups.Create(me, "Aces");

        var channel = rig.Run(() => rig.Match.JoinChat(group.Id));
        Assert.NotNull(channel);
        Assert.Equal(group.Id, channel.GroupId);

        // Holds a quote, a line feed and a backslash, three characters that JSON text must escape.
        const string text = "say \"hi\"\nbye\\";
        var ack = rig.Run(() => rig.Match.SendMessage(channel.Id, text));
        Assert.NotNull(ack);
        var written = rig.WaitForRecord<ChatWritten>();
        // The expected JSON is spelled out by hand, so the escaping is checked on its own before
        // the next line ties it to ChatMessageContent.Write.
        Assert.Equal("{\"message\":\"say \\\"hi\\\"\\nbye\\\\\"}", written.Content);
        Assert.Equal(ChatMessageContent.Write(text), written.Content);
        // These frames run before the handlers below are attached; otherwise that message could be
        // counted among the five expected events.
        rig.Host.RunFrames(2); // the player's own message comes back on the channel before the acknowledgement

        var received = new List<(string Event, int Code, int Thread)>();
        // The handlers are kept in variables because the events belong to EventManager itself, not
        // to the rig. The finally block needs the same delegates to detach them, or they would go
        // on receiving during later tests.
        ReceivedMessageEvent chat = m => received.Add(("chat", m.Code, Environment.CurrentManagedThreadId));
        ReceivedMessageEvent club = m => received.Add(("club", m.Code, Environment.CurrentManagedThreadId));
        EventManager.OnReceivedMessage += chat;
        EventManager.OnClubNeedsUpdate += club;
        try
        {
            // Of these seven codes, 0 goes to the chat event, 7, -1 and 12 go to the club event,
            // and 1 and 2 raise neither. That leaves five events, with 0 at both ends to show that
            // order is kept.
            foreach (var code in new[] { 0, 1, 2, 7, -1, 12, 0 })
            {
                rig.Complete(rig.Server.PushChannelMessageAsync(group.Id, code, "{\"message\":\"push " + code + "\"}"));
            }

            rig.PumpUntil(() => received.Count == 5);
            // Lets a sixth, unwanted event arrive before the handlers are detached.
            rig.Host.RunFrames(3);
        }
        finally
        {
            EventManager.OnReceivedMessage -= chat;
            EventManager.OnClubNeedsUpdate -= club;
        }

        Assert.Equal([("chat", 0), ("club", 7), ("club", -1), ("club", 12), ("chat", 0)], received.Select(r => (r.Event, r.Code)));
        Assert.All(received, r => Assert.Equal(rig.MainThreadId, r.Thread));

        // With a limit of 2 the last two pushes come back, newest first: the closing 0, then 12.
        var history = rig.Run(() => rig.Match.GetChatHistory(channel.Id, 2));
        Assert.NotNull(history);
        // History gives the stored text back as the server's database writes it.
        Assert.Equal(["{\"message\": \"push 0\"}", "{\"message\": \"push 12\"}"], history.Messages.Select(m => m.Content));

        Assert.True(rig.Run(() => rig.Match.LeaveChat(channel.Id)));
    }

    [Fact]
    public void Chat_operations_report_failures_and_give_nothing()
    {
        using var rig = LinkRig.StartConnected(out _);
        rig.OnMain(rig.Service.Disconnect);
        // Waits until the socket is reported closed, so that the calls below meet a dead link and
        // not one still closing.
        rig.PumpUntil(() => !rig.Service.SocketConnected);

        // Failure is told by the return value, null or false, plus one crash line with the
        // operation's own prefix; an exception escaping from any of the four calls would fail the
        // test.
        Assert.Null(rig.Run(() => rig.Match.JoinChat("no-group")));
        Assert.Null(rig.Run(() => rig.Match.SendMessage("3.no-group..", "hello")));
        Assert.Null(rig.Run(() => rig.Match.GetChatHistory("3.no-group..", 100)));
        Assert.False(rig.Run(() => rig.Match.LeaveChat("3.no-group..")));

        foreach (var prefix in new[] { "Failed to join chat: ", "Failed to send chat message: ", "Failed to get chat history: ", "Failed to leave chat: " })
        {
            Assert.Contains(rig.Crash.Lines, l => l.StartsWith(prefix));
        }
    }

    /// <summary>
    /// Attaches a handler to each event under test that writes a short text entry. The caller gets
    /// the live lists, which keep filling after the return, so it has to attach before pushing.
    /// </summary>
    private static (List<string> Log, List<int> Threads) RecordNotificationEvents(MatchModule module)
    {
        var log = new List<string>();
        var threads = new List<int>();

        // Both lists grow together, so the same index in each refers to the same event.
        void Add(string entry)
        {
            log.Add(entry);
            threads.Add(Environment.CurrentManagedThreadId);
        }

        module.OnDailyRewardClaimed += _ => Add("daily");
        module.OnChallengeCompletedNotification += c => Add("challenge:" + c.ChallengeId);
        // Content of "{}" leaves the message at its protobuf defaults, 0 and an empty string,
        // which is why the expected entry is "free:0:0:" with nothing after the last colon.
        module.OnFreeChipsGranted += f => Add("free:" + f.Amount + ":" + f.BonusAmount + ":" + f.RvBonusToken);
        module.OnLevelUp += l => Add("level:" + l.Level);
        module.OnAccountLinked += () => Add("linked");
        module.OnOffersReceived += _ => Add("offers");
        module.OnChallengeChange += () => Add("challenge change");
        module.OnFreeChipsMysteryGranted += m => Add("mystery:" + m.MysteryAmount);
        module.OnClubInvitationReceived += n => Add("invitation:" + n.Id + ":" + n.Content);
        module.OnRateAppTriggered += r => Add("rate:" + r.GiftChipAmount);
        module.OnScheduledTableUpdated += n => Add("scheduled update:" + n.Id);
        module.OnScheduledTableCreated += s => Add("scheduled:" + s.DisplayName);
        module.OnPrivateTableCreated += p => Add("private:" + p.DisplayName);
        // The argument can be null: the push with code -4 has empty content and must still raise
        // the event, logged as "accepted:none".
        module.OnGotAcceptedIntoAClub += c => Add("accepted:" + (c == null ? "none" : "club"));
        module.OnGotAJoinRequestToMyClub += () => Add("join request");
        return (log, threads);
    }
}
