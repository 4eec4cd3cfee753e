/*
 * Answers a regular shop button's click by logging only, without calling into BaseIAPButton.
 */
using TexasHoldem.Utils;

namespace TexasHoldem.UI;

public class RegularIAPButton : BaseIAPButton
{
    public override void OnIAPButtonClick() => PlatformLog.Info("Regular IAP button clicked");
}
