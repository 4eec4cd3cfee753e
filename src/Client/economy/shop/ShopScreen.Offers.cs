using System.Globalization;
using Core;
using Engine;
using TexasHoldem.Interfaces;
using TexasHoldem.ShopCards;
using TexasHoldem.Utils;

namespace TexasHoldem.UI;

// The profile pass (cards by sku and by offer code), the offer queues and the one pop-up per lobby show, and the
// countdown to the soonest offer end.
public partial class ShopScreen
{
    public const string TXT_CARD_BUILD_FAILED = "something went wrong building this card {0} \n{1}";
    public const string TXT_OFFER_BUILD_FAILED = "something went wrong building this offer {0} \n{1}";
    public const string TXT_POPUP_ART_MISSING = "offer code missing art {0} \n{1}";
    public const float PopUpCardScale = 1.3f;
    public static readonly System.Numerics.Vector2 PopUpCardClosePosition = new(45, 45);

    /// <summary>Rebuilds the cards from the profile, registers their products and restarts the offer countdown.</summary>
    public void OnPlayerProfileChanged(Metagame.Profile profile)
    {
        // Each hand at a table brings the profile again, mostly unchanged: the pass refreshes the cards in place
        // and makes no lists or lookups of its own (the store copies the offers' products if it has to wait).
        isDoubled = FindOffer(profile, Metagame.OfferCode.DoubleChips) != null;
        ShouldRefresh = false;
        BuildChipCards(profile);
        BuildOfferCards(profile);
        RefreshPopUpCard(profile);

        // Stable: packs with equal chips keep their order.
        SortByChips(currentlyShownItems);
        for (var i = 0; i < currentlyShownItems.Count; i++)
        {
            (currentlyShownItems[i] as ChipCard)?.SetOrder(i);
        }

        if (ShouldRefresh)
        {
            RefreshPager().Forget();
        }

        if (!purchases.IsInitialized)
        {
            var skus = new List<string>(currentlyShownItems.Count);
            foreach (var card in currentlyShownItems)
            {
                skus.Add(card.currentCardItem?.SkuCode ?? string.Empty);
            }

            purchases.InitializePurchasing(skus).Forget();
        }

        _offerSkus.Clear();
        foreach (var card in currentlyShownOffers)
        {
            if (card.currentCardItem is not { } offer)
            {
                continue;
            }

            foreach (var option in offer.Options)
            {
                _offerSkus.Add(option.SkuCode);
            }
        }

        if (_offerSkus.Count > 0)
        {
            purchases.AddNewProductID(_offerSkus).Forget();
        }

        GetClosestOfferTime();
    }

    private readonly List<string> _offerSkus = new();

    // An insertion sort: stable, in place, and without work when the packs already stand in order.
    private static void SortByChips(List<IPurchasable<Metagame.ShopItem>> cards)
    {
        for (var i = 1; i < cards.Count; i++)
        {
            var card = cards[i];
            var chips = card.currentCardItem?.QuantityChips ?? 0;
            var j = i - 1;
            while (j >= 0 && (cards[j].currentCardItem?.QuantityChips ?? 0) > chips)
            {
                cards[j + 1] = cards[j];
                j--;
            }

            cards[j + 1] = card;
        }
    }

    private static Metagame.Offer? FindOffer(Metagame.Profile profile, Metagame.OfferCode code)
    {
        foreach (var offer in profile.AvailableOffers)
        {
            if (offer.Code == code)
            {
                return offer;
            }
        }

        return null;
    }

    private IPurchasable<Metagame.Offer>? ShownOffer(Metagame.OfferCode code)
    {
        foreach (var card in currentlyShownOffers)
        {
            if (card.currentCardItem?.Code == code)
            {
                return card;
            }
        }

        return null;
    }

    private IPurchasable<Metagame.ShopItem>? ShownItem(string sku)
    {
        foreach (var card in currentlyShownItems)
        {
            if (card.currentCardItem?.SkuCode == sku)
            {
                return card;
            }
        }

        return null;
    }

    /// <summary>
    /// Restarts the countdown to the soonest end among the timed offer cards still running and tells the lobby's
    /// badge; with none, the badge hides. Untimed and passed offers have no end to count down to.
    /// </summary>
    public void GetClosestOfferTime()
    {
        var now = nowUnixSeconds();
        var soonest = long.MaxValue;
        foreach (var card in currentlyShownOffers)
        {
            var end = card.currentCardItem?.ExpiryTime ?? 0;
            if (end > now && end < soonest)
            {
                soonest = end;
            }
        }

        if (soonest == long.MaxValue)
        {
            OfferTimer.StopTimer();
            EventManager.SpecialOfferNotFound();
            return;
        }

        OfferTimer.SetNewTime(soonest - now);
        OfferTimer.StartTimer();
        EventManager.SpecialOfferFound();
    }

