/*
 * Checks that the action bar offers the right buttons at the right moment. Messages reach the
 * screen in awkward orders: pre-selection offers and turns during the deal, a rejoin before the
 * deal ends, a new street before its cards lie on the board. Many tests raise
 * OnPocketCardsAnimationDone by hand in place of the deal clip's end, then advance the clock so
 * that whatever waited for it can run. Two tests compare screen rectangles to make sure that
 * nothing covers anything else, and one runs against a connected link to count what is really
 * sent.
 */
using Client.Tests.Net;
using StandInServer.Recording;
using TexasHoldem.UI;
using A = Api.HandPlayerAction;
using Q = Api.HandPlayerQueuedAction;

namespace Client.Tests.TableView;

/// <summary>What the action bar offers and when: pre-selections against the turn, the raise slider, a new street.</summary>
public sealed class TurnHandOverTests
{
    /// <summary>
    /// The button's parent is the holder that gets switched. This reads the holder's own flag and
    /// says nothing about whether the bar around it is shown.
    /// </summary>
    private static bool Shown(Engine.UI.Button? button) => button!.Element.Parent!.ActiveSelf;

    /// <summary>
    /// The offers of a test differ only in the call amount, so a label such as "CALL: $300" tells
    /// which offer is on the bar.
    /// </summary>
    private static Api.QueuedActions Offer(long call) => new()
    {
        Actions = { Q.Fold, Q.Call, Q.CallAny, Q.Allin },
        CallAmount = call,
        AllInAmount = 5000,
    };

    /// <summary>
    /// Seat 2 finishes its action and passes the turn to seat 0, which the tests make the local
    /// seat. The action carries everything the turn's buttons need.
    /// </summary>
    private static Api.Action TurnComesToMe(long call) => new()
    {
        Position = 2,
        NextPosition = 0,
        Turn = Api.HandPlayerTurn.Done,
        RoundBet = call,
        TableStack = 4000,
        NextActions = { A.Fold, A.Call, A.Raise, A.Allin },
        NextActionsInputs = new Api.NextActionsInputs { CallAmount = call, MinRaiseAmount = 400, MaxRaiseAmount = 5000, AllInAmount = 5000 },
    };

    [Fact]
    public void Offers_that_waited_for_the_deal_never_show_over_the_turn_that_came_meanwhile()
    {
        // A fresh table: each bot's action brings a new pre-selection offer while my cards are still being dealt,
        // and the turn reaches me before the deal ends.
        using var rig = new TableRig();
        var screen = rig.Screen;
        rig.Game.myTablePosition = 0;
        rig.Game.ActiveTableMode = Api.TableMode.Rapid;
        rig.Sit(0, 5000);
        rig.Sit(2, 5000);
        // The deal has not ended, so both offers below must wait for it; their tasks are kept to
        // prove later that they finished.
        Assert.False(screen._pocketCardsDealed);
        var first = rig.OnMain(() => screen.UpdateQueuedActionButtons(Offer(100)));
        var second = rig.OnMain(() => screen.UpdateQueuedActionButtons(Offer(200)));
        rig.Advance(0.1);
        // The turn arrives while the two offers are still waiting, and its buttons do not wait for
        // them.
        rig.OnMain(() => screen.PlayerRaised(TurnComesToMe(200)));
        Assert.True(Shown(screen.callButton) && Shown(screen.foldButton) && Shown(screen.raiseButton));

        // This stands for the end of the deal and releases both waiting offers. They must run to
        // their end without showing a toggle, as the turn now owns the bar.
        rig.OnMain(() => global::Core.EventManager.OnPocketCardsAnimationDone());
        rig.Advance(0.1);
        Assert.True(first.IsCompletedSuccessfully && second.IsCompletedSuccessfully);
        Assert.All(screen.toggleActionButtons, t => Assert.False(t.Holder.ActiveSelf, t.Action + " shown over the turn"));
        Assert.True(Shown(screen.callButton) && Shown(screen.foldButton) && Shown(screen.raiseButton));

        // Once the deal has ended, the last offer alone shows; the turn then takes the bar from it.
        rig.OnMain(() => screen.EnableInputButtons(false));
        // The turn's buttons were put away just before, so this offer meets a finished deal and a
        // free bar and shows with its own amount of 300.
        rig.OnMain(() => screen.UpdateQueuedActionButtons(Offer(300)));
        rig.Advance(0.05);
        Assert.Equal("CALL: $300", screen._toggleActionButtonsMap[Q.Call].Label!.Text);
        Assert.True(screen._toggleActionButtonsMap[Q.Call].Holder.ActiveSelf);
        rig.OnMain(() => screen.UpdateActionButtons([A.Fold, A.Call], new Api.NextActionsInputs { CallAmount = 300 }));
        Assert.All(screen.toggleActionButtons, t => Assert.False(t.Holder.ActiveSelf, t.Action + " shown over the turn"));
    }

