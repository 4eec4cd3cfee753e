using Client.Tests.Shell;
using Core;
using Orbis.Services;
using StandInServer.Recording;
using TexasHoldem.Data;
using TexasHoldem.UI;

namespace Client.Tests.Economy;

public class RewardedVideoTests
{
    /// <summary>
    /// Swaps the video service during configuration, before the client runs, so the rest of the
    /// client only meets the replacement. When false, the coordinator keeps the service it already
    /// had.
    /// </summary>
    private static Task<ClientHarness> StartAsync(bool standInVideos) =>
        ClientHarness.StartAsync(configure: coordinator =>
        {
            if (standInVideos)
            {
                // The session service is passed as a lambda, so it is read when needed and not
                // captured at this early point.
                coordinator.ironSourceService = new IronSourceService(() => coordinator.nakamaService, standInVideos: true);
            }
        });

    /// <summary>
    /// Challenges and ads become ready independently, so each gets its own wait. A timeout then
    /// names the one that was late.
    /// </summary>
    private static void ReachLobbyWithChallenges(ClientHarness client)
    {
        client.RunUntil(() => client.InLobby && client.Coordinator!.metagameModule.challengeSets != null, what: "lobby with challenges");
        client.RunUntil(() => client.Coordinator!.adsModule.IsBinded, what: "ads bound");
    }

    [Fact]
    public async Task A_watched_challenge_skip_video_is_credited_by_the_server_and_the_new_challenge_takes_the_old_place()
    {
        await using var client = await StartAsync(standInVideos: true);
        ReachLobbyWithChallenges(client);
        var coordinator = client.Coordinator!;
        var metagame = coordinator.metagameModule;
        var setId = metagame.DailyChallengeSetId!;
        // Index 1 is the second daily challenge, which matches the Placement_Challenge_Change_2
        // shown below.
        var old = metagame.DailyChallenges[1];
        (string Set, string Old, string Key)? skipped = null;
        Action<string, string, Metagame.Challenge, string> onSkipped = (s, o, _, k) => skipped = (s, o, k);
        metagame.OnChallengeSkipped += onSkipped;
        try
        {
            Assert.True(coordinator.adsModule.IsRewardedVideoReady);
            // Parameters are cleared before they are set, and set before the show, so the credit
            // for this video names only this challenge and its set.
            coordinator.adsModule.ClearRewardedVideoServerParams();
            coordinator.adsModule.SetRewardedVideoServerParams(new Dictionary<string, string>
            {
                [Constants.PARAM_CHALLENGE_ID] = old.Id,
                [Constants.PARAM_CHALLENGE_SET_ID] = setId,
            });
            coordinator.adsModule.ShowRewardedVideo(coordinator.adsModule.Placement_Challenge_Change_2);
            var sdk = (DesktopVideoSdk)coordinator.ironSourceService.Sdk;
            Assert.NotNull(sdk.Playing);

            // Frames must run here for the video to play out, the server to credit it and the
            // notification to come back; the event is the last link of that chain.
            client.RunUntil(() => skipped != null, what: "challenge replaced");
            Assert.Equal((setId, old.Id), (skipped!.Value.Set, skipped.Value.Old));
            Assert.Equal(skipped.Value.Key, metagame.DailyChallenges[1].Id);
            // Checks the position in the underlying map too: the new key must stand second, where
            // the old one was, and not be appended at the end.
            Assert.Equal(skipped.Value.Key, metagame.challengeSets!.ChallengeSets_[setId].Challenges.Keys.ElementAt(1));
            Assert.Contains(coordinator.loomService.Sdk.Calls, c => c.Name == "adFinished");
        }
        finally
        {
            metagame.OnChallengeSkipped -= onSkipped;
        }
    }

