namespace StandInServer.Tables;

/// <summary>
/// Categories of a best five-card hand, weakest first; a <see cref="HandEvaluator"/> value holds the category
/// in its top bits, so values compare as hands do.
/// </summary>
public enum HandCategory
{
    None = 0,
    HighCard = 1,
    Pair = 2,
    TwoPair = 3,
    ThreeOfAKind = 4,
    Straight = 5,
    Flush = 6,
    FullHouse = 7,
    FourOfAKind = 8,
    StraightFlush = 9,
}
