/*
 * Finishes the third hand and congratulates the player. Run folds seat 1, lays out the board and
 * completes the hand; OnShowdownFinish then pops up the panel, and OnStepCompleted shrinks it
 * before the step really ends. The subscription to the showdown event is tracked in a flag, so it
 * is added and removed once.
 */
using System.Numerics;
using Core;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace TexasHoldem.UI.Ftue.Flow;

/// <summary>The showdown of the third hand and the congratulations.</summary>
public class RapidFlowStep8 : RapidFlowBaseStep
{
    public RectTransform CongratsPopup = null!;
    /// <summary>
    /// The 760 by 380 panel grows to 1140 by 570 at this scale.
    /// </summary>
    public Vector3 targetScale = new(1.5f, 1.5f, 1.5f);
    public bool stepCompleted;
    private bool _subscribed;

    private void OnShowdownFinish()
    {
        // A replay skips the panel and calls the base directly, as the override would animate a
        // pop-up that was not shown.
        if (IsReplay)
        {
            Unsubscribe();
            base.OnStepCompleted();
            return;
        }

        EventManager.MaskBgSetActive(true);
        CongratsPopup.LocalScale = Vector3.Zero;
        CongratsPopup.Element.SetActive(true);
        // Touches are accepted only when the panel has reached full size.
        CongratsPopup.TweenScale(targetScale, 0.25f).SetEase(Ease.InOutCubic).OnComplete(() => TouchInputEnabled = true);
    }

    public override void OnStepCompleted()
    {
        // The base call comes 0.25 s later, when the tween ends, so further calls in between must
        // be ignored. Run clears the flag for the next run.
        if (stepCompleted)
        {
            return;
        }

        stepCompleted = true;
        CongratsPopup.TweenScale(Vector3.Zero, 0.25f).SetEase(Ease.InOutCubic).OnComplete(() =>
        {
            Unsubscribe();
            base.OnStepCompleted();
            CongratsPopup.Element.SetActive(false);
        });
    }

    public override void Unbind()
    {
        // The step may be unbound while the showdown is still pending, and the static event would
        // keep calling it.
        Unsubscribe();
        base.Unbind();
    }

    private void Unsubscribe()
    {
        if (_subscribed)
        {
            EventManager.OnShowdownFinish -= OnShowdownFinish;
            _subscribed = false;
        }
    }

    protected override async Task Run()
    {
        stepCompleted = false;
        Screen?.ShowActionButtonsHolder(false);
        await Wait(_delay_between_actions);
        flow.gameMode.OnPlayerFoldedMessageReceived(Act(2, 1, 0, 2, RoundBet(4975), Api.HandPlayerTurn.Folded));
        string[] board = ["As", "Kd", "Qh", "8h", "2c"];
        Screen?.UpdateCommunityCards(board.Select(c => Card.Face(c)).ToList(), board.ToList(), false);
        TexasHoldem.Managers.GameManager.Instance?.CommunityCards.AddRange(board);
        await Wait(_delay_between_actions);
        if (!_subscribed)
        {
            // Subscribed before HandCompleted, so the end of the showdown it starts cannot be
            // missed.
            EventManager.OnShowdownFinish += OnShowdownFinish;
            _subscribed = true;
        }

        SetTablePot(10000);
        flow.gameMode.HandCompleted(flow.ShowdownAction);
    }
}
