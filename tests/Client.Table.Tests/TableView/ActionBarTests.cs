/*
 * Checks the table's action bar through GameScreen: label texts, which buttons an offer shows, how
 * toggles chosen ahead of the turn are kept or played, and what each decision sends. Tests of
 * texts and toggles need a TableRig alone; those that send start from Connected, which joins a
 * match on a recording server and gives the screen its link, analytics and Loom. Actions on the
 * screen run through rig.OnMain, and rig.Advance moves timed parts on. Messages cross a
 * connection, so link.PumpUntil has to see them arrive before the server's record is compared.
 */
using Core;
using Client.Tests.Net;
using Orbis.Analytics;
using Orbis.Services;
using StandInServer.Recording;
using TexasHoldem.UI;
using Q = Api.HandPlayerQueuedAction;

namespace Client.Tests.TableView;

public sealed class ActionBarTests
{
    [Theory]
    [InlineData("call", 1234, "CALL: $1,234")]
    [InlineData("call", 0, "CALL: $0")]
    [InlineData("allin", 5000, "ALL IN $5,000")]
    [InlineData("allin-toggle", 5000, "ALL IN: $5,000")]
    [InlineData("raise-one", 2000, "RAISE: $2,000")]
    [InlineData("raise-range", 2000, "RAISE")]
    [InlineData("call", 1_234_567_890_123, "CALL: $1,234,567,890,123")]
    public void Button_labels_read_as_the_table_shows_them(string kind, long amount, string expected)
    {
        // A raise label names its amount only when the minimum equals the maximum. "raise-one"
        // gives 2,000 for both and reads "RAISE: $2,000"; the default arm gives 1,000 to 2,000, so
        // no single amount fits and the label is plain "RAISE".
        var text = kind switch
        {
            "call" => GameScreen.CallLabel(amount),
            "allin" => GameScreen.AllInLabel(amount),
            "allin-toggle" => GameScreen.AllInToggleLabel(amount),
            "raise-one" => GameScreen.RaiseLabel(new Api.NextActionsInputs { MinRaiseAmount = amount, MaxRaiseAmount = amount }),
            _ => GameScreen.RaiseLabel(new Api.NextActionsInputs { MinRaiseAmount = amount / 2, MaxRaiseAmount = amount }),
        };
        Assert.Equal(expected, text);
    }

    [Fact]
    public void Seat_and_pot_money_texts()
    {
        using var rig = new TableRig();
        var seat = rig.Seats[3];
        rig.OnMain(() => seat.UpdateStackAmount(1234));
        rig.OnMain(() => seat.SetWinnerAmount(1_234_567));
        Assert.Equal(("$1,234", "$1,234,567"), (seat.stackText!.Text, seat.winAmountText!.Text));
        // Zero is treated differently by the two texts: a win of 0 is written as "$0", while a
        // round bet of 0 empties its text.
        rig.OnMain(() => seat.SetWinnerAmount(0));
        Assert.Equal("$0", seat.winAmountText.Text);
        rig.OnMain(() => seat.UpdateRoundBetAmount(0));
        Assert.Equal(string.Empty, seat.roundBetText!.Text);
        // The pot amount is read from the game when the text is updated, so it is set first. Its
        // text has thousands separators but no dollar sign.
        rig.Game.TablePot = 98_765;
        rig.OnMain(rig.Screen.tablePotUI.UpdateTablePotText);
        Assert.Equal("98,765", rig.Screen.tablePotText!.Text);
        Assert.True(rig.Screen.tablePotUI.IsTablePotVisible);
    }

