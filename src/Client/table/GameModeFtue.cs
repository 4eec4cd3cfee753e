/*
 * Turns the tutorial's scripted messages into direct calls on the game screen. Initialize has to
 * run before them, since it sets the positions that the lone-player layout reads. A table message
 * only stores its snapshot; a sat message with any count but one draws it. Pocket cards then clear
 * the board, RevealCards lays down each street and collects the bets, and HandCompleted collects
 * the last bets before passing a hand with cards to show to the base showdown.
 */
using Core;
using Engine;
using TexasHoldem.Interfaces;
using TexasHoldem.Managers;
using TexasHoldem.UI;
using TexasHoldem.Utils;

namespace TexasHoldem.GameModes;

/// <summary>
/// The tutorial's table modes: the base hand cycle stripped of everything that serves a live match (no server,
/// no hand bookkeeping in the controller, no showdown gate), plus <see cref="RevealCards"/> for scripted boards.
/// The showdown runs the base pipeline unchanged, so a scripted hand ends as a real one does.
/// </summary>
public abstract class GameModeFtue : BaseGameMode, IInitializable
{
    private bool _initialized;

    /// <summary>The board slot of the next turn or river card.</summary>
    public int NextRevealCommunityCardPosition { get; set; }

    /// <summary>
    /// Hides the base property instead of overriding it, so a caller holding a BaseGameMode
    /// reference reads the base value, not this flag.
    /// </summary>
    public new bool IsInitialized => _initialized;

    /// <summary>Whether my pocket cards slide the action bar out (Classic) or leave it where it is (Rapid).</summary>
    protected abstract bool HideActionBarOnPocketCards { get; }

    public override void Initialize()
    {
        // A repeat call changes nothing: the player list and positions of the first call stay, so
        // this cannot be used to reset the table.
        if (_initialized)
        {
            return;
        }

        _cardDealingOrder = SeatMap.CardDealingOrder();
        _availablePositions = [0, 1, 3, 6, 8];
        _players = new List<Api.Player>();
        _initialized = true;
    }

    public override Task OnTableMessageReceived(Api.Table table)
    {
        _table = table;
        return Task.CompletedTask;
    }

    public override void OnSatMessageReceived(Api.Players players)
    {
        var screen = GameScreen;
        if (screen == null)
        {
            return;
        }

        // The count alone picks the case: a single entry is taken to be me, without a check of its
        // user id. Any other count, zero included, ignores the passed list and draws the stored
        // table.
        if (players.Players_.Count == 1)
        {
            InitializeLayout(0, _availablePositions);
            var mine = screen.PopulatePlayerV2(players.Players_[0]);
            if (mine != null)
            {
                mine.ResetAllPocketCardsTriggers();
                var level = GameCoordinator.Instance?.metagameModule?.playerProfile?.Level ?? 0UL;
                mine.UpdateCurrentLevel(level.ToString(System.Globalization.CultureInfo.InvariantCulture));
                mine.ActiveInHand(null).Forget();
            }

            return;
        }

        // The table message must have come first; without its snapshot the sat message is dropped
        // and not kept for later.
        if (_table == null)
        {
            return;
        }

        screen.PopulateTable(_table, GameManager.GetTotalFromAllPots(_table.Hand?.Pots));
        foreach (var player in _table.Players)
        {
            var handPlayer = _table.Hand?.HandPlayers.FirstOrDefault(h => h.UserId == player.UserId);
            // The hand entry is tested first, so a player who is not in the hand never reaches
            // PopulatePlayerV2 here.
            if (handPlayer == null || screen.PopulatePlayerV2(player) is not { } seat)
            {
                continue;
            }

            seat.UpdateRoundBetAmount(handPlayer.RoundBet);
            seat.EnablePocketCardsAnimator(true);
            seat.ActiveInHand(null).Forget();
            seat.IdleState();
        }
    }

    public override Task OnHandMessageReceived(Api.Hand hand)
    {
        GameScreen?.HandReceived(hand);
        // Dealing is not awaited: the returned task is already complete while the cards may still
        // be moving.
        StartCardDealing().Forget();
        return Task.CompletedTask;
    }