    /// <summary>The current offer of the first shown card with that code.</summary>
    public Metagame.Offer? GetOfferByCode(Metagame.OfferCode offerCode) => ShownOffer(offerCode)?.currentCardItem;

    /// <summary>When the lobby has been shown: at most one offer pop-up, the login offer first on the first show.</summary>
    public void OnLobbyLoaded(bool onLogIn)
    {
        if (UI?.currentScreen != ScreenType.MainMenu || isFtueInProgress())
        {
            return;
        }

        var completed = cachedProfile()?.Ftue?.FtueCompleteTimeSec ?? 0;
        if (completed != 0 && nowUnixSeconds() - completed <= QuietSecondsAfterTutorial)
        {
            return;
        }

        if (onLogIn)
        {
            // A login offer waiting in the regular queue stays there; it is shown, not taken.
            var queued = regularOffersQueue.FirstOrDefault(o => o.LoginPopup);
            if (queued != null && queued.Code != Metagame.OfferCode.Unspecified)
            {
                ShowAtLobbyLoad(queued);
                return;
            }

            var onCard = currentlyShownOffers.Select(c => c.currentCardItem).FirstOrDefault(o => o?.LoginPopup == true);
            if (onCard != null && onCard.Code != Metagame.OfferCode.Unspecified)
            {
                ShowAtLobbyLoad(onCard);
                return;
            }
        }

        Metagame.Offer next;
        if (instantOffersQueue.Count > 0)
        {
            next = instantOffersQueue.Dequeue();
        }
        else if (regularOffersQueue.Count > 0)
        {
            next = regularOffersQueue.Dequeue();
        }
        else
        {
            return;
        }

        if (next.Title.Length > 0 && next.Code != Metagame.OfferCode.Unspecified)
        {
            ShowAtLobbyLoad(next);
        }
    }

    // The offer pop-up takes its turn with the lobby's other panels.
    private void ShowAtLobbyLoad(Metagame.Offer offer) =>
        TexasHoldem.Managers.LobbyPanelQueue.Show(UI, "OfferPopUp", () => PickPopupType(offer),
            () => UI?.GetScreenByType(ScreenType.PopUp) is { IsVisible: true } || UI?.GetScreenByType(ScreenType.PromotionalPopUp) is { IsVisible: true });

    /// <summary>Offers sent by the server wait for the next lobby show; their products are registered now.</summary>
    public void OnOffersReceived(Metagame.NotificationOffers notification)
    {
        var skus = new List<string>();
        foreach (var offer in notification.Offers)
        {
            if (offer.Code == Metagame.OfferCode.Unspecified)
            {
                return;
            }

            if (offer.Title.Length == 0)
            {
                continue;
            }

            (offer.ExpiryTime == -1 ? instantOffersQueue : regularOffersQueue).Enqueue(offer);
            skus.AddRange(offer.Options.Select(o => o.SkuCode));
        }

        if (skus.Count > 0)
        {
            purchases.AddNewProductID(skus).Forget();
        }
    }

    /// <summary>The seasonal offers open the full-screen pop-up; every other offer a card inside the general pop-up.</summary>
    public void PickPopupType(Metagame.Offer offer)
    {
        if (offer.Code != Metagame.OfferCode.Unspecified)
        {
            GameCoordinator.Instance?.analyticsModule?.LogPopupShown(new Dictionary<string, object?>
            {
                ["offer_name"] = offer.Title,
                ["offer_code"] = offer.Code.ToString(),
            });
        }

        if (IsPromotional(offer))
        {
            UI?.DisplayPromotionalPopUp(offer);
        }
        else
        {
            ShowRegularPopUp(offer);
        }
    }

    public static bool IsPromotional(Metagame.Offer offer) =>
        (offer.Code == Metagame.OfferCode.SequencedDeal && offer.Asset == Metagame.Offer.Types.OfferAsset.Xmas)
        || offer.Code is >= Metagame.OfferCode.Xmas1 and <= Metagame.OfferCode.XmasLimited2;

    private void ShowRegularPopUp(Metagame.Offer offer)
    {
        var card = CreateOfferCard(offer, null);
        try
        {
            card.BuildCard(offer, 0);
        }
        catch (Exception e) when (e is InvalidOperationException or IndexOutOfRangeException or ArgumentOutOfRangeException)
        {
            Debugger.LogError(Format(TXT_POPUP_ART_MISSING, offer.Code, e), DebugType.IAP, false);
            Element.Destroy(card.cardSceneObject);
            return;
        }

        card.isPopUp = true;
        popUpCard = card;
        UI?.DisplayOfferPopUp(card.cardSceneObject);
        // The pop-up doubles a card; ours are drawn at their shop size, so they come out a little larger instead.
        card.cardSceneObject.Rect.LocalScale = new System.Numerics.Vector3(PopUpCardScale);
        // The close button sits on the card's corner, clear of its title; the pop-up places it anew for each pop-up.
        if (UI?.GetScreenByType(ScreenType.PopUp) is PopUpScreen { backButton: { } close })
        {
            close.Rect.AnchoredPosition = PopUpCardClosePosition;
        }
    }

