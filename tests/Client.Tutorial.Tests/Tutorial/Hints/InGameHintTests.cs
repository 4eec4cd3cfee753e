/*
 * Drives the table hints through a HintRig. Each test raises EventManager events inside rig.Raise,
 * moves the rig's clock with Advance, and then reads the hint requests the rig recorded and the
 * numbers left in its preferences. A hint's stored status decides whether it listens at the next
 * bind, so the tests either seed the preferences before the rig is built or switch the hints off
 * and on to bind them again.
 */
using Core;
using TexasHoldem.UI.Ftue.Hint;

namespace Client.Tests.Tutorial.Hints;

/// <summary>The table hints: strong pre-flop cards, the Rapid fold counter and its weak flop, the silent one.</summary>
public sealed class InGameHintTests
{
    private static HintRig Rig(Action<Engine.PreferenceStore>? more = null) =>
        new(p =>
        {
            // This is seeded before the caller's own preferences, so a test can still overwrite it
            // through more.
            p.SetInt(HintController.FirstHintShownKey, 1);
            more?.Invoke(p);
        });

    [Fact]
    public void Strong_pre_flop_cards_ask_at_once_for_the_raise_hint_with_three_minutes_of_quiet()
    {
        using var rig = Rig();
        rig.Raise(() => EventManager.StrongHandInPreflop());

        var (settings, _) = Assert.Single(rig.Requests);
        Assert.Equal("If you have good pre-flop cards don't be afraid to raise the stakes", settings.Content);
        Assert.Equal((HintSide.Down, CanvasType.Main, InGameHints.ClearOfSeats, 180000),
            (settings.Side, settings.Canvas, settings.Rectangle, settings.CooldownMs));
        // The status is read only after 300 ms more. The 2 stored by then is HintStatus.Shown.
        rig.Advance(300);
        Assert.Equal(2, rig.Preferences.GetInt(HandStrengthInGameHint.StatusKey));
    }

    [Fact]
    public void A_shown_raise_hint_asks_again_in_the_same_binding_after_the_quiet_time_but_never_after_a_restart()
    {
        using var rig = Rig();
        rig.Raise(() => EventManager.StrongHandInPreflop());
        // 181000 ms is one second more than the 180000 ms cooldown, so the second strong hand
        // falls outside the quiet time.
        rig.Advance(181000);
        rig.Raise(() => EventManager.StrongHandInPreflop());
        rig.Advance(300);
        Assert.Equal(2, rig.RequestsOf(HandStrengthInGameHint.Content).Count);
        Assert.NotNull(rig.Controller.CurrentHint);

        // Switching the hints off and on binds them anew. The stored status is 2 by now, so the
        // hint no longer takes part and the count stays at 2.
        rig.Raise(() =>
        {
            rig.Manager.HintsSetActive(false);
            rig.Manager.HintsSetActive(true);
            EventManager.StrongHandInPreflop();
        });
        Assert.Equal(2, rig.RequestsOf(HandStrengthInGameHint.Content).Count);
    }

    [Fact]
    public void A_pre_flop_raise_silences_the_raise_hint_until_the_next_bind_without_storing_anything()
    {
        using var rig = Rig();
        // The order matters: the raise unbinds the hint first, so the strong hand that follows
        // finds nobody listening.
        rig.Raise(() =>
        {
            EventManager.RaisedInPreFlop();
            EventManager.StrongHandInPreflop();
        });
        Assert.Empty(rig.Requests);
        Assert.False(rig.Controller.InGame.GetHint(InGameHintType.HandStrength)!.IsBinded);
        // The status stays 0, which is why the rebind below brings the hint back and the next
        // strong hand asks.
        Assert.Equal(0, rig.Preferences.GetInt(HandStrengthInGameHint.StatusKey));

        rig.Raise(() =>
        {
            rig.Manager.HintsSetActive(false);
            rig.Manager.HintsSetActive(true);
            EventManager.StrongHandInPreflop();
        });
        Assert.Single(rig.Requests);
    }

