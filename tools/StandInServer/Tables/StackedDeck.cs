namespace StandInServer.Tables;

/// <summary>The cards of a scripted hand: pocket cards by seat and the board in dealing order; the rest is shuffled.</summary>
public sealed record StackedDeck(IReadOnlyDictionary<uint, string[]> Pockets, IReadOnlyList<string> Board)
{
    /// <summary>A deck for a hand dealt to <paramref name="positions"/> (in position order).</summary>
    public int[] Build(IReadOnlyList<uint> positions, Random random)
    {
        var deck = new int?[positions.Count * 2 + 5];
        var used = new HashSet<int>();
        for (var k = 0; k < positions.Count; k++)
        {
            if (!Pockets.TryGetValue(positions[k], out var pocket)) continue;
            if (pocket.Length != 2) throw new ArgumentException("A pocket holds two cards.");
            deck[2 * k] = Take(pocket[0]);
            deck[2 * k + 1] = Take(pocket[1]);
        }
        if (Board.Count > 5) throw new ArgumentException("A board holds five cards.");
        for (var i = 0; i < Board.Count; i++) deck[positions.Count * 2 + i] = Take(Board[i]);
        var rest = Shuffled(random).Where(c => !used.Contains(c)).GetEnumerator();
        return deck.Select(c => c ?? Next(rest)).ToArray();

        int Take(string text)
        {
            var card = Cards.Parse(text);
            if (!used.Add(card)) throw new ArgumentException("The card " + text + " is stacked twice.");
            return card;
        }
    }

    /// <summary>The 52 cards in a random order (Fisher-Yates).</summary>
    public static int[] Shuffled(Random random)
    {
        var deck = Cards.Deck.ToArray();
        for (var i = deck.Length - 1; i > 0; i--)
        {
            var j = random.Next(i + 1);
            (deck[i], deck[j]) = (deck[j], deck[i]);
        }
        return deck;
    }

    private static int Next(IEnumerator<int> rest) => rest.MoveNext() ? rest.Current : throw new InvalidOperationException("Out of cards.");
}
