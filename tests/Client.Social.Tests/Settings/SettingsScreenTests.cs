/*
 * Drives the settings screen through a headless rig and checks what the switches store, play and
 * send, and how the panel, help topics and links behave. A test builds a SettingsRig, whose first
 * callback seeds preferences before the screen reads them and whose second can alter the screen.
 * It then presses or toggles controls and reads back the recorded calls, sounds, preferences and
 * opened addresses. Building the rig already applies the switches once and records that, so tests
 * of later effects clear the records first. Results that follow a slide are read after the host's
 * clock is advanced.
 */
using Engine;
using TexasHoldem.UI;

namespace Client.Tests.Settings;

public class SettingsScreenTests
{
    /// <summary>
    /// The enum member's name is part of the stored key, so Chat gives "orbis.settings.Chat".
    /// Renaming a member would therefore lose the values saved under its old name.
    /// </summary>
    private static string Key(ToggleButtonType type) => "orbis.settings." + type;

    /// <summary>
    /// The match is exact and case-sensitive: "True" is the form bool.ToString writes, while
    /// "true", "TRUE", empty text and "yes" all read as off. A null row means no key at all, which
    /// defaults to on.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData("True", true)]
    [InlineData("False", false)]
    [InlineData("true", false)]
    [InlineData("TRUE", false)]
    [InlineData("", false)]
    [InlineData("yes", false)]
    public void A_stored_value_is_on_only_when_missing_or_exactly_True(string? stored, bool on)
    {
        using var rig = new SettingsRig(prefs =>
        {
            // The null case must leave the key unwritten, because an empty string is a different
            // case that reads as off.
            if (stored != null)
            {
                prefs.SetString(Key(ToggleButtonType.Chat), stored);
            }
        });

        Assert.Equal(on, rig.Toggle(ToggleButtonType.Chat).IsOpen);
        Assert.Equal(on, rig.Screen.IsToggleOn(ToggleButtonType.Chat));
        // Initialising stores the value again in the written form.
        Assert.Equal(on ? "True" : "False", rig.Host.Preferences.GetString(Key(ToggleButtonType.Chat)));
        // This reads the preference without the screen, and does so after initialising has
        // rewritten it: in the "yes" case it sees "False" here.
        Assert.Equal(on, SettingsScreen.IsStoredOn(rig.Host.Preferences, ToggleButtonType.Chat));
    }

