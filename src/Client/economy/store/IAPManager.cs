using System.Globalization;
using System.Numerics;
using Core;
using Engine;
using Orbis.Analytics;
using Orbis.CrashLog;
using TexasHoldem.Store;
using TexasHoldem.UI;
using TexasHoldem.Utils;

namespace TexasHoldem.Managers;

/// <summary>
/// The one purchase manager: registers the store's products, answers localized prices, starts purchases and has
/// every delivered purchase checked by the game server. A delivered purchase stays pending with the store, and in
/// the journal on disk, until the server has answered its receipt; only then is it confirmed, so a purchase paid
/// for is never lost to a dropped connection or a crash. The server decides and credits every purchase. Main thread
/// only.
/// </summary>
public partial class IAPManager : Singleton<IAPManager>, IStoreListener
{
    public const string playerPrefsKey = "CurrentItemToPurchaseData";
    public const string TXT_BUY = "Buy";
    public const string TXT_UNAVAILABLE = "Unavailable";
    public const string TXT_SOMETHING_WENT_WRONG = "Something went wrong, Please try again later";
    public const string TXT_VALIDATION_FAILED = "We're sorry something went wrong :(, Please contact us from the settings screen so we can help you";
    /// <summary>Logged when the game server has credited a purchase (its product id follows, in quotes).</summary>
    public const string PurchaseConfirmedLine = "Purchase credited by the game server: ";
    public const string TXT_BEING_CONFIRMED = "Your purchase is being confirmed. Your chips will be added as soon as the game server answers.";
    public const string TXT_CANNOT_KEEP_PURCHASE = "Purchases are paused: this computer could not save your purchase. Free some disk space and try again.";

    /// <summary>How long a price waits for the store connection to open.</summary>
    public static readonly TimeSpan InitializationWait = TimeSpan.FromMilliseconds(5000);

    /// <summary>How long a price waits before looking a missing product up once more.</summary>
    public static readonly TimeSpan LookupRetryWait = TimeSpan.FromMilliseconds(1000);

    /// <summary>How long a price waits for a known product to become available before it reads "Buy".</summary>
    public static readonly TimeSpan AvailabilityWait = TimeSpan.FromMilliseconds(10000);

    // The connection is class-wide: it outlives this component for the life of the process (of its host).
    private static IStoreController? m_StoreController;
    private static IExtensionProvider? m_StoreExtensionProvider;
    private static IPurchasingStore? s_store;
    private static GameHost? s_storeHost;
    // The host of a connection being opened; opening belongs to the process (its host) as the connection does.
    private static GameHost? s_openingHost;

    // The journal belongs to the process as the connection does; a kept-in-memory one must outlive this component.
    private static PendingPurchaseJournal? s_journal;
    private static GameHost? s_journalHost;
    private static readonly HashSet<string> s_checking = new(StringComparer.Ordinal);
    // Transactions the player was told are being confirmed (once each in a run).
    private static readonly HashSet<string> s_toldConfirming = new(StringComparer.Ordinal);
    // A check went unanswered: the next sign of a working connection checks the pending purchases again.
    private static bool s_awaitingConnection;
    private MetagameModule? _answersFrom;
    private Orbis.Services.NakamaService? _connectsFrom;

    private readonly CancellationTokenSource _life = new();
    private CurrentItemToPurchaseData _currentItemToPurchaseData;

    /// <summary>True once the store reported its connection open to this instance.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>The store said this machine cannot purchase at all: buy buttons read "Unavailable".</summary>
    public bool PurchasesUnavailable { get; private set; }

    /// <summary>Makes the store when the connection is first opened; by default the one the start-up settings choose.</summary>
    public Func<IPurchasingStore> StoreFactory { get; set; } = DefaultStore;

    /// <summary>Where the pending purchases are kept; by default the configuration folder of the host's preferences.</summary>
    public Func<PendingPurchaseJournal> JournalFactory { get; set; } = () =>
        new PendingPurchaseJournal(GameHost.Current?.Preferences.Folder, GameHost.Current?.Log);

    /// <summary>Receipt checks sent and not answered yet.</summary>
    public int ChecksInFlight => s_checking.Count;

