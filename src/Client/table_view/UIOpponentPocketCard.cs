using Engine.UI;

namespace TexasHoldem.UI;

/// <summary>An opponent's pocket card: face down until a showdown reveals it.</summary>
public class UIOpponentPocketCard : UICard
{
    protected override void Awake()
    {
        Suit = string.Empty;
        _cardImage ??= GetComponent<Image>();
    }
}
