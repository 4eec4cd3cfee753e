/*
 * Checks the chip arithmetic of the JSON hands in the assets folder. File names feed the theory
 * over pots, and the table of local stacks feeds the one over showdowns, which also reads the
 * matching hand file for the starting stacks. Amounts are stored as JSON strings and seats as
 * property names, so the small helpers turn both into numbers before anything is summed.
 */
using System.Text.Json;
using TexasHoldem.UI.Ftue.Flow;

namespace Client.Tests.Tutorial;

/// <summary>
/// The tutorial tables' scripted hands: every pot is the sum of what went into it, every blind posted is in the pot,
/// and a showdown's stacks are the starting stacks less what each seat put in, plus what it won.
/// </summary>
public sealed class FtueMockDataTests
{
    /// <summary>
    /// Resolved against the test's output directory, so the assets have to be copied there.
    /// </summary>
    private static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "assets", "FtueMockData");

    // The local seat is not in the assets: its stack at each table comes from the flow.
    private static readonly Dictionary<string, long> LocalStacks = new()
    {
        ["ftue_classic_poker_showdown"] = ClassicPokerFtueFlow.LocalStack,
        ["ftue_rapid_poker_showdown_third"] = RapidPokerFtueFlow.LocalStacks[2],
    };

    /// <summary>
    /// Sorted ordinally because the directory listing has no guaranteed order and the showdown
    /// names are compared as a sequence.
    /// </summary>
    private static IEnumerable<string> Names() =>
        Directory.GetFiles(Folder, "*.json").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal)!;

    public static TheoryData<string, long> Showdowns()
    {
        var data = new TheoryData<string, long>();
        foreach (var (name, stack) in LocalStacks)
        {
            data.Add(name, stack);
        }

        return data;
    }

    public static TheoryData<string> Files() => new(Names());

    /// <summary>
    /// The element is a view on its document, so the document must not be disposed while the result
    /// is in use.
    /// </summary>
    private static JsonElement Read(string name) =>
        JsonDocument.Parse(File.ReadAllText(Path.Combine(Folder, name + ".json"))).RootElement;

    /// <summary>
    /// A JSON number instead of a string throws here and fails the test.
    /// </summary>
    private static long Chips(JsonElement value) => long.Parse(value.GetString()!, System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Maps seat to chips: a property "2" with the value "50" becomes 2 → 50. A seat listed twice
    /// in one pot throws.
    /// </summary>
    private static Dictionary<int, long> Contributions(JsonElement pot) =>
        pot.GetProperty("contributions").EnumerateObject().ToDictionary(p => int.Parse(p.Name, System.Globalization.CultureInfo.InvariantCulture), p => Chips(p.Value));

    [Fact]
    public void Every_hand_has_its_showdown_checked_below()
    {
        // A new showdown file without a local stack fails here instead of going unchecked, and so
        // does a stack whose file is gone.
        var showdowns = Names().Where(f => f.Contains("_showdown", StringComparison.Ordinal));
        Assert.Equal(showdowns, LocalStacks.Keys.Order(StringComparer.Ordinal));
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Every_pot_is_the_sum_of_its_contributions_and_every_round_bet_is_in_it(string name)
    {
        var root = Read(name);
        // Some files nest the hand under "progression", others hold it at the root.
        var hand = root.TryGetProperty("progression", out var progression) ? progression : root;
        if (!hand.TryGetProperty("pots", out var pots))
        {
            return;
        }

        // Summed over the pots, since a seat can have chips in more than one.
        var contributed = new Dictionary<int, long>();
        foreach (var pot in pots.EnumerateArray())
        {
            var parts = Contributions(pot);
            Assert.Equal(Chips(pot.GetProperty("total")), parts.Values.Sum());
            if (pot.TryGetProperty("winnerPositions", out var winners))
            {
                // The winner amount is what one winner gets: a pot of 200 with two winners must
                // say 100.
                Assert.Equal(Chips(pot.GetProperty("total")), Chips(pot.GetProperty("winnerAmount")) * winners.GetArrayLength());
            }

            foreach (var (seat, amount) in parts)
            {
                contributed[seat] = contributed.GetValueOrDefault(seat) + amount;
            }
        }

        if (hand.TryGetProperty("handPlayers", out var players))
        {
            foreach (var player in players.EnumerateArray())
            {
                var seat = player.GetProperty("position").GetInt32();
                Assert.True(Chips(player.GetProperty("tableStack")) >= 0, name + " seat " + seat);
                // A seat that appears in no pot counts as 0, so its round bet must be 0 too.
                Assert.Equal(Chips(player.GetProperty("roundBet")), contributed.GetValueOrDefault(seat));
            }
        }
    }

    [Theory]
    [MemberData(nameof(Showdowns))]
    public void A_showdowns_stacks_are_the_starting_stacks_less_the_contributions_plus_the_winnings(string name, long localStack)
    {
        // For example, "ftue_classic_poker_showdown" takes its starting stacks from
        // "ftue_classic_poker_hand".
        var hand = Read(name.Replace("_showdown", "_hand", StringComparison.Ordinal));
        var start = new Dictionary<int, long> { [0] = localStack };
        foreach (var player in hand.GetProperty("handPlayers").EnumerateArray())
        {
            // A hand's stacks are those after the blinds its round bets show.
            start[player.GetProperty("position").GetInt32()] = Chips(player.GetProperty("tableStack")) + Chips(player.GetProperty("roundBet"));
        }

        var progression = Read(name).GetProperty("progression");
        // A copy, because the starting stacks are needed unchanged for the total at the end.
        var expected = new Dictionary<int, long>(start);
        foreach (var pot in progression.GetProperty("pots").EnumerateArray())
        {
            foreach (var (seat, amount) in Contributions(pot))
            {
                // A contribution from a seat without a starting stack throws, so a stray seat
                // number fails the test.
                expected[seat] -= amount;
            }

            foreach (var winner in pot.GetProperty("winnerPositions").EnumerateArray())
            {
                expected[winner.GetInt32()] += Chips(pot.GetProperty("winnerAmount"));
            }
        }

        var stacks = progression.GetProperty("tableStacks").EnumerateObject()
            .ToDictionary(p => int.Parse(p.Name, System.Globalization.CultureInfo.InvariantCulture), p => Chips(p.Value));
        // Sorted by seat because the two dictionaries are filled in different orders. A seat
        // missing on either side also fails.
        Assert.Equal(expected.OrderBy(p => p.Key), stacks.OrderBy(p => p.Key));
        // Catches what the line above cannot: a pot paying out more than was put in would raise
        // the expected and the recorded stacks alike, but not the starting total.
        Assert.Equal(start.Values.Sum(), stacks.Values.Sum());
    }
}
