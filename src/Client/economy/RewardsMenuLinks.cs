namespace TexasHoldem.UI;

/// <summary>The lobby's links with the daily-reward countdown reaching the rewards screen.</summary>
public class RewardsMenuLinks : MainMenuLinks
{
    private readonly RewardsScreen _rewards;

    public RewardsMenuLinks(RewardsScreen rewards) => _rewards = rewards;

    public override void SetDailyRewardAvailable(bool available) => _rewards.DailyRewardAvailable = available;
}
