/*
 * Adds the local player's own behaviour to the common seat, mainly by overrides that call the base
 * and then add sounds, hints or clean-up. OnBind puts the timer and avatar subscriptions in the
 * bag that also holds their removal. PopulatePocketCards only stores faces; the cards are turned
 * over later by events in the Enter clip that DealCardB plays, so the faces must be set before
 * that. The folded copies take their faces from the pocket cards and need them set too.
 */
using Core;
using Engine;
using Engine.Graphics;
using TexasHoldem.Managers;
using TexasHoldem.UI.Anim;
using TexasHoldem.UI.Widgets;

namespace TexasHoldem.UI;

/// <summary>
/// The local player's seat (UI seat 0): its pocket cards face up, half-transparent copies after a fold, the turn
/// and run-out sounds, vibration, the strong-hand hint, the level and the tap on the avatar.
/// </summary>
public class MyPlayerUI : PlayerUI
{
    public const string ProfileEventName = "TABLE_OPEN_OWN_PROFILE";
    public const int StrongHandStrength = 50;

    public UICard staticPocketCard1 = null!;
    public UICard staticPocketCard2 = null!;

    /// <summary>Whether the tutorial runs (the avatar tap then does nothing); none set means it does not.</summary>
    public static Func<bool>? IsFtueInProgress = () => TexasHoldem.UI.Ftue.FtueManager.Instance?.IsFtueInProgress == true;

    protected override void OnBind(SubscriptionBag bag)
    {
        base.OnBind(bag);
        // The timer is held in a local so that both lambdas act on the same object, even if the
        // field changes before the bag is released.
        if (_actionTimer is { } timer)
        {
            bag.On(() => timer.OnTimerUpdate += OnTimerActionUpdate, () => timer.OnTimerUpdate -= OnTimerActionUpdate);
        }

        bag.On(() => ref EventManager.OnAvatarCodeUpdated, OnAvatarCodeUpdated);
    }

    public void OnTimerActionUpdate(float timeLeft, float timeScaled, string timeFormatted)
    {
        // The cast cuts off the fraction, so values from 4.0 up to just under 5.0 match: 4.9
        // raises the event, 3.9 does not.
        if ((int)timeLeft == 4)
        {
            EventManager.OnPlayTurnTimerRunoutSoundFx();
        }
    }

    /// <summary>
    /// A turn that ends inside its last seconds must also silence the run-out sound, which the base
    /// knows nothing about here.
    /// </summary>
    public override void StopAndRestartTimer()
    {
        base.StopAndRestartTimer();
        EventManager.OnStopTurnTimerRunoutSoundFx();
    }

    public override void ReadyForTurn()
    {
        EventManager.OnPlayNextPlayerTurnSoundFx();
        base.ReadyForTurn();
        var game = Game;
        // The limit is inclusive: before the flop a strength of 50 raises the hint and 49 does
        // not.
        if (game.CurrentHandPhase == Api.HandPhase.Preflop && game.GetCardsStrenght() >= StrongHandStrength)
        {
            EventManager.StrongHandInPreflop();
        }

        SoundManager.Instance?.Vibrate();
    }

    /// <summary>
    /// Both arguments are ignored: the code is read again from the avatar manager. With no manager
    /// or no code the present sprites stay, and the avatar is still activated.
    /// </summary>
    public void OnAvatarCodeUpdated(AvatarCode code, string url)
    {
        var mine = AvatarManager.Instance?.MyAvatarCode;
        if (mine != null)
        {
            maleAvatar.ApplySpritesFromAvatarCode(mine);
        }

        maleAvatar.ActivateAvatar(true);
    }

    public override void OnProfileButtonClick()
    {
        if (IsFtueInProgress?.Invoke() == true)
        {
            return;
        }

        // A table without a match request is logged as Unspecified instead of failing the tap.
        var mode = Game.MatchRequest?.TableMode ?? Api.TableMode.Unspecified;
        GameCoordinator.Instance?.nakamaService?.LogEventString(ProfileEventName, new Dictionary<string, string>
        {
            ["TABLE_MODE"] = TexasHoldem.Data.Constants.GetShortName(mode),
        });
        EventManager.OnPlayButtonOpenSoundFx("btn_profile", string.Empty);
        UIManager.Instance?.ShowScreen(ScreenType.Profile, false, false);
    }

