/*
 * Checks the hand evaluator by exhaustion, by examples and by comparison. One test counts the
 * categories of all five-card hands; the theories check the five cards chosen out of seven, the
 * order between two hands and the bounds of the strength estimate. Card lists are written as text
 * and pass through Parse, and Cards.Mask turns them into the bit set that Evaluate takes.
 */
using Api;
using StandInServer.Tables;

namespace StandInServer.Tests.Tables;

public sealed class HandEvaluatorTests
{
    [Fact]
    public void Every_five_card_hand_falls_in_its_category_as_often_as_combinatorics_says()
    {
        // Indexed by the numeric HandRank, weakest first: slot 1 is a high card, slot 10 a royal
        // flush. Slot 0 must stay empty.
        var counts = new long[11];
        var deck = Cards.Deck.ToArray();
        for (var a = 0; a < 52; a++)
        for (var b = a + 1; b < 52; b++)
        for (var c = b + 1; c < 52; c++)
        for (var d = c + 1; d < 52; d++)
        {
            // The indexes only ascend, so each set of cards comes up once whatever its order. The
            // four-card mask is built outside the innermost loop to save work.
            var m4 = Cards.Bit(deck[a]) | Cards.Bit(deck[b]) | Cards.Bit(deck[c]) | Cards.Bit(deck[d]);
            for (var e = d + 1; e < 52; e++) counts[(int)HandEvaluator.RankOf(HandEvaluator.Evaluate(m4 | Cards.Bit(deck[e])))]++;
        }

        // The counts add up to 2,598,960, the number of ways to take 5 cards from 52.
        Assert.Equal([0L, 1_302_540, 1_098_240, 123_552, 54_912, 10_200, 5_108, 3_744, 624, 36, 4], counts);
    }

    /// <summary>
    /// The expected text fixes the order too: made groups before kickers, equal ranks in the suit
    /// order c, d, h, s, and the ace last in a five-high straight. Of spare equal cards the later
    /// suit stays: 7h 7d 7c fills the full house with 7d 7h.
    /// </summary>
    [Theory]
    [InlineData("As 2d 3h 4c 5s Kd Qh", HandRank.Straight, "5s 4c 3h 2d As")]
    [InlineData("Ah 2h 3h 4h 5h 9c 9d", HandRank.StraightFlush, "5h 4h 3h 2h Ah")]
    [InlineData("Ah Kh Qh Jh Th 2c 3d", HandRank.RoyalFlush, "Ah Kh Qh Jh Th")]
    [InlineData("Ah Ad Kc Ks Qh Qd 2c", HandRank.TwoPair, "Ad Ah Kc Ks Qh")]
    [InlineData("7h 7d 7c 9s 9h 9d 2c", HandRank.FullHouse, "9d 9h 9s 7d 7h")]
    [InlineData("2h 2d 2c 2s Ah Kd Qc", HandRank.FourOfAKind, "2c 2d 2h 2s Ah")]
    [InlineData("9h 8h 2h 4h Kh Tc Js", HandRank.Flush, "Kh 9h 8h 4h 2h")]
    [InlineData("9c Tc Jd Qs Kh Ah 2h", HandRank.Straight, "Ah Kh Qs Jd Tc")]
    [InlineData("5c 5d 5h Ks Qh 2d 3c", HandRank.ThreeOfAKind, "5c 5d 5h Ks Qh")]
    [InlineData("Jc Jd 9h 8s 4h 3d 2c", HandRank.Pair, "Jc Jd 9h 8s 4h")]
    [InlineData("Ac Kd 9h 8s 4h 3d 2c", HandRank.HighCard, "Ac Kd 9h 8s 4h")]
    public void Seven_cards_give_the_best_five_and_their_rank(string cards, HandRank rank, string best)
    {
        var (five, value) = HandEvaluator.BestFive(Parse(cards));

        Assert.Equal(rank, HandEvaluator.RankOf(value));
        Assert.Equal(best, string.Join(' ', five.Select(Cards.Text)));
        // BestFive and Evaluate must agree on the value, though one takes a card array and the
        // other a mask.
        Assert.Equal(value, HandEvaluator.Evaluate(Cards.Mask(Parse(cards))));
    }

    [Theory]
    [InlineData("Ts Js Qd Kc Ac", "2c 3d", "4h 5h", 0)] // the board plays: a split
    [InlineData("Ah Kd 7s 4c 2h", "As Qc", "Ac Jd", 1)] // the second kicker decides
    [InlineData("Ah Ad 7s 7c 2h", "Kc 3d", "Qc Jd", 1)] // two pair on board, the kicker
    [InlineData("Ah Ad 7s 7c Kh", "Kc 3d", "Qc Jd", 1)] // a pocket king makes a better two pair
    [InlineData("5h 4d 3s 2c 9h", "Ac Kd", "6c Kh", -1)] // a wheel loses to a six-high straight
    [InlineData("8h 8d 8s 2c 2h", "Ac Kd", "Qc Jd", 0)] // a full house on board splits
    [InlineData("Kh Qh 7h 2h 3c", "Ah 4d", "Jh Th", 1)] // the flush with the ace wins
    public void Seven_card_hands_compare_as_poker_does(string board, string first, string second, int expected)
    {
        var a = HandEvaluator.Evaluate(Cards.Mask(Parse(board + " " + first)));
        var b = HandEvaluator.Evaluate(Cards.Mask(Parse(board + " " + second)));

        // Only the sign of CompareTo carries meaning: 1 if the first pocket wins, 0 for a split,
        // -1 if it loses.
        Assert.Equal(expected, Math.Sign(a.CompareTo(b)));
    }

    /// <summary>
    /// Both bounds are inclusive. Four aces on that board cannot be beaten, hence exactly 100.
    /// </summary>
    [Theory]
    [InlineData("As Ad", "", 80, 90)]
    [InlineData("7c 2d", "", 28, 40)]
    [InlineData("As Ad", "Ah Ac 2d 7s 9h", 100, 100)]
    [InlineData("7c 2d", "Ah Kc Qd Js 3h", 0, 15)]
    public void Strength_grows_with_the_chance_to_win(string pocket, string board, int min, int max)
    {
        // The fixed seed makes the result repeatable, so the ranges cannot fail by chance.
        var strength = HandStrength.Of(Parse(pocket), board.Length == 0 ? [] : Parse(board), new Random(1));

        Assert.InRange(strength, min, max);
    }

    internal static int[] Parse(string cards) => cards.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Cards.Parse).ToArray();
}
