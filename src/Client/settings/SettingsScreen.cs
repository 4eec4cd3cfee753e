using Core;
using Engine;
using Engine.Tweening;
using Engine.UI;
using TexasHoldem.Data;
using TexasHoldem.Managers;
using TexasHoldem.UI.Widgets;
using TexasHoldem.Utils;

namespace TexasHoldem.UI;

/// <summary>
/// The settings screen: the on/off preferences of the client (stored under "orbis.settings." + kind, "True" or
/// "False", missing = on), the version and the player's user id and name (a tap copies either), the tutorial replay,
/// the Facebook rows, the profile-photo chooser, the product's social pages and the help topics. Its back button
/// sends the push-notification preferences to the game server. The panel slides in from the left.
/// </summary>
public partial class SettingsScreen : BaseScreen
{
    public const string SettingTrue = "True";
    public const string SettingFalse = "False";
    public const string HasLoggedInFBBeforeKey = "hasLoggedInFBBefore";
    public const string HandStrengthEvent = "HAND_STRENGTH_SETTING";
    public const float ShownX = -15f;
    public const float HiddenX = -3100f;

    public RectTransform mainHolder = null!;
    public SettingsCategory helpCategory = null!;
    public List<ToggleButton> toggleButtons = new();
    public Label supportVersionText = null!;
    public Label userIdText = null!;
    public Label userNameText = null!;
    public Button? userIdTextButton;
    public Button? userNameTextButton;
    public Button? playTutorialButton;

    public Element facebookLoginHolder = null!;
    public const string TXT_CONNECT = "Connect";

    public Button? facebookLoginButton;
    public Element unlinkFacebookHolder = null!;
    public Button? unlinkFacebookButton;
    public Element appleLoginHolder = null!;
    public Button? appleLoginButton;
    public Element unlinkAppleHolder = null!;
    public Button? unlinkAppleButton;

    public Button? ig;
    public Button? fb;
    public Button? twitter;
    public Button? tiktok;

    public RectTransform photoSelectionPopup = null!;
    public AvatarHolderUI avatarHolder = null!;
    public Button? facebookPhotoButton;
    public Button? characterPhotoButton;
    public Button photoSelectionCloseButton = null!;

    /// <summary>The dimmed screen around the photo chooser; a tap on it closes the chooser.</summary>
    public Button? photoSelectionShade;

    /// <summary>Opens the photo chooser (the layout's own control; no binding of the screen calls it).</summary>
    public Button? changePhotoButton;

    public SettingsLinks links = SettingsLinks.Default;


    private static UIManager? UI => UIManager.Instance;

    private PreferenceStore Preferences => Host.Preferences;

    public static string PreferenceKey(ToggleButtonType type) => Constants.PP_KEY_SETTINGS_PREFIX + type;

    /// <summary>The stored state of a kind: on when the value is exactly "True" or missing.</summary>
    public static bool IsStoredOn(PreferenceStore preferences, ToggleButtonType type) =>
        preferences.GetString(PreferenceKey(type), SettingTrue) == SettingTrue;

    public override void Initialize()
    {
        if (IsInitialized)
        {
            return;
        }

        base.Initialize();
        // The Apple rows are never offered here; their buttons stay bound.
        appleLoginHolder.SetActive(false);
        unlinkAppleHolder.SetActive(false);
        RefreshToggles();
        supportVersionText.Text = links.ClientVersionPrettyString;
        userIdText.Text = links.Session?.UserId ?? string.Empty;
        userNameText.Text = links.Session?.Username ?? string.Empty;
        IsInitialized = true;
    }

    protected override Action? BackAction => CloseSettings;

    protected override void OnBind(SubscriptionBag bag)
    {
        Listen(facebookLoginButton, OnFBLoginClick);
        Listen(appleLoginButton, OnAppleLoginClick);
        Listen(unlinkFacebookButton, () => OnFacebookUnlinkClick().Forget());
        Listen(unlinkAppleButton, () => OnAppleUnlinkClick().Forget());
        Listen(ig, () => OpenPage(links.InstagramUrl));
        Listen(fb, () => OpenPage(links.FacebookUrl));
        Listen(twitter, () => OpenPage(links.TwitterUrl));
        Listen(tiktok, () => OpenPage(links.TikTokUrl));
        Listen(facebookPhotoButton, () => OnFacebookPhotoSelected().Forget());
        Listen(characterPhotoButton, OnCharacterPhotoSelected);
        Listen(photoSelectionCloseButton ?? throw new InvalidOperationException("The photo chooser needs its close button."), OnPhotoSelectionCloseButtonClicked);
        if (photoSelectionShade != null)
        {
            Listen(photoSelectionShade, OnPhotoSelectionCloseButtonClicked);
        }
        Listen(changePhotoButton, () => EnablePhotoSelector().Forget());
        Listen(userIdTextButton, OnUserIdTextClicked);
        Listen(userNameTextButton, OnUserNameTextClicked);
        Listen(playTutorialButton, OnPlayTutorial);

        foreach (var toggle in toggleButtons)
        {
            var t = toggle;
            bag.On(() => t.OnToggleValueChanged += OnToggleButtonValueChange, () => t.OnToggleValueChanged -= OnToggleButtonValueChange);
        }

        bag.On(() => EventManager.OnFacebookAccountLinked += OnFacebookAccountLinked, () => EventManager.OnFacebookAccountLinked -= OnFacebookAccountLinked);
        bag.On(() => EventManager.OnAppleAccountLinked += OnAppleAccountLinked, () => EventManager.OnAppleAccountLinked -= OnAppleAccountLinked);
        var removeAccountLinked = links.OnAccountLinked(OnAccountLinkedNotification);
        bag.On(static () => { }, removeAccountLinked);
    }

