using Client.Tests.Shell;
using StandInServer.Tables;
using TexasHoldem.Data;
using TexasHoldem.Managers;
using TexasHoldem.UI;

using static Client.Tests.Table.DealerPlay;

namespace Client.Tests.Table;

/// <summary>
/// A rejoin after an absence: the snapshot's hand is shown as it is, whether the absence ended in the hand on the
/// screen, in the next one or later (at a Rapid table, the next hand is at another table).
/// </summary>
public sealed class RejoinAcrossHandsTests
{
    /// <summary>
    /// How far the dealer has moved on from hand 1 when the player returns. Together with the table
    /// mode it picks one snapshot in After.
    /// </summary>
    public enum Absence
    {
        SameHand,
        NextHand,
        TwoHandsLater,
    }

    /// <summary>
    /// What the snapshot says of one occupied seat. Positions that are missing from the list are
    /// empty at the table.
    /// </summary>
    private sealed record Seat(int Position, string UserId, Api.HandPlayerTurn Turn, long RoundBet, long Stack);

    /// <summary>
    /// Both the input and the expectation of a rejoin: TableOf turns it into the server's message
    /// and AssertShown checks the screen against it. Several neighbouring parameters are plain
    /// integers, so the order dealer, small blind, big blind must be kept when adding a case.
    /// </summary>
    private sealed record Snapshot(
        long HandId, Api.HandPhase Phase, string[] Board, long Pot, int Dealer, int SmallBlind, int BigBlind, int Next, int Me, Seat[] Seats);

    private const string Me = "";

    // Hand 1 on the screen: I hold 8s 3s at seat 0, seat 1 is the dealer, 2 and 3 the blinds, the flop 7h 7c 5d is out.
    private static Snapshot After(Absence absence, Api.TableMode mode) => (absence, mode) switch
    {
        (Absence.SameHand, _) => new(1, Api.HandPhase.Turn, ["7h", "7c", "5d", "2d"], 800, 1, 2, 3, Next: 0, Me: 0,
        [
            new(0, Me, Api.HandPlayerTurn.Waiting, 0, 4800),
            new(1, "user-1", Api.HandPlayerTurn.Done, 200, 4600),
            new(2, "user-2", Api.HandPlayerTurn.Folded, 0, 4800),
            new(3, "user-3", Api.HandPlayerTurn.Waiting, 0, 4800),
        ]),

        // Seat 2 left, a newcomer took seat 4.
        (Absence.NextHand, Api.TableMode.Classic) => new(2, Api.HandPhase.Flop, ["Qs", "Jd", "2d"], 900, 2, 3, 0, Next: 1, Me: 0,
        [
            new(0, Me, Api.HandPlayerTurn.Waiting, 0, 4700),
            new(1, "user-1", Api.HandPlayerTurn.Waiting, 300, 4400),
            new(3, "user-3", Api.HandPlayerTurn.Waiting, 0, 4900),
            new(4, "user-4", Api.HandPlayerTurn.Folded, 0, 5000),
        ]),

        // The next Rapid table: another seat for me, other players, and its first hand has the same id as the last.
        (Absence.NextHand, _) => new(1, Api.HandPhase.Flop, ["Qs", "Jd", "2d"], 900, 7, 2, 5, Next: 7, Me: 5,
        [
            new(2, "bot-2", Api.HandPlayerTurn.Waiting, 0, 4900),
            new(5, Me, Api.HandPlayerTurn.Waiting, 0, 4700),
            new(7, "bot-7", Api.HandPlayerTurn.Waiting, 300, 4600),
        ]),

        (Absence.TwoHandsLater, Api.TableMode.Classic) => new(3, Api.HandPhase.Preflop, [], 150, 3, 0, 1, Next: 3, Me: 0,
        [
            new(0, Me, Api.HandPlayerTurn.Waiting, 50, 4650),
            new(1, "user-1", Api.HandPlayerTurn.Waiting, 100, 4300),
            new(2, "user-2", Api.HandPlayerTurn.Waiting, 0, 4800),
            new(3, "user-3", Api.HandPlayerTurn.Waiting, 0, 4900),
        ]),

        _ => new(1, Api.HandPhase.Preflop, [], 150, 4, 6, 3, Next: 4, Me: 3,
        [
            new(3, Me, Api.HandPlayerTurn.Waiting, 100, 4600),
            new(4, "bot-4", Api.HandPlayerTurn.Waiting, 0, 5000),
            new(6, "bot-6", Api.HandPlayerTurn.Waiting, 50, 4950),
        ]),
    };