    [Fact]
    public void A_deal_that_ends_after_a_rejoin_laid_the_turn_replays_no_turn_of_the_hand_before()
    {
        // My cards of a Rapid hand where seat 2 acts first were being dealt when the window went out of view; the
        // rejoin's snapshot is another hand, with the turn mine.
        using var rig = new TableRig();
        var screen = rig.Screen;
        // The local seat is 0, while the hand received first names seat 2 as next to act. The two
        // disagree on whose turn it is, which makes a replay of the old turn visible.
        rig.Game.myTablePosition = 0;
        rig.Game.ActiveTableMode = Api.TableMode.Rapid;
        rig.Game.MatchRequest = new Api.UpsertMatchRequest { TableMode = Api.TableMode.Rapid };
        rig.Sit(0, 5000);
        rig.Sit(2, 5000);
        var before = new Api.Hand
        {
            Id = 7, Phase = Api.HandPhase.Preflop, BigBlind = 100, NextPosition = 2, SmallBlindPosition = 0, BigBlindPosition = 2,
            HandPlayers = { new Api.HandPlayer { Position = 0, TableStack = 5000 }, new Api.HandPlayer { Position = 2, TableStack = 5000 } },
        };
        rig.OnMain(() => screen.HandReceived(before));
        // These calls lay the rejoin's turn directly: no fast fold, my own buttons, and the note
        // that the turn came from a snapshot. No new hand is announced, so the deal of hand 7 is
        // still open.
        rig.OnMain(() =>
        {
            screen.EnableFastFoldToggleButton(false);
            screen.UpdateActionButtons([A.Fold, A.Call, A.Raise], new Api.NextActionsInputs { CallAmount = 100, MinRaiseAmount = 200, MaxRaiseAmount = 5000 });
            screen.TurnLaidFromSnapshot();
        });

        // Hand 7's deal ends only now. If its stored turn were played again, seat 2 would be to
        // act, and the fast fold would come back beside my buttons.
        rig.OnMain(() => global::Core.EventManager.OnPocketCardsAnimationDone());
        rig.Advance(0.1);

        Assert.True(Shown(screen.foldButton) && Shown(screen.callButton), "my turn's buttons");
        Assert.False(Shown(screen.rapidFoldButton), "the fast fold offered beside my own turn");
        Assert.True(screen.isMyTurn, "my turn taken for another's");
    }

    [Fact]
    public void Toggles_offered_together_each_have_their_own_place_under_the_turn_s_buttons()
    {
        using var rig = new TableRig();
        var screen = rig.Screen;
        rig.OnMain(() => global::Core.EventManager.OnPocketCardsAnimationDone());
        // The two sets are toggles that are offered together. A pair that never appears in one
        // offer may share a place, so only pairs within a set are compared.
        foreach (var offered in new[] { new[] { Q.Fold, Q.Call, Q.CallAny, Q.Allin }, new[] { Q.CheckFold, Q.Check, Q.CallAny } })
        {
            var offer = new Api.QueuedActions { CallAmount = 100, AllInAmount = 5000 };
            offer.Actions.AddRange(offered);
            rig.OnMain(() => screen.UpdateQueuedActionButtons(offer));
            rig.Advance(0.05);
            var places = offered.Select(a => screen._toggleActionButtonsMap[a].Element.Rect.WorldRect).ToList();
            for (var i = 0; i < places.Count; i++)
            {
                // Starting at i + 1 compares each pair once and no toggle with itself: four
                // toggles make six pairs.
                for (var j = i + 1; j < places.Count; j++)
                {
                    Assert.False(places[i].Overlaps(places[j]), offered[i] + " lies over " + offered[j]);
                }
            }
        }

        // Drawn later means drawn on top: every button holder comes after every toggle holder in the bar.
        var bar = screen.actionButtonsHolder!.Element;
        var lastToggle = screen.toggleActionButtons.Max(t => t.Holder.SiblingIndex);
        foreach (var button in new[] { screen.foldButton, screen.checkButton, screen.callButton, screen.raiseButton, screen.allInButton, screen.confirmRaiseButton })
        {
            // Sibling indexes can only be compared under one parent, so the shared bar is checked
            // before the order.
            Assert.Same(bar, button!.Element.Parent!.Parent);
            Assert.True(button.Element.Parent.SiblingIndex > lastToggle, button.Element.Name + " under a toggle");
        }
    }

