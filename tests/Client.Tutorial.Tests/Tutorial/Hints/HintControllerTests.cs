/*
 * Exercises the hint presenter through HintRig, which builds a fresh scene with a manual clock for
 * each test. Requests go out as events on the host's main-thread context; the tests then advance
 * the clock and read the outcome lists, the current box, the hide count and the canvases. The
 * first box ever shown brings up the disable question, so tests that must not meet it store the
 * first-hint key beforehand. Others leave the key out to get the question.
 */
using Core;
using TexasHoldem.Managers;
using TexasHoldem.UI;
using TexasHoldem.UI.Ftue;
using TexasHoldem.UI.Ftue.Hint;

namespace Client.Tests.Tutorial.Hints;

/// <summary>The presenter: one box at a time, the shared quiet time, hiding, the one disable question, the switch.</summary>
public sealed class HintControllerTests
{
    [Theory]
    [InlineData(100)]
    [InlineData(5000)]
    public void A_second_request_while_a_box_pops_up_or_is_shown_is_turned_away(double afterMs)
    {
        using var rig = new HintRig();
        var first = rig.Request();
        rig.Advance(afterMs);
        var second = rig.Request(cooldownMs: 0);
        rig.Advance(300);

        // The lists gain an entry per completion callback, so one entry also shows that the
        // request was answered just once.
        Assert.Equal([true], first);
        Assert.Equal([false], second);
        Assert.Single(rig.Controller.MainCanvas.Element.Children);
    }

    /// <summary>
    /// The rows sit a second either side of the limits, 60 seconds for the lobby and 180 in game.
    /// The tapped row shows that closing a box early does not shorten its quiet time, and the
    /// in-game row at 61 seconds that the first box's own time counts, although the next request is
    /// a lobby one.
    /// </summary>
    [Theory]
    // Quiet time of the first box, when it is tapped away (0 = left alone), seconds from its pop-up to the next request.
    [InlineData(BaseLobbyHint.LobbyCooldownMs, 0, 59, false)]
    [InlineData(BaseLobbyHint.LobbyCooldownMs, 0, 61, true)]
    [InlineData(BaseLobbyHint.LobbyCooldownMs, 2000, 30, false)]
    [InlineData(BaseInGameHint.InGameCooldownMs, 0, 61, false)]
    [InlineData(BaseInGameHint.InGameCooldownMs, 0, 179, false)]
    [InlineData(BaseInGameHint.InGameCooldownMs, 0, 181, true)]
    public void The_quiet_time_counts_from_the_pop_up_and_holds_back_every_hint(int cooldownMs, int tapAtMs, int gapSeconds, bool accepted)
    {
        // Marks the first hint as already shown, so the disable question stays out of the way.
        using var rig = new HintRig(p => p.SetInt(HintController.FirstHintShownKey, 1));
        rig.ShowPopped(cooldownMs);
        var elapsed = 0.0;
        if (tapAtMs > 0)
        {
            rig.Advance(tapAtMs);
            rig.Tap();
            // The extra 40 ms stand for the frames Tap steps through. With a tap at 2000 and a gap
            // of 30 seconds, 27,960 ms are left to run.
            elapsed = tapAtMs + 40;
        }

        rig.Advance(gapSeconds * 1000 - elapsed);
        // The box is gone by now, so a refusal below can only come from the quiet time.
        Assert.Null(rig.Controller.CurrentHint);
        var next = rig.Request(BaseLobbyHint.LobbyCooldownMs);
        rig.Advance(300);

        Assert.Equal([accepted], next);
    }

    [Fact]
    public void Requests_are_turned_away_while_the_tutorial_runs_and_the_hint_stays_active()
    {
        using var rig = new HintRig();
        rig.Manager.IsFtueInProgress = true;
        // Uses a real hint's trigger instead of a bare request, so that the hint's own status can
        // be checked after the refusal.
        rig.Raise(() => EventManager.StrongHandInPreflop());
        rig.Advance(300);
        Assert.Null(rig.Controller.CurrentHint);
        Assert.Equal(HintStatus.Active, rig.Controller.InGame.GetHint(InGameHintType.HandStrength)!.Status);

        rig.Manager.IsFtueInProgress = false;
        // Accepted straight away, so the refused request started no quiet time.
        Assert.Equal([true], rig.ShowPopped());
    }

