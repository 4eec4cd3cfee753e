using StandInServer.Core;
using StandInServer.Social;
using TexasHoldem.UI;
using M = Metagame;

namespace Client.Tests.Clubs;

/// <summary>The club chat against the stand-in's group channel: history, unread marks, live messages and sending.</summary>
public sealed class ChatTests
{
    /// <summary>
    /// The serializer adds the quotes and escapes the text, so a message with markup or quotes
    /// still gives valid JSON.
    /// </summary>
    private static string Content(string text) => "{\"message\":" + System.Text.Json.JsonSerializer.Serialize(text) + "}";

    [Fact]
    public async Task The_history_shows_oldest_first_marks_the_unread_and_counts_every_newer_message()
    {
        await using var rig = await ClubRig.StartAsync();
        var club = rig.SeedClub("Chatters", withMe: true);
        var ids = new List<string>();
        foreach (var text in new[] { "one", "two", "three", "four" })
        {
            ids.Add((await rig.Server.PushChannelMessageAsync(club.Id, 0, Content(text), club.CreatorId)).MessageId);
        }

        // Neither this message of code 3 nor the next one, whose sender is not in the club,
        // becomes a row, but both take part in the unread count.
        ids.Add((await rig.Server.PushChannelMessageAsync(club.Id, 3, "{}", club.CreatorId)).MessageId);
        ids.Add((await rig.Server.PushChannelMessageAsync(club.Id, 0, Content("from a stranger"), rig.NewPlayer("stranger"))).MessageId);
        ids.Add((await rig.Server.PushChannelMessageAsync(club.Id, 0, Content("<b>five</b>"), club.CreatorId)).MessageId);
        // Written before the refresh, because loading the history compares against it. With "two"
        // as the last one seen, the five ids at indexes 2 to 6 are unread.
        rig.Client.Host.Preferences.SetString(ChatScreen.LastSeenMessageIdKey, ids[1]);

        var chat = rig.Screen<ChatScreen>(ScreenType.Chat);
        rig.Refresh();
        rig.Client.RunUntil(() => chat.isHistoryLoaded, what: "history");

        var rows = Rows(chat);
        // The separator stands right after the last seen message, and the markup in the last text
        // is kept as typed.
        Assert.Equal(["one", "two", "NEW", "three", "four", "<b>five</b>"], rows);
        // Loading alone moves the stored id on to the newest message, though the chat has not been
        // shown yet; the menu's dot stays lit all the same.
        Assert.Equal(ids[^1], rig.Client.Host.Preferences.GetString(ChatScreen.LastSeenMessageIdKey));
        var menu = rig.Screen<MainMenuScreen>(ScreenType.MainMenu);
        Assert.True(menu.chatNotificationDot.ActiveSelf);
        Assert.Equal("5", menu.chatNotificationNumber.Text);

        // A second club refresh loads nothing again.
        rig.Refresh();
        Assert.Equal(rows, Rows(chat));
    }

