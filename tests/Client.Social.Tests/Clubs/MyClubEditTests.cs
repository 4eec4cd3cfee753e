/*
 * Drives the club screen through a ClubRig as an admin of a seeded club, opening the edit panel
 * and going back. After each press the test waits until the expected element has changed and
 * clicks are available again, and only then checks the title and what is shown. The same three
 * buttons are checked as hidden and later as shown, so a part that is hidden but not restored
 * fails the test.
 */
using Engine;
using Engine.UI;
using TexasHoldem.UI;

namespace Client.Tests.Clubs;

/// <summary>The club screen's edit panel takes the place of the club's details and tabs.</summary>
public sealed class MyClubEditTests
{
    /// <summary>
    /// Looks at the parents as well, so a button inside a holder that is switched off counts as
    /// hidden even if its own flag is on.
    /// </summary>
    private static bool Shown(Element element) => element.ActiveInHierarchy;

    [Fact]
    public async Task Edit_replaces_the_details_column_and_tabs_under_its_own_title_and_back_brings_them_again()
    {
        await using var rig = await ClubRig.StartAsync();
        rig.SeedClub("Edit Club", withMe: true, meAsAdmin: true);
        rig.Refresh();
        var screen = rig.Screen<MyClubScreen>(ScreenType.MyClub);
        rig.Do(() => rig.Client.UI.ShowScreen(ScreenType.MyClub, true, false));
        rig.Client.RunUntil(() => screen.IsVisible && Shown(screen.editClubButton.Element) && rig.Client.UI.IsClickAvailable, what: "the club screen");
        Assert.Equal("MY CLUB", screen.headerText.Text);

        rig.Do(() => screen.editClubButton.Press());
        rig.Client.RunUntil(() => Shown(screen.editScreenHolder.Element) && rig.Client.UI.IsClickAvailable, what: "the edit panel");

        Assert.Equal(MyClubScreen.TXT_EDIT_TITLE, screen.headerText.Text);
        // Nothing of the club's details stays drawn or pressable under the form.
        Button[] under = [screen.editClubButton, screen.shareInviteLink, screen.leaveClubButton];
        Assert.All(under, b => Assert.False(Shown(b.Element), b.Element.Name + " still shown"));
        Assert.False(Shown(screen.header.Root), "the club's details still shown");
        Assert.True(Shown(screen.editForm.createButton.Element));

        rig.Do(() => screen.editForm.backButton.Press());
        rig.Client.RunUntil(() => !Shown(screen.editScreenHolder.Element) && rig.Client.UI.IsClickAvailable, what: "back to the club");
        Assert.Equal("MY CLUB", screen.headerText.Text);
        Assert.All(under, b => Assert.True(Shown(b.Element), b.Element.Name + " not back"));
        Assert.True(Shown(screen.header.Root));
    }
}
