/*
 * Plays the end of a hand on the table screen. HandCompleted sorts the shown hands and pots into
 * shared fields, then starts StartShowdown, which runs its steps strictly in order: reveal hands,
 * show missing board cards, animate each pot's winners, pause, clear up, and hand over to
 * OnShowdownFinished. One cancellation source, held in showdownCts, passes through the steps and
 * identifies the showdown it belongs to. CancelShowdown cancels that source and either waits for
 * an end already running or resets the seats and runs the end itself.
 */
using System.Globalization;
using Core;
using Engine;
using Orbis.CrashLog;
using TexasHoldem.Data;
using TexasHoldem.Managers;
using TexasHoldem.UI;
using TexasHoldem.UI.Anim;
using TexasHoldem.Utils;

namespace TexasHoldem.GameModes;

// The showdown: preparation from the completing action, the cancellable pipeline, the cancel.
public abstract partial class BaseGameMode
{
    /// <summary>
    /// Waited after each board card that is shown on its own in ShowMissingCommunityCards, so the
    /// total run-out time grows with the number of such cards.
    /// </summary>
    public const int RunOutPauseMilliseconds = 1000;

    /// <summary>The crash-log line of a showdown its own source stopped, followed by the step it stopped at.</summary>
    public const string CanceledText = "Showdown operation canceled at step ";
    /// <summary>
    /// Waited once, after the last pot is paid out and before PreShowdownFinished clears the hands,
    /// so the result stays readable.
    /// </summary>
    public const int ClearPauseMilliseconds = 1000;

    /// <summary>Prepares the shown hands and their reveal order, then starts the showdown.</summary>
    public virtual void HandCompleted(Api.Action action)
    {
        Debugger.Log("HAND COMPLETED: " + Json(action), DebugType.Network);
        // Both lists are emptied before the early return below, so a hand that ends without shown
        // cards leaves a reveal count of 0. The later steps read that count to skip the board
        // run-out, the hand ranks and the fire effects.
        _sortedPocketCards.Clear();
        _revealingPocketCardsOrder.Clear();
        var progression = action.Progression;
        // Without a progression the pots become an empty list rather than null, so AnimateWinners
        // simply runs no rounds.
        _winnerPots = progression?.Pots ?? (IList<Api.Pot>)new List<Api.Pot>();
        var screen = GameScreen;
        if (progression == null || progression.PocketCards.Count == 0)
        {
            // No hand is shown: the remaining active seats get their card animator switched off
            // and the pot is shown at once, then the pipeline still runs to pay the pots and open
            // the gate.
            if (screen != null)
            {
                foreach (var seat in screen.playersUI)
                {
                    if (seat.HandState == PlayerHandState.ActiveInHand)
                    {
                        seat.EnablePocketCardsAnimator(false);
                    }
                }

                screen.tablePotUI?.ShowTablePotInstant();
            }

            // Not awaited: StartShowdown catches and logs its own exceptions, so nothing is lost
            // by letting the task go.
            StartShowdown(action).Forget();
            return;
        }

        Debugger.Log("HAND COMPLETD IF", DebugType.Info);
        if (screen != null)
        {
            foreach (var card in screen.communityCards)
            {
                card.ShowGlow(false);
            }
        }

        foreach (var (seatNumber, hand) in progression.PocketCards)
        {
            // The hand is recorded before the seat check, so a hand with no seat on screen still
            // counts in the reveal order and in the check for my seat; only its display is
            // skipped.
            _sortedPocketCards.Add((seatNumber, hand));
            var seat = screen?.GetPlayerUIByServerPosition((int)seatNumber);
            if (seat == null || hand.Cards.Count < 2)
            {
                continue;
            }

            seat.SetPocketCards(Card.Face(hand.Cards[0]), Card.Face(hand.Cards[1]), hand.Cards[0], hand.Cards[1], false);
            seat.BestHand = hand.BestHand.ToList();
            seat.SetHandRankText(Constants.GetHandRankPrettyString(hand).ToUpperInvariant());
        }

        // My hand is in the showdown whatever its place in the list.
        _doIExistsInShowdownOrder = ShowdownPlan.ContainsSeat(_sortedPocketCards.Select(p => p.Seat), GM.myTablePosition);
        // The order needs the complete list, so it is worked out after the loop. RevealPocketCards
        // walks it, and its count tells the later steps that hands were shown.
        _revealingPocketCardsOrder = ShowdownPlan.RevealOrder(_sortedPocketCards, progression.ShowdownPosition, out _startRevealingSequenceFrom);
        StartShowdown(action).Forget();
    }

