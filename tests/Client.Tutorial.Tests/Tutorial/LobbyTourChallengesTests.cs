using System.Numerics;
using Client.Tests.Shell;
using Engine;
using TexasHoldem.Managers;
using TexasHoldem.UI;
using TexasHoldem.UI.Ftue.Flow;

namespace Client.Tests.Tutorial;

/// <summary>The lobby tour's last two steps in the real lobby: the challenges button, then a daily challenge's Play.</summary>
public sealed class LobbyTourChallengesTests
{
    // A player whose record stops before the challenges-button step of the lobby tour.
    private static async Task<ClientHarness> ResumeAtChallengesStepAsync(Task? challengesHeld = null)
    {
        var resumed = false;
        var client = await ClientHarness.StartAsync(prepare: server =>
        {
            // With a task given, every challenges call waits for it before answering, so a test
            // decides when the challenges arrive.
            if (challengesHeld != null)
            {
                server.Rpc.RegisterHandler(StandInServer.World.DefaultWorld.ChallengesRpc, async call =>
                {
                    await challengesHeld;
                    return StandInServer.Rpc.RpcReply.Ok(server.World!.ChallengesOf(call.UserId));
                });
            }

            server.World!.TutorialCompleted = false;
            server.Rpc.RegisterHandler(StandInServer.World.DefaultWorld.ProfileRpc, call =>
            {
                var player = server.World.Player(call.UserId);
                // The flag and the profile are changed under the server's own lock, so two profile
                // calls at once cannot both rewind the player.
                lock (server.State.Gate)
                {
                    // Only the first profile call rewinds the player. Doing it on each call would
                    // throw away the progress the client reports later, including the completion
                    // time that is checked at the end of the tour.
                    if (!resumed)
                    {
                        resumed = true;
                        var ftue = new Metagame.Ftue { Flow = 3, Step = 4 };
                        foreach (var (flow, last) in StandInServer.World.WorldCatalog.TutorialLastSteps)
                        {
                            ftue.MaxFlowStep.Add(flow, last);
                        }

                        // Set before ProfileOf builds the reply below, so the very first answer
                        // already carries the resumed position.
                        player.Profile.Ftue = ftue;
                    }
                }

                return ValueTask.FromResult(StandInServer.Rpc.RpcReply.Ok(server.World.ProfileOf(call.UserId)));
            });
        });
        // The step can be current before its arrow exists, so both are waited for, along with the
        // end of the screen animations.
        client.RunUntil(() => Current(client) is MainMenuFlowStep4 { ArrowRect: not null } && !client.UI.isAnyUIAnimationInProgress,
            seconds: 30, what: "the challenges-button step with its arrow");
        return client;
    }

    /// <summary>
    /// Gives null while there is no lobby or no tutorial screen, so it can be polled from the first
    /// frame on.
    /// </summary>
    private static FtueFlowController? Controller(ClientHarness client) =>
        (client.Lobby?.UIManager.GetScreenByType(ScreenType.FTUE) as FtueFlowScreen)?.FlowController;

    /// <summary>
    /// Null also when no flow or step is current. A condition such as "is not MainMenuFlowStep4" is
    /// therefore met between two steps as well.
    /// </summary>
    private static BaseFtueStep? Current(ClientHarness client) => Controller(client)?._current?._current;