    /// <summary>The purchase in progress (a copy).</summary>
    public CurrentItemToPurchaseData CurrentItem => _currentItemToPurchaseData;

    /// <summary>The store of the open connection, if any.</summary>
    public static IPurchasingStore? Store => KIsInitializedStatic() ? s_store : null;

    internal PendingPurchaseJournal Journal
    {
        get
        {
            if (s_journal == null || !ReferenceEquals(s_journalHost, GameHost.Current))
            {
                s_checking.Clear();
                s_journal = JournalFactory();
                s_journalHost = GameHost.Current;
                SaveFailureNotice.Watch(s_journal.File);
                SaveFailureNotice.Watch(GameHost.Current?.Preferences);
            }

            return s_journal;
        }
    }

    private static MetagameModule? MetagameCalls => GameCoordinator.Instance?.metagameModule;

    private static AnalyticsModule? Analytics => GameCoordinator.Instance?.analyticsModule;

    private static CrashLogModule CrashLog => GameCoordinator.Instance?.crashLogModule ?? CrashLogModule.Current;

    protected override void OnDestroy()
    {
        _life.Cancel();
        StopWatchingConnection();
        if (s_store != null && ReferenceEquals(s_store.Listener, this))
        {
            s_store.Listener = null;
        }
    }

    // ---- opening the store connection ---------------------------------------------------------------------------

    /// <summary>Opens the store connection with these ids as consumable products.</summary>
    public async Task InitializePurchasing(List<string> InitializerSKUs)
    {
        if (KIsInitialized())
        {
            // A manager made after a restart takes the open connection over, so deliveries reach a live listener.
            if (!IsInitialized && s_store != null)
            {
                s_store.Listener = this;
                IsInitialized = true;
                CheckPendingPurchases();
            }

            return;
        }

        IsInitialized = false;
        if (s_openingHost != null && ReferenceEquals(s_openingHost, GameHost.Current))
        {
            return;
        }

        s_openingHost = GameHost.Current;
        try
        {
            await Tasks.EndOfFrame(_life.Token);
            var builder = new ConfigurationBuilder();
            for (var i = 0; i < InitializerSKUs.Count; i++)
            {
                // A pack the server sent without a product id cannot be sold; it must not keep the others from the store.
                if (string.IsNullOrEmpty(InitializerSKUs[i]))
                {
                    continue;
                }

                builder.AddProduct(InitializerSKUs[i], ProductType.Consumable);
                Debugger.Log(string.Format(CultureInfo.InvariantCulture, "Initializing IAP with SKU {0}: {1}", i + 1, InitializerSKUs[i]), DebugType.IAP);
            }

            // A connection of an earlier host is no connection of this one.
            m_StoreController = null;
            m_StoreExtensionProvider = null;
            var store = StoreFactory();
            s_store = store;
            s_storeHost = GameHost.Current;
            store.Initialize(this, builder);
        }
        finally
        {
            s_openingHost = null;
        }
    }

    public bool KIsInitialized() => KIsInitializedStatic();

    private static bool KIsInitializedStatic() =>
        m_StoreController != null && m_StoreExtensionProvider != null && ReferenceEquals(s_storeHost, GameHost.Current);

    public void OnInitialized(IStoreController controller, IExtensionProvider extensions)
    {
        PlatformLog.Info("OnInitialized: PASS");
        m_StoreController = controller;
        m_StoreExtensionProvider = extensions;
        s_storeHost = GameHost.Current;
        IsInitialized = true;
        PurchasesUnavailable = false;
        CheckPendingPurchases();
    }

    public void OnInitializeFailed(InitializationFailureReason reason)
    {
        CrashLog.Log("OnInitializeFailed InitializationFailureReason: " + reason + " ");
        Debugger.Log("OnInitializeFailed InitializationFailureReason:" + reason + " \nRe-Initializing..", DebugType.IAP);
        if (reason == InitializationFailureReason.PurchasingUnavailable && !KIsInitialized())
        {
            PurchasesUnavailable = true;
        }
    }

    /// <summary>Adds the ids the catalogue lacks, once the connection is open.</summary>
    public Task AddNewProductID(List<string> productIds) =>
        // Every profile reply hands the offers' products again, almost always known already: the catalogue only
        // grows, so a wait would end in finding nothing to add. The waiting path keeps its own copy of the list.
        KIsInitialized() && !_life.Token.IsCancellationRequested && AllKnown(m_StoreController!, productIds)
            ? Task.CompletedTask
            : AddProducts([.. productIds]);

