/*
 * Measures world rectangles of table panels and compares them with the seats and the window's
 * edges. The nested Table starts a host of the wanted size, fills the seats and lets the layout
 * settle; a test then opens one panel, advances time until it should stand still, and passes its
 * rectangle to AssertInWindow and AssertClearOfSeats. The last test needs no window size: it uses
 * a plain TableRig and reads the alpha of the pot shortcuts instead.
 */
using Engine;
using Engine.UI;
using TexasHoldem.UI;

namespace Client.Tests.TableView;

/// <summary>
/// What the open panels of the table cover, measured on screen at both 16:9 window sizes: every one of the nine seat
/// views is filled and shows a bet with its action label, so each table size (5 seats use five of them) is covered.
/// </summary>
public sealed class TableLayoutTests
{
    /// <summary>
    /// Given for a window 1080 high; AssertInWindow scales it to the actual height.
    /// </summary>
    private const float EdgeMargin = 12;

    public static TheoryData<int, int> Windows => new() { { 1600, 900 }, { 1920, 1080 } };

    /// <summary>
    /// Owns both the host and the rig built on it, so a test has to dispose only this object.
    /// </summary>
    private sealed class Table : IDisposable
    {
        private readonly HeadlessHost _host;

        public Table(int width, int height)
        {
            // A random name and unsaved preferences keep this host's state apart from that of
            // other runs.
            _host = new HeadlessHost(new GameHostOptions
            {
                AppName = "table-layout-" + Guid.NewGuid().ToString("N"),
                PersistPreferences = false,
                ScreenWidth = width,
                ScreenHeight = height,
            });
            Rig = new TableRig(_host);
            Width = width;
            Height = height;
            // Each seat gets a bet and an action label, because SeatParts measures those too and
            // AssertClearOfSeats fails on a part that has no size.
            for (var i = 0; i < GameScreen.SeatCount; i++)
            {
                var seat = Rig.Sit(i, 123_456);
                Rig.OnMain(() =>
                {
                    seat.UpdateRoundBetAmount(12_300);
                    seat.UpdateActionBanner(TexasHoldem.Data.Constants.TXT_ACTION_RAISE);
                });
            }

            // Gives the animations started by seating and betting time to finish before anything
            // is measured.
            Rig.Advance(1.5);
        }

        public TableRig Rig { get; }

        public int Width { get; }

        public int Height { get; }

        /// <summary>Every seat's avatar with its turn ring, name plate, pocket cards and bet pill with its label.</summary>
        public IEnumerable<(string What, Rect Where)> SeatParts()
        {
            // The rectangles are read while the caller enumerates, so each pass measures the seats
            // as they stand at that moment, not as they were when the table was built.
            for (var i = 0; i < GameScreen.SeatCount; i++)
            {
                var seat = Rig.Seats[i];
                var stake = Rig.Anim._players[i].StakeController!;
                yield return ("seat " + i + " avatar", seat.Element.Find("Timer")!.Rect.WorldRect);
                yield return ("seat " + i + " plate", seat.stackHolder.Rect.WorldRect);
                yield return ("seat " + i + " card 1", seat.pocketCard1!.Element.Rect.WorldRect);
                yield return ("seat " + i + " card 2", seat.pocketCard2!.Element.Rect.WorldRect);
                yield return ("seat " + i + " bet", stake.stakeHolder!.WorldRect);
                yield return ("seat " + i + " bet label", stake.actionBanner!.WorldRect);
            }
        }

        public void AssertClearOfSeats(string panel, Rect area)
        {
            foreach (var (what, where) in SeatParts())
            {
                // An empty rectangle could pass the overlap check without proving anything, so a
                // part must first have a real size.
                Assert.True(where.Width > 1 && where.Height > 1, what + " is not drawn");
                Assert.False(area.Overlaps(where), panel + " " + area + " covers " + what + " " + where);
            }
        }

        public void AssertInWindow(string what, Rect area)
        {
            // At a height of 900 the margin is 12 * 900 / 1080 = 10 pixels, at 1080 it is the full
            // 12.
            var margin = EdgeMargin * Height / 1080f;
            Assert.True(area.XMin >= margin && area.YMin >= margin && area.XMax <= Width - margin && area.YMax <= Height - margin,
                what + " " + area + " is not inside the " + Width + "x" + Height + " window with a margin of " + margin);
        }