    [Fact]
    public async Task Live_messages_queue_while_hidden_and_the_own_message_appears_only_when_echoed()
    {
        await using var rig = await ClubRig.StartAsync();
        var club = rig.SeedClub("Live Talk", withMe: true);
        var chat = rig.Screen<ChatScreen>(ScreenType.Chat);
        rig.Refresh();
        rig.Client.RunUntil(() => chat.isHistoryLoaded, what: "history");
        var menu = rig.Screen<MainMenuScreen>(ScreenType.MainMenu);

        for (var i = 1; i <= 3; i++)
        {
            await rig.Server.PushChannelMessageAsync(club.Id, 0, Content("hidden " + i), club.CreatorId);
            var expected = i;
            // The chat is still hidden, so each message has to land in the queue, and the menu's
            // number grows with it.
            rig.Client.RunUntil(() => chat.queuedMessages.Count == expected, what: "queued " + i);
            Assert.Equal(i.ToString(System.Globalization.CultureInfo.InvariantCulture), menu.chatNotificationNumber.Text);
        }

        rig.Do(() => rig.Client.UI.ShowScreen(ScreenType.Chat, false, false));
        rig.Client.RunFrames(40);
        // The history was empty, so the separator comes first and the three queued messages follow
        // in the order they came.
        Assert.Equal(["NEW", "hidden 1", "hidden 2", "hidden 3"], Rows(chat));
        Assert.False(menu.chatNotificationDot.ActiveSelf);

        // A text of spaces only is not sent and starts no cool-down, so the button stays usable.
        chat.inputField.Text = "   ";
        rig.Await(() => chat.SendAsync());
        Assert.True(chat.send.Interactable);

        chat.inputField.Text = "hello all";
        Task send = Task.CompletedTask;
        rig.Do(() => send = chat.SendAsync());
        // The task of a send runs on through the cool-down, so the disabled button is the earlier
        // sign that the message went out.
        rig.Client.RunUntil(() => send.IsCompleted || !chat.send.Interactable, what: "sent");
        Assert.Equal(string.Empty, chat.inputField.Text);
        Assert.False(chat.send.Interactable);
        // The own row comes from the server's echo and not from the send itself, hence the wait.
        rig.Client.RunUntil(() => Rows(chat).Contains("You: hello all"), what: "own echo");
        chat.inputField.Text = "too soon";
        // During the cool-down this call returns without sending, and the text is still in the
        // field when it does.
        rig.Await(() => chat.SendAsync());
        Assert.Equal("too soon", chat.inputField.Text);
        rig.Client.RunUntil(() => chat.send.Interactable, seconds: 10, what: "cool-down over");
        rig.Await(() => send);

        rig.Do(() => rig.Client.UI.HideTopScreen());
        rig.Client.RunFrames(40);
        // Hiding the screen takes the separator out of the list, as what stood below it has now
        // been seen.
        Assert.DoesNotContain("NEW", Rows(chat));
    }

    [Fact]
    public async Task Every_show_with_unread_messages_reuses_the_one_separator()
    {
        await using var rig = await ClubRig.StartAsync();
        var club = rig.SeedClub("Many Visits", withMe: true);
        var chat = rig.Screen<ChatScreen>(ScreenType.Chat);
        rig.Refresh();
        rig.Client.RunUntil(() => chat.isHistoryLoaded, what: "history");

        Engine.Element? separator = null;
        for (var i = 1; i <= 3; i++)
        {
            await rig.Server.PushChannelMessageAsync(club.Id, 0, Content("while away " + i), club.CreatorId);
            // A count of exactly 1 in each round also shows that the visit before emptied the
            // queue.
            rig.Client.RunUntil(() => chat.queuedMessages.Count == 1, what: "queued " + i);
            rig.Do(() => rig.Client.UI.ShowScreen(ScreenType.Chat, false, false));
            rig.Client.RunUntil(() => Rows(chat).Contains("while away " + i), what: "shown " + i);
            Assert.Equal(1, Rows(chat).Count(r => r == "NEW"));
            // The first round remembers the separator; the later ones must find the very same
            // element.
            separator ??= chat._newMessagesBox;
            Assert.Same(separator, chat._newMessagesBox);
            rig.Do(() => rig.Client.UI.HideTopScreen());
            rig.Client.RunUntil(() => !Rows(chat).Contains("NEW"), what: "hidden " + i);
        }

        // Only the pooled message rows wait under the pool root, besides the one separator.
        var spare = Enumerable.Range(0, chat.poolRoot.ChildCount).Select(chat.poolRoot.GetChild)
            .Count(e => e.GetComponent<ChatMessageListItem>() == null);
        // After the last hide the separator waits here too. One made anew for each visit would
        // leave three.
        Assert.Equal(1, spare);
    }

