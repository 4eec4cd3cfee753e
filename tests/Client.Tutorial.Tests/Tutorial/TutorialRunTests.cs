/*
 * Plays the tutorial from the welcome in two runs, one through the Classic hand to its showdown
 * and one that jumps to the Rapid tables and on into the lobby tour. Each run is a RunUntil loop
 * whose condition is also the player: on every poll it looks at the current step, notes stacks,
 * labels and step names, and gives at most one input. The assertions after the loop compare those
 * notes, the final hands and the number of "10005" calls the server recorded. The loops reach into
 * the controller's private-looking state, so they depend on the order of flows and steps.
 */
using Client.Tests.Shell;
using Core;
using TexasHoldem.UI;
using TexasHoldem.UI.Ftue;
using TexasHoldem.UI.Ftue.Flow;

namespace Client.Tests.Tutorial;

/// <summary>A new player's tutorial against the stand-in, driven headless: welcome, the Classic table, the jump.</summary>
public sealed class TutorialRunTests
{
    /// <summary>
    /// Returns only once the flow is bound and the first welcome step is current, so callers may
    /// use Current and Position without null checks right away.
    /// </summary>
    private static async Task<ClientHarness> StartNewPlayerAsync()
    {
        var client = await ClientHarness.StartAsync(prepare: server => server.World!.TutorialCompleted = false);
        client.RunUntil(() => Controller(client)?.IsBinded == true && Current(client) is SplashFlowStep0, what: "welcome shown");
        return client;
    }

    private static FtueFlowController? Controller(ClientHarness client) =>
        (client.Lobby?.UIManager.GetScreenByType(ScreenType.FTUE) as FtueFlowScreen)?.FlowController;

    private static BaseFtueStep? Current(ClientHarness client) => Controller(client)?._current?._current;

    /// <summary>
    /// Unlike Controller and Current this must not be called before the tutorial is up, since it
    /// asserts that controller and data exist.
    /// </summary>
    private static FtueData Position(ClientHarness client) => Controller(client)!._ftueData!;

    // The manager of this test's own host (a cached singleton may still be an earlier host's).
    private static FtueManager Manager => Engine.Component.FindFirst<FtueManager>()!;

    private static PokerGuideController Guide => Manager.PokerGuide;

    // The stacks the scripted actions leave, in the hands and on the seats: none goes below zero.
    private static void NoteNegativeStacks(GameScreen table, IEnumerable<Api.Hand> hands, ISet<string> negative)
    {
        // Runs on every poll, so the findings go into a set: a stack that stays negative for many
        // frames is reported once. Both the hand's numbers and the seats' texts are read, as
        // either could go wrong alone.
        foreach (var player in hands.SelectMany(h => h.HandPlayers).Where(p => p.TableStack < 0))
        {
            negative.Add(player.DisplayName + " " + player.TableStack);
        }

        foreach (var seat in table.playersUI.Where(s => s.stackText?.Text.Contains('-') == true))
        {
            negative.Add("seat shows " + seat.stackText!.Text);
        }
    }

