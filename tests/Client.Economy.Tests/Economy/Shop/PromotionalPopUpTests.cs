/*
 * Tests the promotional pop-up with a real shop screen behind it but faked purchases and a fixed
 * clock. Opening an offer selects one of the screen's layouts, which shows amounts and prices and
 * sends its buy button to the fake. The fake only records the purchase, so each test raises the
 * success event itself. For step deals the layout then looks at the shop's current list to decide
 * whether to move on or close, so the list must be updated before that event.
 */
using System.Numerics;
using Client.Tests.Shell;
using Core;
using Engine;
using TexasHoldem.UI;
using static Client.Tests.Economy.Shop.ShopData;
using Code = Metagame.OfferCode;
using Xmas = Metagame.Offer.Types.OfferAsset;

namespace Client.Tests.Economy.Shop;

public sealed class PromotionalPopUpTests : IDisposable
{
    private readonly ScreenFixture<PromotionalPopUpScreen> _f = new(canvas => PromotionalPopUpScreen.Create(canvas));
    private readonly FakePurchases _purchases = new();
    private readonly ShopScreen _shop;

    public PromotionalPopUpTests()
    {
        _shop = ShopScreen.Create(_f.Canvas.Element, _f.Canvas.Element);
        _shop.purchases = _purchases;
        _shop.nowUnixSeconds = () => Now;
        _shop.Initialize();
        // Every layout gets the fake and this shop, because the offer's code decides only later
        // which layout opens.
        foreach (var layout in Screen.promoPopUps)
        {
            layout.purchases = _purchases;
            layout.shop = () => _shop;
        }
    }

    public void Dispose() => _f.Dispose();

    private PromotionalPopUpScreen Screen => _f.Screen;

    /// <summary>
    /// Opening runs on the main thread and then settles, so the layout is ready to be read when
    /// this returns.
    /// </summary>
    private void Open(Metagame.Offer offer)
    {
        _f.InMain(() => _f.Navigation.DisplayPromotionalPopUp(offer));
        _f.Settle();
    }

    /// <summary>
    /// Replaces what the shop lists by feeding it a whole new profile; with no arguments the shop
    /// lists nothing.
    /// </summary>
    private void ShopLists(params Metagame.Offer[] offers) => _f.InMain(() => _shop.OnPlayerProfileChanged(Profile(null, offers)));

    /// <summary>
    /// Writes one letter per step: '-' for no cover, so the step is open, R when the cover's first
    /// child is on (redeemed) and L when its second is (locked). A '?' means a cover with neither,
    /// which matches no expected string.
    /// </summary>
    private string Covers() => new(Screen.currentPopUpInfo!.coverPanel.Select(c =>
        !c.ActiveSelf ? '-' : c.GetChild(0).ActiveSelf ? 'R' : c.GetChild(1).ActiveSelf ? 'L' : '?').ToArray());

    [Fact]
    public void A_christmas_offer_opens_its_own_layout_with_the_close_button_on_it_and_buys_its_option()
    {
        Open(Offer(Code.Xmas1, Now + 3_600, "Christmas", Xmas.Xmas, false, Option("xmas", 150_000)));

        var info = Screen.currentPopUpInfo!;
        Assert.Equal(Code.Xmas1, info.offerCode);
        // Comparing the whole list of active layouts also proves that no second layout is open.
        Assert.Equal([info], Screen.promoPopUps.Where(p => p.Element.ActiveSelf));
        Assert.Same(info.Element.GetChild(0), Screen.backButton!.Element.Parent);
        Assert.Equal(new Vector2(50, 50), Screen.backButton.Rect.AnchoredPosition);
        Assert.Equal(("$150,000", "$xmas"), (info.amount[0].Text, info.price[0].Text));
        Assert.Equal(ScreenType.PromotionalPopUp, _f.Navigation.currentScreen);

        info.BuyButtons[0].Press();
        Assert.Equal(("xmas", Code.Xmas1, true), _purchases.Bought.Single());
        EventManager.OnPopUpPurchaseSucceeded(Code.Xmas1);
        Assert.False(Screen.IsVisible);
    }

    [Fact]
    public void A_christmas_step_deal_shows_its_steps_moves_on_after_each_purchase_and_closes_when_the_shop_no_longer_lists_it()
    {
        ShopLists(Steps("oll", Xmas.Xmas));
        Open(Steps("oll", Xmas.Xmas));
        var info = Screen.currentPopUpInfo!;
        Assert.Equal(Code.SequencedDeal, info.offerCode);
        Assert.Equal("-LL", Covers());
        // The open step alone shows its amount, while every price label carries the open step's
        // price.
        Assert.Equal([true, false, false], info.amount.Select(a => a.Element.Parent!.ActiveSelf));
        Assert.All(info.price, p => Assert.Equal("$step_0", p.Text));
        info.BuyButtons[0].Press();

        // The shop has to list the new state first: "rol" means step one is redeemed and step two
        // open, so the layout moves to option 1 and the next press buys step_1.
        ShopLists(Steps("rol", Xmas.Xmas));
        EventManager.OnPopUpPurchaseSucceeded(Code.SequencedDeal);
        _f.Host.Step();
        Assert.True(Screen.IsVisible);
        Assert.Equal("R-L", Covers());
        Assert.Equal(1, info.currentOption);
        info.BuyButtons[0].Press();
        Assert.Equal(["step_0", "step_1"], _purchases.Bought.Select(b => b.Sku));

        // With the deal gone from the shop's list there is no next step, so the same event now
        // closes the pop-up.
        ShopLists();
        EventManager.OnPopUpPurchaseSucceeded(Code.SequencedDeal);
        Assert.False(Screen.IsVisible);
    }

    [Fact]
    public void The_buy_button_acts_only_once_every_price_is_in_and_the_close_button_closes_without_buying()
    {
        // Holds back all price answers, so the first press lands while the layout is still waiting
        // and must be ignored.
        _purchases.PriceGate = new TaskCompletionSource();
        Open(Offer(Code.Xmas1, Now + 3_600, "Christmas", Xmas.Xmas, false, Option("xmas", 150_000)));
        var info = Screen.currentPopUpInfo!;
        info.BuyButtons[0].Press();
        Assert.Empty(_purchases.Bought);

        _purchases.PriceGate.SetResult();
        // The layout needs a frame to carry on after the prices arrive; only then does the same
        // button buy.
        _f.Host.Step();
        info.BuyButtons[0].Press();
        Assert.Single(_purchases.Bought);

        _f.InMain(() => Screen.backButton!.Press());
        Assert.False(Screen.IsVisible);
        Assert.Single(_purchases.Bought);
    }
}