    /// <summary>
    /// Check, CallAny and CheckFold survive when they are offered again. Otherwise CallAny becomes
    /// Allin if that is offered, and CheckFold becomes Check, or Fold when Check is missing, even
    /// if the offer does not list Fold. Fold and Allin are kept without being offered. Call is
    /// dropped even when it is offered again, so the player has to choose it anew.
    /// </summary>
    [Theory]
    [InlineData(Q.Fold, new Q[] { Q.Check }, Q.Fold)]
    [InlineData(Q.Check, new Q[] { Q.Check, Q.CallAny }, Q.Check)]
    [InlineData(Q.Check, new Q[] { Q.Call, Q.Fold }, Q.Unspecified)]
    [InlineData(Q.Call, new Q[] { Q.Call, Q.Fold }, Q.Unspecified)]
    [InlineData(Q.CallAny, new Q[] { Q.CallAny, Q.Fold }, Q.CallAny)]
    [InlineData(Q.CallAny, new Q[] { Q.Allin, Q.Fold }, Q.Allin)]
    [InlineData(Q.CallAny, new Q[] { Q.Fold }, Q.Unspecified)]
    [InlineData(Q.Allin, new Q[] { Q.Fold }, Q.Allin)]
    [InlineData(Q.CheckFold, new Q[] { Q.CheckFold, Q.Check }, Q.CheckFold)]
    [InlineData(Q.CheckFold, new Q[] { Q.Check, Q.Fold }, Q.Check)]
    [InlineData(Q.CheckFold, new Q[] { Q.Call }, Q.Fold)]
    [InlineData(Q.Unspecified, new Q[] { Q.Check, Q.Fold }, Q.Unspecified)]
    public void A_new_offer_reselects_by_the_table(Q previous, Q[] offered, Q expected)
    {
        Assert.Equal(expected, GameScreen.AutoSelection(offered, previous));
    }

    [Fact]
    public void Offered_buttons_are_shown_and_all_in_hides_when_raise_is_offered()
    {
        using var rig = new TableRig();
        var screen = rig.Screen;
        // Equal raise limits of 600 make the raise label carry its amount. The first offer lists
        // all-in too, but its button stays hidden as long as Raise is in the same list; the second
        // offer drops Raise, and all-in appears with 4,000.
        var inputs = new Api.NextActionsInputs { CallAmount = 300, MinRaiseAmount = 600, MaxRaiseAmount = 600, AllInAmount = 4000 };
        rig.OnMain(() => screen.UpdateActionButtons([Api.HandPlayerAction.Fold, Api.HandPlayerAction.Call, Api.HandPlayerAction.Raise, Api.HandPlayerAction.Allin], inputs));
        Assert.True(Shown(screen.foldButton) && Shown(screen.callButton) && Shown(screen.raiseButton));
        Assert.False(Shown(screen.allInButton) || Shown(screen.checkButton));
        Assert.Equal(("CALL: $300", "RAISE: $600"), (GameScreen.LabelOf(screen.callButton)!.Text, GameScreen.LabelOf(screen.raiseButton)!.Text));
        // Turns the input buttons off between the two offers, so what is seen next comes from the
        // second offer and is not left over from the first.
        rig.OnMain(() => screen.EnableInputButtons(false));
        rig.OnMain(() => screen.UpdateActionButtons([Api.HandPlayerAction.Fold, Api.HandPlayerAction.Allin], inputs));
        Assert.True(Shown(screen.allInButton));
        Assert.Equal("ALL IN $4,000", GameScreen.LabelOf(screen.allInButton)!.Text);
    }

    /// <summary>
    /// Reads the flag of the button's parent, the holder that the bar switches, and not that of the
    /// button's own element. ActiveSelf ignores the ancestors, so this says what the bar chose even
    /// if something above it is hidden.
    /// </summary>
    private static bool Shown(Engine.UI.Button? button) => button!.Element.Parent!.ActiveSelf;

