/*
 * Runs the private-table tile end to end: the tests press the tile's forms and rows on a ClubRig
 * client and then check both the client's screens and the server's own records. Clubs and tables
 * are seeded straight into the server world, so a refresh must follow before the client knows of
 * them. Do runs an action on the client, Await runs a task to its end, and RunUntil waits for list
 * rebuilds and seating that finish later than the call that caused them.
 */
using Client.Tests.Clubs;
using TexasHoldem.UI;
using M = Metagame;

namespace Client.Tests.PrivateTables;

/// <summary>The private-table tile and its panels against the stand-in's club tables.</summary>
public sealed class PrivateTableFlowTests
{
    /// <summary>
    /// Single throws when the lobby holds no private tile or more than one, so the lookup is a
    /// check in itself.
    /// </summary>
    private static PrivateLobbyTableUI Tile(ClubRig rig) =>
        rig.Screen<MainMenuScreen>(ScreenType.MainMenu).lobbyTables.OfType<PrivateLobbyTableUI>().Single();

    [Fact]
    public async Task Without_a_club_the_tile_offers_the_club_onboarding_and_opens_nothing()
    {
        await using var rig = await ClubRig.StartAsync();
        var tile = Tile(rig);
        rig.Do(tile.OnCreateButtonClicked);
        // That nothing opens cannot be waited for, so a fixed number of frames gives a wrongly
        // opened tile the time to appear.
        rig.Client.RunFrames(40);
        Assert.False(tile.IsOpen);
        Assert.NotNull(rig.Client.UI.popupHolder!.Find("ClubPrompt"));
    }

    [Fact]
    public async Task A_member_books_edits_keeping_every_field_and_deletes_a_scheduled_table()
    {
        await using var rig = await ClubRig.StartAsync();
        rig.SeedClub("Table Club", withMe: true);
        rig.Refresh();
        var tile = Tile(rig);
        var form = tile.createUI;
        // The form takes its clock from this delegate. The real time keeps it in step with the
        // weekday picked from DateTime.Now further down.
        form.Now = () => DateTimeOffset.UtcNow;
        rig.Do(tile.OnCreateButtonClicked);
        rig.Client.RunFrames(40);
        rig.Do(() =>
        {
            // On these switches true means five players and false means the fast game, as the
            // booked table shows below.
            form.numberOfPlayer.SetState(true);
            form.gameSpeed.SetState(false);
            form.onNextButtonClicked();
            form.rebuySlider.Value = 3;
            form.onYesClicked();
            form.OnScheduleNextClick();
            // Index 1 of the first picker is the weekly repeat. The second takes the weekday with
            // Sunday as 0, so a run on a Friday picks 0. Two days ahead keeps the start in the
            // future whatever the hour of the run.
            form.timeData[0].Select(1);
            form.timeData[1].Select((int)DateTime.Now.AddDays(2).DayOfWeek);
        });
        rig.Await(form.Book);
        rig.Client.RunUntil(() => tile.viewUI.Rows.Count == 1 && !tile.viewUI.isOnGoingSelected, what: "the scheduled list");
        var booked = rig.Await(() => rig.Client.Coordinator!.metagameModule.GetScheduledPrivateTableList())!.Tables.Single();
        Assert.Equal((5, true, Api.TableBackground.Rapid, 3, M.ScheduledTableRepeat.Weekly), (booked.MaxPlayers, booked.Fast, booked.Background, booked.RebuyLimit, booked.Repeat));

        // A second booking is refused with the one-table rule.
        rig.Await(form.Book);
        Assert.Equal("You already have an active scheduled table.", rig.PopUpText);
        Assert.Equal("OK", rig.Client.VisiblePopUp!.Data!.positiveButtonText);
        rig.ClosePopUp();

        // A fresh form (as after the lobby was left) still saves what the table has.
        rig.Do(() =>
        {
            // Each value is set to differ from the booked table. If the edit saved what was left
            // in the form instead of loading the table first, the comparison after SaveEdit would
            // fail.
            form.numberOfPlayer.SetState(false);
            form.gameSpeed.SetState(true);
            form.onPrevButtonClicked();
            form.rebuySlider.Value = 0;
            form.timeData[0].Select(0);
        });
        var row = tile.viewUI.Rows.Single();
        // The first seat is the creator's: mine, by the name my account shows.
        var mine = rig.Server.Accounts.Get(rig.UserId);
        // An account without a display name is shown by its username, so the expected text is
        // chosen in the same way.
        Assert.Equal(string.IsNullOrEmpty(mine.DisplayName) ? mine.Username : mine.DisplayName, row.players[0].Text);
        Assert.NotEmpty(row.players[0].Text);
        // Index 8 lies beyond the five seats of this table and still reads as an empty slot.
        Assert.Equal(PrivateTableListItem.EmptySlot, row.players[8].Text);
        rig.Do(row.onEditClicked);
        // The fourth picker holds the minutes in quarter hours, so index 2 is 30.
        rig.Do(() => form.timeData[3].Select(2));
        rig.Await(form.SaveEdit);
        var edited = rig.Await(() => rig.Client.Coordinator!.metagameModule.GetScheduledPrivateTableList())!.Tables.Single();
        Assert.Equal((5, true, Api.TableBackground.Rapid, 3, M.ScheduledTableRepeat.Weekly), (edited.MaxPlayers, edited.Fast, edited.Background, edited.RebuyLimit, edited.Repeat));
        // The minute was picked in local time and has to be read back there: in a zone at +5:30,
        // 14:30 is stored as 09:00 UTC, whose minute is 0.
        Assert.Equal(30, DateTimeOffset.FromUnixTimeSeconds(edited.StartTime).ToLocalTime().Minute);

        rig.Client.RunUntil(() => tile.viewUI.Rows.Count == 1, what: "list after the edit");
        // The row is looked up again because the list is rebuilt after the edit, and the earlier
        // variable may point to a row that is gone.
        rig.Await(() => tile.viewUI.Rows.Single().onDeleteClicked());
        rig.Client.RunUntil(() => tile.viewUI.Rows.Count == 0, what: "the table deleted");
        Assert.Empty(rig.Await(() => rig.Client.Coordinator!.metagameModule.GetScheduledPrivateTableList())!.Tables);
    }