    private static bool AllKnown(IStoreController controller, List<string> productIds)
    {
        foreach (var id in productIds)
        {
            if (!string.IsNullOrEmpty(id) && controller.products.WithID(id) == null)
            {
                return false;
            }
        }

        return true;
    }

    private async Task AddProducts(List<string> productIds)
    {
        await Tasks.WaitUntil(KIsInitialized, _life.Token);
        var controller = m_StoreController!;
        HashSet<ProductDefinition>? additional = null;
        for (var i = 0; i < productIds.Count; i++)
        {
            var id = productIds[i];
            if (string.IsNullOrEmpty(id) || controller.products.WithID(id) != null)
            {
                continue;
            }

            if ((additional ??= new HashSet<ProductDefinition>()).Add(new ProductDefinition(id, ProductType.Consumable)))
            {
                Debugger.Log(string.Format(CultureInfo.InvariantCulture, "Adding additional Product {0}: {1}", i + 1, id), DebugType.IAP);
            }
        }

        if (additional is { Count: > 0 })
        {
            controller.FetchAdditionalProducts(additional, () => OnProductsFetched(controller), OnInitializeFailed);
        }
    }

    private static void OnProductsFetched(IStoreController controller) =>
        Debugger.Log("tottal products: " + controller.products.all.Count.ToString(CultureInfo.InvariantCulture), DebugType.IAP);

    // ---- prices -------------------------------------------------------------------------------------------------

    /// <summary>The store's formatted price of the product; "Buy" when the store cannot tell in time.</summary>
    public Task<string> GetProductLocalizedPrice(string productId)
    {
        // Every profile reply asks again for every card's price, nearly always of a product ready to buy: read at
        // once, as the full path below would, and answered with one finished task per price text.
        if (IsInitialized && m_StoreController?.products.WithID(productId) is { availableToPurchase: true } product)
        {
            var price = product.metadata?.localizedPriceString is { Length: > 0 } text ? text : TXT_BUY;
            if (!_answeredPrices.TryGetValue(price, out var answered))
            {
                answered = Task.FromResult(price);
                _answeredPrices[price] = answered;
            }

            return answered;
        }

        return LookUpPrice(productId);
    }

    private readonly Dictionary<string, Task<string>> _answeredPrices = new(StringComparer.Ordinal);

    private async Task<string> LookUpPrice(string productId)
    {
        try
        {
            if (!IsInitialized && !PurchasesUnavailable)
            {
                await Tasks.Delay(InitializationWait, _life.Token);
            }

            if (!IsInitialized)
            {
                return PurchasesUnavailable ? TXT_UNAVAILABLE : TXT_BUY;
            }

            var product = m_StoreController?.products.WithID(productId);
            if (product == null)
            {
                await Tasks.Delay(LookupRetryWait, _life.Token);
                product = m_StoreController?.products.WithID(productId);
            }

            if (product == null)
            {
                return TXT_BUY;
            }

            if (!product.availableToPurchase)
            {
                using var wait = CancellationTokenSource.CreateLinkedTokenSource(_life.Token);
                var available = Tasks.WaitUntil(() => product.availableToPurchase, wait.Token);
                var late = Tasks.Delay(AvailabilityWait, wait.Token);
                await Task.WhenAny(available, late);
                wait.Cancel();
                if (!product.availableToPurchase)
                {
                    return TXT_BUY;
                }
            }

            return product.metadata?.localizedPriceString is { Length: > 0 } price ? price : TXT_BUY;
        }
        catch (OperationCanceledException)
        {
            return TXT_BUY;
        }
    }

    // ---- starting purchases -------------------------------------------------------------------------------------