    [Fact]
    public void Pressing_a_toggle_selects_it_pressing_it_again_clears_and_a_new_offer_waits_for_the_deal()
    {
        using var rig = new TableRig();
        var screen = rig.Screen;
        // The task is kept rather than awaited, because it stays open until the pocket cards have
        // been dealt. The queued call amount is stored at once, before that wait, and only the
        // deal's event, raised below, lets the offer finish.
        Task offer = rig.OnMain(() => screen.UpdateQueuedActionButtons(new Api.QueuedActions
        {
            Actions = { Q.Fold, Q.Call, Q.CallAny },
            CallAmount = 250,
            AllInAmount = 900,
        }));
        rig.Advance(0.2);
        Assert.False(offer.IsCompleted);
        Assert.Equal(250, rig.Game.MyLastQueuedCallAmount);
        rig.OnMain(() => EventManager.OnPocketCardsAnimationDone());
        rig.Advance(0.05);
        Assert.True(offer.IsCompletedSuccessfully);
        var call = screen._toggleActionButtonsMap[Q.Call];
        Assert.True(call.Holder.ActiveSelf);
        Assert.False(screen._toggleActionButtonsMap[Q.Check].Holder.ActiveSelf);
        Assert.Equal("CALL: $250", call.Label!.Text);

        // The argument is not the wanted state: the same Toggle(false) selects Call here, moves
        // the selection to Fold next and clears Fold when repeated. Selecting one toggle closes
        // the one before it, so call.IsOpen is false once Fold is chosen.
        rig.OnMain(() => call.Toggle(false));
        Assert.Equal(Q.Call, screen.SelectedToggleActionButton);
        rig.OnMain(() => screen._toggleActionButtonsMap[Q.Fold].Toggle(false));
        Assert.Equal(Q.Fold, screen.SelectedToggleActionButton);
        Assert.False(call.IsOpen);
        rig.OnMain(() => screen._toggleActionButtonsMap[Q.Fold].Toggle(false));
        Assert.Equal(Q.Unspecified, screen.SelectedToggleActionButton);
        Assert.All(screen.toggleActionButtons, t => Assert.False(t.IsOpen));
    }

    /// <summary>
    /// Builds a screen that can send. The match is joined before the rig is made, and the rig takes
    /// the link's host so that both run on one clock and loop. The caller owns the link and the rig
    /// and must dispose both; the tests declare the link's scope first, so the rig is disposed
    /// before the host it runs on.
    /// </summary>
    private static (LinkRig Link, TableRig Rig, LoomService Loom) Connected()
    {
        var link = LinkRig.StartConnected(out _);
        link.JoinNewMatch();
        var rig = new TableRig(link.Host);
        var loom = new LoomService(() => null, () => null, () => null, () => null);
        var analytics = new AnalyticsModule();
        analytics.Initialize([
            loom, new FirebaseService(), new Client.Tests.Services.AnalyticsRig.ServerNames(),
            new Engine.Element("AppsFlyerService").AddComponent<AppsFlyerService>(),
        ]);
        rig.Screen.MatchLink = link.Match;
        rig.Screen.ServerEvents = link.Service;
        rig.Screen.Loom = loom;
        rig.Screen.Analytics = analytics;
        // Set by hand because no hand is dealt here; it comes back as the "77" expected under
        // HAND_ID.
        rig.Screen._handId = 77;
        return (link, rig, loom);
    }

