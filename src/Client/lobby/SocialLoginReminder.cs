/*
 * Listens for the lobby-loaded event and offers Facebook sign-in on a panel that slides into the
 * lobby. A lobby load passes a chain of early exits (tutorial, stored flag, platform, sign-in
 * state, timing rules) before the panel is handed to the lobby's panel queue. The button's answer
 * returns through ConnectProvider to OnConnectedAsync, which confirms the link, moves the device
 * or shows a failure text. Two preferences carry state between runs: a flag that ends the
 * reminders and a JSON record of the last timed display. Initialize has to run first, because it
 * creates the slides used for showing and closing.
 */
using System.Text.Json;
using Core;
using Engine;
using Engine.UI;
using Nakama;
using Orbis.Analytics;
using Orbis.User;
using TexasHoldem.Data;
using TexasHoldem.Interfaces;
using TexasHoldem.Managers;
using TexasHoldem.UI.Widgets;
using TexasHoldem.UI;
using TexasHoldem.Utils;

namespace Orbis.Services;

/// <summary>
/// At the first lobby load after start, asks a player who never connected Facebook to do so: always during the
/// first 5 days after the tutorial, then at most once a day until day 10, then once per 5 levels gained. Its button
/// runs the Facebook sign-in and handles every answer, including moving the device to the account that already
/// owns the Facebook identity.
/// </summary>
public partial class SocialLoginReminder : BoundView, IInitializable
{
    /// <summary>
    /// Set to 1 once an account is linked or found signed in; OnLobbyLoaded stops at it, and
    /// nothing in this class clears it.
    /// </summary>
    public const string PrefHasLoggedInFBBefore = "hasLoggedInFBBefore";
    public const string PrefConditions = "SocialLoginReminder_ConditionsData";
    public const string Source = "Social_Login_Promotion_PopUp";

    public RectTransform SocialPopupHolder = null!;
    public Button closeButton = null!;
    public Button facebookLoginButton = null!;

    private CanvasGroup _canvasGroup = null!;
    private LobbyPopupSlides _slides = null!;

    /// <summary>The record of the last reminder shown under the timing rules.</summary>
    public sealed class ConditionsData
    {
        /// <summary>
        /// Unix time in seconds. The property names are also the JSON keys of the stored
        /// preference, so after a rename an old record would read as 0 here.
        /// </summary>
        public long shownAt { get; set; }

        /// <summary>
        /// Player level at that display; from day 10 on, the gain of 5 levels is counted from here.
        /// </summary>
        public int shownAtLevel { get; set; }
    }

    /// <summary>
    /// Services are looked up through delegates at each use, so a missing coordinator yields null
    /// rather than an exception, and a caller can substitute its own source.
    /// </summary>
    public Func<UserModule?> Users { get; set; } = () => GameCoordinator.Instance?.userModule;

    public Func<NakamaService?> Nakama { get; set; } = () => GameCoordinator.Instance?.nakamaService;

    public Func<MetagameModule?> Metagame { get; set; } = () => GameCoordinator.Instance?.metagameModule;

    public Func<AnalyticsModule?> Analytics { get; set; } = () => GameCoordinator.Instance?.analyticsModule;

    public Func<FirebaseService?> Firebase { get; set; } = () => GameCoordinator.Instance?.firebaseService;

    public Func<UIManager?> UI { get; set; } = () => UIManager.Instance;

    /// <summary>Whether the tutorial is running; the tutorial sets it.</summary>
    public Func<bool> IsFtueInProgress { get; set; } = () => TexasHoldem.UI.Ftue.FtueManager.Instance?.IsFtueInProgress == true;

    /// <summary>Shows the table loader and runs the action behind it (the restart on another account).</summary>
    public Action<Action> ShowLoaderThen { get; set; } = DefaultShowLoaderThen;

    public Func<DateTimeOffset> UtcNow { get; set; } = () => DateTimeOffset.UtcNow;

    public bool IsInitialized { get; private set; }


    /// <summary>Whether the pop-up is shown or sliding in.</summary>
    public bool IsShown => SocialPopupHolder.Element.ActiveSelf;

    private PreferenceStore Preferences => Host.Preferences;

    protected override void Start() => Initialize();

    protected override void OnDestroy() => Unbind();

