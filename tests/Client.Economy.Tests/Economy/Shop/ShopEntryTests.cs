/*
 * Starts the whole client, waits for the lobby to take clicks, presses its free chips button and
 * checks where the shop's scroll view comes to rest.
 */
using Client.Tests.Shell;
using TexasHoldem.UI;

namespace Client.Tests.Economy.Shop;

/// <summary>The lobby's ways into the shop.</summary>
public sealed class ShopEntryTests
{
    [Fact]
    public async Task The_lobbys_free_chips_entry_opens_the_shop_at_its_free_chips_panel()
    {
        await using var client = await ClientHarness.StartAsync();
        var menu = client.WaitForLobby();
        var shop = (ShopScreen)client.UI.GetScreenByType(ScreenType.Shop)!;
        client.RunUntil(() => client.UI.IsClickAvailable, what: "the lobby taking clicks");

        client.OnMain(() => menu.freeChipsButton.Press());
        // A landing index of 1 means something only once there is more than one category; the
        // extra frames let the view move before its position is read.
        client.RunUntil(() => shop.IsVisible && shop.scrollSnapRect.CategoryCount > 1 && client.UI.IsClickAvailable, what: "the shop");
        client.RunFrames(5);

        // The special offers come first; the entry lands on the panel after them.
        Assert.Equal(1, shop.FreeChipsCategory());
        Assert.Equal(shop.FreeChipsCategory(), shop.scrollSnapRect.CurrentCategory);
        Assert.Equal(shop.FreeChipsCategory(), shop.scrollSnapRect.GetNearestCategory());
    }
}
