/*
 * Leaves the Classic tutorial with the back key, played through a whole client and its recording
 * server. The test walks from the welcome to the first lesson, presses Escape, checks by raycast
 * that the question lies over the instructor's box, and answers Yes. It then keeps stepping the
 * host in the lobby to show that the abandoned lesson does not resume. Each stage waits with
 * RunUntil for the state the next one needs, so the order of the stages matters.
 */
using System.Numerics;
using Client.Tests.Core;
using Client.Tests.Shell;
using Engine;
using Engine.UI;
using TexasHoldem.Data;
using TexasHoldem.UI;
using TexasHoldem.UI.Ftue;
using TexasHoldem.UI.Ftue.Flow;

namespace Client.Tests.Tutorial;

/// <summary>The back key at a tutorial table: the question stands above the lesson, and Yes leaves for the lobby.</summary>
public sealed class TutorialBackKeyTests
{
    private static FtueFlowController? Controller(ClientHarness client) =>
        (client.Lobby?.UIManager.GetScreenByType(ScreenType.FTUE) as FtueFlowScreen)?.FlowController;

    /// <summary>
    /// Gives null while the screen, controller, flow or step is missing, so the RunUntil conditions
    /// can poll it from the first frame on.
    /// </summary>
    private static BaseFtueStep? Current(ClientHarness client) => Controller(client)?._current?._current;

    private static FtueManager Manager => Component.FindFirst<FtueManager>()!;

    /// <summary>
    /// Press and release get a host step each, so the key is down for one whole step before it
    /// comes up again.
    /// </summary>
    private static void PressEscape(ClientHarness client)
    {
        client.Host.Input.Enqueue(InputEvent.KeyPressed(Key.Escape, KeyModifiers.None));
        client.Host.Step();
        client.Host.Input.Enqueue(InputEvent.KeyReleased(Key.Escape, KeyModifiers.None));
        client.Host.Step();
    }

    /// <summary>
    /// Counts the element itself as well as its ancestors, because a raycast usually hits a label
    /// or image deep inside the pop-up. A null element, when the raycast hit nothing, gives false.
    /// </summary>
    private static bool IsUnder(Element? element, Element root)
    {
        for (; element != null; element = element.Parent)
        {
            if (element == root)
            {
                return true;
            }
        }

        return false;
    }

    [Fact]
    public async Task At_the_Classic_table_the_back_key_asks_above_the_instructor_and_Yes_ends_the_run_on_the_lobby()
    {
        using var log = new LogCapture();
        await using var client = await ClientHarness.StartAsync(prepare: server => server.World!.TutorialCompleted = false);
        client.RunUntil(() => Controller(client)?.IsBinded == true && Current(client) is SplashFlowStep0, what: "welcome shown");
        client.OnMain(() => Current(client)!.OnStepCompleted());
        client.RunUntil(() => Current(client) is SplashFlowStep1, what: "question");
        Manager.PokerGuide.NegativeButton.Press();
        client.RunUntil(() => Current(client) is ClassicFlowStep1 && Manager.PokerGuide.IsShown, what: "the first Classic lesson");
        // Baseline for the end of the test: the count must still be the same after the run has
        // been left.
        var reports = client.Server!.Record.Rpcs("10005").Count();

        var ui = client.Lobby!.UIManager;
        PressEscape(client);
        // Being visible is not enough: the raycast below can only find the pop-up once its canvas
        // group blocks raycasts.
        client.RunUntil(() => client.VisiblePopUp is { CanvasGroup.BlocksRaycasts: true }, what: "the question");
        var popUp = client.VisiblePopUp!;
        Assert.Equal(Constants.TXT_TITLE_BACK_TO_LOBBY, popUp.titleText!.Text);

        // Where the instructor's box and the question overlap, the question is on top.
        var guide = Manager.PokerGuide.Frame.WorldRect;
        var panel = popUp.mainHolder!.WorldRect;
        // The middle of the shared area: on each axis, halfway between the larger near edge and
        // the smaller far edge. Boxes spanning 100 to 500 and 300 to 900 share 300 to 500 and give
        // 400.
        var overlap = new Vector2((Math.Max(guide.X, panel.X) + Math.Min(guide.X + guide.Width, panel.X + panel.Width)) / 2,
            (Math.Max(guide.Y, panel.Y) + Math.Min(guide.Y + guide.Height, panel.Y + panel.Height)) / 2);
        // For boxes that are apart the computed point falls in the gap between them, so this stops
        // the raycast check from passing without an overlap to test.
        Assert.True(guide.Contains(overlap) && panel.Contains(overlap), "the instructor's box and the question do not overlap here");
        client.Host.Step();
        var top = EventSystem.Current.Raycast(overlap).Element;
        Assert.True(IsUnder(top, popUp.Element), "drawn on top there: " + top?.Name);

        popUp.positiveButton!.Press();
        client.RunUntil(() => ui.currentScreen == ScreenType.MainMenu, what: "the lobby");
        Assert.False(Manager.IsFtueInProgress);
        Assert.False(Controller(client)!.IsBinded);
        Assert.False(Manager.PokerGuide.IsShown);

        // The lesson left mid-way stays stopped: nothing comes back over the lobby, nothing is reported.
        for (var i = 0; i < 100; i++)
        {
            // A hundred steps of 100 ms give any delayed part of the lesson ten seconds of host
            // time to show up.
            client.Host.Step(TimeSpan.FromMilliseconds(100));
        }

        Assert.Equal(ScreenType.MainMenu, ui.currentScreen);
        Assert.False(Manager.PokerGuide.IsShown);
        Assert.Equal(reports, client.Server.Record.Rpcs("10005").Count());
        Assert.DoesNotContain(log.Errors, e => e.Contains("No match has been joined", StringComparison.Ordinal));
        // A challenges screen that does not exist counts as not visible.
        Assert.False(ui.GetScreenByType(ScreenType.Challenges)?.IsVisible ?? false);
    }
}