    /// <summary>Starts the purchase of one option of an offer.</summary>
    public void BuyProductID(string productId, Metagame.Offer offer, bool isPopUp)
    {
        if (!KIsInitialized())
        {
            Debugger.Log("BuyProductID FAIL. Not initialized.", DebugType.IAP);
            return;
        }

        _currentItemToPurchaseData = new CurrentItemToPurchaseData
        {
            offerTitle = offer.Title,
            offerCode = (int)offer.Code,
            isPopup = isPopUp,
        };
        var product = m_StoreController!.products.WithID(productId);
        if (product == null || !product.availableToPurchase)
        {
            Debugger.Log("BuyProductID: FAIL. Not purchasing product, either is not found or is not available for purchase", DebugType.IAP);
            return;
        }

        ShowOverlay();
        PlatformLog.Info(string.Format(CultureInfo.InvariantCulture, "Purchasing product asychronously: '{0}'", product.definition.id));
        var option = offer.Options.FirstOrDefault(o => o.SkuCode == productId);
        _currentItemToPurchaseData.productID = product.definition.id;
        _currentItemToPurchaseData.amountOfChips = Digits(option?.Quantity ?? 0);
        _currentItemToPurchaseData.price = Digits(option?.Price ?? 0);
        Analytics?.LogPurchaseStarted(StartedLog(product, isPopUp ? "POPUP" : "STORE", offer.Title, offer.Code.ToString()));
        StartStorePurchase(product);
    }

    /// <summary>Starts the purchase of a chip pack; <paramref name="offerCode"/> is DoubleChips while chips are doubled.</summary>
    public void BuyProductID_Chips(string productId, Metagame.OfferCode offerCode, Metagame.ShopItem shopItem)
    {
        if (!KIsInitialized())
        {
            Debugger.Log("BuyProductID FAIL. Not initialized.", DebugType.IAP);
            return;
        }

        _currentItemToPurchaseData = new CurrentItemToPurchaseData { offerCode = (int)offerCode, isPopup = false };
        var product = m_StoreController!.products.WithID(productId);
        if (product == null || !product.availableToPurchase)
        {
            Debugger.Log("BuyProductID: FAIL. Not purchasing product, either is not found or is not available for purchase", DebugType.IAP);
            return;
        }

        Debugger.Log("InitiatePurchase: " + productId, DebugType.IAP);
        ShowOverlay();
        PlatformLog.Info(string.Format(CultureInfo.InvariantCulture, "Purchasing product asychronously: '{0}'", product.definition.id));
        _currentItemToPurchaseData.productID = product.definition.id;
        _currentItemToPurchaseData.amountOfChips = Digits(shopItem.QuantityChips);
        _currentItemToPurchaseData.price = Digits(shopItem.PriceCent);
        Analytics?.LogPurchaseStarted(StartedLog(product, "STORE", product.metadata?.localizedTitle ?? string.Empty, nameof(Metagame.OfferCode.Unspecified)));
        StartStorePurchase(product);
    }

    private void StartStorePurchase(Product product)
    {
        if (product.transactionID == null)
        {
            Debugger.Log("TransactionID is null!", DebugType.IAP);
        }

        // A purchase that could not be kept on disk could be paid for and lost: it is not started.
        var preferences = GameHost.Current?.Preferences;
        var journal = Journal;
        preferences?.SetString(playerPrefsKey, _currentItemToPurchaseData.ToJson());
        var kept = SaveFailureNotice.SaveTellingItself(() => journal.CanKeep() & (preferences?.Save() ?? true));

        if (!kept)
        {
            HideOverlay();
            CrashLog.Log("StartStorePurchase: FAIL. The purchase could not be saved on disk: " + product.definition.id + " ");
            UIManager.Instance?.DisplayGeneralPopUp(TXT_CANNOT_KEEP_PURCHASE);
            return;
        }

        Debugger.Log(string.Format(CultureInfo.InvariantCulture, "Saving the data of the current item just in case, the saved code is {0}",
            ((Metagame.OfferCode)_currentItemToPurchaseData.offerCode).ToString()), DebugType.IAP);
        m_StoreController!.InitiatePurchase(product);
    }

    // ---- delivered purchases ------------------------------------------------------------------------------------