    [Theory]
    // Folds at Rapid tables in order (T in turn, O out of turn), the counter after them, whether a weak flop then asks.
    [InlineData("TTTTTTTTTT", 10, false)]
    [InlineData("TTTTTTTTTTT", 11, true)]
    [InlineData("TTTTTTTTTTTOT", 1, false)]
    [InlineData("OTTTTTTTTTTT", 11, true)]
    public void More_than_ten_in_turn_folds_in_a_row_make_a_weak_flop_ask_for_the_rapid_fold_hint(string folds, int counter, bool asks)
    {
        using var rig = Rig();
        rig.Raise(() =>
        {
            // A T adds one to the counter and an O sets it back to 0. In the third row the O wipes
            // the run of T's and the last T makes 1; in the last row the O comes first and does no
            // harm to the 11 that follow. Ten is not enough for the weak flop to ask, eleven is.
            foreach (var fold in folds)
            {
                EventManager.PlayerRapidFolded(fold == 'T');
            }

            EventManager.WeakHandInPostflop();
        });

        Assert.Equal(counter, rig.Preferences.GetInt(RapidFoldInGameHint.CounterKey));
        Assert.Equal(asks ? 1 : 0, rig.Requests.Count);
        if (asks)
        {
            var settings = rig.Requests[0].Settings;
            Assert.Equal("You don’t have to wait for your turn to fold. You can use the “Rapid Fold” button to fold instantly", settings.Content);
            Assert.Equal((HintSide.Down, CanvasType.Main, InGameHints.ClearOfSeats, 180000),
                (settings.Side, settings.Canvas, settings.Rectangle, settings.CooldownMs));
            rig.Advance(300);
            Assert.Equal(2, rig.Preferences.GetInt(RapidFoldInGameHint.StatusKey));
            // Asking does not reset the counter; only an out-of-turn fold does.
            Assert.Equal(counter, rig.Preferences.GetInt(RapidFoldInGameHint.CounterKey));
        }
    }

    [Fact]
    public void The_fold_counter_survives_a_restart_and_rests_while_the_hint_is_kept_as_shown()
    {
        // The restart is played by seeding a fresh rig with 11. The block disposes this rig before
        // the next one is built.
        using (var rig = Rig(p => p.SetInt(RapidFoldInGameHint.CounterKey, 11)))
        {
            rig.Raise(() => EventManager.WeakHandInPostflop());
            Assert.Single(rig.Requests);
        }

        using var later = Rig(p =>
        {
            p.SetInt(RapidFoldInGameHint.CounterKey, 11);
            p.SetInt(RapidFoldInGameHint.StatusKey, 2);
        });
        later.Raise(() =>
        {
            // A listening hint would set the counter to 0 here, so the 11 read below shows that a
            // hint stored as shown no longer counts folds.
            EventManager.PlayerRapidFolded(false);
            EventManager.WeakHandInPostflop();
        });
        Assert.Equal(11, later.Preferences.GetInt(RapidFoldInGameHint.CounterKey));
        Assert.Empty(later.Requests);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_hand_frequency_hint_never_asks_whatever_its_status(int stored)
    {
        using var rig = Rig(p => p.SetInt(HandFreqInGameHint.StatusKey, stored));
        var hint = rig.Controller.InGame.GetHint(InGameHintType.HandFreq)!;

        // Only a stored 0 lets the hint bind; 1 and 2 leave it unbound.
        Assert.Equal(stored == 0, hint.IsBinded);
        Assert.Equal((HintStatus)stored, hint.Status);
        Assert.Equal(180000, hint.CooldownMs);
        // Assigning a cooldown has no effect: the getter still gives 180000.
        hint.CooldownMs = 5;
        Assert.Equal(180000, hint.CooldownMs);
    }
}
