/*
 * Picks a challenge's buttons from its stat ids and its look from its progress, and turns clicks
 * into EventManager events. UpdateUI is the entry point: it stores the challenge and set id that
 * the click handlers send later, chooses the action button, switches the state and refreshes
 * texts, bar and icon. ChallengesColumns reads CanClaimReward for its claim-all run, and the event
 * it raises for each accepted claim comes back here to show the claimed state. A Facebook click
 * goes to the sign-in provider and continues in OnFacebookLinked.
 */
using System.Numerics;
using Core;
using Engine;
using Engine.Graphics;
using Engine.UI;
using Nakama;
using Orbis.User;
using TexasHoldem.Art;
using TexasHoldem.Data;
using TexasHoldem.Interfaces;
using TexasHoldem.Managers;
using TexasHoldem.UI.Widgets;
using TexasHoldem.Utils;

namespace TexasHoldem.UI;

/// <summary>
/// One challenge with its progress, reward and buttons (the challenges screen's right panel and the table's
/// side menu). It raises events that <see cref="ChallengesScreen"/> handles; only the Facebook link talks to a
/// server itself.
/// </summary>
public class ChallengeColumn : BoundView, TexasHoldem.UI.Ftue.Flow.IDailyChallengeColumn
{
    public const string StatFreeChips = "collect_free_chips";
    public const string StatDailyReward = "collect_daily_reward";
    public const string StatFacebook = "connect_facebook";
    public const string StatDailySets = "complete_daily_challenges";
    public const string TXT_CONNECT = "CONNECT";
    public const string TXT_FB_LINK_FAILED = "Link account with Facebook failed, please try again.";

    public Label? columnTitleText;
    public Image rewardIconImage = null!;
    public Label rewardAmountText = null!;
    public Element columnActive = null!;
    public Button? skipButton;
    public Image? skipButtonImage;
    public Button? playButton;
    public Button? collectFreeChipsButton;
    public Button? collectDailyRewardButton;
    public Button? ConnectFaceBookButton;
    public Sprite? skipButtonAvailable;
    public Sprite? skipButtonNotAvailable;
    public Element columnInProgress = null!;
    public Label inProgressTitleText = null!;
    public Image inProgressFillBar = null!;
    public Label? progressText;
    /// <summary>
    /// Starts at -1 so that a first challenge with a count of 0 still differs, which fills the bar
    /// and raises ChallengeProgressed.
    /// </summary>
    public long currentProgress = -1;
    public Element columnFinished = null!;
    public Button collectButton = null!;
    public Element columnClaimed = null!;
    public Metagame.Challenge? Challenge;
    public string ChallengeSetId = string.Empty;
    /// <summary>
    /// Assigned by ChallengesColumns.Initialize: daily columns get a numbered placement each, such
    /// as "Challenge_Change_1" for the first, while weekly columns share one. Capping events are
    /// matched against it.
    /// </summary>
    public string? RewardedVideoPlacement;
    /// <summary>
    /// True just in the completed, unclaimed state; claim-all skips columns where it is false.
    /// </summary>
    public bool CanClaimReward;
    public bool AdPlacementCapped;

    /// <summary>A tutorial-stat challenge has been shown since the last refresh (shared by every column).</summary>
    public static bool futeChallengeIsPresent;

    /// <summary>
    /// Bound from Start to OnDestroy rather than per enable, so a hidden column still follows claim
    /// and capping events.
    /// </summary>
    protected override void Start() => Bind();

    protected override void OnDestroy() => Unbind();

    /// <summary>
    /// Optional buttons may be missing from a layout and are then passed as null; collectButton
    /// must be set before Start.
    /// </summary>
    protected override void OnBind(SubscriptionBag bag)
    {
        bag.On(() => ref EventManager.OnChallengeCompletedAndClaimed, OnChallengeCompletedAndClaimed);
        bag.On(() => ref EventManager.OnChallengeRewardedVideoPlacementCapped, OnChallengeRewardedVideoPlacementCapped);
        bag.On(playButton?.OnClick, OnPlayClicked);
        bag.On(collectFreeChipsButton?.OnClick, OnGoToFreeChipsClicked);
        bag.On(collectDailyRewardButton?.OnClick, OnGoToDailyRewardClicked);
        bag.On(ConnectFaceBookButton?.OnClick, OnConnectFacebookClicked);
        bag.On(skipButton?.OnClick, OnSkipClicked);
        bag.On(collectButton.OnClick, OnCollectButtonClick);
    }

