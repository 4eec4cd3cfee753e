/*
 * Opens and closes the table's panels by tweening them between a shown and a hidden state. The
 * fields must be filled and Initialize called before the buttons bound in OnBind are used. A click
 * handler typically plays a sound and calls a Show or Hide method, and opening one panel closes
 * others that compete with it. Fetched challenges go into the columns by index, then
 * ActivateChallenges picks the visible tab. A completed challenge is looked up in those same
 * columns, kept in _completedChallenge and offered on a timed banner.
 */
using System.Numerics;
using Core;
using Engine;
using Engine.Tweening;
using Engine.UI;
using TexasHoldem.Data;
using TexasHoldem.Interfaces;
using TexasHoldem.Managers;
using TexasHoldem.UI.Widgets;
using TexasHoldem.Utils;

namespace TexasHoldem.UI;

/// <summary>
/// The table screen's secondary panels: the side menu (back to the lobby, no confirmation), the hand-ranks chart,
/// the banter panel's close, the in-game challenges panel with its daily and weekly tabs, and the banner of a
/// challenge completed during play, shown after the running showdown.
/// </summary>
public partial class GameplayMenuUI : BoundPart, IInitializable
{
    public const float ChallengesShownY = -50f;
    // Above the window's top edge by the panels' own heights, so that nothing of them shows while hidden.
    public const float ChallengesHiddenY = 700f;
    public const string TXT_NOT_FOUND = "This should never happen. Notification received but challenge can't be found in the list";

    public RectTransform menuHolder = null!;
    public Button menuButton = null!;
    public Button closeButton = null!;
    public Button lobbyButton = null!;
    public Button handRankButton = null!;
    public Button? chatButton;
    public Button challengesButton = null!;
    public Button? debugButton;
    public float minX;
    public float maxX;
    public RectTransform handRankHolder = null!;
    public Button handRankCloseButton = null!;
    public RectTransform? bantersHolder;
    public Button? closeChatButton;
    public float minYBanters;
    public float maxYBanters;
    public RectTransform challengeCompletedHolder = null!;
    public Label challengeCompletedTitleText = null!;
    public Label challengeCompletedRewardAmount = null!;
    public Image? challengeCompletedRewardIcon;
    public Element completedIcon = null!;
    public Button collectButton = null!;
    public Button discardChallengeCompleted = null!;
    public CanvasGroup blackOverlayCanvasGroup = null!;
    public RectTransform activeChallengesHolder = null!;
    public List<ChallengeColumn> daily = new();
    public List<ChallengeColumn> weekly = new();
    public Button dailyChallengesButton = null!;
    public Button weeklyChallengesButton = null!;
    public Image dailyChallengesButtonImage = null!;
    public Image weeklyChallegesButtonImage = null!;
    public Color activeButtonColor = Color.White;
    public Color inactiveButtonColor = Color.FromHex("#FFFFFF66");
    /// <summary>
    /// The groups are null until Initialize finds or adds them. Three switch a panel's clicks on
    /// and off; the hand-rank button's group dims it.
    /// </summary>
    public CanvasGroup _canvasGroup = null!;
    public CanvasGroup _handRankCanvasGroup = null!;
    public CanvasGroup _handRankButtonCanvasGroup = null!;
    public CanvasGroup _challengeCompletedCanvasGroup = null!;
    /// <summary>
    /// Changes as a slide starts, not when it ends, so a second click in mid-slide reverses the
    /// panel.
    /// </summary>
    public bool _challengesVisible;
    /// <summary>
    /// Kept so that the discard button can stop the banner's remaining timed steps.
    /// </summary>
    public Sequence? _challengeCompletedSequence;
    public Metagame.Challenge? _completedChallenge;
    public string _completedChallengeSetId = string.Empty;

    public GameScreen gameScreen = null!;

    public bool IsInitialized { get; private set; }

    private static float Speed => ScreenSlide.Speed;

    private static Ease SlideEase => ScreenSlide.Ease;

    /// <summary>
    /// Needs the holders and the hand-rank button to be assigned. A second call returns at once.
    /// </summary>
    public void Initialize()
    {
        if (IsInitialized)
        {
            return;
        }

        _canvasGroup = Group(menuHolder);
        _handRankCanvasGroup = Group(handRankHolder);
        _handRankButtonCanvasGroup = Group(handRankButton.Rect);
        _challengeCompletedCanvasGroup = Group(challengeCompletedHolder);
        IsInitialized = true;
    }

