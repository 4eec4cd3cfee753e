/*
 * Checks the free-chips panel from its display states up to complete claims against the server.
 * The first tests set states directly or raise shop events and compare text and visible parts; the
 * later ones press the panel's buttons and follow timed claims, skip videos and mystery videos
 * through to wallet, server record and event log. Others cover leaving the shop, pausing and
 * quitting. Each test starts its own rig, changes client objects on the main thread, and runs
 * frames until the awaited result appears. Where the event log is compared it is usually cleared
 * just before the action, so the list shows only what that action caused.
 */
using Core;
using Orbis.Notification;
using TexasHoldem.Data;
using TexasHoldem.Managers;
using TexasHoldem.UI;

namespace Client.Tests.Economy.FreeChips;

public class FreeChipsScreenTests
{
    /// <summary>
    /// Both mystery states use this text, before the video and after it, so the description alone
    /// cannot tell them apart.
    /// </summary>
    private const string Unlock = "Unlock your free <color=#ffd800>mystery offer</color>";
    private const string NoOffer = "No free offer for now :(\nCome back later!";

    // Available, description, normal blocker, mystery blocker, up-to badge, Collect, Unlock, Skip.
    public static TheoryData<string, bool, string, string> States => new()
    {
        { "OnlyTimer", false, NoOffer, "NM-U---" },
        { "SkipTimer", false, "Earn more!", "NM-U--S" },
        { "SkipTimerCapped", false, NoOffer, "NM-U---" },
        { "MysteryReward", true, Unlock, "NM-U-L-" },
        { "RewardAvailable", false, "Congrats! Collect your free chips", "-M-UC--" },
        { "RewardAvailableToken", true, Unlock, "N------" },
    };

    /// <summary>
    /// The last column is a mask with one place per part and '-' for hidden; its third place is a
    /// fixed '-'. "NM-U--S" reads as both blockers, the up-to badge and Skip shown, with Collect
    /// and Unlock hidden.
    /// </summary>
    [Theory]
    [MemberData(nameof(States))]
    public async Task Each_display_state_shows_its_text_and_parts(string state, bool available, string description, string parts)
    {
        await using var rig = await FreeChipsRig.StartAsync();
        var panel = rig.Panel;
        rig.OnMain(() =>
        {
            switch (state)
            {
                case "OnlyTimer": panel.OnlyTimerVisibleState(); break;
                case "SkipTimer": panel.SkipTimerState(); break;
                case "SkipTimerCapped":
                    // A cap of 0 leaves no video for this placement, so the skip state must end up
                    // with the same text and parts as the timer-only one.
                    rig.Videos.Caps["Free_Chip_Timer_Skip"] = 0;
                    panel.SkipTimerState();
                    break;
                case "MysteryReward": panel.MysteryRewardState(); break;
                case "RewardAvailable": panel.RewardAvailableState(9_999, ""); break;
                // Collect is expected to be hidden here, since the parts are read right after the
                // call, before the reveal has run.
                case "RewardAvailableToken": panel.RewardAvailableState(7_500, "t-1"); break;
            }
        });

        var p = rig.Parts();
        Assert.Equal((available, description), (p.Available, p.Description));
        // Builds the mask in the same order as the table, so a failure shows at a glance which
        // part differs.
        var shown = new string([p.Normal ? 'N' : '-', p.Mystery ? 'M' : '-', '-', p.UpTo ? 'U' : '-', p.Collect ? 'C' : '-', p.Unlock ? 'L' : '-', p.Skip ? 'S' : '-']);
        Assert.Equal(parts, shown);
        if (state is "OnlyTimer" or "SkipTimer" or "RewardAvailable")
        {
            // The normal offer always advertises its 500, whatever amount a state is given.
            Assert.Equal(("$500", "$15,000!"), (panel.rewardAmountText_normal.Text, panel.rewardAmountText_mystery.Text));
        }
    }