    /// <summary>
    /// A deadline in Unix seconds, counted from the real clock and not from the rig's manual one.
    /// </summary>
    private static long Deadline(int seconds) => DateTimeOffset.UtcNow.ToUnixTimeSeconds() + seconds;

    private static Api.Table TableOf(Snapshot s)
    {
        // The inputs are the same in every snapshot, with a blind of 100 and a call of 300, so
        // only the fields taken from the snapshot vary between the cases. No pocket cards are part
        // of the message, which is why AssertShown treats them separately.
        var hand = new Api.Hand
        {
            Id = s.HandId,
            Phase = s.Phase,
            BigBlind = 100,
            Dealer = (uint)s.Dealer,
            SmallBlindPosition = (uint)s.SmallBlind,
            BigBlindPosition = (uint)s.BigBlind,
            NextPosition = (uint)s.Next,
            NextActionTime = Deadline(15),
            NextActions = { Api.HandPlayerAction.Fold, Api.HandPlayerAction.Call, Api.HandPlayerAction.Raise },
            NextActionsInputs = new Api.NextActionsInputs { CallAmount = 300, MinRaiseAmount = 600, MaxRaiseAmount = 4700 },
            Pots = { new Api.Pot { Total = s.Pot } },
        };
        hand.Cards.AddRange(s.Board);
        var table = new Api.Table { Hand = hand };
        // Each seat is entered twice, as a player of the table and as a player of the hand, with
        // the same stack in both. The turn and the bet exist only on the hand's side.
        foreach (var seat in s.Seats)
        {
            table.Players.Add(new Api.Player { Position = (uint)seat.Position, UserId = seat.UserId, DisplayName = "P" + seat.Position, TableStack = seat.Stack });
            hand.HandPlayers.Add(new Api.HandPlayer
            {
                Position = (uint)seat.Position, UserId = seat.UserId, Turn = seat.Turn, RoundBet = seat.RoundBet, TableStack = seat.Stack,
            });
        }

        return table;
    }

    // Hand 1 as the screen shows it when the connection goes.
    private static void PlayHandOneToTheFlop(TableModeRig rig)
    {
        // The seats are filled before the hand arrives, so that each of its players already has a
        // view.
        rig.SitMe(0);
        rig.Activate(1, 2, 3);
        var hand = new Api.Hand
        {
            Id = 1, Phase = Api.HandPhase.Preflop, BigBlind = 100, Dealer = 1, SmallBlindPosition = 2, BigBlindPosition = 3,
            NextPosition = 0, NextActionTime = Deadline(15), NextActions = { Api.HandPlayerAction.Fold, Api.HandPlayerAction.Call },
            NextActionsInputs = new Api.NextActionsInputs { CallAmount = 100 }, Pots = { new Api.Pot { Total = 150 } },
        };
        // All four start with 5,000 and wait. The stacks in the snapshots are lower, so a stack
        // left over from here would be noticed.
        foreach (var (seat, user) in new[] { (0, Me), (1, "user-1"), (2, "user-2"), (3, "user-3") })
        {
            hand.HandPlayers.Add(new Api.HandPlayer { Position = (uint)seat, UserId = user, Turn = Api.HandPlayerTurn.Waiting, TableStack = 5000 });
        }

        rig.Manager.Instance_OnHandReceived(hand);
        rig.Manager.Instance_OnPocketCardsReceived(new Api.PocketCards { Cards = { "8s", "3s" }, Strength = 20 });
        // Waits for the deal to end and my call button to show, so that the call below answers a
        // turn that is really on the screen.
        rig.RunUntil(() => rig.Manager.GameStarted && rig.Screen.callButton.Element.ActiveInHierarchy);
        // My call closes the round: its progression carries the flop and the pot of 400, so one
        // message both ends the pre-flop and lays the board. The turn then passes to seat 2.
        rig.Manager.Instance_OnPlayerCalled(new Api.Action
        {
            Position = 0, Turn = Api.HandPlayerTurn.Done, RoundBet = 100, MaxRoundBet = 100, TableStack = 4900, NextPosition = 2,
            NextActionTime = Deadline(15), Progression = new Api.HandProgression { Phase = Api.HandPhase.Flop, Cards = { "7h", "7c", "5d" }, Pots = { new Api.Pot { Total = 400 } } },
        });
        rig.Advance(4);
        // Confirms the starting point, so that a setup gone wrong fails here and is not taken for
        // a fault of the rejoin.
        Assert.Equal(["7h", "7c", "5d"], rig.Manager.CommunityCards);
        Assert.Equal("8s", rig.Screen.MySeat.pocketCard1.Suit);
    }

