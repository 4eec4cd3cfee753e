/*
 * Exercises the lobby screen through a screen fixture, with FakeLinks in place of the services
 * behind it. Tests set replies on _links, raise static EventManager events or press buttons, and
 * then read the widgets, the recorded server events and sounds, and the navigation's current
 * screen. Timers and slides move with the host's clock, so Settle, Step or Advance has to come
 * before reading anything animated. The menu reacts to events from the start, and the tests that
 * call Bind again rely on it not subscribing twice.
 */
using Core;
using Engine;
using Engine.UI;
using TexasHoldem.Art;
using TexasHoldem.Managers;
using TexasHoldem.UI;
using TexasHoldem.UI.Widgets;
using Client.Tests.Core;
using Client.Tests.Shell;

namespace Client.Tests.Lobby;

public sealed class MainMenuScreenTests : IDisposable
{
    private readonly FakeLinks _links = new();
    private readonly AvatarManager _avatars;
    private readonly ScreenFixture<MainMenuScreen> _f;
    private readonly MainMenuScreen _menu;
    /// <summary>
    /// Keeps the flag of each OnLobbyLoaded in order: true for the first show of the lobby, false
    /// for a later one.
    /// </summary>
    private readonly List<bool> _lobbyLoaded = [];

    public MainMenuScreenTests()
    {
        // The avatar manager has to exist before the menu is created, so it is made inside the
        // factory. The local carries it out to the field, and it is set by the time the fixture's
        // constructor returns.
        AvatarManager? avatars = null;
        _f = new ScreenFixture<MainMenuScreen>(canvas =>
        {
            avatars = new Element("Avatars").AddComponent<AvatarManager>();
            avatars.Initialize();
            return MainMenuScreen.Create(canvas, _links);
        });
        _avatars = avatars!;
        _menu = _f.Screen;
        EventManager.OnLobbyLoaded += _lobbyLoaded.Add;
    }

    public void Dispose()
    {
        // Removing works although Add is written out again: two delegates over the same list and
        // method are equal. The event is static, so a handler left behind would go on collecting
        // from later tests.
        EventManager.OnLobbyLoaded -= _lobbyLoaded.Add;
        _f.Dispose();
    }

    private void InMain(Action action) => _f.InMain(action);

    private void Settle() => _f.Settle();

    /// <summary>
    /// The defaults give a level bar of 50 / 200 = 0.25. The avatar code differs from the default
    /// one, so a test can tell that it was really applied.
    /// </summary>
    private static Metagame.Profile Profile(string displayName = "Ace", ulong progress = 50, ulong target = 200) => new()
    {
        DisplayName = displayName,
        Level = 12,
        LevelProgress = progress,
        LevelProgressTarget = target,
        TrophyCount = 7,
        AvatarCode = "5,3,2,2,2,0,1",
    };

    /// <summary>
    /// An empty display name falls back to the user name. A target of zero gives an empty bar even
    /// with 30 points of progress, where a plain division would give infinity, or NaN for 0 / 0.
    /// </summary>
    [Theory]
    [InlineData("Ace", 50UL, 200UL, "Ace", 0.25f)]
    [InlineData("", 50UL, 200UL, "dev-user", 0.25f)]
    [InlineData("Ace", 0UL, 0UL, "Ace", 0f)]
    [InlineData("Ace", 30UL, 0UL, "Ace", 0f)]
    public void The_header_follows_the_profile(string displayName, ulong progress, ulong target, string nickname, float fill)
    {
        EventManager.OnPlayerProfileChanged(Profile(displayName, progress, target));

        Assert.Equal(nickname, _menu.nicknameText!.Text);
        Assert.Equal("lvl 12", _menu.levelText!.Text);
        Assert.Equal(fill, _menu.levelProgress!.FillAmount);
        Assert.Equal("7", _menu.trophiesText!.Text);
        Assert.Equal("5,3,2,2,2,0,1", _avatars.MyAvatarCode.GetAvatarCodeString());
        // The code from the profile is also written back to the store, where it serves as the
        // fallback when a later profile has none.
        Assert.Equal("5,3,2,2,2,0,1", _links.Stored);
        Assert.True(_menu.maleAvatar!.holder!.ActiveSelf);

        EventManager.OnUpdateHeaderNickname("Renamed");
        Assert.Equal("Renamed", _menu.nicknameText.Text);
    }

