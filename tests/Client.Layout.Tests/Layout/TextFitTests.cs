/*
 * Starts the whole client in a test harness, swaps in a text measurer that uses the real font, and
 * reads the laid-out pieces of the labels to find text that overflows or breaks badly. The first
 * test walks from the lobby through the opened screens, then writes a rich player's amounts into
 * the labels, and collects the faults of each look before it asserts once. The second works on the
 * shop's offer cards and compares the world box of the drawn text with the padlocks and the seal
 * rings. The measurer has to be in place before the layout is read, or the widths would not be
 * those of the real font.
 */
using System.Numerics;
using Client.Tests.Shell;
using Engine;
using Engine.MonoGame;
using Engine.UI;
using TexasHoldem.UI;

namespace Client.Tests.Layout;

/// <summary>
/// Every text of every screen the lobby builds, measured with the real font at both window sizes the program is
/// played at: none is wider than its box, and none is broken inside a word.
/// </summary>
public sealed class TextFitTests
{
    // Where a text is broken inside a word: the last letter of one line and the first of the next are one word.
    private static string? BrokenWord(Label label)
    {
        // Compares each laid-out piece with the one before it; the first broken word ends the
        // search. "Leader" on one line and "board" on the next come back as "Leader / board".
        var items = label.LaidOut;
        for (var i = 1; i < items.Count; i++)
        {
            var (before, after) = (items[i - 1], items[i]);
            // Only two text pieces cut from the same string, on different lines and with no
            // character between them, can split a word. If the space at the break was dropped, the
            // second piece starts later than the first one ends, and the pair is passed over.
            if (after.Line == before.Line || after.IsSprite || before.IsSprite || before.Length == 0 || after.Length == 0
                || !ReferenceEquals(before.Source, after.Source) || before.Start + before.Length != after.Start)
            {
                continue;
            }

            // The pieces touch and neither is empty, so both indexes are in range and give the
            // characters on either side of the break.
            char last = before.Source[after.Start - 1], first = after.Source[after.Start];
            // Closing punctuation pushed to the next line counts as a break too, as in "Ready" /
            // "!". A break after a hyphen does not, since the last character is then no letter or
            // digit.
            if (char.IsLetterOrDigit(last) && (char.IsLetterOrDigit(first) || first is '!' or '?' or '.' or ','))
            {
                return before.Source[..after.Start] + " / " + after.Source[after.Start..];
            }
        }

        return null;
    }

    private static string PathOf(Element e)
    {
        // Collects names from the element up to its root and then turns them round. The path has
        // no leading slash, so a pattern such as "/ShopScreen/" matches only an element that has
        // both a parent and something below it.
        var names = new List<string>();
        for (var x = e; x != null; x = x.Parent)
        {
            names.Add(x.Name);
        }

        names.Reverse();
        return string.Join('/', names);
    }

    /// <summary>What does not fit among the labels under <paramref name="roots"/>, one line each.</summary>
    internal static List<string> Faults(IEnumerable<Element> roots)
    {
        var faults = new List<string>();
        foreach (var root in roots)
        {
            foreach (var label in root.GetComponentsInChildren<Label>(includeInactive: true))
            {
                // Blank texts, boxes without a real width and labels with nothing laid out have no
                // fit to judge.
                if (string.IsNullOrWhiteSpace(label.ParsedText) || label.Rect.Rect.Width <= 1 || label.LaidOut.Count == 0)
                {
                    continue;
                }

                var box = label.Rect.Rect;
                // wrapped or not, what is drawn lies within the box's width (a line's closing spaces are not drawn)
                var measurer = UiSystem.For(label.Host).TextMeasurer;
                // Takes the furthest right edge over the text pieces. Max throws on an empty
                // sequence, so a label that holds only sprites falls back to 0 and passes.
                var right = label.LaidOut.Where(i => !i.IsSprite)
                    .Select(i => i.X + measurer.MeasureWidth(i.Source.AsSpan(i.Start, i.Length).TrimEnd(' '), i.FontSize, i.Style)).DefaultIfEmpty(0).Max();
                // Half a unit is allowed for rounding: in a box of 200, an edge at 200.4 passes
                // and one at 200.6 is reported.
                if (right > box.Width + 0.5f)
                {
                    faults.Add($"{PathOf(label.Element)}: '{label.ParsedText}' is {right:F0} wide in a box of {box.Width:F0} (size {label.ResolvedFontSize:F1})");
                }

                if (BrokenWord(label) is { } broken)
                {
                    // Line breaks are written out as \n so that a fault stays on one line of the
                    // final message. A label may be reported both here and for its width.
                    faults.Add($"{PathOf(label.Element)}: '{label.ParsedText.Replace("\n", "\\n")}' breaks inside a word: '{broken.Replace("\n", "\\n")}' (size {label.ResolvedFontSize:F1})");
                }
            }
        }

        return faults;
    }