    [Fact]
    public async Task A_new_player_is_welcomed_and_learns_the_Classic_hand_through_to_its_showdown()
    {
        await using var client = await StartNewPlayerAsync();
        Assert.True(Manager.IsFtueInProgress);
        Assert.Equal(SplashFlowStep0.TXT_WELCOME, Guide.LongPopupText.Text);
        Assert.True(Guide.TapTextLong.ActiveSelf);

        client.OnMain(() => Current(client)!.OnStepCompleted());
        client.RunUntil(() => Current(client) is SplashFlowStep1, what: "question");
        Assert.True(Guide.PopupButtons.ActiveSelf);
        Assert.Equal(SplashFlowStep1.TXT_NO, Guide.NegativeButtonText.Text);
        Guide.NegativeButton.Press();

        // Each lesson waits for a tap or its hooked button; both are pressed here as the player would.
        var table = (GameScreen)client.Lobby!.UIManager.GetScreenByType(ScreenType.Gameplay)!;
        // Step names in order of appearance, with repeats in a row folded into one, since a step
        // stays current for many polls.
        var seen = new List<string>();
        // Lesson 17 waits its step delay before the local raise (row C19): game time from the step to the raise.
        long? stackBefore17 = null;
        double? lesson17At = null, raiseAt = null;
        var negative = new SortedSet<string>();
        var raiseLabels = new SortedSet<string>();
        var emotesUp = new SortedSet<string>();
        // Returns true only to end the run. Every other path gives false, and the next poll looks
        // at the step afresh, so an input is never followed by a second one on stale state.
        client.RunUntil(() =>
        {
            var step = Current(client);
            if (step is not ClassicFlowBaseStep)
            {
                return false;
            }

            NoteNegativeStacks(table, [((ClassicPokerFtueFlow)Controller(client)!._current!).Hand], negative);
            if (table.raiseButton!.Element.ActiveInHierarchy && table.raiseButton.Element.GetComponentInChildren<Engine.UI.Label>()?.Text is { } raise)
            {
                raiseLabels.Add(raise);
            }

            if (table.EmoteHelloBtn.Element.ActiveInHierarchy || table.EmoteByeBtn.Element.ActiveInHierarchy)
            {
                emotesUp.Add(step.GetType().Name);
            }

            // The first hand player is the local one. The value is refreshed on each poll of
            // ClassicFlowStep13, so it ends as the stack held just before ClassicFlowStep14
            // begins.
            var local = ((ClassicPokerFtueFlow)Controller(client)!._current!).Hand.HandPlayers[0].TableStack;
            if (step is ClassicFlowStep13)
            {
                stackBefore17 = local;
            }
            else if (step is ClassicFlowStep14)
            {
                // The first poll in the step sets the start and later polls leave it alone. The
                // raise is timed at the first poll where the local stack differs from the one
                // noted before.
                lesson17At ??= client.Host.Time.TimeAsDouble;
                if (raiseAt == null && local != stackBefore17)
                {
                    raiseAt = client.Host.Time.TimeAsDouble;
                }
            }

            var name = step.GetType().Name;
            if (seen.Count == 0 || seen[^1] != name)
            {
                seen.Add(name);
            }

            if (step is ClassicFlowStep16 && step.TouchInputEnabled)
            {
                // Stops with the last lesson still open, so that its pop-up text and the cards on
                // the table can be read below.
                return true;
            }

            if (step.TouchInputEnabled)
            {
                // The flag is cleared first, so a later poll that still finds this step current
                // does not complete it a second time.
                step.TouchInputEnabled = false;
                step.OnStepCompleted();
            }
            else if (step is ClassicFlowStep7 && table.callButton!.OnClick.ListenerCount == 1)
            {
                // One listener on the button shows that the step has hooked it; a press before
                // that would reach nobody and the lesson would not move.
                table.callButton.Press();
            }
            else if (step is ClassicFlowStep11b && table.checkButton!.OnClick.ListenerCount == 1 && Controller(client)!.Skip.Interactable)
            {
                table.checkButton.Press();
            }
            else if (step is ClassicFlowStep13 or ClassicFlowStep14a && Controller(client)!.Skip.Interactable)
            {
                // The "or" belongs to the type pattern, so the Skip check guards both raising
                // steps and not just the second.
                table.raiseButton!.Press();
            }

            return false;
        }, seconds: 180, what: "the Classic showdown");

        Assert.Equal(
            ["ClassicFlowStep1", "ClassicFlowStep2", "ClassicFlowStep3", "ClassicFlowStep4", "ClassicFlowStep5", "ClassicFlowStep6",
             "ClassicFlowStep7", "ClassicFlowStep8", "ClassicFlowStep9", "ClassicFlowStep10", "ClassicFlowStep11", "ClassicFlowStep11a",
             "ClassicFlowStep11b", "ClassicFlowStep12", "ClassicFlowStep12a", "ClassicFlowStep13", "ClassicFlowStep14", "ClassicFlowStep14a",
             "ClassicFlowStep15", "ClassicFlowStep16"], seen);
        Assert.Empty(negative);
        // Every street offers a raise of something, and the quick emotes stay down at the tutorial's table.
        Assert.Empty(emotesUp);
        Assert.DoesNotContain("RAISE: $0", raiseLabels);
        Assert.Contains("RAISE: $100", raiseLabels);
        Assert.Contains("You won!", Guide.LongPopupText.Text);
        // If either time was never noted the difference is null, the comparison is false and the
        // test fails.
        Assert.True(raiseAt - lesson17At >= 0.75, $"the raise came {raiseAt - lesson17At:F3} s into lesson 17");
        var flow = (ClassicPokerFtueFlow)Controller(client)!._current!;
        // The script's chips: 50 + 100 + 100 from the local seat, the fold at seat 3 after 50.
        Assert.Equal([4750L, 4750, 4750, 4950, 4750], flow.Hand.HandPlayers.Select(p => p.TableStack));
        Assert.Equal(5, TexasHoldem.Managers.GameManager.Instance!.CommunityCards.Count);
        // 5,000 less the 250 the script bets, plus the pot of 1,050.
        client.RunUntil(() => table.playersUI[0].stackText!.Text == "$5,800", what: "the winner's stack, now " + table.playersUI[0].stackText!.Text);
        // The total fits one report for each of the two welcome steps and for the first nineteen
        // of the twenty lessons; the twentieth is still open.
        var reported = client.Server!.Record.Rpcs("10005").Count();
        Assert.Equal(2 + 19, reported);
    }