    /// <summary>The coming showdown's token, made when the gate closes; a cancel from then on stops the showdown.</summary>
    public CancellationTokenSource OpenShowdown()
    {
        // The recorded end is cleared together with the new source. StartShowdown takes a null end
        // as the sign that this source has not been used up by an earlier showdown.
        var cts = new CancellationTokenSource();
        showdownCts = cts;
        _showdownEnd = null;
        return cts;
    }

    // The end of the running showdown once it has begun, so that a cancel during it waits for it rather than running it twice.
    private Task? _showdownEnd;

    protected virtual async Task StartShowdown(Api.Action action)
    {
        CancellationTokenSource? cts = null;
        try
        {
            // The step number names the stage under way, and the logs print it. A cancel logged at
            // step 2, for example, came during AnimateWinners, and one at step 3 during the pause
            // that follows.
            showdownStep = 0;
            // Reuses the source made when the gate closed, so a cancel requested since then is
            // tied to this showdown. A source that is missing, already cancelled or already at its
            // end is replaced by a new one.
            cts = showdownCts is { IsCancellationRequested: false } open && _showdownEnd == null ? open : OpenShowdown();
            await RevealPocketCards(cts);
            showdownStep = 1;
            await ShowMissingCommunityCards(cts);
            showdownStep = 2;
            await AnimateWinners(cts);
            showdownStep = 3;
            await FrameTask.Delay(ClearPauseMilliseconds, cts.Token);
            showdownStep = 4;
            await PreShowdownFinished(action, cts);
            showdownStep = 5;
            var end = OnShowdownFinished(cts);
            // Stored before it is awaited, because CancelShowdown looks here to decide between
            // waiting for this end and running its own.
            _showdownEnd = end;
            await end;
            // The fields are cleared only if they still belong to this showdown. A newer one may
            // have been opened while the end was awaited, and its source must stay reachable for a
            // cancel.
            if (showdownCts == cts)
            {
                showdownCts = null;
                _showdownEnd = null;
            }

            showdownStep = 6;
            Debugger.Log("Showdown Completed", DebugType.Showdown);
        }
        catch (OperationCanceledException e) when (cts is { IsCancellationRequested: true })
        {
            // Stopped through its own source (the next hand, a table change): an expected end, told without the
            // stack, whose text would cost more than the whole showdown.
            CrashLogModule.Current.Log(CanceledText + showdownStep.ToString(CultureInfo.InvariantCulture) + " (" + e.GetType().Name + ")");
            Debugger.LogWarning("Showdown operation canceled", DebugType.Showdown);
        }
        catch (OperationCanceledException e)
        {
            // Reached when a cancellation arose although this showdown's own source was not
            // cancelled, so the full exception is logged to show where it came from.
            CrashLogModule.Current.Log(e);
            Debugger.LogWarning("Showdown operation canceled", DebugType.Showdown);
        }
        catch (Exception e)
        {
            CrashLogModule.Current.Log(e);
            Debugger.LogError(e.ToString(), DebugType.Showdown, false);
        }
    }

    /// <summary>
    /// Turns the hands up one seat at a time, each finishing before the next begins. Seats that are
    /// not on screen or no longer active in the hand are passed over.
    /// </summary>
    protected virtual async Task RevealPocketCards(CancellationTokenSource cts)
    {
        Debugger.Log("RevealPocketCards Started", DebugType.Showdown);
        // Walks a copy, because HandCompleted clears the list and a list changed while it is
        // enumerated throws.
        foreach (var (seatNumber, _) in _revealingPocketCardsOrder.ToList())
        {
            var seat = GameScreen?.GetPlayerUIByServerPosition((int)seatNumber);
            if (seat == null || seat.HandState != PlayerHandState.ActiveInHand)
            {
                continue;
            }

            seat.VFXStopCircleAnimation();
            await seat.RevealPocketCards(cts);
            // Stops between two seats even when the seat's own reveal returned normally after a
            // cancel.
            cts.Token.ThrowIfCancellationRequested();
        }

        Debugger.Log("RevealPocketCards Completed \n" + _revealingPocketCardsOrder.Count + " players", DebugType.Showdown);
    }

