using Client.Tests.Shell;
using Core;
using Orbis.Services;
using StandInServer.Recording;
using TexasHoldem.UI;

namespace Client.Tests.Economy;

public class ChallengesScreenTests
{
    /// <summary>
    /// Waits for challenge rows as well as the lobby, so callers can index the list at once. The
    /// caller owns the returned client and must dispose it.
    /// </summary>
    private static async Task<ClientHarness> LobbyAsync(Action<StandInServer.StandInGameServer>? prepare = null, bool standInVideos = false)
    {
        var client = await ClientHarness.StartAsync(prepare: prepare, configure: coordinator =>
        {
            if (standInVideos)
            {
                // The service gets a function, not the value, so nakamaService is looked up on the
                // coordinator when it is called for.
                coordinator.ironSourceService = new IronSourceService(() => coordinator.nakamaService, standInVideos: true);
            }
        });
        client.RunUntil(() => client.InLobby && Screen(client).challengeItems.Count > 0, what: "challenge rows");
        return client;
    }

    private static ChallengesScreen Screen(ClientHarness client) =>
        (ChallengesScreen)client.UI.GetScreenByType(TexasHoldem.UI.ScreenType.Challenges)!;

    // Every new player's sets are changed as soon as the account exists: the first daily challenge finished.
    private static void FinishFirstDaily(StandInServer.StandInGameServer server, bool finishAll = false) =>
        server.Accounts.OnCreated(account =>
        {
            // First throws when no title contains lower-case "daily", so a change of the server's
            // titles fails loudly here.
            var daily = server.World!.Player(account.Id).Challenges.ChallengeSets_.Values
                .First(s => s.Title.Contains("daily", StringComparison.Ordinal));
            foreach (var c in finishAll ? daily.Challenges.Values : daily.Challenges.Values.Take(1))
            {
                // A challenge counts as finished when its count reaches ClaimCount; setting it on
                // the server means the client's first fetch already shows it as claimable.
                c.Count = c.ClaimCount;
            }
        });

    [Fact]
    public async Task The_bonus_bar_follows_the_challenges_and_rewards_screens_and_leaves_with_them()
    {
        await using var client = await LobbyAsync();
        var screen = Screen(client);
        var rewards = (RewardsScreen)client.UI.GetScreenByType(TexasHoldem.UI.ScreenType.Rewards)!;
        var bar = screen.banner!;
        // Both screens hold the same bar object, so the colours checked below belong to one widget
        // that changes state, not to two copies.
        Assert.Same(bar, rewards.banner);

        client.OnMain(() => client.UI.ShowScreen(TexasHoldem.UI.ScreenType.Challenges, true, false));
        // Sixty frames give the screen change time to finish before the bar is read.
        client.RunFrames(60);
        Assert.True(bar.Element.ActiveSelf);
        Assert.Equal((bar.activeColor, bar.deActiveColor), (bar.challengesText.Color, bar.rewardsText.Color));

        client.OnMain(() => bar.rewardsButton.Press());
        client.RunFrames(60);
        Assert.Equal(TexasHoldem.UI.ScreenType.Rewards, client.UI.currentScreen);
        Assert.Equal((bar.activeColor, bar.deActiveColor), (bar.rewardsText.Color, bar.challengesText.Color));

        client.OnMain(() => client.UI.ShowScreen(TexasHoldem.UI.ScreenType.MainMenu, true, false));
        client.RunFrames(60);
        Assert.False(bar.Element.ActiveSelf);
    }