    /// <summary>
    /// The rows give the order of precedence: a finished countdown wins; otherwise Skip needs both
    /// videos left on the counter and a placement that is not capped. With either missing, only the
    /// timer is shown.
    /// </summary>
    [Theory]
    [InlineData(true, 3, false, "RewardAvailable")]
    [InlineData(false, 3, false, "SkipTimer")]
    [InlineData(false, 0, false, "OnlyTimer")]
    [InlineData(false, 3, true, "OnlyTimer")]
    public async Task Showing_the_shop_picks_the_state_from_the_countdown_the_video_counter_and_the_cap(
        bool finished, int counter, bool capped, string expected)
    {
        await using var rig = await FreeChipsRig.StartAsync();
        // Panel and main menu share one timer object, which is why the tests can finish or reset
        // the countdown through the menu.
        Assert.Same(rig.Menu.freeChipsTimer, rig.Panel.freeChipsTimer);
        rig.OnMain(() =>
        {
            rig.Metagame.playerProfile!.FreeChipsRvAvailableCounter = counter;
            if (capped)
            {
                rig.Videos.Caps["Free_Chip_Timer_Skip"] = 0;
            }

            if (finished)
            {
                rig.Menu.freeChipsTimer.ForceTimerFinishedEvent();
            }

            // The panel is first put into the mystery state, so the expected state can only come
            // from the shop event that follows. Counter, cap and countdown are set before it
            // because it reads them when it chooses.
            rig.Panel.MysteryRewardState();
            EventManager.OnShopScreenLoaded();
        });

        var p = rig.Parts();
        Assert.False(p.Available);
        Assert.Equal(expected switch
        {
            "RewardAvailable" => "Congrats! Collect your free chips",
            "SkipTimer" => "Earn more!",
            _ => NoOffer,
        }, p.Description);
        Assert.Equal(expected == "SkipTimer", p.Skip);
    }

    /// <summary>
    /// Skip goes away only if both the placement name and the capped flag match; a cap on another
    /// placement, or a false flag for this one, leaves it shown.
    /// </summary>
    [Theory]
    [InlineData("Free_Chip_Timer_Skip", true, false)]
    [InlineData("Free_Chip_Timer_Skip", false, true)]
    [InlineData("Challenge_Change_1", true, true)]
    public async Task Only_a_capped_timer_skip_placement_hides_the_skip_button(string placement, bool capped, bool stillShown)
    {
        await using var rig = await FreeChipsRig.StartAsync();
        rig.OnMain(() =>
        {
            rig.Panel.SkipTimerState();
            EventManager.OnChallengeRewardedVideoPlacementCapped(placement, capped);
        });
        Assert.Equal(stillShown, rig.Parts().Skip);
    }

    /// <summary>
    /// Runs once with the reminder setting on and once off; the claim must go the same way in both,
    /// and only the posted reminder may differ.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_granted_timed_claim_shows_coins_and_the_refetched_total_only_after_the_server_said_yes(bool reminders)
    {
        await using var rig = await FreeChipsRig.StartAsync();
        // The setting is stored as the text "True" or "False" under the settings prefix, and is
        // written before the claim that consults it.
        rig.Client.Host.Preferences.SetString(Constants.PP_KEY_SETTINGS_PREFIX + "FreeChips", reminders ? "True" : "False");
        rig.MakeChipsReady();
        Assert.True(rig.Parts().Collect);
        var chips = rig.Metagame.playerWallet!.Chips;
        // The count before the press is the baseline, so the checks below look for exactly one
        // more claim.
        var claims = rig.Client.Server!.Record.Rpcs("10006").Count();

        // The server holds its answer until the client has been seen waiting for it.
        rig.Client.Server.StallReplies();
        rig.Press(rig.Panel.collectRewardButton);
        rig.Client.RunUntil(() => rig.Client.Server.Record.Rpcs("10006").Count() == claims + 1, what: "the claim sent");
        // Thirty more frames give an effect that starts too early the time to show up in the log.
        rig.Client.RunFrames(30);
        // Nothing is shown as won while the claim is on its way.
        Assert.DoesNotContain("coins", rig.Events);
        rig.Client.Server.ReleaseStalledReplies();
        rig.RunUntilCollected();

        Assert.Equal(claims + 1, rig.Client.Server.Record.Rpcs("10006").Count());
        var total = "header:" + Constants.FormatMoneyAmount(chips + 500, "en-us");
        // Comparing the whole list fixes order and number: coins and sound once, then the new
        // total, the restarted countdown, and "collected" last.
        Assert.Equal(["coins", "sound", total, "timer", "collected"], rig.Events);
        Assert.Equal(chips + 500, rig.Metagame.playerWallet!.Chips);
        // The granted claim has started a new countdown, so the timer no longer counts as
        // finished.
        Assert.False(rig.Menu.freeChipsTimer.TimerFinished);
        // Videos are ready on this desktop: the mystery offer comes next.
        Assert.Equal((true, Unlock), (rig.Parts().Available, rig.Parts().Description));
        if (reminders)
        {
            var ready = Assert.Single(rig.Notifications.FreeChips);
            Assert.Equal((LocalNotificationId.Free_Chips_Ready, "Free Chips Ready"), (ready.Id, ready.Title));
            Assert.Equal(FreeChipsScreen.TXT_READY_MESSAGE, ready.Message);
            // The reminder is due four hours (240 minutes) after the claim. The clock is read
            // again here, so after a 5 s run it lies 239 min 55 s ahead; the lower bound allows
            // one minute for that.
            Assert.InRange(ready.FireTime, DateTime.Now.AddMinutes(239), DateTime.Now.AddMinutes(240));
        }
        else
        {
            Assert.Empty(rig.Notifications.FreeChips);
        }
    }

