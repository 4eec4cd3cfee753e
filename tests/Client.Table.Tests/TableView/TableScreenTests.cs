/*
 * Checks how the table screen answers single events: a new hand, the deal, the chip sweep, the
 * board, folds and calls, leaving, hints, timers and the two loaders. Each test builds its own
 * TableRig, sets the fake game state, calls the screen inside OnMain and then advances the manual
 * clock. Animated results are often checked twice, once before the clip can have ended and once
 * after, so the length of each Advance is part of the test.
 */
using Core;
using Engine;
using TexasHoldem.UI;
using TexasHoldem.UI.Anim;

namespace Client.Tests.TableView;

public sealed class TableScreenTests
{
    /// <summary>
    /// Seats 0 to 5 get stacks of 1000 to 1005, so a stack text tells which seat it came from: seat
    /// 4 must read $1,004.
    /// </summary>
    private static Api.Hand Hand(uint dealer, uint small, uint big, long bigBlind)
    {
        var hand = new Api.Hand { Id = 5, Dealer = dealer, SmallBlindPosition = small, BigBlindPosition = big, BigBlind = bigBlind, Phase = Api.HandPhase.Preflop, NextPosition = 0 };
        for (uint i = 0; i < 6; i++)
        {
            hand.HandPlayers.Add(new Api.HandPlayer { Position = i, TableStack = 1000 + i });
        }

        return hand;
    }

    /// <summary>
    /// In the first row seat 2 is both dealer and big blind, and the odd blind of 25 makes the
    /// small post 12, half rounded down. The second row keeps the three positions apart and halves
    /// evenly.
    /// </summary>
    [Theory]
    [InlineData(2u, 1u, 2u, 25L, 12L)]
    [InlineData(3u, 1u, 2u, 200L, 100L)]
    public void A_new_hand_places_the_markers_and_posts_the_blinds(uint dealer, uint small, uint big, long bigBlind, long smallPost)
    {
        using var rig = new TableRig();
        rig.OnMain(() => rig.Screen.HandReceived(Hand(dealer, small, big, bigBlind)));
        var bb = rig.Seats[(int)big];
        var sb = rig.Seats[(int)small];
        Assert.True(bb.bigBlindImage!.Element.ActiveSelf);
        Assert.False(bb.dealerImage!.Element.ActiveSelf);
        Assert.Equal(Money(bigBlind), bb.roundBetText!.Text);
        Assert.Equal(Money(smallPost), sb.roundBetText!.Text);
        Assert.True(sb.smallBlindImage!.Element.ActiveSelf && sb.hasBlind && bb.hasBlind);
        // The dealer marker gives way to the big blind on the same seat: hidden when dealer and
        // big blind are both seat 2, shown when the dealer is seat 3.
        Assert.Equal(dealer != big, rig.Seats[(int)dealer].dealerImage!.Element.ActiveSelf);
        Assert.Equal("$1,004", rig.Seats[4].stackText!.Text);
        Assert.Equal(5, rig.Screen.GetLastHandId());
    }

    private static string Money(long amount) => TexasHoldem.Data.Constants.FormatMoneyAmount(amount, "en-us");

