using Client.Tests.Shell;
using Core;
using StandInServer.Recording;
using StandInServer.Tables;
using TexasHoldem.Managers;
using TexasHoldem.UI;

namespace Client.Tests.Table;

/// <summary>
/// A table's life against the stand-in dealer: a table left at any point of a hand leaves nothing behind that acts
/// later, and the next Play shows the next table and deals the player in as a new player with his buy-in.
/// </summary>
public class TableLifeTests
{
    public enum LeaveAt
    {
        Dealing,
        Betting,
        Reveal,
        RunOut,
        Pause,
        NextHandWaitingForTheShowdown,
    }

    private static async Task<(ClientHarness Client, LobbyTableUI Tile)> Lobby(Api.TableMode mode, LeaveAt at)
    {
        var client = await ClientHarness.StartAsync(prepare: server =>
        {
            var tables = TableWorld.Of(server);
            tables.Timing = at switch
            {
                // The next hand comes while the client still stages the showdown.
                LeaveAt.NextHandWaitingForTheShowdown => TableTiming.Immediate with { AfterShowdown = TimeSpan.FromMilliseconds(300) },
                // The dealer waits as long as the client stages the showdown, so the showdown is there to leave.
                LeaveAt.Reveal or LeaveAt.RunOut => TableTiming.Immediate with { AfterShowdown = null },
                _ => TableTiming.Immediate with { AfterShowdown = TimeSpan.FromSeconds(4), AfterFold = TimeSpan.FromSeconds(1) },
            };
            tables.BotsAtNewTable = at is LeaveAt.Reveal or LeaveAt.RunOut ? 1 : 3;
            tables.BotsPlay = _ => new BotBehaviour(at is LeaveAt.Reveal or LeaveAt.RunOut ? BotPlay.AllIn : BotPlay.CheckOrCall);
        });
        return (client, client.WaitForPlayableTile(mode));
    }

    // My turn: check when offered, else call, else all in.
    private static void Act(GameScreen screen)
    {
        if (screen.checkButton is { Element.ActiveInHierarchy: true })
        {
            screen.OnCheckButtonClick(false);
        }
        else if (screen.callButton is { Element.ActiveInHierarchy: true })
        {
            screen.OnCallButtonClick(false);
        }
        else if (screen.allInButton is { Element.ActiveInHierarchy: true })
        {
            screen.OnAllInButtonClick(false);
        }
    }

    private static bool MyTurn(GameScreen screen) => screen.foldButton is { Element.ActiveInHierarchy: true };

