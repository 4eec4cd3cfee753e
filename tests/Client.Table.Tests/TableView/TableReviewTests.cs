/*
 * Checks how seats, action buttons, turn timers and texts react when table events arrive in a
 * certain order. Each test seats players on its own TableRig, sends snapshots, hands or actions to
 * the screen through OnMain, and reads the views' internal state afterwards. Where an animation is
 * involved its task is kept and not awaited, so that Advance can stop partway through and another
 * event can come in before it ends.
 */
using TexasHoldem.UI;
using TexasHoldem.UI.Anim;

namespace Client.Tests.TableView;

public sealed class TableReviewTests
{
    [Fact]
    public void An_emptied_opponent_seat_dealt_into_a_hand_shows_its_cards_again()
    {
        using var rig = new TableRig();
        var seat = rig.Seats[3];
        // Emptying the seat first is what hides its cards. Sitting down again must leave them
        // hidden, as the check before the deal shows; only being dealt in brings them back.
        rig.OnMain(seat.Disabled);
        rig.Sit(3, 1000);
        rig.Advance(0.6);
        var cards = seat.pocketCardsAnimator!.Element.GetChild(0);
        Assert.False(cards.ActiveSelf);
        rig.OnMain(() => seat.DealCardA(null));
        rig.Advance(0.5);
        rig.OnMain(() => seat.DealCardB(null));
        rig.Advance(1.0);
        // ActiveInHierarchy also takes in the parents, so this fails if the cards are switched on
        // under a holder that is still off.
        Assert.True(cards.ActiveInHierarchy);
        Assert.True(seat.pocketCard1!._cardImage!.Element.ActiveInHierarchy);
        // An opponent's card has to come back showing its back, not a face.
        Assert.Same(seat.pocketCard1.CardBack, seat.pocketCard1._cardImage.Sprite);
    }