    /// <summary>
    /// Both rows fail the claim but differ in what the server's countdown says afterwards: due
    /// chips keep Collect on offer, while chips not yet due bring back the running timer and Skip.
    /// </summary>
    [Theory]
    [InlineData(false, "Earn more!")]
    [InlineData(true, "Congrats! Collect your free chips")]
    public async Task A_failed_timed_claim_shows_nothing_won_and_follows_the_servers_countdown(bool due, string description)
    {
        await using var rig = await FreeChipsRig.StartAsync();
        if (due)
        {
            // Due, but the claim is lost on its way: Collect stays for another try.
            rig.MakeChipsReady();
            // Replaces the claim's handler with one that throws, so the request arrives and is
            // recorded but pays nothing. This comes after the chips are made ready, so they really
            // are due.
            rig.Client.Server!.Rpc.RegisterHandler("10006", _ => throw new StandInServer.Core.ServerError(StandInServer.Core.GrpcCode.Unavailable, "lost"));
        }
        else
        {
            // The lobby wrongly believes the chips are ready; the server (an hour left) refuses.
            rig.OnMain(() => rig.Menu.freeChipsTimer.ForceTimerFinishedEvent());
        }

        Assert.True(rig.Parts().Collect);
        var chips = rig.Metagame.playerWallet!.Chips;
        // Forcing the timer or making the chips ready may have logged events; from here on the log
        // belongs to the claim.
        rig.Events.Clear();

        rig.Press(rig.Panel.collectRewardButton);
        rig.RunUntilCollected();

        // A single recorded request shows that a failed claim is not sent again on its own.
        Assert.Single(rig.Client.Server!.Record.Rpcs("10006"));
        // The countdown is set up again from the server, but there are no coins, sound, header
        // total or "collected".
        Assert.Equal(["timer"], rig.Events);
        Assert.Empty(rig.Notifications.FreeChips);
        Assert.Equal(chips, rig.Metagame.playerWallet!.Chips);
        Assert.Equal((due, description), (rig.Parts().Collect, rig.Parts().Description));
        Assert.Equal(due, rig.Menu.freeChipsTimer.TimerFinished);
    }

