/*
 * Pins down the static helpers in Constants that turn amounts, prices, versions, rewards, hands
 * and table modes into text or comparisons. Nearly all are pure calls, so a test passes input and
 * compares the exact result. The last test goes further: it feeds extreme Unix times to the
 * countdown and date code of the shop card, the friend table banner and the lobby timer, which
 * must give a result rather than throw.
 */
using TexasHoldem.Data;

namespace Client.Tests.Core;

public class ConstantsTests
{
    [Theory]
    [InlineData(0L, "$0")]
    [InlineData(1000L, "$1,000")]
    [InlineData(1234567L, "$1,234,567")]
    public void Money_in_en_us_has_a_dollar_sign_group_separators_and_no_decimals(long amount, string expected)
    {
        Assert.Equal(expected, Constants.FormatMoneyAmount(amount, "en-us"));
    }

    [Theory]
    [InlineData(499L, "$4.99")]
    [InlineData(100L, "$1.00")]
    [InlineData(9999L, "$99.99")]
    public void Prices_arrive_in_cents(long cents, string expected)
    {
        Assert.Equal(expected, Constants.FormatPriceInCents(cents, "en-us"));
        // The decimal divisor matters: 499 / 100m is 4.99, while 499 / 100 would be 4. A decimal
        // amount also shows two decimals, unlike the whole amounts above.
        Assert.Equal(expected, Constants.FormatMoneyAmount(cents / 100m, "en-us"));
    }

    /// <summary>
    /// Parts compare as numbers, so 1.10 is above 1.9 because 10 &gt; 9, where a text comparison
    /// would say the opposite. A missing part ranks below a zero, which puts 1.2 under 1.2.0.
    /// </summary>
    [Theory]
    [InlineData("1.10", "1.9", 1)]
    [InlineData("1.2", "1.2", 0)]
    [InlineData("1.2", "1.2.0", -1)]
    [InlineData("1.4.2", "1.4.3", -1)]
    [InlineData("2.0.0.1", "2.0.0", 1)]
    public void Versions_compare_number_by_number(string first, string second, int sign)
    {
        // Only the sign is compared, so the size of the returned number is not part of the
        // contract.
        Assert.Equal(sign, Math.Sign(Constants.CompareCodeVersions(first, second)));
    }

    /// <summary>
    /// A version has two to four parts without a sign, and blanks or line breaks around it are
    /// refused too. The text is tried on both sides because either argument can be the bad one.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("1")]
    [InlineData("1.2.3.4.5")]
    [InlineData("1.-2")]
    [InlineData(" 1.2")]
    [InlineData("1.2\n")]
    [InlineData("")]
    public void A_text_that_is_no_version_fails_with_a_format_error(string text)
    {
        Assert.Throws<FormatException>(() => Constants.CompareCodeVersions(text, "1.0"));
        Assert.Throws<FormatException>(() => Constants.CompareCodeVersions("1.0", text));
    }

    /// <summary>
    /// The reward name chooses the form: chips read as money, tickets as a count after X, and an
    /// unknown or empty name gives an empty text.
    /// </summary>
    [Theory]
    [InlineData("chips", 1500L, "$1,500")]
    [InlineData("tickets", 3L, "X3")]
    [InlineData("gems", 3L, "")]
    [InlineData("", 3L, "")]
    public void Reward_amounts(string name, long amount, string expected)
    {
        Assert.Equal(expected, Constants.PrettyStringRewardAmount(new Metagame.Reward { Name = name, Amount = amount }));
    }

    /// <summary>
    /// The cast lets numbers outside the named ranks through; 0 and 11 must give an empty text.
    /// </summary>
    [Theory]
    [InlineData(0, "")]
    [InlineData(1, "High card")]
    [InlineData(7, "Full house")]
    [InlineData(10, "Royal flush")]
    [InlineData(11, "")]
    public void Hand_rank_names(int rank, string expected)
    {
        Assert.Equal(expected, Constants.GetHandRankPrettyString(new Api.PocketCards { BestHandRank = (Api.HandRank)rank }));
    }

