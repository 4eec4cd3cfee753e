using Client.Tests.Shell;
using Engine;
using TexasHoldem.ShopCards;
using TexasHoldem.UI;

namespace Client.Tests.Economy.Shop;

/// <summary>The shop alone on a headless host, with a purchase manager of its own and its clock at <see cref="ShopData.Now"/>.</summary>
internal sealed class ShopFixture : IDisposable
{
    public ShopFixture()
    {
        Screens = new ScreenFixture<ShopScreen>(canvas => ShopScreen.Create(canvas, canvas));
        Shop.purchases = Purchases;
        Shop.nowUnixSeconds = () => Now;
        Shop.isFtueInProgress = () => FtueRunning;
    }

    public ScreenFixture<ShopScreen> Screens { get; }

    public ShopScreen Shop => Screens.Screen;

    public FakePurchases Purchases { get; } = new();

    public long Now { get; set; } = ShopData.Now;

    public bool FtueRunning { get; set; }

    public HeadlessHost Host => Screens.Host;

    public IEnumerable<ChipCard> ChipCards => Shop.currentlyShownItems.Cast<ChipCard>();

    public void Profile(Metagame.Profile profile)
    {
        Screens.InMain(() => Shop.OnPlayerProfileChanged(profile));
        Host.Step();
    }

    /// <summary>The lobby in front and shown: the shop's pop-up rule runs.</summary>
    public void LobbyShown(bool onLogIn)
    {
        Screens.Navigation.currentScreen = ScreenType.MainMenu;
        Screens.InMain(() => global::Core.EventManager.OnLobbyLoaded(onLogIn));
        Host.Step();
    }

    public void Dispose()
    {
        ShopScreen.isDoubled = false;
        Screens.Dispose();
    }
}