    // The screens a player opens from the lobby, each shown in turn with what the server gives a rich player.
    private static readonly ScreenType[] Opened =
    [
        ScreenType.Profile, ScreenType.AvatarCustomizationScreen, ScreenType.Shop, ScreenType.Friends, ScreenType.Leaderboard,
        ScreenType.PlayersLeaderboard, ScreenType.Achievements, ScreenType.Challenges, ScreenType.Rewards, ScreenType.Settings,
        ScreenType.AccountMigration, ScreenType.ClubOnBoarding,
    ];

    // Amounts set by the server's catalogue (rewards, packs, offers), not by what a player holds.
    private static readonly string[] CatalogueAmounts =
        ["/ShopScreen/", "/RewardsScreen/", "/ChallengesScreen/", "/ChallengeCompleted/", "/ActiveChallenges/", "/NextRewards/", "/PromotionalPopUp"];

    [Theory]
    [InlineData(1600, 900)]
    [InlineData(1920, 1080)]
    public async Task Every_text_of_the_lobby_scene_fits_its_box(int width, int height)
    {
        await using var client = await ClientHarness.StartAsync();
        client.WaitForLobby();
        using var font = new FontStashText(FontLocator.Locate(null));
        client.Host.Screen.Resize(width, height);
        // The scale follows the window against a width of 1920: 1600 gives about 0.83 and 1920
        // gives 1. It is set after the resize and before any text is judged.
        UiSystem.For(client.Host).TextMeasurer = new FontTextMeasurer(font) { Scale = width / 1920f };

        // A rich player: the wallet the header, the profile and the shop show.
        var userId = client.Coordinator!.nakamaService.Session!.UserId;
        // This changes the wallet on the server only; the client shows it after the wallet and the
        // profile are fetched again below.
        client.Server!.Accounts.UpdateWallet(userId, w => w["chips"] = 170_000_000);
        var metagame = client.Coordinator.metagameModule;
        var refetch = client.OnMain(async () =>
        {
            await metagame.GetPlayerWallet();
            await metagame.GetPlayerProfile();
        });
        client.RunUntil(() => refetch.IsCompleted, what: "the rich wallet");
        client.Host.Advance(TimeSpan.FromSeconds(2));

        var faults = new List<string>();
        void Look(string where)
        {
            // Looks at the labels of all loaded scenes, inactive ones included, and not just at
            // the screen on show.
            foreach (var fault in Faults(client.Host.LoadedScenes.SelectMany(s => s.RootElements)))
            {
                // Stored faults carry the place in front, so they are compared by their ending. A
                // fault that persists from screen to screen is listed once, under the place where
                // it was first seen.
                if (!faults.Any(f => f.EndsWith(fault, StringComparison.Ordinal)))
                {
                    faults.Add(where + ": " + fault);
                }
            }
        }

        Look("lobby");
        foreach (var type in Opened)
        {
            client.OnMain(() => client.UI.ShowScreen(type, false, false));
            client.Host.Advance(TimeSpan.FromSeconds(2));
            Look(type.ToString());
            // Hides the screen again and lets a second pass, so that the next one opens from the
            // lobby and not on top of this one.
            client.OnMain(() => client.UI.ForceHideAll());
            client.Host.Advance(TimeSpan.FromSeconds(1));
        }

        // The table with a rich player's amounts and the longest names: its texts are set by the hand, not at build.
        const long rich = 170_000_000;
        var richMoney = TexasHoldem.Data.Constants.FormatMoneyAmount(rich, TexasHoldem.Data.Constants.DEFAULT_CULTURE);
        // Pins the text that the replacements below put into the labels. In a .NET replacement
        // string "$170" could name a group, but the pattern has only one group, so the amount is
        // taken literally.
        Assert.Equal("$170,000,000", richMoney);
        var table = new (string Path, string Text)[]
        {
            ("ActionBar/Call", TexasHoldem.UI.ActionBarView.CallLabel(rich)),
            ("ActionBar/Raise", TexasHoldem.UI.ActionBarView.RaiseLabel(new Api.NextActionsInputs { MinRaiseAmount = rich, MaxRaiseAmount = rich })),
            ("ActionBar/AllIn", TexasHoldem.UI.ActionBarView.AllInLabel(rich)),
            ("ActionBar/ToggleAllinHolder/ToggleAllin", TexasHoldem.UI.ActionBarView.AllInToggleLabel(rich)),
            ("ActionBar/ToggleCallHolder/ToggleCall", TexasHoldem.UI.ActionBarView.CallLabel(rich)),
        };
        client.OnMain(() =>
        {
            var roots = client.Host.LoadedScenes.SelectMany(s => s.RootElements).ToList();
            foreach (var label in roots.SelectMany(r => r.GetComponentsInChildren<Label>(includeInactive: true)))
            {
                // The pattern below takes whole dollar amounts: "$1,250" becomes "$170,000,000",
                // while "$4.99" stays because a decimal point follows its digits.
                var path = PathOf(label.Element);
                // what the player holds and stakes may be that much; the catalogue's rewards and packs are not
                if (!CatalogueAmounts.Any(p => path.Contains(p, StringComparison.Ordinal))
                    && System.Text.RegularExpressions.Regex.IsMatch(label.Text, @"\$\d{1,3}(,\d{3})*(?![\d.])"))
                {
                    // every amount shown as a whole number of chips may be a rich player's
                    label.Text = System.Text.RegularExpressions.Regex.Replace(label.Text, @"\$\d{1,3}(,\d{3})*(?![\d.])", richMoney);
                }
                else if (path.Contains("/GameScreen/", StringComparison.Ordinal) && path.EndsWith("/Plate/Stack", StringComparison.Ordinal))
                {
                    // A stack plate gets the amount even when its present text holds no dollar
                    // figure that the pattern would find.
                    label.Text = richMoney;
                }
                else if (path.Contains("/GameScreen/", StringComparison.Ordinal) && path.EndsWith("/Plate/Name", StringComparison.Ordinal))
                {
                    // Sixteen of a very wide letter stand for the longest name a plate has to
                    // hold.
                    label.Text = "WWWWWWWWWWWWWWWW";
                }

                // Runs after the general replacement, so an action button ends up with the caption
                // that ActionBarView itself builds for the amount.
                foreach (var (where, text) in table)
                {
                    if (path.Contains("/" + where + "/", StringComparison.Ordinal) && label.Element.Name == "Text")
                    {
                        label.Text = text;
                    }
                }
            }
        });
        // Faults reads the laid-out pieces, so the client runs on for two frames before the new
        // texts are judged.
        client.RunFrames(2);
        Look("rich amounts");
        // Asserted once at the end, so a failure lists the faults of all the places together.
        Assert.True(faults.Count == 0, string.Join('\n', faults));
    }
    // The world box of what a label draws.
    private static (Vector2 Min, Vector2 Max) Drawn(Label label)
    {
        // Pieces are placed from the top left of the box with y growing downwards, while the box's
        // own y grows upwards, hence YMax minus Y. The final Min and Max put the two corners in
        // order. The label must draw something other than spaces, since Min and Max throw on an
        // empty sequence.
        var rect = label.Rect.Rect;
        var items = label.LaidOut.Where(i => !i.IsSprite && i.Source.AsSpan(i.Start, i.Length).Trim().Length > 0).ToList();
        var a = label.Rect.LocalToWorld(new Vector2(rect.XMin + items.Min(i => i.X), rect.YMax - items.Min(i => i.Y)));
        var b = label.Rect.LocalToWorld(new Vector2(rect.XMin + items.Max(i => i.X + i.Width), rect.YMax - items.Max(i => i.Y + i.Height)));
        return (Vector2.Min(a, b), Vector2.Max(a, b));
    }