    // The arrow's art points down at no turn, its tip at the bottom centre of its box. At the near end of its bob the
    // tip touches the target (on or inside its rectangle) and points into it; the arrow stays inside the window.
    private static void AssertPointsAt(ClientHarness client, RectTransform arrow, RectTransform target, float degrees)
    {
        Assert.Equal(degrees, arrow.LocalRotation, 3);
        // Keeps the smallest distance seen in any frame, so that a failure can say how near the
        // arrow came.
        var seen = float.PositiveInfinity;
        try
        {
        client.RunUntil(() =>
        {
            var r = arrow.Rect;
            var tip = arrow.LocalToWorld(new Vector2(r.XMin + r.Width / 2, r.YMin));
            var tail = arrow.LocalToWorld(new Vector2(r.XMin + r.Width / 2, r.YMax));
            // A point 4 units beyond the tip in the direction the arrow points. It tells an arrow
            // pointing into its target from one that touches the edge but points away.
            var into = tip + Vector2.Normalize(tip - tail) * 4;
            Span<Vector2> corners = stackalloc Vector2[4];
            target.GetWorldCorners(corners);
            // The smallest and largest of the four corners give an upright box, whatever order the
            // corners come in.
            var min = Vector2.Min(Vector2.Min(corners[0], corners[1]), Vector2.Min(corners[2], corners[3]));
            var max = Vector2.Max(Vector2.Max(corners[0], corners[1]), Vector2.Max(corners[2], corners[3]));
            // The distance from the tip to the box, zero when inside. For a box from (100, 50) to
            // (200, 90) and a tip at (150, 97), the larger differences are (-50, 7), clamped to
            // (0, 7), so the gap is 7.
            var gap = Vector2.Max(Vector2.Max(min - tip, tip - max), Vector2.Zero).Length();
            seen = MathF.Min(seen, gap);
            // The arrow bobs, so one frame in which the tip is within 1 unit and the point beyond
            // it lies inside is enough.
            return gap <= 1f && into.X >= min.X && into.X <= max.X && into.Y >= min.Y && into.Y <= max.Y;
        }, seconds: 5, what: "the arrow's tip on its target");
        }
        catch (TimeoutException)
        {
            Assert.Fail($"the arrow's tip never touched its target: nearest {seen:F0} away");
        }

        // Climbs to the topmost element, whose rectangle stands for the window.
        var root = arrow.Element;
        while (root.Parent != null)
        {
            root = root.Parent;
        }

        var screen = root.Rect.WorldRect;
        var box = arrow.WorldRect;
        Assert.True(box.X >= screen.X && box.Y >= screen.Y && box.X + box.Width <= screen.X + screen.Width && box.Y + box.Height <= screen.Y + screen.Height,
            $"arrow {box} outside the window {screen}");
        Assert.True(arrow.Element.ActiveInHierarchy);
    }

    private static void RestUntilStill(ClientHarness client, RectTransform target)
    {
        // NaN equals nothing, so the first frame never counts as still; two frames in a row must
        // give the same position.
        var last = new Vector2(float.NaN);
        client.RunUntil(() =>
        {
            var now = new Vector2(target.Position.X, target.Position.Y);
            var still = now == last;
            last = now;
            return still;
        }, what: "the target at rest");
    }

    [Fact]
    public async Task The_tour_points_at_the_challenges_button_then_at_a_daily_challenges_Play_and_ends_when_it_is_pressed()
    {
        await using var client = await ResumeAtChallengesStepAsync();
        var menu = client.WaitForLobby();
        // The arrow was made while the lobby was still sliding in: it has come along with its target.
        RestUntilStill(client, menu.ChallangesButton.Rect);
        var step4 = (MainMenuFlowStep4)Current(client)!;
        Assert.Same(menu.ChallangesButton.Rect, Assert.Single(step4.MaskTargets));
        AssertPointsAt(client, step4.ArrowRect!, menu.ChallangesButton.Rect, MainMenuFlowStep4.ArrowDegrees);

        // A click during a screen's animation opens nothing, as the button's own action waits for it.
        client.RunUntil(() => client.UI.IsClickAvailable, what: "clicks taken");
        client.OnMain(() => menu.ChallangesButton.Press());
        client.RunUntil(() => Current(client) is MainMenuFlowStep5 { ArrowRect: not null }, seconds: 30, what: "the daily-challenge step with its arrow");
        Assert.True(step4.ArrowRect == null);
        var screen = (ChallengesScreen)client.UI.GetScreenByType(ScreenType.Challenges)!;
        Assert.Equal(ScreenType.Challenges, client.UI.currentScreen);
        var step5 = (MainMenuFlowStep5)Current(client)!;
        // The column is found by what its challenge counts, not by its place in the list.
        var column = screen.rightPanelUI.regularDailyChallenges.First(c => c.Challenge!.StatIds.Contains("rapid_fold"));
        Assert.Equal([column.playButton!.Rect, column.inProgressTitleText.Rect], step5.MaskTargets);
        Assert.True(column.playButton.Element.ActiveInHierarchy);
        AssertPointsAt(client, step5.ArrowRect!, column.playButton.Rect, MainMenuFlowStep5.ArrowDegrees);

        // Counted before the press, so that the wait below is met only by a report made after it.
        var reports = client.Server!.Record.Rpcs("10005").Count();
        client.OnMain(() => column.playButton.Press());
        // Both are needed: the server has received a new report, and the tour is unbound or its
        // controller is gone.
        client.RunUntil(() => client.Server.Record.Rpcs("10005").Count() > reports && Controller(client)?.IsBinded != true,
            seconds: 30, what: "the end of the tour");
        Assert.True(step5.ArrowRect == null);
        var player = client.Server.World!.Player(client.Server.Accounts.All.Single().Id);
        // Read from the server's player, so it shows that the completion was stored there and not
        // just in the client.
        Assert.NotEqual(0, player.Profile.Ftue.FtueCompleteTimeSec);
    }