    [Fact]
    public void The_first_turn_waits_for_the_end_of_the_local_deal_clip()
    {
        using var rig = new TableRig();
        var hand = Hand(1, 2, 3, 100);
        // The fake's myTablePosition is 0 by default, so this hand opens with the local player's
        // turn.
        hand.NextPosition = 0;
        hand.NextActions.Add(Api.HandPlayerAction.Fold);
        hand.NextActions.Add(Api.HandPlayerAction.Call);
        hand.NextActionsInputs = new Api.NextActionsInputs { CallAmount = 100 };
        rig.Sit(0, 5000);
        rig.OnMain(() => rig.Screen.HandReceived(hand));
        rig.OnMain(() => rig.Screen.PopulatePocketCards(Card.Face("As"), Card.Face("Kd"), "As", "Kd"));
        var me = rig.Seats[0];
        // The lambda is async, so OnMain returns its task at the first wait; the clips of the two
        // cards then play one after the other as the clock advances.
        var deal = rig.OnMain(async () =>
        {
            await me.DealCardA(null);
            await me.DealCardB(null);
        });
        // After 0.4 seconds the two clips are still playing and the call button must stay hidden.
        // At 1.6 seconds in total both have ended, and only then may the turn appear.
        rig.Advance(0.4);
        Assert.False(rig.Screen._pocketCardsDealed);
        Assert.False(rig.Screen.callButton!.Element.Parent!.ActiveSelf);
        rig.Advance(1.2);
        Assert.True(deal.IsCompletedSuccessfully);
        Assert.True(rig.Screen._pocketCardsDealed);
        Assert.True(rig.Screen.callButton.Element.Parent!.ActiveSelf);
        // The amount comes from the CallAmount sent with the hand, so the turn's inputs must have
        // been kept through the wait.
        Assert.Equal("CALL: $100", GameScreen.LabelOf(rig.Screen.callButton)!.Text);
        Assert.Same(Card.Face("As"), me.pocketCard1!._cardImage!.Sprite);
        Assert.Same(Card.Face("Kd"), me.pocketCard2!._cardImage!.Sprite);
        Assert.True(rig.Anim._players[0].TimerController!._actionTimer!.IsRunning);
    }

    [Fact]
    public void The_sweep_waits_for_every_seat_then_resets_the_round_once_and_flips_the_pile()
    {
        using var rig = new TableRig();
        // All nine seats hold a bet, so the sweep has nine stakes to collect and a reset made per
        // seat would show up as a count above one.
        for (var i = 0; i < 9; i++)
        {
            rig.Sit(i, 10_000);
            rig.OnMain(() => rig.Seats[i].UpdateRoundBetAmount(200));
        }

        // Seat 7 leaves the hand with its bet still out. The fake's reset skips inactive seats, so
        // this stake is the one a sweep could leave behind.
        rig.OnMain(rig.Seats[7].InactiveInHand);
        rig.Advance(0.6);
        var sweep = rig.OnMain(rig.Screen.tablePotUI.PlayChipsCollectedAnimationForHandPlayers);
        rig.Advance(0.3);
        // At 0.3 seconds the chips are still moving. Resetting the bets now would empty the seats'
        // texts before their stakes arrive.
        Assert.False(sweep.IsCompleted);
        Assert.Equal(0, rig.Game.ResetRoundBetsCalls);
        rig.Advance(0.5);
        Assert.True(sweep.IsCompletedSuccessfully);
        Assert.Equal(1, rig.Game.ResetRoundBetsCalls);
        Assert.Equal("pot_flip", rig.Anim._tablePot!.Controller!.GetCurrentState(TablePotAnimController.ActionLayer)!.Name);
        Assert.Equal(string.Empty, rig.Seats[3].roundBetText!.Text);
        rig.Advance(0.3);
        // The inactive seat's stake must have shrunk to nothing as well, though ResetRoundBets
        // never touched that seat.
        Assert.Equal(0f, rig.Anim._players[7].StakeController!.Rect.LocalScale.X);
    }

    [Fact]
    public void A_flop_for_a_pot_already_shown_is_kept_and_laid_without_a_second_entrance()
    {
        using var rig = new TableRig();
        rig.Game.TablePot = 1500;
        rig.OnMain(rig.Screen.tablePotUI.ShowTablePotInstant);
        var codes = new List<string> { "Ah", "7c", "7d" };
        var show = rig.OnMain(() => rig.Screen.tablePotUI.ShowTablePot(codes.Select(Card.Face).ToList(), codes));
        // The task is complete without any clock advance and the pot is in its idle state, which
        // shows that no entrance clip was started. The flop is only kept here; ShowCommunityCards
        // lays it.
        Assert.True(show.IsCompletedSuccessfully);
        Assert.Equal("pot_idle", rig.Anim._tablePot!.State!.Name);
        rig.OnMain(rig.Screen.tablePotUI.ShowCommunityCards);
        rig.Advance(1);
        Assert.Equal(codes, rig.Screen.communityCards.Take(3).Select(c => c.Suit));
        Assert.All(rig.Screen.communityCards.Take(3), c => Assert.True(c.IsVisible));
        Assert.Same(Card.Face("7d"), rig.Screen.communityCards[2]._cardImage!.Sprite);
        // Three codes fill slots 0 to 2, so the fourth slot must stay hidden.
        Assert.False(rig.Screen.communityCards[3].IsVisible);
    }

