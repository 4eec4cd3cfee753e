/*
 * Asks IAPManager for a product's localized price in each state the store can be in, and checks
 * both the label and how long it took. The store looks products up in a dictionary that the test
 * can change midway, and waits run on game time, which moves only when the test advances it. The
 * store and journal factories must be set before the manager first opens the store.
 */
using Engine;
using TexasHoldem.Managers;
using TexasHoldem.Store;

namespace Client.Tests.Economy.Store;

/// <summary>Localized prices with the store's waits, on a headless host whose game time the test moves.</summary>
public sealed class StorePriceTests : IDisposable
{
    private static readonly byte[] Key = new byte[32];
    private readonly HeadlessHost _host = new(new GameHostOptions { PersistPreferences = false });
    private readonly Dictionary<string, ProductMetadata> _sold = new() { ["pack"] = TestStoreCatalogue.Metadata(199, "10,000 Chips") };
    private readonly IAPManager _iap;

    public StorePriceTests()
    {
        _host.MakeCurrent();
        _iap = new Element("IAPManager").AddComponent<IAPManager>();
        _iap.JournalFactory = () => new PendingPurchaseJournal(null);
    }

    public enum Setting
    {
        NeverOpened,
        NoStoreHere,
        Sold,
        NotInCatalogue,
        KnownNeverAvailable,
        KnownAvailableLater,
    }

    public static TheoryData<Setting, string, int> Cases => new()
    {
        // how the store stands, the label, the milliseconds of game time before it is known
        { Setting.NeverOpened, "Buy", 5000 },
        { Setting.NoStoreHere, "Unavailable", 0 },
        { Setting.Sold, "$1.99", 0 },
        { Setting.NotInCatalogue, "Buy", 1000 },
        { Setting.KnownNeverAvailable, "Buy", 10000 },
        { Setting.KnownAvailableLater, "$2.99", 3000 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task A_price_is_the_store_text_or_the_fallback_after_its_wait(Setting setting, string label, int milliseconds)
    {
        var store = new TestStore(Key, id => _sold.GetValueOrDefault(id));
        _iap.StoreFactory = setting == Setting.NoStoreHere ? () => new UnavailableStore() : () => store;
        if (setting != Setting.NeverOpened)
        {
            // "later" is asked for but not yet sold, so the manager knows the id while the store
            // has no product for it.
            _host.RunUntilComplete(OnMain(() => _iap.InitializePurchasing(["pack", "later"])));
        }

        var price = OnMain(() => _iap.GetProductLocalizedPrice(setting switch
        {
            Setting.NotInCatalogue => "absent",
            Setting.KnownNeverAvailable or Setting.KnownAvailableLater => "later",
            _ => "pack",
        }));
        if (setting == Setting.KnownAvailableLater)
        {
            _host.AdvanceGameTime(TimeSpan.FromMilliseconds(milliseconds));
            // The product appears while the price is still being waited for, 3 s into a wait that
            // would otherwise fall back to "Buy" after 10 s.
            _sold["later"] = TestStoreCatalogue.Metadata(299, "Later");
            store.FetchAdditionalProducts([new ProductDefinition("later", ProductType.Consumable)], () => { }, _ => { });
        }
        else if (milliseconds > 0)
        {
            // Checks the wait from both sides: for 5,000 ms the price is still open at 4,950 and
            // done by 5,050.
            _host.AdvanceGameTime(TimeSpan.FromMilliseconds(milliseconds - 50));
            Assert.False(price.IsCompleted);
            _host.AdvanceGameTime(TimeSpan.FromMilliseconds(100));
        }

        _host.RunFrames(2);
        Assert.True(price.IsCompletedSuccessfully);
        Assert.Equal(label, await price);
    }

    /// <summary>
    /// Starts the call in the host's main context, so that its awaits resume as the host runs
    /// frames.
    /// </summary>
    private T OnMain<T>(Func<T> start)
    {
        using (_host.EnterMainContext())
        {
            return start();
        }
    }

    public void Dispose()
    {
        // The store connection is closed through a static method, so it would otherwise carry over
        // into the next case.
        IAPManager.CloseStoreConnection();
        _host.Dispose();
    }
}
