/*
 * Runs a client against a test server and checks what its window state and the end of a seat do to
 * the link, the session and the screens. Each test starts a harness, presses play on a tile and
 * moves the client along with RunUntil, whose condition stands for the state the next step needs.
 * The window tests record the join count once cards are dealt, pause or unfocus the host, and
 * compare later. The bust-out and stand-up tests shorten the static TableChangeBound, which
 * outlives a single test, and put it back at the end. Host changes go through OnMain, while server
 * state is read through the table world's Do.
 */
using Client.Tests.Core;
using Client.Tests.Shell;
using StandInServer.Recording;
using StandInServer.Tables;
using TexasHoldem.Managers;
using TexasHoldem.UI;

using static Client.Tests.Table.DealerPlay;

namespace Client.Tests.Table;

/// <summary>
/// The table while the window is out of view and after: another window taking the keyboard leaves the table live, a
/// minimised window drops the link and rejoins on restore; a Rapid bust-out and a Rapid stand-up each end in one word
/// and the lobby with a session.
/// </summary>
public sealed class TableBackgroundTests
{
    /// <summary>
    /// Counts joins over the server's whole record, so one number says nothing of a rejoin: callers
    /// take a baseline first and compare with it.
    /// </summary>
    private static int Joins(ClientHarness client) => client.Server!.Record.OfType<MatchJoinReceived>().Count();

    /// <summary>
    /// Looks at every pop-up screen rather than the one the harness returns, so an expected 1 also
    /// proves that no second pop-up is open with it.
    /// </summary>
    private static int VisiblePopUps() => Engine.Component.FindAll<PopUpScreen>().Count(p => p.IsVisible);

    // Plays (check or call) until the next hand has been dealt to me.
    private static void PlayToTheNextHand(ClientHarness client, GameScreen screen, string me, string what)
    {
        // The baseline is read before the first action, so a hand already dealt can't end the
        // wait. With 3 hands dealt at the start, it returns once the count reads 4.
        var dealt = HandsDealt(client, me);
        client.RunUntil(() =>
        {
            // Acts on each check, since one hand can ask for several decisions before the next
            // deal.
            Act(screen);
            return HandsDealt(client, me) > dealt;
        }, 40, what);
    }

    /// <summary>
    /// Public because it is a parameter type of a public test method; a less accessible enum would
    /// not compile there.
    /// </summary>
    public enum Away
    {
        AnotherWindowTakesTheKeyboard,
        Minimised,
    }

    /// <summary>
    /// Two modes by two ways of being away give four runs, each with its own client and server.
    /// </summary>
    [Theory]
    [InlineData(Api.TableMode.Classic, Away.AnotherWindowTakesTheKeyboard)]
    [InlineData(Api.TableMode.Classic, Away.Minimised)]
    [InlineData(Api.TableMode.Rapid, Away.AnotherWindowTakesTheKeyboard)]
    [InlineData(Api.TableMode.Rapid, Away.Minimised)]
    public async Task Only_a_window_out_of_view_takes_the_table_off_the_line_and_play_goes_on_after_it(Api.TableMode mode, Away away)
    {
        await using var client = await ClientHarness.StartAsync(prepare: Prepare);
        var tile = client.WaitForPlayableTile(mode);
        tile.playButton!.Press();
        var manager = GameManager.Instance!;
        var screen = manager.GameScreen!;
        var nakama = client.Coordinator!.nakamaService;
        var me = nakama.Session!.UserId;
        var rapidLoader = (GameLoaderRapidPokerScreen)client.UI.GetScreenByType(ScreenType.GameScreenLoaderRapidPoker)!;
        client.RunUntil(() => manager.GameStarted, 30, "my pocket cards");
        // Taken after the first deal, so the join that seated the player is already in the
        // baseline and only a later one can raise the count.
        var joins = Joins(client);

        if (away == Away.AnotherWindowTakesTheKeyboard)
        {
            client.OnMain(() => client.Host.SetFocused(false));
            PlayToTheNextHand(client, screen, me, "a hand while another window has the keyboard");
            Assert.True(nakama.SocketConnected, "the link dropped for a window still in view");
            // The socket check above sees only the present moment. An equal join count also rules
            // out a link that dropped and rejoined while the hand was played.
            Assert.Equal(joins, Joins(client));
            client.OnMain(() => client.Host.SetFocused(true));
        }
        else
        {
            client.OnMain(() => client.Host.SetPaused(true));
            // Restoring only after the socket is seen down makes sure the run goes through a real
            // drop and not a pause too short to matter.
            client.RunUntil(() => !nakama.SocketConnected, 10, "the link dropped while minimised");
            client.OnMain(() => client.Host.SetPaused(false));
            var mode_ = manager.ActiveGameMode!;
            // Three conditions are needed: the server has received a new join, the socket is up,
            // and IsReconnected has gone back to false, which these tests take as the end of the
            // rebuild despite the name. A false flag alone would not show that a rejoin took
            // place.
            client.RunUntil(() => Joins(client) > joins && nakama.SocketConnected && !mode_.IsReconnected, 20, "rejoined and rebuilt");
        }

        // Takes a fresh baseline inside the helper, so only a hand dealt after the return counts
        // as play going on.
        PlayToTheNextHand(client, screen, me, "the next hand after coming back");
        client.RunUntil(() => manager.GameStarted && screen.IsVisible, 20, "seated and dealt");
        Assert.Equal(ScreenType.Gameplay, client.UI.currentScreen);
        Assert.False(screen.IsStoodUpNoticeShown);
        Assert.Equal(0, VisiblePopUps());

        // At a Rapid table the loader never stays over a live table: it goes with the snapshot of each table.
        if (mode == Api.TableMode.Rapid)
        {
            client.RunUntil(() => !rapidLoader.IsVisible, 20, "the Rapid loader gone");
        }
    }