    [Fact]
    public async Task The_first_fetch_builds_header_and_set_rows_by_kind_and_selects_the_daily_set()
    {
        await using var client = await LobbyAsync();
        var screen = Screen(client);
        Assert.Equal(
            [ChallengeItemType.Header, ChallengeItemType.DailyChallenge, ChallengeItemType.Header, ChallengeItemType.WeeklyChallenge],
            screen.challengeItems.Select(i => i.ChallengeItemType));
        // Index 1 is the daily row, because index 0 is its header; the selection counts headers
        // too.
        Assert.Equal(1, screen._selectedChallenge);
        Assert.False(screen.emptyState.ActiveSelf);
        var header = (ChallengeHeader)screen.challengeItems[0];
        Assert.StartsWith("Ends in <color=#ffffff>", header.remainingTimeText.Text, StringComparison.Ordinal);

        var daily = screen.rightPanelUI.regularDailyChallenges;
        Assert.All(daily, c => Assert.True(c.Element.ActiveSelf));
        Assert.All(screen.rightPanelUI.regularWeeklyChallenges, c => Assert.False(c.Element.ActiveSelf));
        // Each daily column has its own video placement, numbered by position, whereas the weekly
        // columns share one.
        Assert.Equal(["Challenge_Change_1", "Challenge_Change_2", "Challenge_Change_3"], daily.Select(c => c.RewardedVideoPlacement));
        // 3 of 10 fast folds: in progress, Play shown, the bar at 0.3; the free-chips one has its own button.
        Assert.True(daily[0].columnInProgress.ActiveSelf && daily[0].playButton!.Element.ActiveSelf);
        Assert.Equal(0.3f, daily[0].inProgressFillBar.FillAmount, 3);
        Assert.Equal("$1,000", daily[0].rewardAmountText.Text);
        Assert.True(daily[2].collectFreeChipsButton!.Element.ActiveSelf && !daily[2].playButton!.Element.ActiveSelf);
        // No video network against this server: every skip is greyed.
        Assert.All(daily, c => Assert.False(c.skipButton!.Interactable));
    }

    [Fact]
    public async Task Selecting_the_weekly_row_slides_the_panel_and_shows_its_challenges_with_their_buttons()
    {
        await using var client = await LobbyAsync();
        var screen = Screen(client);
        // Any animation left from start-up would make the later in-progress check pass for the
        // wrong reason, so wait for rest first.
        client.RunUntil(() => !client.UI.isAnyUIAnimationInProgress, what: "lobby at rest");
        // 3 is the weekly row's place in the list: header, daily, header, weekly.
        screen.OnChallengeItemClicked(3, ChallengeItemType.WeeklyChallenge);
        client.RunFrames(1);
        Assert.True(client.UI.isAnyUIAnimationInProgress);
        client.RunUntil(() => !client.UI.isAnyUIAnimationInProgress, what: "panel back");

        var weekly = screen.rightPanelUI.regularWeeklyChallenges;
        Assert.True(weekly.All(c => c.Element.ActiveSelf), string.Join(",", screen.challengeItems.Select(i => i.ChallengeItemType)) + " sel " + screen._selectedChallenge + " daily " + string.Join(",", screen.rightPanelUI.regularDailyChallenges.Select(c => c.Element.ActiveSelf)));
        Assert.All(screen.rightPanelUI.regularDailyChallenges, c => Assert.False(c.Element.ActiveSelf));
        Assert.All(weekly, c => Assert.Equal("Challenge_Weekly_Change_1", c.RewardedVideoPlacement));
        Assert.Equal(3, screen._selectedChallenge);
        // "Complete 5 daily challenges" has neither Play nor skip.
        var sets = weekly.Single(c => c.Challenge!.StatIds.Contains(ChallengeColumn.StatDailySets));
        Assert.False(sets.playButton!.Element.ActiveSelf || sets.skipButton!.Element.ActiveSelf);

        // Selecting the row that is already selected must not start the slide again.
        screen.OnChallengeItemClicked(3, ChallengeItemType.WeeklyChallenge);
        Assert.False(client.UI.isAnyUIAnimationInProgress);
    }

