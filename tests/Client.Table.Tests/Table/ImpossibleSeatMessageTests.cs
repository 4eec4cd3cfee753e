/*
 * Sends seat and action messages with impossible stacks or seats through the GameManager's own
 * handlers and checks that each is refused with one error line and no change to the table. Table
 * builds the same running hand for every test, Send turns a theory row into the matching message,
 * and Picture reduces the seat views to one string to compare before and after. The other tests
 * send believable messages and expect them to be applied with no error logged.
 */
using Client.Tests.Core;

namespace Client.Tests.Table;

/// <summary>Seat and action messages that cannot be true are refused with one log line; the table stays as it was.</summary>
public sealed class ImpossibleSeatMessageTests
{
    /// <summary>
    /// Chooses the handler Send calls, so one theory can cover seat, rebuy and betting messages.
    /// </summary>
    public enum Message
    {
        Sat,
        Rebought,
        Call,
    }

    // Me at seat 0, user-1 at seat 1 and user-3 at seat 3, each with 5,000, in a running hand.
    private static TableModeRig Table()
    {
        var rig = new TableModeRig();
        rig.SitMe(0);
        rig.Manager.GameStarted = true;
        rig.Manager.Instance_OnSeatTakenMessageReceived(TableModeRig.Players((1, "user-1"), (3, "user-3")));
        // Lets the staged seating finish, so that Picture does not catch a seat halfway through
        // being filled.
        rig.Advance(0.6);
        return rig;
    }

    /// <summary>
    /// Joins position, user, stack, hand state and bet text of each view that has a seat; views
    /// with a negative position are left out. Any one of these changing makes the strings differ.
    /// </summary>
    private static string Picture(TableModeRig rig) => string.Join(" | ", rig.Screen.playersUI
        .Where(v => v.tablePosition >= 0)
        .Select(v => v.tablePosition + ":" + v.UserId + ":" + v.StackSize + ":" + v.HandState + ":" + v.roundBetText.Text));

    private static void Send(TableModeRig rig, Message message, int seat, string userId, long stack)
    {
        var players = new Api.Players { Players_ = { new Api.Player { Position = (uint)seat, UserId = userId, DisplayName = userId, TableStack = stack } } };
        switch (message)
        {
            case Message.Sat:
                rig.Manager.Instance_OnSeatTakenMessageReceived(players);
                break;
            case Message.Rebought:
                rig.Manager.Instance_OnPlayerRebought(players);
                break;
            case Message.Call:
                // An action names its player by seat alone, so userId is not sent here and the
                // stack is the only doubtful value. The turn passes to seat 0, mine, with a call
                // of 200 to answer; a refused call must leave LastRoundBet untouched too.
                rig.Manager.Instance_OnPlayerCalled(new Api.Action
                {
                    Position = (uint)seat, Turn = Api.HandPlayerTurn.Done, RoundBet = 200, MaxRoundBet = 200, TableStack = stack, NextPosition = 0,
                    NextActions = { Api.HandPlayerAction.Fold, Api.HandPlayerAction.Call }, NextActionsInputs = new Api.NextActionsInputs { CallAmount = 200 },
                });
                break;
        }
    }

    [Theory]
    [InlineData(Message.Sat, 5, "user-5", -500L, "a stack of -500")]
    [InlineData(Message.Sat, 5, "user-5", long.MinValue, "a stack of -9223372036854775808")]
    [InlineData(Message.Sat, 5, "user-5", long.MaxValue, "a stack of 9223372036854775807")]
    [InlineData(Message.Sat, 5, "user-1", 5000L, "already sits at seat 1")]
    [InlineData(Message.Sat, 3, "user-9", 5000L, "taken by user-3")]
    [InlineData(Message.Rebought, 3, "user-3", -500L, "a stack of -500")]
    [InlineData(Message.Rebought, 3, "user-3", long.MaxValue, "a stack of 9223372036854775807")]
    [InlineData(Message.Call, 3, "user-3", -12345L, "a stack of -12345")]
    [InlineData(Message.Call, 3, "user-3", long.MinValue, "a stack of -9223372036854775808")]
    public void An_impossible_message_is_refused_with_one_line_and_the_table_stays(Message message, int seat, string userId, long stack, string why)
    {
        using var rig = Table();
        var before = Picture(rig);
        var lastRoundBet = rig.Manager.LastRoundBet;
        // Capture starts after the table is built, so only lines caused by the message under test
        // are counted.
        using var log = new LogCapture();

        Send(rig, message, seat, userId, stack);
        // A whole second passes before the comparison, so a change made by a delayed step would be
        // seen as well.
        rig.Advance(1);

        var line = Assert.Single(log.Errors);
        Assert.Contains("refused", line, StringComparison.Ordinal);
        Assert.Contains(why, line, StringComparison.Ordinal);
        Assert.Equal(before, Picture(rig));
        Assert.Equal(lastRoundBet, rig.Manager.LastRoundBet);
        // Looks at the text the views display, where a negative amount would show its minus sign
        // even if the stored stack were right.
        Assert.DoesNotContain(rig.Screen.playersUI, v => v.stackText.Text.Contains('-'));
    }

    [Theory]
    [InlineData(Message.Sat, 5, "user-5", 0L)] // a newcomer without chips yet
    [InlineData(Message.Rebought, 3, "user-3", 8000L)]
    [InlineData(Message.Call, 3, "user-3", 4800L)]
    public void A_possible_message_is_taken(Message message, int seat, string userId, long stack)
    {
        using var rig = Table();
        using var log = new LogCapture();

        Send(rig, message, seat, userId, stack);
        rig.Advance(1);

        Assert.Empty(log.Errors);
        Assert.Equal(userId, rig.Screen.GetPlayerUIByServerPosition(seat)!.UserId);
        // Zero is the lowest stack accepted, so the refusal must begin below it; the newcomer's
        // row has exactly 0 and must be seated.
        Assert.Equal(stack, rig.Screen.GetPlayerUIByServerPosition(seat)!.StackSize);
    }

    [Fact]
    public void A_seat_freed_by_standing_up_or_busting_out_is_taken_by_the_next_player_and_the_one_who_stood_may_sit_elsewhere()
    {
        using var rig = Table();
        using var log = new LogCapture();

        // The order matters. Standing up both empties seat 3 for user-9 and releases user-3 to sit
        // at seat 4; without it the first would be refused as a taken seat and the second as a
        // player already seated.
        rig.Manager.Instance_OnPlayerStood(TableModeRig.Players((3, "user-3")));
        rig.Manager.Instance_OnSeatTakenMessageReceived(TableModeRig.Players((3, "user-9")));
        rig.Manager.Instance_OnSeatTakenMessageReceived(TableModeRig.Players((4, "user-3")));
        // Busting out must free the seat just as standing up does, or user-7 would be refused at
        // seat 1.
        rig.Manager.Instance_OnPlayerBustedOut(TableModeRig.Players((1, "user-1")));
        rig.Manager.Instance_OnSeatTakenMessageReceived(TableModeRig.Players((1, "user-7")));
        rig.Advance(1);

        Assert.Empty(log.Errors);
        Assert.Equal("user-9", rig.Screen.GetPlayerUIByServerPosition(3)!.UserId);
        Assert.Equal("user-3", rig.Screen.GetPlayerUIByServerPosition(4)!.UserId);
        Assert.Equal("user-7", rig.Screen.GetPlayerUIByServerPosition(1)!.UserId);
    }
}
