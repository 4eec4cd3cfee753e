namespace TexasHoldem.UI;

/// <summary>The tabs of the bonus screens' bottom bar.</summary>
public enum BonusType
{
    Rewards = 0,
    Challenges = 1,
}
