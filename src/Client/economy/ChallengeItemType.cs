namespace TexasHoldem.UI;

/// <summary>The kind of a row of the challenges screen's list.</summary>
public enum ChallengeItemType
{
    None = 0,
    Header = 1,
    DailyChallenge = 2,
    WeeklyChallenge = 3,
    DailyVIPChallenge = 4,
    WeeklyVIPChallenge = 5,
}