    [Fact]
    public async Task A_rapid_rejoin_whose_snapshot_is_handled_before_the_join_reply_leaves_no_loader_over_the_table()
    {
        await using var client = await ClientHarness.StartAsync(prepare: Prepare);
        var tile = client.WaitForPlayableTile(Api.TableMode.Rapid);
        tile.playButton!.Press();
        var manager = GameManager.Instance!;
        var nakama = client.Coordinator!.nakamaService;
        var rapidLoader = (GameLoaderRapidPokerScreen)client.UI.GetScreenByType(ScreenType.GameScreenLoaderRapidPoker)!;
        client.RunUntil(() => manager.GameStarted, 30, "my pocket cards");
        var mode = manager.ActiveGameMode!;
        var joins = Joins(client);
        var matches = client.Coordinator!.matchModule;

        client.OnMain(() => client.Host.SetPaused(true));
        client.RunUntil(() => !nakama.SocketConnected, 10, "the link dropped while minimised");

        // The rejoin as the restore runs it; the snapshot comes before the join's own continuation resumes.
        var statesBefore = matches.MatchStatesQueued;
        // Declared outside the callback because the task is started on the main thread but checked
        // and awaited by the test afterwards.
        Task<Nakama.IMatch?>? rejoin = null;
        client.OnMain(() =>
        {
            client.Host.SetPaused(false);
            // Called in the same main-thread callback as the restore, so the test holds the task
            // of a rejoin that starts right there and can check its result.
            rejoin = mode.TryToReconnect(manager.MatchId ?? string.Empty, manager.MatchRequestMetadata);
        });
        // The join's reply and the snapshot after it reach the client between two frames: the next frame handles the
        // snapshot (the dispatcher runs first) before the join's continuation.
        client.RunUntil(() => Joins(client) > joins, 20, "the rejoin at the server");
        // A real-time wait in place of RunUntil: running frames here would let the dispatcher take
        // the snapshot at once, and the order under test would be lost. After 20 seconds the loop
        // just ends, and the assertion below it reports the missing snapshot.
        var received = System.Diagnostics.Stopwatch.StartNew();
        while (matches.MatchStatesQueued == statesBefore && received.Elapsed < TimeSpan.FromSeconds(20))
        {
            Thread.Sleep(1);
        }

        Assert.True(matches.MatchStatesQueued > statesBefore, "the snapshot waiting for the next frame");
        client.RunUntil(() => rejoin!.IsCompleted && !mode.IsReconnected, 20, "rejoined and rebuilt");
        // Gives late continuations thirty more frames, so a loader shown after the rebuild would
        // still be caught by the check below.
        client.RunFrames(30);

        // The task has already completed, so the await doesn't block; it rethrows a failure of the
        // rejoin, and a null match fails the test.
        Assert.NotNull(await rejoin!);
        Assert.False(rapidLoader.IsVisible, "the Rapid loader over the rebuilt table");
    }