    /// <summary>
    /// Row by row: an empty code takes the stored one, and the picture address is no code; a usable
    /// code beats the stored one, its first number 30 coming out as 24; an unreadable code gives
    /// way to a code held in the picture field; with that field empty too, the default is used and
    /// the stored code is passed over.
    /// </summary>
    [Theory]
    [InlineData("", "https://pictures.example/me.png", "4,1,1,1,1,0,0", "4,1,1,1,1,0,0")]
    [InlineData("30,1,1,1,1,0,0", "https://pictures.example/me.png", "4,1,1,1,1,0,0", "24,1,1,1,1,0,0")]
    [InlineData("bad", "6,2,1,1,1,0,0", "4,1,1,1,1,0,0", "6,2,1,1,1,0,0")]
    [InlineData("bad", "", "4,1,1,1,1,0,0", AvatarCode.DefaultAvatarCode)]
    public void The_own_avatar_comes_from_the_code_the_stored_code_or_the_picture_field(
        string code, string url, string stored, string expected)
    {
        _links.Stored = stored;
        var profile = Profile();
        profile.AvatarCode = code;
        profile.AvatarUrl = url;

        EventManager.OnPlayerProfileChanged(profile);

        Assert.Equal(expected, _avatars.MyAvatarCode.GetAvatarCodeString());
        Assert.Equal(url, _avatars.MyAvatarUrl);
        // Whatever was chosen replaces the stored code, so even the default overwrites what was
        // there.
        Assert.Equal(expected, _links.Stored);
    }

    [Fact]
    public void Wallet_and_players_online_are_formatted()
    {
        _menu.OnPlayerWalletFetched(new Metagame.Wallet { Chips = 1234, Tokens = 7 });
        _menu.OnGlobalInfoFetched(new Metagame.GlobalInfo { CcuCount = 12345 });

        Assert.Equal("$1,234", _menu.chipsText!.Text);
        Assert.Equal("7", _menu.tokenText!.Text);
        Assert.Equal("12,345", _menu.ccuText!.Text);
    }

    /// <summary>
    /// The limit is inclusive: exactly four hours is claimable, and 3 h 59 min is not, with 60
    /// seconds still to run.
    /// </summary>
    [Theory]
    [InlineData(4 * 3600, true)]
    [InlineData(5 * 3600, true)]
    [InlineData(3 * 3600 + 59 * 60, false)]
    public void Free_chips_are_claimable_four_hours_after_the_last_claim_by_the_server_clock(long sinceClaim, bool claimable)
    {
        // Both times come from the profile, so the wait is their difference and the device's clock
        // plays no part: 2,000,000 less a claim time of 1,985,660 is 14,340 of the 14,400 seconds
        // needed.
        _links.Profile = new Metagame.Profile { CurrentTimeSec = 2_000_000, FreeChipsClaimTimeSec = 2_000_000 - sinceClaim };

        EventManager.OnInitializeFreeChipsTimer();
        _f.Host.Step();

        Assert.Equal(claimable, _menu.FreeChipsTag!.ActiveSelf);
        if (claimable)
        {
            Assert.Equal("COLLECT", _menu.freeChipsRemainingTimeText!.Text);
            Assert.False(_menu.freeChipsTimer!.IsRunning);
        }
        else
        {
            Assert.True(_menu.freeChipsTimer!.IsRunning);
            // One frame has already been taken off the 60 seconds, and the text rounds down, hence
            // 59.
            Assert.Equal("0m 59s", _menu.freeChipsRemainingTimeText!.Text);
        }
    }

    [Fact]
    public void The_free_chips_tag_wobbles_from_its_resting_place_when_started_again()
    {
        _links.Profile = new Metagame.Profile { CurrentTimeSec = 2_000_000, FreeChipsClaimTimeSec = 2_000_000 - 5 * 3600 };
        var tag = _menu.FreeChipsTag!.Rect;
        var rest = tag.AnchoredPosition.X;

        EventManager.OnInitializeFreeChipsTimer();
        // A quarter of a second in, the tag is caught away from its resting place. Starting again
        // at that moment must put it back first, or each restart would take the displaced position
        // as the new rest and the tag would wander.
        _f.Host.Advance(TimeSpan.FromSeconds(0.25));
        Assert.NotEqual(rest, tag.AnchoredPosition.X);

        EventManager.OnInitializeFreeChipsTimer();
        Assert.Equal(rest, tag.AnchoredPosition.X);
    }