    private static CanvasGroup Group(RectTransform rect) =>
        rect.Element.GetComponent<CanvasGroup>() ?? rect.Element.AddComponent<CanvasGroup>();

    protected override void OnBind(SubscriptionBag bag)
    {
        // Without a coordinator or metagame module at bind time, fetched challenges are not
        // followed. The module is captured, so the removal acts on the same instance as the
        // subscription.
        if (GameCoordinator.Instance?.metagameModule is { } metagame)
        {
            bag.On(() => metagame.OnChallengesFetched += OnChallengesFetched, () => metagame.OnChallengesFetched -= OnChallengesFetched);
        }

        bag.On(menuButton.OnClick, OnMenuButtonClick);
        bag.On(lobbyButton.OnClick, OnLobbyButtonClick);
        bag.On(handRankButton.OnClick, () =>
        {
            EventManager.OnPlayButtonOpenSoundFx("btn_gameplay_hand_rank", string.Empty);
            ShowHandRank();
        });
        bag.On(closeButton.OnClick, () =>
        {
            EventManager.OnPlayButtonCloseSoundFx("btn_gameplay_close", string.Empty);
            HideGameplayMenu();
        });
        bag.On(handRankCloseButton.OnClick, () =>
        {
            EventManager.OnPlayButtonCloseSoundFx("btn_gameplay_close_hand_rank", string.Empty);
            HideHandRank();
        });
        bag.On(closeChatButton?.OnClick, () =>
        {
            EventManager.OnPlayButtonCloseSoundFx("btn_gameplay_close_banters", string.Empty);
            HideBanters();
        });
        bag.On(discardChallengeCompleted.OnClick, () =>
        {
            EventManager.OnPlayButtonCloseSoundFx("btn_gameplay_close_challenge_completed", string.Empty);
            // Stops the steps still to come; otherwise the swap to the collect button and the
            // automatic hide would run after the player had closed the banner.
            _challengeCompletedSequence?.Pause();
            HideChallengeCompleted();
        });
        bag.On(collectButton.OnClick, OnBannerCollect);
        bag.On(challengesButton.OnClick, OnChallengesButtonClick);
        bag.On(dailyChallengesButton.OnClick, () =>
        {
            EventManager.OnPlayButtonOpenSoundFx("btn_gameplay_challenges_daily", string.Empty);
            ActivateChallenges(0);
        });
        bag.On(weeklyChallengesButton.OnClick, () =>
        {
            EventManager.OnPlayButtonOpenSoundFx("btn_gameplay_challenges_weekly", string.Empty);
            ActivateChallenges(1);
        });
        foreach (var column in daily.Concat(weekly))
        {
            column.Bind();
            bag.Add(column.Unbind);
        }
    }

    private static string TableModeName() =>
        Constants.GetShortName(GameManager.Instance?.MatchRequest?.TableMode ?? Api.TableMode.Unspecified);

    private static void LogTableEvent(string name) =>
        GameCoordinator.Instance?.nakamaService?.LogEventString(name, new Dictionary<string, string> { ["TABLE_MODE"] = TableModeName() });

    private void OnMenuButtonClick()
    {
        LogTableEvent("TABLE_OPEN_MENU");
        EventManager.OnPlayButtonOpenSoundFx("btn_gameplay_menu", string.Empty);
        ShowGameplayMenu();
    }

    public void ShowGameplayMenu()
    {
        // Clicks inside the menu count only once the slide has ended, while the menu button is off
        // from its start so that it cannot begin a second opening.
        menuHolder.TweenAnchorPosX(maxX, Speed).SetEase(SlideEase)
            .OnStart(() =>
            {
                HideChallenges();
                menuButton.Interactable = false;
            })
            .OnComplete(() => _canvasGroup.BlocksRaycasts = true);
    }

    public void HideGameplayMenu()
    {
        // Clicks go off as the slide starts, the reverse of opening. Other methods call this
        // without checking whether the menu is open; a closed one just tweens to the place it
        // already has.
        menuHolder.TweenAnchorPosX(minX, Speed).SetEase(SlideEase)
            .OnStart(() =>
            {
                menuButton.Interactable = true;
                _canvasGroup.BlocksRaycasts = false;
            });
    }

    public void OnLobbyButtonClick()
    {
        EventManager.OnPlayButtonOpenSoundFx("btn_gameplay_lobby", string.Empty);
        HideProfileIfShown();
        // Stops further clicks on the menu, so a second press on the lobby button does not finish
        // the match again.
        _canvasGroup.BlocksRaycasts = false;
        GameManager.Instance?.FinishMatch();
    }