    /// <summary>
    /// Keeps the delivered purchase pending (in the store and in the journal) and has its receipt checked; the
    /// store is told to consume it once the server has answered.
    /// </summary>
    public PurchaseProcessingResult ProcessPurchase(PurchaseEventArgs purchaseEvent)
    {
        HideOverlay();
        var purchased = purchaseEvent.purchasedProduct;
        var id = purchased.definition.id;
        if (m_StoreController?.products.WithID(id) == null)
        {
            Debugger.Log("Couldn't find profuct: " + id, DebugType.IAP);
            UIManager.Instance?.DisplayGeneralPopUp(TXT_SOMETHING_WENT_WRONG);
            CrashLog.Log("ProcessPurchase: FAIL.Unrecognized product: " + id + " ");
            return PurchaseProcessingResult.Complete;
        }

        var record = RecordFor(id);
        _currentItemToPurchaseData = record;
        var isOffer = record.offerCode != 0;
        var transaction = purchased.transactionID;
        var receipt = purchased.receipt;
        if (string.IsNullOrEmpty(transaction) || string.IsNullOrEmpty(receipt))
        {
            // Nothing the server could check; keeping it would only retry the same empty call forever.
            CrashLog.Log("ProcessPurchase: FAIL. No receipt for product: " + id + " ");
            UIManager.Instance?.DisplayGeneralPopUp(TXT_VALIDATION_FAILED);
            return PurchaseProcessingResult.Complete;
        }

        var pending = new PendingPurchase(transaction, id, receipt, record);
        // A journal that fails now (checked at the start) still keeps the entry in memory for this run.
        Journal.Add(pending);
        ForgetStoredRecord(id);
        SendReceipt(purchased, pending, isOffer).Forget();
        Analytics?.LogPurchaseCompleted(RecordLog(record, purchased, null));
        return PurchaseProcessingResult.Pending;
    }

    // The record in memory when it names this product, else the stored one when it does; else a plain chip pack.
    private CurrentItemToPurchaseData RecordFor(string productId)
    {
        if (_currentItemToPurchaseData.offerCode != 0 && _currentItemToPurchaseData.productID == productId)
        {
            return _currentItemToPurchaseData;
        }

        Debugger.Log("Player is buying an unspecified offercode item, It's either regular chips OR something went wrong", DebugType.IAP);
        var preferences = GameHost.Current?.Preferences;
        if (preferences != null && preferences.HasKey(playerPrefsKey)
            && CurrentItemToPurchaseData.TryParse(preferences.GetString(playerPrefsKey), out var stored)
            && stored.productID == productId)
        {
            Debugger.Log(string.Format(CultureInfo.InvariantCulture, "Falling back to the saved data just to make sure, The saved offer code is {0}",
                ((Metagame.OfferCode)stored.offerCode).ToString()), DebugType.IAP);
            return stored;
        }

        return _currentItemToPurchaseData.productID == productId
            ? _currentItemToPurchaseData
            : new CurrentItemToPurchaseData { productID = productId };
    }

    private static void ForgetStoredRecord(string productId)
    {
        var preferences = GameHost.Current?.Preferences;
        if (preferences != null && preferences.HasKey(playerPrefsKey)
            && (!CurrentItemToPurchaseData.TryParse(preferences.GetString(playerPrefsKey), out var stored) || stored.productID == productId))
        {
            preferences.DeleteKey(playerPrefsKey);
            preferences.Save();
        }
    }

    // Pending purchases of an earlier run (or of a check that got no answer) are checked again when the store opens.
    private void CheckPendingPurchases()
    {
        foreach (var pending in Journal.Entries)
        {
            if (s_checking.Contains(pending.transactionID))
            {
                continue;
            }

            var product = m_StoreController?.products.WithID(pending.productID)
                ?? new Product(new ProductDefinition(pending.productID, ProductType.Consumable), null, false);
            product.transactionID = pending.transactionID;
            product.receipt = pending.receipt;
            SendReceipt(product, pending, pending.record.offerCode != 0).Forget();
        }
    }

