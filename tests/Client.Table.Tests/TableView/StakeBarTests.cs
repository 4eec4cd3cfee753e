/*
 * Covers the raise slider: first the static calculations Snap and HandleY, then the bar itself on
 * a TableRig. The bar takes its limits from the game's NextActionsInputs, so a test sets the offer
 * before Show and lets half a second pass for the opening before it presses anything. Amounts are
 * compared together with the label, because the player must be shown the amount that is sent.
 */
using TexasHoldem.UI;

namespace Client.Tests.TableView;

public sealed class StakeBarTests
{
    /// <summary>
    /// 150 is 1.5 blinds and 250 is 2.5, and both go to the even 2, giving 200. A big blind of 0
    /// returns the amount unchanged instead of dividing by it. The two large rows would lose their
    /// last digits in float arithmetic.
    /// </summary>
    [Theory]
    [InlineData(150, 100, 200)]
    [InlineData(250, 100, 200)]
    [InlineData(140, 100, 100)]
    [InlineData(1060, 100, 1100)]
    [InlineData(350, 100, 400)]
    [InlineData(449, 100, 400)]
    [InlineData(777, 0, 777)]
    [InlineData(33_554_433, 2, 33_554_432)]
    [InlineData(9_000_000_000_000_050, 100, 9_000_000_000_000_000)]
    public void The_amount_snaps_to_whole_big_blinds_halves_to_even(long amount, long bigBlind, long expected)
    {
        Assert.Equal(expected, StakeBarUI.Snap(amount, bigBlind));
    }

    /// <summary>
    /// The handle starts at 40 and falls by 110 × (value − min) / max: for 1,000 that is 110 × 900
    /// / 1,000 = 99, giving −59. The divisor is the maximum, not the range, so the lowest position
    /// depends on the minimum.
    /// </summary>
    [Theory]
    [InlineData(100, 100, 1000, 40f)]
    [InlineData(1000, 100, 1000, -59f)]
    [InlineData(550, 100, 1000, -9.5f)]
    public void The_handle_falls_by_110_times_the_offset_over_the_maximum(long value, long min, long max, float y)
    {
        Assert.Equal(y, StakeBarUI.HandleY(value, min, max), 3);
    }

    private static Api.NextActionsInputs Offer(long min, long max, long allIn = 5000) =>
        new() { MinRaiseAmount = min, MaxRaiseAmount = max, AllInAmount = allIn, FullPotAmount = 800, HalfPotAmount = 400, CallAmount = 100 };

    /// <summary>
    /// The jumps are judged by TablePot, not by the offer's pot amounts. With a maximum of 900, a
    /// pot of 1,000 is too much but its half, 500, fits; 1,799 still leaves a half below 900, while
    /// 1,801 does not. An empty pot turns both off.
    /// </summary>
    [Theory]
    [InlineData(0L, 900L, false, false)]
    [InlineData(1000L, 900L, false, true)]
    [InlineData(1801L, 900L, false, false)]
    [InlineData(1799L, 900L, false, true)]
    [InlineData(500L, 900L, true, true)]
    public void The_pot_jumps_are_offered_only_below_the_maximum(long pot, long max, bool potOn, bool halfOn)
    {
        using var rig = new TableRig();
        rig.Game.TablePot = pot;
        rig.Game.NextActionsInputs = Offer(200, max);
        var bar = rig.Screen.stakeBarUI;
        rig.OnMain(bar.Show);
        rig.Advance(0.5);
        Assert.Equal((potOn, halfOn), (bar.potButton!.Interactable, bar.potHalfButton!.Interactable));
    }