    public override void ShowScreen()
    {
        OnFacebookAccountLinked();
        if (_canvasGroup != null)
        {
            _canvasGroup.Alpha = 1;
        }

        IsVisible = true;
        // Touches are taken only once the panel is in place.
        TexasHoldem.Managers.ScreenSlide.GatedX(mainHolder, ShownX, () =>
        {
            if (_canvasGroup != null)
            {
                _canvasGroup.BlocksRaycasts = true;
            }
        });
    }

    public override void HideScreen()
    {
        if (_canvasGroup != null)
        {
            _canvasGroup.BlocksRaycasts = false;
        }

        IsVisible = false;
        TexasHoldem.Managers.ScreenSlide.GatedX(mainHolder, HiddenX, helpCategory.CloseAllAccordions);
    }

    /// <summary>Re-reads every switch's stored value and opens or closes it, which re-applies its effect.</summary>
    public void RefreshToggles()
    {
        foreach (var toggle in toggleButtons)
        {
            if (IsStoredOn(Preferences, toggle.toggleButtonType))
            {
                toggle.Open(true);
            }
            else
            {
                toggle.Close(true);
            }
        }
    }

    /// <summary>The live state of the first switch of the kind; false when the layout has none.</summary>
    public bool IsToggleOn(ToggleButtonType type)
    {
        foreach (var toggle in toggleButtons)
        {
            if (toggle.toggleButtonType == type)
            {
                return toggle.IsOpen;
            }
        }

        return false;
    }

    public void OnToggleButtonValueChange(ToggleButtonType type, bool state)
    {
        if (state)
        {
            EventManager.OnPlayToggleButtonOpenSoundFX();
        }
        else
        {
            EventManager.OnPlayToggleButtonCloseSoundFX();
        }

        Preferences.SetString(PreferenceKey(type), state ? SettingTrue : SettingFalse);
        Preferences.Save();
        switch (type)
        {
            case ToggleButtonType.SoundFX:
                if (state)
                {
                    links.TurnOnAudioMixer();
                }
                else
                {
                    links.TurnOffAudioMixer();
                }

                break;
            case ToggleButtonType.Vibrations:
                links.SetVibrations(state);
                break;
            case ToggleButtonType.HandStrength:
                links.LogServerEvent(HandStrengthEvent, new Dictionary<string, string> { ["NEW_STATE"] = state ? "ON" : "OFF" });
                break;
            case ToggleButtonType.Hints:
                links.HintsSetActive(state);
                break;
        }
    }

    /// <summary>The back button: sends the push preferences and returns to the lobby, only when a click is available.</summary>
    public void CloseSettings()
    {
        if (UI is not { IsClickAvailable: true } ui)
        {
            return;
        }

        UpdateNotificationSettings();
        ui.ShowScreen(ScreenType.MainMenu, true, false);
    }

    /// <summary>Sends the push preferences of the switches (not awaited; its answer is ignored).</summary>
    public void UpdateNotificationSettings()
    {
        var preferences = BuildPushPreferences();
        foreach (var toggle in toggleButtons)
        {
            switch (toggle.toggleButtonType)
            {
                case ToggleButtonType.Challenges:
                    links.AddTag("challenges", preferences.Challenges ? "true" : "false");
                    break;
                case ToggleButtonType.NewFeatures:
                    links.AddTag("new_features", preferences.NewFeatures ? "true" : "false");
                    break;
            }
        }

        links.SetPushDevicesPrefs(links.PushToken, preferences).Forget();
    }

