using System.Globalization;
using Core;
using Engine;
using Engine.Graphics;
using Engine.Tweening;
using Engine.UI;
using Orbis.Services;
using TexasHoldem.Data;
using TexasHoldem.Interfaces;
using TexasHoldem.UI;
using TexasHoldem.Utils;

namespace TexasHoldem.Managers;

/// <summary>
/// The lobby scene's navigation: the registry of its screens, the stack of the shown ones, the kind of the one in
/// front, the modal pop-up and the ready-made pop-ups, and the click gate <see cref="IsClickAvailable"/>. It also
/// carries a few shared pieces of the lobby: slide timing, the friend's-table banner, the menu header, the global
/// background, the cached Facebook picture and the back key. Other parts change screens only through
/// <see cref="ShowScreen"/>, <see cref="HideTopScreen"/>, <see cref="ForceHideAll"/> and <see cref="GetScreenByType"/>.
/// </summary>
public partial class UIManager : Singleton<UIManager>, IInitializable, IBindable
{
    public const float DefaultSlideSpeed = 0.35f;
    public const Ease DefaultSlideEase = Ease.OutCubic;
    public const string FacebookPictureStateKey = "FacebookPictureState";
    public const float BannerShownY = 0f;
    public const float BannerHiddenY = 270f;
    public const int BannerMilliseconds = 5000;

    /// <summary>The registry, searched front to back.</summary>
    public List<BaseScreen> screens = new();

    /// <summary>The debug screen, initialised with the others; it never binds or shows.</summary>
    public DebugScreen? debugScreen;

    public CanvasGroup? globalBackground;

    /// <summary>The kind of the screen last pushed or uncovered.</summary>
    public ScreenType currentScreen = ScreenType.Splash;

    public float slideSpeed = DefaultSlideSpeed;
    public Ease slideEase = DefaultSlideEase;
    public float tableSelectOptionsSlideSpeed = 0.3f;

    /// <summary>True while a shell animation runs; written by the tween callbacks of many screens.</summary>
    public bool isAnyUIAnimationInProgress;

    public Color timerInitialColor = Color.FromBytes(66, 251, 0);
    public Color timerFinalColor = Color.FromBytes(255, 0, 0);

    /// <summary>The banner panel: anchored y 0 shown, 270 hidden.</summary>
    public RectTransform? notificationHolder;
    public Label? notificationContent;
    public CancellationTokenSource? cts;

    /// <summary>The lobby's menu header (anchored y 0 in, 300 out) and its offer part.</summary>
    public RectTransform? menuHeader;
    public Element? menuHeaderOffer;

    /// <summary>Where features create their own prompt views.</summary>
    public Element? popupHolder;

    public Sprite? FacebookPicture;

    /// <summary>
    /// Leaves the table (the back key's "back to lobby" and the busted-out pop-up). The table controller sets it
    /// when it is bound; until then nothing is left.
    /// </summary>
    public static Action? FinishMatchHandler;

    /// <summary>
    /// The shop's pending mystery free-chips offer (read and cleared by the shop leave guard). The shop's free-chips
    /// card sets both when it is bound.
    /// </summary>
    public static Func<bool>? MysteryOfferAvailable;
    public static Action? ClearMysteryOffer;

    /// <summary>Raised after a screen was pushed and shown (the loading overlay leaves when the lobby arrives).</summary>
    public event Action<ScreenType>? ScreenShown;

    private readonly Stack<BaseScreen> _screenStack = new();
    private bool _facebookPictureState;
    private MatchModule? _boundMatchModule;
    private NakamaService? _boundNakamaService;

    public bool IsInitialized { get; private set; }

    public bool IsBinded { get; private set; }

    /// <summary>The shown screens, front first (diagnostics and tests).</summary>
    public IReadOnlyCollection<BaseScreen> ScreenStack => _screenStack;

    /// <summary>True when at most one touch is down and no shell animation runs.</summary>
    public bool IsClickAvailable => Host.Input.TouchCount <= 1 && !isAnyUIAnimationInProgress;

    public bool FacebookPictureState
    {
        get => _facebookPictureState;
        set
        {
            _facebookPictureState = value;
            Host.Preferences.SetInt(FacebookPictureStateKey, value ? 1 : 0);
            if (!value)
            {
                FacebookPicture = null;
            }
        }
    }