    [Fact]
    public void Only_the_52_card_codes_name_a_card_and_anything_else_shows_the_back_and_is_logged_once()
    {
        using var rig = new TableRig();
        Assert.Equal(52, Card.AllCodes().Count(c => Card.Load(c) is { cardImg: not null }));
        // Each entry breaks the code in its own way: a relative path, a capital suit letter, an
        // unknown rank, a ten written with two digits, an empty text and null. Case matters, since
        // "As" is a card and "AS" is not.
        foreach (var bad in new[] { "../Modes/Classic/Table", "AS", "1h", "Xs", "10h", "", null })
        {
            Assert.Null(Card.Load(bad));
        }

        // The same bad code is loaded a second time, and the log must still hold a single warning
        // that names it.
        Assert.Null(Card.Load("../Modes/Classic/Table"));
        Assert.Single(rig.Log.Warnings, w => w.Contains("\"../Modes/Clas"));
        var slot = rig.Screen.communityCards[0];
        rig.OnMain(() => rig.Screen.UpdateCommunityCardOnPosition(Card.Face("zz"), 0, "zz", true));
        rig.Advance(0.6);
        // After the flip an unknown code leaves the slot showing its own back instead of an empty
        // image.
        Assert.Same(slot.CardBack, slot._cardImage!.Sprite);
    }

    [Fact]
    public void A_fold_keeps_the_shown_bet_and_an_action_ending_the_hand_in_a_showdown_lowers_the_stack_but_pays_nothing_early()
    {
        using var rig = new TableRig();
        var seat = rig.Sit(4, 3000);
        rig.OnMain(() => seat.UpdateRoundBetAmount(400));
        // The message says RoundBet 999, but a fold does not touch the bet text, which keeps the
        // 400 set before it.
        rig.OnMain(() => rig.Screen.PlayerFolded(new Api.Action { Position = 4, NextPosition = 5, RoundBet = 999, TableStack = 2600, Turn = Api.HandPlayerTurn.Folded }));
        Assert.Equal("$400", seat.roundBetText!.Text);
        Assert.Equal(PlayerHandState.InActiveInHand, seat.HandState);

        var other = rig.Sit(5, 3000);
        // With the showdown flag up and the progression at Complete, the stack may still go down
        // at once, here from 3,000 to 2,000. The bet shown is the progression's 600 and not the
        // action's own 10.
        rig.Game.OnShowdown = true;
        rig.OnMain(() => rig.Screen.PlayerCalled(new Api.Action
        {
            Position = 5, NextPosition = 6, RoundBet = 10, TableStack = 2000, Turn = Api.HandPlayerTurn.Done,
            Progression = new Api.HandProgression { Phase = Api.HandPhase.Complete, RoundBet = 600 },
        }));
        Assert.Equal(("$2,000", "$600"), (other.stackText!.Text, other.roundBetText!.Text));

        // A stack the pot has grown waits for the showdown to pay it.
        rig.OnMain(() => rig.Screen.PlayerChecked(new Api.Action
        {
            Position = 5, NextPosition = 6, TableStack = 9000, Turn = Api.HandPlayerTurn.Done,
            Progression = new Api.HandProgression { Phase = Api.HandPhase.Complete },
        }));
        // 9,000 is more than the 2,000 shown, so it includes winnings and must not appear before
        // the showdown pays them.
        Assert.Equal("$2,000", other.stackText.Text);
    }