    /// <summary>The push preferences the switches give: offers, clubs, private tables and tournaments always on.</summary>
    public Metagame.PushDevicePreferences BuildPushPreferences()
    {
        var preferences = new Metagame.PushDevicePreferences
        {
            Offers = true,
            PokerClubs = true,
            PrivateTables = true,
            Tournaments = true,
        };
        foreach (var toggle in toggleButtons)
        {
            switch (toggle.toggleButtonType)
            {
                case ToggleButtonType.DailyBonus:
                    preferences.DailyRewards = IsToggleOn(ToggleButtonType.DailyBonus);
                    break;
                case ToggleButtonType.FreeChips:
                    preferences.FreeChips = IsToggleOn(ToggleButtonType.FreeChips);
                    break;
                case ToggleButtonType.Challenges:
                    preferences.Challenges = IsToggleOn(ToggleButtonType.Challenges);
                    break;
                case ToggleButtonType.NewFeatures:
                    preferences.NewFeatures = IsToggleOn(ToggleButtonType.NewFeatures);
                    break;
            }
        }

        return preferences;
    }

    /// <summary>The Facebook rows follow the cached account: connect without a Facebook id, unlink with one.</summary>
    public void OnFacebookAccountLinked()
    {
        bool linked = !string.IsNullOrEmpty(links.Account?.User?.FacebookId);
        facebookLoginHolder.SetActive(!linked);
        unlinkFacebookHolder.SetActive(linked);
        TexasHoldem.UI.Widgets.ConnectButtons.Apply(facebookLoginButton, Orbis.User.UserType.Facebook, TXT_CONNECT);
        if (linked)
        {
            Preferences.SetInt(HasLoggedInFBBeforeKey, 1);
            Preferences.Save();
        }
    }

    public void OnAppleAccountLinked()
    {
    }

    public void OnUserIdTextClicked() => CopyToClipboard.CopyText(userIdText.Text);

    public void OnUserNameTextClicked() => CopyToClipboard.CopyText(userNameText.Text);

    /// <summary>Replays the tutorial without sending the preferences or consulting the click gate.</summary>
    public void OnPlayTutorial()
    {
        if (UI is not { } ui || ui.GetScreenByType(ScreenType.FTUE) == null)
        {
            // Without a tutorial screen the lobby must not be hidden under nothing.
            return;
        }

        links.SetReplayFromSettings();
        ui.GetScreenByType(ScreenType.MainMenu)?.ForceHide();
        ui.ShowScreen(ScreenType.FTUE, true, false);
    }

    /// <summary>Opens the chooser over the screen with the own character and the social picture laid over it.</summary>
    public async Task EnablePhotoSelector()
    {
        await RefreshProfileQuietly();
        Engine.Graphics.Sprite? picture = null;
        var manager = AvatarManager.Instance;
        try
        {
            if (UI is { } ui && manager?.MyAvatarUrl is { Length: > 0 } url)
            {
                picture = await ui.GetFacebookPicture(url);
            }
        }
        catch (Exception e)
        {
            Debugger.LogWarning("The profile picture could not be shown: " + e.Message, DebugType.MainFlow);
        }

        if (manager?.MyAvatarCode is { } code)
        {
            avatarHolder.ApplySpritesFromAvatarCode(code);
        }

        avatarHolder.ApplyImage(picture);
        photoSelectionPopup.TweenScale(1f, TexasHoldem.Managers.ScreenSlide.Speed);
        photoSelectionPopup.Element.SetActive(true);
    }

    public void OnPhotoSelectionCloseButtonClicked()
    {
        photoSelectionPopup.TweenScale(0f, TexasHoldem.Managers.ScreenSlide.Speed);
    }

    public async Task OnFacebookPhotoSelected()
    {
        if (UI is { } ui)
        {
            ui.FacebookPictureState = true;
        }

        await RefreshProfileQuietly();
        OnPhotoSelectionCloseButtonClicked();
        var manager = AvatarManager.Instance;
        if (manager?.MyAvatarCode is { } code)
        {
            EventManager.OnAvatarCodeUpdated(code, manager.MyAvatarUrl ?? string.Empty);
        }
    }

    public void OnCharacterPhotoSelected()
    {
        if (UI is { } ui)
        {
            ui.FacebookPictureState = false;
        }

        OnPhotoSelectionCloseButtonClicked();
    }

    /// <summary>Opens one of the configured pages; only absolute web addresses are opened.</summary>
    public void OpenPage(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Debugger.LogWarning("A configured page is not a web address; nothing was opened.", DebugType.MainFlow);
            return;
        }

        AddressOpener.Open(Host.Device, uri.AbsoluteUri);
    }

    private async Task RefreshProfileQuietly()
    {
        try
        {
            await links.GetPlayerProfile();
        }
        catch (Exception e)
        {
            Debugger.LogWarning("The profile refresh failed: " + e.Message, DebugType.MainFlow);
        }
    }

    private void Listen(Button? button, Action action)
    {
        if (button == null)
        {
            return;
        }

        Bag.On(() => button.OnClick.AddListener(action), () => button.OnClick.RemoveListener(action));
    }
}