    [Theory]
    [InlineData(LeaveAt.Dealing)]
    [InlineData(LeaveAt.Betting)]
    [InlineData(LeaveAt.Reveal)]
    [InlineData(LeaveAt.RunOut)]
    [InlineData(LeaveAt.Pause)]
    [InlineData(LeaveAt.NextHandWaitingForTheShowdown)]
    public async Task A_classic_table_left_at_any_point_of_a_hand_leaves_nothing_behind_and_the_next_play_is_shown_and_dealt(LeaveAt at)
    {
        var (client, tile) = await Lobby(Api.TableMode.Classic, at);
        await using var _ = client;
        var showdownEnds = 0;
        void CountEnd() => showdownEnds++;
        EventManager.OnShowdownFinish += CountEnd;
        try
        {
            var manager = GameManager.Instance!;
            var screen = manager.GameScreen!;
            var world = TableWorld.Of(client.Server!);
            var me = client.Coordinator!.nakamaService.Session!.UserId;
            int HandsDealt() => world.Log.SentTo(me).Count(e => e.Code == Api.OpCode.Hand);

            var pocketCards = 0;
            client.Coordinator.matchModule.OnPocketCardsReceived += _ => pocketCards++;
            tile.playButton!.Press();
            client.RunUntil(() => client.UI.currentScreen == ScreenType.Gameplay, 30, "the first table");
            var mode = manager.ActiveGameMode!;
            Func<bool> there = at switch
            {
                LeaveAt.Dealing => () => mode.cardDealCts != null,
                LeaveAt.Betting => () => manager.GameStarted && MyTurn(screen),
                LeaveAt.Reveal => () => manager.OnShowdown && mode.showdownStep == 0 && mode.RevealingOrder.Count > 0,
                LeaveAt.RunOut => () => manager.OnShowdown && mode.showdownStep == 1,
                LeaveAt.Pause => () => showdownEnds > 0 && !manager.OnShowdown && HandsDealt() == 1,
                _ => () => pocketCards >= 2 && manager.OnShowdown,
            };
            client.RunUntil(() =>
            {
                if (at == LeaveAt.Pause)
                {
                    // The dealer is held once the first hand is over, so the next one waits for the client's
                    // showdown: on a loaded machine the client's showdown can end after the server's pause between
                    // hands, and the pause to leave at is then never seen.
                    world.Do(() =>
                    {
                        if (world.TableOfUser(me) is { Hand.IsComplete: true } first && HandsDealt() == 1) first.Pause();
                    });
                }

                if (there())
                {
                    return true;
                }

                if (at != LeaveAt.Betting && MyTurn(screen))
                {
                    Act(screen);
                }

                return false;
            }, 60, "the point to leave at: " + at);

            // Enough chips for another buy-in whatever the left hand cost. The dealer is held from the leave until
            // the player sits again, so the hand he left still runs when he is back (as with bots that think).
            client.Server!.Accounts.AddToWallet(me, "chips", 50_000);
            var table = world.TableOfUser(me)!;
            world.Do(table.Pause);
            manager.FinishMatch();
            client.RunUntil(() => client.UI.currentScreen == ScreenType.MainMenu && !manager.GameLoaderScreen!.IsVisible, 30, "back in the lobby");
            Assert.False(manager.GameStarted);
            Assert.False(manager.OnShowdown);

            // Whatever the left table still had running has run out by now and must have changed nothing.
            client.RunFrames(180);
            Assert.False(manager.GameStarted, "a continuation of the left table marked a game as started");
            Assert.False(manager.OnShowdown);
            Assert.Equal(ScreenType.MainMenu, client.UI.currentScreen);

            client.RunUntil(() => client.UI.IsClickAvailable, 10, "the lobby takes clicks");
            tile.playButton.Press();
            client.RunUntil(() => world.TableOfUser(me) != null, 30, "seated again");
            if (at is LeaveAt.Dealing or LeaveAt.Betting)
            {
                // The left hand still runs there: he sits at the same table again.
                Assert.Same(table, world.TableOfUser(me));
            }

            world.Do(table.Resume);
            client.RunUntil(() => client.UI.currentScreen == ScreenType.Gameplay && screen.IsVisible, 30, "the next table shown");
            client.RunUntil(() => manager.GameStarted && MyTurn(screen), 60, "dealt in and my turn at the next table");

            Assert.False(manager.GameLoaderScreen!.IsVisible);
            var join = client.Server.Record.OfType<MatchJoinReceived>().Last();
            var snapshot = Protocol.ProtoJson.Read<Api.Table>(world.Log.SentTo(me).Last(e => e.Code == Api.OpCode.Table).Json);
            Assert.Equal(long.Parse(join.Metadata["buyin"], System.Globalization.CultureInfo.InvariantCulture), snapshot.Players.Single(p => p.UserId == me).TableStack);
            var mine = screen.GetPlayerUIByServerPosition(manager.myTablePosition)!;
            Assert.Equal(PlayerHandState.ActiveInHand, mine.HandState);
            Assert.True(mine.StackSize > 0);
        }
        finally
        {
            EventManager.OnShowdownFinish -= CountEnd;
        }
    }

    [Fact]
    public async Task A_decision_clicked_just_before_quitting_still_reaches_the_table()
    {
        var (client, tile) = await Lobby(Api.TableMode.Classic, LeaveAt.Betting);
        await using var _ = client;
        var manager = GameManager.Instance!;
        var screen = manager.GameScreen!;
        var world = TableWorld.Of(client.Server!);
        var me = client.Coordinator!.nakamaService.Session!.UserId;
        tile.playButton!.Press();
        client.RunUntil(() => manager.GameStarted && MyTurn(screen), 60, "my turn");

        // The fold's send starts off the main thread; the quit's close of the socket must not overtake it.
        client.OnMain(() =>
        {
            screen.OnFoldButtonClick(false);
            client.Host.Quit();
        });
        await world.Log.WaitForAsync(e => e.UserId == me && !e.Sent && e.Code == Api.OpCode.Fold, TimeSpan.FromSeconds(30));
    }

