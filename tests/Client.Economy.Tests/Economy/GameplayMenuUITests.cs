/*
 * Drives the side menu of daily and weekly challenges inside a full client and checks tab
 * switching, refetching and the completion banner. Each test first runs frames until the lobby is
 * up and a column holds a challenge, because the menu is looked up in the live scene. Game time is
 * then advanced by hand, so the banner's timings are checked without real waiting.
 */
using Client.Tests.Shell;
using TexasHoldem.UI;

namespace Client.Tests.Economy;

public class GameplayMenuUITests
{
    /// <summary>
    /// Searches the scene anew on each call and dereferences the result, so it may be called only
    /// once the economy scene exists. The waits below test InLobby first and rely on &amp;&amp; to
    /// skip this until then.
    /// </summary>
    private static GameplayMenuUI Menu(ClientHarness client) =>
        Engine.Component.FindFirst<EconomySceneLifetime>()!.gameplayMenu!;

    [Fact]
    public async Task The_in_game_panel_fills_both_tabs_and_every_fetch_returns_it_to_the_daily_tab()
    {
        await using var client = await ClientHarness.StartAsync();
        client.RunUntil(() => client.InLobby && Menu(client).daily[0].Challenge != null, what: "side menu columns");
        var menu = Menu(client);
        var metagame = client.Coordinator!.metagameModule;
        Assert.Equal(metagame.DailyChallenges.Values.Take(3).Select(c => c.Id), menu.daily.Select(c => c.Challenge!.Id));
        Assert.All(menu.daily, c => Assert.True(c.Element.ActiveSelf));
        Assert.All(menu.daily.Concat(menu.weekly), c => Assert.Null(c.RewardedVideoPlacement));

        menu.ActivateChallenges(1);
        Assert.All(menu.daily, c => Assert.False(c.Element.ActiveSelf));
        Assert.All(menu.weekly, c => Assert.True(c.Element.ActiveSelf));
        Assert.Equal(menu.activeButtonColor, menu.weeklyChallegesButtonImage.Color);

        // Earlier fetches may already be on record, so only growth past this count proves a new
        // one. The wait also needs the daily tab back, since the server can record the call before
        // its answer reaches the menu.
        var fetched = client.Server!.Record.Rpcs("10002").Count;
        _ = metagame.GetChallenges();
        client.RunUntil(() => client.Server.Record.Rpcs("10002").Count > fetched && menu.daily[0].Element.ActiveSelf, what: "refetch");
        Assert.All(menu.weekly, c => Assert.False(c.Element.ActiveSelf));
    }

    [Fact]
    public async Task A_completed_challenge_banner_offers_the_collect_after_5_s_and_leaves_by_itself_after_10_s()
    {
        await using var client = await ClientHarness.StartAsync();
        client.RunUntil(() => client.InLobby && Menu(client).weekly[0].Challenge != null, what: "side menu columns");
        var menu = Menu(client);
        var weekly = menu.weekly[1].Challenge!;
        var setId = client.Coordinator!.metagameModule.WeeklyChallengeSetId!;

        // Started as frame code: its awaits resume in frames on this thread, not on a worker thread racing the frames.
        var shown = client.OnMain(() => menu.ChallengeCompleted(weekly.Id, setId));
        client.RunUntil(() => shown.IsCompleted, what: "banner started");
        Assert.True(menu.weekly[1].columnFinished.ActiveSelf);
        Assert.Equal(weekly.Title, menu.challengeCompletedTitleText.Text);
        Assert.False(menu.collectButton.Element.ActiveSelf);
        client.Host.AdvanceGameTime(TimeSpan.FromSeconds(1));
        Assert.Equal(GameplayMenuUI.ChallengesShownY, menu.challengeCompletedHolder.AnchoredPosition.Y, 1);
        Assert.True(menu.blackOverlayCanvasGroup.BlocksRaycasts);

        // With the first second this makes 5.5 s, just past the 5 s at which collect appears. The
        // next 6 s bring the total to 11.5 s, past the 10 s after which the banner leaves.
        client.Host.AdvanceGameTime(TimeSpan.FromSeconds(4.5));
        Assert.True(menu.collectButton.Element.ActiveSelf);
        client.Host.AdvanceGameTime(TimeSpan.FromSeconds(6));
        Assert.Equal(GameplayMenuUI.ChallengesHiddenY, menu.challengeCompletedHolder.AnchoredPosition.Y, 1);
        Assert.False(menu.blackOverlayCanvasGroup.BlocksRaycasts);

        // A challenge no column holds shows nothing.
        var none = client.OnMain(() => menu.ChallengeCompleted("no-such-challenge", setId));
        client.RunUntil(() => none.IsCompleted, what: "lookup");
        Assert.False(menu.blackOverlayCanvasGroup.BlocksRaycasts);
    }
}