    [Fact]
    public async Task A_click_on_the_challenges_button_that_opens_nothing_during_an_animation_leaves_the_tour_at_its_step()
    {
        await using var client = await ResumeAtChallengesStepAsync();
        var menu = client.WaitForLobby();
        var step4 = (MainMenuFlowStep4)Current(client)!;
        client.OnMain(() =>
        {
            // The gate closes in the same main-thread action as the press, so no frame can pass
            // between them.
            ClickGate.Set(client.UI, true);
            menu.ChallangesButton.Press();
        });
        // Sixty frames give the tour time to move on by mistake before the step is checked to be
        // the same object with its arrow.
        client.RunFrames(60);
        Assert.Equal(ScreenType.MainMenu, client.UI.currentScreen);
        Assert.Same(step4, Current(client));
        Assert.NotNull(step4.ArrowRect);

        client.OnMain(() =>
        {
            // The same button with the gate open now moves the tour on, so the ignored click did
            // not use up the step's listener.
            ClickGate.Set(client.UI, false);
            menu.ChallangesButton.Press();
        });
        client.RunUntil(() => Current(client) is MainMenuFlowStep5 { ArrowRect: not null }, seconds: 30, what: "the daily-challenge step with its arrow");
        Assert.Equal(ScreenType.Challenges, client.UI.currentScreen);
    }

    [Fact]
    public async Task The_daily_challenge_step_waits_for_challenges_that_arrive_after_the_challenges_button_is_pressed()
    {
        // Completing the task must not run the server handler's continuation inside SetResult on
        // the test's own thread.
        var held = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        await using var client = await ResumeAtChallengesStepAsync(held.Task);
        var menu = client.WaitForLobby();
        var step4 = (MainMenuFlowStep4)Current(client)!;
        client.RunUntil(() => client.UI.IsClickAvailable, what: "clicks taken");
        client.OnMain(() => menu.ChallangesButton.Press());
        client.RunUntil(() => Current(client) is not MainMenuFlowStep4, seconds: 30, what: "the challenges-button step completed");

        // Released only once the button step is over, so the next step has to cope with challenges
        // that are not there yet.
        held.SetResult();
        client.RunUntil(() => Current(client) is MainMenuFlowStep5 { ArrowRect: not null }, seconds: 30, what: "the daily-challenge step with its arrow");
        var screen = (ChallengesScreen)client.UI.GetScreenByType(ScreenType.Challenges)!;
        var step5 = (MainMenuFlowStep5)Current(client)!;
        var column = screen.rightPanelUI.regularDailyChallenges.First(c => c.Challenge!.StatIds.Contains("rapid_fold"));
        Assert.Equal([column.playButton!.Rect, column.inProgressTitleText.Rect], step5.MaskTargets);
        AssertPointsAt(client, step5.ArrowRect!, column.playButton.Rect, MainMenuFlowStep5.ArrowDegrees);
    }
}