    [Fact]
    public void The_win_chips_leaving_their_move_bring_the_stake_chip_to_the_winner()
    {
        using var rig = new TableRig();
        var seat = rig.Sit(4, 1000);
        rig.Advance(0.6);
        var chip = rig.Anim._players[4].StakeController!.StakeChipController!;
        Assert.Equal("stake_chip_idle", chip.State!.Clip.Name);
        var win = rig.OnMain(() => seat.PlayChipWinAnimation(null));
        rig.Advance(0.3);
        // At 0.3 s the win chips are still on their way and the stake chip must not have reacted;
        // by 1.5 s in all the move is over and the chip has entered. Checking both moments ties
        // the entrance to the end of the move, not to its start.
        Assert.Equal("stake_chip_idle", chip.State!.Clip.Name);
        rig.Advance(1.2);
        Assert.True(win.IsCompletedSuccessfully);
        Assert.Equal("stake_chip_enter", chip.State!.Clip.Name);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_player_s_own_action_takes_his_buttons_away_even_before_his_timer_ran_out(bool fold)
    {
        using var rig = new TableRig();
        var screen = rig.Screen;
        // Makes seat 0 the local player, so an action with Position 0 counts as his own and one
        // from seat 2 as an opponent's.
        rig.Game.myTablePosition = 0;
        rig.Sit(0, 1000);
        rig.Sit(2, 1000);
        var inputs = new Api.NextActionsInputs { CallAmount = 100, MinRaiseAmount = 200, MaxRaiseAmount = 900, AllInAmount = 1000 };
        rig.OnMain(() => screen.UpdateActionButtons([Api.HandPlayerAction.Fold, Api.HandPlayerAction.Call, Api.HandPlayerAction.Raise], inputs));
        Assert.True(Shown(screen.foldButton));
        var action = new Api.Action { Position = 0, NextPosition = 2, Turn = fold ? Api.HandPlayerTurn.Folded : Api.HandPlayerTurn.Done, RoundBet = 100, TableStack = 900 };
        rig.OnMain(() =>
        {
            if (fold)
            {
                screen.PlayerFolded(action);
            }
            else
            {
                screen.PlayerCalled(action);
            }
        });
        // Read straight after the action with no time advanced, so the buttons must go at once and
        // not when a timer ends.
        Assert.False(Shown(screen.foldButton) || Shown(screen.callButton) || Shown(screen.raiseButton));

        // Another seat's action leaves the local buttons alone.
        rig.OnMain(() => screen.UpdateActionButtons([Api.HandPlayerAction.Fold], inputs));
        // Seat 2's check passes the turn to seat 0, so the fold button put up just before has to
        // survive it.
        rig.OnMain(() => screen.PlayerChecked(new Api.Action { Position = 2, NextPosition = 0, Turn = Api.HandPlayerTurn.Done, TableStack = 1000 }));
        Assert.True(Shown(screen.foldButton));
    }

    [Fact]
    public void A_snapshot_taken_before_any_hand_starts_nobody_s_timer()
    {
        using var rig = new TableRig();
        var screen = rig.Screen;
        // The hand has a big blind but no phase or next position, as before any hand has begun.
        var table = new Api.Table { Hand = new Api.Hand { BigBlind = 100 } };
        rig.OnMain(() => screen.PopulateTable(table, 0));
        Assert.DoesNotContain(rig.Seats, s => s._actionTimer!.IsRunning);
        // The same table is populated again with a phase and a turn. Seat 2's timer must run now,
        // which shows that the missing phase held it back before.
        table.Hand.Phase = Api.HandPhase.Preflop;
        table.Hand.NextPosition = 2;
        rig.OnMain(() => screen.PopulateTable(table, 0));
        Assert.True(rig.Seats[2]._actionTimer!.IsRunning);
    }

    [Fact]
    public void An_opponent_acting_before_the_local_deal_ends_keeps_the_first_turn_from_coming_back_to_him()
    {
        using var rig = new TableRig();
        var screen = rig.Screen;
        rig.Game.myTablePosition = 0;
        var me = rig.Sit(0, 5000);
        var first = rig.Sit(3, 5000);
        var next = rig.Sit(4, 5000);
        // Seat 3 has the first turn in this hand; the fold below moves the turn on to seat 4 while
        // the cards are still being dealt.
        var hand = new Api.Hand { Id = 7, BigBlind = 100, Dealer = 0, SmallBlindPosition = 1, BigBlindPosition = 2, NextPosition = 3 };
        rig.OnMain(() => screen.HandReceived(hand));
        rig.OnMain(() => screen.PopulatePocketCards(Card.Face("As"), Card.Face("Kd"), "As", "Kd"));
        // The second card starts only when the first is done. The deal is kept as a task so that
        // the fold can be sent 0.3 s into it.
        var deal = rig.OnMain(async () =>
        {
            await me.DealCardA(null);
            await me.DealCardB(null);
        });
        rig.Advance(0.3);
        rig.OnMain(() => screen.PlayerFolded(new Api.Action { Position = 3, NextPosition = 4, Turn = Api.HandPlayerTurn.Folded, TableStack = 5000 }));
        rig.Advance(1.3);
        Assert.True(deal.IsCompletedSuccessfully);
        // The end of the deal is the moment when the hand's first turn could be started again. By
        // then seat 3 has folded, so seat 4's timer must be the one running.
        Assert.True(screen._pocketCardsDealed);
        Assert.False(first._actionTimer!.IsRunning);
        Assert.True(next._actionTimer!.IsRunning);
    }

    /// <summary>
    /// Reads the button's parent, the element that is switched to show or hide it. ActiveSelf
    /// ignores whether elements further up are active.
    /// </summary>
    private static bool Shown(Engine.UI.Button? button) => button!.Element.Parent!.ActiveSelf;

    [Fact]
    public void A_seated_player_populated_again_keeps_his_colour_and_a_new_player_gets_his_own()
    {
        using var rig = new TableRig();
        var seat = rig.Sit(3, 1000);
        // A colour set by hand makes it visible whether populating the seat assigns one again.
        seat.avatarBackgroundImage!.Color = new Engine.Color(0.1f, 0.2f, 0.3f, 1f);
        var marked = seat.avatarBackgroundImage.Color;

        rig.Sit(3, 900);
        Assert.Equal(marked, seat.avatarBackgroundImage.Color);

        // A different UserId in the same seat marks a new player, so the colour left by the
        // previous one must be replaced.
        rig.OnMain(() => rig.Screen.PopulatePlayerV2(new Api.Player { Position = 3, TableStack = 500, UserId = "someone-else" }));
        Assert.NotEqual(marked, seat.avatarBackgroundImage.Color);
    }

    [Fact]
    public void A_new_table_and_leaving_clear_the_hand_strength_text_with_its_bar()
    {
        using var rig = new TableRig();
        var screen = rig.Screen;
        // Both ways of clearing run on the same screen, so text and glow are set again before
        // each; otherwise the second would find them already cleared by the first.
        foreach (var clear in new Action[] { screen.PrepareEverythingForNewMatch, screen.PlayerHasLeftTheMatch })
        {
            rig.OnMain(() =>
            {
                screen.handRankText!.Text = "ONE PAIR";
                screen.handRankTextGlow!.SetActive(true);
                clear();
            });
            Assert.Equal(string.Empty, screen.handRankText!.Text);
            Assert.False(screen.handRankTextGlow!.ActiveSelf);
        }
    }
}