    [Fact]
    public async Task A_timer_skip_video_grant_is_collected_without_a_claim_and_mirrored_once()
    {
        await using var rig = await FreeChipsRig.StartAsync();
        rig.OnMain(() => EventManager.OnShopScreenLoaded());
        Assert.True(rig.Parts().Skip);
        // Puts an unrelated parameter in place before the video; the credit request checked below
        // must not carry it along.
        rig.OnMain(() => rig.Coordinator.adsModule.SetRewardedVideoServerParams(new() { ["challenge_id"] = "left-over" }));

        rig.Press(rig.Panel.skipTimerButton);
        Assert.NotNull(rig.Videos.Playing);
        Assert.Equal("ShowRewardedVideo:Free_Chip_Timer_Skip", rig.Videos.Recorded.Calls.Last());
        // The grant arrives as a server notification after the video, so frames run until the
        // panel holds it.
        rig.Client.RunUntil(() => rig.Panel.GrantedFreeChips != null, what: "notification 4");

        Assert.Equal(500, rig.Panel.TotalReward);
        Assert.Equal(2, rig.Panel.GrantedFreeChips!.FreeChipsRvAvailableCounter);
        Assert.True(rig.Parts().Collect);
        var credit = Assert.Single(rig.Client.Server!.Record.Rpcs(Orbis.Services.IronSourceService.StandInCreditRpc));
        Assert.DoesNotContain("left-over", credit.Payload);
        var chips = rig.Metagame.playerWallet!.Chips;
        // Cleared after the grant has arrived, so that only collecting and leaving are logged.
        rig.Events.Clear();

        rig.Press(rig.Panel.collectRewardButton);
        rig.RunUntilCollected();
        // Leaving the shop mirrors a grant that is still held. This one has been collected, so
        // leaving must add no second round of coins or header total.
        rig.OnMain(() => EventManager.OnShopScreenLeft());

        // The server credited the chips with the video, so Collect only brings header and wallet
        // up to date and sends no claim.
        Assert.Empty(rig.Client.Server.Record.Rpcs("10006"));
        Assert.Equal(["coins", "sound", "header:" + Constants.FormatMoneyAmount(chips + 500, "en-us"), "collected"], rig.Events);
        Assert.Null(rig.Panel.GrantedFreeChips);
    }

    /// <summary>
    /// Compares the countdown before and after a skip video: about an hour at first, close to four
    /// hours once the grant is in.
    /// </summary>
    [Fact]
    public async Task After_a_timer_skip_the_countdown_runs_from_the_new_claim_time_at_once()
    {
        await using var rig = await FreeChipsRig.StartAsync();
        rig.OnMain(() => EventManager.OnShopScreenLoaded());
        var timer = rig.Menu.freeChipsTimer;
        // A new player's chips are an hour away.
        Assert.InRange(timer.LeftTime, 3000, 3700);

        rig.Press(rig.Panel.skipTimerButton);
        rig.Client.RunUntil(() => rig.Panel.GrantedFreeChips != null, what: "notification 4");
        // Waited for separately, because the panel can hold the grant before the countdown has
        // been set from the new claim time.
        rig.Client.RunUntil(() => rig.Panel.LastCountdownRefresh is { IsCompleted: true }, what: "the countdown set again");

        // The skip restarted the server's four hours; the panel shows that countdown, not the old one.
        Assert.InRange(timer.LeftTime, 4 * 3600 - 120, 4 * 3600);
        Assert.False(timer.TimerFinished);
        // Frames have to run before the label shows the new time. A little under four hours is
        // left by then, hence "03h" and not "04h".
        rig.Client.RunFrames(2);
        Assert.StartsWith("03h ", rig.Panel.timerText.Text);
    }

    [Fact]
    public async Task A_grant_left_uncollected_is_mirrored_when_the_shop_is_left()
    {
        await using var rig = await FreeChipsRig.StartAsync();
        var chips = rig.Metagame.playerWallet!.Chips;
        rig.OnMain(() =>
        {
            // Hands the grant straight to the panel's handler, with no video and no server credit,
            // so the test covers only what the client does with a grant it holds.
            rig.Panel.Instance_OnFreeChipsGranted(new Metagame.NotificationFreeChipsGrant { Amount = 500, FreeChipsRvAvailableCounter = 1 });
            // Opening the shop replaces the collect state; the grant stays held.
            rig.Menu.freeChipsTimer.SetNewTime(600);
            rig.Menu.freeChipsTimer.StartTimer();
            EventManager.OnShopScreenLoaded();
        });
        // With 600 s on the timer the shop event picks a state without Collect, which leaves the
        // player no button for the grant.
        Assert.False(rig.Parts().Collect);
        Assert.NotNull(rig.Panel.GrantedFreeChips);
        rig.Events.Clear();

        // The shop is left twice on purpose: the first time mirrors the grant and drops it, and
        // the second must find nothing more to show.
        rig.OnMain(() =>
        {
            EventManager.OnShopScreenLeft();
            EventManager.OnShopScreenLeft();
        });

        // There is no "collected" entry, as leaving mirrors the grant without going through the
        // collect sequence.
        Assert.Equal(["coins", "sound", "header:" + Constants.FormatMoneyAmount(chips + 500, "en-us")], rig.Events);
        Assert.Null(rig.Panel.GrantedFreeChips);
    }