    [Fact]
    public async Task A_rejoin_asked_while_one_runs_is_the_same_rejoin()
    {
        await using var client = await ClientHarness.StartAsync(prepare: Prepare);
        var tile = client.WaitForPlayableTile(Api.TableMode.Rapid);
        tile.playButton!.Press();
        var manager = GameManager.Instance!;
        var nakama = client.Coordinator!.nakamaService;
        client.RunUntil(() => manager.GameStarted, 30, "my pocket cards");
        var mode = manager.ActiveGameMode!;
        var joins = Joins(client);

        client.OnMain(() => client.Host.SetPaused(true));
        client.RunUntil(() => !nakama.SocketConnected, 10, "the link dropped while minimised");

        // The restore's own rejoin and one more before the link is up (the network came back meanwhile): a second
        // sign-in would close the socket the first one's join runs on.
        Task<Nakama.IMatch?>? first = null;
        Task<Nakama.IMatch?>? second = null;
        client.OnMain(() =>
        {
            client.Host.SetPaused(false);
            first = mode.TryToReconnect(manager.MatchId ?? string.Empty, manager.MatchRequestMetadata);
            // The second request follows in the same callback, with no frame in between, so the
            // first can't have been finished by a later frame.
            second = mode.TryToReconnect(manager.MatchId ?? string.Empty, manager.MatchRequestMetadata);
        });
        client.RunUntil(() => first!.IsCompleted && second!.IsCompleted, 20, "both rejoins ended");
        client.RunUntil(() => !mode.IsReconnected, 20, "rebuilt");
        client.RunFrames(30);

        Assert.NotNull(await first!);
        Assert.NotNull(await second!);
        // Exactly one more join: from a baseline of 1 the count must be 2, and a second
        // independent rejoin would make it 3. The frames run before this give such an extra join
        // time to arrive.
        Assert.Equal(joins + 1, Joins(client));
        Assert.True(nakama.SocketConnected);
    }

    [Fact]
    public async Task A_rapid_player_away_is_moved_on_from_table_to_table_with_his_chips_and_comes_back_at_the_last_one()
    {
        await using var client = await ClientHarness.StartAsync(prepare: server =>
        {
            Prepare(server);
            // Set after Prepare so that these values are the ones left standing. One-second
            // deadlines and pauses let several tables go by within the 60-second wait.
            TableWorld.Of(server).Timing = TableTiming.Immediate with { AfterShowdown = TimeSpan.FromSeconds(1), AfterFold = TimeSpan.FromSeconds(1), Deadline = TimeSpan.FromSeconds(1), FastDeadline = TimeSpan.FromSeconds(1) };
        });
        var tile = client.WaitForPlayableTile(Api.TableMode.Rapid);
        tile.playButton!.Press();
        var manager = GameManager.Instance!;
        var screen = manager.GameScreen!;
        var nakama = client.Coordinator!.nakamaService;
        var me = nakama.Session!.UserId;
        var world = TableWorld.Of(client.Server!);
        client.RunUntil(() => manager.GameStarted, 30, "my pocket cards");

        // Away, his turns run out (a fold at Rapid moves him on); an absence is not a missed turn that stands him up.
        client.OnMain(() => client.Host.SetPaused(true));
        client.RunUntil(() => !nakama.SocketConnected, 10, "the link dropped while minimised");
        var tables = new List<string>();
        client.RunUntil(() =>
        {
            var table = world.Do(() => world.TableOfUser(me)?.Id);
            Assert.True(table != null, "stood up while away after " + tables.Count + " tables");
            // Adds a table only when it differs from the last one noted, so repeated sightings
            // count once: A, A, B, A is stored as A, B, A. Five entries therefore mean four moves,
            // not necessarily five different tables.
            if (tables.LastOrDefault() != table)
            {
                tables.Add(table);
            }

            return tables.Count >= 5;
        }, 60, "moved on while away");
        // Read before the restore, because play at the server goes on during the rejoin. It serves
        // as the upper limit below: with 1000 here, 1 to 1000 passes, while 0 or 1001 fails.
        var chips = world.Do(() => world.TableOfUser(me)!.SeatOf(me)!.Stack);

        client.OnMain(() => client.Host.SetPaused(false));
        // A stack above zero is part of the wait so that the range check reads a seat already
        // filled from the rejoined table.
        client.RunUntil(() => nakama.SocketConnected && !manager.ActiveGameMode!.IsReconnected && screen.MySeat.StackSize > 0, 20, "rejoined");
        Assert.False(screen.IsStoodUpNoticeShown);
        Assert.InRange(screen.MySeat.StackSize, 1, chips);
    }

