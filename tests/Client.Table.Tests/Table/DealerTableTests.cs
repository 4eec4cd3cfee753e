using Client.Tests.Shell;
using Core;
using StandInServer.Recording;
using StandInServer.Tables;
using TexasHoldem.Managers;
using TexasHoldem.UI;

using static Client.Tests.Table.DealerPlay;

namespace Client.Tests.Table;

/// <summary>Whole hands against the stand-in dealer with bots that act at once, played through the table screen's buttons.</summary>
public class DealerTableTests
{
    [Fact]
    public async Task A_classic_hand_is_played_from_the_join_through_its_end_to_the_next_hand()
    {
        var (client, tile) = await Lobby(Api.TableMode.Classic);
        // A deconstruction cannot declare an await using variable, so a second local takes over
        // disposing the client at the end of the test.
        await using var _ = client;
        var showdowns = 0;
        void Count() => showdowns++;
        // The event is static and would keep this handler after the test, so the finally block
        // removes it even when an assertion fails.
        EventManager.OnShowdownFinish += Count;
        try
        {
            // The toggle is set before play is pressed, because the press picks the table; the
            // checks below expect one with nine seats.
            tile.tableOptions!.numberOfPlayersToggle!.SetState(false);
            tile.playButton!.Press();
            var manager = GameManager.Instance!;
            var screen = manager.GameScreen!;
            var me = client.Coordinator!.nakamaService.Session!.UserId;
            client.RunUntil(() => manager.GameStarted, 30, "my pocket cards");

            // The seat views run round the table from mine.
            Assert.Equal(9, manager.MaxTablePlayers);
            // With me at position 7, view 0 shows seat 7, view 1 seat 8, and view 2 wraps round to
            // seat 0, since (7 + 2) % 9 = 0.
            for (var ui = 0; ui < 9; ui++)
            {
                Assert.Equal((manager.myTablePosition + ui) % 9, screen.playersUI[ui].tablePosition);
            }

            var seated = TableWorld.Of(client.Server!).TableOfUser(me)!.Seats.Count;
            client.RunUntil(() => screen.playersUI.Count(p => p.TableState == PlayerTableState.Active) == seated, 10, "every seated player shown");
            var table = TableWorld.Of(client.Server!).TableOfUser(me)!;
            client.RunUntil(() =>
            {
                Act(screen, fold: false);
                // Two hands sent and one showdown finished are not enough: the screen could still
                // be staging the older hand. The gate must also be open and the hand id on screen
                // must equal the server's current one, with -1 standing for a table that has no
                // hand.
                return HandsDealt(client, me) >= 2 && showdowns >= 1 && !manager.OnShowdown
                    && screen.GetLastHandId() == TableWorld.Of(client.Server!).Do(() => table.Hand?.Id ?? -1);
            }, 60, "the next hand on screen after a showdown");

            // The seat messages held back during the showdown were all played once it ended.
            Assert.Empty(manager.ShowdownQueue);
            // Shows that the button presses reached the server as match data and did not only
            // change the screen.
            Assert.NotEmpty(client.Server!.Record.OfType<MatchDataReceived>());
        }
        finally
        {
            EventManager.OnShowdownFinish -= Count;
        }
    }

    [Fact]
    public async Task A_rapid_fold_moves_the_player_to_a_fresh_table_behind_the_loader()
    {
        var (client, tile) = await Lobby(Api.TableMode.Rapid);
        await using var _ = client;
        tile.playButton!.Press();
        var manager = GameManager.Instance!;
        var screen = manager.GameScreen!;
        var me = client.Coordinator!.nakamaService.Session!.UserId;
        client.RunUntil(() => manager.GameStarted, 30, "my pocket cards");
        var firstTable = TableWorld.Of(client.Server!).TableOfUser(me)!;

        client.RunUntil(() =>
        {
            Act(screen, fold: true);
            return TableWorld.Of(client.Server!).TableOfUser(me) is { } table && table != firstTable;
        }, 30, "a fresh table");
        client.RunUntil(() => manager.GameStarted, 30, "pocket cards at the fresh table");

        // Two tables but one join: the move to the fresh table happens inside the match already
        // joined.
        Assert.Single(client.Server!.Record.OfType<MatchJoinReceived>());
        Assert.Contains(client.Server.Record.OfType<MatchDataReceived>(), d => d.OpCode == (long)Api.OpCode.Fold);
        Assert.Equal(Api.TableMode.Rapid, manager.ActiveTableMode);
        // View 0 must still be mine after the move, found through my position at the fresh table.
        Assert.Equal(screen.playersUI[0], screen.GetPlayerUIByServerPosition(manager.myTablePosition));
    }

