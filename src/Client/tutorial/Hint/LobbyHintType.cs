/*
 * Keys under which LobbyHints files its hints, one per value.
 */
namespace TexasHoldem.UI.Ftue.Hint;

public enum LobbyHintType
{
    AutoRebuy = 0,
    RapidPoker = 1,
    TableConfig = 2,
    Challenges = 3,
    VideoAds = 4,
    CustomAvatar = 5,
}
