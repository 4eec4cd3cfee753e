using Client.Tests.Shell;
using Core;
using TexasHoldem.UI;

namespace Client.Tests.Economy;

public class RewardsScreenTests
{
    /// <summary>
    /// Returns a running client that the caller must dispose. The wait looks for a first amount
    /// other than $0 because the tiles can be on screen before the profile has filled them, and for
    /// the wallet because the claim tests read its chips.
    /// </summary>
    private static async Task<ClientHarness> LobbyAsync()
    {
        var client = await ClientHarness.StartAsync();
        client.RunUntil(() => client.InLobby && Screen(client).dayRewards[0].dayText.Text == "DAY 1" && Screen(client).dayRewards[0].amountText.Text != "$0"
            && client.Coordinator?.metagameModule.playerWallet != null,
            what: "day tiles");
        return client;
    }

    private static RewardsScreen Screen(ClientHarness client) =>
        (RewardsScreen)client.UI.GetScreenByType(ScreenType.Rewards)!;

    private enum Tile { NotActive, Claim, Complete }

    /// <summary>
    /// The complete mark is tested first, so a finished tile counts as Complete whatever its button
    /// says. NotActive is what remains: neither finished nor claimable.
    /// </summary>
    private static Tile StateOf(DayReward tile) =>
        tile.completeHolder.ActiveSelf ? Tile.Complete : tile.claimButton.Interactable ? Tile.Claim : Tile.NotActive;

    /// <summary>
    /// Builds a streak whose day i pays i * 1000 chips, so day 7 pays 7,000. Progress is the number
    /// of days already claimed, and next is the Unix second from which the following one may be
    /// claimed.
    /// </summary>
    private static Metagame.Profile Streak(int steps, uint progress, long next) => new()
    {
        Streak = new Metagame.Streak
        {
            Progress = progress,
            NextClaimTimeSec = next,
            Unlocks = { Enumerable.Range(1, steps).Select(i => new Metagame.Rewards { Rewards_ = { new Metagame.Reward { Name = "chips", Amount = i * 1000 } } }) },
        },
    };

    /// <summary>
    /// D is done, C claimable, N not active. Progress 3 with next 0 gives DDDCNNN: three done and
    /// the fourth due. With next far in the future the fourth stays N. Progress 7 leaves nothing to
    /// claim, and with 12 steps and progress 8 the seven tiles still show days 1 to 7, all done.
    /// </summary>
    [Theory]
    [InlineData(7, 0u, 0L, "CNNNNNN")]
    [InlineData(7, 3u, 0L, "DDDCNNN")]
    [InlineData(7, 3u, 4_000_000_000L, "DDDNNNN")]
    [InlineData(7, 7u, 0L, "DDDDDDD")]
    [InlineData(12, 8u, 0L, "DDDDDDD")]
    public async Task A_profile_fetch_lays_the_tiles_out_from_the_streak(int steps, uint progress, long next, string expected)
    {
        await using var client = await LobbyAsync();
        var screen = Screen(client);
        var profile = Streak(steps, progress, next);
        client.OnMain(() =>
        {
            // The lobby's countdown, raised first, reads the cached profile.
            client.Coordinator!.metagameModule.playerProfile = profile;
            screen.OnPlayerProfileFetched(profile);
        });
        var states = new string(screen.dayRewards.Select(t => StateOf(t) switch { Tile.Complete => 'D', Tile.Claim => 'C', _ => 'N' }).ToArray());
        Assert.Equal(expected, states);
        Assert.Equal("DAY 7", screen.dayRewards[6].dayText.Text);
        Assert.Equal("$7,000", screen.dayRewards[6].amountText.Text);
    }

    [Fact]
    public async Task A_missing_icon_key_shows_the_tile_without_an_icon()
    {
        await using var client = await LobbyAsync();
        var screen = Screen(client);
        var icons = screen.dailyRewardIcon;
        try
        {
            client.OnMain(() =>
            {
                // Only day2 loses its icon; other keys go to the real lookup, so tile 0 proves
                // that the gap stays confined to tile 1.
                screen.dailyRewardIcon = key => key == "day2" ? null : icons(key);
                screen.OnPlayerProfileFetched(Streak(7, 0, 0));
            });
            Assert.False(screen.dayRewards[1].rewardIconImage.Enabled);
            Assert.True(screen.dayRewards[0].rewardIconImage.Enabled);
        }
        finally
        {
            screen.dailyRewardIcon = icons;
        }
    }