    /// <summary>
    /// Shows the board cards still hidden when the hand ended early, and counts the ones shown
    /// singly for the timing log.
    /// </summary>
    protected async Task ShowMissingCommunityCards(CancellationTokenSource cts)
    {
        _missingPhaseCount = 0;
        // With no hand revealed the board is left as it is; the count has already been reset, so
        // the log does not carry over the last showdown's value.
        if (_revealingPocketCardsOrder.Count == 0 || GameScreen == null)
        {
            return;
        }

        var collected = new List<Task>();
        foreach (var card in GameScreen.communityCards.ToList())
        {
            if (card.IsVisible)
            {
                continue;
            }

            // Cards with id 0 or 1 are started without waiting and run side by side. Higher ids
            // are awaited one by one with a pause after each. If only ids 3 and 4 are hidden, both
            // are shown singly, giving two pauses of 1000 ms and a count of 2.
            if (card.cardId < 2)
            {
                collected.Add(card.ShowCard(cts));
                continue;
            }

            await card.ShowCard(cts);
            await FrameTask.Delay(RunOutPauseMilliseconds, cts.Token);
            _missingPhaseCount++;
        }

        // WaitAsync ends the wait on a cancel even if a card's animation does not react to the
        // token itself.
        await Task.WhenAll(collected).WaitAsync(cts.Token);
    }

    /// <summary>
    /// Pays the pots in list order, each finished before the next starts. Rank and fire effects
    /// appear only if hands were revealed.
    /// </summary>
    protected async Task AnimateWinners(CancellationTokenSource cts)
    {
        var shown = _revealingPocketCardsOrder.Count > 0;
        var pots = _winnerPots.ToList();
        for (var i = 0; i < pots.Count; i++)
        {
            var winners = pots[i].WinnerPositions.ToList();
            if (shown)
            {
                await ShowHandRank(winners, cts);
                await ShowFireFx(winners, cts);
            }

            await ExplodeWinnerPlayer(winners, cts);
            // The pot at index i is being paid, so the total is recomputed from index i + 1: after
            // the first pot that is 1, and after the last it equals the pot count.
            UpdatePot(i + 1);
            await SendWinnerChips(winners, pots[i], cts);
        }
    }

    /// <summary>
    /// Maps server seat numbers to seats on screen and drops those with none. The sequence is lazy,
    /// so each enumeration looks the seats up again.
    /// </summary>
    private IEnumerable<PlayerUI> Seats(IEnumerable<int> serverSeats)
    {
        foreach (var seatNumber in serverSeats)
        {
            var seat = GameScreen?.GetPlayerUIByServerPosition(seatNumber);
            if (seat != null)
            {
                yield return seat;
            }
        }
    }

    protected async Task ShowHandRank(List<int> winners, CancellationTokenSource cts) =>
        await Task.WhenAll(Seats(winners).Select(s => s.ShowHandRank(cts)).ToList()).WaitAsync(cts.Token);