    [Fact]
    public async Task The_mystery_video_reveals_the_amount_guards_the_shop_and_is_claimed_with_its_token()
    {
        await using var rig = await FreeChipsRig.StartAsync();
        rig.OnMain(() => rig.Panel.MysteryRewardState());
        // The leave guard already answers yes while the offer is only on show, before any video
        // has been watched.
        Assert.True(UIManager.MysteryOfferAvailable!());

        rig.Press(rig.Panel.UnlockMysteryOfferButton);
        Assert.NotNull(rig.Videos.Playing);
        Assert.Equal("ShowRewardedVideo:Free_Chip_Mystery", rig.Videos.Recorded.Calls.Last());
        // An empty token means that no reward is held; it is filled when the server's notification
        // arrives.
        rig.Client.RunUntil(() => rig.Panel.MysteryToken != "", what: "notification 9");
        var token = rig.Panel.MysteryToken;
        // Between token and reveal the mystery blocker is gone, but the text is unchanged and
        // Collect stays hidden, so the amount cannot be claimed before it is shown.
        Assert.Equal((true, Unlock, false, false), (rig.Parts().Available, rig.Parts().Description, rig.Parts().Collect, rig.Parts().Mystery));
        Assert.Contains(rig.Coordinator.loomService.Sdk.Calls, c => c.Name == "adFinished"
            && c.Parameters is { } p && p.Contains(new("chips", 7_500)) && p.Contains(new("source", "MysteryChips")));

        // The reveal takes several frames; text, scale and Collect have their final values only
        // when its task completes.
        rig.Client.RunUntil(() => rig.Panel.LastReveal!.IsCompleted, what: "reveal");
        Assert.Equal("$7,500", rig.Panel.rewardAmountText_mystery.Text);
        Assert.Equal(System.Numerics.Vector3.One, rig.Panel.rewardAmountText_mystery.Rect.LocalScale);
        Assert.True(rig.Parts().Collect);
        // Leaving now would lose it: the shop's leave guard asks; its Yes clears the offer.
        Assert.True(UIManager.MysteryOfferAvailable!());
        var chips = rig.Metagame.playerWallet!.Chips;
        rig.Events.Clear();

        rig.Press(rig.Panel.collectRewardButton);
        rig.RunUntilCollected();

        var claim = Assert.Single(rig.Client.Server!.Record.Rpcs("10011"));
        // The payload must hold the token from the notification, since that is what ties the claim
        // to the watched video.
        Assert.Contains(token, claim.Payload);
        Assert.Equal("", rig.Panel.MysteryToken);
        Assert.Equal(chips + 7_500, rig.Metagame.playerWallet!.Chips);
        // Header updates are filtered out, so this fixes only the order of the rest. Unlike a
        // timed claim there is no "timer" entry, for the mystery reward leaves the countdown
        // alone.
        Assert.Equal(["coins", "sound", "collected"], rig.Events.Where(e => !e.StartsWith("header:", StringComparison.Ordinal)));
        Assert.Equal((false, "Earn more!"), (rig.Parts().Available, rig.Parts().Description));
        Assert.False(UIManager.MysteryOfferAvailable!());

        // The token pays once: a second claim is refused and plays nothing.
        rig.OnMain(() => rig.Panel.RewardAvailableState(7_500, token));
        rig.Client.RunUntil(() => rig.Panel.LastReveal!.IsCompleted, what: "reveal");
        UIManager.ClearMysteryOffer!();
        Assert.False(rig.Panel.MysteryOfferAvailble);
        rig.Events.Clear();
        rig.Press(rig.Panel.collectRewardButton);
        rig.RunUntilCollected();
        // The wallet still holds only the first 7,500, and the log shows the sequence ending
        // without coins or sound.
        Assert.Equal(chips + 7_500, rig.Metagame.playerWallet!.Chips);
        Assert.Equal(["collected"], rig.Events.Where(e => !e.StartsWith("header:", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Yes on the question goes on to the main menu and clears the offer; No stays in the shop and
    /// keeps it.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Leaving_the_shop_with_a_revealed_mystery_amount_asks_first(bool leave)
    {
        await using var rig = await FreeChipsRig.StartAsync();
        var ui = rig.Client.UI;
        rig.OnMain(() => ui.ShowScreen(ScreenType.Shop, true, false));
        // The shop must be current and accept clicks again before the next screen change is asked
        // for.
        rig.Client.RunUntil(() => ui.currentScreen == ScreenType.Shop && ui.IsClickAvailable, what: "shop shown");
        // The token is never claimed in this test, so its text does not matter; a revealed amount
        // being held is enough.
        rig.OnMain(() => rig.Panel.RewardAvailableState(7_500, "t-1"));

        rig.OnMain(() => ui.ShowScreen(ScreenType.MainMenu, true, false));
        rig.Client.RunUntil(() => rig.Client.VisiblePopUp != null, what: "leave question");
        var popUp = rig.Client.VisiblePopUp!;
        Assert.Equal("ARE YOU SURE YOU WANT TO LEAVE?\nTHE MYSTERY FREE CHIPS OFFER WILL BE <color=#ffd800>DESTROYED</color> IF YOU LEAVE!",
            popUp.titleText!.Text);
        // The leaving row presses the positive button, the staying row the negative one.
        rig.Press((leave ? popUp.positiveButton : popUp.negativeButton)!);
        rig.Client.RunUntil(() => ui.currentScreen == (leave ? ScreenType.MainMenu : ScreenType.Shop), what: "answer followed");

        Assert.Equal(!leave, rig.Panel.MysteryOfferAvailble);
    }

    /// <summary>
    /// The reminder needs both waiting chips and the setting switched on; pausing and quitting
    /// follow the same rule.
    /// </summary>
    [Theory]
    [InlineData("pause", true, true, true)]
    [InlineData("pause", true, false, false)]
    [InlineData("pause", false, true, false)]
    [InlineData("quit", true, true, true)]
    [InlineData("quit", false, true, false)]
    public async Task Leaving_with_the_chips_waiting_posts_the_forgot_reminder_and_resuming_cancels_it(string how, bool waiting, bool toggle, bool posted)
    {
        await using var rig = await FreeChipsRig.StartAsync();
        rig.Client.Host.Preferences.SetString(Constants.PP_KEY_SETTINGS_PREFIX + "FreeChips", toggle ? "True" : "False");
        rig.OnMain(() =>
        {
            if (waiting)
            {
                // Finishes the countdown on the client only, which is enough because the reminder
                // depends on the client's timer.
                rig.Menu.freeChipsTimer.ForceTimerFinishedEvent();
            }
        });
        Assert.Equal(waiting, rig.Menu.freeChipsTimer.TimerFinished);

        rig.OnMain(() =>
        {
            if (how == "pause")
            {
                rig.Client.Host.SetPaused(true);
            }
            else
            {
                rig.Client.Host.Quit();
            }
        });
        // Filtered by id, as the list can also hold the reminder that chips are ready.
        var mine = rig.Notifications.FreeChips.Where(n => n.Id == LocalNotificationId.Forgot_Free_Chips).ToList();
        Assert.Equal(posted ? 1 : 0, mine.Count);
        if (posted)
        {
            Assert.Equal(("Forgot to Collect your Chips", FreeChipsScreen.TXT_FORGOT_MESSAGE), (mine[0].Title, mine[0].Message));
            // The reminder is due two minutes after leaving; the lower bound allows a minute for
            // the time passed since.
            Assert.InRange(mine[0].FireTime, DateTime.Now.AddMinutes(1), DateTime.Now.AddMinutes(2));
        }

        if (how == "quit")
        {
            // Quitting also lets go of everything the panel listened to.
            Assert.False(rig.Panel.IsBinded);
            Assert.Null(UIManager.MysteryOfferAvailable);
            return;
        }

        // Only calls made after the resume are searched, because a cancel logged earlier would
        // also match. Every pause row gets here, so the cancel is expected even if no reminder was
        // posted.
        var before = rig.Notifications.Calls.Count;
        rig.OnMain(() => rig.Client.Host.SetPaused(false));
        Assert.Contains("cancel:10000", rig.Notifications.Calls.Skip(before));
    }
}