    [Theory]
    [InlineData(0L, true)]
    [InlineData(-30L, true)]
    [InlineData(5400L, false)]
    public void The_daily_reward_countdown_runs_by_the_device_clock(long untilNext, bool available)
    {
        // Zero is passed on as it is and stands for no waiting time; any other value is an offset
        // from the device's present time. A time 30 seconds past is claimable, like zero.
        var next = untilNext == 0 ? 0 : _links.Now + untilNext;
        _links.Profile = new Metagame.Profile { Streak = new Metagame.Streak { NextClaimTimeSec = next } };

        EventManager.OnInitializeDailyRewardsTimer();
        _f.Host.Step();

        Assert.Equal(available, _links.DailyRewardAvailable);
        // 5400 seconds is 1 h 30 min, and the frame just run brings the rounded-down text to 01h
        // 29m.
        Assert.Equal(available ? "COLLECT" : "01h 29m", _menu.dailyRewardRemainingTimeText!.Text);
        Assert.Equal(available, _menu.dailyRewardGiftBox!.IsPlaying);
    }

    [Fact]
    public void The_challenges_countdown_refetches_when_it_ends()
    {
        EventManager.OnSetClosestChallengeTimeSpan(TimeSpan.FromMinutes(2));
        _f.Host.Step();
        Assert.Equal("1m 59s", _menu.challengesRemainingTimeText!.Text);

        // One frame of the two minutes is already gone, so this runs past the end. The countdown
        // must then ask for the challenges once and stop at zero instead of going negative.
        InMain(() => _f.Host.Advance(TimeSpan.FromMinutes(2)));

        Assert.Equal(1, _links.ChallengeRequests);
        Assert.Equal("0m 00s", _menu.challengesRemainingTimeText.Text);
    }

    [Theory]
    [InlineData(0, false, "")]
    [InlineData(-2, false, "")]
    [InlineData(3, true, "3")]
    public void The_unread_chat_badge_shows_positive_counts(int count, bool shown, string text)
    {
        _menu.DisplayUnreadChatNotification(count);

        Assert.Equal(shown, _menu.chatNotificationDot!.ActiveSelf);
        // The number matters just while the badge is visible, so a hidden badge's text is left
        // unchecked.
        if (shown)
        {
            Assert.Equal(text, _menu.chatNotificationNumber!.Text);
        }
    }

    /// <summary>
    /// 70000 is a number but does not fit a short, whose largest value is 32,767, so it ends up as
    /// badge zero just like text that cannot be parsed.
    /// </summary>
    [Theory]
    [InlineData("5", 5)]
    [InlineData("not a number", 0)]
    [InlineData("70000", 0)]
    public void A_fetched_club_shows_its_badge_and_a_badge_that_is_no_number_shows_badge_zero(string badge, short shown)
    {
        EventManager.OnMyClubFetched(new Metagame.Club { Badge = badge });

        Assert.False(_menu.clubOnBoardingButton!.Element.ActiveSelf);
        Assert.True(_menu.myClubButton!.Element.ActiveSelf);
        // Compares by reference, so this also relies on LobbyArt handing out the same sprite for
        // the same badge number.
        Assert.Same(LobbyArt.ClubBadge(shown), _menu.myClubBadge.Sprite);

        EventManager.OnLeftMyClub();
        Assert.True(_menu.clubOnBoardingButton.Element.ActiveSelf);
        Assert.False(_menu.myClubButton.Element.ActiveSelf);
    }

    [Fact]
    public void Club_dots_follow_invitations_only_without_a_club_and_join_requests_always()
    {
        var inviteDot = _menu.clubInviteDot;
        var requestDot = _menu.clubJoinRequestDot;

        _menu.OnReceivedClubInvite(2);
        Assert.True(inviteDot.ActiveSelf);
        // From here the player has a club, so the zero that follows is ignored and the dot stays
        // as it was. The join-request dot below follows its count with the club in place.
        _links.Club = new Metagame.Club();
        _menu.OnReceivedClubInvite(0);
        Assert.True(inviteDot.ActiveSelf);

        _menu.OnReceivedClubJoinRequests(1);
        Assert.True(requestDot.ActiveSelf);
        _menu.OnReceivedClubJoinRequests(0);
        Assert.False(requestDot.ActiveSelf);
    }