    [Fact]
    public void Each_decision_goes_out_with_its_opcode_and_exact_payload_and_is_reported_twice()
    {
        var (link, rig, loom) = Connected();
        using var linkScope = link;
        using var rigScope = rig;
        var screen = rig.Screen;
        // The raise limits are equal, so pressing Raise sends 2,000 at once. With a range it would
        // open the slider and wait for the confirm button, as the slider test below shows.
        rig.Game.NextActionsInputs = new Api.NextActionsInputs { CallAmount = 300, MinRaiseAmount = 2000, MaxRaiseAmount = 2000, AllInAmount = 7000 };

        rig.OnMain(() => screen.OnFoldButtonClick(false));
        // The argument tells whether the action was chosen ahead of the turn: true here is what
        // makes Loom's entry for Check read "Queued", where the others read "NotQueued".
        rig.OnMain(() => screen.OnCheckButtonClick(true));
        rig.OnMain(() => screen.OnCallButtonClick(false));
        Assert.Equal(300, rig.Game.MyLastBet);
        rig.OnMain(screen.OnRaiseButtonClick);
        Assert.Equal(2000, rig.Game.MyLastBet);
        rig.OnMain(() => screen.OnAllInButtonClick(false));
        // The all-in button leaves MyLastBet alone, so it still holds the raise's 2,000 and not
        // 7,000.
        Assert.Equal(2000, rig.Game.MyLastBet);
        rig.OnMain(() => screen.OnEmoteBtnClick(Api.Emote.Happy));
        // Six messages are the five decisions and the emote. Only four action events are awaited,
        // because all-in adds none of that name; waiting for a fifth would never end well.
        link.PumpUntil(() => link.Server.Record.OfType<MatchDataReceived>().Count() == 6
            && link.Server.Record.OfType<EventReceived>().Count(e => e.Name == GameScreen.ActionEventName) == 4);

        // Match messages are compared in the order they were sent. Only the raise and the emote
        // have a body, and the raise's amount travels as a JSON string, not as a number.
        Assert.Equal(
            [(2L, ""), (3L, ""), (4L, ""), (5L, "{ \"amount\": \"2000\" }"), (6L, ""), (1L, "{ \"emote\": \"EMOTE_HAPPY\" }")],
            link.Server.Record.OfType<MatchDataReceived>().Select(d => (d.OpCode, d.Text)));
        var events = link.Server.Record.OfType<EventReceived>().Where(e => e.Name == GameScreen.ActionEventName)
            .Select(e => (e.Properties["ACTION_NAME"], e.Properties.GetValueOrDefault("ACTION_AMOUNT"), e.Properties["TABLE_MODE"], e.Properties["HAND_ID"]))
            .OrderBy(e => e.Item1, StringComparer.Ordinal)
            .ToList();

        // Events travel on their own requests, so they may arrive in any order.
        Assert.Equal([("Call", "300", "Classic", "77"), ("Check", null, "Classic", "77"), ("Fold", null, "Classic", "77"), ("Raise", "2000", "Classic", "77")], events);

        // Loom's calls are read from its local SDK in call order, so they need no sorting. The
        // all-in shows up here as a "Raise" with 7,000 chips, and "chips" is null for Fold and
        // Check.
        var actions = loom.Sdk.Calls.Where(e => e.Name == GameScreen.LoomActionEventName)
            .Select(e => ((string)e["action"]!, (string)e["type"]!, e["chips"] as string))
            .ToList();
        Assert.Equal([("Fold", "NotQueued", null), ("Check", "Queued", null), ("Call", "NotQueued", "300"), ("Raise", "NotQueued", "2000"), ("Raise", "NotQueued", "7000")], actions);
        Assert.Contains(loom.Sdk.Calls, e => e.Name == GameScreen.LoomBanterEventName && (string)e["id"]! == "Happy" && (string)e["table_mode"]! == "Classic");
    }

    [Theory]
    [InlineData(true, 6L, "")]
    [InlineData(false, 5L, "{ \"amount\": \"1200\" }")]
    public void Confirming_the_slider_sends_all_in_at_its_maximum_otherwise_the_snapped_amount(bool atMaximum, long opCode, string body)
    {
        var (link, rig, _) = Connected();
        using var linkScope = link;
        using var rigScope = rig;
        rig.Game.TablePot = 500;
        // The full pot of 1,250 is 12.5 big blinds of 100, and halves go to the even count, so the
        // pot jump gives 12 blinds, or 1,200. The maximum equals the all-in amount, so a slider at
        // its end means all-in.
        rig.Game.NextActionsInputs = new Api.NextActionsInputs { CallAmount = 100, MinRaiseAmount = 200, MaxRaiseAmount = 3000, AllInAmount = 3000, FullPotAmount = 1250 };
        var screen = rig.Screen;
        rig.OnMain(screen.OnRaiseButtonClick);
        Assert.True(screen.ConfirmHolder!.ActiveSelf);
        // Lets the bar finish opening before its buttons are pressed.
        rig.Advance(0.5);
        rig.OnMain(() => (atMaximum ? screen.stakeBarUI.allInButton! : screen.stakeBarUI.potButton!).Press());
        rig.OnMain(screen.OnRaiseConfirmButtonClick);
        link.PumpUntil(() => link.Server.Record.OfType<MatchDataReceived>().Any());
        var sent = link.Server.Record.OfType<MatchDataReceived>().Single();
        Assert.Equal((opCode, body), (sent.OpCode, sent.Text));
        // Unlike the all-in button, an all-in confirmed on the slider does record its amount:
        // 3,000 at the maximum.
        Assert.Equal(atMaximum ? 3000 : 1200, rig.Game.MyLastBet);
        Assert.False(screen.ConfirmHolder.ActiveSelf);
    }

