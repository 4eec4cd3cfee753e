/*
 * Checks the table's pure calculations with fixed inputs: seat layout, dealing order, round bets,
 * the turn clock and the showdown plan. The tests need no rig, screen or running clock, and the
 * time is passed in as a value, so they share no state and may run in any order. Most rules are
 * held as rows of a theory, where lists of seats are packed into strings and unpacked by the test
 * body.
 */
using TexasHoldem.GameModes;

namespace Client.Tests.Table;

public class TableArithmeticTests
{
    [Theory]
    [InlineData(5, 3, "0:3 1:4 3:0 6:1 8:2")]
    [InlineData(5, 0, "0:0 1:1 3:2 6:3 8:4")]
    [InlineData(5, 2, "0:2 1:3 3:4 6:0 8:1")]
    [InlineData(9, 7, "0:7 1:8 2:0 3:1 4:2 5:3 6:4 7:5 8:6")]
    [InlineData(9, 0, "0:0 1:1 2:2 3:3 4:4 5:5 6:6 7:7 8:8")]
    [InlineData(6, 0, "")]
    public void Seat_views_show_the_server_seats_around_mine(int tableSize, int mySeat, string expected)
    {
        // Server seats run upwards from mine through the UI positions and wrap at the table size.
        // With five seats and mine at 3, the UI positions 0, 1, 3, 6, 8 get 3, 4, 0, 1, 2. A size
        // of 6 yields no layout at all.
        var layout = SeatMap.Layout(mySeat, SeatMap.AvailablePositions(tableSize));
        Assert.Equal(expected, string.Join(" ", layout.Select(p => p.UiSeat + ":" + p.ServerSeat)));
    }

    [Fact]
    public void Cards_are_dealt_from_seat_four_down_and_round()
    {
        Assert.Equal([4, 3, 2, 1, 0, 8, 7, 6, 5], SeatMap.CardDealingOrder());
    }

    [Theory]
    // kind, before (last, changed, mine), max round bet, mine?, after
    [InlineData(Api.OpCode.Raised, 100, false, 0, 400, false, 400, true, 0)]
    [InlineData(Api.OpCode.Raised, 100, false, 0, 400, true, 400, true, 400)]
    [InlineData(Api.OpCode.Called, 400, true, 0, 400, true, 400, false, 400)]
    [InlineData(Api.OpCode.Called, 400, true, 0, 400, false, 400, false, 0)]
    [InlineData(Api.OpCode.Checked, 400, true, 50, 0, true, 400, true, 50)]
    [InlineData(Api.OpCode.Checked, 400, false, 50, 0, false, 400, false, 50)]
    [InlineData(Api.OpCode.Fold, 400, true, 50, 900, true, 400, false, 50)]
    [InlineData(Api.OpCode.Allin, 400, false, 0, 400, false, 400, false, 0)]
    [InlineData(Api.OpCode.Allin, 400, true, 0, 1200, false, 1200, true, 0)]
    [InlineData(Api.OpCode.Allin, 400, false, 0, 1200, true, 1200, true, 1200)]
    [InlineData(Api.OpCode.Allin, 400, true, 100, 400, true, 400, false, 400)]
    public void Each_action_kind_keeps_the_round_bets_as_its_row_says(
        Api.OpCode kind, long last, bool changed, long myBet, long maxRoundBet, bool mine,
        long expectedLast, bool expectedChanged, long expectedMine)
    {
        // An all-in counts as a change only when it lifts the maximum: from 400 to 1200 sets the
        // flag, while 400 against 400 clears it. A fold clears the flag but ignores the maximum,
        // even 900.
        var after = new RoundBets(last, changed, myBet).After(kind, maxRoundBet, mine);
        Assert.Equal(new RoundBets(expectedLast, expectedChanged, expectedMine), after);
    }

