/*
 * Checks that seat messages arriving during a showdown are queued and take effect once it is over.
 * The main test crosses each point of the showdown's end with each kind of message: it completes a
 * hand, runs the rig to the point, sends the message, sees it in ShowdownQueue, and lets the
 * showdown finish. It then checks the message's effect, an empty queue and a single end. A
 * separate Rapid test covers a showdown stopped by the next table's snapshot.
 */
using TexasHoldem.UI;

namespace Client.Tests.Table;

/// <summary>Seat messages that come while a showdown ends, at whatever point of it, take effect when it ends.</summary>
public sealed class ShowdownEndSeatMessageTests
{
    public enum EndPoint
    {
        GateClosed, // the completing action's 500 ms before the showdown begins
        Reveal,
        Winners,
        ClearPause,
        SeatsHide,
        SeatsComeBack, // the end's own wait, just before the gate opens
        CancelledEnd, // a new hand cancelled the showdown; its end is waiting for the seats
    }

    public enum SeatMessage
    {
        Stood,
        Sat,
        Rebought,
        MyBustOut,
    }

    /// <summary>
    /// Seat 1 wins the pot of 2000, and the final stacks are 6000 and 4000. The rebuy's 7777
    /// matches neither, so finding it at seat 3 proves that the rebuy was applied and not
    /// overwritten by the hand's result.
    /// </summary>
    private static Api.Action Completing()
    {
        var progression = new Api.HandProgression
        {
            Phase = Api.HandPhase.Complete,
            ShowdownPosition = -1,
            Pots = { new Api.Pot { Total = 2000, WinnerAmount = 2000, WinnerPositions = { 1 } } },
        };
        progression.PocketCards.Add(1, new Api.PocketCards { Cards = { "Ah", "Kd" }, BestHand = { "Ah", "Kd" }, BestHandRank = Api.HandRank.HighCard });
        progression.PocketCards.Add(3, new Api.PocketCards { Cards = { "2c", "7s" }, BestHand = { "2c", "7s" }, BestHandRank = Api.HandRank.HighCard });
        progression.TableStacks.Add(1, 6000);
        progression.TableStacks.Add(3, 4000);
        return new Api.Action { Position = 1, Progression = progression };
    }

    /// <summary>
    /// Runs the rig until the showdown stands at the wanted point, read from the mode's
    /// showdownStep: 0 while revealing, 2 for the winners, 3 for the clear pause, 4 while the seats
    /// hide and 5 while they come back. It relies on the completing action having been sent
    /// already.
    /// </summary>
    private static void ReachEndPoint(TableModeRig rig, EndPoint at)
    {
        switch (at)
        {
            case EndPoint.GateClosed:
                rig.Advance(0.1);
                break;
            case EndPoint.Reveal:
                // Step 0 is paired with a non-empty revealing order, so the wait ends only when
                // there are cards being revealed.
                rig.RunUntil(() => rig.Mode.RevealingOrder.Count > 0 && rig.Mode.showdownStep == 0);
                break;
            case EndPoint.Winners:
                rig.RunUntil(() => rig.Mode.showdownStep == 2);
                break;
            case EndPoint.ClearPause:
                rig.RunUntil(() => rig.Mode.showdownStep == 3);
                break;
            case EndPoint.SeatsHide:
                rig.RunUntil(() => rig.Mode.showdownStep == 4);
                break;
            case EndPoint.SeatsComeBack:
                rig.RunUntil(() => rig.Mode.showdownStep == 5);
                break;
            case EndPoint.CancelledEnd:
                rig.RunUntil(() => rig.Mode.RevealingOrder.Count > 0 && rig.Mode.showdownStep == 0);
                // The new hand arrives in mid-reveal and cancels the showdown. No time is advanced
                // afterwards, so the message sent next meets an end that is still waiting.
                rig.Manager.Instance_OnHandReceived(new Api.Hand { Id = 2, Phase = Api.HandPhase.Preflop, BigBlind = 100 });
                break;
        }
    }

    private static void Send(TableModeRig rig, SeatMessage message)
    {
        switch (message)
        {
            case SeatMessage.Stood:
                rig.Manager.Instance_OnPlayerStood(TableModeRig.Players((3, "user-3")));
                break;
            case SeatMessage.Sat:
                rig.Manager.Instance_OnSeatTakenMessageReceived(TableModeRig.Players((5, "user-5")));
                break;
            case SeatMessage.Rebought:
                rig.Manager.Instance_OnPlayerRebought(new Api.Players { Players_ = { new Api.Player { Position = 3, UserId = "user-3", TableStack = 7777 } } });
                break;
            case SeatMessage.MyBustOut:
                rig.Manager.Instance_OnPlayerBustedOut(TableModeRig.Players((0, string.Empty)));
                break;
        }
    }