    [Fact]
    public async Task Create_now_seats_the_player_at_a_private_table_with_the_chosen_shape()
    {
        await using var rig = await ClubRig.StartAsync();
        rig.SeedClub("Live Club", withMe: true);
        rig.Refresh();
        var tile = Tile(rig);
        var form = tile.createUI;
        rig.Do(() =>
        {
            form.numberOfPlayer.SetState(true);
            form.rebuySlider.Value = 2;
        });
        // The server holds its answers while the player taps twice, so the first tap is still on its way
        // however fast the server answers.
        Task first = Task.CompletedTask, second = Task.CompletedTask;
        rig.Server.StallReplies();
        rig.Do(() =>
        {
            // Both calls start inside one Do, so the second begins before the client can handle an
            // answer to the first.
            first = form.CreateNow();
            second = form.CreateNow();
        });
        rig.Server.ReleaseStalledReplies();
        rig.Await(() => first);
        rig.Await(() => second);
        // One recorded request for two taps shows that the second sent nothing. Its payload
        // carries the form's choices: 5 players, 2 rebuys and, with the speed switch untouched,
        // Fast as false.
        Assert.Single(rig.Server.Record.Rpcs("4"));
        var request = Protocol.ProtoJson.Read<Api.PrivateMatchCreateRequest>(rig.Server.Record.Rpcs("4")[0].Payload);
        Assert.Equal((5, 2, false), (request.MaxPlayers, request.RebuyLimit, request.Fast));
        rig.Client.RunUntil(() => StandInServer.Tables.TableWorld.Of(rig.Server).TableOfUser(rig.UserId) != null, what: "seated at the private table");
        Assert.Equal(Api.TableMode.PrivateClassic, TexasHoldem.Managers.GameManager.Instance!.ActiveTableMode);
    }
    [Fact]
    public async Task Create_now_without_enough_tokens_tells_the_player_the_servers_refusal()
    {
        await using var rig = await ClubRig.StartAsync();
        rig.SeedClub("Live Club", withMe: true);
        rig.Refresh();
        var form = Tile(rig).createUI;
        // One token below the price is the highest balance that must still be refused, so a
        // comparison that is off by one would show here.
        rig.Server.Accounts.UpdateWallet(rig.UserId, w => w["tokens"] = StandInServer.World.MetagameCalls.MetagameWorld.PrivateTableCreationTokens - 1);

        rig.Await(() => form.CreateNow());

        Assert.Equal("Not enough tokens to create a private table.", rig.PopUpText);
        Assert.Null(StandInServer.Tables.TableWorld.Of(rig.Server).TableOfUser(rig.UserId));
    }

    [Fact]
    public async Task A_club_mate_reserves_a_seat_at_a_scheduled_table_and_gives_it_back()
    {
        await using var rig = await ClubRig.StartAsync();
        var mate = rig.NewPlayer("table_mate", "Table Mate");
        // The club and the table belong to the mate and the player is a plain member, which makes
        // the row offer a reservation.
        rig.World.SeedClub(mate, "Seat Club", "About Seat Club", 1, "US", M.ClubStatus.Open, [], [rig.UserId], []);
        rig.Refresh();
        var table = rig.World.SeedScheduledTable(mate, DateTimeOffset.UtcNow.AddDays(1).ToUnixTimeSeconds());
        var tile = Tile(rig);
        // The table was seeded on the server after the client's refresh, so the list has to be
        // fetched before a row exists.
        rig.Await(() => tile.RefreshList(true));
        // A function and not a variable, because each change rebuilds the list and a kept row
        // would go on showing the old buttons.
        PrivateTableListItem Row() => tile.viewUI.Rows.Single();
        Assert.Equal((true, false, "Table Mate"), (Row().reserve.Element.ActiveSelf, Row().unreserve.Element.ActiveSelf, Row().players[0].Text));

        rig.Await(() => Row().onReserveClicked());
        Assert.Equal([rig.UserId], rig.World.ScheduledTable(table.Id).Reservations);
        // The list is rebuilt from the server after the change; the new row knows the seat is ours.
        rig.Client.RunUntil(() => Row().unreserve.Element.ActiveSelf && !Row().reserve.Element.ActiveSelf, what: "the row offers Unreserve");

        rig.Await(() => Row().onUnreserveClicked());
        Assert.Empty(rig.World.ScheduledTable(table.Id).Reservations);
        rig.Client.RunUntil(() => Row().reserve.Element.ActiveSelf && !Row().unreserve.Element.ActiveSelf, what: "the row offers Reserve again");
    }
}
