using Core;
using Engine;
using Engine.UI;
using Orbis.Services;
using TexasHoldem.Interfaces;
using TexasHoldem.Managers;
using TexasHoldem.UI.Widgets;

namespace TexasHoldem.UI;

/// <summary>
/// A lobby pop-up that now and then invites a player without a club to join one: never at the first lobby load of
/// a run, never in a run that began in the tutorial, at most once a day after a close, and once every 30 days
/// after more than five closes. Its record lives in the preference "ClubJoinReminder_ConditionsData".
/// </summary>
public partial class JoinClubReminder : BoundView, IInitializable
{
    public const string ConditionsKey = "ClubJoinReminder_ConditionsData";

    public RectTransform popupHolder = null!;
    public Button? closeButton;
    public Button? takeMeThereButton;
    public Image ownImage = null!;

    public bool isFirstSessions = true;

    private CanvasGroup _canvasGroup = null!;
    private LobbyPopupSlides _slides = null!;

    /// <summary>The stored record: the time of the last button press and the closes since the last reset.</summary>
    public sealed class ConditionsData
    {
        public long shownAt { get; set; }

        public int numberOfTimesDismissed { get; set; }
    }

    public Func<DateTimeOffset> UtcNow { get; set; } = () => DateTimeOffset.UtcNow;

    public Func<bool> IsFtueInProgress { get; set; } = () => AvatarCustomizationScreen.IsFtueInProgress?.Invoke() == true;

    public Func<bool> HasClub { get; set; } = () => ClubManager.Instance?.MyClub != null;

    public bool IsInitialized { get; private set; }

    /// <summary>Whether the pop-up is shown or sliding in.</summary>
    public bool IsShown { get; private set; }

    protected override void Start() => Initialize();

    protected override void OnDestroy() => Unbind();

    public void Initialize()
    {
        if (IsInitialized)
        {
            return;
        }

        _canvasGroup = GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();
        _slides = new LobbyPopupSlides(_canvasGroup, ownImage, () => UIManager.Instance);
        Bind();
        IsInitialized = true;
    }

    protected override void OnBind(SubscriptionBag bag)
    {
        bag.On(() => ref EventManager.OnLobbyLoaded, OnLobbyLoaded);
        if (closeButton != null)
        {
            bag.On(closeButton.OnClick, OnCloseButtonClicked);
        }

        if (takeMeThereButton != null)
        {
            bag.On(takeMeThereButton.OnClick, OnTakeMeThereButtonClicked);
        }
    }

    public void OnLobbyLoaded(bool onLogin)
    {
        if (HasClub())
        {
            return;
        }

        if (onLogin)
        {
            isFirstSessions = IsFtueInProgress();
            return;
        }

        if (isFirstSessions)
        {
            return;
        }

        if (ShouldShow(Host.Preferences, UtcNow()))
        {
            // Open until its slide-out has ended.
            LobbyPanelQueue.Show(UIManager.Instance, nameof(JoinClubReminder), ShowPopup, () => popupHolder.Element.ActiveSelf);
        }
    }

    /// <summary>
    /// The cadence rule: no record shows; up to five closes wait more than a day; more than five wait more than 30
    /// days, and that showing resets the close count (saved with the same time).
    /// </summary>
    public static bool ShouldShow(PreferenceStore preferences, DateTimeOffset now)
    {
        if (!preferences.HasKey(ConditionsKey))
        {
            return true;
        }

        var record = Read(preferences);
        var days = (now.ToUnixTimeSeconds() - record.shownAt) / 86400.0;
        if (record.numberOfTimesDismissed > 5)
        {
            if (days <= 30)
            {
                return false;
            }

            record.numberOfTimesDismissed = 0;
            Write(preferences, record);
            return true;
        }

        return days > 1;
    }

    public void ShowPopup()
    {
        IsShown = true;
        _slides.SlideIn(popupHolder, [popupHolder]);
    }

    public void HidePopup()
    {
        IsShown = false;
        _slides.SlideOut(popupHolder, () =>
        {
            popupHolder.Element.SetActive(false);
            // Also ends the slide's click gate; left raised, the lobby would take no click after the close.
            _slides.Close();
        });
    }

    public void OnCloseButtonClicked()
    {
        var record = Read(Host.Preferences);
        record.shownAt = UtcNow().ToUnixTimeSeconds();
        record.numberOfTimesDismissed++;
        Write(Host.Preferences, record);
        HidePopup();
    }

    public void OnTakeMeThereButtonClicked()
    {
        var record = Read(Host.Preferences);
        record.shownAt = UtcNow().ToUnixTimeSeconds();
        Write(Host.Preferences, record);
        HidePopup();
        UIManager.Instance?.ShowScreen(ScreenType.ClubOnBoarding, true, false);
    }

    public static ConditionsData Read(PreferenceStore preferences) =>
        PlainJson.TryDeserialize<ConditionsData>(preferences.GetString(ConditionsKey, string.Empty), out var record) && record != null
            ? record
            : new ConditionsData();

    public static void Write(PreferenceStore preferences, ConditionsData record)
    {
        preferences.SetString(ConditionsKey, PlainJson.Serialize(record));
        preferences.Save();
    }
}
