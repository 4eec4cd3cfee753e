/*
 * Checks that calls on the table's animation facade, made with a seat or board index, reach the
 * right controller, and how the tasks they return end. A test starts an animation through
 * rig.OnMain, keeps its task, moves time with rig.Advance and then compares the task with the
 * controller's state. Cancelling ends a clip quietly but fails a stake's scaling, and
 * rig.Crash.Lines shows which outcomes are logged.
 */
using System.Numerics;
using Core;
using Engine;
using TexasHoldem.UI;
using TexasHoldem.UI.Anim;

namespace Client.Tests.TableView;

public sealed class AnimationFacadeTests
{
    [Fact]
    public void Operations_reach_the_controllers_of_the_named_ui_seat_and_board_slot()
    {
        using var rig = new TableRig();
        var task = rig.OnMain(() => rig.Anim.UpdatePlayer(3, PlayerAnimState.Turn, null));
        Assert.Equal("pose_turn", rig.Anim._players[3].State!.Name);
        // A neighbouring seat is checked too, so a call that reached more than the named seat
        // would fail. Its state may still be null if nothing has played there.
        Assert.NotEqual("pose_turn", rig.Anim._players[2].State?.Name);
        rig.Advance(0.15);
        Assert.False(task.IsCompleted);
        rig.Advance(0.2);
        Assert.True(task.IsCompletedSuccessfully);

        var board = rig.OnMain(() => rig.Anim.UpdateCommunityCard(4, CommunityCardAnimState.EnterHover, null));
        rig.Advance(0.2);
        Assert.Equal("board_hover", rig.Anim._communityCards[4].State!.Name);
        Assert.True(board.IsCompletedSuccessfully);
        Assert.Empty(rig.Crash.Lines);
    }

    [Fact]
    public void A_cancelled_clip_returns_to_its_rest_state_and_completes_without_a_log_line()
    {
        using var rig = new TableRig();
        using var cts = new CancellationTokenSource();
        var task = rig.OnMain(() => rig.Anim.UpdatePlayer(1, PlayerAnimState.Turn, cts));
        rig.Advance(0.1);
        // Cancels 0.1 s into a clip that needs more than 0.15 s, as the test above shows. The task
        // completes successfully rather than as cancelled, so a caller awaiting it carries on
        // without an exception.
        cts.Cancel();
        rig.Advance(0.05);
        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal("pose_idle", rig.Anim._players[1].State!.Name);

        using var cards = new CancellationTokenSource();
        var fold = rig.OnMain(() => rig.Anim.UpdatePocketCards(1, PocketCardsState.Fold, cards));
        cards.Cancel();
        rig.Advance(0.05);
        Assert.True(fold.IsCompletedSuccessfully);
        Assert.Equal(PocketCardsState.Sleep, rig.Anim._players[1].PocketCardsController!.currentState);
        Assert.Empty(rig.Crash.Lines);
    }

    [Fact]
    public void A_cancelled_stake_scale_stops_where_it_is_is_crash_logged_once_and_fails_the_caller()
    {
        using var rig = new TableRig();
        using var cts = new CancellationTokenSource();
        var task = rig.OnMain(() => rig.Anim.UpdateStake(2, StakeAnimState.Show, cts, 1f));
        rig.Advance(0.3);
        // Scaling differs from a clip: it has no rest state to return to, so the stake keeps the
        // size it had reached, and the task ends as cancelled, which throws in a caller that
        // awaits it.
        rig.OnMain(cts.Cancel);
        rig.Advance(0.05);
        Assert.True(task.IsCanceled);
        var scale = rig.Anim._players[2].StakeController!.Rect.LocalScale.X;
        // A further second would let a scaling that was still running change the size, so an equal
        // value shows that it has stopped.
        rig.Advance(1);
        Assert.Equal(scale, rig.Anim._players[2].StakeController!.Rect.LocalScale.X);
        Assert.InRange(scale, 0.05f, 0.95f);
        Assert.Single(rig.Crash.Lines);
    }

    [Fact]
    public void A_seat_past_the_last_controller_fails_and_is_crash_logged()
    {
        using var rig = new TableRig();
        // The table has nine seat controllers, so 8 is the last valid index. UpdatePlayer puts the
        // failure in its task, while UpdateStakeAction below throws straight from the call; each
        // adds one crash line.
        var task = rig.OnMain(() => rig.Anim.UpdatePlayer(9, PlayerAnimState.Idle, null));
        Assert.True(task.IsFaulted);
        Assert.IsType<ArgumentOutOfRangeException>(task.Exception!.InnerException);
        Assert.Single(rig.Crash.Lines);
        Assert.Throws<ArgumentOutOfRangeException>(() => rig.OnMain(() => rig.Anim.UpdateStakeAction(9, StakeActionType.Call, null)));
        Assert.Equal(2, rig.Crash.Lines.Count);
    }

