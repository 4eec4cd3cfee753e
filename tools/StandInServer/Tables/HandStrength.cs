namespace StandInServer.Tables;

/// <summary>
/// A hand's strength from 0 to 100: its chance, in percent, to beat one random opponent hand at the showdown.
/// Before the flop from a table of the 169 starting hands (sampled once with a fixed seed); after it counted
/// exactly on the turn and river and sampled on the flop.
/// </summary>
public static class HandStrength
{
    private const int PreflopSamples = 2_000;
    private const int FlopSamples = 1_500;

    private static readonly Lazy<byte[]> Preflop = new(BuildPreflop);

    public static int Of(IReadOnlyList<int> pocket, IReadOnlyList<int> board, Random random)
    {
        if (pocket.Count != 2) throw new ArgumentException("Two pocket cards are needed.", nameof(pocket));
        return board.Count switch
        {
            0 => Preflop.Value[ClassOf(pocket[0], pocket[1])],
            4 or 5 => Percent(Exact(pocket, board)),
            _ => Estimate(pocket, board, random, FlopSamples),
        };
    }

    /// <summary>A sampled strength (opponent hand and the rest of the board drawn at random).</summary>
    public static int Estimate(IReadOnlyList<int> pocket, IReadOnlyList<int> board, Random random, int samples)
    {
        var used = Cards.Mask(pocket) | Cards.Mask(board);
        Span<int> rest = stackalloc int[52];
        var n = 0;
        foreach (var c in Cards.Deck)
            if ((used & Cards.Bit(c)) == 0) rest[n++] = c;
        var boardMask = Cards.Mask(board);
        var mine = Cards.Mask(pocket);
        var missing = 5 - board.Count;
        double score = 0;
        for (var i = 0; i < samples; i++)
        {
            // A partial shuffle draws the opponent's two cards and the missing board cards.
            var draw = 2 + missing;
            for (var k = 0; k < draw; k++)
            {
                var j = k + random.Next(n - k);
                (rest[k], rest[j]) = (rest[j], rest[k]);
            }
            var full = boardMask;
            for (var k = 2; k < draw; k++) full |= Cards.Bit(rest[k]);
            score += Compare(HandEvaluator.Evaluate(mine | full), HandEvaluator.Evaluate(Cards.Bit(rest[0]) | Cards.Bit(rest[1]) | full));
        }
        return Percent(score / samples);
    }

    private static double Exact(IReadOnlyList<int> pocket, IReadOnlyList<int> board)
    {
        var used = Cards.Mask(pocket) | Cards.Mask(board);
        var rest = Cards.Deck.Where(c => (used & Cards.Bit(c)) == 0).ToArray();
        var mine = Cards.Mask(pocket);
        var boardMask = Cards.Mask(board);
        double score = 0;
        long count = 0;
        if (board.Count == 5)
        {
            var me = HandEvaluator.Evaluate(mine | boardMask);
            for (var a = 0; a < rest.Length; a++)
            for (var b = a + 1; b < rest.Length; b++, count++)
                score += Compare(me, HandEvaluator.Evaluate(Cards.Bit(rest[a]) | Cards.Bit(rest[b]) | boardMask));
            return score / count;
        }
        for (var r = 0; r < rest.Length; r++)
        {
            var full = boardMask | Cards.Bit(rest[r]);
            var me = HandEvaluator.Evaluate(mine | full);
            for (var a = 0; a < rest.Length; a++)
            {
                if (a == r) continue;
                for (var b = a + 1; b < rest.Length; b++)
                {
                    if (b == r) continue;
                    score += Compare(me, HandEvaluator.Evaluate(Cards.Bit(rest[a]) | Cards.Bit(rest[b]) | full));
                    count++;
                }
            }
        }
        return score / count;
    }

    private static double Compare(int me, int other) => me > other ? 1 : me == other ? 0.5 : 0;

    private static int Percent(double share) => Math.Clamp((int)Math.Round(share * 100), 0, 100);

    // 13 x 13: pairs on the diagonal, suited above it, offsuit below.
    private static int ClassOf(int a, int b)
    {
        int ra = Cards.Rank(a), rb = Cards.Rank(b);
        var (hi, lo) = ra >= rb ? (ra, rb) : (rb, ra);
        return Cards.Suit(a) == Cards.Suit(b) && hi != lo ? lo * 13 + hi : hi * 13 + lo;
    }

    private static byte[] BuildPreflop()
    {
        var table = new byte[169];
        var random = new Random(169);
        for (var hi = 0; hi < 13; hi++)
        for (var lo = 0; lo <= hi; lo++)
        {
            var offsuit = new[] { Cards.Make(hi, 0), Cards.Make(lo, hi == lo ? 1 : 1) };
            table[ClassOf(offsuit[0], offsuit[1])] = (byte)Estimate(offsuit, [], random, PreflopSamples);
            if (hi == lo) continue;
            var suited = new[] { Cards.Make(hi, 0), Cards.Make(lo, 0) };
            table[ClassOf(suited[0], suited[1])] = (byte)Estimate(suited, [], random, PreflopSamples);
        }
        return table;
    }
}
