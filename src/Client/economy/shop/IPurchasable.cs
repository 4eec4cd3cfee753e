using Engine;

namespace TexasHoldem.Interfaces;

/// <summary>A shop card: shows one server record and forwards its buy buttons to the purchase manager.</summary>
public interface IPurchasable<T>
{
    /// <summary>The record on show.</summary>
    T? currentCardItem { get; set; }

    /// <summary>The card's own view.</summary>
    Element cardSceneObject { get; set; }

    /// <summary>The card is shown inside a pop-up, not in the shop.</summary>
    bool isPopUp { get; set; }

    /// <summary>Fills the card; a failure throws and the shop destroys the card.</summary>
    void BuildCard(T cardItem, int x);

    void UpdateCard(T cardItem);

    void OnBuyButtonClicked(int i);
}