    public void Initialize()
    {
        if (IsInitialized)
        {
            return;
        }

        // Set before binding, so a later call, such as Start after an explicit Initialize, returns
        // early and does not subscribe the handlers twice.
        IsInitialized = true;
        _canvasGroup = Element.GetComponent<CanvasGroup>() ?? Element.AddComponent<CanvasGroup>();
        var background = Element.GetComponent<Image>() ?? Element.AddComponent<Image>();
        _slides = new LobbyPopupSlides(_canvasGroup, background, UI);
        _slides.HideAll(SocialPopupHolder);
        Bind();
    }

    protected override void OnBind(SubscriptionBag bag)
    {
        bag.On(() => ref EventManager.OnLobbyLoaded, OnLobbyLoaded);
        bag.On(closeButton.OnClick, OnCloseButtonClicked);
        bag.On(facebookLoginButton.OnClick, OnFacebookLoginButtonClicked);
    }

    public void OnLobbyLoaded(bool firstLoad)
    {
        // A missing Firebase service does not match the pattern, so it does not hold the reminder
        // back.
        if (IsFtueInProgress() || Preferences.GetInt(PrefHasLoggedInFBBefore) == 1 || Firebase() is { hasBeenInvitedWDynamicLink: true })
        {
            return;
        }

        var users = Users();
        if (users != null && !users.IsAvailable(UserType.Facebook))
        {
            // No Facebook sign-in on this platform: a reminder to connect could only end in failure.
            return;
        }

        // Stays false when there is no user module, and the checks then go on as for a player who
        // is not signed in.
        var signedIn = false;
        try
        {
            users?.IsSignedIn(UserType.Facebook, value => signedIn = value);
        }
        catch (KeyNotFoundException)
        {
            return;
        }

        // Tested before firstLoad, so any lobby load that gets this far can store the flag, not
        // just the first one.
        if (signedIn)
        {
            MarkLoggedIn();
            return;
        }

        if (!firstLoad || Metagame()?.playerProfile is not { } profile)
        {
            return;
        }

        var now = UtcNow();
        var level = unchecked((int)profile.Level);
        if (!ShouldShow(ReminderClock.TutorialCompletedAt(profile), level, ReadConditions(), now, out var writeRecord))
        {
            return;
        }

        LobbyPanelQueue.Show(UI(), nameof(SocialLoginReminder), ShowSocialPopup, () => IsShown);
        // The record is written once the panel is handed to the queue, without waiting for the
        // player to see or answer it.
        if (writeRecord)
        {
            WriteConditions(new ConditionsData { shownAt = now.ToUnixTimeSeconds(), shownAtLevel = level });
        }
    }

    /// <summary>The timing rules: whether to show, and whether the display is recorded.</summary>
    public static bool ShouldShow(long tutorialCompletedAt, int level, ConditionsData? record, DateTimeOffset now, out bool writeRecord)
    {
        var days = ReminderClock.DaysSince(tutorialCompletedAt, now);
        writeRecord = false;
        // Displays in this period leave writeRecord false, so they do not count against the daily
        // or level limits that follow.
        if (days < 5.0)
        {
            return true;
        }

        if (record != null)
        {
            // At day 7 a record half a day old blocks the display, and so does one exactly 1.0 day
            // old; one of 1.1 days lets it through.
            if (days < 10.0 && !(ReminderClock.DaysSince(record.shownAt, now) > 1.0))
            {
                return false;
            }

            // With a record at level 8, level 12 is a gain of 4 and stays silent, while level 13
            // is a gain of 5 and shows.
            if (days >= 10.0 && level - record.shownAtLevel < 5)
            {
                return false;
            }
        }

        // Reached without a record or once its limit has passed; the new record restarts both the
        // day count and the level count.
        writeRecord = true;
        return true;
    }

    public void ShowSocialPopup() => _slides.SlideIn(SocialPopupHolder, [SocialPopupHolder]);

    public void OnCloseButtonClicked()
    {
        // The confirmation pop-up's button also calls this method, possibly after the player has
        // already closed the panel.
        if (!IsShown)
        {
            return;
        }

        _slides.SlideOut(SocialPopupHolder, () =>
        {
            SocialPopupHolder.Element.SetActive(false);
            _slides.Close();
        });
    }

    public void OnFacebookLoginButtonClicked()
    {
        var users = Users();
        if (users == null)
        {
            return;
        }

        users.ConnectProvider(UserType.Facebook, (response, session) => OnConnectedAsync(response, session).Forget());
    }

