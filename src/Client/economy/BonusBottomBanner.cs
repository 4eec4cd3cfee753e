/*
 * Slides the bar in and wires its buttons when enabled, and undoes both when disabled. Tab clicks
 * go through Switch, which replaces the top screen, while the two lobby buttons also close the
 * bar. Close is reached as well from two global events, a challenge being played and the bonus
 * screens being closed. It deactivates the element, which in turn runs OnDisable.
 */
using Core;
using Engine;
using Engine.Graphics;
using Engine.Tweening;
using Engine.UI;
using TexasHoldem.Managers;
using TexasHoldem.UI.Widgets;

namespace TexasHoldem.UI;

/// <summary>
/// The bottom bar shared by the rewards and challenges screens: a tab for each, and two ways back to the lobby.
/// Its listeners live only while the bar is enabled.
/// </summary>
public class BonusBottomBanner : Component
{
    public const float ShownX = 0f;
    public const float HiddenX = -3500f;

    public Color deActiveColor = UiTheme.TextMuted;
    public Color activeColor = UiTheme.GoldLight;
    public Label challengesText = null!;
    public Button challengesButton = null!;
    public Label rewardsText = null!;
    public Button rewardsButton = null!;
    public Button lobbyButton = null!;
    public Button? topBackButton;
    public RectTransform Bg = null!;

    private readonly SubscriptionBag _bag = new();

    protected override void OnEnable()
    {
        challengesButton.OnClick.AddListener(() => Switch(ScreenType.Challenges));
        rewardsButton.OnClick.AddListener(() => Switch(ScreenType.Rewards));
        lobbyButton.OnClick.AddListener(BackToLobby);
        topBackButton?.OnClick.AddListener(BackToLobby);
        _bag.On(() => ref EventManager.OnChallengePlayClick, OnChallengePlayClick);
        _bag.On(() => ref EventManager.OnCloseBonusesScreen, Close);
        Slide(ShownX);
    }

    /// <summary>
    /// The tab listeners are lambdas with no kept reference, so the buttons are emptied as a whole;
    /// this also drops listeners added by other code. Without it each enable would add a second set
    /// and one click would switch twice.
    /// </summary>
    protected override void OnDisable()
    {
        challengesButton.OnClick.RemoveAllListeners();
        rewardsButton.OnClick.RemoveAllListeners();
        lobbyButton.OnClick.RemoveAllListeners();
        topBackButton?.OnClick.RemoveAllListeners();
        _bag.Dispose();
        Slide(HiddenX);
    }

    public void SetActiveButton(BonusType type)
    {
        rewardsText.Color = type == BonusType.Rewards ? activeColor : deActiveColor;
        challengesText.Color = type == BonusType.Challenges ? activeColor : deActiveColor;
    }

    public void Close()
    {
        Slide(HiddenX);
        Element.SetActive(false);
    }

    private void OnChallengePlayClick(Metagame.Challenge challenge, string setId, bool fetch, System.Numerics.Vector3 position, bool icon) => Close();

    private static void Switch(ScreenType type)
    {
        var ui = UIManager.Instance;
        if (ui == null)
        {
            return;
        }

        ui.HideTopScreen();
        ui.ShowScreen(type, false, false);
    }

    /// <summary>
    /// Close runs even when Switch returned early for lack of a UIManager.
    /// </summary>
    private void BackToLobby()
    {
        Switch(ScreenType.MainMenu);
        Close();
    }

    private void Slide(float x)
    {
        // OnDisable starts a second slide right after Close, so the running tween is killed first
        // and the latest target wins.
        Bg.KillTweens();
        Bg.TweenAnchorPosX(x, ScreenSlide.Speed).SetEase(ScreenSlide.Ease);
    }
}