    [Theory]
    [InlineData(0, 75, 75)]
    [InlineData(0, 3, 3)]
    [InlineData(0, -3, -3)]
    [InlineData(0, 3600, 3600)]
    [InlineData(400, 75, 74)]
    [InlineData(400, -3, -3)]
    public void The_turn_clock_counts_the_whole_span_in_whole_seconds(int nowMilliseconds, int secondsAhead, int expected)
    {
        var second = new DateTimeOffset(2026, 1, 1, 12, 0, 0, TimeSpan.Zero);
        var now = second.AddMilliseconds(nowMilliseconds);
        // The fraction is cut towards zero, not rounded down: at 400 ms past the second, 75 ahead
        // leaves 74.6 and gives 74, while -3 leaves -3.4 and gives -3.
        Assert.Equal(expected, TurnClock.SecondsUntil(second.ToUnixTimeSeconds() + secondsAhead, now));
    }

    [Fact]
    public void A_deadline_far_out_of_range_does_not_throw()
    {
        // Results beyond the range of an int are clamped to its ends instead of overflowing.
        Assert.Equal(int.MaxValue, TurnClock.SecondsUntil(long.MaxValue, DateTimeOffset.UnixEpoch));
        Assert.Equal(int.MinValue, TurnClock.SecondsUntil(long.MinValue, DateTimeOffset.UnixEpoch));
    }

    private static List<(uint, Api.PocketCards)> Shown(params uint[] seats) =>
        seats.Select(s => (s, new Api.PocketCards())).ToList();

    [Theory]
    [InlineData("8,1,6,3", 6, "6,8,1,3")]
    [InlineData("3,1", -1, "3,1")]
    [InlineData("1,3,6,8", 1, "1,3,6,8")]
    [InlineData("1,3,6,8", 8, "8,1,3,6")]
    [InlineData("1,3", 5, "1,3")]
    public void Hands_reveal_from_the_first_seat_by_rising_seat(string listed, int showdownPosition, string expected)
    {
        // A listed first seat rotates the rising order, so 8,1,6,3 from 6 becomes 6,8,1,3. With -1
        // the listed order stays, which is why 3,1 is not sorted.
        var order = ShowdownPlan.RevealOrder(Shown(listed.Split(',').Select(uint.Parse).ToArray()), showdownPosition, out _);
        Assert.Equal(expected, string.Join(",", order.Select(p => p.Seat)));
    }

    [Fact]
    public void The_pot_shows_what_later_pots_still_hold()
    {
        var pots = new List<Api.Pot>
        {
            new() { WinnerAmount = 1000, WinnerPositions = { 1, 2 } },
            new() { WinnerAmount = 300, WinnerPositions = { 4 } },
        };
        // The winner amount is per winner: 1000 for each of two plus 300 for one makes 2300. An
        // index past the last pot gives 0.
        Assert.Equal(2300, ShowdownPlan.RemainingPot(pots, 0));
        Assert.Equal(300, ShowdownPlan.RemainingPot(pots, 1));
        Assert.Equal(0, ShowdownPlan.RemainingPot(pots, 2));
    }

    [Theory]
    [InlineData(1, 2, 2, 15700)]
    [InlineData(3, 0, 0, 7200)]
    [InlineData(1, 0, 0, 7200)]
    public void The_expected_showdown_length_follows_its_formula(int pots, int shown, int missing, long expected)
    {
        Assert.Equal(expected, ShowdownPlan.ExpectedMilliseconds(pots, shown, missing));
    }

    [Theory]
    [InlineData("3,1,6", 1, true)]
    [InlineData("1,3,6", 1, true)]
    [InlineData("3,6", 1, false)]
    [InlineData("", 0, false)]
    public void My_hand_is_in_the_showdown_wherever_it_is_listed(string listed, int mySeat, bool expected)
    {
        // Splitting an empty string yields one empty item, which uint.Parse would reject, so the
        // empty list is made separately.
        var seats = listed.Length == 0 ? [] : listed.Split(',').Select(uint.Parse);
        Assert.Equal(expected, ShowdownPlan.ContainsSeat(seats, mySeat));
    }
}