    /// <summary>
    /// Moves the highlight to the given winners: first every effect of the previous pot is switched
    /// off, then the cards in each winner's best hand are lit.
    /// </summary>
    protected async Task ShowFireFx(List<int> winners, CancellationTokenSource cts)
    {
        var screen = GameScreen;
        if (screen == null)
        {
            return;
        }

        var animation = AnimationManager.Instance;
        var off = new List<Task>();
        foreach (var seat in screen.playersUI)
        {
            if (seat.HandState == PlayerHandState.ActiveInHand)
            {
                animation?.UpdateCardFireFX(seat.uiTablePosition, PocketCard.PocketCard1, FireFXState.Exit, null);
                animation?.UpdateCardFireFX(seat.uiTablePosition, PocketCard.PocketCard2, FireFXState.Exit, null);
            }
        }

        foreach (var card in screen.communityCards)
        {
            off.Add(card.HideCardFireFx(cts));
            off.Add(card.ExitHover(cts));
        }

        // The old hovers must have left before new ones begin, since the same board card can
        // belong to the winning hands of two pots.
        await Task.WhenAll(off).WaitAsync(cts.Token);
        var hovers = new List<Task>();
        var board = GM.CommunityCards;
        foreach (var seat in Seats(winners))
        {
            foreach (var code in seat.BestHand ?? new List<string>())
            {
                // The empty check matters because every string contains the empty one, so a pocket
                // card without a code would otherwise match each card of the best hand.
                if (!string.IsNullOrEmpty(seat.pocketCard1?.Suit) && code.Contains(seat.pocketCard1.Suit))
                {
                    animation?.UpdateCardFireFX(seat.uiTablePosition, PocketCard.PocketCard1, FireFXState.Enter, null);
                }

                if (!string.IsNullOrEmpty(seat.pocketCard2?.Suit) && code.Contains(seat.pocketCard2.Suit))
                {
                    animation?.UpdateCardFireFX(seat.uiTablePosition, PocketCard.PocketCard2, FireFXState.Enter, null);
                }

                if (board.Contains(code))
                {
                    foreach (var card in screen.communityCards.Where(c => c.Suit == code))
                    {
                        // The fire effect is left running on its own; only the hover is collected
                        // and awaited before the pot goes on.
                        card.ShowCardFireFx(cts).Forget();
                        hovers.Add(card.EnterHover(cts));
                    }
                }
            }
        }

        await Task.WhenAll(hovers).WaitAsync(cts.Token);
    }

    /// <summary>
    /// The animation itself takes no token here, so a cancel ends only the wait for it.
    /// </summary>
    protected virtual async Task ExplodeWinnerPlayer(List<int> winners, CancellationTokenSource cts) =>
        await Task.WhenAll(Seats(winners).Select(s => s.VFXStartWinExplodeAnimation(null)).ToList()).WaitAsync(cts.Token);

    private void UpdatePot(int from)
    {
        var gm = GM;
        gm.TablePot = ShowdownPlan.RemainingPot(_winnerPots.ToList(), from);
        Debugger.Log("New pot: " + gm.TablePot, DebugType.Info);
        GameScreen?.tablePotUI?.UpdateTablePotText();
    }

    protected virtual async Task SendWinnerChips(List<int> winners, Api.Pot pot, CancellationTokenSource cts)
    {
        var tasks = new List<Task>();
        foreach (var seat in Seats(winners))
        {
            if (seat.HandState == PlayerHandState.ActiveInHand)
            {
                var reveal = AnimationManager.Instance?.UpdatePocketCards(seat.uiTablePosition, PocketCardsState.RevealSmall, null);
                if (reveal != null)
                {
                    tasks.Add(reveal);
                }
            }

            // Each winner of the pot is given the same amount, the pot's WinnerAmount.
            seat.SetWinnerAmount(pot.WinnerAmount);
            tasks.Add(seat.PlayChipWinAnimation(cts));
        }

        await Task.WhenAll(tasks).WaitAsync(cts.Token);
    }