    /// <summary>
    /// Theory rows carry the field's name because the buttons do not exist until a test has built
    /// its menu. Each function picks the button from that menu, and a row in EntryButtons needs a
    /// matching entry here.
    /// </summary>
    private static readonly Dictionary<string, Func<MainMenuScreen, Button>> EntryButtonsByName = new()
    {
        [nameof(MainMenuScreen.settingsButton)] = m => m.settingsButton,
        [nameof(MainMenuScreen.profileButton)] = m => m.profileButton,
        [nameof(MainMenuScreen.ChallangesButton)] = m => m.ChallangesButton,
        [nameof(MainMenuScreen.DailyRewardButton)] = m => m.DailyRewardButton,
        [nameof(MainMenuScreen.getChipsButton)] = m => m.getChipsButton,
        [nameof(MainMenuScreen.chipsButton)] = m => m.chipsButton,
        [nameof(MainMenuScreen.freeChipsButton)] = m => m.freeChipsButton,
        [nameof(MainMenuScreen.trophiesButton)] = m => m.trophiesButton,
        [nameof(MainMenuScreen.shopButton)] = m => m.shopButton,
        [nameof(MainMenuScreen.leaderboardButton)] = m => m.leaderboardButton,
        [nameof(MainMenuScreen.friendsButton)] = m => m.friendsButton,
        [nameof(MainMenuScreen.clubOnBoardingButton)] = m => m.clubOnBoardingButton,
        [nameof(MainMenuScreen.myClubButton)] = m => m.myClubButton,
        [nameof(MainMenuScreen.AchivementsButton)] = m => m.AchivementsButton,
    };

    /// <summary>
    /// Columns: the button's field, the server event, the sound, the screen opened, and whether the
    /// lobby leaves the screen stack. A null event or sound means that none may be recorded.
    /// </summary>
    public static TheoryData<string, string?, string?, ScreenType, bool> EntryButtons => new()
    {
        { nameof(MainMenuScreen.settingsButton), "OPEN_SETTINGS", "btn_settings", ScreenType.Settings, true },
        { nameof(MainMenuScreen.profileButton), "OPEN_PROFILE", "btn_profile", ScreenType.Profile, true },
        { nameof(MainMenuScreen.ChallangesButton), "CHALLENGES_OPEN", "btn_challenges", ScreenType.Challenges, true },
        { nameof(MainMenuScreen.DailyRewardButton), "DAILYREWARDS_OPEN", "btn_daily_rewards", ScreenType.Rewards, true },
        { nameof(MainMenuScreen.getChipsButton), null, "btn_get_chips", ScreenType.Shop, true },
        { nameof(MainMenuScreen.chipsButton), null, "btn_get_chips", ScreenType.Shop, true },
        { nameof(MainMenuScreen.freeChipsButton), null, "btn_get_chips", ScreenType.Shop, true },
        { nameof(MainMenuScreen.trophiesButton), null, "", ScreenType.PlayersLeaderboard, false },
        { nameof(MainMenuScreen.shopButton), null, null, ScreenType.Shop, false },
        { nameof(MainMenuScreen.leaderboardButton), null, null, ScreenType.Leaderboard, false },
        { nameof(MainMenuScreen.friendsButton), null, null, ScreenType.Friends, false },
        { nameof(MainMenuScreen.clubOnBoardingButton), null, null, ScreenType.ClubOnBoarding, true },
        { nameof(MainMenuScreen.myClubButton), null, null, ScreenType.MyClub, true },
        { nameof(MainMenuScreen.AchivementsButton), null, null, ScreenType.Achievements, false },
    };

    [Theory]
    [MemberData(nameof(EntryButtons))]
    public void Entry_buttons_send_their_event_and_sound_then_open_their_screen(
        string field, string? serverEvent, string? sound, ScreenType target, bool hideUnder)
    {
        var button = EntryButtonsByName[field](_menu);
        // The menu is already bound at this point, so binding again must not double the handlers:
        // the press below may send its event and sound just once.
        _menu.Bind();
        _f.Navigation.ShowScreen(ScreenType.MainMenu, false, false);
        // Drops whatever showing the lobby recorded, so that what remains comes from the press.
        _f.Sounds.Clear();
        // Some entry buttons are hidden in certain states, as myClubButton is without a club, so
        // the button is switched on before it is pressed.
        button.Element.SetActive(true);

        button.Press();

        Assert.Equal(serverEvent == null ? [] : [serverEvent], _links.ServerEvents);
        Assert.Equal(sound == null ? [] : [(sound, string.Empty)], _f.Sounds);
        Assert.Equal(target, _f.Navigation.currentScreen);
        // With hideUnder the lobby is taken off the stack; without it the new screen lies on top
        // and the lobby stays beneath.
        Assert.Equal(hideUnder, !_f.Navigation.ScreenStack.Contains(_menu));
    }