    [Fact]
    public async Task Collecting_a_finished_challenge_claims_it_plays_the_coins_and_refetches_wallet_and_challenges()
    {
        await using var client = await LobbyAsync(server => FinishFirstDaily(server));
        var screen = Screen(client);
        var column = screen.rightPanelUI.regularDailyChallenges[0];
        Assert.True(column.CanClaimReward && column.columnFinished.ActiveSelf);
        Assert.Equal(1, screen.unclaimedChallengesUI.NumberOfUnclaimedChallenges);

        var sounds = 0;
        var coins = new List<bool>();
        VoidEvent sound = () => sounds++;
        CoinsFxEvent fx = (icon, _) => coins.Add(icon);
        EventManager.OnPlayButtonCollectChipsSoundFx += sound;
        EventManager.OnSpawnCollectRewardUIFx += fx;
        try
        {
            // Start-up has already fetched challenges and the wallet, so both figures are taken
            // before the press and compared as differences.
            var fetches = client.Server!.Record.Rpcs("10002").Count;
            var chips = client.Coordinator!.metagameModule.playerWallet!.Chips;
            client.OnMain(() => column.collectButton.Press());
            // LastCollect is read only after OnMain has run the press.
            client.RunUntil(() => screen.LastCollect!.IsCompleted, what: "collect routine");

            Assert.Single(client.Server.Record.Rpcs("10003"));
            // One entry in the list means the coins were spawned once, and true is the event's
            // icon argument.
            Assert.Equal([true], coins);
            Assert.True(sounds >= 1);
            Assert.Equal(chips + 1_000, client.Coordinator.metagameModule.playerWallet!.Chips);
            Assert.True(client.Server.Record.Rpcs("10002").Count > fetches);
            // The column is looked up again by position, so the check looks at what the panel
            // shows after the refetch.
            Assert.True(screen.rightPanelUI.regularDailyChallenges[0].columnClaimed.ActiveSelf);
            // Matching on "laim" accepts a name with either "Claim" or "claim" in it.
            Assert.Contains(client.Coordinator.loomService.Sdk.Calls, c => c.Name == "challengeClaimed" || c.Name?.Contains("laim", StringComparison.Ordinal) == true);
        }
        finally
        {
            EventManager.OnPlayButtonCollectChipsSoundFx -= sound;
            EventManager.OnSpawnCollectRewardUIFx -= fx;
        }
    }

    [Fact]
    public async Task Claim_all_marks_only_the_claims_the_server_accepted_and_a_refused_one_stays_claimable()
    {
        // With all daily challenges finished the set's own reward is due too, so this run has a
        // set claim as well as the column claims.
        await using var client = await LobbyAsync(server => FinishFirstDaily(server, finishAll: true));
        var screen = Screen(client);
        var daily = screen.rightPanelUI.regularDailyChallenges;
        Assert.All(daily, c => Assert.True(c.CanClaimReward));
        var row = (SimpleChallengeItem)screen.challengeItems[1];
        Assert.True(row.IsChallengeSetCompleted && row.completedHolder.ActiveSelf);

        // The set reward goes through; the first challenge claim after it is refused.
        var refused = daily[0].Challenge!.Id;
        client.Server!.Rpc.RegisterHandler("10003", call =>
        {
            var claim = call.Parse<Metagame.ClaimChallengeReward>();
            // A set claim carries no match for this id and falls through to the success reply, so
            // just the first column's claim fails.
            if (claim.ChallengeId == refused)
            {
                throw new StandInServer.Core.ServerError(StandInServer.Core.GrpcCode.Internal, "refused");
            }

            return ValueTask.FromResult(StandInServer.Rpc.RpcReply.Ok("{}"));
        });
        var claimed = new List<string>();
        StringEvent2 onClaimed = (id, _) => claimed.Add(id);
        EventManager.OnChallengeCompletedAndClaimed += onClaimed;
        try
        {
            screen.unclaimedChallengesUI.claimAllButton.Interactable = true;
            screen.unclaimedChallengesUI.claimAllButton.Press();
            // Two tasks are involved: the unclaimed panel's run and the right panel's run over its
            // columns. Both must end before the claims are counted.
            client.RunUntil(() => screen.unclaimedChallengesUI.Running!.IsCompleted && screen.rightPanelUI.Running is { IsCompleted: true },
                seconds: 30, what: "claim-all");

            var claims = client.Server.Record.Rpcs("10003").Select(r => r.Payload).ToList();
            // One set claim plus one per daily column, the refused one included: with three
            // columns that makes four requests.
            Assert.Equal(1 + daily.Count, claims.Count);
            // The event fires for the columns after the first, in order, which shows that a
            // refusal neither stops the run nor is reported as claimed.
            Assert.Equal(daily.Skip(1).Select(c => c.Challenge!.Id), claimed);
            Assert.DoesNotContain(refused, claimed);
        }
        finally
        {
            EventManager.OnChallengeCompletedAndClaimed -= onClaimed;
        }
    }