    [Fact]
    public void A_timer_started_through_a_cancelled_source_still_runs_and_its_task_is_done_at_once()
    {
        using var rig = new TableRig();
        using var cts = new CancellationTokenSource();
        // Cancelled before the call, so the source can end only the returned task; the countdown
        // itself does not follow it.
        cts.Cancel();
        var task = rig.OnMain(() => rig.Anim.UpdateTimer(5, TimerAnimState.Start, 10, cts));
        Assert.True(task.IsCompletedSuccessfully);
        rig.Advance(2);
        var timer = rig.Anim._players[5].TimerController!;
        Assert.True(timer._actionTimer!.IsRunning);
        // After 2 of 10 seconds the bar should be 0.8 full; the range allows 0.05 either way for
        // frame steps.
        Assert.InRange(timer._timerBar!.FillAmount, 0.75f, 0.85f);
        rig.Advance(2);
        Assert.True(timer.updatingColor);
    }

    [Fact]
    public void Reset_puts_every_animation_of_the_seat_to_rest_at_once_and_leaves_the_timer()
    {
        using var rig = new TableRig();
        var seat = rig.Anim._players[4];
        rig.OnMain(() =>
        {
            rig.Anim.UpdateTimer(4, TimerAnimState.Start, 10, null);
            // These tasks are forgotten because ResetPlayer cuts the animations off midway and
            // nothing here waits for their end.
            rig.Anim.UpdateStake(4, StakeAnimState.Show, null, 0).Forget();
            rig.Anim.UpdatePocketCards(4, PocketCardsState.Reveal, null).Forget();
            rig.Anim.UpdateVFX(4, VFXAnimType.Win, VFXAnimState.Enter, null).Forget();
        });
        rig.Advance(0.5);
        rig.OnMain(() => rig.Anim.ResetPlayer(4));
        Assert.Equal(PocketCardsState.Sleep, seat.PocketCardsController!.currentState);
        Assert.Equal("pose_idle", seat.State!.Name);
        Assert.Equal("deal_idle", seat.CardDealController!.State!.Name);
        Assert.Equal("chips_idle", seat.StakeController!.ChipController!.State!.Name);
        Assert.Equal("win_chips_sleep", seat.StakeController.WinChipController!.State!.Name);
        // The clip states are at rest as soon as ResetPlayer returns, but the scales are read only
        // after a short step of time.
        rig.Advance(0.05);
        Assert.Equal(0f, seat.StakeController.Rect.LocalScale.X);
        Assert.Equal(0f, seat.HandRankController!.Rect.LocalScale.X);
        Assert.True(seat.TimerController!._actionTimer!.IsRunning);
        Assert.Empty(rig.Crash.Lines);
    }

    [Fact]
    public void Card_deal_requests_are_served_one_clip_at_a_time()
    {
        using var rig = new TableRig();
        var a = rig.OnMain(() => rig.Anim.UpdateCardDeal(6, CardDealAnimState.CardA, null));
        // Asked for while CardA is still playing, so it has to wait: "deal_a" stays on, and
        // "deal_b" starts only once the first task is done.
        var b = rig.OnMain(() => rig.Anim.UpdateCardDeal(6, CardDealAnimState.CardB, null));
        Assert.Equal("deal_a", rig.Anim._players[6].CardDealController!.State!.Name);
        rig.Advance(0.3);
        Assert.True(a.IsCompleted);
        Assert.False(b.IsCompleted);
        Assert.Equal("deal_b", rig.Anim._players[6].CardDealController!.State!.Name);
        rig.Advance(0.3);
        Assert.True(b.IsCompletedSuccessfully);
    }

    [Fact]
    public void After_the_facade_is_unbound_the_showdown_event_no_longer_reaches_it()
    {
        using var rig = new TableRig();
        // Other handlers may be on this shared event, so the test compares the count before and
        // after instead of expecting a fixed number.
        var before = EventManager.OnShowdownFinish.GetInvocationList().Length;
        rig.Anim.Unbind();
        Assert.Equal(before - 1, EventManager.OnShowdownFinish.GetInvocationList().Length);
        // Binds again so that the facade's handler is back before the rig is disposed.
        rig.Anim.Bind();
    }
}
