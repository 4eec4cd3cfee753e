namespace StandInServer.Tables;

/// <summary>
/// Cards as small numbers: suit * 16 + rank (rank 0 is a two, 12 an ace; suits clubs, diamonds, hearts, spades),
/// so that a set of cards is a 64-bit mask with one 13-bit rank row per suit.
/// </summary>
public static class Cards
{
    private const string Ranks = "23456789TJQKA";
    private const string Suits = "cdhs";

    public static int Rank(int card) => card & 15;

    public static int Suit(int card) => card >> 4;

    public static int Make(int rank, int suit) => suit * 16 + rank;

    public static ulong Bit(int card) => 1UL << card;

    /// <summary>The 52 cards in a fixed order (rank-major within each suit).</summary>
    public static IReadOnlyList<int> Deck { get; } =
        Enumerable.Range(0, 4).SelectMany(s => Enumerable.Range(0, 13).Select(r => Make(r, s))).ToArray();

    public static string Text(int card) => new([Ranks[Rank(card)], Suits[Suit(card)]]);

    public static bool TryParse(string? text, out int card)
    {
        card = -1;
        if (text is not { Length: 2 }) return false;
        var r = Ranks.IndexOf(text[0]);
        var s = Suits.IndexOf(text[1]);
        if (r < 0 || s < 0) return false;
        card = Make(r, s);
        return true;
    }

    public static int Parse(string text) =>
        TryParse(text, out var card) ? card : throw new FormatException("Not a card: \"" + text + "\".");

    public static ulong Mask(IEnumerable<int> cards)
    {
        ulong m = 0;
        foreach (var c in cards) m |= Bit(c);
        return m;
    }
}