    [Fact]
    public void Leaving_the_table_clears_every_seat_so_no_server_seat_is_found()
    {
        using var rig = new TableRig();
        rig.Sit(2, 500);
        rig.OnMain(rig.Screen.PlayerHasLeftTheMatch);
        // Server positions 0 to 8 are each looked up and none may still lead to a view, so a late
        // message cannot land on a seat of the table just left.
        Assert.All(Enumerable.Range(0, 9), s => Assert.Null(rig.Screen.GetPlayerUIByServerPosition(s)));
        Assert.All(rig.Seats, s => Assert.Equal(PlayerHandState.Disabled, s.HandState));
        Assert.False(rig.Screen.tableBackgroundImage!.Element.ActiveSelf);
        // A banter from a player who no longer has a seat must pass without throwing. Seating a
        // player then yields null, as no view is mapped to position 3.
        rig.OnMain(() => rig.Screen.OnBanterMessageReceived(new Api.Banter { Emote = Api.Emote.Kiss }, "user-2"));
        Assert.Null(rig.Screen.PopulatePlayerV2(new Api.Player { Position = 3 }));
    }

    /// <summary>
    /// The rows pin the limit: at a Rapid table a dealt strength of 19 raises the hint and 20 does
    /// not, while a Classic table raises none even at 5.
    /// </summary>
    [Theory]
    [InlineData(Api.TableMode.Rapid, 19, true)]
    [InlineData(Api.TableMode.Rapid, 20, false)]
    [InlineData(Api.TableMode.Classic, 5, false)]
    public void A_weak_dealt_hand_on_a_rapid_flop_raises_the_hint(Api.TableMode mode, int dealtStrength, bool raised)
    {
        using var rig = new TableRig();
        rig.Game.ActiveTableMode = mode;
        rig.Game.CurrentHandPhase = Api.HandPhase.Flop;
        rig.Game.CardsStrength = dealtStrength;
        var count = 0;
        VoidEvent listener = () => count++;
        // The event is static and outlives the rig, so the finally block takes the listener off
        // again; otherwise it would go on counting in later tests.
        EventManager.WeakHandInPostflop += listener;
        try
        {
            // The message's strength is 90 in every row while the outcome differs, so the hint
            // goes by the dealt strength in the fake and not by the current one.
            rig.OnMain(() => rig.Screen.HandStrengthReceived(new Api.PocketCards { Strength = 90, BestHandRank = Api.HandRank.Pair }));
        }
        finally
        {
            EventManager.WeakHandInPostflop -= listener;
        }

        Assert.Equal(raised ? 1 : 0, count);
        Assert.Equal("PAIR", rig.Screen.handRankText!.Text);
        Assert.True(rig.Screen.handRankTextGlow!.ActiveSelf);
        rig.Advance(0.4);
        // A strength of 90 fills the bar to 0.9. The check waits 0.4 seconds for the bar to get
        // there and compares three decimals.
        Assert.Equal(0.9f, rig.Screen.handStrengthBar!.FillAmount, 3);
    }

    [Fact]
    public void The_local_timer_running_out_raises_the_event_and_an_opponent_s_only_plays_the_effect()
    {
        using var rig = new TableRig();
        var me = rig.Sit(0, 1000);
        var other = rig.Sit(3, 1000);
        var count = 0;
        VoidEvent listener = () => count++;
        EventManager.OnMyActionTimerFinished += listener;
        try
        {
            // Both timers last one second and get 1.2. The opponent's goes first, so a count still
            // at zero shows that its end raised no local event.
            rig.OnMain(() => other.StartTimer(1));
            rig.Advance(1.2);
            Assert.Equal(0, count);
            Assert.Equal("timeout_enter", rig.Anim._players[3].VFXController!.Timeout_Controller!.GetCurrentState(0)!.Name);
            rig.OnMain(() => me.StartTimer(1));
            rig.Advance(1.2);
            Assert.Equal(1, count);
        }
        finally
        {
            EventManager.OnMyActionTimerFinished -= listener;
        }
    }

