/*
 * Runs the rate-app flow in the lobby, from a server notification to a stored answer.
 * OnRateAppTriggered decides whether the player may be asked, starts preloading a store review and
 * keeps the notification in obj; a later OnLobbyLoaded queues the first panel. The gift panel
 * leads to the question, Yes launches the review and closes, and No leads to the feedback form.
 * Initialize has to run first, since it creates the slide helper, binds the events and loads the
 * stored answer and time. The panels are expected to be shown one at a time, and currentUserState
 * decides what follows the question.
 */
using System.Globalization;
using System.Numerics;
using Core;
using Engine;
using Engine.UI;
using Orbis.Analytics;
using TexasHoldem.Interfaces;
using TexasHoldem.Managers;
using TexasHoldem.UI.Widgets;
using TexasHoldem.Utils;

namespace Orbis.Services;

/// <summary>
/// Turns the server's rate-app notification into lobby pop-ups: an optional gift, then "do you enjoy the game?",
/// then either the store review (Yes) or a feedback form (No). The answer is remembered: after Yes the player is
/// never asked again, after No only when more than 30 days have passed. A notification waits for the next lobby
/// load that is not the first one after start.
/// </summary>
public partial class RateAppManager : BoundView, IInitializable
{
    /// <summary>
    /// The numbers are written to the preferences, so changing them would change the meaning of
    /// stored answers. A stored number outside the enum matches no case in OnRateAppTriggered and
    /// lets the question through.
    /// </summary>
    public enum userState
    {
        UnDetermined = 0,
        ClickedYes = 1,
        ClickedNo = 2,
    }

    public const string PrefUserState = "RateApp_UserState";
    public const string PrefLastShown = "timeSinceLastRateAppPopupShown";
    public const double ReaskAfterDays = 30.0;
    public const string TXT_THANK_YOU = "Thank you for your feedback...\nWe will check and reply";

    public RectTransform popup_GetYourChips = null!;
    public RectTransform popup_EnjoyPlaying = null!;
    public RectTransform feedbackHolder = null!;
    public Button claimButton = null!;
    public Button yesButton = null!;
    public Button noButton = null!;
    public Button submitButton = null!;
    public Button closeButton = null!;
    public Label freeChipsAmount = null!;
    public InputField feedbackInputField = null!;
    public userState currentUserState;
    /// <summary>
    /// Holds a point in time in Unix seconds, not a duration; ReminderClock.DaysSince turns it into
    /// elapsed days.
    /// </summary>
    public long timeSinceLastRateAppPopupShown;
    /// <summary>
    /// The notification waiting to be shown, or null when there is none. It is kept while the gift
    /// panel is up, because ClaimAsync needs its token, and is cleared once the question is
    /// answered.
    /// </summary>
    public Metagame.NotificationRateApp? obj;

    private CanvasGroup _canvasGroup = null!;
    private Image imageBG = null!;
    private IStoreReview _reviewManager = null!;
    /// <summary>
    /// Review request prepared ahead of time by PreLoadAndroidNativePopup and used for one launch
    /// only.
    /// </summary>
    private object? _playReviewInfo;
    private LobbyPopupSlides _slides = null!;
    private MatchModule? _boundMatches;
    /// <summary>
    /// Blocks a second answer while the question panel is still active, for example during the
    /// review launch or the slide out. ShowEnlyPlayingPopup resets it.
    /// </summary>
    private bool _answered;

    /// <summary>
    /// Modules are looked up through delegates on use, so a null result has to be handled at each
    /// call.
    /// </summary>
    public Func<MatchModule?> Matches { get; set; } = () => GameCoordinator.Instance?.matchModule;

    /// <summary>
    /// Calls such as Metagame() use this property, while the type name Metagame.NotificationRateApp
    /// is not affected by it, since type lookup ignores properties.
    /// </summary>
    public Func<MetagameModule?> Metagame { get; set; } = () => GameCoordinator.Instance?.metagameModule;

    public Func<AnalyticsModule?> Analytics { get; set; } = () => GameCoordinator.Instance?.analyticsModule;

    public Func<UIManager?> UI { get; set; } = () => UIManager.Instance;