    /// <summary>
    /// The card in the pop-up follows the profile as the shop's cards do, so a step deal bought from it shows its
    /// next step. A step deal the profile no longer lists has had its last step bought.
    /// </summary>
    private void RefreshPopUpCard(Metagame.Profile profile)
    {
        if (popUpCard is not { cardSceneObject.IsDestroyed: false, currentCardItem: { } shown } card)
        {
            popUpCard = null;
            return;
        }

        if (FindOffer(profile, shown.Code) is { } fresh)
        {
            card.UpdateCard(fresh);
        }
        else if (shown.Code == Metagame.OfferCode.SequencedDeal)
        {
            var ended = shown.Clone();
            foreach (var option in ended.Options)
            {
                option.Locked = false;
                option.Redeemed = true;
            }

            card.UpdateCard(ended);
        }
    }

    private void BuildChipCards(Metagame.Profile profile)
    {
        var container = offerContainers[ChipPacksContainer];
        for (var i = 0; i < profile.ShopItems.Count; i++)
        {
            var item = profile.ShopItems[i];
            // A pack already on show refreshes itself from its own record.
            if (ShownItem(item.SkuCode) is { } shown)
            {
                shown.UpdateCard(item);
                continue;
            }

            ShouldRefresh = true;
            container.Parent?.SetActive(true);
            var card = shopItemTemplate(container);
            card.purchases = purchases;
            try
            {
                card.BuildCard(item, i);
            }
            catch (Exception e) when (e is InvalidOperationException or IndexOutOfRangeException or ArgumentOutOfRangeException)
            {
                Debugger.LogError(Format(TXT_CARD_BUILD_FAILED, item.SkuCode, e), DebugType.IAP, false);
                Element.Destroy(card.Element);
                return;
            }

            currentlyShownItems.Add(card);
        }
    }

    private void BuildOfferCards(Metagame.Profile profile)
    {
        for (var i = currentlyShownOffers.Count - 1; i >= 0; i--)
        {
            var shown = currentlyShownOffers[i];
            if (shown.currentCardItem is { } current && FindOffer(profile, current.Code) != null)
            {
                continue;
            }

            var container = shown.cardSceneObject.Parent;
            if (container != null && container.ChildCount <= 1)
            {
                container.Parent?.SetActive(false);
            }

            Element.Destroy(shown.cardSceneObject);
            currentlyShownOffers.RemoveAt(i);
            ShouldRefresh = true;
        }

        foreach (var offer in profile.AvailableOffers)
        {
            if (offer.Code == Metagame.OfferCode.DoubleChips)
            {
                continue;
            }

            if (ShownOffer(offer.Code) is { } shown)
            {
                shown.UpdateCard(offer);
                continue;
            }

            ShouldRefresh = true;
            if (offer.ExpiryTime == -1)
            {
                // An instant offer is never a card; it ends this pass. Queued once per code, it still comes back
                // on every lobby show while the server lists it.
                if (!instantOffersQueue.Any(o => o.Code == offer.Code))
                {
                    instantOffersQueue.Enqueue(offer);
                }

                return;
            }

            var container = offerContainers[offer.ExpiryTime == 0 ? UntimedOffersContainer : TimedOffersContainer];
            container.Parent?.SetActive(true);
            var card = CreateOfferCard(offer, container);
            try
            {
                card.BuildCard(offer, (int)Math.Min(profile.Level, int.MaxValue));
            }
            catch (Exception e) when (e is InvalidOperationException or IndexOutOfRangeException or ArgumentOutOfRangeException)
            {
                Debugger.LogError(Format(TXT_OFFER_BUILD_FAILED, offer.Code, e), DebugType.IAP, false);
                Element.Destroy(card.cardSceneObject);
                if (container.ChildCount <= 1)
                {
                    container.Parent?.SetActive(false);
                }

                return;
            }

            currentlyShownOffers.Add(card);
        }
    }

    private IPurchasable<Metagame.Offer> CreateOfferCard(Metagame.Offer offer, Element? parent)
    {
        if (offer.Code == Metagame.OfferCode.PopcornBucket)
        {
            var popcorn = popCornOfferTemplate(parent);
            popcorn.purchases = purchases;
            return popcorn;
        }

        var regular = offerTemplate(parent);
        regular.purchases = purchases;
        return regular;
    }

    private static string Format(string format, object first, Exception e) =>
        string.Format(CultureInfo.InvariantCulture, format, first, e.Message);
}
