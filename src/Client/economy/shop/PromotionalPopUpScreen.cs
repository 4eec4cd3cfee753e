using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using TexasHoldem.Managers;
using TexasHoldem.Utils;

namespace TexasHoldem.UI;

/// <summary>
/// The full-screen offer pop-up of the seasonal offers: one art layout per offer code, filled with the offer's
/// amounts and prices; it buys through the purchase manager and closes after a verified purchase, except a
/// sequenced deal, which shows its next step.
/// </summary>
public partial class PromotionalPopUpScreen : BaseScreen, IOfferPopUp
{
    public const float ShownX = 0f;
    public const float HiddenX = -3100f;
    public const float BlockerAlpha = 0.5f;
    public const float BlockerFadeSeconds = 0.2f;
    public static readonly Vector2 CloseButtonPosition = new(50, 50);

    public PromoPopUpInfo[] promoPopUps = [];
    public Image blocker = null!;
    public RectTransform mainHolder = null!;
    public PromoPopUpInfo? currentPopUpInfo;

    public PromotionalPopUpScreen()
    {
        screenType = ScreenType.PromotionalPopUp;
    }

    /// <summary>Shows the layout drawn for the offer's code, fills it and puts the close button on it.</summary>
    public void SetPopUpData(Metagame.Offer offer)
    {
        foreach (var layout in promoPopUps)
        {
            layout.Element.SetActive(false);
        }

        currentPopUpInfo = promoPopUps.FirstOrDefault(p => p.offerCode == offer.Code);
        if (currentPopUpInfo == null)
        {
            Debugger.LogWarning("No promotional layout for offer code " + offer.Code, DebugType.IAP);
            return;
        }

        currentPopUpInfo.Element.SetActive(true);
        currentPopUpInfo.PopulatePopUp(offer).Forget();
        if (backButton != null && currentPopUpInfo.Element.ChildCount > 0)
        {
            backButton.Element.SetParent(currentPopUpInfo.Element.GetChild(0));
            backButton.Rect.AnchoredPosition = CloseButtonPosition;
        }
    }

    public override void ShowScreen()
    {
        FadeBlocker(BlockerAlpha, catchTouches: true);
        if (_canvasGroup != null)
        {
            _canvasGroup.Alpha = 1;
        }

        IsVisible = true;
        ScreenSlide.GatedX(mainHolder, ShownX, () =>
        {
            if (_canvasGroup != null && IsVisible)
            {
                _canvasGroup.BlocksRaycasts = true;
            }
        });

        // An offer without a layout of its own has nothing to show: the pop-up leaves again at once.
        if (currentPopUpInfo == null)
        {
            UIManager.Instance?.HideTopScreen();
        }
    }

    public override void HideScreen()
    {
        FadeBlocker(0, catchTouches: false);
        if (_canvasGroup != null)
        {
            _canvasGroup.BlocksRaycasts = false;
        }

        IsVisible = false;
        ScreenSlide.GatedX(mainHolder, HiddenX);
    }

    private void FadeBlocker(float alpha, bool catchTouches)
    {
        var image = blocker;
        Tween.KillAll(image);
        image.TweenFade(alpha, BlockerFadeSeconds).SetTarget(image).OnStart(() => image.RaycastTarget = catchTouches);
    }
}