    /// <summary>
    /// Called once, in Initialize, so a replacement has to be assigned before that.
    /// </summary>
    public Func<IStoreReview> StoreReview { get; set; } = () => new DesktopStoreReview(
        () => GameHost.Current?.Device,
        GameCoordinator.Instance?.resourceModule?.pokerData?.GetActiveEnvironment()?.androidApplicationIndentifier);

    public Func<DateTimeOffset> UtcNow { get; set; } = () => DateTimeOffset.UtcNow;

    public bool IsInitialized { get; private set; }

    /// <summary>The preloaded review request, if any.</summary>
    public bool HasPreloadedReview => _playReviewInfo != null;

    private RectTransform[] Panels => [popup_GetYourChips, popup_EnjoyPlaying, feedbackHolder];

    protected override void Start() => Initialize();

    protected override void OnDestroy() => Unbind();

    protected override void OnApplicationQuit() => Unbind();

    /// <summary>
    /// Start calls this too, so the guard makes repeated calls harmless. The flag is set before the
    /// work, which means an attempt that throws is not repeated by a later call.
    /// </summary>
    public void Initialize()
    {
        if (IsInitialized)
        {
            return;
        }

        IsInitialized = true;
        _reviewManager = StoreReview();
        _canvasGroup = Element.GetComponent<CanvasGroup>() ?? Element.AddComponent<CanvasGroup>();
        imageBG = Element.GetComponent<Image>() ?? Element.AddComponent<Image>();
        _slides = new LobbyPopupSlides(_canvasGroup, imageBG, UI);
        // OnLobbyLoaded takes an active panel as a sign that the flow is already running, so the
        // panels have to be hidden before the first event arrives.
        _slides.HideAll(Panels);
        Bind();
        var preferences = Host.Preferences;
        currentUserState = (userState)preferences.GetInt(PrefUserState);
        // Reads the 64-bit text written by OnShownWithRecord; when that is missing or not a
        // number, the integer under the same key is used.
        timeSinceLastRateAppPopupShown = ReadUnixSeconds(preferences, PrefLastShown);
    }

    protected override void OnBind(SubscriptionBag bag)
    {
        // The module is fetched once and captured by both lambdas, so unsubscribing reaches the
        // same instance even if Matches() returns another one later. Without a module, the lobby
        // event and buttons are still bound.
        _boundMatches = Matches();
        if (_boundMatches is { } matches)
        {
            bag.On(() => matches.OnRateAppTriggered += OnRateAppTriggered, () => matches.OnRateAppTriggered -= OnRateAppTriggered);
        }

        // Passed by reference because the bag has to change the delegate field itself when it adds
        // or removes the handler.
        bag.On(() => ref EventManager.OnLobbyLoaded, OnLobbyLoaded);
        bag.On(claimButton.OnClick, OnClaimButtonClicked);
        bag.On(yesButton.OnClick, OnYesButtonClicked);
        bag.On(noButton.OnClick, OnNoButtonClicked);
        bag.On(submitButton.OnClick, OnSubmitButtonClicked);
        bag.On(closeButton.OnClick, HideFeedbackPopup);
    }

    protected override void OnUnbind()
    {
        _boundMatches = null;
    }

    // ---- the notification ---------------------------------------------------------------------------------------

    public void OnRateAppTriggered(Metagame.NotificationRateApp notification)
    {
        // Cleared first, so a notification that is refused below also drops one that was still
        // waiting.
        obj = null;
        switch (currentUserState)
        {
            case userState.ClickedYes:
                return;
            // The limit is exclusive: after exactly 30.0 days the player is still skipped, after
            // 30.5 days the question may return. Days count from when a pop-up was last shown, not
            // from the click on No.
            case userState.ClickedNo when !(ReminderClock.DaysSince(timeSinceLastRateAppPopupShown, UtcNow()) > ReaskAfterDays):
                return;
        }

        // Started now and not awaited, so that a request can be ready by the time the player
        // presses Yes.
        PreLoadAndroidNativePopup().Forget();
        obj = notification;
    }