    [Fact]
    public void Entry_buttons_wait_for_the_click_gate_and_do_nothing_for_the_screen_in_front()
    {
        _menu.Bind();
        // While this flag is up a press is dropped and not queued: after it is cleared the list
        // still holds one event, from the next press.
        _f.Navigation.isAnyUIAnimationInProgress = true;
        _menu.settingsButton!.Press();
        Assert.Empty(_links.ServerEvents);

        _f.Navigation.isAnyUIAnimationInProgress = false;
        _menu.settingsButton.Press();
        // The settings screen is already in front after the first press, so this second one must
        // send nothing and play nothing.
        _menu.settingsButton.Press();
        Assert.Equal(["OPEN_SETTINGS"], _links.ServerEvents);
        Assert.Single(_f.Sounds);
    }

    [Fact]
    public void The_lobby_becomes_visible_after_the_global_info_and_announces_the_first_show_only_once()
    {
        _menu.Bind();
        _menu.Initialize();
        // An unfinished task holds back the global info, which freezes the lobby between being
        // loaded and being visible.
        _links.GlobalInfoReply = new TaskCompletionSource<bool>();

        InMain(() => _f.Navigation.ShowScreen(ScreenType.MainMenu, false, false));
        Settle();
        Assert.Equal(0f, _menu.CanvasGroup!.Alpha);
        // The loaded event does not wait for the global info: it has fired while the lobby is
        // still fully transparent.
        Assert.Equal([true], _lobbyLoaded);

        // A reply of false reveals the lobby just as well; what counts is that the request has
        // ended.
        InMain(() => _links.GlobalInfoReply.SetResult(false));
        _f.Host.Step();
        Assert.Equal(1f, _menu.CanvasGroup.Alpha);
        Assert.True(_menu.CanvasGroup.BlocksRaycasts);

        // With no task to wait for, the second show runs through. It asks for the global info
        // again but announces itself with false.
        _links.GlobalInfoReply = null;
        InMain(() => _f.Navigation.ShowScreen(ScreenType.MainMenu, false, false));
        Settle();
        Assert.Equal([true, false], _lobbyLoaded);
        Assert.Equal(2, _links.GlobalInfoRequests);
    }

    [Fact]
    public void A_failing_update_check_is_logged_and_the_lobby_still_shows()
    {
        _menu.Initialize();
        // The exception has to end up in the log, and neither stop the lobby from appearing nor
        // open a pop-up.
        _links.UpdateCheckError = new KeyNotFoundException("The global info has no version entry PLATFORM_ANDROID.");
        using var log = new LogCapture();

        InMain(() => _f.Navigation.ShowScreen(ScreenType.MainMenu, false, false));
        Settle();

        Assert.Equal(1f, _menu.CanvasGroup!.Alpha);
        Assert.Contains(log.Errors, line => line.Contains("PLATFORM_ANDROID"));
        Assert.Equal(ScreenType.MainMenu, _f.Navigation.currentScreen);
    }

    /// <summary>
    /// A hard update opens a pop-up without the button for later. A soft one offers that button,
    /// and opens nothing once it has been seen.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, true, false)]
    [InlineData(false, true, false, true, true)]
    [InlineData(false, true, true, false, false)]
    [InlineData(false, false, false, false, false)]
    public void Update_pop_ups_come_when_the_slide_ends(bool hard, bool soft, bool seen, bool popUp, bool canLater)
    {
        _menu.Initialize();
        (_links.Hard, _links.Soft, _links.Seen) = (hard, soft, seen);

        InMain(() => _f.Navigation.ShowScreen(ScreenType.MainMenu, false, false));
        // The pop-up waits for the lobby's slide to finish, so the current screen is read after
        // settling.
        Settle();

        Assert.Equal(popUp ? ScreenType.PopUp : ScreenType.MainMenu, _f.Navigation.currentScreen);
        if (popUp)
        {
            Assert.Equal("Update is available", _f.PopUp.Data!.title);
            Assert.Equal(canLater, _f.PopUp.Data.negativeButtonEnabled);
        }
    }