    // Two finished in each set, so neither set's reward is due: only the columns' claims go out.
    private static void FinishTwoOfEachSet(StandInServer.StandInGameServer server) =>
        server.Accounts.OnCreated(account =>
        {
            foreach (var set in server.World!.Player(account.Id).Challenges.ChallengeSets_.Values)
            {
                // Two in each of the two sets gives the four that the test waits for.
                foreach (var c in set.Challenges.Values.Take(2))
                {
                    c.Count = c.ClaimCount;
                }
            }
        });

    [Fact]
    public async Task Claim_all_claims_the_finished_challenges_of_both_sets_whichever_tab_is_shown()
    {
        await using var client = await LobbyAsync(FinishTwoOfEachSet);
        var screen = Screen(client);
        client.RunUntil(() => screen.unclaimedChallengesUI.NumberOfUnclaimedChallenges == 4, what: "four unclaimed");
        Assert.Equal("4", screen.unclaimedChallengesUI.unclaimedNumberText.Text);
        // The expected ids are listed before the press, since claiming may change what the columns
        // hold; daily columns come first, then weekly.
        var expected = screen.rightPanelUI.regularDailyChallenges.Take(2).Concat(screen.rightPanelUI.regularWeeklyChallenges.Take(2))
            .Select(c => c.Challenge!.Id).ToList();
        // The daily tab is shown, so the weekly columns are hidden.
        Assert.All(screen.rightPanelUI.regularWeeklyChallenges, c => Assert.False(c.Element.ActiveSelf));

        // Both steps run in one call on the main thread, so no frame can change the button between
        // enabling and pressing it.
        client.OnMain(() =>
        {
            screen.unclaimedChallengesUI.claimAllButton.Interactable = true;
            screen.unclaimedChallengesUI.claimAllButton.Press();
        });
        client.RunUntil(() => screen.unclaimedChallengesUI.Running!.IsCompleted && screen.rightPanelUI.Running is { IsCompleted: true },
            seconds: 30, what: "claim-all");

        var claims = client.Server!.Record.Rpcs("10003").Select(r => Google.Protobuf.JsonParser.Default.Parse<Metagame.ClaimChallengeReward>(r.Payload).ChallengeId).ToList();
        // Equal compares order as well as content, so an extra set claim, a repeated claim or
        // weekly before daily would fail.
        Assert.Equal(expected, claims);
        // The counter is waited for separately because it may still be above zero when the two
        // runs end.
        client.RunUntil(() => screen.unclaimedChallengesUI.NumberOfUnclaimedChallenges == 0, what: "nothing left to claim");
    }

    [Fact]
    public async Task A_skip_through_the_stand_in_video_puts_the_new_challenge_in_the_skipped_ones_column()
    {
        await using var client = await LobbyAsync(standInVideos: true);
        var screen = Screen(client);
        screen.OnUpdateRightPanelUI();
        var column = screen.rightPanelUI.regularDailyChallenges[1];
        Assert.True(column.skipButton!.Interactable);
        // Only the id is kept, because the column itself stays in place and receives the new
        // challenge.
        var old = column.Challenge!.Id;

        column.skipButton.Press();
        client.RunUntil(() => screen.rightPanelUI.regularDailyChallenges[1].Challenge!.Id != old, what: "replaced challenge");
        // One request filled the list at start-up, so a total of two leaves room for a single
        // refetch after the skip.
        Assert.Equal(2, client.Server!.Record.Rpcs("10002").Count);
        var row = (SimpleChallengeItem)screen.challengeItems[1];
        // Key 1 in the row matches column index 1, so the list row and the panel must agree on the
        // replacement's position.
        Assert.Equal(column.Challenge!.Id, row.Challenges[1].Id);
        // The old challenge must be gone from the whole row, not merely moved to another key.
        Assert.DoesNotContain(row.Challenges.Values, c => c.Id == old);
    }
}