    public override Task OnPocketCardsReceived(Api.PocketCards pocketCards)
    {
        // Stored before the screen check, so the cards are kept even when there is no screen to
        // draw them on.
        _pocketCards = pocketCards;
        var screen = GameScreen;
        if (screen == null)
        {
            return Task.CompletedTask;
        }

        screen.ClearCommunityCardsFromTable(false);
        screen.ClearPotAmountFromTable();
        // A missing card becomes an empty code instead of an index error.
        var c1 = pocketCards.Cards.Count > 0 ? pocketCards.Cards[0] : string.Empty;
        var c2 = pocketCards.Cards.Count > 1 ? pocketCards.Cards[1] : string.Empty;
        screen.PopulatePocketCards(Card.Face(c1), Card.Face(c2), c1, c2);
        if (HideActionBarOnPocketCards)
        {
            screen.ShowActionButtonsHolder(false);
        }

        return Task.CompletedTask;
    }

    public override void OnPlayerCalledMessageReceived(Api.Action action) => Show(() => GameScreen?.PlayerCalled(action));

    public override void OnPlayerFoldedMessageReceived(Api.Action action) => Show(() => GameScreen?.PlayerFolded(action));

    public override void OnPlayerCheckedMessageReceived(Api.Action action) => Show(() => GameScreen?.PlayerChecked(action));

    public override void OnPlayerRaisedMessageReceived(Api.Action action) => Show(() => GameScreen?.PlayerRaised(action));

    public override void OnPlayerAllInMessageReceived(Api.Action action) => Show(() => GameScreen?.PlayerAllIn(action));

    // A scripted action that the seat view fails to animate is logged; the script goes on with the next row.
    private static void Show(Action show)
    {
        try
        {
            show();
        }
        catch (Exception e)
        {
            Debugger.LogError("Tutorial action not shown: " + e, DebugType.FTUE);
        }
    }

    public override void OnHandStrengthMessageReceived(Api.PocketCards pocketCards) => GameScreen?.HandStrengthReceived(pocketCards);

    /// <summary>Plays a betting round's board cards from a scripted action; runs on by itself.</summary>
    public void RevealCards(Api.Action action) => Reveal(action).Forget();

    /// <summary>
    /// Handles the three board streets; an action without a progression, or with another phase,
    /// does nothing.
    /// </summary>
    private async Task Reveal(Api.Action action)
    {
        var screen = GameScreen;
        var progression = action.Progression;
        if (screen == null || progression == null)
        {
            return;
        }

        var pot = screen.tablePotUI;
        switch (progression.Phase)
        {
            case Api.HandPhase.Flop:
                // The flop sets the slot for the streets after it: with three cards the turn goes
                // to position 3 and the river to 4.
                NextRevealCommunityCardPosition = progression.Cards.Count;
                var faces = new List<Engine.Graphics.Sprite?>();
                foreach (var code in progression.Cards)
                {
                    GM.CommunityCards.Add(code);
                    faces.Add(Card.Face(code));
                }

                // The awaits keep the order: the pot text changes only once the chip animation has
                // ended, and the community cards are shown after that.
                await pot.ShowTablePot(faces, progression.Cards.ToList());
                await pot.PlayChipsCollectedAnimationForHandPlayers();
                pot.UpdateTablePotText();
                pot.ShowCommunityCards();
                break;
            case Api.HandPhase.Turn:
            case Api.HandPhase.River:
                if (progression.Cards.Count == 0)
                {
                    return;
                }

                var card = progression.Cards[0];
                // Not awaited, so the card turns while the chips are collected. The position is
                // passed by value before the increment below, which therefore cannot move this
                // card.
                screen.UpdateCommunityCardOnPosition(Card.Face(card), NextRevealCommunityCardPosition, card, true).Forget();
                NextRevealCommunityCardPosition++;
                GM.CommunityCards.Add(card);
                await pot.PlayChipsCollectedAnimationForHandPlayers();
                pot.UpdateTablePotText();
                break;
        }
    }

    public override void HandCompleted(Api.Action action) => Complete(action).Forget();

    private async Task Complete(Api.Action action)
    {
        var screen = GameScreen;
        if (screen != null)
        {
            // Awaited so that the last bets are collected before the stakes are hidden and the pot
            // text is updated.
            await screen.tablePotUI.PlayChipsCollectedAnimationForHandPlayers();
            screen.tablePotUI.HideStakesForHandPlayers().Forget();
            screen.tablePotUI.UpdateTablePotText();
            screen.HandCompleted(action);
        }

        // A missing progression or an empty pocket card list ends the hand here, without the base
        // showdown; a missing screen alone does not.
        if (action.Progression is not { PocketCards.Count: > 0 })
        {
            return;
        }

        base.HandCompleted(action);
    }
}
