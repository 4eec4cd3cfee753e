using Core;
using Engine;
using Engine.Graphics;
using Engine.Tweening;
using Engine.UI;
using TexasHoldem.Data;
using TexasHoldem.Interfaces;
using TexasHoldem.UI;
using TexasHoldem.UI.Widgets;
using TexasHoldem.Utils;

namespace TexasHoldem.Managers;

/// <summary>
/// The lobby scene's navigation: the registry of its screens, the stack of the shown ones, the kind of the one in
/// front, the modal pop-up and the ready-made pop-ups, the click gate <see cref="IsClickAvailable"/> and the back
/// key. Other parts change screens only through <see cref="ShowScreen"/>, <see cref="HideTopScreen"/>,
/// <see cref="ForceHideAll"/> and <see cref="GetScreenByType"/>. The shared pieces of the lobby it carries live in
/// small collaborators it owns: <see cref="FriendTableBanner"/>, <see cref="MenuHeaderSlide"/>,
/// <see cref="FacebookPictureCache"/> and <see cref="StoreLink"/>; slides go through <see cref="ScreenSlide"/>.
/// </summary>
public partial class UIManager : Singleton<UIManager>, IInitializable, IBindable
{
    public const float DefaultSlideSpeed = 0.35f;
    public const Ease DefaultSlideEase = Ease.OutCubic;
    public const string FacebookPictureStateKey = FacebookPictureCache.StateKey;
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

    /// <summary>Where features create their own prompt views.</summary>
    public Element? popupHolder;

    /// <summary>
    /// Leaves the table (the back key's "back to lobby" and the busted-out pop-up). The table controller sets it
    /// when it is bound; until then nothing is left.
    /// </summary>
    public static Action? FinishMatchHandler;

    /// <summary>Leaves a tutorial table (no match to finish there); set while the tutorial runs.</summary>
    public static Action? LeaveTutorialTableHandler;

    /// <summary>
    /// The shop's pending mystery free-chips offer (read and cleared by the shop leave guard). The shop's free-chips
    /// card sets both when it is bound.
    /// </summary>
    public static Func<bool>? MysteryOfferAvailable;
    public static Action? ClearMysteryOffer;

    /// <summary>The normal and the large collect-coins effect.</summary>
    public ICollectFx? collectFx;
    public ICollectFx? collectFxBig;

    /// <summary>The panels that open by themselves at a lobby load, one at a time.</summary>
    public LobbyPanelQueue LobbyPanels => _lobbyPanels ??= new LobbyPanelQueue(() => currentScreen == ScreenType.MainMenu);

    /// <summary>Raised after a screen was pushed and shown (the loading overlay leaves when the lobby arrives).</summary>
    public event Action<ScreenType>? ScreenShown;

    private readonly Stack<BaseScreen> _screenStack = new();
    private LobbyPanelQueue? _lobbyPanels;
    private readonly FriendTableBanner _banner = new();
    private readonly MenuHeaderSlide _header = new();
    private readonly FacebookPictureCache _picture = new();
    private readonly SubscriptionBag _subscriptions = new();

    public bool IsInitialized { get; private set; }

    public bool IsBinded { get; private set; }

    /// <summary>The shown screens, front first (diagnostics and tests).</summary>
    public IReadOnlyCollection<BaseScreen> ScreenStack => _screenStack;

    /// <summary>True when at most one touch is down and no shell animation runs.</summary>
    public bool IsClickAvailable => Host.Input.TouchCount <= 1 && !isAnyUIAnimationInProgress;

    /// <summary>The banner panel: anchored y 0 shown, 270 hidden.</summary>
    public RectTransform? notificationHolder { get => _banner.Holder; set => _banner.Holder = value; }

    public Label? notificationContent { get => _banner.Content; set => _banner.Content = value; }

    /// <summary>Cancels the banner that is running.</summary>
    public CancellationTokenSource? cts { get => _banner.Cancellation; set => _banner.Cancellation = value; }

    /// <summary>The lobby's menu header (anchored y 0 in, 300 out) and its offer part.</summary>
    public RectTransform? menuHeader
    {
        get => _header.Header;
        set
        {
            _header.Header = value;
            _header.Covered = () => currentScreen != ScreenType.MainMenu;
        }
    }

    public Element? menuHeaderOffer { get => _header.Offer; set => _header.Offer = value; }

    public Sprite? FacebookPicture { get => _picture.Picture; set => _picture.Picture = value; }

    /// <summary>Whether the picture is the player's photo; kept in a preference, false drops the picture.</summary>
    public bool FacebookPictureState
    {
        get => _picture.State;
        set => _picture.SetState(Host.Preferences, value);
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

        _picture.Load(Host.Preferences);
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
        if (coordinator?.matchModule is { } match)
        {
            _subscriptions.On(() => match.OnScheduledTableCreated += OnScheduledTableCreated, () => match.OnScheduledTableCreated -= OnScheduledTableCreated);
            _subscriptions.On(() => match.OnPrivateTableCreated += OnPrivateTableCreated, () => match.OnPrivateTableCreated -= OnPrivateTableCreated);
        }

        if (coordinator?.nakamaService is { } nakama)
        {
            _subscriptions.On(() => nakama.OnConnectionFailure += ConnectionFailed, () => nakama.OnConnectionFailure -= ConnectionFailed);
        }

        _subscriptions.On(() => EventManager.OnSpawnCollectRewardUIFx += SpawnCollectFx, () => EventManager.OnSpawnCollectRewardUIFx -= SpawnCollectFx);
        _subscriptions.On(() => EventManager.OnSpawnCollectRewardUIFxBix += SpawnCollectFxBig, () => EventManager.OnSpawnCollectRewardUIFxBix -= SpawnCollectFxBig);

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

        _subscriptions.Dispose();
        _banner.Cancel();
        IsBinded = false;
    }