    [Fact]
    public async Task A_rapid_bust_out_ends_in_the_busted_out_word_alone_and_the_lobby_with_a_session()
    {
        // The bound is static, so its value is kept here for the finally block to restore.
        var bound = GameLoaderRapidPokerScreen.TableChangeBound;
        GameLoaderRapidPokerScreen.TableChangeBound = TimeSpan.FromSeconds(2);
        try
        {
            using var log = new LogCapture();
            await using var client = await ClientHarness.StartAsync(prepare: server =>
            {
                var tables = TableWorld.Of(server);
                // Deadlines of a day keep turns from running out during the test, so the seat is
                // lost through the all-in play and not through missed turns.
                tables.Timing = TableTiming.Immediate with { AfterShowdown = null, Deadline = TimeSpan.FromDays(1), FastDeadline = TimeSpan.FromDays(1) };
                tables.BotsAtNewTable = 1;
                tables.BotsPlay = _ => new BotBehaviour(BotPlay.AllIn);
            });
            var tile = client.WaitForPlayableTile(Api.TableMode.Rapid);
            var manager = GameManager.Instance!;
            var nakama = client.Coordinator!.nakamaService;
            var me = nakama.Session!.UserId;
            var rapidLoader = (GameLoaderRapidPokerScreen)client.UI.GetScreenByType(ScreenType.GameScreenLoaderRapidPoker)!;
            tile.playButton!.Press();
            var world = TableWorld.Of(client.Server!);
            // Gives the move to send, or null when the player has no table, no unfinished hand or
            // not the turn. It calls when the offer contains a call and goes all in otherwise, so
            // his chips keep going in against the all-in bot.
            Api.OpCode? MyMove() => world.Do(() =>
                world.TableOfUser(me) is { Hand: { IsComplete: false } hand } table && hand.ToAct == table.SeatOf(me)?.Position
                    ? hand.CurrentOffer.Actions.Contains(Api.HandPlayerAction.Call) ? Api.OpCode.Called : Api.OpCode.Allin
                    : (Api.OpCode?)null);
            // Holds the number of messages the server had sent the player at his last move. A
            // count is never negative, so -1 lets the first move through.
            var moved = -1L;
            client.RunUntil(() =>
            {
                if (manager.GameStarted && MyMove() is { } move && moved != world.Log.SentTo(me).Count())
                {
                    // Noted before sending, so any answer raises the count past it. If 12 was
                    // noted, later checks send nothing while it stays 12; at 13 another move may
                    // go out if it is his turn. Without this, every check before the server's
                    // answer would repeat the move.
                    moved = world.Log.SentTo(me).Count();
                    client.Coordinator.matchModule.SendMatchMessageOnlyOpCode(move);
                }

                return client.VisiblePopUp?.Data?.title == "Busted Out!";
            }, 240, "busted out");

            // Longer than the table change would wait: nothing waits for a table any more.
            var shown = client.Clock.Clock.Elapsed;
            // Four seconds on the client's clock is twice the two-second bound set above, so a
            // table change still waiting would have given up by now and left its log line.
            client.RunUntil(() => client.Clock.Clock.Elapsed - shown > TimeSpan.FromSeconds(4), 20, "past the table change's bound");
            Assert.False(rapidLoader.IsVisible, "the Rapid loader under the busted-out word");
            Assert.Equal(1, VisiblePopUps());
            Assert.Equal("Busted Out!", client.VisiblePopUp!.Data!.title);
            Assert.DoesNotContain(log.Infos, l => l.Contains(GameLoaderRapidPokerScreen.GaveUpLine));

            client.Server!.Accounts.AddToWallet(me, "chips", 50_000);
            // The button is pressed only once the UI reports that clicks are available.
            client.RunUntil(() => client.UI.IsClickAvailable, 10, "the pop-up in place");
            client.VisiblePopUp!.positiveButton!.Press();
            client.RunUntil(() => client.UI.currentScreen == ScreenType.MainMenu && !manager.GameLoaderScreen!.IsVisible, 30, "back in the lobby");
            Assert.NotNull(client.Coordinator!.nakamaService.Session);
            Assert.True(client.Coordinator.nakamaService.SocketConnected);
            Assert.Equal(0, VisiblePopUps());
        }
        finally
        {
            // Runs after a failed assertion too, and after the client inside the try has been
            // disposed; otherwise later tests in the process would run with the two-second bound.
            GameLoaderRapidPokerScreen.TableChangeBound = bound;
        }
    }

