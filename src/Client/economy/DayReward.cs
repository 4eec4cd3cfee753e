/*
 * Shows one day's reward as a tile in one of three looks. The owner fills it with PopulateReward
 * and then picks the look with a State method, since filling does not change the state. A press on
 * the claim button turns the tile to complete and raises an event with the stored amount and name;
 * the tile itself sends no claim.
 */
using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.UI;
using TexasHoldem.Data;
using TexasHoldem.Interfaces;
using TexasHoldem.UI.Widgets;

namespace TexasHoldem.UI;

/// <summary>One day of the daily-reward streak: not yet due, claimable today, or claimed.</summary>
public class DayReward : BoundView
{
    public static readonly Color ClaimTextGrey = Color.FromHex("#8C8C8C");

    public Label dayText = null!;
    public Label amountText = null!;
    public Image rewardIconImage = null!;
    public Button claimButton = null!;
    public Element completeHolder = null!;
    public Image dayImage = null!;
    public Sprite? dayBg;
    public Sprite? activeDayBg;
    public Label activeDayText = null!;
    public Element activeDayFrame = null!;
    public Element normalFrame = null!;
    public Element particle = null!;
    public Label claimText = null!;
    /// <summary>
    /// Icon opacity set by StateNotActive and StateComplete; 1 is fully opaque.
    /// </summary>
    public float _alpha = 1f;

    /// <summary>Raised by Claim: the point the coins start from, the amount and the reward name.</summary>
    public event Action<Vector3, long, string>? OnClaimButtonClick;

    public long RewardAmount { get; private set; }

    public string RewardName { get; private set; } = string.Empty;

    protected override void Start() => Bind();

    protected override void OnDestroy() => Unbind();

    protected override void OnBind(SubscriptionBag bag)
    {
        bag.On(claimButton.OnClick, OnClaim);
    }

    /// <summary>
    /// Start values outside any real day or amount, so the first fill writes both texts, even for
    /// 0.
    /// </summary>
    private int _dayShown = int.MinValue;
    private long _amountShown = long.MinValue;

    public void PopulateReward(int day, long amount, string name, Sprite? icon)
    {
        // Kept because OnClaim passes on the values of the latest fill.
        RewardAmount = amount;
        RewardName = name;
        // Every profile reply (one a hand at a table) fills the tiles again: texts are made only when they change.
        if (day != _dayShown)
        {
            _dayShown = day;
            dayText.Text = "DAY " + day.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        if (amount != _amountShown)
        {
            _amountShown = amount;
            amountText.Text = Constants.FormatMoneyAmount(amount, Constants.DEFAULT_CULTURE);
        }

        rewardIconImage.Sprite = icon;
        // Without an icon the image is switched off instead of being drawn with no sprite.
        rewardIconImage.Enabled = icon != null;
    }

    /// <summary>
    /// The button stays in view but takes no press. Everything the other two states change is set
    /// here, so a tile can enter this state from either.
    /// </summary>
    public void StateNotActive()
    {
        completeHolder.SetActive(false);
        claimButton.Element.SetActive(true);
        claimButton.Interactable = false;
        SetIconAlpha(_alpha);
        normalFrame.SetActive(true);
        activeDayFrame.SetActive(false);
        activeDayText.Color = Color.White;
        dayImage.Sprite = dayBg;
        particle.SetActive(true);
        claimText.Color = ClaimTextGrey;
    }

    /// <summary>
    /// The only state that makes the button interactable, and so the one from which OnClaim is
    /// reached by a press.
    /// </summary>
    public void StateClaim()
    {
        completeHolder.SetActive(false);
        claimButton.Element.SetActive(true);
        claimButton.Interactable = true;
        normalFrame.SetActive(false);
        activeDayFrame.SetActive(true);
        activeDayText.Color = Color.Black;
        dayImage.Sprite = activeDayBg;
        particle.SetActive(true);
        claimText.Color = Color.White;
    }

    public void StateComplete()
    {
        completeHolder.SetActive(true);
        // With the button hidden, its interactable flag and text colour can stay as they were;
        // both other states set them again when they show it.
        claimButton.Element.SetActive(false);
        SetIconAlpha(_alpha);
        normalFrame.SetActive(true);
        activeDayFrame.SetActive(false);
        activeDayText.Color = Color.White;
        dayImage.Sprite = dayBg;
        particle.SetActive(false);
    }

    private void OnClaim()
    {
        // The look changes before the event is raised, so handlers meet a tile already complete
        // and the button is gone before a second press. A handler may still set another state
        // afterwards.
        StateComplete();
        // The coins start from the button's first child if it has one, otherwise from the button
        // itself.
        var from = claimButton.Element.ChildCount > 0 ? claimButton.Element.GetChild(0).Rect.Position : claimButton.Element.Rect.Position;
        OnClaimButtonClick?.Invoke(from, RewardAmount, RewardName);
    }

    /// <summary>
    /// Only the alpha is replaced, so the icon keeps its tint.
    /// </summary>
    private void SetIconAlpha(float alpha) => rewardIconImage.Color = rewardIconImage.Color with { A = alpha };
}