    [Fact]
    public void Opening_shows_the_minimum_and_a_maximum_of_0_means_the_all_in_amount()
    {
        using var rig = new TableRig();
        rig.Game.NextActionsInputs = Offer(140, 0, allIn: 3000);
        var bar = rig.Screen.stakeBarUI;
        rig.OnMain(bar.Show);
        rig.Advance(0.5);
        Assert.Equal((140L, 3000L), (bar.Minimum, bar.Maximum));
        Assert.Equal(3000f, bar.betSlider!.MaxValue);
        // 140 would snap to 100, which is below the minimum, so the bar opens at exactly 140.
        Assert.Equal(140L, bar.BetSliderAmount);
        Assert.Equal("$140", bar.betValueText!.Text);
        Assert.Equal(StakeBarUI.ShownX, bar.stakeBarHolder!.AnchoredPosition.X, 2);
        Assert.True(bar._canvasGroup!.BlocksRaycasts);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_maximum_is_all_in_only_while_all_in_is_offered(bool available, bool allIn)
    {
        using var rig = new TableRig();
        rig.Game.AllInAvailable = available;
        rig.Game.NextActionsInputs = Offer(200, 1000);
        var bar = rig.Screen.stakeBarUI;
        rig.OnMain(bar.Show);
        rig.Advance(0.5);
        // Pressing moves to the maximum in both cases, but it counts as all-in, and disables the
        // button, only when the game offers all-in. One step down to 900 ends that state.
        rig.OnMain(() => bar.allInButton!.Press());
        Assert.Equal(allIn, bar.IsSliderAllIn);
        Assert.Equal(!allIn, bar.allInButton!.Interactable);
        Assert.Equal(1000L, bar.BetSliderAmount);
        rig.OnMain(() => bar.minusButton!.Press());
        Assert.False(bar.IsSliderAllIn);
        Assert.True(bar.allInButton.Interactable);
        Assert.Equal(900L, bar.BetSliderAmount);
        rig.OnMain(bar.Hide);
        rig.Advance(0.5);
        Assert.False(bar.IsSliderAllIn);
        Assert.False(bar._canvasGroup!.BlocksRaycasts);
    }

    [Fact]
    public void Steps_and_jumps_move_the_exact_amount_and_the_label_says_what_is_sent()
    {
        using var rig = new TableRig();
        rig.Game.TablePot = 500;
        rig.Game.NextActionsInputs = Offer(200, 1000);
        var bar = rig.Screen.stakeBarUI;
        rig.OnMain(bar.Show);
        rig.Advance(0.5);
        rig.OnMain(() => bar.plusButton!.Press());
        Assert.Equal((300L, "$300"), (bar.BetSliderAmount, bar.betValueText!.Text));
        rig.OnMain(() => bar.potButton!.Press());
        Assert.Equal((800L, "$800"), (bar.BetSliderAmount, bar.betValueText.Text));
        rig.OnMain(() => bar.potHalfButton!.Press());
        Assert.Equal(400L, bar.BetSliderAmount);
        // The first two steps go from 400 to 300 and 200; the third is held at the minimum.
        rig.OnMain(() => bar.minusButton!.Press());
        rig.OnMain(() => bar.minusButton!.Press());
        rig.OnMain(() => bar.minusButton!.Press());
        Assert.Equal(200L, bar.BetSliderAmount);
        Assert.Equal(40f, bar.handle!.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void Above_a_float_s_precision_a_big_blind_step_still_moves_the_amount_by_one_big_blind()
    {
        using var rig = new TableRig();
        // Near 50 billion, neighbouring floats are 4,096 apart, wider than this whole offer of
        // 1,000, so a step of 1 survives only if the amount is kept as an integer beside the float
        // slider.
        const long min = 50_000_000_001;
        rig.Game.BigBlind = 1;
        rig.Game.NextActionsInputs = Offer(min, min + 1_000);
        var bar = rig.Screen.stakeBarUI;
        rig.OnMain(bar.Show);
        rig.Advance(0.5);
        rig.OnMain(() => bar.plusButton!.Press());
        Assert.Equal(min + 1, bar.BetSliderAmount);
        Assert.Equal("$50,000,000,002", bar.betValueText!.Text);
    }

    [Theory]
    [InlineData(140L, 140L, "$140")]
    [InlineData(1060L, 1060L, "$1,060")]
    [InlineData(1049L, 1000L, "$1,000")]
    [InlineData(160L, 200L, "$200")]
    public void A_snap_past_either_end_of_the_offer_stays_at_that_end(long set, long sent, string label)
    {
        using var rig = new TableRig();
        rig.Game.BigBlind = 100;
        rig.Game.NextActionsInputs = Offer(140, 1060);
        var bar = rig.Screen.stakeBarUI;
        rig.OnMain(bar.Show);
        rig.Advance(0.5);
        // Moves away to 600 first, so the next call is a real change. Then 1,060 snaps to 1,100
        // and is held at the maximum, and 140 snaps to 100 and is held at the minimum, while 1,049
        // and 160 snap inside the offer.
        rig.OnMain(() => bar.OnSetBet(600));
        rig.OnMain(() => bar.OnSetBet(set));
        Assert.Equal((sent, label), (bar.BetSliderAmount, bar.betValueText!.Text));
        Assert.InRange(bar.BetSliderAmount, 140L, 1060L);
    }
}
