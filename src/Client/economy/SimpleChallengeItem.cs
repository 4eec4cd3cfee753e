/*
 * Shows one challenge set as a row with three alternative holders and claims the reward for the
 * whole set. Its owner fills Challenges, ChallengeSetId and ChallengeSetTitle, lets
 * CalculateTotalProgressForChallengeSet work out the bar, and calls the method for the state to
 * show. A press selects the row, and its release raises the click unless the pointer left or a
 * vertical drag began, in which case the drag goes to the scroll rect.
 */
using System.Numerics;
using Core;
using Engine;
using Engine.Graphics;
using Engine.UI;
using TexasHoldem.Data;
using TexasHoldem.Managers;
using TexasHoldem.Utils;

namespace TexasHoldem.UI;

/// <summary>The row of a whole challenge set: in progress, completed (its reward can be collected) or collected.</summary>
public class SimpleChallengeItem : BaseChallengeItem
{
    private const float DragThreshold = 0.5f;

    public Image backgroundImage = null!;
    public Sprite? regularBackground;
    public Sprite? selectedBackground;
    public Element inProgressHolder = null!;
    public Label challengeTitleText = null!;
    public Image challengeProgressBar = null!;
    public Image rewardIconImage = null!;
    public Label rewardAmountText = null!;
    public Element completedHolder = null!;
    public Label rewardCompletedAmountText = null!;
    public Image rewardCompletedIconImage = null!;
    public Button rewardCompletedButton = null!;
    public Element collectedHolder = null!;
    public Label rewardCollectedTitleText = null!;
    public Dictionary<int, Metagame.Challenge> Challenges = new();
    public string ChallengeSetId = string.Empty;
    public string ChallengeSetTitle = string.Empty;
    public bool IsChallengeSetCompleted;

    public override void OnPointerDown(PointerEventData eventData)
    {
        // Blocked only when a manager exists and refuses clicks; with no UIManager the pattern
        // does not match and the press goes through.
        if (UIManager.Instance is { IsClickAvailable: false })
        {
            return;
        }

        base.OnPointerDown(eventData);
        // Selection follows the press, not the finished click: leaving the row or scrolling
        // cancels the click but does not call StateNormal.
        StateSelected();
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        // Exit and vertical drag have cleared the flag by now, so a release after scrolling raises
        // nothing.
        if (_isClicked)
        {
            RaiseItemClicked();
        }

        _isClicked = false;
    }

    public override void OnPointerExit(PointerEventData eventData) => _isClicked = false;

    public override void OnBeginDrag(PointerEventData eventData)
    {
        // Tells a scroll from an unsteady press by the vertical movement alone: a start with
        // Delta.Y of 0.2 keeps the click, while 0.5 or more in either direction drops it and
        // begins scrolling.
        if (Math.Abs(eventData.Delta.Y) < DragThreshold)
        {
            return;
        }

        _isClicked = false;
        ScrollRect?.OnBeginDrag(eventData);
    }

    public override void OnDrag(PointerEventData eventData) => ScrollRect?.OnDrag(eventData);

    public override void OnEndDrag(PointerEventData eventData) => ScrollRect?.OnEndDrag(eventData);

    public override void StateNormal()
    {
        backgroundImage.Sprite = regularBackground;
        IsItemSelected = false;
    }

    public override void StateSelected()
    {
        backgroundImage.Sprite = selectedBackground;
        IsItemSelected = true;
    }

    public override void AllowInput(bool allow) => backgroundImage.RaycastTarget = allow;

    public void ChallengeItemInProgress(string title, float progress, Metagame.Reward reward)
    {
        inProgressHolder.SetActive(true);
        completedHolder.SetActive(false);
        collectedHolder.SetActive(false);
        challengeTitleText.Text = title;
        // The sets come again at every hand: the amount's text is made only when it changed.
        if (reward.Amount != _amountShown)
        {
            _amountShown = reward.Amount;
            rewardAmountText.Text = Constants.FormatMoneyAmount(reward.Amount, Constants.DEFAULT_CULTURE);
        }
        rewardIconImage.Sprite = ChallengeColumn.RewardIcon(reward.Name, large: false);
    }

    public void ChallengeItemCompleted(Metagame.Reward reward)
    {
        inProgressHolder.SetActive(false);
        collectedHolder.SetActive(false);
        completedHolder.SetActive(true);
        rewardCompletedIconImage.Sprite = ChallengeColumn.RewardIcon(reward.Name, large: false);
        if (reward.Amount != _completedAmountShown)
        {
            _completedAmountShown = reward.Amount;
            rewardCompletedAmountText.Text = Constants.FormatMoneyAmount(reward.Amount, Constants.DEFAULT_CULTURE);
        }

        // The row can be given this state repeatedly; without the removal, one press would send a
        // claim for each earlier call.
        rewardCompletedButton.OnClick.RemoveAllListeners();
        rewardCompletedButton.OnClick.AddListener(() => _ = OnClaimChallengeSetRewardClick());
    }

    public void ChallengeItemCollected()
    {
        inProgressHolder.SetActive(false);
        completedHolder.SetActive(false);
        collectedHolder.SetActive(true);
        // Read from the field, not a parameter, so ChallengeSetTitle must be set before a claim
        // can succeed.
        rewardCollectedTitleText.Text = ChallengeSetTitle;
    }

    /// <summary>
    /// Start values no real reward should have, so that even a first amount of 0 gets its text
    /// written. There are two because each label remembers its own amount.
    /// </summary>
    private long _amountShown = long.MinValue, _completedAmountShown = long.MinValue;

    public bool CalculateTotalProgressForChallengeSet()
    {
        var done = 0;
        foreach (var c in Challenges.Values)
        {
            if (c.Count >= c.ClaimCount)
            {
                done++;
            }
        }

        // Counts whole challenges, not partial progress: 3 of 4 done gives 0.75, however far the
        // fourth is. An empty set gives 0, which avoids dividing by zero and keeps it from
        // counting as completed.
        var fraction = Challenges.Count == 0 ? 0f : done / (float)Challenges.Count;
        challengeProgressBar.FillAmount = fraction;
        IsChallengeSetCompleted = Math.Abs(fraction - 1f) < 1e-5f;
        return IsChallengeSetCompleted;
    }

    /// <summary>Claims the set's own reward; a refused claim keeps the row collectable.</summary>
    public async Task<bool> OnClaimChallengeSetRewardClick()
    {
        var metagame = GameCoordinator.Instance?.metagameModule;
        // A missing module ends like a refused claim: nothing on the row changes and the result is
        // false. Sound, effect and the collected state wait for the server's yes.
        if (metagame == null || !await metagame.ClaimChallenge(string.Empty, ChallengeSetId))
        {
            Debugger.LogError("There was a problem claiming reward");
            return false;
        }

        EventManager.OnPlayButtonCollectChipsSoundFx();
        EventManager.OnSpawnCollectRewardUIFx(true, Vector3.Zero);
        ChallengeItemCollected();
        EventManager.OnClaimAllClick(false);
        return true;
    }
}
