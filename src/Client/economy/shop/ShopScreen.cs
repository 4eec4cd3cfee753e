using Core;
using Engine;
using Engine.UI;
using TexasHoldem.Interfaces;
using TexasHoldem.Managers;
using TexasHoldem.ShopCards;
using TexasHoldem.Store;
using TexasHoldem.UI.Widgets;
using TexasHoldem.Utils;
using Timer = TexasHoldem.Utils.Timer;

namespace TexasHoldem.UI;

/// <summary>
/// The shop: chip packs and offers of the player's profile as cards, beside the free-chips panel, under a category
/// pager. Bound with the lobby, it follows every profile fetch, shown or not. It also runs the lobby's offer flow:
/// two queues of offers waiting for a pop-up, at most one pop-up per lobby show, the countdown to the soonest offer
/// end that the lobby's badge shows, and the overlay the purchase manager shows while a purchase is with the store.
/// </summary>
public partial class ShopScreen : BaseScreen, IPurchaseOverlay
{
    public const float ShownX = 0f;
    public const float HiddenX = -3800f;
    public const string AlwaysOnTag = "AlwaysOn";
    public const string CloseSound = "btn_close_get_chips";
    public const string TXT_PURCHASE_TIMED_OUT = "Something went wrong, Please try again later";
    public const int TimedOffersContainer = 0;
    public const int UntimedOffersContainer = 2;
    public const int ChipPacksContainer = 5;

    /// <summary>No pop-up within this many seconds after the tutorial's completion.</summary>
    public const long QuietSecondsAfterTutorial = 59;

    public static readonly TimeSpan LoadingScreenTimeout = TimeSpan.FromSeconds(5);

    /// <summary>The profile offers double chips: every chip pack shows and sells twice its chips.</summary>
    public static bool isDoubled;

    public RectTransform mainHolder = null!;
    public ScrollSnapRect scrollSnapRect = null!;
    public CanvasGroup[] canvesesToHide = [];
    public Timer OfferTimer = null!;
    public Func<Element?, RegularOfferCard> offerTemplate = RegularOfferCard.Create;
    public Func<Element?, PopCornOfferCard> popCornOfferTemplate = PopCornOfferCard.Create;
    public Func<Element?, ChipCard> shopItemTemplate = ChipCard.Create;
    public Element[] offerContainers = [];
    public Element loadingScreen = null!;
    public CancellationTokenSource? LoadingScreenRoutine;
    public List<IPurchasable<Metagame.Offer>> currentlyShownOffers = new();

    /// <summary>The last offer card shown in a pop-up, while it lives.</summary>
    public IPurchasable<Metagame.Offer>? popUpCard;
    public List<IPurchasable<Metagame.ShopItem>> currentlyShownItems = new();
    public Queue<Metagame.Offer> instantOffersQueue = new();
    public Queue<Metagame.Offer> regularOffersQueue = new();
    public bool ShouldRefresh;

    /// <summary>The holder the free-chips panel lives in, and the panel.</summary>
    public Element freeChipsHolder = null!;
    public FreeChipsScreen freeChips = null!;

    /// <summary>The purchase manager the cards buy through and take their prices from.</summary>
    public IShopPurchases purchases = PurchaseManagerLink.Default;

    /// <summary>The device's clock in unix seconds (offer ends, the quiet time after the tutorial).</summary>
    public Func<long> nowUnixSeconds = () => DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    /// <summary>The profile of the last fetch (its tutorial record).</summary>
    public Func<Metagame.Profile?> cachedProfile = () => MetagameService?.playerProfile;

    /// <summary>Whether the tutorial runs; no offer pop-up meanwhile.</summary>
    public Func<bool> isFtueInProgress = () => Ftue.FtueManager.Instance?.IsFtueInProgress == true;

    public ShopScreen()
    {
        screenType = ScreenType.Shop;
    }

    private static UIManager? UI => UIManager.Instance;

    private static MetagameModule? MetagameService => GameCoordinator.Instance?.metagameModule;

    public override void Initialize()
    {
        if (IsInitialized)
        {
            return;
        }

        base.Initialize();
        currentlyShownOffers = new List<IPurchasable<Metagame.Offer>>();
        currentlyShownItems = new List<IPurchasable<Metagame.ShopItem>>();
        instantOffersQueue = new Queue<Metagame.Offer>();
        regularOffersQueue = new Queue<Metagame.Offer>();
        foreach (var container in offerContainers)
        {
            if (container.Parent is { } section)
            {
                section.SetActive(section.CompareTag(AlwaysOnTag));
            }
        }

        IsInitialized = true;
    }

    protected override Action? BackAction => OnCloseButtonClick;

    protected override void OnBind(SubscriptionBag bag)
    {
        if (MetagameService is { } metagame)
        {
            bag.On(() => metagame.OnPlayerProfileFetched += OnPlayerProfileChanged, () => metagame.OnPlayerProfileFetched -= OnPlayerProfileChanged);
        }

        bag.On(() => ref EventManager.OnLobbyLoaded, OnLobbyLoaded);
        if (GameCoordinator.Instance?.matchModule is { } match)
        {
            bag.On(() => match.OnOffersReceived += OnOffersReceived, () => match.OnOffersReceived -= OnOffersReceived);
        }
    }