    /// <summary>
    /// The last column is the one call the switch must record at once, and null means none.
    /// DailyBonus and Challenges, for example, reach the push service later, when
    /// UpdateNotificationSettings gathers them.
    /// </summary>
    public static TheoryData<ToggleButtonType, bool, string?> Effects => new()
    {
        { ToggleButtonType.SoundFX, true, "mixer on" },
        { ToggleButtonType.SoundFX, false, "mixer off" },
        { ToggleButtonType.Vibrations, true, "vibrations True" },
        { ToggleButtonType.Vibrations, false, "vibrations False" },
        { ToggleButtonType.HandStrength, true, "event HAND_STRENGTH_SETTING NEW_STATE=ON" },
        { ToggleButtonType.HandStrength, false, "event HAND_STRENGTH_SETTING NEW_STATE=OFF" },
        { ToggleButtonType.Hints, true, "hints True" },
        { ToggleButtonType.Hints, false, "hints False" },
        { ToggleButtonType.DailyBonus, false, null },
        { ToggleButtonType.FreeChips, false, null },
        { ToggleButtonType.Chat, false, null },
        { ToggleButtonType.Challenges, false, null },
        { ToggleButtonType.NewFeatures, false, null },
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void Each_switch_plays_its_sound_stores_its_state_and_applies_its_effect(ToggleButtonType type, bool state, string? effect)
    {
        // Seeds the opposite of the wanted state so that one toggle lands on it: for state true
        // the store holds "False", the switch starts closed, and toggling opens it.
        using var rig = new SettingsRig(prefs => prefs.SetString(Key(type), state ? "False" : "True"));
        // Building the rig has already recorded every startup effect, which would otherwise mix
        // with the single one under test.
        rig.Links.Calls.Clear();
        rig.Sounds.Clear();

        rig.Toggle(type).Toggle(false);

        Assert.Equal([state ? "open" : "close"], rig.Sounds);
        Assert.Equal(state ? "True" : "False", rig.Host.Preferences.GetString(Key(type)));
        // Compares the whole list, so a second or unrelated call fails the test as well as a
        // missing one.
        Assert.Equal(effect == null ? [] : [effect], rig.Links.Calls);
    }

    [Fact]
    public void Each_lobby_load_reapplies_every_switch_with_its_sound_and_one_hand_strength_event()
    {
        // Two switches are seeded off and the rest have no stored value, so they start on. Nothing
        // is cleared afterwards, because the startup records are what this test reads.
        using var rig = new SettingsRig(prefs =>
        {
            prefs.SetString(Key(ToggleButtonType.SoundFX), "False");
            prefs.SetString(Key(ToggleButtonType.HandStrength), "False");
        });

        Assert.Equal(SettingsScreen.Toggles.Length, rig.Sounds.Count);
        Assert.Equal(2, rig.Sounds.Count(s => s == "close"));
        // The order is checked too. The switches without an immediate effect add a sound above but
        // no entry here.
        Assert.Equal(
            ["mixer off", "vibrations True", "event HAND_STRENGTH_SETTING NEW_STATE=OFF", "hints True"],
            rig.Links.Calls);
        Assert.Equal("Version 2.3.1 (57)", rig.Screen.supportVersionText.Text);
        Assert.Equal("user-1", rig.Screen.userIdText.Text);
        Assert.Equal("player-one", rig.Screen.userNameText.Text);
        Assert.False(rig.Screen.appleLoginHolder.ActiveSelf);
        Assert.False(rig.Screen.unlinkAppleHolder.ActiveSelf);
    }

    [Fact]
    public void The_hint_controller_refresh_closes_the_hints_switch_and_reapplies_the_others()
    {
        using var rig = new SettingsRig();
        rig.Links.Calls.Clear();
        rig.Sounds.Clear();
        // Written behind the screen's back: the switch stays open until RefreshToggles reads the
        // store again.
        rig.Host.Preferences.SetString(Key(ToggleButtonType.Hints), "False");

        rig.Screen.RefreshToggles();

        Assert.False(rig.Screen.IsToggleOn(ToggleButtonType.Hints));
        Assert.Contains("hints False", rig.Links.Calls);
        // The hand strength switch did not change, yet it is reapplied, and its event must go out
        // once rather than twice.
        Assert.Single(rig.Links.Calls, c => c.StartsWith("event HAND_STRENGTH_SETTING"));
        Assert.Equal(SettingsScreen.Toggles.Length, rig.Sounds.Count);
    }

    [Fact]
    public void The_first_close_sends_every_reminder_on_with_the_four_fixed_fields_and_both_tags()
    {
        using var rig = new SettingsRig();
        rig.Show();
        rig.Links.Calls.Clear();

        rig.Screen.backButton!.Press();
        rig.Settle();

        // Assert.Single also returns the element, so this proves one send per close and hands over
        // its content.
        var sent = Assert.Single(rig.Links.PushPreferences);
        Assert.Equal(
            new Metagame.PushDevicePreferences
            {
                DailyRewards = true, FreeChips = true, Challenges = true, NewFeatures = true,
                Offers = true, PokerClubs = true, PrivateTables = true, Tournaments = true,
            },
            sent);
        // Both tags go out before the push itself, and the list comparison holds that order.
        Assert.Equal(["tag challenges=true", "tag new_features=true", "push with token"], rig.Links.Calls);
        Assert.Equal(ScreenType.MainMenu, rig.UI.currentScreen);
    }

    [Fact]
    public void Switches_turned_off_are_sent_false_and_a_missing_switch_sends_false_without_its_tag()
    {
        using var rig = new SettingsRig(
            prefs =>
            {
                prefs.SetString(Key(ToggleButtonType.DailyBonus), "False");
                prefs.SetString(Key(ToggleButtonType.Challenges), "False");
            },
            screen => screen.toggleButtons.RemoveAll(t => t.toggleButtonType == ToggleButtonType.NewFeatures));
        rig.Links.Calls.Clear();

        rig.Screen.UpdateNotificationSettings();

        Assert.Equal(
            new Metagame.PushDevicePreferences
            {
                DailyRewards = false, FreeChips = true, Challenges = false, NewFeatures = false,
                Offers = true, PokerClubs = true, PrivateTables = true, Tournaments = true,
            },
            rig.Links.PushPreferences.Single());
        // There is no new_features tag because its switch is gone, although the push above still
        // carries NewFeatures as false.
        Assert.Equal(["tag challenges=false", "push with token"], rig.Links.Calls);
        Assert.False(rig.Screen.IsToggleOn(ToggleButtonType.NewFeatures));
    }

    [Fact]
    public void Back_does_nothing_while_a_screen_animation_runs()
    {
        using var rig = new SettingsRig();
        rig.UI.ShowScreen(ScreenType.Settings, false, false);
        // One step starts the slide without finishing it, which is the state in which Back must be
        // ignored.
        rig.Host.Step();
        Assert.True(rig.UI.isAnyUIAnimationInProgress);

        rig.Screen.backButton!.Press();
        Assert.Empty(rig.Links.PushPreferences);
        Assert.Equal(ScreenType.Settings, rig.UI.currentScreen);

        rig.Host.Advance(TimeSpan.FromSeconds(1));
        Assert.False(rig.UI.isAnyUIAnimationInProgress);
        // The last argument is a number of decimal places, so the slide may end a rounding error
        // away from its target.
        Assert.Equal(SettingsScreen.ShownX, rig.Screen.mainHolder.AnchoredPosition.X, 2);
        Assert.True(rig.Screen.CanvasGroup!.BlocksRaycasts);
    }

    [Fact]
    public void Hiding_slides_the_panel_out_and_closes_the_open_help_topic_once_out()
    {
        using var rig = new SettingsRig();
        rig.Show();
        var topic = rig.Screen.helpCategory.accordions[0];
        topic.Open(false);

        rig.Screen.HideScreen();
        Assert.False(rig.Screen.CanvasGroup!.BlocksRaycasts);
        Assert.False(rig.Screen.IsVisible);
        // Input is blocked and the screen counts as hidden at once, but the topic stays open until
        // the slide has ended.
        Assert.True(topic.IsOpen);
        rig.Host.Advance(TimeSpan.FromSeconds(1));

        Assert.False(topic.IsOpen);
        Assert.Equal(SettingsScreen.HiddenX, rig.Screen.mainHolder.AnchoredPosition.X, 2);
        // The panel leaves by position alone; its opacity stays full.
        Assert.Equal(1f, rig.Screen.CanvasGroup.Alpha);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("fb-1234", true)]
    public void The_Facebook_rows_follow_the_cached_account(string? facebookId, bool linked)
    {
        using var rig = new SettingsRig();
        // The account is set after the screen was built, so the rows must be worked out when it is
        // shown.
        rig.Links.FakeAccount = SettingsRig.Account(facebookId);

        rig.Show();

        Assert.Equal(!linked, rig.Screen.facebookLoginHolder.ActiveSelf);
        Assert.Equal(linked, rig.Screen.unlinkFacebookHolder.ActiveSelf);
        Assert.Equal(linked ? 1 : 0, rig.Host.Preferences.GetInt(SettingsScreen.HasLoggedInFBBeforeKey));
    }

    [Fact]
    public void A_tap_on_the_user_id_or_name_copies_it()
    {
        using var rig = new SettingsRig();
        rig.Screen.userIdTextButton!.Press();
        Assert.Equal("user-1", rig.Host.Device.Clipboard.GetText());
        rig.Screen.userNameTextButton!.Press();
        Assert.Equal("player-one", rig.Host.Device.Clipboard.GetText());
    }

    [Fact]
    public void Pages_open_only_as_web_addresses_and_the_contact_link_is_the_fixed_mail_link()
    {
        using var rig = new SettingsRig();
        rig.Screen.ig!.Press();
        // Addresses with a file or javascript scheme are dropped without being opened, so the list
        // below holds two entries after four attempts.
        rig.Screen.OpenPage("file:///etc/passwd");
        rig.Screen.OpenPage("javascript:alert(1)");
        rig.Screen.helpCategory.contactUs!.Press();

        Assert.Equal(
            [SettingsLinks.InstagramPage, "mailto:support@example.com?subject=RapidPokerFeedback"],
            rig.Host.RecordedUrls!.Opened.Select(u => u.ToString()));
        // An address that brings its own query, here one adding a cc, gives null instead of a
        // link, as does text that is no address.
        Assert.Null(SettingsCategory.ContactMailLink("support@example.com?cc=someone@else.com"));
        Assert.Null(SettingsCategory.ContactMailLink("not an address"));
    }

    [Fact]
    public void Opening_a_topic_closes_the_others_and_moves_the_ones_below_down_in_line_then_closing_moves_them_back()
    {
        using var rig = new SettingsRig();
        var topics = rig.Screen.helpCategory.accordions;
        Assert.Equal([0, 1, 2], topics.Select(t => t.position));
        Assert.Equal([false, false, true], topics.Select(t => t.isLast));
        // Lets the layout come to rest, so the rectangles taken next are a sound baseline.
        rig.Host.Advance(TimeSpan.FromSeconds(1));
        var closed = topics.Select(t => t.Rect.WorldRect).ToList();
        // Opens the last topic first, so that opening the first one has something to close.
        topics[2].Open(false);
        rig.Host.Advance(TimeSpan.FromSeconds(1));

        topics[0].Open(false);
        rig.Host.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal([true, false, false], topics.Select(t => t.IsOpen));
        // The questions below move down by the opened text and stay in line with the one above.
        var open = topics.Select(t => t.Rect.WorldRect).ToList();
        Assert.All(open, r => Assert.Equal(closed[0].X, r.X, 1));
        // The opened height less the closed row's height is how far the rows below drop. With a
        // closed row of 50 and an opened height of 200, say, they move by 150, and Y gets smaller
        // going down.
        var grown = topics[0].subMenuHeight - closed[0].Height;
        Assert.Equal(closed[1].Y - grown, open[1].Y, 1);
        Assert.Equal(closed[2].Y - grown, open[2].Y, 1);

        topics[0].Close(false);
        rig.Host.Advance(TimeSpan.FromSeconds(1));
        Assert.All(topics, t => Assert.Equal(0f, t.ButtonHolder!.AnchoredPosition.X, 2));
        // Closing must restore the same rectangles exactly, so repeated opening cannot make the
        // rows drift.
        Assert.Equal(closed, topics.Select(t => t.Rect.WorldRect).ToList());
    }
}