    private static void AssertShown(TableModeRig rig, Snapshot s, bool sameHand)
    {
        var screen = rig.Screen;
        // The Rapid snapshots move me to seat 5 or 3, so both the manager's position and the seat
        // view drawn as mine must follow.
        Assert.Equal(s.Me, rig.Manager.myTablePosition);
        Assert.Equal(s.Me, screen.MySeat.tablePosition);

        // The board: the snapshot's cards in its first slots, nothing after them.
        Assert.Equal(s.Board, rig.Manager.CommunityCards);
        // The next card to reveal goes right after the board: slot 4 when the snapshot is at the
        // turn, slot 0 before the flop. A value left at 3 from hand 1 would lay the next card in
        // the wrong place.
        Assert.Equal(s.Board.Length, rig.Manager.NextRevealCommunityCardPosition);
        Assert.Equal(s.Board, screen.communityCards.Take(s.Board.Length).Select(c => c.Suit));
        Assert.All(screen.communityCards.Take(s.Board.Length), c => Assert.True(c.IsVisible));
        Assert.All(screen.communityCards.Skip(s.Board.Length), c => Assert.False(c.IsVisible));

        Assert.Equal(s.Pot, rig.Manager.TablePot);
        Assert.Equal(Constants.FormatMoneyAmountWithoutCultureInfo(s.Pot), screen.tablePotUI.tablePotText!.Text);

        // Every seat: who sits there, in the hand or not, its bet and stack, its marker, whether its clock runs.
        foreach (var view in screen.playersUI.Where(v => v.tablePosition >= 0))
        {
            // Null when nobody sits there in the snapshot. In the Classic next hand seat 2 has
            // left, so its view must be switched off, not left with its former player.
            var seat = s.Seats.FirstOrDefault(x => x.Position == view.tablePosition);
            var where = "seat " + view.tablePosition;
            if (seat == null)
            {
                // Within the same hand the seats stay as the hand left them (a Rapid layout shows every seat dealt in).
                Assert.True(sameHand || view.HandState == PlayerHandState.Disabled, where + " is empty");
                continue;
            }

            Assert.Equal(seat.UserId, view.UserId);
            Assert.Equal(seat.Stack, view.StackSize);
            // A folded seat's pill reads its action.
            if (seat.Turn != Api.HandPlayerTurn.Folded)
            {
                // A bet of 300 is looked for as "300" within the text, because the pill may hold
                // more than the number; no bet must leave the text empty.
                var bet = seat.RoundBet == 0 ? string.Empty : seat.RoundBet.ToString("N0", System.Globalization.CultureInfo.InvariantCulture);
                Assert.True(bet.Length == 0 ? view.roundBetText.Text.Length == 0 : view.roundBetText.Text.Contains(bet), where + " bet " + view.roundBetText.Text);
            }
            var inHand = seat.Turn != Api.HandPlayerTurn.Folded;
            Assert.True(inHand == (view.HandState == PlayerHandState.ActiveInHand), where + " in the hand: " + view.HandState);
            // The same-hand snapshot names the dealer and blinds that hand 1 already had, so the
            // markers are checked only where a new hand should have moved them.
            if (!sameHand)
            {
                Assert.Equal(view.tablePosition == s.BigBlind, view.bigBlindImage.Element.ActiveSelf);
                Assert.Equal(view.tablePosition == s.SmallBlind, view.smallBlindImage.Element.ActiveSelf);
                Assert.Equal(view.tablePosition == s.Dealer, view.dealerImage.Element.ActiveSelf);
            }

            // Checked for every seat in the snapshot, so a clock still running for the player who
            // was to act before the absence fails as well.
            Assert.True(view._actionTimer.IsRunning == (view.tablePosition == s.Next), where + " clock");
        }

        // My cards: the ones I was dealt in this hand, or their backs for a hand I have not seen dealt.
        var mine = screen.MySeat;
        // The message holds no pocket cards, so in the same hand mine must survive from before the
        // absence. In another hand they must be gone. The hand id alone cannot decide this: the
        // next Rapid table's hand has id 1, just like the one on the screen.
        if (sameHand)
        {
            Assert.Equal(["8s", "3s"], new[] { mine.pocketCard1.Suit, mine.pocketCard2.Suit });
        }
        else
        {
            Assert.All(new[] { mine.pocketCard1, mine.pocketCard2 }, c =>
            {
                Assert.Equal(string.Empty, c.Suit);
                Assert.Same(c.CardBack, c._cardImage!.Sprite);
            });
        }

        // My buttons may show only when the turn is mine. Of the snapshots that is the same-hand
        // one; in the others a leftover call button would fail here.
        Assert.Equal(s.Next == s.Me, screen.callButton.Element.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(Api.TableMode.Classic, Absence.SameHand)]
    [InlineData(Api.TableMode.Classic, Absence.NextHand)]
    [InlineData(Api.TableMode.Classic, Absence.TwoHandsLater)]
    [InlineData(Api.TableMode.Rapid, Absence.SameHand)]
    [InlineData(Api.TableMode.Rapid, Absence.NextHand)]
    [InlineData(Api.TableMode.Rapid, Absence.TwoHandsLater)]
    public void A_rejoin_shows_the_snapshots_hand_and_the_player_acts_on_his_next_turn(Api.TableMode mode, Absence absence)
    {
        using var rig = new TableModeRig(9, mode);
        PlayHandOneToTheFlop(rig);

        // Colours are noted by user id and not by seat. Views without an id are left out, because
        // equal keys would make ToDictionary throw.
        var colours = rig.Screen.playersUI.Where(v => v.UserId.Length > 0).ToDictionary(v => v.UserId, v => v.avatarBackgroundImage!.Color);
        rig.Mode.ApplicationIsInBackground();
        // The flag is raised before the table message goes in, so that the message arrives as a
        // rejoin's snapshot and not as news of a running table.
        rig.Mode.IsReconnected = true;
        var snapshot = After(absence, mode);
        rig.Manager.Instance_OnTableMessageReceived(TableOf(snapshot));
        rig.Advance(1);

        // A player still at the table keeps the colour he had.
        foreach (var view in rig.Screen.playersUI.Where(v => v.HandState != PlayerHandState.Disabled && colours.ContainsKey(v.UserId)))
        {
            // Players who left the table or joined it meanwhile are not compared; only ids known
            // before the absence can have kept a colour.
            Assert.Equal(colours[view.UserId], view.avatarBackgroundImage!.Color);
        }

        AssertShown(rig, snapshot, absence == Absence.SameHand);

        // The turn comes round to me and I can act.
        if (snapshot.Next != snapshot.Me)
        {
            // Only the same-hand snapshot leaves the turn with me. In the others the seat to act
            // calls 300 and passes the turn on; for the Classic next hand that is seat 1 handing
            // over to seat 0.
            rig.Manager.Instance_OnPlayerCalled(new Api.Action
            {
                Position = (uint)snapshot.Next, Turn = Api.HandPlayerTurn.Done, RoundBet = 300, MaxRoundBet = 300, TableStack = 4000,
                NextPosition = (uint)snapshot.Me, NextActionTime = Deadline(15),
                NextActions = { Api.HandPlayerAction.Fold, Api.HandPlayerAction.Call },
                NextActionsInputs = new Api.NextActionsInputs { CallAmount = 300 },
            });
            rig.Advance(0.5);
        }

        // Checked in every case, with or without the extra call: whatever hand the rejoin laid,
        // the bar and my clock must work for the turn that follows.
        Assert.True(rig.Screen.callButton.Element.ActiveInHierarchy);
        Assert.True(rig.Screen.MySeat._actionTimer.IsRunning);
    }

    [Theory]
    [InlineData(Api.TableMode.Classic)]
    [InlineData(Api.TableMode.Rapid)]
    public void A_rejoin_that_lays_my_turn_brings_the_action_bar_in_even_when_it_had_gone(Api.TableMode mode)
    {
        using var rig = new TableModeRig(9, mode);
        PlayHandOneToTheFlop(rig);
        var bar = rig.Screen.ActionBar.Holder;

        // The bar out of the screen when the link goes, as after a Rapid table change before the next table's cards.
        rig.Screen.ShowActionButtonsHolder(false);
        // Waits until the bar has reached its hidden place exactly, so the rejoin starts with the
        // bar fully out and not halfway through its slide.
        rig.RunUntil(() => bar.AnchoredPosition.Y == ActionBarView.HiddenY);
        rig.Mode.ApplicationIsInBackground();
        rig.Mode.IsReconnected = true;
        // The same-hand snapshot has me next to act, so laying it must also bring the bar back.
        rig.Manager.Instance_OnTableMessageReceived(TableOf(After(Absence.SameHand, mode)));

        // An active button on a bar that is still out of the screen would be of no use, so the
        // position is awaited before the button is checked.
        rig.RunUntil(() => bar.AnchoredPosition.Y == ActionBarView.ShownY);
        Assert.True(rig.Screen.callButton.Element.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public async Task Offline_past_the_end_of_the_hand_the_rejoin_shows_the_dealers_hand_and_play_goes_on(int handsLater)
    {
        // The prepare step sets the server's timing and bots before any table is joined.
        await using var client = await ClientHarness.StartAsync(prepare: server =>
        {
            var tables = TableWorld.Of(server);
            // Short turns: while I am away my turns run out, within the seat's grace.
            tables.Timing = TableTiming.Immediate with { AfterShowdown = TimeSpan.FromSeconds(2), AfterFold = TimeSpan.FromSeconds(1), Deadline = TimeSpan.FromSeconds(3), FastDeadline = TimeSpan.FromSeconds(3), DisconnectGrace = TimeSpan.FromMinutes(10) };
            tables.BotsAtNewTable = 3;
        });
        client.WaitForPlayableTile(Api.TableMode.Classic).playButton!.Press();
        var manager = GameManager.Instance!;
        var screen = manager.GameScreen!;
        var nakama = client.Coordinator!.nakamaService;
        // The server gives the session its own user id here; seats and sent messages are looked up
        // by it from now on.
        var me = nakama.Session!.UserId;
        client.RunUntil(() => manager.GameStarted, 30, "my pocket cards");
        var world = TableWorld.Of(client.Server!);
        var table = world.TableOfUser(me)!;

        // A flop on the screen, with the dealer held so that no turn of mine runs out while I am still connected.
        client.RunUntil(() =>
        {
            // Called on every pass, since the hand may need a decision of mine before it can reach
            // the flop.
            Act(screen);
            if (manager.CommunityCards.Count < 3 || manager.OnShowdown)
            {
                return false;
            }

            // The pause and the check run in one call to the server's world, so the hand that is
            // judged is the hand that is held. The server may already be in a later hand than the
            // screen shows.
            var held = world.Do(() =>
            {
                table.Pause();
                return table.Hand is { IsComplete: false } h && h.Id == screen.GetLastHandId();
            });
            if (!held)
            {
                // The dealer had moved past the hand on the screen, or that hand was complete. He
                // is let go and the wait tries again with the next flop.
                world.Do(table.Resume);
            }

            return held;
        }, 60, "a flop on the screen, the dealer held");
        // The hand id before the absence, from which handsLater is counted.
        var shown = screen.GetLastHandId();
        var colours = screen.playersUI.Where(v => v.UserId.Length > 0).ToDictionary(v => v.UserId, v => v.avatarBackgroundImage!.Color);

        client.Host.Device.SimulatedReachability = false;
        // Waits for both sides: the client's socket is down and the server has marked my seat as
        // not connected. Only then does the dealer go on, so that no later hand can still reach
        // this client over the old connection.
        client.RunUntil(() => !nakama.SocketConnected && world.Do(() => table.Seats.Single(x => x.UserId == me).Connected) == false, 10, "offline");
        world.Do(table.Resume);

        // The dealer plays on without me and is held in a later hand, so that the rejoin's snapshot is that hand.
        client.RunUntil(() => world.Do(() =>
        {
            // With the screen left at hand 4 and handsLater at 1, this holds the first unfinished
            // hand numbered 5 or more. The hand must also have a phase, so that there is something
            // to show.
            if (table.Hand is { IsComplete: false } h && h.Id >= shown + handsLater && h.Phase != Api.HandPhase.Unspecified)
            {
                table.Pause();
                return true;
            }

            return false;
        }), 60, "the dealer " + handsLater + " hand(s) on");
        // My seat must still be kept at the same table. The ten minutes of grace far outlast the
        // time away, even though my turns run out after three seconds.
        Assert.Same(table, world.Do(() => world.TableOfUser(me)));

        client.Host.Device.SimulatedReachability = true;
        var mode = manager.ActiveGameMode!;
        // The flag goes up when reconnecting starts and down when the table is rebuilt. Waiting
        // only for it to be down would pass at once, since it is down before the reconnection
        // begins.
        client.RunUntil(() => mode.IsReconnected, 10, "reconnecting");
        client.RunUntil(() => !mode.IsReconnected && nakama.SocketConnected, 20, "rebuilt");
        client.RunFrames(30);

        // The dealer is still held, so a snapshot taken now is the same hand that the rejoin
        // received.
        var hand = world.Do(() => table.Snapshot()).Hand;
        Assert.All(screen.playersUI.Where(v => colours.ContainsKey(v.UserId)), v => Assert.Equal(colours[v.UserId], v.avatarBackgroundImage!.Color));
        Assert.Equal(hand.Cards, manager.CommunityCards);
        // All visible cards are compared and not just the first few, so a card of the old board
        // that is still showing makes the lists differ.
        Assert.Equal(hand.Cards, screen.communityCards.Where(c => c.IsVisible).Select(c => c.Suit));
        Assert.Equal(GameManager.GetTotalFromAllPots(hand.Pots), manager.TablePot);
        // Before the first street ends the bets are at the seats and no pot shows.
        Assert.Equal(manager.TablePot > 0, screen.tablePotUI.IsTablePotVisible);
        if (manager.TablePot > 0)
        {
            Assert.Equal(Constants.FormatMoneyAmountWithoutCultureInfo(manager.TablePot), screen.tablePotUI.tablePotText!.Text);
        }

        // My cards of this hand were dealt while I was away: their backs.
        Assert.Equal([string.Empty, string.Empty], new[] { screen.MySeat.pocketCard1.Suit, screen.MySeat.pocketCard2.Suit });
        var big = screen.GetPlayerUIByServerPosition((int)hand.BigBlindPosition)!;
        Assert.True(big.bigBlindImage.Element.ActiveSelf);
        // Exactly one view may show the big blind. Together with the check above, this rules out a
        // marker left at its seat of the earlier hand.
        Assert.Single(screen.playersUI, p => p.bigBlindImage.Element.ActiveSelf);
        // The dealer and small blind markers may be missing, as Assert.All passes on an empty
        // list, but one that shows must be at this hand's position.
        Assert.All(screen.playersUI.Where(p => p.dealerImage.Element.ActiveSelf), p => Assert.Equal((int)hand.Dealer, p.tablePosition));
        Assert.All(screen.playersUI.Where(p => p.smallBlindImage.Element.ActiveSelf), p => Assert.Equal((int)hand.SmallBlindPosition, p.tablePosition));
        Assert.True(screen.GetPlayerUIByServerPosition((int)hand.NextPosition)!._actionTimer.IsRunning);
        // My fold button must agree with the held hand: shown when the turn is mine and hidden
        // when it is another's.
        Assert.Equal(hand.NextPosition == manager.myTablePosition, screen.foldButton.Element.ActiveInHierarchy);

        // Play on: the next hand is dealt to me and I act on my turns.
        var dealt = world.Log.SentTo(me).Count(e => e.Code == Api.OpCode.Hand);
        world.Do(table.Resume);
        client.RunUntil(() =>
        {
            Act(screen);
            return world.Log.SentTo(me).Count(e => e.Code == Api.OpCode.Hand) > dealt;
        }, 60, "the next hand after the rejoin");
        // Counts the match messages with op codes 2 to 6 that the server has received from this
        // client.
        int Decisions() => client.Server!.Record.OfType<StandInServer.Recording.MatchDataReceived>().Count(d => d.OpCode is >= 2 and <= 6);
        // Taken after the new hand was dealt, so only a message sent from then on can end the last
        // wait. It shows that the rebuilt client still sends, and not only displays.
        var decided = Decisions();
        client.RunUntil(() =>
        {
            Act(screen);
            return Decisions() > decided;
        }, 60, "a decision of mine in the next hand");
    }
}
