/*
 * Checks the profile's statistic widgets, best-hand cards, reward line and level bar on a headless
 * host, with no server or client running. Widget tests go through Compute, which builds a profile,
 * hands it directly to the widget's fetch handler and returns the label's text. The reward line
 * and level bar are static functions of ProfileScreen and are called with plain values. The test
 * framework makes a new instance, and so a new host, for each case.
 */
using Engine;
using Engine.Graphics;
using Engine.UI;
using StandInServer.Recording;
using TexasHoldem.UI;
using M = Metagame;

namespace Client.Tests.Social;

public sealed class ProfileTests : IDisposable
{
    private readonly HeadlessHost _host = new(new GameHostOptions { PersistPreferences = false });

    /// <summary>
    /// The host is made current before a test creates elements or components.
    /// </summary>
    public ProfileTests() => _host.MakeCurrent();

    public void Dispose() => _host.Dispose();

    private static M.ProfileStats? Stats(ulong played, ulong won, ulong folds, ulong pot, string hand = "") =>
        new() { HandsPlayed = played, HandsWon = won, FoldAny = folds, BiggestPotWon = pot, BestWinningHand = hand };

    /// <summary>
    /// Feeds one widget a profile and returns its label. A null argument leaves that mode out of
    /// the map, which differs from a mode present with zero counts. The label starts as
    /// "unchanged", so a handler that writes nothing can be told from one that writes a dash.
    /// </summary>
    private static string Compute(BaseStatUI stat, M.ProfileStats? classic, M.ProfileStats? rapid)
    {
        stat.statValueText = new Element("Value").AddComponent<Label>();
        stat.statValueText.Text = "unchanged";
        var profile = new M.Profile();
        if (classic != null)
        {
            profile.Stats.Add("TABLE_MODE_CLASSIC", classic);
        }

        if (rapid != null)
        {
            profile.Stats.Add("TABLE_MODE_RAPID", rapid);
        }

        stat.Instance_OnPlayerProfileFetched(profile);
        return stat.statValueText.Text;
    }

    /// <summary>
    /// Percentages are cut, not rounded: 2 of 3 gives 66%, and 1 of 200 gives 0%. A dash stands for
    /// a zero count or no hands played, so 0 wins of 10 is a dash and not 0%. Played hands are
    /// summed over both modes and may exceed ulong: twice its maximum is 36893488147419103230. The
    /// pot is the larger of the two, 8400 over 3100, not their sum.
    /// </summary>
    public static TheoryData<string, M.ProfileStats?, M.ProfileStats?, string> StatCases => new()
    {
        { "played", Stats(0, 0, 0, 0), Stats(12, 3, 2, 40), "12" },
        { "played", null, Stats(5, 0, 0, 0), "5" },
        { "played", Stats(0, 0, 0, 0), Stats(0, 0, 0, 0), "-" },
        { "played", Stats(ulong.MaxValue, 0, 0, 0), Stats(ulong.MaxValue, 0, 0, 0), "36893488147419103230" },
        { "pot", Stats(1, 1, 0, 8_400), Stats(1, 1, 0, 3_100), "8400" },
        { "pot", Stats(1, 1, 0, 0), null, "-" },
        { "pot", Stats(1, 1, 0, 5_000_000_000), Stats(1, 1, 0, 7), "5000000000" },
        { "winClassic", Stats(3, 1, 0, 0), null, "33%" },
        { "winClassic", Stats(3, 2, 0, 0), null, "66%" },
        { "winClassic", Stats(100, 53, 0, 0), null, "53%" },
        { "winClassic", Stats(10, 0, 0, 0), null, "-" },
        { "winClassic", Stats(0, 0, 0, 0), Stats(12, 6, 0, 0), "-" },
        { "winClassic", null, Stats(12, 6, 0, 0), "-" },
        { "winClassic", Stats(ulong.MaxValue, ulong.MaxValue - 1, 0, 0), null, "99%" },
        { "winRapid", Stats(4, 4, 0, 0), Stats(8, 2, 0, 0), "25%" },
        { "foldClassic", Stats(42, 9, 20, 0), null, "47%" },
        { "foldRapid", null, Stats(25, 4, 15, 0), "60%" },
        { "foldRapid", null, Stats(0, 0, 3, 0), "-" },
        { "foldClassic", Stats(200, 0, 1, 0), null, "0%" },
        { "winRapid", null, Stats(200, 1, 0, 0), "0%" },
    };

    [Theory]
    [MemberData(nameof(StatCases))]
    public void Statistic_widgets_show_whole_numbers_and_percentages_or_a_dash(string kind, M.ProfileStats? classic, M.ProfileStats? rapid, string shown)
    {
        // An unknown kind falls through to the rapid fold widget, so a new kind in the data needs
        // its own arm here.
        BaseStatUI stat = kind switch
        {
            "played" => new StatPlayedHandsTotal(),
            "pot" => new StatBiggestPotWon(),
            "winClassic" => new StatWinClassicHoldem(),
            "winRapid" => new StatWinRapidPoker(),
            "foldClassic" => new StatFoldClassicHoldem(),
            _ => new StatFoldRapidPoker(),
        };

        Assert.Equal(shown, Compute(stat, classic, rapid));
    }