    public async Task OnConnectedAsync(PlatformResponse response, ISession? session)
    {
        // Case order matters: a conflict that brings a session moves the device, while one without
        // a session fails the guard and falls through to the error text. Answers not listed do
        // nothing.
        switch (response)
        {
            case PlatformResponse.Linked:
                OnLinked();
                break;
            case PlatformResponse.Conflict when session != null:
                await MoveToOtherAccountAsync(session);
                break;
            case PlatformResponse.Error:
            case PlatformResponse.Conflict:
                UI()?.DisplayGeneralPopUp(FacebookService.LinkFailedText);
                break;
        }
    }

    private void OnLinked()
    {
        // The reward effect starts at the button's first child if it has one, otherwise at the
        // button itself.
        var start = facebookLoginButton.Element.Children.Count > 0 ? facebookLoginButton.Element.Children[0].Rect.Position : facebookLoginButton.Rect.Position;
        EventManager.OnSpawnCollectRewardUIFx(false, start);
        EventManager.OnPlayButtonCollectChipsSoundFx();
        Analytics()?.LogSocialAccountConnected("Facebook", Source);
        Nakama()?.LogEventString(Source, new Dictionary<string, string> { ["TYPE"] = "New", ["CONNECTED_ACCOUNT"] = "Facebook" });
        MarkLoggedIn();
        if (UI() is { } ui)
        {
            var popUp = new PopUpData(false)
            {
                title = Constants.TXT_TITLE_FB_LINKED,
                icon = null,
                hasCloseButton = false,
                negativeButtonEnabled = false,
                positiveButtonEnabled = true,
                positiveButtonText = Constants.TXT_OK,
            };
            popUp.OnPositiveButtonClick.AddListener(() =>
            {
                EventManager.OnPlayButtonCloseSoundFx("btn_close_popup", string.Empty);
                ui.HideTopScreen();
                OnCloseButtonClicked();
            });
            ui.ShowPopUp(popUp);
        }

        Nakama()?.RefetchAccount().Forget();
    }

    private async Task MoveToOtherAccountAsync(ISession other)
    {
        var nakama = Nakama();
        // Goes on only when there is a service with a session and the migration reports true;
        // otherwise neither the event nor the restart follows.
        if (nakama?.Session is not { } current || !await nakama.MigrateDeviceIdToOldAccount(current, other))
        {
            return;
        }

        try
        {
            await nakama.Reconnect();
        }
        catch (Exception e)
        {
            // The device is already on the other account; the restart connects afresh.
            Debugger.Log("Reconnecting after the account move failed: " + e.Message, DebugType.Network);
        }

        // Runs even if the reconnect threw, because the exception is caught above.
        EventManager.OnFacebookAccountLinked();
        ShowLoaderThen(GameCoordinator.Restart);
    }

    private void MarkLoggedIn()
    {
        Preferences.SetInt(PrefHasLoggedInFBBefore, 1);
        Preferences.Save();
    }

    /// <summary>
    /// Blank or unreadable text counts as no record, so ShouldShow permits a display and the next
    /// write replaces the bad text.
    /// </summary>
    private ConditionsData? ReadConditions()
    {
        var text = Preferences.GetString(PrefConditions);
        if (string.IsNullOrWhiteSpace(text))
        {
            return null;
        }

        try
        {
            return JsonSerializer.Deserialize<ConditionsData>(text);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private void WriteConditions(ConditionsData record)
    {
        Preferences.SetString(PrefConditions, JsonSerializer.Serialize(record));
        Preferences.Save();
    }

    private static void DefaultShowLoaderThen(Action action)
    {
        // Shared by the loader's callback and the delayed fallback, so the action runs once: if
        // the loader calls back after 1 second, the fallback at 2.5 seconds finds it true and does
        // nothing.
        var done = false;
        void Once()
        {
            if (!done)
            {
                // Set before the call, so an action that throws or re-enters is not run a second
                // time.
                done = true;
                action();
            }
        }

        var loader = TexasHoldem.Managers.GameManager.Instance?.GameLoaderScreen;
        if (loader == null)
        {
            Once();
            return;
        }

        // Started before the loader is shown, so the action still comes if ShowScreenExperimental
        // throws or never calls back.
        RestartLater().Forget();
        try
        {
            loader.ShowScreenExperimental(Once);
        }
        catch (Exception e)
        {
            Debugger.Log("The table loader could not be shown: " + e.Message, DebugType.Info);
        }

        // The loader's own sequence can fail or be cut short by a hide scheduled earlier; the restart must still come.
        async Task RestartLater()
        {
            await FrameTask.DelaySeconds(LoaderFallbackSeconds);
            Once();
        }
    }

    /// <summary>The longest the restart waits for the table loader's own callback.</summary>
    public const double LoaderFallbackSeconds = 2.5;
}