    [Fact]
    public async Task I_know_how_to_play_jumps_to_the_Rapid_tutorial_which_plays_its_three_tables_into_the_lobby_tour()
    {
        await using var client = await StartNewPlayerAsync();
        client.OnMain(() => Current(client)!.OnStepCompleted());
        client.RunUntil(() => Current(client) is SplashFlowStep1, what: "question");
        // The other answer to the question: it passes over the Classic flow, so the flow index
        // goes to 2 without any Classic step being played.
        Guide.PositiveButton.Press();
        client.RunUntil(() => Position(client).FlowIndex == 2, what: "the Rapid tutorial");
        Assert.Single(client.Server!.Record.Rpcs("10005"));

        var table = (GameScreen)client.Lobby!.UIManager.GetScreenByType(ScreenType.Gameplay)!;
        var skip = Controller(client)!.Skip;
        var seen = new List<string>();
        var negative = new SortedSet<string>();
        // Stays null if the all-in check in the loop is never reached, which then fails the
        // comparison with 0 instead of passing unnoticed.
        long? allInLeft = null;
        try
        {
        client.RunUntil(() =>
        {
            var step = Current(client);
            // A missing step is normal between two steps while the controller is bound. Once it is
            // unbound no step will follow, so the run fails at once with the steps seen so far
            // instead of waiting out the 180 seconds.
            if (step == null)
            {
                return Controller(client)?.IsBinded != true ? throw new InvalidOperationException("ended after " + string.Join(",", seen)) : false;
            }

            if (Position(client).FlowIndex == 3)
            {
                // Flow 3 is the lobby tour, so reaching it means that the Rapid tutorial has
                // finished.
                return true;
            }

            var rapid = (RapidPokerFtueFlow)Controller(client)!.Flows[2];
            NoteNegativeStacks(table, rapid.Hand, negative);
            if (step is RapidFlowStep6 && skip.Interactable)
            {
                // She called 50 and then went all-in: all she had is in.
                allInLeft = rapid.Hand[1].HandPlayers.Single(p => p.Position == 1).TableStack;
            }

            var name = step.GetType().Name;
            // Steps of other flows are left out, so the list can be compared with the Rapid steps
            // alone.
            if (step is RapidFlowBaseStep && (seen.Count == 0 || seen[^1] != name))
            {
                seen.Add(name);
            }

            if (step.TouchInputEnabled)
            {
                // Cleared before completing for the same reason as in the Classic run: one
                // completion per step.
                step.TouchInputEnabled = false;
                step.OnStepCompleted();
            }
            else if (skip.Interactable && step is RapidFlowStep1 or RapidFlowStep4 or RapidFlowStep6)
            {
                // Skip being interactable is the sign that the step is ready for its button. The
                // check covers all three steps of the pattern, and each of them is passed by
                // folding.
                table.rapidFoldButton!.Press();
            }
            else if (skip.Interactable && step is RapidFlowStep5)
            {
                table.checkButton!.Press();
            }
            else if (skip.Interactable && step is RapidFlowStep7)
            {
                table.allInButton!.Press();
            }

            return false;
        }, seconds: 180, what: "the end of the Rapid tutorial");
        }
        catch (TimeoutException)
        {
            // A bare timeout would not tell where the run hung, so the step, the showdown state
            // and the screen are put into the message. Other exceptions, such as the early end
            // above, pass through unchanged.
            throw new InvalidOperationException("stuck at " + Current(client)?.GetType().Name + " skip " + skip.Interactable + " after " + string.Join(",", seen) + " showdown " + ((RapidPokerFtueFlow)Controller(client)!.Flows[2]).gameMode.showdownStep + " cts " + (((RapidPokerFtueFlow)Controller(client)!.Flows[2]).gameMode.showdownCts != null) + " pos " + Position(client).FlowIndex + "-" + Position(client).StepIndex
                + " screen " + client.UI.currentScreen + " click gate " + client.UI.isAnyUIAnimationInProgress);
        }

        // Nine steps, RapidFlowStep0 to RapidFlowStep8, each once and in order.
        Assert.Equal(Enumerable.Range(0, 9).Select(i => "RapidFlowStep" + i), seen);
        Assert.Empty(negative);
        Assert.Equal(0L, allInLeft);
        var flow = (RapidPokerFtueFlow)Controller(client)!.Flows[2];
        // The local player's stack at each of the three tables; the 0 at the last one agrees with
        // the all-in pressed in RapidFlowStep7.
        Assert.Equal([5050L, 5000, 0], flow.Hand.Select(h => h.HandPlayers[0].TableStack));
        // The second table's big blind calls 75 while its round bet reads 50.
        Assert.Equal(5000 - 75, flow.Hand[1].HandPlayers[4].TableStack);
        // One report from before the jump, already checked above, and nine more that match the
        // nine Rapid steps.
        Assert.Equal(1 + 9, client.Server!.Record.Rpcs("10005").Count);
        Assert.IsType<MainMenuFlowStep0>(Current(client));
    }
}