    [Fact]
    public void An_empty_statistics_map_leaves_the_label_as_it_was()
    {
        // With no mode in the map the handler writes nothing at all, unlike a mode with zero
        // hands, which gives a dash.
        Assert.Equal("unchanged", Compute(new StatPlayedHandsTotal(), null, null));
    }

    /// <summary>
    /// A hand is five cards of two characters, rank then suit, with T shown as 10. The rapid hand
    /// is used only when the classic one is empty: a classic hand of four cards leaves the faces
    /// untouched although the rapid one is valid. One unknown card, such as Zz, rejects the whole
    /// hand, so the four good cards before it are not drawn either.
    /// </summary>
    [Theory]
    [InlineData("QsQhQd7c7h", "AsKsTs8s2s", "Q|Q|Q|7|7")]
    [InlineData("", "AsKsTs8s2s", "A|K|10|8|2")]
    [InlineData("QsQhQd7c", "AsKsTs8s2s", "?|?|?|?|?")]
    [InlineData("../x/AsKsTs", "", "?|?|?|?|?")]
    [InlineData("QsQhQd7cZz", "", "?|?|?|?|?")]
    public void The_best_hand_shows_the_classic_hand_first_and_only_cards_of_the_deck(string classic, string rapid, string ranks)
    {
        var stat = new StatBestHand();
        for (var i = 0; i < 5; i++)
        {
            stat.bestHandImages.Add(new Element("Card" + i).AddComponent<Image>());
            var face = new Element("Face" + i).AddComponent<Label>();
            face.Text = "?";
            stat.bestHandFaces.Add(face);
        }

        Compute(stat, Stats(1, 1, 0, 0, classic), Stats(1, 1, 0, 0, rapid));

        // Each face holds the rank, a line break and the suit sign; only the rank is compared.
        Assert.Equal(ranks, string.Join("|", stat.bestHandFaces.Select(f => f.Text.Split('\n')[0])));
    }

    [Fact]
    public void A_best_hand_card_with_a_card_asset_shows_its_picture()
    {
        var face = Sprite.Create(new PixelImage(4, 6));
        // Only the queen of spades gets an asset, so the first card shows its picture and hides
        // its text face, while the second, without an asset, falls back to rank and suit as text.
        _host.Assets.Register("Qs", new Card { cardCode = "Qs", cardImg = face });
        var stat = new StatBestHand();
        for (var i = 0; i < 5; i++)
        {
            stat.bestHandImages.Add(new Element("Card" + i).AddComponent<Image>());
            stat.bestHandFaces.Add(new Element("Face" + i).AddComponent<Label>());
        }

        Compute(stat, Stats(1, 1, 0, 0, "QsQhQd7c7h"), null);

        Assert.Same(face, stat.bestHandImages[0].Sprite);
        Assert.False(stat.bestHandFaces[0].Element.ActiveSelf);
        Assert.Equal("Q\n\u2665", stat.bestHandFaces[1].Text);
    }

    /// <summary>
    /// Two rewards make the heading plural, but the amount is still that of the first. With no
    /// rewards the line is empty.
    /// </summary>
    [Theory]
    [InlineData(1, 1234, 5, "<color=#ffd800>LEVEL 5 REWARD</color>\n<size=55>$1,234 <sprite=\"chip\", index=0></size>")]
    [InlineData(2, 1234, 5, "<color=#ffd800>LEVEL 5 REWARDS</color>\n<size=55>$1,234 <sprite=\"chip\", index=0></size>")]
    [InlineData(0, 0, 5, "")]
    public void The_next_reward_line_names_the_level_and_the_first_amount(int rewards, long amount, ulong level, string line)
    {
        var profile = new M.Profile { LevelRewards = level, Rewards = new M.Rewards() };
        for (var i = 0; i < rewards; i++)
        {
            // Amounts differ by position, 1234 then 1235, so showing the wrong reward or a sum
            // would be noticed.
            profile.Rewards.Rewards_.Add(new M.Reward { Name = "chips", Amount = amount + i });
        }

        Assert.Equal(line, ProfileScreen.RewardLine(profile));
    }

    /// <summary>
    /// 450 of 1200 fills 0.375. A target of zero gives 0 instead of a division by zero, and 1500 of
    /// 1200 is held at 1.
    /// </summary>
    [Theory]
    [InlineData(450ul, 1200ul, 0.375f)]
    [InlineData(5ul, 0ul, 0f)]
    [InlineData(1500ul, 1200ul, 1f)]
    public void The_level_bar_fills_progress_over_target_within_zero_and_one(ulong progress, ulong target, float fill)
    {
        Assert.Equal(fill, ProfileScreen.LevelFill(progress, target), 4);
    }
}