    /// <summary>Once: empties the stack and initialises every registered screen in list order.</summary>
    public void Initialize()
    {
        if (IsInitialized)
        {
            return;
        }

        _screenStack.Clear();
        debugScreen?.Initialize();
        foreach (var screen in screens)
        {
            screen.Initialize();
        }

        _facebookPictureState = Host.Preferences.GetInt(FacebookPictureStateKey, 0) == 1;
        IsInitialized = true;
    }

    /// <summary>Once: binds every registered screen and subscribes the banners and the connect-again prompt.</summary>
    public void Bind()
    {
        if (IsBinded)
        {
            return;
        }

        foreach (var screen in screens)
        {
            screen.Bind();
        }

        var coordinator = GameCoordinator.Instance;
        _boundMatchModule = coordinator?.matchModule;
        _boundNakamaService = coordinator?.nakamaService;
        if (_boundMatchModule != null)
        {
            _boundMatchModule.OnScheduledTableCreated += OnScheduledTableCreated;
            _boundMatchModule.OnPrivateTableCreated += OnPrivateTableCreated;
        }

        if (_boundNakamaService != null)
        {
            _boundNakamaService.OnConnectionFailure += ConnectionFailed;
        }

        IsBinded = true;
    }

    public void Unbind()
    {
        if (!IsBinded)
        {
            return;
        }

        foreach (var screen in screens)
        {
            screen.Unbind();
        }

        if (_boundMatchModule != null)
        {
            _boundMatchModule.OnScheduledTableCreated -= OnScheduledTableCreated;
            _boundMatchModule.OnPrivateTableCreated -= OnPrivateTableCreated;
        }

        if (_boundNakamaService != null)
        {
            _boundNakamaService.OnConnectionFailure -= ConnectionFailed;
        }

        _boundMatchModule = null;
        _boundNakamaService = null;
        cts?.Cancel();
        IsBinded = false;
    }

    /// <summary>Adds a screen to the registry (layouts built in code register their screens here).</summary>
    public void RegisterScreen(BaseScreen screen)
    {
        ArgumentNullException.ThrowIfNull(screen);
        if (!screens.Contains(screen))
        {
            screens.Add(screen);
        }
    }

    /// <summary>
    /// Navigates: with <paramref name="hideUnder"/> every stacked screen is popped and hidden (force-hidden with
    /// <paramref name="forceHideUnder"/>); then the first registered screen of the kind is pushed and shown and the
    /// screen view reported. A kind without a registered screen shows nothing.
    /// </summary>
    public void ShowScreen(ScreenType screenType, bool hideUnder, bool forceHideUnder)
    {
        if (currentScreen == ScreenType.Shop && screenType != ScreenType.PopUp && MysteryOfferAvailable?.Invoke() == true)
        {
            AskBeforeLeavingShop(screenType, hideUnder, forceHideUnder);
            return;
        }

        var screen = GetScreenByType(screenType);
        if (screen == null)
        {
            // Hiding what is shown for a screen that is not there would leave the player on an empty scene.
            Debugger.LogError("No screen of kind " + screenType + " is registered", DebugType.MainFlow, false);
            return;
        }

        if (hideUnder)
        {
            while (_screenStack.Count > 0)
            {
                var under = _screenStack.Pop();
                if (forceHideUnder)
                {
                    under.ForceHide();
                }
                else
                {
                    under.HideScreen();
                }
            }
        }

        currentScreen = screenType;
        _screenStack.Push(screen);
        screen.ShowScreen();
        GameCoordinator.Instance?.loomService?.LogScreenView(screenType.ToString());
        ScreenShown?.Invoke(screenType);
    }

    /// <summary>Closes the screen in front; the default back action of every screen.</summary>
    public void HideTopScreen()
    {
        if (_screenStack.Count == 0)
        {
            return;
        }

        var top = _screenStack.Pop();
        top.HideScreen();
        if (_screenStack.Count > 0)
        {
            currentScreen = _screenStack.Peek().screenType;
        }
    }

    /// <summary>Pops every screen and hides it at once; <see cref="currentScreen"/> keeps its value.</summary>
    public void ForceHideAll()
    {
        while (_screenStack.Count > 0)
        {
            _screenStack.Pop().ForceHide();
        }
    }

    public BaseScreen? GetScreenByType(ScreenType type)
    {
        foreach (var screen in screens)
        {
            if (screen != null && !screen.IsDestroyed && screen.screenType == type)
            {
                return screen;
            }
        }

        return null;
    }