    /// <summary>
    /// CallAny checks when there is nothing to call and calls any amount; CheckFold checks at 0 and
    /// folds at 200. Call holds only for the amount it was chosen at: 100 matches the stored 100
    /// and is sent, while 200 does not, so nothing goes out. An opcode of -1 marks that last case.
    /// </summary>
    [Theory]
    [InlineData(Q.CallAny, 0L, 3L)]
    [InlineData(Q.CallAny, 300L, 4L)]
    [InlineData(Q.CheckFold, 0L, 3L)]
    [InlineData(Q.CheckFold, 200L, 2L)]
    [InlineData(Q.Call, 100L, 4L)]
    [InlineData(Q.Call, 200L, -1L)]
    public void A_preselection_is_played_at_the_turn_when_its_amount_still_holds(Q selection, long callAmount, long opCode)
    {
        var (link, rig, _) = Connected();
        using var linkScope = link;
        using var rigScope = rig;
        var screen = rig.Screen;
        rig.Game.MyLastQueuedCallAmount = 100;
        rig.Game.NextActionsInputs = new Api.NextActionsInputs { CallAmount = callAmount };
        rig.OnMain(() => screen.OnActionToggleValueChanged(selection, true));
        var turn = new Api.Action { Position = 4, NextPosition = 0, NextActionsInputs = rig.Game.NextActionsInputs };
        turn.NextActions.Add(Api.HandPlayerAction.Fold);
        // Keeps the offer consistent with the amount: Check is legal only when there is nothing to
        // call, and Call only when there is.
        turn.NextActions.Add(callAmount == 0 ? Api.HandPlayerAction.Check : Api.HandPlayerAction.Call);
        turn.NextActions.Add(Api.HandPlayerAction.Raise);
        rig.OnMain(() => screen.HandleMyOrOpponentTurn(turn));
        // The selection is cleared whether or not it was played, so it cannot carry over to a
        // later turn.
        Assert.Equal(Q.Unspecified, screen.SelectedToggleActionButton);
        if (opCode < 0)
        {
            Assert.True(screen.foldButton!.Element.Parent!.ActiveSelf);
            // Gives a message sent by mistake time to arrive; an empty record checked at once
            // would prove nothing.
            rig.Advance(0.3);
            Assert.Empty(link.Server.Record.OfType<MatchDataReceived>());
            return;
        }

        link.PumpUntil(() => link.Server.Record.OfType<MatchDataReceived>().Any());
        Assert.Equal(opCode, link.Server.Record.OfType<MatchDataReceived>().Single().OpCode);
        Assert.False(screen.foldButton!.Element.Parent!.ActiveSelf);
    }

    [Fact]
    public void A_call_any_facing_only_fold_and_all_in_opens_the_all_in_toggle_and_goes_all_in()
    {
        var (link, rig, _) = Connected();
        using var linkScope = link;
        using var rigScope = rig;
        var screen = rig.Screen;
        // The call of 5,000 is more than the 1,200 left, so the turn offers only Fold and Allin.
        // CallAny then turns into Allin, as in the AutoSelection cases above, and goes out as
        // opcode 6 rather than as a call.
        rig.Game.NextActionsInputs = new Api.NextActionsInputs { CallAmount = 5000, AllInAmount = 1200 };
        rig.OnMain(() => screen.OnActionToggleValueChanged(Q.CallAny, true));
        var turn = new Api.Action { Position = 2, NextPosition = 0, NextActionsInputs = rig.Game.NextActionsInputs };
        turn.NextActions.Add(Api.HandPlayerAction.Fold);
        turn.NextActions.Add(Api.HandPlayerAction.Allin);
        rig.OnMain(() => screen.HandleMyOrOpponentTurn(turn));
        link.PumpUntil(() => link.Server.Record.OfType<MatchDataReceived>().Any());
        Assert.Equal(6L, link.Server.Record.OfType<MatchDataReceived>().Single().OpCode);
    }