    protected override void OnUnbind()
    {
        CancelLoadingScreenRoutine();
    }

    public override void ShowScreen()
    {
        if (_canvasGroup != null)
        {
            _canvasGroup.Alpha = 1;
        }

        IsVisible = true;
        EventManager.OnShopScreenLoaded();
        foreach (var group in canvesesToHide)
        {
            group.Alpha = 0;
        }

        // The cards of the first profile may have been built before the lobby's layout ever ran.
        RefreshPager().Forget();
        ScreenSlide.GatedX(mainHolder, ShownX, () =>
        {
            GameCoordinator.Instance?.analyticsModule?.LogStoreOpened();
            if (_canvasGroup != null && IsVisible)
            {
                _canvasGroup.BlocksRaycasts = true;
            }
        }, () =>
        {
            foreach (var group in additionalChilds)
            {
                group.Alpha = 1;
                group.BlocksRaycasts = true;
            }

            // Every visit refreshes offers and prices.
            MetagameService?.GetPlayerProfile().Forget();
        });
    }

    public override void HideScreen()
    {
        EventManager.OnShopScreenLeft();
        if (_canvasGroup != null)
        {
            _canvasGroup.BlocksRaycasts = false;
        }

        foreach (var group in canvesesToHide)
        {
            group.Alpha = 1;
        }

        IsVisible = false;
        ScreenSlide.GatedX(mainHolder, HiddenX, () =>
        {
            if (_canvasGroup != null && !IsVisible)
            {
                _canvasGroup.Alpha = 0;
            }
        }, () =>
        {
            foreach (var group in additionalChilds)
            {
                group.Alpha = 0;
                group.BlocksRaycasts = false;
            }
        });
    }

    /// <summary>The back button: to the lobby, which may first ask about a pending mystery offer.</summary>
    public void OnCloseButtonClick()
    {
        if (UI is not { IsClickAvailable: true } ui)
        {
            return;
        }

        EventManager.OnPlayButtonCloseSoundFx(CloseSound, string.Empty);
        ui.ShowScreen(ScreenType.MainMenu, true, false);
    }

    /// <summary>Shows the purchase overlay; after 5 s of real time still shown, it leaves with an apology.</summary>
    public void ShowLoadingScreen()
    {
        loadingScreen.SetActive(true);
        CancelLoadingScreenRoutine();
        var routine = new CancellationTokenSource();
        LoadingScreenRoutine = routine;
        HideAfterTimeout(routine.Token).Forget();
    }

    public void HideLoadingScreen()
    {
        if (!loadingScreen.ActiveSelf)
        {
            return;
        }

        loadingScreen.SetActive(false);
        CancelLoadingScreenRoutine();
    }

    protected override void OnApplicationPause(bool paused) => HideLoadingScreen();

    protected override void OnApplicationFocus(bool focused) => HideLoadingScreen();

    private async Task HideAfterTimeout(CancellationToken token)
    {
        try
        {
            await Host.Tasks.DelayRealtime(LoadingScreenTimeout, token);
        }
        catch (OperationCanceledException)
        {
            return;
        }

        if (IsDestroyed || !loadingScreen.ActiveSelf)
        {
            return;
        }

        loadingScreen.SetActive(false);
        LoadingScreenRoutine = null;
        UI?.DisplayGeneralPopUp(TXT_PURCHASE_TIMED_OUT);
    }

    private bool _openAtFreeChips;

    /// <summary>The next time the shop is shown it opens at its free-chips panel (the lobby's free-chips entry).</summary>
    public void OpenAtFreeChipsNextShow() => _openAtFreeChips = true;

    /// <summary>The pager's category of the free-chips panel among the shown sections.</summary>
    public int FreeChipsCategory()
    {
        var category = 0;
        foreach (var section in scrollSnapRect.ScrollRect?.Content?.Element.Children ?? (IReadOnlyList<Element>)[])
        {
            if (freeChipsHolder == section || freeChipsHolder.IsChildOf(section))
            {
                return category;
            }

            if (section.ActiveSelf)
            {
                category++;
            }
        }

        return 0;
    }

    // The pager measures the blocks, so it waits for a layout pass over the cards just added or removed.
    private async Task RefreshPager()
    {
        await Host.Tasks.NextFrame();
        if (!IsDestroyed)
        {
            await scrollSnapRect.Initialize();
            if (_openAtFreeChips && !IsDestroyed)
            {
                _openAtFreeChips = false;
                var category = FreeChipsCategory();
                scrollSnapRect.SetCategory(category);
                scrollSnapRect.SetCategorySelection(category);
            }
        }
    }

    private void CancelLoadingScreenRoutine()
    {
        LoadingScreenRoutine?.Cancel();
        LoadingScreenRoutine?.Dispose();
        LoadingScreenRoutine = null;
    }
}