    private void SpawnCollectFx(bool showTargetIcon, System.Numerics.Vector3 position) => StartCollectFx(collectFx, showTargetIcon, position);

    private void SpawnCollectFxBig(bool showTargetIcon, System.Numerics.Vector3 position) => StartCollectFx(collectFxBig, showTargetIcon, position);

    private void StartCollectFx(ICollectFx? fx, bool showTargetIcon, System.Numerics.Vector3 position)
    {
        if (fx == null)
        {
            return;
        }

        if (position == System.Numerics.Vector3.Zero)
        {
            // The coins fly to the header's chip counter: in view, even under a screen shown over the lobby.
            _header.ShowForCollect(() => fx.IsPunching);
        }

        fx.ShowTargetCoinIcon = showTargetIcon;
        fx.TargetPosition = position;
        fx.StartFx();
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
    public Task EnableMenuHeader(bool show, bool hideOffer) => _header.Enable(show, hideOffer);

    /// <summary>The lobby's background shown (alpha 1) or hidden (0).</summary>
    public void ShowGlobalBackground(bool show)
    {
        if (globalBackground != null)
        {
            globalBackground.Alpha = show ? 1 : 0;
        }
    }

    /// <summary>Opens the store page of the server's Android version entry, only when it is an absolute web address.</summary>
    public void OpenStoreUrl() => StoreLink.Open(Host.Device);

    /// <summary>The cached Facebook picture, or the picture at a web address downloaded, cached and returned.</summary>
    public Task<Sprite?> GetFacebookPicture(string url) => _picture.Get(url, Host.Device);

    /// <summary>The banner of a friend's new private table.</summary>
    public void OnPrivateTableCreated(Metagame.NotificationPrivateTableCreate notification) => _banner.OnPrivateTableCreated(notification);

    /// <summary>The banner of a friend's scheduled table, with its start in the device's time zone.</summary>
    public void OnScheduledTableCreated(Metagame.NotificationScheduledTableCreate notification) => _banner.OnScheduledTableCreated(notification);

    /// <summary>Unix seconds as local time, "MMMM dd, hh:mm tt" in the invariant culture (January 05, 03:30 PM).</summary>
    public static string FormatScheduledStart(long unixSeconds, TimeZoneInfo zone) => FriendTableBanner.FormatScheduledStart(unixSeconds, zone);

    protected override void Update()
    {
        HandleExitKey();
        _lobbyPanels?.Pump();
    }

    protected override void OnApplicationQuit()
    {
        Unbind();
    }

    protected override void OnDestroy()
    {
        Unbind();
    }

    /// <summary>
    /// The back key (escape): closing a prompt view drawn above the pop-ups, else a pop-up, else the prompt view in
    /// front (the way its own dismiss button does), else the exit question in the lobby or the way back at the table.
    /// </summary>
    public void HandleExitKey()
    {
        if (!Host.Input.GetKeyDown(Key.Escape))
        {
            return;
        }

        // A prompt view on a canvas of its own stands over the pop-ups too, so it closes before them; the others
        // lie under the pop-ups.
        var underPopUp = currentScreen is ScreenType.PopUp or ScreenType.PromotionalPopUp;
        if ((TopPromptDismiss(ownCanvasOnly: true) ?? (underPopUp ? null : TopPromptDismiss(ownCanvasOnly: false))) is { } dismiss)
        {
            // A prompt view stands over the screens like a pop-up, so the back key closes it too.
            EventManager.OnPlayButtonCloseSoundFx(PopUpCloseSound, string.Empty);
            dismiss.Press();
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
            case ScreenType.Gameplay when LeaveTutorialTableHandler is { } leaveTutorial:
                // A tutorial table has no match to finish: the run stops and the lobby comes.
                ShowYesNo(Constants.TXT_TITLE_BACK_TO_LOBBY, () =>
                {
                    EventManager.OnPlayButtonCloseSoundFx(PopUpCloseSound, string.Empty);
                    HideTopScreen();
                    leaveTutorial();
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

    /// <summary>
    /// The dismiss button of the front-most open prompt view under <see cref="popupHolder"/>, if any; with
    /// <paramref name="ownCanvasOnly"/>, of one drawn on its own canvas (above the pop-ups).
    /// </summary>
    private Button? TopPromptDismiss(bool ownCanvasOnly)
    {
        if (popupHolder == null)
        {
            return null;
        }

        var prompts = popupHolder.Children;
        for (var i = prompts.Count - 1; i >= 0; i--)
        {
            if (prompts[i] is { ActiveSelf: true, IsDestroyed: false } prompt && prompt.GetComponent<PopupView>()?.negative is { } dismiss
                && (!ownCanvasOnly || prompt.GetComponent<Canvas>() is { OverrideSorting: true }))
            {
                return dismiss;
            }
        }

        return null;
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
}