    /// <summary>Fills the pop-up screen with the description and shows it over the screens below.</summary>
    public void ShowPopUp(PopUpData? data)
    {
        if (data == null)
        {
            return;
        }

        if (GetScreenByType(ScreenType.PopUp) is PopUpScreen popUp)
        {
            popUp.SetPopUpData(data);
        }

        ShowScreen(ScreenType.PopUp, false, false);
    }

    /// <summary>Fills the promotional pop-up with the offer and shows it over the screens below.</summary>
    public void ShowPromotionalPopUp(Metagame.Offer? offer)
    {
        if (offer == null)
        {
            return;
        }

        Debugger.Log("Showing promoPopup", DebugType.IAP);
        if (GetScreenByType(ScreenType.PromotionalPopUp) is IOfferPopUp promotional)
        {
            promotional.SetPopUpData(offer);
        }

        ShowScreen(ScreenType.PromotionalPopUp, false, false);
    }

    /// <summary>Slides the menu header in (y 0) or out (y 300) over 0.25 s; the offer part shows unless hidden.</summary>
    public async Task EnableMenuHeader(bool show, bool hideOffer)
    {
        if (menuHeader == null)
        {
            return;
        }

        var header = menuHeader;
        Tween.KillAll(header);
        menuHeaderOffer?.SetActive(!hideOffer);
        var tween = Tween.To(() => header.AnchoredPosition.Y, y => header.AnchoredPosition = header.AnchoredPosition with { Y = y }, show ? 0f : 300f, 0.25f)
            .SetTarget(header);
        await tween.AwaitCompletion();
    }

    /// <summary>The lobby's background shown (alpha 1) or hidden (0).</summary>
    public void ShowGlobalBackground(bool show)
    {
        if (globalBackground != null)
        {
            globalBackground.Alpha = show ? 1 : 0;
        }
    }

    /// <summary>
    /// Opens the store page of the server's Android version entry, only when it is an absolute web address; the
    /// address comes from the server, so anything else is refused with a warning.
    /// </summary>
    public void OpenStoreUrl()
    {
        EventManager.OnPlayButtonOpenSoundFx("btn_open_store", string.Empty);
        var versions = GameCoordinator.Instance?.metagameModule?.globalInfo?.Versions;
        if (versions == null || !versions.TryGetValue(Constants.PLATFORM_ANDROID, out var entry))
        {
            return;
        }

        if (!Uri.TryCreate(entry.Url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            PlatformLog.Warning("The store address from the server is not a web address; nothing was opened.");
            return;
        }

        Host.Device.OpenUrl(uri.AbsoluteUri);
    }

    /// <summary>The cached Facebook picture, or the picture at a web address downloaded, cached and returned.</summary>
    public async Task<Sprite?> GetFacebookPicture(string url)
    {
        if (FacebookPicture != null)
        {
            return FacebookPicture;
        }

        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            return null;
        }

        var image = await Host.Device.DownloadImageDataAsync(uri.AbsoluteUri)
            ?? throw new InvalidOperationException("The picture could not be downloaded.");
        var texture = Texture.FromEncoded(image.Bytes, "FacebookPicture")
            ?? throw new InvalidDataException("The picture is not an image.");
        FacebookPicture = Sprite.Create(texture);
        return FacebookPicture;
    }

    /// <summary>The banner of a friend's new private table.</summary>
    public void OnPrivateTableCreated(Metagame.NotificationPrivateTableCreate notification)
    {
        ShowNotification("<color=#F9D354>" + notification.DisplayName + "</color> started a private table!").Forget();
    }

    /// <summary>The banner of a friend's scheduled table, with its start in the device's time zone.</summary>
    public void OnScheduledTableCreated(Metagame.NotificationScheduledTableCreate notification)
    {
        ShowNotification("<color=#F9D354>" + notification.DisplayName + "</color> scheduled a private table at <color=#F9D354>"
            + FormatScheduledStart(notification.StartTime, TimeZoneInfo.Local) + "</color>").Forget();
    }

    /// <summary>Unix seconds as local time, "MMMM dd, hh:mm tt" in the invariant culture (January 05, 03:30 PM).</summary>
    public static string FormatScheduledStart(long unixSeconds, TimeZoneInfo zone)
    {
        var local = TimeZoneInfo.ConvertTime(DateTimeOffset.FromUnixTimeSeconds(unixSeconds), zone);
        return local.ToString("MMMM dd, hh:mm tt", CultureInfo.InvariantCulture);
    }

