namespace E2E.Tests;

/// <summary>A tap on the player's own seat at the table opens the profile over the table, and its back button returns to the table.</summary>
public sealed class ProfileAtTableE2ETests : TablePlayE2E
{
    [Fact]
    public void The_own_avatar_opens_the_profile_over_the_table()
    {
        var profile = Path.Combine(Dir, "profile-at-table.png");
        var table = Path.Combine(Dir, "table-after-profile.png");
        var result = Run("Tile_Classic(Clone)",
        [
            "wait log " + TexasHoldem.UI.GameScreen.MyTurnLine,
            "click @Seat0/Overlay",
            "wait log " + Desktop.ClientStartup.ScreenShownLine + "Profile",
            "wait still @ProfileScreen/TitleBar/Back",
            "+0ms screenshot " + profile,
            // the profile's own back button takes the click: nothing of the table lies over it
            "click @ProfileScreen/TitleBar/Back",
            // the seat takes the pointer again once nothing of the profile covers it
            "wait still @Seat0/Overlay",
            "+0ms screenshot " + table,
            "+200ms quit",
        ]);

        Assert.True(result.ExitCode == 0, result.ToString());
        // The profile's backdrop dims the table's seat plates; back at the table they show again.
        Assert.True(SeatPlates(PngImage.Load(profile)) == 0, "the table's seat plates show through the profile");
        Assert.True(SeatPlates(PngImage.Load(table)) >= 3, "the table is not back after the profile closed");
    }
}