    [Fact]
    public void Tiles_open_one_at_a_time_and_close_when_the_lobby_hides()
    {
        _menu.Bind();
        _menu.Initialize();
        Settle();
        var classic = _menu.GetLobbyTableUI(Api.TableMode.Classic)!;
        var rapid = _menu.GetLobbyTableUI(Api.TableMode.Rapid)!;
        Assert.Null(_menu.GetLobbyTableUI(Api.TableMode.Broadway));
        Assert.Equal(3, _menu.lobbyTables.Count);
        // No tile is open yet, so closing must do nothing; the event list checked below would show
        // a stray one.
        _menu.CloseActiveTableMode();

        classic.OnTableSelectButtonClick();
        Settle();
        Assert.True(classic.IsOpen);
        Assert.Equal(classic._layoutMaxSize, classic.TotalWidth);
        Assert.True(classic.closeButton!.Element.ActiveSelf);
        Assert.Equal(["SELECTTABLE_CLASSICAL"], _links.ServerEvents);
        // The strip's width is the open tile at its full size, the two closed tiles at 900 each,
        // and 1500 besides. It has to grow with the tile, or the scroll range would not reach the
        // ends.
        Assert.Equal(classic._layoutMaxSize + 900f + 900f + 1500f, _menu.lobbyTablesParent!.SizeDelta.X, 1);

        // Classic is already open, so pressing it again reports no second selection. Rapid follows
        // without a pause, which checks that the switch holds while sizes may still be changing.
        classic.OnTableSelectButtonClick();
        rapid.OnTableSelectButtonClick();
        Settle();
        Assert.False(classic.IsOpen);
        Assert.Equal(900f, classic.TotalWidth);
        Assert.True(rapid.IsOpen);
        Assert.Equal(["SELECTTABLE_CLASSICAL", "SELECTTABLE_RAPID"], _links.ServerEvents);

        // Hiding the lobby also closes the open tile, so the next show starts with closed tiles,
        // and leaves the holder parked at HiddenX.
        _menu.HideScreen();
        Settle();
        Assert.False(rapid.IsOpen);
        Assert.Equal(MainMenuScreen.HiddenX, _menu.mainHolder!.AnchoredPosition.X);
    }

    [Fact]
    public void Opening_a_tile_while_another_is_open_centres_the_new_one()
    {
        _menu.Bind();
        _menu.Initialize();
        Settle();
        var classic = _menu.GetLobbyTableUI(Api.TableMode.Classic)!;
        var domination = _menu.GetLobbyTableUI(Api.TableMode.Domination)!;
        domination.OnTableSelectButtonClick();
        Settle();

        // Opening classic closes domination, whose resize (no recentring) comes after classic's own.
        classic.OnTableSelectButtonClick();
        Settle();

        var scroll = _menu.lobbyScrollRect!;
        Assert.True(classic.IsOpen);
        Assert.False(domination.IsOpen);
        // Rules out the strip's middle, where a resize without recentring would leave it;
        // otherwise the next check could pass for the wrong reason.
        Assert.NotEqual(0.5f, scroll.HorizontalNormalizedPosition, 2);
        Assert.Equal(
            MainMenuScreen.GetScrollToCenterNormalizedPosition(scroll, classic.Rect, RectTransform.Axis.Horizontal),
            scroll.HorizontalNormalizedPosition,
            3);
    }

    [Fact]
    public void Without_recentring_the_strip_goes_to_its_middle()
    {
        _menu.Initialize();
        Settle();
        // Starts from the far left, so that reaching the middle can come from nothing but the
        // resize below.
        _menu.lobbyScrollRect!.HorizontalNormalizedPosition = 0;

        _menu.OnSetLobbyScrollRectNewSize(0.2f, false);
        Settle();

        Assert.Equal(0.5f, _menu.lobbyScrollRect.HorizontalNormalizedPosition, 3);
    }

