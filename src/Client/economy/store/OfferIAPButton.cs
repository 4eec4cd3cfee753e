/*
 * Answers a special offer button's click with one info log line; it starts no purchase.
 */
using TexasHoldem.Utils;

namespace TexasHoldem.UI;

public class SpecialOfferIAPButton : BaseIAPButton
{
    public override void OnIAPButtonClick() => PlatformLog.Info("Special Offer IAP button clicked");
}
