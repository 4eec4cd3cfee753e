/*
 * Pins down the helpers that work out seat order, pot and blind amounts, raise limits, card codes
 * and shown player names. Tests build their messages inline, call a helper and compare its result,
 * so none depends on another having run. Ordinary inputs stand beside the edges: no seats, no
 * pots, a null card, a seat number just past the table.
 */
using Api;
using Protocol;

namespace Protocol.Tests;

public class HelperTests
{
    [Theory]
    [InlineData(3, new uint[] { 1, 3, 4 }, new uint[] { 3, 4, 1 })]
    [InlineData(6, new uint[] { 8, 1, 6, 3 }, new uint[] { 6, 8, 1, 3 })]
    [InlineData(0, new uint[] { 4, 2 }, new uint[] { 2, 4 })]
    [InlineData(5, new uint[] { 1, 7, 3 }, new uint[] { 7, 1, 3 })]
    [InlineData(-1, new uint[] { 3, 1, 4 }, new uint[] { 3, 1, 4 })]
    [InlineData(2, new uint[0], new uint[0])]
    public void Showdown_order(int showdownPosition, uint[] shownSeats, uint[] expected)
    {
        // Seats come out ascending, then rotated to start at the first seat at or after the
        // showdown position: with position 5 and seats 1, 7, 3 that is 7, 1, 3. Position -1
        // switches sorting off and keeps the order in which the cards were added, here 3, 1, 4.
        var progression = new HandProgression { ShowdownPosition = showdownPosition };
        foreach (uint seat in shownSeats)
        {
            progression.PocketCards[seat] = new PocketCards();
        }

        Assert.Equal(expected, Seats.ShowdownOrder(progression));
    }

    [Fact]
    public void Pot_and_payout()
    {
        // The second argument of PotAfterPayout is the index of the last pot already paid: -1
        // leaves all 500, 0 takes off the first 300, and 1 leaves nothing.
        Pot[] pots =
        [
            new() { Total = 300, WinnerAmount = 150, WinnerPositions = { 1, 4 } },
            new() { Total = 200, WinnerAmount = 200, WinnerPositions = { 4 } },
        ];
        Assert.Equal(500, Chips.TablePot(pots));
        Assert.Equal(500, Chips.PotAfterPayout(pots, -1));
        Assert.Equal(200, Chips.PotAfterPayout(pots, 0));
        Assert.Equal(0, Chips.PotAfterPayout(pots, 1));
        Assert.Equal(0, Chips.TablePot([]));
    }

    [Theory]
    [InlineData(25, 12, "12/25")]
    [InlineData(100, 50, "50/100")]
    [InlineData(1, 0, "0/1")]
    [InlineData(5_000_000_001, 2_500_000_000, "2500000000/5000000001")]
    public void Blinds(long bigBlind, long smallBlind, string stake)
    {
        // Halving drops the remainder, so 25 gives 12. The last row is beyond 32 bits and needs
        // long throughout.
        Assert.Equal(smallBlind, Chips.SmallBlind(bigBlind));
        Assert.Equal(stake, Chips.StakeText(bigBlind));
    }

    /// <summary>
    /// A maximum of 0 means no separate limit, so the all-in amount of 5000 applies; otherwise the
    /// maximum wins, even when it equals the minimum.
    /// </summary>
    [Theory]
    [InlineData(100, 0, 5000, 5000)]
    [InlineData(100, 800, 5000, 800)]
    [InlineData(100, 100, 5000, 100)]
    public void Raise_max(long min, long max, long allIn, long expected)
        => Assert.Equal(expected, Chips.RaiseMax(new NextActionsInputs { MinRaiseAmount = min, MaxRaiseAmount = max, AllInAmount = allIn }));

    [Theory]
    [InlineData(new[] { "me" }, "me", 3u)]
    [InlineData(new[] { "other" }, "me", null)]
    [InlineData(new[] { "me", "other" }, "me", null)]
    [InlineData(new string[0], "me", null)]
    [InlineData(new[] { "" }, "", null)]
    public void Own_seat(string[] userIds, string me, uint? expected)
    {
        var sat = new Players();
        // Both players of the two-id row get position 3, and the result is null although one of
        // them matches. An empty id yields null too, even against an equal one.
        sat.Players_.AddRange(userIds.Select(id => new Player { UserId = id, Position = 3 }));
        Assert.Equal(expected, Seats.OwnSeat(sat, me));
    }

    [Fact]
    public void Seat_numbers()
    {
        Assert.Equal([5, 9], Seats.TableSizes);
        Assert.True(Seats.IsOnTable(0, 5));
        Assert.True(Seats.IsOnTable(4, 5));
        Assert.False(Seats.IsOnTable(5, 5));
        Assert.False(Seats.IsOnTable(-1, 9));
    }

    /// <summary>
    /// A code is two characters, an upper-case rank and a lower-case suit; ten is T, so "10h"
    /// fails.
    /// </summary>
    [Theory]
    [InlineData("Th", true)]
    [InlineData("As", true)]
    [InlineData("2c", true)]
    [InlineData("10h", false)]
    [InlineData("th", false)]
    [InlineData("TH", false)]
    [InlineData("1s", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Card_codes(string? card, bool valid) => Assert.Equal(valid, CardCodes.IsValid(card));

    [Fact]
    public void Card_deck()
    {
        Assert.Equal(52, CardCodes.All.Distinct().Count());
        Assert.All(CardCodes.All, card => Assert.True(CardCodes.IsValid(card)));
        Assert.Equal("Th", CardCodes.Make('T', 'h'));
        Assert.Throws<ArgumentException>(() => CardCodes.Make('1', 'h'));
    }

    /// <summary>
    /// An empty display name falls back to the username, and with both null the result is an empty
    /// string, not null.
    /// </summary>
    [Theory]
    [InlineData("Ace", "user1", "Ace")]
    [InlineData("", "user1", "user1")]
    [InlineData(null, null, "")]
    public void Shown_name(string? displayName, string? username, string expected)
        => Assert.Equal(expected, PlayerNames.Shown(displayName, username));
}