    private static void HideProfileIfShown()
    {
        var ui = UIManager.Instance;
        // HideTopScreen takes no target, so this counts on a visible profile being the top screen.
        if (ui?.GetScreenByType(ScreenType.Profile) is { IsVisible: true })
        {
            ui.HideTopScreen();
        }
    }

    public void ShowHandRank()
    {
        HideProfileIfShown();
        // The closed chart is inactive, so it has to be switched on before it can be seen growing.
        // It stops at a scale of 0.85, which shows the 1000 by 980 panel at 850 by 833.
        handRankHolder.Element.SetActive(true);
        handRankHolder.TweenScale(new Vector3(0.85f, 0.85f, 0), Speed)
            .OnStart(() =>
            {
                HideGameplayMenu();
                HideBanters();
                HideChallenges();
            })
            .OnComplete(() => _handRankCanvasGroup.BlocksRaycasts = true);
        _handRankButtonCanvasGroup.Alpha = 0.5f;
        handRankButton.Interactable = false;
    }

    public void HideHandRank()
    {
        handRankHolder.TweenScale(Vector3.Zero, Speed)
            .OnStart(() => _handRankCanvasGroup.BlocksRaycasts = false)
            .OnComplete(() =>
            {
                // A show started meanwhile keeps it.
                if (handRankHolder.LocalScale == Vector3.Zero)
                {
                    handRankHolder.Element.SetActive(false);
                }
            });
        _handRankButtonCanvasGroup.Alpha = 1f;
        handRankButton.Interactable = true;
    }

    public void HideBanters() => bantersHolder?.TweenAnchorPosY(minYBanters, Speed).SetEase(SlideEase);

    private void OnChallengesButtonClick()
    {
        if (_challengesVisible)
        {
            EventManager.OnPlayButtonCloseSoundFx("btn_gameplay_close_challenges", string.Empty);
            HideChallenges();
            return;
        }

        LogTableEvent("TABLE_OPEN_CHALLENGES");
        EventManager.OnPlayButtonOpenSoundFx("btn_gameplay_challenges", string.Empty);
        ShowChallenges();
    }

    public void ShowChallenges()
    {
        HideHandRank();
        HideGameplayMenu();
        activeChallengesHolder.TweenAnchorPosY(ChallengesShownY, Speed).SetEase(SlideEase).OnStart(() => _challengesVisible = true);
    }

    public void HideChallenges() =>
        activeChallengesHolder.TweenAnchorPosY(ChallengesHiddenY, Speed).SetEase(SlideEase).OnStart(() => _challengesVisible = false);

    /// <summary>All four panels closed (the table screen hides).</summary>
    public void HideAll()
    {
        // The completed banner is not included; it leaves through its own sequence or its buttons.
        HideGameplayMenu();
        HideHandRank();
        HideBanters();
        HideChallenges();
    }

    public void OnChallengesFetched(Metagame.ChallengeSets sets)
    {
        // The argument is not read: the columns are filled from the metagame module. Filling comes
        // first, because ActivateChallenges shows only columns that hold a challenge. Each fetch
        // returns the panel to the daily tab.
        UpdateChallengesUI();
        ActivateChallenges(0);
    }

    // Columns are found by index; a set with fewer challenges (or none) hides the columns it cannot fill.
    public void UpdateChallengesUI()
    {
        var metagame = GameCoordinator.Instance?.metagameModule;
        Fill(daily, metagame?.DailyChallenges, metagame?.DailyChallengeSetId);
        Fill(weekly, metagame?.WeeklyChallenges, metagame?.WeeklyChallengeSetId);
    }

    private static void Fill(List<ChallengeColumn> columns, Dictionary<int, Metagame.Challenge>? challenges, string? setId)
    {
        // With keys 0 and 1 and three columns, the third gets null and ActivateChallenges keeps it
        // hidden. A missing set id empties the whole list, whatever the dictionary holds.
        for (var i = 0; i < columns.Count; i++)
        {
            if (challenges != null && setId != null && challenges.TryGetValue(i, out var challenge))
            {
                columns[i].UpdateUI(challenge, setId);
            }
            else
            {
                columns[i].Challenge = null;
            }
        }
    }