    /// <summary>
    /// Looks for the one visible trace each message leaves. Seats 3 and 5 are looked up by server
    /// position, which need not be their index in playersUI.
    /// </summary>
    private static void AssertApplied(TableModeRig rig, SeatMessage message)
    {
        switch (message)
        {
            case SeatMessage.Stood:
                Assert.Equal(PlayerHandState.Disabled, rig.Screen.GetPlayerUIByServerPosition(3)!.HandState);
                break;
            case SeatMessage.Sat:
                var seat = rig.Screen.GetPlayerUIByServerPosition(5)!;
                Assert.Equal("user-5", seat.UserId);
                Assert.Equal(PlayerHandState.ActiveInHand, seat.HandState);
                break;
            case SeatMessage.Rebought:
                Assert.Equal(7777, rig.Screen.GetPlayerUIByServerPosition(3)!.StackSize);
                break;
            case SeatMessage.MyBustOut:
                Assert.True(rig.PopUp.IsVisible);
                Assert.Equal("Busted Out!", rig.PopUp.Data?.title);
                break;
        }
    }

    /// <summary>
    /// Seven points times four messages make 28 cases. A new enum member joins by itself, but needs
    /// its own case in the switches above: without one, Send sends nothing and ReachEndPoint leaves
    /// the clock where it is.
    /// </summary>
    public static TheoryData<EndPoint, SeatMessage> EveryPointAndMessage()
    {
        var data = new TheoryData<EndPoint, SeatMessage>();
        foreach (var at in Enum.GetValues<EndPoint>())
        {
            foreach (var message in Enum.GetValues<SeatMessage>())
            {
                data.Add(at, message);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(EveryPointAndMessage))]
    public void A_seat_message_at_any_point_of_a_showdowns_end_takes_effect_at_its_end(EndPoint at, SeatMessage message)
    {
        using var rig = new TableModeRig();
        rig.SitMe(0);
        rig.Activate(1, 3);
        rig.Manager.GameStarted = true;

        rig.Manager.Instance_OnPlayerCalled(Completing());
        ReachEndPoint(rig, at);
        // Guards the setup: if the showdown were already over, the message would be applied at
        // once and the test would prove nothing about queueing.
        Assert.True(rig.Manager.OnShowdown);
        Send(rig, message);
        Assert.NotEmpty(rig.Manager.ShowdownQueue);

        rig.RunUntil(() => !rig.Manager.OnShowdown, 30);
        rig.Advance(1);

        AssertApplied(rig, message);
        Assert.Empty(rig.Manager.ShowdownQueue);
        Assert.Equal(1, rig.ShowdownEnds);
    }

    [Fact]
    public void My_seat_at_the_next_rapid_table_is_taken_when_its_snapshot_cancelled_the_running_showdown()
    {
        using var rig = new TableModeRig(9, Api.TableMode.Rapid);
        rig.SitMe(0);
        rig.Activate(1, 3);
        rig.Manager.Instance_OnPlayerCalled(Completing());
        rig.RunUntil(() => rig.Mode.RevealingOrder.Count > 0);

        // The next table: its snapshot stops the showdown, then my seat there comes while the seats come back.
        rig.Manager.Instance_OnTableMessageReceived(new Api.Table { Hand = new Api.Hand { Id = 1, Phase = Api.HandPhase.Complete } });
        // The snapshot has cancelled the showdown, but its end is not finished, so the seat
        // message that follows has to queue.
        Assert.True(rig.Manager.OnShowdown);
        rig.Manager.Instance_OnSeatTakenMessageReceived(TableModeRig.Players((4, string.Empty), (6, "user-6")));
        rig.RunUntil(() => !rig.Manager.OnShowdown, 30);
        rig.Advance(1);

        Assert.Equal(4, rig.Manager.myTablePosition);
        Assert.Equal(4, rig.Screen.playersUI[0].tablePosition);
        Assert.Contains(rig.Mode.WaitingPlayers, p => p.UserId == "user-6");
        Assert.Empty(rig.Manager.ShowdownQueue);
    }
}