    public void OnLobbyLoaded(bool firstLoad)
    {
        // A first load leaves obj in place, so the same notification can still be shown on the
        // next load.
        if (firstLoad || obj == null || Panels.Any(p => p.Element.ActiveSelf))
        {
            return;
        }

        LobbyPanelQueue.Show(UI(), nameof(RateAppManager), () =>
        {
            // The queue may run this later, and by then a newer, refused notification may have
            // cleared obj.
            if (obj == null)
            {
                return;
            }

            // A gift of 5000 opens the gift panel, with the question after it; a gift of 0 goes
            // straight to the question.
            if (obj.GiftChipAmount != 0)
            {
                ShowGetChipsPopup();
            }
            else
            {
                ShowEnlyPlayingPopup();
            }
        }, () => Panels.Any(p => p.Element.ActiveSelf));
    }

    // ---- buttons ------------------------------------------------------------------------------------------------

    public void OnClaimButtonClicked() => ClaimAsync().Forget();

    public void OnYesButtonClicked() => YesAsync().Forget();

    public void OnNoButtonClicked()
    {
        if (!popup_EnjoyPlaying.Element.ActiveSelf || _answered)
        {
            return;
        }

        _answered = true;
        // Has to be set before hiding, because the slide-out callback reads it to choose between
        // the feedback form and closing.
        currentUserState = userState.ClickedNo;
        HideEnjoyPlayingPopup();
        Host.Preferences.SetInt(PrefUserState, (int)userState.ClickedNo);
        Host.Preferences.Save();
        Analytics()?.LogRAPopup_OnUserClickedNo();
    }

    public void OnSubmitButtonClicked() => SubmitAsync().Forget();

    public async Task ClaimAsync()
    {
        try
        {
            var metagame = Metagame() ?? throw new InvalidOperationException("There is no metagame module.");
            // When the claim returns false only the coin effect and sound are skipped; wallet and
            // profile are still refreshed.
            if (await metagame.ClaimRateAppFreeChipsReward(obj?.Token ?? string.Empty))
            {
                EventManager.OnSpawnCollectRewardUIFx(true, Vector3.Zero);
                EventManager.OnPlayButtonCollectChipsSoundFx();
            }

            await metagame.GetPlayerWallet();
            await metagame.GetPlayerProfile();
        }
        catch (Exception e)
        {
            Debugger.Log("Rate app: refreshing after the gift failed: " + e.Message, DebugType.Info);
        }
        finally
        {
            // Moves on to the question even when the refresh failed; the gift pop-up must not stay stuck.
            HideGetChipsPopup();
        }
    }

    public async Task YesAsync()
    {
        if (!popup_EnjoyPlaying.Element.ActiveSelf || _answered)
        {
            return;
        }

        _answered = true;
        // The returned bool is ignored on purpose of the flow: a Yes counts even if no review
        // could be shown.
        await ShowInAppReview_Android();
        currentUserState = userState.ClickedYes;
        Host.Preferences.SetInt(PrefUserState, (int)userState.ClickedYes);
        Host.Preferences.Save();

        // Whatever the review launch did, the question is answered and goes away.
        HideEnjoyPlayingPopup();
        // Yes sends 1 with no text, whereas the feedback form sends its text with 0.
        Metagame()?.SubmitUserFeedbackOnRateApp(string.Empty, 1).Forget();
        Analytics()?.LogRAPopup_OnUserClickedYes();
    }

    public async Task SubmitAsync()
    {
        var text = feedbackInputField.Text ?? string.Empty;
        try
        {
            if (Metagame() is { } metagame)
            {
                await metagame.SubmitUserFeedbackOnRateApp(text, 0);
            }
        }
        catch (Exception e)
        {
            Debugger.Log("Rate app: the feedback could not be sent: " + e.Message, DebugType.Info);
        }

        // Reached after success, failure or a missing module alike. The input field itself then
        // shows the thank-you text, centred and locked, until the player closes the form.
        submitButton.Interactable = false;
        feedbackInputField.SetTextWithoutNotify(TXT_THANK_YOU);
        if (feedbackInputField.TextComponent is { } label)
        {
            label.Alignment = TextAnchor.MiddleCenter;
        }

        feedbackInputField.Interactable = false;
    }

    // ---- the store review ---------------------------------------------------------------------------------------

