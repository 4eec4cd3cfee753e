using Client.Tests.Shell;
using StandInServer.Recording;
using TexasHoldem.Data;
using TexasHoldem.Managers;
using TexasHoldem.UI;

namespace Client.Tests.Table;

/// <summary>The lobby tile's Play against the stand-in: the chip check, the table request, the join and its metadata.</summary>
public class PlayFromLobbyTests
{
    /// <summary>
    /// The caller owns the returned client and has to dispose it; the tile belongs to that client's
    /// lobby and is of use only while it runs.
    /// </summary>
    private static async Task<(ClientHarness Client, LobbyTableUI Tile)> LobbyWithClassicTile()
    {
        var client = await ClientHarness.StartAsync();
        return (client, client.WaitForPlayableTile(Api.TableMode.Classic));
    }

    [Fact]
    public async Task Play_asks_for_the_panels_table_and_joins_it_with_the_join_metadata()
    {
        var (client, tile) = await LobbyWithClassicTile();
        await using var _ = client;
        var options = tile.tableOptions!;
        options.UpdateBigBlind(client.Coordinator!.metagameModule.GetActiveGameModeStakes(Api.TableMode.Classic)[0]);
        // Copied before the press, because Play can itself change options.BigBlind, as it does
        // when the wallet can't meet the selected stake.
        var bigBlind = options.BigBlind;

        tile.playButton!.Press();
        var request = client.Await<RpcReceived>(r => r.Id == "2");
        var asked = Protocol.ProtoJson.Read<Api.UpsertMatchRequest>(request.Payload);
        Assert.Equal(Api.TableMode.Classic, asked.TableMode);
        Assert.Equal(bigBlind, asked.BigBlind);
        Assert.Equal(options.NumberOfPlayers, asked.MaxPlayers);

        var join = client.Await<MatchJoinReceived>();
        // The keys are compared as a sequence, so a missing, extra or reordered key fails here.
        Assert.Equal([Constants.METADATA_HAND_STRENGTH, Constants.METADATA_AUTO_REBUY, Constants.METADATA_BUY_IN], join.Metadata.Keys);
        Assert.Equal(options.GetBuyInForSelectedGameMode().ToString(System.Globalization.CultureInfo.InvariantCulture), join.Metadata[Constants.METADATA_BUY_IN]);

        var played = client.Await<EventReceived>(e => e.Name == "PLAY_Classic");
        Assert.Equal(["STAKES", "PLAYERS", "SPEED", "AUTO REBUY", "BUYIN AMOUNT", "TOTAL CHIPS OF PLAYER"], played.Properties.Keys);
        var manager = GameManager.Instance!;
        // The server records the join before the client has necessarily dealt with the reply, so
        // the manager's fields are read only once CurrentMatch is set.
        client.RunUntil(() => manager.CurrentMatch != null, what: "joined");
        Assert.Equal(join.MatchId, manager.MatchId);
        Assert.Equal(Api.TableMode.Classic, manager.ActiveTableMode);
        Assert.Equal(options.NumberOfPlayers, manager.MaxTablePlayers);
        Assert.True(manager.IsBinded);
    }

    [Fact]
    public async Task Chips_below_the_selected_stake_play_the_highest_affordable_one_and_none_shows_the_pop_up()
    {
        var (client, tile) = await LobbyWithClassicTile();
        await using var _ = client;
        var options = tile.tableOptions!;
        var stakes = client.Coordinator!.metagameModule.GetActiveGameModeStakes(Api.TableMode.Classic);
        var wallet = client.Coordinator.metagameModule.playerWallet!;
        // Starts from the last stake in the list, so that ending at stakes[0] can only come from
        // Play's own choice.
        options.UpdateBigBlind(stakes[stakes.Count - 1]);
        var lowest = options.ActiveTableSettings!.Stakes[stakes[0]];

        // One chip short of the lowest stake's minimum, so no stake is affordable. Further down
        // the wallet holds exactly that minimum, which must be enough: the limit is inclusive.
        wallet.Chips = lowest.Min - 1;
        tile.playButton!.Press();
        client.RunFrames(5);
        client.RunUntil(() => client.VisiblePopUp != null, what: "pop-up");
        Assert.Equal(Constants.TXT_TITLE_NOT_ENOUGH_CHIPS, client.VisiblePopUp!.Data?.title);
        Assert.Empty(client.Server!.Record.Rpcs("2"));

        client.UI.HideTopScreen();
        wallet.Chips = lowest.Min;
        // The second press has to wait until the UI takes clicks again after the pop-up is hidden.
        client.RunUntil(() => client.UI.IsClickAvailable, what: "the pop-up gone");
        tile.playButton.Press();
        var request = client.Await<RpcReceived>(r => r.Id == "2");
        Assert.Equal(stakes[0], Protocol.ProtoJson.Read<Api.UpsertMatchRequest>(request.Payload).BigBlind);
        Assert.Equal(stakes[0], options.BigBlind);
    }

    [Fact]
    public async Task A_second_press_while_the_first_play_closes_the_curtains_does_nothing()
    {
        var (client, tile) = await LobbyWithClassicTile();
        await using var _ = client;

        tile.playButton!.Press();
        client.RunFrames(3);
        tile.playButton.Press();
        client.RunUntil(() => client.UI.currentScreen == ScreenType.Gameplay, 30, "table shown");
        // Extra frames after the table is shown give a wrongly accepted second press time to reach
        // the server before the calls are counted.
        client.RunFrames(30);

        Assert.Single(client.Server!.Record.Rpcs("2"));
        Assert.Single(client.Server.Record.OfType<MatchJoinReceived>());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task The_join_asks_for_hand_strength_as_the_settings_screen_toggle_shows(bool on)
    {
        var (client, tile) = await LobbyWithClassicTile();
        await using var _ = client;
        var settings = (SettingsScreen)client.UI.GetScreenByType(ScreenType.Settings)!;
        var toggle = settings.toggleButtons.Single(t => t.toggleButtonType == ToggleButtonType.HandStrength);
        if (on)
        {
            toggle.Open(false);
        }
        else
        {
            toggle.Close(false);
        }

        // The stored preference says the opposite: the toggle decides.
        client.Host.Preferences.SetString(Constants.PP_KEY_SETTINGS_PREFIX + "HandStrength", on ? "False" : SettingsScreen.SettingTrue);
        tile.playButton!.Press();
        var join = client.Await<MatchJoinReceived>();

        // The metadata carries lower-case words, unlike the stored preference's "False", so the
        // stored text handed on as it is would fail too.
        Assert.Equal(on ? "true" : "false", join.Metadata[Constants.METADATA_HAND_STRENGTH]);
    }
}