    [Fact]
    public async Task A_failing_challenge_refresh_at_the_hand_start_is_logged_and_the_hand_goes_on()
    {
        var (client, tile) = await Lobby(Api.TableMode.Classic, LeaveAt.Betting);
        await using var _ = client;
        var manager = GameManager.Instance!;
        var screen = manager.GameScreen!;

        // A reply this client cannot read counts as a failed fetch.
        client.Server!.Rpc.Register("10002", _ => StandInServer.Rpc.RpcReply.Ok("{ \"challengeSets\": { \"a\": { \"status\": \"NO_SUCH_STATUS\" } "));
        tile.playButton!.Press();
        client.RunUntil(() => manager.GameStarted && MyTurn(screen), 60, "blinds, deal and my turn");

        Assert.True(manager.BigBlind > 0);
        Assert.NotEmpty(client.Server.Record.Rpcs("10002"));
    }

    [Theory]
    [InlineData(Api.TableMode.Classic)]
    [InlineData(Api.TableMode.Rapid)]
    public async Task Busted_out_ok_brings_the_lobby_back_and_the_next_rapid_play_is_shown(Api.TableMode mode)
    {
        var client = await ClientHarness.StartAsync(prepare: server =>
        {
            var tables = TableWorld.Of(server);
            // No turn runs out here: the shared clock moves a frame a step while the client waits for real replies,
            // so on a loaded machine a deadline passed while the next table loaded and the player was stood up.
            tables.Timing = TableTiming.Immediate with { AfterShowdown = null, Deadline = TimeSpan.FromDays(1), FastDeadline = TimeSpan.FromDays(1) };
            tables.BotsAtNewTable = 1;
            tables.BotsPlay = _ => new BotBehaviour(BotPlay.AllIn);
        });
        await using var _ = client;
        var tile = client.WaitForPlayableTile(mode);
        var manager = GameManager.Instance!;
        var screen = manager.GameScreen!;
        var me = client.Coordinator!.nakamaService.Session!.UserId;
        var rapidLoader = (GameLoaderRapidPokerScreen)client.UI.GetScreenByType(ScreenType.GameScreenLoaderRapidPoker)!;
        Assert.False(tile.tableOptions!.GetIsAutoRebuyForSelectedGameMode());

        // All in against bots that go all in, until the chips are gone.
        tile.playButton!.Press();
        var world = TableWorld.Of(client.Server!);
        // The dealer's own offer decides (the action bar's state is not what this test is about): call the all-in, or go all in.
        Api.OpCode? MyMove() => world.Do(() =>
            world.TableOfUser(me) is { Hand: { IsComplete: false } hand } table && hand.ToAct == table.SeatOf(me)?.Position
                ? hand.CurrentOffer.Actions.Contains(Api.HandPlayerAction.Call) ? Api.OpCode.Called : Api.OpCode.Allin
                : (Api.OpCode?)null);
        var moved = -1L;
        client.RunUntil(() =>
        {
            if (manager.GameStarted && MyMove() is { } move && moved != world.Log.SentTo(me).Count())
            {
                moved = world.Log.SentTo(me).Count();
                client.Coordinator.matchModule.SendMatchMessageOnlyOpCode(move);
            }

            return client.VisiblePopUp?.Data?.title == "Busted Out!";
        }, 240, "busted out");
        client.Server!.Accounts.AddToWallet(me, "chips", 50_000);
        client.RunUntil(() => client.UI.IsClickAvailable, 10, "the pop-up in place");
        client.VisiblePopUp!.positiveButton!.Press();
        client.RunUntil(() => client.UI.currentScreen == ScreenType.MainMenu && !manager.GameLoaderScreen!.IsVisible, 30, "back in the lobby");
        client.RunFrames(240);

        Assert.Equal(ScreenType.MainMenu, client.UI.currentScreen);
        Assert.False(rapidLoader.IsVisible, "the Rapid loader over the lobby");
        Assert.DoesNotContain(client.UI.ScreenStack, s => s.screenType is ScreenType.Profile or ScreenType.Gameplay);
        Assert.False(manager.GameStarted);

        var rapid = client.WaitForLobby().lobbyTables.Single(t => t.tableMode == Api.TableMode.Rapid);
        client.RunUntil(() => client.UI.IsClickAvailable && client.VisiblePopUp == null, 10, "the lobby takes clicks");
        rapid.playButton!.Press();
        client.RunUntil(() => client.UI.currentScreen == ScreenType.Gameplay && screen.IsVisible, 30, "the Rapid table shown");
        client.RunUntil(() => manager.GameStarted && (MyTurn(screen) || manager.OnShowdown), 60, "dealt in at the Rapid table");
        Assert.False(manager.GameLoaderScreen!.IsVisible);
    }
}