    public async Task PreLoadAndroidNativePopup()
    {
        var (request, error) = await _reviewManager.RequestReviewFlowAsync();
        // On failure _playReviewInfo is left as it was, so an earlier request stays usable.
        if (error != null || request == null)
        {
            Debugger.LogError("ShowInAppReview Error: " + (error ?? "NoRequest"), DebugType.Info, false);
            return;
        }

        _playReviewInfo = request;
    }

    /// <summary>Launches the preloaded review; true when it was shown.</summary>
    public async Task<bool> ShowInAppReview_Android()
    {
        if (_playReviewInfo is not { } request)
        {
            Debugger.Log("ShowInAppReview: no review request was prepared", DebugType.Info);
            return false;
        }

        var error = await _reviewManager.LaunchReviewFlowAsync(request);
        // Cleared after a failed launch as well, so another launch needs a new preload.
        _playReviewInfo = null;
        if (error != null)
        {
            Debugger.LogError("ShowInAppReview Error2: " + error, DebugType.Info, false);
            return false;
        }

        return true;
    }

    // ---- showing and hiding -------------------------------------------------------------------------------------

    public void ShowGetChipsPopup()
    {
        freeChipsAmount.Text = TexasHoldem.Data.Constants.FormatMoneyAmount(obj?.GiftChipAmount ?? 0, TexasHoldem.Data.Constants.DEFAULT_CULTURE);
        _slides.SlideIn(popup_GetYourChips, Panels, OnShownWithRecord);
    }

    public void HideGetChipsPopup()
    {
        if (!popup_GetYourChips.Element.ActiveSelf)
        {
            return;
        }

        // The question follows as the slide-out callback, so the two panels do not overlap.
        _slides.SlideOut(popup_GetYourChips, ShowEnlyPlayingPopup);
    }

    public void ShowEnlyPlayingPopup()
    {
        _answered = false;
        _slides.SlideIn(popup_EnjoyPlaying, Panels, OnShownWithRecord);
    }

    public void HideEnjoyPlayingPopup()
    {
        // With obj cleared, further lobby loads show nothing until a new notification is accepted.
        obj = null;
        _slides.SlideOut(popup_EnjoyPlaying, () =>
        {
            popup_EnjoyPlaying.Element.SetActive(false);
            if (currentUserState == userState.ClickedNo)
            {
                ShowFeedbackPopup();
            }
            else
            {
                _slides.Close();
            }
        });
    }

    public void ShowFeedbackPopup()
    {
        // Undoes what SubmitAsync changed (locked controls, thank-you text, centred alignment), so
        // the form is usable when shown again.
        submitButton.Interactable = true;
        feedbackInputField.Interactable = true;
        feedbackInputField.SetTextWithoutNotify(string.Empty);
        if (feedbackInputField.TextComponent is { } label)
        {
            label.Alignment = TextAnchor.UpperLeft;
        }

        // No record callback is passed here, so showing the form does not restart the 30-day wait.
        _slides.SlideIn(feedbackHolder, Panels);
    }

    public void HideFeedbackPopup()
    {
        // Bound to the close button; it sends nothing, so feedback that was typed but not
        // submitted is dropped when the form is next shown.
        _slides.SlideOut(feedbackHolder, () =>
        {
            feedbackHolder.Element.SetActive(false);
            _slides.Close();
        });
    }

    /// <summary>
    /// Passed to SlideIn for both the gift and the question, so a flow with a gift records the time
    /// and logs the display for each of them. The later time is the one the 30-day wait uses.
    /// </summary>
    private void OnShownWithRecord()
    {
        timeSinceLastRateAppPopupShown = UtcNow().ToUnixTimeSeconds();
        // Written with the invariant culture because ReadUnixSeconds parses it that way.
        Host.Preferences.SetString(PrefLastShown, timeSinceLastRateAppPopupShown.ToString(CultureInfo.InvariantCulture));
        Host.Preferences.Save();
        Analytics()?.LogRAPopupDisplayed();
    }

    /// <summary>Unix seconds kept as 64-bit text; an earlier version kept them as a 32-bit integer, still read.</summary>
    public static long ReadUnixSeconds(PreferenceStore preferences, string key) =>
        long.TryParse(preferences.GetString(key), NumberStyles.Integer, CultureInfo.InvariantCulture, out var seconds)
            ? seconds
            : preferences.GetInt(key);
}
