namespace TexasHoldem.UI;

/// <summary>The lobby screen's links to the club manager, the shop and the rewards screen of the scene.</summary>
public sealed class LobbyLinks : MainMenuLinks
{
    public override Metagame.Club? MyClub => Managers.ClubManager.Instance?.MyClub;

    public override void GetClosestOfferTime()
    {
        if (Managers.UIManager.Instance?.GetScreenByType(ScreenType.Shop) is ShopScreen shop)
        {
            shop.GetClosestOfferTime();
        }
    }

    public override void OpenShopAtFreeChipsNextShow() =>
        (Managers.UIManager.Instance?.GetScreenByType(ScreenType.Shop) as ShopScreen)?.OpenAtFreeChipsNextShow();

    public override void SetDailyRewardAvailable(bool available)
    {
        if (Managers.UIManager.Instance?.GetScreenByType(ScreenType.Rewards) is RewardsScreen rewards)
        {
            rewards.DailyRewardAvailable = available;
        }
    }
}
