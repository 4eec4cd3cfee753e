namespace Protocol;

/// <summary>
/// Card texts on the wire: two characters, rank then suit ("Th", "As", "2c"). The same text names
/// the card's picture in the asset store.
/// </summary>
public static class CardCodes
{
    /// <summary>Ranks from low to high; ten is "T".</summary>
    public const string Ranks = "23456789TJQKA";

    /// <summary>Clubs, diamonds, hearts, spades.</summary>
    public const string Suits = "cdhs";

    /// <summary>The 52 card texts, rank by rank, each rank in suit order.</summary>
    public static IReadOnlyList<string> All { get; } =
        [.. Ranks.SelectMany(rank => Suits.Select(suit => string.Concat(rank, suit)))];

    public static bool IsValid(string? card)
        => card is { Length: 2 } && Ranks.Contains(card[0], StringComparison.Ordinal) && Suits.Contains(card[1], StringComparison.Ordinal);

    public static string Make(char rank, char suit)
    {
        if (!Ranks.Contains(rank, StringComparison.Ordinal) || !Suits.Contains(suit, StringComparison.Ordinal))
        {
            throw new ArgumentException($"'{rank}{suit}' is not a card", nameof(rank));
        }

        return string.Concat(rank, suit);
    }
}
