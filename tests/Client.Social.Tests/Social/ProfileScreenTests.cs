using Core;
using TexasHoldem.UI;

namespace Client.Tests.Social;

public class ProfileScreenTests
{
    [Fact]
    public async Task The_shown_profile_carries_the_default_worlds_level_reward_nickname_and_statistics()
    {
        await using var rig = await SocialRig.StartAsync();
        var screen = rig.Screen<ProfileScreen>(ScreenType.Profile);
        // Profile calls made before this showing are counted first, so the wait below is met only
        // by a newer one.
        var fetches = rig.Server.Record.Rpcs("10000").Count;

        rig.Client.OnMain(() => rig.Client.UI.ShowScreen(ScreenType.Profile, true, false));
        // Two things must finish: the profile call, and the holder's move to X 0, where the screen
        // is fully in. The frames after it let the reply reach the labels.
        rig.Client.RunUntil(() => rig.Server.Record.Rpcs("10000").Count > fetches && screen.mainHolder.AnchoredPosition.X == 0, what: "profile in");
        rig.Client.RunFrames(10);

        Assert.Equal(("3", "3", "4", "5"), (screen.profileCurrentLevelText.Text, screen.currentLevelText.Text, screen.nextLevelText.Text, screen.rewardLevel.Text));
        Assert.StartsWith("<color=#ffd800>LEVEL 5 REWARD</color>\n<size=55>$10,000 ", screen.rewardText.Text);
        Assert.True(screen.nextRewardsHolder.ActiveSelf);
        Assert.Equal(0.375f, screen.levelProgressBar.FillAmount, 4);
        var username = rig.Client.Coordinator!.nakamaService.Account!.User.Username;
        Assert.Equal((username, username), (screen.nickNameInputField.Text, screen.nickNamePlaceHolderText.Text));
        Assert.Equal(("67", "8400", "21%", "16%", "47%", "60%"),
            (screen.statPlayedHandsTotal.statValueText.Text, screen.statBiggestPotWon.statValueText.Text, screen.statWinClassicHoldem.statValueText.Text,
             screen.statWinRapidPoker.statValueText.Text, screen.statFoldClassicHoldem.statValueText.Text, screen.statFoldRapidPoker.statValueText.Text));
        Assert.True(screen.avatarCustomizationButton.Interactable);
        Assert.True(screen.Avatar.holder!.ActiveSelf);
    }

    /// <summary>
    /// The length is taken after trimming: "  abc  " leaves three characters and is refused, while
    /// "abcd" has four and is sent.
    /// </summary>
    [Theory]
    [InlineData("  abc  ", null)]
    [InlineData("", null)]
    [InlineData("abcd", "abcd")]
    [InlineData("  Big Slick \t", "Big Slick")]
    // Characters that draw nothing count as blanks: five zero-width spaces are no name, and they are trimmed off one.
    [InlineData("\u200B\u200B\u200B\u200B\u200B", null)]
    [InlineData("\u200B\u2060\uFEFF\u00AD\u3164 ab", null)]
    [InlineData("\u200BRiver\u200D\u200B", "River")]
    public async Task A_nickname_of_more_than_three_characters_after_trimming_is_sent_and_shown_else_the_old_one_returns(string typed, string? sent)
    {
        await using var rig = await SocialRig.StartAsync();
        var screen = rig.Screen<ProfileScreen>(ScreenType.Profile);
        var before = screen.nickNamePlaceHolderText.Text;
        var header = new List<string>();
        // The delegate is kept in a variable so that the finally block removes the same handler.
        // The event is static, and a handler left behind would go on receiving names from later
        // tests.
        StringEvent1 listen = header.Add;
        EventManager.OnUpdateHeaderNickname += listen;
        try
        {
            screen.nickNameInputField.Text = typed;
            rig.Await(() => screen.OnNameEdited(typed));

            var shown = sent ?? before;
            // The header hears one name in both cases; a refused edit announces the old one again.
            Assert.Equal([shown], header);
            Assert.Equal((shown, shown), (screen.nickNameInputField.Text, screen.nickNamePlaceHolderText.Text));
            if (sent != null)
            {
                // The server may store the name some frames after the edit's task ends, so this
                // waits for it.
                rig.Client.RunUntil(() => rig.Server.Accounts.Get(rig.UserId).DisplayName == sent, what: "display name stored");
            }
            else
            {
                // Absence can't be waited for, so some frames run to give an unwanted update time
                // to reach the server.
                rig.Client.RunFrames(20);
                Assert.Equal(string.Empty, rig.Server.Accounts.Get(rig.UserId).DisplayName);
            }
        }
        finally
        {
            EventManager.OnUpdateHeaderNickname -= listen;
        }
    }
}