    [Fact]
    public void The_click_that_opens_the_slider_never_sends_a_raise()
    {
        var link = LinkRig.StartConnected(out _);
        link.JoinNewMatch();
        using var linkScope = link;
        // The rig borrows the link's host, so screen and link share one clock. Using scopes end in
        // reverse order, so the rig is disposed before the link.
        using var rig = new TableRig(link.Host);
        rig.Screen.MatchLink = link.Match;
        rig.Game.NextActionsInputs = new Api.NextActionsInputs { CallAmount = 100, MinRaiseAmount = 500, MaxRaiseAmount = 10_000, AllInAmount = 10_000 };
        var screen = rig.Screen;
        rig.OnMain(() => screen.UpdateActionButtons([A.Fold, A.Call, A.Raise], rig.Game.NextActionsInputs));

        // A quick double click on Raise: the second click lands on the confirm button where Raise was.
        rig.OnMain(() => screen.raiseButton!.Press());
        // Pressed with no frame in between, and once more 0.1 seconds later. Both presses find the
        // confirm button in place but the slider not yet open, and must be ignored.
        rig.OnMain(() => screen.confirmRaiseButton!.Press());
        rig.Advance(0.1);
        rig.OnMain(() => screen.confirmRaiseButton!.Press());
        Assert.True(screen.ConfirmHolder!.ActiveSelf);
        Assert.False(screen.stakeBarUI.IsOpen);

        rig.Advance(0.5);
        // At 0.6 seconds in total the slider counts as open, and the next press is the first that
        // may send.
        Assert.True(screen.stakeBarUI.IsOpen);
        rig.OnMain(() => screen.confirmRaiseButton!.Press());
        link.PumpUntil(() => link.Server.Record.OfType<MatchDataReceived>().Any());
        // Exactly one message proves both halves: the last press was sent and the two early ones
        // were not.
        var sent = Assert.Single(link.Server.Record.OfType<MatchDataReceived>());
        Assert.Equal(5L, sent.OpCode);
    }

    [Fact]
    public void The_open_raise_panel_hides_no_seat()
    {
        using var rig = new TableRig();
        var screen = rig.Screen;
        // Every seat is filled and given cards, so that the avatar, stack and card rectangles
        // checked below belong to a full table.
        for (var i = 0; i < GameScreen.SeatCount; i++)
        {
            rig.Sit(i, 5000);
            rig.OnMain(() => rig.Seats[i].PopulatePocketCards(null, null, "Ah", "Kd"));
        }

        rig.Game.NextActionsInputs = new Api.NextActionsInputs { MinRaiseAmount = 200, MaxRaiseAmount = 5000, AllInAmount = 5000 };
        rig.OnMain(screen.stakeBarUI.Show);
        rig.Advance(1.0);
        Assert.True(screen.stakeBarUI.IsOpen);
        // The rectangle is taken once the panel has opened, since during its entrance it could
        // still lie elsewhere.
        var panel = screen.stakeBarUI.stakeBarHolder!.Element.Rect.WorldRect;
        foreach (var seat in rig.Seats)
        {
            var parts = new[] { seat.avatarBackgroundImage!.Element, seat.stackText!.Element.Parent!, seat.pocketCard1!.Element, seat.pocketCard2!.Element };
            foreach (var part in parts)
            {
                Assert.False(panel.Overlaps(part.Rect.WorldRect), "seat " + seat.uiTablePosition + " " + part.Name + " under the raise panel");
            }
        }

        // Nor the board.
        foreach (var card in screen.communityCards)
        {
            Assert.False(panel.Overlaps(card.Element.Rect.WorldRect), "board card under the raise panel");
        }
    }

    [Fact]
    public void A_new_street_s_turn_and_hand_strength_wait_for_its_cards_on_the_board()
    {
        using var rig = new TableRig();
        var screen = rig.Screen;
        rig.Game.myTablePosition = 0;
        rig.Sit(0, 5000);
        rig.Sit(2, 5000);
        rig.OnMain(() => global::Core.EventManager.OnPocketCardsAnimationDone());
        // The call amount is 0 and the default actions are replaced by check and raise, as on a
        // street that nobody has bet on yet. The progression added below makes this one action
        // both open the flop and hand me the turn.
        var flop = TurnComesToMe(0);
        flop.NextActions.Clear();
        flop.NextActions.AddRange([A.Check, A.Raise]);
        flop.Progression = new Api.HandProgression { Phase = Api.HandPhase.Flop, Cards = { "Ah", "Kd", "7c" } };
        rig.OnMain(() => screen.PlayerCalled(flop));
        rig.OnMain(() => screen.HandStrengthReceived(new Api.PocketCards { Strength = 40, BestHandRank = (Api.HandRank)2 }));
        rig.Advance(0.1);
        // The turn and the strength have both arrived, but the board is still empty. Showing
        // either now would give away cards the player cannot see yet.
        Assert.False(Shown(screen.checkButton), "the flop's decision offered before the flop is on the board");
        Assert.Equal(string.Empty, screen.handRankText!.Text);

        // The flop lands (as the pot view lays it): then the decision and the strength follow.
        rig.OnMain(() => screen.UpdateCommunityCards([null, null, null], ["Ah", "Kd", "7c"], true));
        rig.Advance(2.0);
        // Once all three cards count as shown, the buttons and the hand rank held back earlier
        // must appear without another message.
        Assert.Equal(3, screen.BoardCardsShown);
        Assert.True(Shown(screen.checkButton) && Shown(screen.raiseButton));
        Assert.NotEqual(string.Empty, screen.handRankText.Text);
    }
}