    [Fact]
    public void Seat_triggers_are_reset_in_their_order_and_a_second_inactive_changes_nothing()
    {
        using var rig = new TableRig();
        var seat = rig.Seats[1];
        var names = new List<(string, float)>();
        seat.mainAnimator!.ParameterSet += (name, value) => names.Add((name, value));
        rig.OnMain(seat.ResetAllTriggers);
        // The list is compared with its order, so adding or moving a trigger in ResetAllTriggers
        // breaks this test.
        Assert.Equal(["Action", "Sleep", "Idle", "TimeOut", "Fold", "Turn", "Showdown"], names.Select(n => n.Item1));
        rig.OnMain(seat.InactiveInHand);
        names.Clear();
        // A turn value planted between the two calls: if the second InactiveInHand did any work,
        // it would show in the recorded names or in this value.
        seat.Turn = Api.HandPlayerTurn.Allin;
        rig.OnMain(seat.InactiveInHand);
        Assert.Empty(names);
        Assert.Equal(Api.HandPlayerTurn.Allin, seat.Turn);
    }

    [Fact]
    public void The_rapid_loader_frosts_the_table_and_skips_its_exit_when_already_at_rest()
    {
        using var rig = new TableRig();
        var loader = GameLoaderRapidPokerScreen.Create(new Element("Overlay"));
        rig.Advance(0.05);
        loader.Initialize();
        var triggers = new List<string>();
        // Only positive values are recorded, so a parameter put back to zero does not count as a
        // trigger.
        loader.mainAnimator!.ParameterSet += (name, value) => { if (value > 0) triggers.Add(name); };
        // The loader has not been shown yet, so hiding it must not fire the exit trigger.
        rig.OnMain(loader.HideScreen);
        Assert.Empty(triggers);
        var ran = 0;
        rig.OnMain(() => loader.ShowScreenExperimental(() => ran++));
        // The action has already run with no clock advance since the call, unlike the curtain
        // loader's, which waits for its curtains.
        Assert.Equal(1, ran);
        Assert.Equal(3f, loader.blurMaterial!.GetFloat(GameLoaderRapidPokerScreen.DistortionProperty));
        Assert.Equal(1f, loader.CanvasGroup!.Alpha);
        rig.Advance(0.1);
        rig.OnMain(loader.HideScreen);
        Assert.Contains("Exit", triggers);
        Assert.Equal(0f, loader.CanvasGroup.Alpha);
    }

    [Fact]
    public void The_curtains_open_after_a_delay_of_real_time_and_run_the_action_a_second_after_they_shut()
    {
        using var rig = new TableRig();
        var loader = GameLoaderScreen.Create(new Element("Overlay"));
        rig.Advance(0.05);
        loader.Initialize();
        rig.Advance(0.5);
        // Positions are compared to one decimal, as an animated value need not land exactly on its
        // target.
        Assert.Equal(GameLoaderScreen.OpenLeftX, loader.leftPart!.AnchoredPosition.X, 1);
        var ran = 0;
        rig.OnMain(() => loader.ShowScreenExperimental(() => ran++));
        rig.Advance(0.5);
        // Half a second in, the curtains are shut at X 0 but the action has not run; at 1.5
        // seconds in total it has run once.
        Assert.Equal(0f, loader.leftPart.AnchoredPosition.X, 1);
        Assert.Equal(0, ran);
        rig.Advance(1.0);
        Assert.Equal(1, ran);
        // With the time scale at 0 game time stands still, so the host is advanced directly
        // instead of through the rig. The delay is 1.5 seconds: still visible after 1.4, gone
        // after 1.6, which only a delay in real time can give.
        rig.Host.Time.TimeScale = 0;
        rig.OnMain(() => loader.HideScreenDelayed(1.5f));
        rig.Host.Advance(TimeSpan.FromSeconds(1.4));
        Assert.True(loader.IsVisible);
        rig.Host.Advance(TimeSpan.FromSeconds(0.2));
        Assert.False(loader.IsVisible);
    }
}