    public void UpdateUI(Metagame.Challenge challenge, string challengeSetId)
    {
        Challenge = challenge;
        ChallengeSetId = challengeSetId;
        var stats = challenge.StatIds;
        bool play = false, freeChips = false, daily = false, facebook = false, skip = true;
        // The first matching stat wins, so a challenge with both the free chips and the daily
        // reward stat shows the free chips button. The daily sets challenge gets no action button
        // and cannot be skipped, since it is completed through other challenges.
        if (stats.Contains(StatFreeChips))
        {
            freeChips = true;
            futeChallengeIsPresent = true;
        }
        else if (stats.Contains(StatDailyReward))
        {
            daily = true;
            futeChallengeIsPresent = true;
        }
        else if (stats.Contains(StatFacebook))
        {
            facebook = true;
        }
        else if (stats.Contains(StatDailySets))
        {
            skip = false;
        }
        else
        {
            play = true;
        }

        playButton?.Element.SetActive(play);
        collectFreeChipsButton?.Element.SetActive(freeChips);
        collectDailyRewardButton?.Element.SetActive(daily);
        ConnectFaceBookButton?.Element.SetActive(facebook);
        if (facebook)
        {
            TexasHoldem.UI.Widgets.ConnectButtons.Apply(ConnectFaceBookButton, UserType.Facebook, TXT_CONNECT);
        }
        skipButton?.Element.SetActive(skip);

        // The count is tested before the claim time. With a ClaimCount of 5, a count of 3 is in
        // progress; a count of 5 is collectable while ClaimTimeSec is 0 and claimed once it is
        // positive.
        if (challenge.Count < challenge.ClaimCount)
        {
            ChallengeInProgress();
        }
        else if (challenge.ClaimTimeSec == 0)
        {
            ChallengeCompletedAndNotClaimedState();
        }
        else if (challenge.ClaimTimeSec > 0)
        {
            ChallengeCompletedAndClaimedState();
        }

        inProgressTitleText.Text = challenge.Title;
        // Every hand at a table fetches the challenges again: texts are made only when what they show changed.
        var shown = Math.Min(challenge.Count, challenge.ClaimCount);
        // The count shown is capped at the goal, so 7 of 5 reads "5 / 5". Both numbers are
        // compared because a new goal changes the text even when the count stays the same.
        if (progressText != null && (shown != _progressShown || challenge.ClaimCount != _claimShown))
        {
            (_progressShown, _claimShown) = (shown, challenge.ClaimCount);
            progressText.Text = shown.ToString(System.Globalization.CultureInfo.InvariantCulture)
                + " / " + challenge.ClaimCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        if (challenge.Count != currentProgress)
        {
            currentProgress = challenge.Count;
            // A count of 3 with a goal of 4 fills 0.75; a goal of 0 shows a full bar instead of
            // dividing by zero.
            inProgressFillBar.FillAmount = challenge.ClaimCount == 0 ? 1f : challenge.Count / (float)challenge.ClaimCount;
            EventManager.ChallengeProgressed();
        }

        // The column has room for one reward, so the first in the list is shown.
        var reward = challenge.Rewards.Count > 0 ? challenge.Rewards[0] : NoReward;
        rewardIconImage.Sprite = RewardIcon(reward.Name, large: true);
        if (!reward.Equals(_rewardShown))
        {
            // A copy is kept so that later changes to the challenge's own reward object cannot
            // alter what the next call compares with.
            _rewardShown = reward.Clone();
            rewardAmountText.Text = Constants.PrettyStringRewardAmount(reward);
        }
    }

    /// <summary>
    /// No real count is -1, so the first UpdateUI builds the progress text even for 0.
    /// </summary>
    private long _progressShown = -1, _claimShown = -1;
    private Metagame.Reward? _rewardShown;

    // Read only: what a challenge without rewards shows.
    private static readonly Metagame.Reward NoReward = new();

    /// <summary>The reward's icon from the configuration's lists; chips fall back to the drawn chip.</summary>
    public static Sprite? RewardIcon(string name, bool large)
    {
        var resources = GameCoordinator.Instance?.resourceModule;
        var icon = large ? resources?.GetLargeRewardIconByKey(name) : resources?.GetSmallRewardIconByKey(name);
        // The drawn chip is made on first need and then shared by all columns; any other name
        // without a configured icon gives null.
        return icon ?? (name == "chips" ? s_chipIcon ??= LobbyArt.Icon("Chip") : null);
    }

    private static Sprite? s_chipIcon;

    /// <summary>
    /// Gives an empty collection when there is no challenge, so the tutorial flow can read it
    /// without a null check.
    /// </summary>
    IReadOnlyCollection<string> TexasHoldem.UI.Ftue.Flow.IDailyChallengeColumn.StatIds =>
        Challenge?.StatIds ?? (IReadOnlyCollection<string>)Array.Empty<string>();

    Button? TexasHoldem.UI.Ftue.Flow.IDailyChallengeColumn.PlayButton => playButton;

    RectTransform TexasHoldem.UI.Ftue.Flow.IDailyChallengeColumn.InProgressTitleText => inProgressTitleText.Rect;

    /// <summary>No challenge for this column in the last reply.</summary>
    public void ClearChallenge()
    {
        // The visuals stay as they are. Play, skip and collect clicks do nothing while Challenge
        // is null, and claim-all passes the column over.
        Challenge = null;
        ChallengeSetId = string.Empty;
        CanClaimReward = false;
    }

    public void ChallengeInProgress()
    {
        CanClaimReward = false;
        columnClaimed.SetActive(false);
        columnFinished.SetActive(false);
        columnActive.SetActive(true);
        columnInProgress.SetActive(true);
    }

    /// <summary>
    /// Offers the collect button and is the one place that makes the column eligible for claim-all.
    /// </summary>
    public void ChallengeCompletedAndNotClaimedState()
    {
        CanClaimReward = true;
        columnClaimed.SetActive(false);
        columnFinished.SetActive(true);
        columnActive.SetActive(false);
    }

    /// <summary>
    /// Reached from UpdateUI when the data carries a claim time, and directly from the claim event,
    /// so the column changes before the challenges are fetched again.
    /// </summary>
    public void ChallengeCompletedAndClaimedState()
    {
        CanClaimReward = false;
        columnFinished.SetActive(false);
        columnActive.SetActive(false);
        columnInProgress.SetActive(false);
        columnClaimed.SetActive(true);
    }

    /// <summary>
    /// Skipping needs an ads module with at least one provider, a video ready to play and a
    /// placement that is not capped. The check is made when the event arrives, so a video that
    /// becomes ready later shows after the next event.
    /// </summary>
    public void OnChallengeRewardedVideoPlacementCapped(string placement, bool capped)
    {
        if (placement != RewardedVideoPlacement)
        {
            return;
        }

        var available = (GameCoordinator.Instance?.adsModule is { } ads && ads.Providers.Count > 0 && ads.IsRewardedVideoReady) && !capped;
        if (skipButton != null)
        {
            if (skipButtonImage != null)
            {
                skipButtonImage.Sprite = available ? skipButtonAvailable : skipButtonNotAvailable;
            }

            skipButton.Interactable = available;
        }

        AdPlacementCapped = capped;
    }

    public void OnChallengeCompletedAndClaimed(string challengeId, string challengeSetId)
    {
        // Both ids must match, so a claim in one set leaves a column showing the same challenge id
        // from another set untouched.
        if (Challenge != null && Challenge.Id == challengeId && ChallengeSetId == challengeSetId)
        {
            ChallengeCompletedAndClaimedState();
        }
    }

    private void OnPlayClicked()
    {
        if (Challenge != null)
        {
            EventManager.OnChallengePlayClick(Challenge, ChallengeSetId, false, Vector3.Zero, true);
        }
    }

    private void OnSkipClicked()
    {
        if (Challenge == null)
        {
            return;
        }

        // The ad start is logged first, then the placement is announced, and the skip request with
        // the challenge follows last; the column itself plays no video.
        GameCoordinator.Instance?.analyticsModule?.LogAdStarted(new Dictionary<string, object?> { ["source"] = "challengeSkip" });
        EventManager.OnChallengeSkipRewardedVideoPlacement(RewardedVideoPlacement ?? string.Empty);
        EventManager.OnChallengeSkipClick(Challenge, ChallengeSetId, false, Vector3.Zero, true);
    }

    public void OnCollectButtonClick()
    {
        if (Challenge == null)
        {
            return;
        }

        var game = GameManager.Instance;
        // During a started game with at least one player view, the event carries the first
        // player's position; elsewhere it carries a zero position and both flags set to true.
        if (game is { GameStarted: true } && game.GameScreen is { playersUI.Count: > 0 } table)
        {
            EventManager.OnChallengeCollectRewardClick(Challenge, ChallengeSetId, false, table.playersUI[0].Rect.Position, false);
            return;
        }

        EventManager.OnChallengeCollectRewardClick(Challenge, ChallengeSetId, true, Vector3.Zero, true);
    }

    public void OnGoToFreeChipsClicked()
    {
        // Raised before the shop opens, so that listeners such as the bottom bar close first.
        EventManager.OnCloseBonusesScreen();
        UIManager.Instance?.ShowScreen(ScreenType.Shop, true, false);
    }

    public void OnGoToDailyRewardClicked() => UIManager.Instance?.ShowScreen(ScreenType.Rewards, true, false);

    /// <summary>
    /// Does nothing without a coordinator or user module. The callback cannot be awaited by the
    /// provider, so the handler's task is started and discarded.
    /// </summary>
    public void OnConnectFacebookClicked() =>
        GameCoordinator.Instance?.userModule?.ConnectProvider(UserType.Facebook, (response, session) => _ = OnFacebookLinked(response, session));

    private async Task OnFacebookLinked(PlatformResponse response, ISession? session)
    {
        var ui = UIManager.Instance;
        var coordinator = GameCoordinator.Instance;
        // A conflict moves the device to the existing account when both the returned and the
        // current session exist; otherwise it falls through to the failure popup, like an error.
        // Any other response is ignored.
        switch (response)
        {
            case PlatformResponse.Linked:
                // The reward effect starts at the button's first child, or at the column when the
                // button is missing or has no children.
                var from = ConnectFaceBookButton is { } fb && fb.Element.ChildCount > 0 ? fb.Element.GetChild(0).Rect.Position : Rect.Position;
                EventManager.OnSpawnCollectRewardUIFx(false, from);
                EventManager.OnPlayButtonCollectChipsSoundFx();
                coordinator?.analyticsModule?.LogSocialAccountConnected("Facebook", "ChallengeScreen");
                coordinator?.nakamaService?.LogEventString("ChallengeScreen", new Dictionary<string, string> { ["TYPE"] = "New", ["CONNECTED_ACCOUNT"] = "Facebook" });
                var data = new PopUpData(false)
                {
                    title = Constants.TXT_TITLE_FB_LINKED,
                    positiveButtonEnabled = true,
                    positiveButtonText = Constants.TXT_OK,
                };
                data.OnPositiveButtonClick.AddListener(() =>
                {
                    EventManager.OnPlayButtonCloseSoundFx("btn_close_popup", string.Empty);
                    UIManager.Instance?.HideTopScreen();
                });
                ui?.ShowPopUp(data);
                // Not awaited: the popup is already up while the account data is refreshed.
                _ = coordinator?.nakamaService?.RefetchAccount();
                break;
            case PlatformResponse.Conflict when session != null && coordinator?.nakamaService?.Session is { } current:
                // A refused migration ends here, keeping the current connection and scene. After a
                // successful one the service reconnects before the link is announced and the
                // splash scene loads, so both run on the new connection.
                if (!await coordinator.nakamaService.MigrateDeviceIdToOldAccount(current, session))
                {
                    return;
                }

                await coordinator.nakamaService.Reconnect();
                EventManager.OnFacebookAccountLinked();
                var loader = ui?.GetScreenByType(ScreenType.GameScreenLoader) as GameLoaderScreen;
                if (loader != null)
                {
                    // The loader screen, when present, runs the scene change as its callback;
                    // without it the scene changes at once.
                    loader.ShowScreenExperimental(() => GameCoordinator.Instance?.ChangeScene(GameCoordinator.SplashSceneName));
                }
                else
                {
                    coordinator.ChangeScene(GameCoordinator.SplashSceneName);
                }

                break;
            case PlatformResponse.Error:
            case PlatformResponse.Conflict:
                ui?.DisplayGeneralPopUp(TXT_FB_LINK_FAILED);
                break;
        }
    }
}