    [Fact]
    public async Task Without_a_joined_channel_the_history_is_tried_again_and_a_send_keeps_its_text()
    {
        await using var rig = await ClubRig.StartAsync();
        var club = rig.SeedClub("Quiet Room", withMe: true);
        await rig.Server.PushChannelMessageAsync(club.Id, 0, Content("earlier"), club.CreatorId);
        var chat = rig.Screen<ChatScreen>(ScreenType.Chat);
        rig.Refresh();
        // Waits for the late refetches as well, since one still under way could load the club
        // again after it is left below.
        rig.Client.RunUntil(() => chat.isHistoryLoaded && rig.Server.Record.Rpcs("10020").Count >= 3, what: "first history and the refresh of the server's added notice");
        rig.Client.RunFrames(20);

        // The socket drops and the next join fails: the history of the next club load counts as not loaded.
        rig.Do(() => global::Core.EventManager.OnLeftMyClub());
        rig.Do(() => rig.Clubs.OnSocketDisconnected());
        // Set before the refresh, so the join that the refresh makes is the one that fails.
        rig.Server.FailNextSocket("channel_join", 3, "no channel");
        rig.Refresh();
        // Without a channel the history must not count as loaded, or the next refresh would skip
        // it.
        Assert.Null(rig.Clubs.ChatChannel);
        Assert.False(chat.isHistoryLoaded);
        chat.inputField.Text = "anyone?";
        rig.Await(() => chat.SendAsync());
        // With nowhere to send to, the text is kept and no cool-down starts, so the player can try
        // again.
        Assert.Equal("anyone?", chat.inputField.Text);
        Assert.True(chat.send.Interactable);

        rig.Refresh();
        rig.Client.RunUntil(() => chat.isHistoryLoaded, what: "history on the next refresh");
        Assert.Equal(["earlier"], Rows(chat));

        // Leaving empties the chat and lets the next club load its own history.
        rig.Do(() => EventManagerRaiseLeft());
        Assert.Empty(Rows(chat));
        Assert.False(chat.isHistoryLoaded);
    }

    [Fact]
    public void Dates_are_shown_in_the_local_zone_in_the_invariant_pattern()
    {
        // A zone made here keeps the result independent of the machine: 14:07 UTC is 16:07 at two
        // hours ahead, shown as 04:07 PM.
        var zone = TimeZoneInfo.CreateCustomTimeZone("Test+2", TimeSpan.FromHours(2), "Test+2", "Test+2");
        Assert.Equal("March 05, 04:07 PM", ChatScreen.FormatDate("2026-03-05T14:07:00Z", zone));
        // A text that is no date gives an empty string and no exception.
        Assert.Equal(string.Empty, ChatScreen.FormatDate("yesterday", zone));
    }

    /// <summary>
    /// Extra fields are ignored; a missing message or content that is no JSON reads as an empty
    /// text, so one bad message cannot throw.
    /// </summary>
    [Theory]
    [InlineData("{\"message\":\"hi\"}", "hi")]
    [InlineData("{\"message\":\"hi\",\"extra\":1}", "hi")]
    [InlineData("{}", "")]
    [InlineData("not json", "")]
    public void A_message_content_is_read_leniently(string content, string text) =>
        Assert.Equal(text, TexasHoldem.UI.Data.ChatMessage.Read(content).message);

    private static void EventManagerRaiseLeft() => global::Core.EventManager.OnLeftMyClub();

    // What the list shows, in order: "NEW" for the separator, "You: text" for own messages.
    private static List<string> Rows(ChatScreen chat)
    {
        // Walks the list's children in their order on screen. The separator is known by reference,
        // and a child without a message item is skipped.
        var rows = new List<string>();
        var content = chat.scrollRect.Content!.Element;
        for (var i = 0; i < content.ChildCount; i++)
        {
            var child = content.GetChild(i);
            if (child == chat._newMessagesBox)
            {
                rows.Add("NEW");
            }
            else if (child.GetComponent<ChatMessageListItem>() is { } item)
            {
                // A row counts as the player's own by its sender text "You". An empty message is
                // spelled out with its sender and date, so that it shows up in a failed
                // comparison.
                rows.Add(item.sender.Text == "You" ? "You: " + item.message.Text : item.message.Text.Length == 0 ? "EMPTY from " + item.sender.Text + " at " + item.date.Text : item.message.Text);
            }
        }

        return rows;
    }
}
