using StandInServer.Social;
using TexasHoldem.UI;

namespace Client.Tests.Clubs;

/// <summary>Sending in the club chat during its cool-down and while a message is on its way: no typed text is lost.</summary>
public sealed class ChatSendTests
{
    /// <summary>
    /// Reads the server's own history, so a message counts as sent only once the server has stored
    /// it. Only code 0 is taken, as the content of other codes need not have a "message" field.
    /// </summary>
    private static List<string> Sent(ClubRig rig, string clubId) =>
        rig.Server.Chat.History(ChatStore.GroupChannelId(clubId))
            .Where(m => m.Code == 0)
            .Select(m => System.Text.Json.Nodes.JsonNode.Parse(m.Content)!["message"]!.GetValue<string>())
            .ToList();

    private static string Caption(ChatScreen chat) => TexasHoldem.UI.Widgets.UiKit.Caption(chat.send)!.Text;

    [Fact]
    public async Task Messages_asked_for_during_the_cool_down_wait_and_go_one_by_one_and_the_field_loses_only_what_was_sent()
    {
        await using var rig = await ClubRig.StartAsync();
        var club = rig.SeedClub("Talkers", withMe: true);
        var chat = rig.Screen<ChatScreen>(ScreenType.Chat);
        rig.Refresh();
        rig.Client.RunUntil(() => chat.isHistoryLoaded, what: "history");
        rig.Do(() => rig.Client.UI.ShowScreen(ScreenType.Chat, false, false));
        rig.Client.RunFrames(40);

        // The first goes at once; the player types on while it is on its way and presses send twice more. The
        // server holds its acknowledgement meanwhile, so "on its way" does not depend on how fast it answers.
        Task first = Task.CompletedTask;
        // Only the socket's replies are held; HTTP calls are answered as usual.
        rig.Server.StallReplies(http: false, socket: true);
        rig.Do(() =>
        {
            // The field is never cleared between the taps, so each send has to take just what was
            // added since the last: "first second" queues "second". The last text has no tap and
            // must stay unsent.
            chat.inputField.Text = "first";
            first = chat.SendAsync();
            chat.inputField.Text = "first second";
            chat.SendAsync();
            chat.inputField.Text = "first second third";
            chat.SendAsync();
            chat.inputField.Text = "first second third unsent";
        });
        Assert.Equal(["second", "third"], chat.QueuedSends);
        // The caption counts the two that wait, not the one on its way.
        Assert.Equal("2 QUEUED", Caption(chat));
        rig.Server.ReleaseStalledReplies();

        // The acknowledgement removes "first" and its space from the front and leaves what was
        // typed after it.
        rig.Client.RunUntil(() => Sent(rig, club.Id).Count == 1 && chat.inputField.Text == "second third unsent", what: "first acknowledged");
        Assert.False(chat.send.Interactable);

        rig.Client.RunUntil(() => Sent(rig, club.Id).Count == 3, seconds: 20, what: "the waiting two sent after their cool-downs");
        Assert.Equal(["first", "second", "third"], Sent(rig, club.Id));
        // The first call also works through the queue, so its task ends only after the third
        // message's cool-down.
        rig.Client.RunUntil(() => first.IsCompleted, seconds: 10, what: "last cool-down over");
        Assert.Equal("unsent", chat.inputField.Text);
        Assert.Empty(chat.QueuedSends);
        Assert.True(chat.send.Interactable);
        Assert.Equal(ChatScreen.SendCaption, Caption(chat));
    }

    [Fact]
    public async Task A_send_during_the_cool_down_keeps_its_text_in_the_field_and_shows_the_wait_until_it_goes()
    {
        await using var rig = await ClubRig.StartAsync();
        var club = rig.SeedClub("Waiters", withMe: true);
        var chat = rig.Screen<ChatScreen>(ScreenType.Chat);
        rig.Refresh();
        rig.Client.RunUntil(() => chat.isHistoryLoaded, what: "history");

        Task first = Task.CompletedTask;
        rig.Do(() =>
        {
            chat.inputField.Text = "hello";
            first = chat.SendAsync();
        });
        rig.Client.RunUntil(() => Sent(rig, club.Id).Count == 1 && chat.inputField.Text.Length == 0, what: "first sent");
        // The text has gone and the field is empty, but the cool-down still runs, so the button
        // shows the wait.
        Assert.Equal(ChatScreen.WaitCaption, Caption(chat));

        rig.Do(() =>
        {
            chat.inputField.Text = "too soon";
            chat.SendAsync();
        });
        Assert.Equal("too soon", chat.inputField.Text);
        Assert.Equal(ChatScreen.QueuedCaption, Caption(chat));
        // The second message is held by the client; the server still knows only the first.
        Assert.Single(Sent(rig, club.Id));

        rig.Client.RunUntil(() => Sent(rig, club.Id).Count == 2 && chat.inputField.Text.Length == 0, seconds: 10, what: "the waiting one sent");
        Assert.Equal("too soon", Sent(rig, club.Id)[1]);
        rig.Client.RunUntil(() => first.IsCompleted, seconds: 10, what: "cool-down over");
    }
}