    [Fact]
    public async Task The_step_deals_padlocks_leave_the_prices_readable_and_the_seals_amount_stays_inside_its_ring()
    {
        await using var client = await ClientHarness.StartAsync();
        client.WaitForLobby();
        using var font = new FontStashText(FontLocator.Locate(null));
        UiSystem.For(client.Host).TextMeasurer = new FontTextMeasurer(font);
        client.RunFrames(2);
        var cards = client.Host.LoadedScenes.SelectMany(s => s.RootElements)
            .SelectMany(r => r.GetComponentsInChildren<TexasHoldem.ShopCards.RegularOfferCard>(includeInactive: true)).ToList();

        // Finds the prices by structure: a label on an element named "Price" whose parent's name
        // starts with "Step". NotEmpty then keeps a renamed element from letting the test pass
        // with nothing checked.
        var steps = cards.SelectMany(c => c.Element.GetComponentsInChildren<Label>(includeInactive: true))
            .Where(l => l.Element.Name == "Price" && l.Element.Parent!.Name.StartsWith("Step", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(steps);
        foreach (var price in steps)
        {
            // The text is measured right after it is set, with no frame between, so the layout has
            // to follow the text when it is read.
            price.Text = "$199.99";
            var text = Drawn(price);
            var padlock = price.Element.Parent!.Find("Cover")!.Find("Locked")!.Rect.WorldRect;
            // Two boxes overlap only when they do so on both axes. The comparisons are strict, so
            // a padlock whose edge just touches the price still passes.
            Assert.False(padlock.XMin < text.Max.X && text.Min.X < padlock.XMax && padlock.YMin < text.Max.Y && text.Min.Y < padlock.YMax,
                PathOf(price.Element) + ": the padlock lies on the price");
        }

        var seals = cards.Select(c => c.buyButtonCompanionText).ToList();
        Assert.NotEmpty(seals);
        foreach (var seal in seals)
        {
            seal.Text = "for\n$15,000";
            var (min, max) = Drawn(seal);
            var ring = seal.Element.Parent!.Rect.WorldRect;
            var centre = new Vector2(ring.X + ring.Width / 2, ring.Y + ring.Height / 2);
            // The allowed radius is a third of the element's width: a ring element 120 wide gives
            // 40.
            var radius = ring.Width * 40 / 120;
            // The points tried are the middles of the four sides of the text's box, so a text 60
            // wide and centred reaches 30 from the centre.
            foreach (var corner in new[] { new Vector2(min.X, (min.Y + max.Y) / 2), new Vector2(max.X, (min.Y + max.Y) / 2), new Vector2((min.X + max.X) / 2, min.Y), new Vector2((min.X + max.X) / 2, max.Y) })
            {
                Assert.True(Vector2.Distance(corner, centre) <= radius + 0.5f, PathOf(seal.Element) + ": '" + seal.Text + "' runs past the seal's ring");
            }
        }
    }
}