    [Fact]
    public void The_chat_button_without_a_club_offers_to_join_one()
    {
        _menu.Bind();
        _menu.chatButton!.Press();
        _f.Host.Step();
        var prompt = Assert.Single(_f.Navigation.popupHolder!.Children);
        var view = prompt.GetComponent<PopupView>()!;
        Settle();
        // The prompt slides in and has arrived when its holder stands at x = 0.
        Assert.Equal(0f, view.holder!.AnchoredPosition.X);

        view.positive!.Press();
        Settle();

        Assert.True(prompt.IsDestroyed);
        Assert.Equal(ScreenType.ClubOnBoarding, _f.Navigation.currentScreen);

        // With a club the same button skips the prompt and goes straight to the chat.
        _links.Club = new Metagame.Club();
        _menu.chatButton.Press();
        Assert.Equal(ScreenType.Chat, _f.Navigation.currentScreen);
    }

    [Fact]
    public void The_tutorial_can_make_the_lobby_untouchable_and_touchable_again()
    {
        _menu.BlockCanvasesForFtueStep(true);
        // The argument and the flag are opposites: blocking the lobby means its groups stop
        // catching touches.
        Assert.All(_menu.blockForFTUE, group => Assert.False(group.BlocksRaycasts));

        _menu.BlockCanvasesForFtueStep(false);
        Assert.All(_menu.blockForFTUE, group => Assert.True(group.BlocksRaycasts));
        // Assert.All passes on an empty list, so the count is what gives the two checks above
        // their weight.
        Assert.Equal(3, _menu.blockForFTUE.Count);
    }

    [Fact]
    public void Unbinding_takes_every_subscription_away_and_binding_again_restores_them()
    {
        // Needs no Bind first, as the menu is bound from the start. Header events and presses must
        // now leave no trace: no text, no server event, and no join prompt from the chat button.
        _menu.Unbind();
        EventManager.OnPlayerProfileChanged(Profile("Gone"));
        EventManager.OnUpdateHeaderChips("$1");
        _menu.settingsButton.Press();
        _menu.chatButton.Press();
        Assert.NotEqual("Gone", _menu.nicknameText.Text);
        Assert.NotEqual("$1", _menu.chipsText.Text);
        Assert.Empty(_links.ServerEvents);
        Assert.Empty(_f.Navigation.popupHolder!.Children);

        _menu.Bind();
        EventManager.OnUpdateHeaderChips("$2");
        _menu.settingsButton.Press();
        Assert.Equal("$2", _menu.chipsText.Text);
        Assert.Equal(["OPEN_SETTINGS"], _links.ServerEvents);
    }

    [Fact]
    public void My_club_takes_the_place_of_the_clubs_button_in_the_entry_row()
    {
        // Both rectangles are taken before the club arrives. The swap must leave the club button
        // in the same slot and must not shift its neighbour, the chat button.
        var clubs = _menu.clubOnBoardingButton.Rect.WorldRect;
        var chat = _menu.chatButton.Rect.WorldRect;

        EventManager.OnMyClubFetched(new Metagame.Club { Badge = "1" });
        // The row is laid out again during a frame, so the new rectangles are valid after this
        // step.
        _f.Host.Step();

        Assert.Equal(clubs, _menu.myClubButton.Rect.WorldRect);
        Assert.Equal(chat, _menu.chatButton.Rect.WorldRect);
    }

    [Fact]
    public void The_back_key_closes_the_join_a_club_prompt_and_asks_to_exit_only_once_it_is_gone()
    {
        InMain(() => _f.Navigation.ShowScreen(ScreenType.MainMenu, false, false));
        Settle();
        _menu.chatButton.Press();
        Settle();
        var prompt = Assert.Single(_f.Navigation.popupHolder!.Children);

        // The prompt is not a screen of its own, so the current screen stays the main menu
        // throughout. The back key has to deal with the open prompt first, and the exit question
        // must not appear in the same press.
        _f.PressKey(Key.Escape);
        Settle();
        Assert.True(prompt.IsDestroyed);
        Assert.Equal(ScreenType.MainMenu, _f.Navigation.currentScreen);
        Assert.False(_f.PopUp.IsVisible);

        // With the prompt gone the same key reaches the lobby itself, which answers with the exit
        // pop-up at once, without any settling.
        _f.PressKey(Key.Escape);
        Assert.Equal(ScreenType.PopUp, _f.Navigation.currentScreen);
        Assert.Equal("Are you sure you want to exit the game?", _f.PopUp.Data!.title);
    }
}