    protected override void Update()
    {
        HandleExitKey();
    }

    protected override void OnApplicationQuit()
    {
        Unbind();
    }

    protected override void OnDestroy()
    {
        Unbind();
    }

    /// <summary>The back key (escape): the exit question in the lobby, the way back at the table, closing a pop-up.</summary>
    public void HandleExitKey()
    {
        if (!Host.Input.GetKeyDown(Key.Escape))
        {
            return;
        }

        switch (currentScreen)
        {
            case ScreenType.MainMenu:
                ShowYesNo(Constants.TXT_TITLE_EXIT, () =>
                {
                    EventManager.OnPlayButtonCloseSoundFx(PopUpCloseSound, string.Empty);
                    GameCoordinator.Instance?.nakamaService?.Disconnect();
                    Host.Device.Quit();
                });
                break;
            case ScreenType.Gameplay:
                ShowYesNo(Constants.TXT_TITLE_BACK_TO_LOBBY, () =>
                {
                    EventManager.OnPlayButtonCloseSoundFx(PopUpCloseSound, string.Empty);
                    FinishMatchHandler?.Invoke();
                });
                break;
            case ScreenType.PopUp:
            case ScreenType.PromotionalPopUp:
                EventManager.OnPlayButtonCloseSoundFx(PopUpCloseSound, string.Empty);
                HideTopScreen();
                break;
        }
    }

    private void ShowYesNo(string title, Action onYes)
    {
        var data = new PopUpData(false)
        {
            title = title,
            positiveButtonEnabled = true,
            negativeButtonEnabled = true,
            positiveButtonText = Constants.TXT_YES,
            negativeButtonText = Constants.TXT_NO,
        };
        data.OnPositiveButtonClick.AddListener(onYes);
        data.OnNegativeButtonClick.AddListener(() =>
        {
            EventManager.OnPlayButtonCloseSoundFx(PopUpCloseSound, string.Empty);
            HideTopScreen();
        });
        ShowPopUp(data);
    }

    private void AskBeforeLeavingShop(ScreenType screenType, bool hideUnder, bool forceHideUnder)
    {
        var data = new PopUpData(false)
        {
            title = "ARE YOU SURE YOU WANT TO LEAVE?\nTHE MYSTERY FREE CHIPS OFFER WILL BE "
                + Constants.GetColoredText("DESTROYED") + " IF YOU LEAVE!",
            positiveButtonEnabled = true,
            negativeButtonEnabled = true,
            positiveButtonText = Constants.TXT_YES,
            negativeButtonText = Constants.TXT_NO,
        };
        data.OnPositiveButtonClick.AddListener(() =>
        {
            EventManager.OnPlayToggleButtonOpenSoundFX();
            HideTopScreen();
            ClearMysteryOffer?.Invoke();
            ShowScreen(screenType, hideUnder, forceHideUnder);
        });
        data.OnNegativeButtonClick.AddListener(() =>
        {
            EventManager.OnPlayToggleButtonCloseSoundFX();
            HideTopScreen();
        });
        ShowPopUp(data);
    }

    private async Task ShowNotification(string text)
    {
        cts?.Cancel();
        var source = new CancellationTokenSource();
        cts = source;
        try
        {
            if (notificationContent != null)
            {
                notificationContent.Text = text;
            }

            if (notificationHolder == null)
            {
                return;
            }

            var holder = notificationHolder;
            Tween.KillAll(holder);
            await SlideY(holder, BannerShownY, source.Token);
            await FrameTask.Delay(BannerMilliseconds, source.Token);
            await SlideY(holder, BannerHiddenY, source.Token);
        }
        catch (OperationCanceledException e)
        {
            PlatformLog.Warning("Show notification canceled " + e.Message);
        }
        catch (Exception e)
        {
            Debugger.LogError(e.ToString(), DebugType.Info, false);
        }
    }

    private Task SlideY(RectTransform rect, float y, CancellationToken token)
    {
        var tween = Tween.To(() => rect.AnchoredPosition.Y, v => rect.AnchoredPosition = rect.AnchoredPosition with { Y = v }, y, slideSpeed)
            .SetEase(slideEase)
            .SetTarget(rect);
        return tween.AwaitCompletion(token);
    }
}