    [Theory]
    [InlineData(Api.TableMode.Classic, "SELECTTABLE_CLASSICAL")]
    [InlineData(Api.TableMode.Triumph, "SELECTTABLE_TRIUMP")]
    [InlineData(Api.TableMode.PrivateClassic, "UNSPECIFIED")]
    [InlineData(Api.TableMode.Unspecified, "UNSPECIFIED")]
    public void Analytics_names_of_table_modes(Api.TableMode mode, string expected)
    {
        Assert.Equal(expected, Constants.GetEventNameForTableMode(mode));
    }

    /// <summary>
    /// A card is two characters. Twelve characters hold six cards and the sixth is dropped; "AsKhQ"
    /// holds two whole cards and the lone Q is dropped.
    /// </summary>
    [Theory]
    [InlineData("AsKhQsJhTh", new[] { "As", "Kh", "Qs", "Jh", "Th" })]
    [InlineData("AsKhQsJhTh9c", new[] { "As", "Kh", "Qs", "Jh", "Th" })]
    [InlineData("AsKhQ", new[] { "As", "Kh" })]
    [InlineData("", new string[0])]
    public void Hand_cards_are_whole_pairs_from_the_start_at_most_five(string text, string[] expected)
    {
        Assert.Equal(expected, Constants.ParseHandCards(text));
    }

    [Fact]
    public void Remaining_time_and_coloured_text()
    {
        // The result is end minus start, 40 - 100 = -60 seconds, so a time already past stays
        // negative here and is not raised to zero.
        Assert.Equal(TimeSpan.FromMinutes(-1), Constants.CalculateRemainingTime(100, 40));
        Assert.Equal("<color=#ffd800>x</color>", Constants.GetColoredText("x"));
        Assert.Equal("PrivateClassic", Constants.GetShortName(Api.TableMode.PrivateClassic));
    }

    /// <summary>
    /// Several rows overflow a plain end - start in 64 bits. 253402300800 is one second after the
    /// last moment a DateTimeOffset can hold, and -62135596801 is one second before the first.
    /// </summary>
    public static TheoryData<long, long> ExtremeTimes => new()
    {
        // start, end (Unix seconds) as a hostile profile may carry them
        { 0, long.MaxValue },
        { long.MaxValue, long.MinValue },
        { long.MinValue, 0 },
        { 1_700_000_000, 253_402_300_800 },
        { -62_135_596_801, 1_700_000_000 },
    };

    [Theory]
    [MemberData(nameof(ExtremeTimes))]
    public void Extreme_times_are_clamped_in_every_countdown_and_date_instead_of_throwing(long start, long end)
    {
        var span = Constants.CalculateRemainingTime(start, end);
        Assert.InRange(Math.Abs(span.TotalSeconds), 0, Constants.MaxTimeSpanSeconds);

        // A fixed present keeps the countdown independent of the clock of the machine.
        var now = DateTimeOffset.FromUnixTimeSeconds(1_700_000_000);
        Assert.Equal(2, TexasHoldem.ShopCards.RegularOfferCard.GetTimeLeft(end, now).Length);
        Assert.NotEmpty(TexasHoldem.Managers.FriendTableBanner.FormatScheduledStart(end, TimeZoneInfo.Local));
        Assert.NotEmpty(TexasHoldem.Managers.FriendTableBanner.FormatScheduledStart(start, TimeZoneInfo.Local));

        // The lobby's timers format their text every frame.
        var timer = new TexasHoldem.Utils.Timer();
        // The cast makes this a float subtraction, which loses precision but cannot wrap round as
        // a long would.
        timer.SetNewTime(end - (float)start);
        Assert.NotNull(timer.FormattedTimeV2);
    }
}