    [Fact]
    public async Task A_rapid_table_whose_deal_is_handled_before_the_join_reply_is_still_shown()
    {
        // On a loaded machine the join reply and the dealer's first messages (table, seats, hand, my cards) reach
        // the main thread in one frame, and the messages run first. The table must open all the same.
        var (client, tile) = await Lobby(Api.TableMode.Rapid);
        await using var _ = client;
        var manager = GameManager.Instance!;
        var match = client.Coordinator!.matchModule;
        var me = client.Coordinator.nakamaService.Session!.UserId;
        var log = TableWorld.Of(client.Server!).Log;
        // The counter is a running total, so the wait below measures from this baseline.
        var queuedBefore = match.MatchStatesQueued;
        // The server holds its join reply until the client has sent the join; from then on the client runs no
        // frame (a busy main thread) while the dealer's time goes on, until my cards are queued behind the reply.
        client.Server!.StallSocketReplies("match_join");
        tile.playButton!.Press();
        // The match id is set by the time the join is sent, while CurrentMatch stays null until
        // the reply is handled. The null check that follows proves the test stands between the
        // two.
        client.RunUntil(() => !string.IsNullOrEmpty(manager.MatchId) && client.Server.Record.OfType<MatchJoinReceived>().Any(), 30, "the join sent");
        Assert.Null(manager.CurrentMatch);
        client.Server.ReleaseStalledReplies();
        var handled = 0;
        Assert.True(SpinWait.SpinUntil(() =>
        {
            // Moves only the server's clock and runs its due timers. RunUntil would also run
            // client frames and so handle the reply too early.
            client.Clock.Clock.Advance(client.Host.FixedStep);
            client.Clock.RunDue();
            var sent = log.SentTo(me);
            if (!sent.Any(e => e.Code == Api.OpCode.PocketCards))
            {
                return false;
            }

            // Fixed at the first pass in which my cards appear in the log. The dealer keeps
            // sending as its clock moves, so a fresh count on each pass would shift the target.
            // Only codes the match module handles are counted, to compare like with like: from a
            // baseline of 2 with 5 such messages sent, the wait ends at 7.
            handled = handled == 0 ? sent.Count(e => MatchModule.IsHandledOpCode(e.OpCode)) : handled;
            return match.MatchStatesQueued >= queuedBefore + handled;
        }, TimeSpan.FromSeconds(30)), "my cards not queued: " + string.Join(" ", log.SentTo(me).Select(e => e.Code)) + " joins " + client.Server!.Record.OfType<MatchJoinReceived>().Count() + " queued " + (match.MatchStatesQueued - queuedBefore));
        Assert.Null(manager.CurrentMatch);

        client.RunUntil(() => manager.CurrentMatch != null, 10, "the join reply");
        // Read as soon as the match is set, so a deal handled in some later frame would fail here
        // and the test would not pass without covering its case.
        Assert.True(manager.GameStarted, "the cards were not handled before the join reply");
        client.RunUntil(() => client.UI.currentScreen == ScreenType.Gameplay && manager.GameScreen!.IsVisible, 10, "the Rapid table shown");
    }

