using System.Numerics;

namespace StandInServer.Tables;

/// <summary>
/// Five- to seven-card hand evaluation on card masks (see <see cref="Cards"/>): a value whose top bits are the
/// <see cref="HandCategory"/> and whose low 20 bits hold the deciding ranks, four bits each, so a greater value is
/// a better hand and equal values split. Works on rank rows with two 8,192-entry tables; no allocation.
/// </summary>
public static class HandEvaluator
{
    private const int CategoryShift = 20;
    private const uint Row = 0x1FFF;

    // Highest rank of a straight in a rank row, plus one (0: none); the wheel counts as five-high.
    private static readonly byte[] StraightHigh = new byte[8192];

    // The five highest ranks of a row, highest in bits 16-19 (fewer ranks leave the low nibbles 0).
    private static readonly int[] TopFive = new int[8192];

    static HandEvaluator()
    {
        for (var m = 0; m < 8192; m++)
        {
            for (var high = 12; high >= 4 && StraightHigh[m] == 0; high--)
                if (((m >> (high - 4)) & 0x1F) == 0x1F) StraightHigh[m] = (byte)(high + 1);
            if (StraightHigh[m] == 0 && (m & 0x100F) == 0x100F) StraightHigh[m] = 4;
            var packed = 0;
            var taken = 0;
            for (var r = 12; r >= 0 && taken < 5; r--)
            {
                if ((m & (1 << r)) == 0) continue;
                packed |= r << (16 - 4 * taken);
                taken++;
            }
            TopFive[m] = packed;
        }
    }

    public static HandCategory CategoryOf(int value) => (HandCategory)(value >> CategoryShift);

    /// <summary>The value of the best five cards among the five to seven cards of the mask.</summary>
    public static int Evaluate(ulong cards)
    {
        var c = (uint)cards & Row;
        var d = (uint)(cards >> 16) & Row;
        var h = (uint)(cards >> 32) & Row;
        var s = (uint)(cards >> 48) & Row;
        var ranks = c | d | h | s;

        uint flush = BitOperations.PopCount(c) >= 5 ? c
            : BitOperations.PopCount(d) >= 5 ? d
            : BitOperations.PopCount(h) >= 5 ? h
            : BitOperations.PopCount(s) >= 5 ? s : 0;
        if (flush != 0)
        {
            var sf = StraightHigh[flush];
            return sf != 0
                ? (int)HandCategory.StraightFlush << CategoryShift | (sf - 1) << 16
                : (int)HandCategory.Flush << CategoryShift | TopFive[flush];
        }

        var quads = c & d & h & s;
        if (quads != 0)
        {
            var q = High(quads);
            return (int)HandCategory.FourOfAKind << CategoryShift | q << 16 | High(ranks & ~(1u << q)) << 12;
        }

        var cd = c & d;
        var hs = h & s;
        var trips = (cd & (h | s)) | (hs & (c | d));
        var pairs = cd | hs | ((c | d) & (h | s));
        if (trips != 0)
        {
            var t = High(trips);
            var rest = pairs & ~(1u << t);
            if (rest != 0) return (int)HandCategory.FullHouse << CategoryShift | t << 16 | High(rest) << 12;
        }

        var straight = StraightHigh[ranks];
        if (straight != 0) return (int)HandCategory.Straight << CategoryShift | (straight - 1) << 16;

        if (trips != 0)
        {
            var t = High(trips);
            return (int)HandCategory.ThreeOfAKind << CategoryShift | t << 16 | (TopFive[ranks & ~(1u << t)] >> 12) << 8;
        }
        if (pairs != 0)
        {
            var p1 = High(pairs);
            var others = pairs & ~(1u << p1);
            if (others != 0)
            {
                var p2 = High(others);
                var kicker = High(ranks & ~(1u << p1) & ~(1u << p2));
                return (int)HandCategory.TwoPair << CategoryShift | p1 << 16 | p2 << 12 | kicker << 8;
            }
            return (int)HandCategory.Pair << CategoryShift | p1 << 16 | (TopFive[ranks & ~(1u << p1)] >> 8) << 4;
        }
        return (int)HandCategory.HighCard << CategoryShift | TopFive[ranks];
    }

    public static int Evaluate(ReadOnlySpan<int> cards)
    {
        ulong m = 0;
        foreach (var card in cards) m |= Cards.Bit(card);
        return Evaluate(m);
    }

    /// <summary>The best five of five to seven cards, in the order the hand reads (the deciding cards first), and its value.</summary>
    public static (int[] Cards, int Value) BestFive(IReadOnlyList<int> cards)
    {
        if (cards.Count is < 5 or > 7) throw new ArgumentException("Five to seven cards are needed.", nameof(cards));
        var best = -1;
        var bestPick = 0;
        Span<int> five = stackalloc int[5];
        var n = cards.Count;
        for (var pick = 0; pick < 1 << n; pick++)
        {
            if (BitOperations.PopCount((uint)pick) != 5) continue;
            ulong mask = 0;
            for (var i = 0; i < n; i++)
                if ((pick & (1 << i)) != 0) mask |= Cards.Bit(cards[i]);
            var v = Evaluate(mask);
            if (v > best)
            {
                best = v;
                bestPick = pick;
            }
        }
        var bestSet = new int[5];
        for (int i = 0, k = 0; i < n; i++)
            if ((bestPick & (1 << i)) != 0) bestSet[k++] = cards[i];
        return (Order(bestSet, best), best);
    }

    /// <summary>The protocol's rank of a value (a straight flush to the ace is a royal flush).</summary>
    public static Api.HandRank RankOf(int value)
    {
        var category = CategoryOf(value);
        if (category == HandCategory.StraightFlush && ((value >> 16) & 15) == 12) return Api.HandRank.RoyalFlush;
        return (Api.HandRank)(int)category;
    }

    // Cards of the deciding ranks first (the quads, then the kicker, ...), ties by suit; a wheel ends on its ace.
    private static int[] Order(int[] five, int value)
    {
        var category = CategoryOf(value);
        if (category is HandCategory.Straight or HandCategory.StraightFlush)
        {
            var wheel = ((value >> 16) & 15) == 3;
            return five.OrderByDescending(c => wheel && Cards.Rank(c) == 12 ? -1 : Cards.Rank(c)).ToArray();
        }
        return five.OrderByDescending(c => five.Count(o => Cards.Rank(o) == Cards.Rank(c)))
            .ThenByDescending(Cards.Rank).ThenBy(Cards.Suit).ToArray();
    }

    private static int High(uint row) => 31 - BitOperations.LeadingZeroCount(row);
}