    /// <summary>Has the game server check the receipt, then plays the effect and refetches what the purchase changed.</summary>
    private async Task SendReceipt(Product purchase, PendingPurchase pending, bool isOffer)
    {
        var metagame = MetagameCalls;
        if (metagame == null || !s_checking.Add(pending.transactionID))
        {
            return;
        }

        ReceiptCheck answer;
        try
        {
            answer = await metagame.CheckReceipt(pending.receipt, (Metagame.OfferCode)pending.record.offerCode, pending.transactionID);
        }
        finally
        {
            s_checking.Remove(pending.transactionID);
        }

        if (answer == ReceiptCheck.Unanswered)
        {
            Debugger.Log("Couldn't reach the server to validate the purchase; it stays pending", DebugType.IAP);
            s_awaitingConnection = true;
            WatchConnection();
            if (s_toldConfirming.Add(pending.transactionID))
            {
                UIManager.Instance?.DisplayGeneralPopUp(TXT_BEING_CONFIRMED);
            }

            return;
        }

        Confirm(purchase, pending);
        if (answer == ReceiptCheck.Refused)
        {
            SendAnalyticsOnValidation(purchase, pending.record, false);
            Debugger.Log("Couldn't validate purchase", DebugType.IAP);
            UIManager.Instance?.DisplayGeneralPopUp(TXT_VALIDATION_FAILED);
            return;
        }

        PlatformLog.Info(PurchaseConfirmedLine + "'" + pending.productID + "'");
        SendAnalyticsOnValidation(purchase, pending.record, true);
        EventManager.OnSpawnCollectRewardUIFx(true, Vector3.Zero);
        EventManager.OnPlayButtonCollectChipsSoundFx();
        try
        {
            if (isOffer)
            {
                await metagame.GetPlayerProfile();
            }

            await metagame.GetPlayerWallet();
        }
        catch (Exception)
        {
            // The wallet fetch has logged its failure; the follow-up ends here.
            return;
        }

        if (isOffer && pending.record.isPopup)
        {
            EventManager.OnPopUpPurchaseSucceeded((Metagame.OfferCode)pending.record.offerCode);
        }
    }

    // The connection is back (a call answered, the socket connected): pending purchases are checked again.
    private void WatchConnection()
    {
        var metagame = MetagameCalls;
        if (metagame != null && !ReferenceEquals(metagame, _answersFrom))
        {
            StopWatchingConnection();
            _answersFrom = metagame;
            metagame.OnCallAnswered += OnConnectionBack;
        }

        var nakama = GameCoordinator.Instance?.nakamaService;
        if (nakama != null && !ReferenceEquals(nakama, _connectsFrom))
        {
            if (_connectsFrom != null)
            {
                _connectsFrom.OnSocketConnected -= OnConnectionBack;
            }

            _connectsFrom = nakama;
            nakama.OnSocketConnected += OnConnectionBack;
        }
    }

    private void StopWatchingConnection()
    {
        if (_answersFrom != null)
        {
            _answersFrom.OnCallAnswered -= OnConnectionBack;
            _answersFrom = null;
        }

        if (_connectsFrom != null)
        {
            _connectsFrom.OnSocketConnected -= OnConnectionBack;
            _connectsFrom = null;
        }
    }

    private void OnConnectionBack()
    {
        if (!s_awaitingConnection || _life.IsCancellationRequested || !ReferenceEquals(s_journalHost, GameHost.Current))
        {
            return;
        }

        s_awaitingConnection = false;
        CheckPendingPurchases();
    }

    private void Confirm(Product purchase, PendingPurchase pending)
    {
        purchase.transactionID = pending.transactionID;
        if (KIsInitialized())
        {
            m_StoreController!.ConfirmPendingPurchase(purchase);
        }

        Journal.Remove(pending.transactionID);
    }

    private static void SendAnalyticsOnValidation(Product purchase, CurrentItemToPurchaseData record, bool validated)
    {
        var parameters = RecordLog(record, purchase, null).Parameters(false);
        parameters[AnalyticsModule.ReceiptKey] = purchase.receipt;
        if (validated)
        {
            Analytics?.LogIAPValidated(parameters);
        }
        else
        {
            Analytics?.LogIAPFaildValidation(parameters);
        }
    }

    // ---- store failures -----------------------------------------------------------------------------------------

    public void OnPurchaseFailed(Product product, PurchaseFailureReason failureReason)
    {
        CrashLog.Log(string.Format(CultureInfo.InvariantCulture, "OnPurchaseFailed: FAIL. Product: {0}, PurchaseFailureReason: {1} ",
            product.definition.storeSpecificId, failureReason));
        if (failureReason == PurchaseFailureReason.UserCancelled)
        {
            Analytics?.LogPurchaseCanceled(RecordLog(_currentItemToPurchaseData, product, null));
            return;
        }

        Analytics?.LogIAPFailed(RecordLog(_currentItemToPurchaseData, product, failureReason.ToString()));
        UIManager.Instance?.DisplayGeneralPopUp(TXT_SOMETHING_WENT_WRONG);
    }