    [Fact]
    public void A_box_that_fails_to_show_is_dropped_and_holds_no_later_hint_back()
    {
        using var rig = new HintRig();
        // A box without its text label fails once it is already on the canvas.
        var template = rig.Controller.HintTemplate;
        // Kept so that the template can be repaired, as the last request in this test needs a box
        // that works.
        var label = template.HintText;
        template.HintText = null!;
        var failed = rig.Request();
        rig.Advance(300);
        template.HintText = label;

        Assert.Equal([false], failed);
        Assert.Null(rig.Controller.CurrentHint);
        Assert.Empty(rig.Controller.MainCanvas.Element.Children);
        // The quiet time must not run for a box that nobody saw, or the request below would be
        // refused.
        Assert.False(rig.Controller.CooldownActive);
        rig.ShowPopped();
    }

    [Fact]
    public void A_box_left_alone_hides_ten_seconds_after_its_pop_up_and_is_then_destroyed()
    {
        using var rig = new HintRig(p => p.SetInt(HintController.FirstHintShownKey, 1));
        rig.ShowPopped();
        // Held here because the controller lets go of the box once it is hidden, and its
        // destruction is checked afterwards.
        var box = rig.Controller.CurrentHint!;
        Assert.True(box.InputEnabled);
        Assert.Equal(1f, box.Hint.LocalScale.X, 3);

        // ShowPopped has already run 100 ms past the pop-up, so this stops about 200 ms short of
        // the limit. The next 600 ms cross it and leave time for the box to go away.
        rig.Advance(HintBox.AutoHideMs - 300);
        Assert.Equal(0, rig.Hides);

        rig.Advance(600);
        Assert.Equal(1, rig.Hides);
        Assert.Null(rig.Controller.CurrentHint);
        Assert.True(box.IsDestroyed);
    }

    /// <summary>
    /// At 50 ms the box is still popping up and ignores the touch; at 1000 ms it reacts.
    /// </summary>
    [Theory]
    [InlineData(50, false)]
    [InlineData(1000, true)]
    public void A_touch_ending_anywhere_hides_the_box_once_it_has_popped_up(double tapAtMs, bool hides)
    {
        using var rig = new HintRig(p => p.SetInt(HintController.FirstHintShownKey, 1));
        rig.Request();
        rig.Advance(tapAtMs);
        rig.Tap();
        // Far less than the ten-second limit, so a box that is gone was hidden by the tap.
        rig.Advance(400);

        Assert.Equal(hides ? 1 : 0, rig.Hides);
        Assert.Equal(hides, rig.Controller.CurrentHint == null);
    }

    [Fact]
    public void The_box_shows_the_request_text_bubble_and_rectangle_on_its_canvas()
    {
        using var rig = new HintRig();
        // Raised directly because the rig's own request has a fixed text and rectangle and sets no
        // side.
        rig.Raise(() => EventManager.ShowHintBox(new HintSettings
        {
            Content = ChallengesLobbyHint.Content,
            Side = HintSide.Up,
            Canvas = CanvasType.Additional,
            Rectangle = ChallengesLobbyHint.Rectangle,
            CooldownMs = 60000,
        }));
        rig.Advance(300);

        var box = rig.Controller.CurrentHint!;
        Assert.Same(rig.Controller.AdditionalCanvas.Element, box.Element.Parent);
        Assert.Equal(ChallengesLobbyHint.Content, box.HintText.Text);
        Assert.Same(box.Up, box.HintImage.Sprite);
        // The rectangle is split in two: its position becomes the anchored position and its size
        // the size delta.
        Assert.Equal(new System.Numerics.Vector2(-800, -550), box.Hint.AnchoredPosition);
        Assert.Equal(new System.Numerics.Vector2(875, 400), box.Hint.SizeDelta);
    }

