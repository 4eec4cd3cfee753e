using System.Numerics;
using Engine;
using Engine.UI;
using TexasHoldem.Managers;
using TexasHoldem.UI.Widgets;

namespace TexasHoldem.UI;

/// <summary>
/// Puts the economy's views into the lobby scene: the two collect-coins effects (and the header chip counter's
/// glow they play), and the economy screens registered with <see cref="UIManager"/> (the shop and its promotional pop-up among them).
/// </summary>
public static class EconomyScene
{
    public const int CoinCount = 14;
    public const int BigCoinCount = 28;

    public static void Attach(UIManager ui, Element screensRoot, Element overlayRoot, MainMenuScreen mainMenu, AnimationManager animations)
    {
        ui.RegisterScreen(ChallengesScreen.Create(screensRoot));
        // Over every screen, under the purchase overlay and the pop-ups (the store's sheet among them).
        ui.RegisterScreen(PromotionalPopUpScreen.Create(overlayRoot));
        ShopScreen.Attach(ui, screensRoot, overlayRoot, mainMenu);
        var headerChips = mainMenu.chipsText.Element.Parent ?? mainMenu.chipsText.Element;
        ui.collectFx = CollectFx.Create(overlayRoot, "CollectFx", headerChips, CoinCount, 150f);
        ui.collectFxBig = CollectFx.Create(overlayRoot, "CollectFxBig", headerChips, BigCoinCount, 260f, 1.35f);
        var table = (GameScreen?)ui.GetScreenByType(ScreenType.Gameplay);
        if (table != null)
        {
            var menu = GameplayMenuUI.Create(table);
            menu.Bind();
            screensRoot.AddComponent<EconomySceneLifetime>().gameplayMenu = menu;
            ui.ScreenShown += type =>
            {
                if (type != ScreenType.Gameplay && type != ScreenType.PopUp)
                {
                    menu.HideAll();
                }
            };
        }

        if (animations._chipsHolder == null)
        {
            animations._chipsHolder = CreateChipsHolder(headerChips, mainMenu.chipsText);
        }
    }

    // A soft gold glow over the counter, and the amount label that shakes.
    private static ChipsHolderAnimController CreateChipsHolder(Element headerChips, Label amount)
    {
        var glow = UiKit.Stretch("ChipsGlow", headerChips);
        glow.SetAsFirstSibling();
        var image = UiKit.Image(glow, UiArt.ButtonGold, Color.White, sliced: true);
        image.Color = image.Color with { A = 0 };
        var controller = headerChips.AddComponent<ChipsHolderAnimController>();
        controller.background_light = image;
        controller.chip_amount = amount.Rect;
        return controller;
    }
}
