using Client.Tests.Shell;
using Engine;
using Engine.UI;
using Orbis.Services;

namespace Client.Tests.Services;

public class LobbyRemindersTests
{
    [Fact]
    public async Task A_player_who_never_connected_facebook_is_asked_at_the_first_lobby_load_and_the_close_button_clears_the_lobby()
    {
        await using var client = await ClientHarness.StartAsync();
        client.RunUntil(() => client.InLobby && Component.FindAll<SocialLoginReminder>().FirstOrDefault() is { IsShown: true }, what: "reminder shown");
        var reminder = Component.FindAll<SocialLoginReminder>().Single();
        var rate = Component.FindAll<RateAppManager>().Single();
        client.RunFrames(60);
        Assert.True(reminder.Element.GetComponent<Image>()!.Enabled);

        reminder.closeButton.OnClick.Invoke();
        client.RunFrames(60);

        Assert.False(reminder.IsShown);
        Assert.Equal(0f, reminder.Element.GetComponent<CanvasGroup>()!.Alpha);
        Assert.False(reminder.Element.GetComponent<Image>()!.Enabled);
        Assert.Equal(0f, rate.Element.GetComponent<CanvasGroup>()!.Alpha);
        Assert.False(rate.Element.GetComponent<Image>()!.Enabled);
        Assert.False(client.UI.isAnyUIAnimationInProgress);
    }
}