    /// <summary>Asks the store to deliver earlier transactions again (Apple platforms only).</summary>
    public void RestorePurchases()
    {
        if (!KIsInitialized())
        {
            PlatformLog.Info("RestorePurchases FAIL. Not initialized.");
            return;
        }

        var apple = m_StoreExtensionProvider!.GetAppleExtensions();
        if (apple == null)
        {
            PlatformLog.Info("RestorePurchases FAIL. Not supported on this platform. Current = " + PlatformName());
            return;
        }

        PlatformLog.Info("RestorePurchases started ...");
        apple.RestoreTransactions(result => PlatformLog.Info("RestorePurchases continuing: " + (result ? "True" : "False")
            + ". If no further messages, no purchases available to restore."));
    }

    // ---- helpers ------------------------------------------------------------------------------------------------

    private static FrameTasks Tasks => (GameHost.Current ?? throw new InvalidOperationException("No game host runs.")).Tasks;

    private static string Digits(long value) => value.ToString(CultureInfo.InvariantCulture);

    private static string PlatformName() =>
        OperatingSystem.IsLinux() ? "LinuxPlayer" : OperatingSystem.IsWindows() ? "WindowsPlayer" : OperatingSystem.IsMacOS() ? "OSXPlayer" : "Unknown";

    private static IPurchaseOverlay? Overlay => UIManager.Instance?.GetScreenByType(ScreenType.Shop) as IPurchaseOverlay;

    private static void ShowOverlay() => Overlay?.ShowLoadingScreen();

    private static void HideOverlay() => Overlay?.HideLoadingScreen();

    private PurchaseLog StartedLog(Product product, string source, string offerName, string offerCode)
    {
        var metadata = product.metadata;
        return new PurchaseLog
        {
            source = source,
            offer_name = offerName,
            offer_code = offerCode,
            purchase_identifier = product.definition.id,
            chips = _currentItemToPurchaseData.amountOfChips ?? string.Empty,
            amount_in_cents = _currentItemToPurchaseData.price ?? string.Empty,
            local_amount = metadata?.localizedPrice.ToString(CultureInfo.InvariantCulture)!,
            local_currency = metadata?.isoCurrencyCode!,
            transaction_id = product.transactionID!,
        };
    }

    private static PurchaseLog RecordLog(CurrentItemToPurchaseData record, Product product, string? failureReason)
    {
        var metadata = product.metadata;
        return new PurchaseLog
        {
            source = record.isPopup ? "POPUP" : "STORE",
            offer_name = record.offerTitle ?? string.Empty,
            offer_code = ((Metagame.OfferCode)record.offerCode).ToString(),
            purchase_identifier = record.productID!,
            chips = record.amountOfChips!,
            amount_in_cents = record.price!,
            local_amount = metadata?.localizedPrice.ToString(CultureInfo.InvariantCulture)!,
            local_currency = metadata?.isoCurrencyCode!,
            transaction_id = product.transactionID!,
            failure_reason = failureReason,
        };
    }

    private static IPurchasingStore DefaultStore()
    {
        var coordinator = GameCoordinator.Instance;
        if (coordinator?.Settings.TestStoreKey is { Length: > 0 } key)
        {
            return new TestStore(key, TestStoreCatalogue.FromProfile(() => GameCoordinator.Instance?.metagameModule?.playerProfile),
                account: () => GameCoordinator.Instance?.nakamaService?.Session?.UserId);
        }

        return new UnavailableStore();
    }

    /// <summary>Closes the class-wide connection and lets go of the journal, as the end of the process does.</summary>
    internal static void CloseStoreConnection()
    {
        m_StoreController = null;
        m_StoreExtensionProvider = null;
        s_store = null;
        s_storeHost = null;
        s_openingHost = null;
        s_journal = null;
        s_journalHost = null;
        s_checking.Clear();
        s_toldConfirming.Clear();
        s_awaitingConnection = false;
    }
}