    [Fact]
    public async Task Claiming_the_due_day_claims_it_mirrors_the_header_plays_the_coins_and_refetches()
    {
        await using var client = await LobbyAsync();
        var screen = Screen(client);
        // The server's starting streak has two days done, which makes the third tile, index 2, the
        // one due.
        var tile = screen.dayRewards[2];
        Assert.Equal(Tile.Claim, StateOf(tile));
        var coins = new List<bool>();
        var headers = new List<string>();
        CoinsFxEvent fx = (icon, _) => coins.Add(icon);
        StringEvent1 header = text => headers.Add(text);
        // These events are static and outlive the client, so the handlers must come off again in
        // the finally block or later tests would still call them.
        EventManager.OnSpawnCollectRewardUIFx += fx;
        EventManager.OnUpdateHeaderChips += header;
        try
        {
            // Both baselines are read before the press, since the claim changes the wallet and
            // adds a profile fetch.
            var chips = client.Coordinator!.metagameModule.playerWallet!.Chips;
            var profiles = client.Server!.Record.Rpcs("10000").Count;
            client.OnMain(() => tile.claimButton.Press());
            // The tile turns Complete within the press itself, before any frame has run to bring
            // the server's answer.
            Assert.Equal(Tile.Complete, StateOf(tile));
            client.RunUntil(() => screen.LastClaim!.IsCompleted, what: "claim sequence");

            // IsCompleted is also true for a failed task, so success needs its own check.
            Assert.True(screen.LastClaim!.IsCompletedSuccessfully);
            Assert.Single(client.Server.Record.Rpcs("10007"));
            Assert.Equal([true], coins);
            // The day pays 2,000 chips here. The header must receive the new total as formatted
            // text, and the wallet must agree with it.
            Assert.Contains(TexasHoldem.Data.Constants.FormatMoneyAmount(chips + 2_000, "en-us"), headers);
            Assert.Equal(chips + 2_000, client.Coordinator.metagameModule.playerWallet!.Chips);
            Assert.True(client.Server.Record.Rpcs("10000").Count > profiles);
            Assert.False(screen.DailyRewardAvailable);
            // The refetched streak: three days done, the next one not due for a day.
            Assert.Equal([Tile.Complete, Tile.Complete, Tile.Complete, Tile.NotActive], screen.dayRewards.Take(4).Select(StateOf));
        }
        finally
        {
            EventManager.OnSpawnCollectRewardUIFx -= fx;
            EventManager.OnUpdateHeaderChips -= header;
        }
    }

    [Fact]
    public async Task A_refused_claim_gives_the_tile_its_claim_back_and_shows_no_coins()
    {
        await using var client = await LobbyAsync();
        var screen = Screen(client);
        var tile = screen.dayRewards[2];
        // Replaces the claim handler on the running server, so login and profile work as usual and
        // only the claim fails.
        client.Server!.Rpc.RegisterHandler("10007", _ => throw new StandInServer.Core.ServerError(StandInServer.Core.GrpcCode.Internal, "refused"));
        var coins = 0;
        CoinsFxEvent fx = (_, _) => coins++;
        EventManager.OnSpawnCollectRewardUIFx += fx;
        try
        {
            var chips = client.Coordinator!.metagameModule.playerWallet!.Chips;
            client.OnMain(() => tile.claimButton.Press());
            client.RunUntil(() => screen.LastClaim!.IsCompleted, what: "claim sequence");

            // The press had already marked the tile Complete, so Claim here shows that the refusal
            // rolled it back and the player can try again.
            Assert.Equal(Tile.Claim, StateOf(tile));
            Assert.Equal(0, coins);
            Assert.Equal(chips, client.Coordinator.metagameModule.playerWallet!.Chips);
        }
        finally
        {
            EventManager.OnSpawnCollectRewardUIFx -= fx;
        }
    }
}