    [Fact]
    public async Task A_connection_lost_mid_hand_is_rejoined_and_the_table_rebuilt_from_the_snapshot()
    {
        var (client, tile) = await Lobby(Api.TableMode.Classic);
        await using var _ = client;
        tile.playButton!.Press();
        var manager = GameManager.Instance!;
        var screen = manager.GameScreen!;
        var nakama = client.Coordinator!.nakamaService;
        var me = nakama.Session!.UserId;
        client.RunUntil(() => manager.GameStarted, 30, "my pocket cards");
        var world = TableWorld.Of(client.Server!);
        var table = world.TableOfUser(me)!;
        client.RunUntil(() =>
        {
            Act(screen, fold: false);
            // Keeps playing until at least three board cards are on screen and no showdown is
            // running, since a showdown would leave no live hand to rejoin.
            if (manager.CommunityCards.Count < 3 || manager.OnShowdown)
            {
                return false;
            }

            // The dealer waits while the player is away, so the rejoin finds the hand on screen still running;
            // a hand the server has already moved past is played on to the next flop.
            var held = world.Do(() =>
            {
                table.Pause();
                var board = table.Snapshot().Hand.Cards;
                // The server's board may be ahead of the screen, so only as many cards as are
                // shown get compared: with three on screen, a board of four still matches if its
                // first three are the same.
                return table.Hand is { IsComplete: false } h && h.Id == screen.GetLastHandId()
                    && board.Take(manager.CommunityCards.Count).SequenceEqual(manager.CommunityCards);
            });
            if (!held)
            {
                // The pause came before the comparison, so a failed attempt has to undo it;
                // otherwise the dealer would stay stopped and no later flop would come.
                world.Do(table.Resume);
            }

            return held;
        }, 30, "the flop, with the dealer held");

        client.Host.Device.SimulatedReachability = false;
        client.RunUntil(() => !nakama.SocketConnected, 10, "offline");
        Assert.False(screen.callButton!.Element.ActiveInHierarchy && screen.checkButton!.Element.ActiveInHierarchy);
        client.Host.Device.SimulatedReachability = true;
        var mode = manager.ActiveGameMode!;
        // The flag goes up when reconnecting starts and down once the table is rebuilt. Its rise
        // is awaited first, because a wait for false alone could pass before the rejoin began.
        client.RunUntil(() => mode.IsReconnected, 10, "reconnecting");
        client.RunUntil(() => !mode.IsReconnected && nakama.SocketConnected, 20, "rebuilt");

        // Taken before the dealer resumes, so the last table message in the log is the snapshot
        // sent for the rejoin and not something from later play.
        var snapshot = world.Log.SentTo(me).Last(e => e.Code == Api.OpCode.Table);
        world.Do(table.Resume);
        var hand = Protocol.ProtoJson.Read<Api.Table>(snapshot.Json).Hand;
        Assert.Equal(2, client.Server!.Record.OfType<MatchJoinReceived>().Count);
        // Cards and turn are compared only for a hand in a betting phase; in other phases there is
        // no turn of mine to offer buttons for.
        if (hand.Phase is >= Api.HandPhase.Preflop and <= Api.HandPhase.River)
        {
            Assert.Equal(hand.Cards, manager.CommunityCards.Take(hand.Cards.Count));
            if (hand.NextPosition == manager.myTablePosition)
            {
                Assert.True(screen.foldButton!.Element.ActiveInHierarchy, "my turn again, but no buttons");
            }
        }
    }

    [Fact]
    public async Task Snow_falls_over_a_domination_table_while_it_is_open_and_stops_on_leaving()
    {
        var (client, tile) = await Lobby(Api.TableMode.Domination);
        await using var _ = client;
        tile.playButton!.Press();
        var manager = GameManager.Instance!;
        var snow = manager.GameScreen!.snowParticleSystem!;
        // Open: the join answered and the table shown; the first hand's cards can come in before that answer is taken.
        client.RunUntil(() => manager.GameStarted && client.UI.currentScreen == ScreenType.Gameplay, 30, "my pocket cards at the open table");
        Assert.True(snow.IsPlaying);
        Assert.IsType<TexasHoldem.GameModes.GameModeDomination>(manager.ActiveGameMode);

        manager.FinishMatch();
        client.RunUntil(() => client.UI.currentScreen == ScreenType.MainMenu, 20, "back in the lobby");
        Assert.False(snow.IsPlaying);
    }
}