    /// <summary>
    /// Each placement must raise its own notification: the timer skip gives an amount at once,
    /// while the mystery gives a token that still has to be claimed.
    /// </summary>
    [Theory]
    [InlineData("Free_Chip_Timer_Skip")]
    [InlineData("Free_Chip_Mystery")]
    public async Task Watched_free_chips_videos_are_announced_by_the_server_as_notifications_4_and_9(string placement)
    {
        await using var client = await StartAsync(standInVideos: true);
        ReachLobbyWithChallenges(client);
        var coordinator = client.Coordinator!;
        Metagame.NotificationFreeChipsGrant? grant = null;
        Metagame.NotificationFreeChipsMystery? mystery = null;
        Action<Metagame.NotificationFreeChipsGrant> onGrant = g => grant = g;
        Action<Metagame.NotificationFreeChipsMystery> onMystery = m => mystery = m;
        coordinator.matchModule.OnFreeChipsGranted += onGrant;
        coordinator.matchModule.OnFreeChipsMysteryGranted += onMystery;
        try
        {
            coordinator.adsModule.ShowRewardedVideo(placement);
            // Waits for either notification, so a wrong one ends the wait and fails the asserts
            // below instead of running into the timeout.
            client.RunUntil(() => grant != null || mystery != null, what: "reward notification");
            if (placement == "Free_Chip_Timer_Skip")
            {
                Assert.True(grant!.Amount > 0);
                Assert.Null(mystery);
            }
            else
            {
                Assert.NotEmpty(mystery!.Token);
                // A token that is merely non-empty proves little; the server must also accept it
                // in a claim.
                Assert.True(await coordinator.metagameModule.ClaimFreeMysteryChips(mystery.Token));
            }
        }
        finally
        {
            coordinator.matchModule.OnFreeChipsGranted -= onGrant;
            coordinator.matchModule.OnFreeChipsMysteryGranted -= onMystery;
        }
    }

    [Fact]
    public async Task A_video_closed_early_credits_nothing()
    {
        await using var client = await StartAsync(standInVideos: true);
        ReachLobbyWithChallenges(client);
        var coordinator = client.Coordinator!;
        coordinator.adsModule.ShowRewardedVideo(coordinator.adsModule.Placement_FreeChip_Timer_Skip);
        var sdk = (DesktopVideoSdk)coordinator.ironSourceService.Sdk;
        // Lets the video run for 30 frames so that the close comes in the middle of playback. The
        // 400 frames afterwards leave time for a late credit call to show up, as an absence cannot
        // be waited for.
        client.RunFrames(30);
        sdk.Playing!.closeButton.Press();
        client.RunFrames(400);
        Assert.Null(sdk.Playing);
        Assert.Empty(client.Server!.Record.Rpcs(IronSourceService.StandInCreditRpc));
        // Closing early must leave the next video ready to show.
        Assert.True(coordinator.adsModule.IsRewardedVideoReady);
    }

    [Fact]
    public async Task Against_any_other_server_no_video_is_ever_available_and_a_show_reports_the_failure()
    {
        await using var client = await StartAsync(standInVideos: false);
        ReachLobbyWithChallenges(client);
        var coordinator = client.Coordinator!;
        Assert.False(coordinator.adsModule.IsRewardedVideoReady);
        // The show is called although nothing is ready: no player may open, and the failure must
        // still be reported to analytics.
        coordinator.adsModule.ShowRewardedVideo(coordinator.adsModule.Placement_Challenge_Change_1);
        Assert.Null(((DesktopVideoSdk)coordinator.ironSourceService.Sdk).Playing);
        Assert.Contains(coordinator.loomService.Sdk.Calls, c => c.Name == "adFailedtoStart");
    }

    [Fact]
    public async Task Notification_8_without_skip_parameters_fetches_the_challenges_again()
    {
        await using var client = await StartAsync(standInVideos: true);
        ReachLobbyWithChallenges(client);
        var coordinator = client.Coordinator!;
        var parameters = new Dictionary<string, string> { [Constants.PARAM_CHALLENGE_ID] = "x", [Constants.PARAM_CHALLENGE_SET_ID] = "y" };
        coordinator.adsModule.SetRewardedVideoServerParams(parameters);
        coordinator.adsModule.ClearRewardedVideoServerParams();
        // Holds only because the module keeps the dictionary it was given and empties it in place,
        // so a caller must not reuse one after handing it over.
        Assert.Empty(parameters);
        var before = client.Server!.Record.Rpcs("10002").Count();

        // With no skip parameters left, the client cannot tell which challenge to replace, so the
        // notification has to lead to a full fetch, seen as growth in the count of call 10002.
        await client.Server.PushNotificationAsync(coordinator.nakamaService.Session!.UserId, 8, "{}", persistent: false);
        client.RunUntil(() => client.Server.Record.Rpcs("10002").Count() > before, what: "challenge fetch");
        Assert.True(client.InLobby);
    }

    [Fact]
    public void The_stand_by_provider_shows_nothing_and_refuses_everything_else()
    {
        // SetUserId is the one call here that must pass quietly; the placement getter and the
        // clearing of parameters must throw.
        var provider = new NullAdsService();
        Assert.Equal(Orbis.Ads.AdType.Null, provider.type);
        Assert.False(provider.IsRewardedVideoReady);
        provider.SetUserId("u");
        Assert.Throws<NotImplementedException>(() => provider.Placement_Challenge_Change_1);
        Assert.Throws<NotImplementedException>(() => provider.ClearRewardedVideoServerParams());
    }
}