    public override void UpdateCurrentLevel(string currentLevel)
    {
        if (currentLevelText != null)
        {
            currentLevelText.Text = currentLevel;
        }
    }

    /// <summary>
    /// Sets faces and suits without turning a card, so the cards may still show their backs
    /// afterwards.
    /// </summary>
    public override void PopulatePocketCards(Sprite? a, Sprite? b, string aSuit, string bSuit)
    {
        pocketCard1.CardFront = a;
        pocketCard1.Suit = aSuit;

        pocketCard2.CardFront = b;
        pocketCard2.Suit = bSuit;
    }

    /// <summary>
    /// The steps are awaited in turn: the second back flies in, the real cards take over and turn
    /// face up, and only then are the flying backs hidden. Hiding them earlier would leave a gap on
    /// the table. Without a facade each step completes at once.
    /// </summary>
    public override async Task DealCardB(CancellationTokenSource? cts)
    {
        pocketCardsDealAnimator.SetTrigger(TriggerDealCardB);
        await (Anim?.UpdateCardDeal(uiTablePosition, CardDealAnimState.CardB, cts) ?? Task.CompletedTask);
        await (Anim?.UpdatePocketCards(uiTablePosition, PocketCardsState.Enter, cts) ?? Task.CompletedTask);
        await (Anim?.UpdateCardDeal(uiTablePosition, CardDealAnimState.Idle, cts) ?? Task.CompletedTask);
        IdleState();
    }

    public override Task RevealPocketCards(CancellationTokenSource? cts) =>
        Anim?.UpdatePocketCards(uiTablePosition, PocketCardsState.Reveal, cts) ?? Task.CompletedTask;

    public override void HidePocketCardsInstant()
    {
        pocketCardsAnimator.SetTrigger(_triggerSleep);
        Anim?.UpdatePocketCards(uiTablePosition, PocketCardsState.Sleep, null).Forget();
    }

    public override void EnablePocketCardsAnimator(bool enable) => EnablePocketCardsIdle(enable);

    public override void ActionFold(Api.Action action)
    {
        base.ActionFold(action);
        pocketCard1.ShowGlow(false);
        pocketCard2.ShowGlow(false);
    }

    public override async Task ShowdownFinished(CancellationTokenSource? cts)
    {
        pocketCard1.ShowGlow(false);
        pocketCard2.ShowGlow(false);
        // The fire effects are left to end on their own, alongside the base's closing steps.
        pocketCard1.HideCardFireFx(null).Forget();
        pocketCard2.HideCardFireFx(null).Forget();
        await base.ShowdownFinished(cts);
    }

    public override void Disabled()
    {
        base.Disabled();
        pocketCard1.ShowGlow(false);
        pocketCard2.ShowGlow(false);
        // Folded copies are separate elements, so a seat that is switched off has to clear them
        // itself.
        HideStaticFoldedPocketCards();
    }

    /// <summary>After a fold at a Classic table: the folded cards come back at half opacity 1 s later.</summary>
    public void ShowStaticFoldedPocketCards()
    {
        ShowStatic(staticPocketCard1, pocketCard1);
        ShowStatic(staticPocketCard2, pocketCard2);
    }

    public void HideStaticFoldedPocketCards()
    {
        HideStatic(staticPocketCard1);
        HideStatic(staticPocketCard2);
    }

    private static void HideStatic(UICard? copy)
    {
        if (copy == null)
        {
            return;
        }

        // Routines are stopped before hiding, so a delayed show still waiting cannot bring the
        // copy back afterwards.
        copy.StopAllRoutines();
        copy.HideCard(null).Forget();
    }

    private static void ShowStatic(UICard? copy, UICard? card)
    {
        if (copy == null)
        {
            return;
        }

        // The face is looked up by the live card's Suit, so the copy matches whatever
        // PopulatePocketCards last stored.
        copy.CardFront = Card.Face(card?.Suit);
        copy.Suit = card?.Suit ?? string.Empty;
        copy.SetCardFront();
        copy.ShowCardDelayed(1);
    }
}