    /// <summary>
    /// On the main menu the question follows the hide after a delay. Hidden at the table, it is put
    /// off, with WaitForLobby set, until the lobby has loaded again.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_first_box_ever_is_followed_by_the_disable_question_once_on_the_main_menu(bool hiddenOnMainMenu)
    {
        using var rig = new HintRig();
        var guide = rig.Manager.PokerGuide;
        rig.ShowPopped();
        if (!hiddenOnMainMenu)
        {
            rig.Raise(() => rig.UI.ShowScreen(ScreenType.Gameplay, true, false));
        }

        // Runs only until the hide is noticed, so the question's delay can be measured from there:
        // 100 ms before it nothing shows, 100 ms after it the guide does.
        Assert.True(rig.Host.RunUntil(() => rig.Hides == 1, 1000));
        rig.Advance(HintController.QuestionDelayMs - 100);
        Assert.False(guide.IsShown);
        rig.Advance(200);
        Assert.Equal(hiddenOnMainMenu, guide.IsShown);
        Assert.Equal(!hiddenOnMainMenu, rig.Controller.WaitForLobby);
        if (!hiddenOnMainMenu)
        {
            rig.Raise(() =>
            {
                rig.UI.ShowScreen(ScreenType.MainMenu, true, false);
                EventManager.OnLobbyLoaded(false);
            });
        }

        Assert.True(guide.IsShown);
        Assert.Equal(HintController.TXT_DISABLE_QUESTION, guide.LongPopupText.Text);
        Assert.True(guide.Croupier.ActiveSelf);
        Assert.Equal(("No", "Yes"), (guide.NegativeButtonText.Text, guide.PositiveButtonText.Text));
        // The dimming layer shows and catches touches, although the tutorial's own screen is hidden.
        Assert.True(rig.Manager.MaskBackground.ActiveSelf);
        Assert.Equal((1f, true), (MaskGroup(rig).Alpha, MaskGroup(rig).BlocksRaycasts));
        Assert.Equal(1, rig.Preferences.GetInt(HintController.FirstHintShownKey));

        // Unanswered, it is never asked again; not even by a fresh binding.
        rig.Raise(() =>
        {
            guide.Hide();
            rig.Manager.HintsSetActive(false);
            rig.Manager.HintsSetActive(true);
        });
        // Outlasts the 60-second quiet time of the first box, so that the next request is
        // accepted.
        rig.Advance(61000);
        rig.ShowPopped();
        rig.Advance(HintBox.AutoHideMs + 2000);
        // Loading the lobby would bring up a question that had been put off, so this rules out a
        // waiting one too.
        rig.Raise(() => EventManager.OnLobbyLoaded(false));
        Assert.False(guide.IsShown);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Yes_switches_hints_off_for_good_and_No_keeps_them(bool yes)
    {
        using var rig = new HintRig();
        var guide = rig.Manager.PokerGuide;
        rig.ShowPopped();
        // Long enough for the box to hide by itself and for the question to follow; the first-hint
        // key is not stored here.
        rig.Advance(HintBox.AutoHideMs + 1500);
        Assert.True(rig.Settings.IsToggleOn(ToggleButtonType.Hints));

        rig.Raise(() => (yes ? guide.PositiveButton : guide.NegativeButton).OnClick.Invoke());

        Assert.False(guide.IsShown);
        Assert.False(rig.Manager.MaskBackground.ActiveSelf);
        Assert.Equal((0f, false), (MaskGroup(rig).Alpha, MaskGroup(rig).BlocksRaycasts));
        Assert.Equal(!yes, rig.Controller.IsBinded);
        Assert.Equal(!yes, rig.Controller.Lobby.IsBinded && rig.Controller.InGame.IsBinded);
        Assert.Equal(!yes, rig.Settings.IsToggleOn(ToggleButtonType.Hints));
        // The default is "True", so after No the check holds whether the preference was written or
        // never stored.
        Assert.Equal(yes ? "False" : "True", rig.Preferences.GetString(FtueManager.PrefHints, "True"));
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData("True", true)]
    [InlineData("False", false)]
    public void Hints_are_on_unless_the_switch_was_stored_off(string? stored, bool bound)
    {
        // The rig runs this callback before it creates the manager, so the stored value is there
        // when the hints are bound.
        using var rig = new HintRig(p =>
        {
            if (stored != null)
            {
                p.SetString(FtueManager.PrefHints, stored);
            }
        });

        Assert.Equal(bound, rig.Controller.IsBinded);
        // Unbound sets hold no hints at all, so the counts show that the switch keeps them from
        // being created.
        Assert.Equal(bound ? 6 : 0, rig.Controller.Lobby.Hints.Count);
        Assert.Equal(bound ? 3 : 0, rig.Controller.InGame.Hints.Count);
    }

    /// <summary>
    /// The group sits on the mask's parent, so the mask's own active flag and the group's alpha and
    /// raycast blocking are separate states, and tests check both.
    /// </summary>
    private static Engine.UI.CanvasGroup MaskGroup(HintRig rig) =>
        rig.Manager.MaskBackground.Parent!.GetComponent<Engine.UI.CanvasGroup>()!;

    [Fact]
    public void A_type_the_set_does_not_hold_gives_nothing()
    {
        using var rig = new HintRig();
        Assert.IsType<ChallengesLobbyHint>(rig.Controller.Lobby.GetHint(LobbyHintType.Challenges));
        // A cast lets any number into an enum, so the lookup has to answer an unknown type with
        // null instead of throwing.
        Assert.Null(rig.Controller.Lobby.GetHint((LobbyHintType)9));
        Assert.Null(rig.Controller.InGame.GetHint((InGameHintType)9));
    }
}
