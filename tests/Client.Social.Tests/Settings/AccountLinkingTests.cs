/*
 * Exercises account linking on the settings screen with a SettingsRig whose Links object stands
 * for the platform and server side. A login click leaves a callback in PendingLinks, and the test
 * plays the platform's answer by invoking it with a response and, where another account exists,
 * that account's session. Links.Calls records what the screen asked for, in order, so tests clear
 * it before the step they measure. With a session the answer can lead to the migration screen that
 * compares both accounts; without one it ends in a pop-up, a log entry or silence.
 */
using Orbis.User;
using TexasHoldem.Data;
using TexasHoldem.Managers;
using TexasHoldem.UI;

namespace Client.Tests.Settings;

public class AccountLinkingTests
{
    /// <summary>
    /// The entry expected in Calls when a link is refused but no session of another account came
    /// with the answer. It ends with the id of the signed-in user.
    /// </summary>
    private const string NoSession = "crash " + SettingsScreen.NoSessionCrashText + "user-1";

    /// <summary>
    /// Each row holds the platform, its answer, the expected pop-up title (null for none) and the
    /// calls expected after the answer. Only Linked reports analytics and refetches the account. An
    /// Apple Error is logged like a conflict, while a Facebook Error has its own text and no log
    /// entry. Cancelled and None leave no trace.
    /// </summary>
    public static TheoryData<UserType, PlatformResponse, string?, string[]> Answers => new()
    {
        { UserType.Facebook, PlatformResponse.Linked, Constants.TXT_TITLE_FB_LINKED,
            ["analytics Facebook SETTINGS_SOCIAL_CONNECT", "event SETTINGS_SOCIAL_CONNECT TYPE=New,CONNECTED_ACCOUNT=Facebook", "refetch"] },
        { UserType.Facebook, PlatformResponse.Error, "Link account with Facebook failed, please try again.", [] },
        { UserType.Facebook, PlatformResponse.Conflict, "Linking account with Facebook failed, please try again.", [NoSession] },
        { UserType.Facebook, PlatformResponse.Cancelled, null, [] },
        { UserType.Facebook, PlatformResponse.None, null, [] },
        { UserType.Apple, PlatformResponse.Linked, Constants.TXT_TITLE_APPLE_LINKED,
            ["analytics Apple SETTINGS_SOCIAL_CONNECT", "event SETTINGS_SOCIAL_CONNECT TYPE=New,CONNECTED_ACCOUNT=Apple", "refetch"] },
        { UserType.Apple, PlatformResponse.Error, "Linking account with Apple failed, please try again.", [NoSession] },
        { UserType.Apple, PlatformResponse.Conflict, "Linking account with Apple failed, please try again.", [NoSession] },
        { UserType.Apple, PlatformResponse.Cancelled, null, [] },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void Each_link_answer_without_another_account_shows_its_pop_up(UserType type, PlatformResponse response, string? popUp, string[] calls)
    {
        using var rig = new SettingsRig();
        rig.Show();
        // Drops what showing the screen recorded, so the next check sees only the click.
        rig.Links.Calls.Clear();

        if (type == UserType.Facebook)
        {
            rig.Screen.facebookLoginButton!.Press();
        }
        else
        {
            rig.Screen.OnAppleLoginClick();
        }

        Assert.Equal(["connect " + type], rig.Links.Calls);
        rig.Links.Calls.Clear();
        // The account must be replaced before the callback runs, because the refetch after a
        // successful link reads it.
        rig.Links.FakeAccount = SettingsRig.Account("fb-after-link");
        // Single also proves that one click started exactly one link. The null session means that
        // no other account was found.
        rig.Links.PendingLinks.Single()(response, null);
        rig.Settle();

        Assert.Equal(popUp, rig.PopUpTitle);
        Assert.Equal(calls, rig.Links.Calls);
        Assert.False(rig.Migration.IsVisible);
        // Only a Facebook link refreshes the Facebook rows from the refetched account.
        bool rowsFollowed = type == UserType.Facebook && response == PlatformResponse.Linked;
        Assert.Equal(rowsFollowed, rig.Screen.unlinkFacebookHolder.ActiveSelf);
    }

    [Fact]
    public void The_result_pop_up_has_one_Ok_that_closes_it_with_the_pop_up_sound()
    {
        using var rig = new SettingsRig();
        var closeSounds = new List<string>();
        global::StringEvent2 close = (id, second) => closeSounds.Add(id + "|" + second);
        // The event is static and outlives the rig, so the handler is removed in the finally
        // block. Otherwise it would go on collecting sounds from later tests, even after a failed
        // assertion here.
        global::Core.EventManager.OnPlayButtonCloseSoundFx += close;
        try
        {
            var data = SettingsScreen.ResultPopUp(Constants.TXT_TITLE_FB_LINKED);
            Assert.Equal((true, false, false, null, Constants.TXT_OK), (data.positiveButtonEnabled, data.negativeButtonEnabled, data.hasCloseButton, data.icon, data.positiveButtonText));

            rig.UI.ShowPopUp(data);
            Assert.Equal(Constants.TXT_TITLE_FB_LINKED, rig.PopUpTitle);
            rig.PopUp.positiveButton!.Press();
            Assert.Null(rig.PopUpTitle);
            // Each entry joins both event arguments with a bar. Nothing after the bar means that
            // the second was null or empty.
            Assert.Equal(["btn_close_popup|"], closeSounds);
        }
        finally
        {
            global::Core.EventManager.OnPlayButtonCloseSoundFx -= close;
        }
    }

    [Fact]
    public void A_conflict_shows_both_accounts_side_by_side_over_the_settings_screen()
    {
        using var rig = new SettingsRig();
        // The display name is empty on both sides, so each view has to find a name elsewhere.
        rig.Links.FakeAccount = SettingsRig.Account(null, username: "me-device", displayName: "");
        rig.Links.Profile = new Metagame.Profile { Level = 3, AvatarCode = "1,2,3,1,1,0,0", Wallet = new Metagame.Wallet { Chips = 20000 } };
        // The code field cannot be read but the address field holds a valid code, so the old
        // account's avatar has to come from there.
        rig.Links.OtherProfiles["other-1"] = new Metagame.Profile { DisplayName = "", Level = 12, AvatarUrl = "1,1,2,2,1,0,0", AvatarCode = "broken", Wallet = new Metagame.Wallet { Chips = 1234567 } };
        rig.Show();

        rig.Screen.OnFBLoginClick();
        rig.Links.PendingLinks.Single()(PlatformResponse.Conflict, new FakeSession("other-1", "old-device-name"));
        // A second of game time lets the panel slide in and the extra group fade in, since the
        // checks below expect their final values.
        rig.Host.Advance(TimeSpan.FromSeconds(1));

        var migration = rig.Migration;
        Assert.True(migration.IsVisible);
        // The migration screen opens over the settings screen without hiding it, which is why the
        // back button can return there.
        Assert.True(rig.Screen.IsVisible);
        Assert.Equal(ScreenType.AccountMigration, rig.UI.currentScreen);
        Assert.Equal(MigrationPlatform.Facebook, migration.MigrationPlatform);
        Assert.Equal("Facebook-token", migration.MigrationPlatformToken);
        Assert.Equal("Facebook", migration.platformText.Text);
        // The old account falls back to the name in its session, the current one to its account's
        // username.
        Assert.Equal(("old-device-name", "lvl 12", "$1,234,567"), (migration.oldProfile.nickname.Text, migration.oldProfile.level.Text, migration.oldProfile.chips.Text));
        Assert.Equal(("me-device", "lvl 3", "$20,000"), (migration.currentProfile.nickname.Text, migration.currentProfile.level.Text, migration.currentProfile.chips.Text));
        Assert.Equal("other-1", migration.OldSession!.UserId);
        Assert.Equal("user-1", migration.CurrentSession!.UserId);
        Assert.Equal("1,1,2,2,1,0,0", migration.oldProfile.ShownCode!.GetAvatarCodeString());
        Assert.Equal("1,2,3,1,1,0,0", migration.currentProfile.ShownCode!.GetAvatarCodeString());
        Assert.Equal(MigrateAccountScreen.ShownX, migration.mainHolder.AnchoredPosition.X, 2);
        Assert.Equal(MigrateAccountScreen.ExtraGroupAlpha, migration.additionalChilds[0].Alpha, 3);

        migration.backButton!.Press();
        rig.Host.Advance(TimeSpan.FromSeconds(1));
        Assert.False(migration.IsVisible);
        Assert.Equal(ScreenType.Settings, rig.UI.currentScreen);
        // Closing has to undo the fade as well, or the extra group would stay visible over the
        // settings screen.
        Assert.Equal(0f, migration.additionalChilds[0].Alpha, 3);
    }

    [Fact]
    public void An_Apple_conflict_names_Apple_Id_and_one_whose_profile_cannot_be_fetched_is_only_logged()
    {
        using var rig = new SettingsRig();
        // Only other-1 gets a profile. The id used in the second half has none, which makes that
        // fetch fail.
        rig.Links.OtherProfiles["other-1"] = new Metagame.Profile { DisplayName = "Old Me", Level = 1 };
        rig.Show();
        rig.Screen.OnAppleLoginClick();
        // An Error that brings a session is handled as a conflict for Apple and opens the
        // migration screen. Without a session the same answer ends in a pop-up.
        rig.Links.PendingLinks[0](PlatformResponse.Error, new FakeSession("other-1", "x"));
        rig.Settle();
        Assert.True(rig.Migration.IsVisible);
        Assert.Equal(("Apple Id", MigrationPlatform.Apple, "Old Me"), (rig.Migration.platformText.Text, rig.Migration.MigrationPlatform, rig.Migration.oldProfile.nickname.Text));

        rig.UI.HideTopScreen();
        rig.Links.Calls.Clear();
        rig.Screen.OnFBLoginClick();
        // The answered Apple link stays in PendingLinks, so the Facebook one is at index 1.
        rig.Links.PendingLinks[1](PlatformResponse.Conflict, new FakeSession("unknown", "x"));
        rig.Settle();
        Assert.Equal(["connect Facebook", "crash " + SettingsScreen.NoProfileCrashText + "user-1"], rig.Links.Calls);
        Assert.Null(rig.PopUpTitle);
    }

    [Theory]
    [InlineData(UserType.Facebook, UnlinkPlatformResponse.Error, Constants.TXT_TITLE_FB_UNLINK_FAILED)]
    [InlineData(UserType.Facebook, UnlinkPlatformResponse.Unlinked, null)]
    [InlineData(UserType.Facebook, UnlinkPlatformResponse.None, null)]
    [InlineData(UserType.Apple, UnlinkPlatformResponse.Error, Constants.TXT_TITLE_APPLE_UNLINK_FAILED)]
    [InlineData(UserType.Apple, UnlinkPlatformResponse.Unlinked, null)]
    public async Task Unlinking_shows_the_failure_pop_up_or_signs_out_and_updates_the_rows(UserType type, UnlinkPlatformResponse answer, string? popUp)
    {
        using var rig = new SettingsRig();
        rig.Links.FakeAccount = SettingsRig.Account("fb-1");
        rig.Show();
        // Starts as true so that a reset after the unlink can be told apart from a flag that was
        // never set.
        rig.UI.FacebookPictureState = true;
        rig.Links.UnlinkAnswer = answer;
        rig.Links.Calls.Clear();
        // Taken away only after the screen has drawn its rows. The stored account now has no
        // Facebook id in every case, yet the login row must appear only after a finished Facebook
        // unlink, so the other cases show that the rows were left alone.
        rig.Links.FakeAccount = SettingsRig.Account(null);

        await (type == UserType.Facebook ? rig.Screen.OnFacebookUnlinkClick() : rig.Screen.OnAppleUnlinkClick());

        Assert.Equal(popUp, rig.PopUpTitle);
        bool failed = answer == UnlinkPlatformResponse.Error;
        // Error is the one answer that stops before the sign-out; None goes on just as Unlinked
        // does.
        Assert.Equal(failed ? ["unlink " + type] : ["unlink " + type, "sign out " + type], rig.Links.Calls);
        bool facebookDone = type == UserType.Facebook && !failed;
        Assert.Equal(!facebookDone, rig.UI.FacebookPictureState);
        Assert.Equal(facebookDone, rig.Screen.facebookLoginHolder.ActiveSelf);
    }

    [Fact]
    public void The_account_linked_notification_adds_5000_chips_once_each_only_while_the_screen_is_shown()
    {
        using var rig = new SettingsRig();
        rig.Links.Wallet = new Metagame.Wallet { Chips = 20000 };

        // The handler is already attached before the screen is shown, so it has to ignore the
        // notification itself. The wallet and the header stay unchanged.
        rig.Links.AccountLinked!();
        Assert.Equal(20000, rig.Links.Wallet.Chips);
        Assert.Empty(rig.HeaderChips);

        rig.Show();
        rig.Links.AccountLinked!();
        rig.Links.AccountLinked!();
        Assert.Equal(30000, rig.Links.Wallet.Chips);
        // Each notification updates the header by itself: 20000 + 5000 gives the first text, and
        // another 5000 the second.
        Assert.Equal(["$25,000", "$30,000"], rig.HeaderChips);
        Assert.Equal(2, rig.Sounds.Count(s => s == "chips"));

        rig.Screen.Unbind();
        // A delegate with no handlers left is null, so this shows that Unbind removed the screen's
        // handler and that nothing else was attached.
        Assert.Null(rig.Links.AccountLinked);
    }

    /// <summary>
    /// A readable code field is drawn whatever the address holds. If it is broken, the address
    /// field is used, but only when the whole text is a code: the ftp row ends in a valid code and
    /// still gets the default avatar, as an ordinary picture address does.
    /// </summary>
    [Theory]
    [InlineData("", "1,2,3,1,1,0,0", "1,2,3,1,1,0,0")]
    [InlineData("", "broken", AvatarCode.DefaultAvatarCode)]
    [InlineData("1,1,2,2,1,0,0", "broken", "1,1,2,2,1,0,0")]
    [InlineData("https://pictures.example.com/me.png", "broken", AvatarCode.DefaultAvatarCode)]
    [InlineData("https://pictures.example.com/me.png", "2,1,2,1,2,0,0", "2,1,2,1,2,0,0")]
    [InlineData("ftp://pictures.example.com/1,1,2,2,1,0,0", "broken", AvatarCode.DefaultAvatarCode)]
    public void An_account_view_draws_the_code_field_or_a_code_kept_in_the_address_field(string url, string code, string drawn)
    {
        using var rig = new SettingsRig();
        var view = rig.Migration.oldProfile;
        view.SetProperAvatar(url, code);
        Assert.Equal(drawn, view.ShownCode!.GetAvatarCodeString());
        Assert.True(view.maleAvatar.holder!.ActiveSelf);
    }
}