        public void Dispose()
        {
            // The rig goes first, as it runs on the host.
            Rig.Dispose();
            _host.Dispose();
        }
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_open_raise_panel_hides_no_seat_and_no_bet_and_its_amount_never_sits_on_the_knob(int width, int height)
    {
        using var table = new Table(width, height);
        var rig = table.Rig;
        var bar = rig.Screen.stakeBarUI;
        // The limits have to match the amounts tried below, which run from the minimum of 200 to
        // the maximum of 10,000.
        rig.Game.NextActionsInputs = new Api.NextActionsInputs { MinRaiseAmount = 200, MaxRaiseAmount = 10_000, FullPotAmount = 900, HalfPotAmount = 450 };
        rig.Game.TablePot = 600;
        rig.OnMain(bar.Show);
        rig.Advance(1.5);
        Assert.True(bar.IsOpen);

        var panel = bar.stakeBarHolder!.WorldRect;
        table.AssertInWindow("the raise panel", panel);
        table.AssertClearOfSeats("the raise panel", panel);
        // Both ends of the range are tried as well as points between them, since the knob and the
        // amount move with the bet; 9,800 tests the stretch just short of the top end.
        foreach (var amount in new long[] { 200, 2_000, 5_000, 9_800, 10_000 })
        {
            rig.OnMain(() => bar.OnSetBet(amount));
            rig.Advance(0.1);
            // Both rectangles are read again for each amount, after a short advance that lets the
            // slider follow the new bet.
            var pill = bar.handle!.WorldRect;
            var knob = bar.betSlider!.HandleRect!.WorldRect;
            Assert.False(pill.Overlaps(knob), "at " + amount + " the amount " + pill + " sits on the knob " + knob);
            Assert.True(panel.XMin <= pill.XMin && pill.XMax <= panel.XMax && panel.YMin <= pill.YMin && pill.YMax <= panel.YMax, "at " + amount + " the amount " + pill + " leaves the panel " + panel);
        }
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_open_emoji_panel_hides_no_seat_and_the_hand_strength_bar(int width, int height)
    {
        using var table = new Table(width, height);
        var rig = table.Rig;
        rig.OnMain(rig.Screen.Banter.Open);
        rig.Advance(1.0);

        var panel = rig.Screen.banterEmojiHolder.WorldRect;
        // Guards the checks that follow: a panel still closed or very narrow would cover nothing
        // and pass them.
        Assert.True(panel.Width > 100, "the emoji panel did not open: " + panel);
        table.AssertInWindow("the emoji panel", panel);
        table.AssertClearOfSeats("the emoji panel", panel);
        var strength = rig.Screen.HandStrength.Holder.Rect.WorldRect;
        Assert.False(panel.Overlaps(strength), "the emoji panel " + panel + " covers the hand strength bar " + strength);
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void Every_pre_selection_toggle_and_action_button_keeps_a_margin_from_the_window_s_edges(int width, int height)
    {
        using var table = new Table(width, height);
        var rig = table.Rig;
        rig.OnMain(() => rig.Screen.ShowActionButtonsHolder(true));
        rig.Advance(1.5);

        var bar = rig.Screen.Element.FindDeep("ActionBar")!;
        // Parts are picked by name, so a toggle or button added to the bar is covered only if its
        // name starts with "Toggle" or ends with "Holder".
        var parts = bar.Children.Where(c => c.Name.StartsWith("Toggle", StringComparison.Ordinal) || c.Name.EndsWith("Holder", StringComparison.Ordinal)).ToList();
        // Without this, a renamed bar child could leave the list empty and the loop would pass
        // with nothing measured.
        Assert.Contains(parts, p => p.Name == "ToggleAllinHolder");
        foreach (var part in parts)
        {
            // The first child is measured rather than the holder, whose own rectangle may differ
            // from what is drawn.
            var face = part.Children.First();
            table.AssertInWindow(face.Name, face.Rect.WorldRect);
        }
    }

    [Fact]
    public void Pot_shortcuts_the_offer_rules_out_are_drawn_faded_and_offered_ones_in_full()
    {
        using var rig = new TableRig();
        var bar = rig.Screen.stakeBarUI;
        // A button without a CanvasGroup counts as fully opaque.
        float Drawn(Button b) => b.Element.GetComponent<CanvasGroup>()?.Alpha ?? 1f;

        // Maximum 900: the pot (1,000) is out of reach, half of it is not.
        rig.Game.NextActionsInputs = new Api.NextActionsInputs { MinRaiseAmount = 200, MaxRaiseAmount = 900 };
        rig.Game.TablePot = 1000;
        rig.OnMain(bar.Show);
        rig.Advance(1.0);
        Assert.False(bar.potButton!.Interactable);
        Assert.True(bar.potHalfButton!.Interactable);
        Assert.True(Drawn(bar.potButton) <= 0.5f, "a disabled POT is drawn at alpha " + Drawn(bar.potButton));
        Assert.Equal(1f, Drawn(bar.potHalfButton));

        // The bar is closed before the pot changes and opened again after, so the shortcuts are
        // judged as a new Show leaves them.
        rig.OnMain(bar.Hide);
        rig.Advance(1.0);
        rig.Game.TablePot = 0;
        rig.OnMain(bar.Show);
        rig.Advance(1.0);
        // With an empty pot both shortcuts come to 0, below the minimum raise of 200, so both must
        // be faded.
        Assert.True(Drawn(bar.potButton) <= 0.5f && Drawn(bar.potHalfButton) <= 0.5f);

        rig.OnMain(bar.Hide);
        rig.Advance(1.0);
        // Both buttons were faded a moment ago, so this also proves that the fade is taken back.
        // Half of 300 is below the minimum raise of 200, yet that shortcut is expected in full
        // too.
        rig.Game.TablePot = 300;
        rig.OnMain(bar.Show);
        rig.Advance(1.0);
        Assert.Equal((1f, 1f), (Drawn(bar.potButton), Drawn(bar.potHalfButton)));
    }
}
