/*
 * Shows a seat's action in one of two ways: a banner that slides out while a bet stands, or the
 * round-bet label itself recoloured as a pill when there is no bet to show. UpdateActionState
 * makes that choice and hands over to UpdateActionBanner or UpdateRoundBetAnimation, the latter
 * also scaling the stake through UpdateState. Start hides the stake at once. Idle has to follow an
 * action to bring back the banner, the label's colours and its font size, since the other actions
 * leave them changed.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using TexasHoldem.Data;

namespace TexasHoldem.UI.Anim;

/// <summary>
/// A seat's round bet in front of it: the stake's scale, the action banner that slides out when the seat acts and
/// the round-bet label that turns into a "FOLD" or "CHECK" pill. It carries the seat's chip controllers.
/// </summary>
public class StakeAnimController : AnimController
{
    public const float BANNER_TEXT_SIZE = 45;
    public const float BANNER_BET_SIZE = 55;

    public ChipAnimController? ChipController;
    public WinChipAnimController? WinChipController;
    public StakeChipAnimController? StakeChipController;

    public RectTransform? actionBanner;
    public Image? actionBannerBG;
    public RectTransform? stakeHolder;
    public Label? actionBannerText;
    public Label? roundBetText;
    public Image? roundBetBG;

    public Color Action_Check = Color.FromBytes(38, 120, 214);
    public Color Action_Fold = Color.FromBytes(120, 120, 128);
    public Color Action_Allin = Color.FromBytes(214, 44, 60);
    public Color Banner_Fold = Color.FromBytes(92, 92, 100);
    public Color Banner_Check = Color.FromBytes(38, 120, 214);
    public Color Banner_Idle = Color.FromBytes(250, 244, 226);

    /// <summary>
    /// The banner moves to the first position from its rest at zero; the second is the punch given
    /// to the stake holder, not a place it stays at.
    /// </summary>
    public Vector2 _actionBannerTargetPos = new(-6, -30);
    public Vector2 _stakeHolderTargetPos = new(-2, -10);

    protected override void Start()
    {
        UpdateState(StakeAnimState.Hide, null, 0).Forget();
    }

    /// <summary>Scaled to nothing, and no tween is moving it.</summary>
    public bool IsHiddenAtRest => Rect.LocalScale == Vector3.Zero && !Tween.IsTweening(Rect);

    /// <summary>Scales the stake to 1 (Show) or 0 (Hide); a cancellation reaches the caller.</summary>
    public Task UpdateState(StakeAnimState newState, CancellationTokenSource? cts, float duration)
    {
        // The tween's own wait is handed back: no state machine around it.
        try
        {
            // Without this a running Hide would go on shrinking the stake against a new Show; it
            // also applies to a state that starts no tween.
            Rect.KillTweens();
            return newState switch
            {
                StakeAnimState.Hide => Rect.TweenScale(0f, duration).AwaitCompletion(TokenOf(cts)),
                StakeAnimState.Show => Rect.TweenScale(1f, duration).AwaitCompletion(TokenOf(cts)),
                _ => Task.CompletedTask,
            };
        }
        catch (Exception e)
        {
            // A failure becomes a faulted task, so callers that use Forget or await meet it in one
            // place, as they do a cancellation.
            return Task.FromException(e);
        }
    }

    public void UpdateActionState(StakeActionType actionType, CancellationTokenSource? cts)
    {
        switch (actionType)
        {
            case StakeActionType.Idle:
                ResetActionBanner();
                UpdateRoundBetAnimation(StakeActionType.Idle, cts);
                break;
            case StakeActionType.Fold:
                // With a bet of 200 in the label, a fold keeps the amount and uses the banner;
                // with an empty label the word itself takes the label's place. Check follows the
                // same rule.
                if (RoundBetEmpty)
                {
                    UpdateRoundBetAnimation(StakeActionType.Fold, cts);
                }
                else
                {
                    UpdateActionBanner(Constants.TXT_ACTION_FOLD, Action_Fold, cts);
                }

                break;
            case StakeActionType.Call:
                UpdateActionBanner(Constants.TXT_ACTION_CALL, Action_Check, cts);
                break;
            case StakeActionType.Raise:
                UpdateActionBanner(Constants.TXT_ACTION_RAISE, Action_Check, cts);
                break;
            case StakeActionType.Check:
                if (RoundBetEmpty)
                {
                    UpdateRoundBetAnimation(StakeActionType.Check, cts);
                }
                else
                {
                    UpdateActionBanner(Constants.TXT_ACTION_CHECK, Action_Check, cts);
                }

                break;
            case StakeActionType.AllIn:
                UpdateActionBanner(Constants.TXT_ACTION_ALL_IN, Action_Allin, cts);
                break;
        }
    }

    /// <summary>
    /// A pill's word counts as text too, so after a pill the label is not empty until its text is
    /// cleared.
    /// </summary>
    private bool RoundBetEmpty => string.IsNullOrEmpty(roundBetText?.Text);

    private void UpdateRoundBetAnimation(StakeActionType type, CancellationTokenSource? cts)
    {
        var label = roundBetText ?? throw new InvalidOperationException("The stake on '" + Element.Name + "' has no round-bet label.");
        switch (type)
        {
            case StakeActionType.Idle:
                label.Color = Color.Black;
                if (roundBetBG != null)
                {
                    roundBetBG.Color = Banner_Idle;
                }

                label.FontSizeMax = BANNER_BET_SIZE;
                // Only a pill's word is removed and its stake hidden; an amount such as 200 stays
                // visible with its text.
                if (label.Text is Constants.TXT_ACTION_FOLD or Constants.TXT_ACTION_CHECK)
                {
                    label.Text = string.Empty;
                    UpdateState(StakeAnimState.Hide, cts, 0.2f).Forget();
                }

                break;
            case StakeActionType.Fold:
            case StakeActionType.Check:
                if (roundBetBG != null)
                {
                    roundBetBG.Color = type == StakeActionType.Fold ? Banner_Fold : Banner_Check;
                }

                label.Color = Color.White;
                label.Text = type == StakeActionType.Fold ? Constants.TXT_ACTION_FOLD : Constants.TXT_ACTION_CHECK;
                label.FontSizeMax = BANNER_TEXT_SIZE;
                UpdateState(StakeAnimState.Show, cts, 0.2f).Forget();
                break;
        }
    }

    private void UpdateActionBanner(string action, Color color, CancellationTokenSource? cts)
    {
        // Putting the banner back to zero first lets the same action twice in a row slide out
        // again.
        ResetActionBanner();
        if (actionBannerText != null)
        {
            actionBannerText.Text = action;
        }

        if (actionBannerBG != null)
        {
            actionBannerBG.Color = color;
        }

        var banner = actionBanner ?? throw new InvalidOperationException("The stake on '" + Element.Name + "' has no action banner.");
        // Naming the banner as target lets KillTweens in ResetActionBanner stop the sequence as
        // well.
        var sequence = Tween.Sequence().SetTarget(banner);
        sequence.Insert(0, banner.TweenAnchorPos(_actionBannerTargetPos, 0.25f));
        if (stakeHolder != null)
        {
            // The punch begins at 0.15 s, before the slide ends at 0.25 s, and the whole sequence
            // lasts 0.4 s.
            sequence.Insert(0.15f, stakeHolder.TweenPunchAnchorPos(_stakeHolderTargetPos, 0.25f, 10, 1f));
        }

        sequence.WithCancellation(TokenOf(cts));
    }

    private void ResetActionBanner()
    {
        if (actionBanner != null)
        {
            actionBanner.KillTweens();
            actionBanner.AnchoredPosition = Vector2.Zero;
        }

        if (actionBannerBG != null)
        {
            // This is also the colour for Call, Raise and Check; Fold and AllIn set theirs
            // afterwards.
            actionBannerBG.Color = Action_Check;
        }
    }
}