    [Fact]
    public void A_fast_fold_goes_out_of_turn_and_the_timer_running_out_sends_nothing()
    {
        var (link, rig, _) = Connected();
        using var linkScope = link;
        using var rigScope = rig;
        var screen = rig.Screen;
        rig.Game.MatchRequest = new Api.UpsertMatchRequest { TableMode = Api.TableMode.Rapid };
        var folded = new List<bool>();
        BoolEvent1 listener = folded.Add;
        // The event is static and outlives the rig, so the listener is removed in the finally
        // block even when an assertion fails; otherwise it would go on receiving folds from other
        // tests.
        EventManager.PlayerRapidFolded += listener;
        try
        {
            rig.OnMain(() => screen.EnableFastFoldToggleButton(true));
            Assert.True(screen.rapidFoldButton!.Element.Parent!.ActiveSelf);
            rig.OnMain(() => screen.rapidFoldButton.Press());
            Assert.Equal([false], folded);
            link.PumpUntil(() => link.Server.Record.OfType<MatchDataReceived>().Any());
            Assert.Equal(2L, link.Server.Record.OfType<MatchDataReceived>().Single().OpCode);

            // Shows the buttons again to prove that the timer's end hides them. After a further
            // 0.3 s the record still holds just the earlier fold, so running out of time sends no
            // decision from this side.
            rig.OnMain(() => screen.EnableInputButtons(true));
            rig.OnMain(() => EventManager.OnMyActionTimerFinished());
            Assert.False(screen.callButton!.Element.Parent!.ActiveSelf);
            rig.Advance(0.3);
            Assert.Single(link.Server.Record.OfType<MatchDataReceived>());
        }
        finally
        {
            EventManager.PlayerRapidFolded -= listener;
        }
    }

    // The bar and the banter are bound through the screen: its unbind takes every handler they added (a handler the
    // tutorial handed back too), and a second bind adds each once.
    [Fact]
    public void Unbinding_the_table_takes_the_handlers_of_its_bar_and_banter_and_binding_again_adds_each_once()
    {
        using var rig = new TableRig();
        var screen = rig.Screen;
        Engine.UI.Button[] buttons =
        [
            screen.foldButton, screen.checkButton, screen.callButton, screen.raiseButton, screen.allInButton,
            screen.confirmRaiseButton, screen.rapidFoldButton, screen.banterButton, screen.banterCloseButton,
            screen.EmoteHelloBtn, screen.EmoteByeBtn,
        ];
        // Counts the listeners afresh on each call, so the same helper serves the bound, unbound
        // and rebound states. The expected value is 1 for each button when bound and 0 after
        // unbinding.
        int[] Handlers() => buttons.Select(b => b.OnClick.ListenerCount).ToArray();
        var once = Enumerable.Repeat(1, buttons.Length).ToArray();
        Assert.Equal(once, Handlers());
        // Hands the call button's listener back just before unbinding, so that Unbind has to
        // remove this one as well to bring the count to 0.
        rig.OnMain(screen.ReturnCallButtonListener);
        rig.OnMain(screen.Unbind);
        Assert.Equal(new int[buttons.Length], Handlers());
        // The toggles are not in the button list, so they are checked by effect: after Unbind a
        // press selects nothing, and after Bind it selects again.
        rig.OnMain(() => screen._toggleActionButtonsMap[Q.Fold].Toggle(false));
        Assert.Equal(Q.Unspecified, screen.SelectedToggleActionButton);

        rig.OnMain(screen.Bind);
        Assert.Equal(once, Handlers());
        rig.OnMain(() => screen._toggleActionButtonsMap[Q.Check].Toggle(false));
        Assert.Equal(Q.Check, screen.SelectedToggleActionButton);
    }
}