    /// <summary>
    /// Clears the table after the pause: final stacks first, then seats, board and pot together,
    /// with one wait for all of them.
    /// </summary>
    protected virtual async Task PreShowdownFinished(Api.Action action, CancellationTokenSource cts)
    {
        var screen = GameScreen;
        if (screen == null)
        {
            return;
        }

        if (action.Progression != null)
        {
            foreach (var (seatNumber, stack) in action.Progression.TableStacks)
            {
                screen.GetPlayerUIByServerPosition((int)seatNumber)?.UpdateStackAmount(stack);
            }
        }

        var tasks = new List<Task>();
        // Adds to the shared task list instead of awaiting, so all seats finish in parallel.
        void Finish(PlayerUI seat)
        {
            seat.VFXStopWinExplodeAnimation();
            seat.VFXStopCircleAnimation();
            tasks.Add(seat.ShowdownFinished(cts));
            tasks.Add(seat.HideHandRank());
        }

        var mine = screen.GetPlayerUIByServerPosition(GM.myTablePosition);
        if (!_doIExistsInShowdownOrder && mine is { HandState: PlayerHandState.ActiveInHand })
        {
            Finish(mine);
        }

        for (var ui = 1; ui < screen.playersUI.Count; ui++)
        {
            var seat = screen.playersUI[ui];
            if (seat.HandState == PlayerHandState.ActiveInHand)
            {
                Finish(seat);
            }
        }

        foreach (var card in screen.communityCards)
        {
            tasks.Add(HideCommunityCard(card, cts));
        }

        if (screen.tablePotUI != null)
        {
            tasks.Add(screen.tablePotUI.HideTablePot());
        }

        await Task.WhenAll(tasks).WaitAsync(cts.Token);
    }

    /// <summary>
    /// The hover must end before the card is hidden, so these two are awaited in turn, while
    /// different cards run side by side.
    /// </summary>
    private static async Task HideCommunityCard(UICommunityCard card, CancellationTokenSource cts)
    {
        await card.ExitHover(cts);
        await card.HideCard(cts);
        card.HideCardFireFx(cts).Forget();
        card.ShowGlow(false);
    }

    /// <summary>Stops a running showdown, resets every seat and runs the end of the showdown once.</summary>
    public async Task CancelShowdown()
    {
        var cts = showdownCts;
        // No source means no showdown is open, so there is nothing to stop.
        if (cts == null)
        {
            return;
        }

        // Taken before the cancel: the end may run on to its finish inside it.
        var running = _showdownEnd;
        cts.Cancel();
        if (running != null)
        {
            // The showdown is already ending: cut its wait short; it opens the gate and announces its end once.
            await running;
            return;
        }

        if (GameScreen != null)
        {
            foreach (var seat in GameScreen.playersUI)
            {
                // The cancelled steps may have stopped halfway through an animation, so every seat
                // is reset, not only the active ones.
                seat.ResetMe();
                AnimationManager.Instance?.ResetPlayer(seat.uiTablePosition);
            }
        }

        // Recorded as the running end, so that a second cancel meanwhile (a pause during a hand start's) waits for it.
        var end = OnShowdownFinished(null);
        // Called with null above, the end gets a fresh source: the cancelled one would cut short
        // the wait for the seats to become active.
        _showdownEnd = end;
        await end;
        // Leaves the fields alone if another showdown was opened during the wait.
        if (showdownCts == cts)
        {
            showdownCts = null;
            _showdownEnd = null;
        }
    }

    /// <summary>
    /// Builds the timing text for the logs from the current state, so it has to be called before a
    /// cancel changes that state.
    /// </summary>
    protected string GetShowdownLogData()
    {
        var gm = GM;
        var shown = _revealingPocketCardsOrder.Count;
        var expected = ShowdownPlan.ExpectedMilliseconds(_winnerPots.Count, shown, _missingPhaseCount);
        // Time since the showdown began, in milliseconds. An expected 6000 against a received 7500
        // is logged as a difference of 1500.
        var received = Constants.GetTimeInMiliseconds() - (DebugManager.Instance?.ShowdownStartTime ?? 0);
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        return " HandId: " + (GameScreen?.GetLastHandId() ?? -1).ToString(inv)
            + " Expected: " + expected.ToString(inv)
            + " Received: " + received.ToString(inv)
            + " Difference: " + ((float)Math.Abs(expected - received)).ToString(inv)
            + " OnShowdown: " + gm.OnShowdown
            + " WaitNextHand: " + gm.WaitNextHand
            + " GameMode: " + ((int)gm.ActiveTableMode).ToString(inv)
            + " ShowdownStep: " + showdownStep.ToString(inv)
            + " Reveal: " + shown.ToString(inv)
            + " Pot: " + _winnerPots.Count.ToString(inv)
            + " Phase: " + _missingPhaseCount.ToString(inv);
    }
}