    [Fact]
    public async Task A_rapid_stand_up_for_missed_turns_ends_in_one_word_at_no_table_and_the_lobby_with_a_session()
    {
        var bound = GameLoaderRapidPokerScreen.TableChangeBound;
        GameLoaderRapidPokerScreen.TableChangeBound = TimeSpan.FromSeconds(3);
        try
        {
            // Opened before the client starts, so lines logged during start-up are captured as
            // well.
            using var log = new LogCapture();
            await using var client = await ClientHarness.StartAsync(prepare: server =>
            {
                var tables = TableWorld.Of(server);
                tables.Timing = TableTiming.Immediate with { AfterShowdown = TimeSpan.FromSeconds(1), AfterFold = TimeSpan.FromSeconds(1), Deadline = TimeSpan.FromSeconds(2), FastDeadline = TimeSpan.FromSeconds(2) };
                tables.BotsAtNewTable = 3;
            });
            var tile = client.WaitForPlayableTile(Api.TableMode.Rapid);
            var manager = GameManager.Instance!;
            var screen = manager.GameScreen!;
            var nakama = client.Coordinator!.nakamaService;
            tile.playButton!.Press();

            // The player never acts: his turns run out until the server stands him up.
            client.RunUntil(() => screen.IsStoodUpNoticeShown, 120, "the stood-up word");
            var shown = client.Clock.Clock.Elapsed;
            // Five seconds against a bound of three: long enough for a pending table change to run
            // out and show a loader or a second pop-up.
            client.RunUntil(() => client.Clock.Clock.Elapsed - shown > TimeSpan.FromSeconds(5), 20, "a while after the word");

            Assert.Equal(1, VisiblePopUps());
            Assert.Equal(GameScreen.StoodUpForTimeOutsText, client.VisiblePopUp!.Data!.title);
            Assert.False(((GameLoaderRapidPokerScreen)client.UI.GetScreenByType(ScreenType.GameScreenLoaderRapidPoker)!).IsVisible);
            Assert.False(screen.AreInputButtonsShown, "live buttons behind the stood-up word");

            client.RunUntil(() => client.UI.IsClickAvailable, 10, "the pop-up in place");
            client.VisiblePopUp.positiveButton!.Press();
            client.RunUntil(() => client.UI.currentScreen == ScreenType.MainMenu && !manager.GameLoaderScreen!.IsVisible, 30, "back in the lobby");
            Assert.NotNull(nakama.Session);
            Assert.True(nakama.SocketConnected);
            Assert.Equal(0, VisiblePopUps());
            Assert.DoesNotContain(log.Errors, l => l.Contains("There is no game-server session"));
        }
        finally
        {
            GameLoaderRapidPokerScreen.TableChangeBound = bound;
        }
    }

    [Theory]
    [InlineData(Api.TableMode.Classic)]
    [InlineData(Api.TableMode.Rapid)]
    public async Task Leaving_a_table_while_minimised_brings_the_lobby_back_with_a_session(Api.TableMode mode)
    {
        using var log = new LogCapture();
        await using var client = await ClientHarness.StartAsync(prepare: Prepare);
        var tile = client.WaitForPlayableTile(mode);
        tile.playButton!.Press();
        var manager = GameManager.Instance!;
        var nakama = client.Coordinator!.nakamaService;
        client.RunUntil(() => manager.GameStarted, 30, "my pocket cards");

        client.OnMain(() => client.Host.SetPaused(true));
        client.RunUntil(() => !nakama.SocketConnected, 10, "the link dropped while minimised");
        // Leaves while the host is still paused and the socket down, so going back to the lobby
        // can't lean on the old link.
        client.OnMain(() => UIManager.FinishMatchHandler!.Invoke());
        // Reached before the host is restored, which shows that the lobby comes back without
        // waiting for the window.
        client.RunUntil(() => client.UI.currentScreen == ScreenType.MainMenu && !manager.GameLoaderScreen!.IsVisible, 30, "back in the lobby");
        client.OnMain(() => client.Host.SetPaused(false));
        // Lets whatever the restore sets off run before the session and the socket are checked.
        client.RunFrames(30);

        Assert.NotNull(nakama.Session);
        Assert.True(nakama.SocketConnected);
        Assert.DoesNotContain(log.Errors, l => l.Contains("There is no game-server session"));
        // A live session alone doesn't tell how it came about; this line in the log ties it to the
        // lobby's sign-in.
        Assert.Contains(log.Infos, l => l.Contains(GameManager.LobbySignInLine));
    }
}