    public void ActivateChallenges(int activeButton)
    {
        // 0 is daily and 1 is weekly; any other number leaves the tabs as they are.
        if (activeButton is not (0 or 1))
        {
            return;
        }

        var dailyActive = activeButton == 0;
        dailyChallengesButtonImage.Color = dailyActive ? activeButtonColor : inactiveButtonColor;
        weeklyChallegesButtonImage.Color = dailyActive ? inactiveButtonColor : activeButtonColor;
        // The two sets share the same places, so the other set goes off before this one comes on.
        foreach (var column in dailyActive ? weekly : daily)
        {
            column.Element.SetActive(false);
        }

        foreach (var column in dailyActive ? daily : weekly)
        {
            column.Element.SetActive(column.Challenge != null);
        }
    }

    /// <summary>The banner of a challenge completed at the table, after the running showdown.</summary>
    public async Task ChallengeCompleted(string challengeId, string challengeSet)
    {
        // The pattern also holds when there is no game manager, so the wait does not hang if the
        // manager goes away during a showdown. The columns are searched only afterwards, so they
        // reflect any fetch made in the meantime.
        await GameHost.Current!.Tasks.WaitUntil(() => GameManager.Instance is not { OnShowdown: true });
        // Daily columns are searched first, so an id present in both sets counts as daily. An id
        // held by no column is logged and shows no banner.
        var column = daily.FirstOrDefault(c => c.Challenge?.Id == challengeId);
        var isDaily = column != null;
        column ??= weekly.FirstOrDefault(c => c.Challenge?.Id == challengeId);
        if (column?.Challenge == null)
        {
            Debugger.LogError(TXT_NOT_FOUND);
            return;
        }

        ActivateChallenges(isDaily ? 0 : 1);
        column.ChallengeCompletedAndNotClaimedState();
        _completedChallenge = column.Challenge;
        _completedChallengeSetId = challengeSet;
        challengeCompletedTitleText.Text = column.Challenge.Title;
        // Only the first reward is shown; a challenge without rewards reads as zero.
        challengeCompletedRewardAmount.Text = Constants.FormatMoneyAmount(
            column.Challenge.Rewards.Count > 0 ? column.Challenge.Rewards[0].Amount : 0, Constants.DEFAULT_CULTURE);
        // An earlier banner may have ended with the collect button showing, so each one starts
        // again from the tick.
        collectButton.Element.SetActive(false);
        completedIcon.SetActive(true);

        // The overlay takes clicks from the start of the slide, the banner itself only once it has
        // arrived.
        var slide = challengeCompletedHolder.TweenAnchorPosY(ChallengesShownY, Speed).SetEase(SlideEase)
            .OnStart(() =>
            {
                blackOverlayCanvasGroup.BlocksRaycasts = true;
                blackOverlayCanvasGroup.Alpha = 1;
                HideGameplayMenu();
                HideHandRank();
                HideBanters();
            })
            .OnComplete(() => _challengeCompletedCanvasGroup.BlocksRaycasts = true);
        // After the slide the tick stays for 5 seconds, then the collect button for 5 more, so an
        // untouched banner starts to leave 10 seconds after it arrived.
        _challengeCompletedSequence = Tween.Sequence()
            .Append(slide)
            .AppendInterval(5f)
            .AppendCallback(() =>
            {
                collectButton.Element.SetActive(true);
                completedIcon.SetActive(false);
            })
            .AppendInterval(5f)
            .AppendCallback(HideChallengeCompleted);
    }

    public void HideChallengeCompleted()
    {
        // Reached from the sequence, the discard button and the collect button. The overlay lets
        // go of the table as the slide starts, not when the banner is gone.
        challengeCompletedHolder.TweenAnchorPosY(ChallengesHiddenY, Speed).SetEase(SlideEase)
            .OnStart(() =>
            {
                blackOverlayCanvasGroup.BlocksRaycasts = false;
                blackOverlayCanvasGroup.Alpha = 0;
                _challengeCompletedCanvasGroup.BlocksRaycasts = false;
            });
    }

    private void OnBannerCollect()
    {
        EventManager.OnPlayButtonCloseSoundFx("btn_gameplay_close_challenge_completed", string.Empty);
        HideChallengeCompleted();
        if (_completedChallenge == null)
        {
            return;
        }

        // The event carries the first seat's position, or the zero vector when there are no seats.
        var seat = gameScreen.playersUI.Count > 0 ? gameScreen.playersUI[0].Rect.Position : Vector3.Zero;
        EventManager.OnChallengeCollectRewardClick(_completedChallenge, _completedChallengeSetId, true, seat, false);
    }
}
