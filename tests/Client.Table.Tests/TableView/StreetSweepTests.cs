using Client.Tests.Table;
using TexasHoldem.UI;

namespace Client.Tests.TableView;

/// <summary>
/// The sweep of a street's bets into the pot, played by the real table controller while later actions come in:
/// the reveal of a street is not awaited, so the first actions of the new street can come before its sweep.
/// </summary>
public sealed class StreetSweepTests
{
    private static Api.Action Act(int seat, Api.HandPlayerTurn turn, long roundBet, long stack) => new()
    {
        Position = (uint)seat,
        Turn = turn,
        RoundBet = roundBet,
        MaxRoundBet = roundBet,
        TableStack = stack,
        NextPosition = 0,
        NextActionTime = DateTimeOffset.UtcNow.ToUnixTimeSeconds() + 20,
    };

    // Seat 1 raised to 400, seat 3 calls it: the call closes the street and opens the next.
    private static void CloseStreet(TableModeRig rig, Api.HandPhase phase)
    {
        rig.Manager.Instance_OnPlayerRaised(Act(1, Api.HandPlayerTurn.Done, 400, 4600));
        var call = Act(3, Api.HandPlayerTurn.Done, 0, 4600);
        call.Progression = new Api.HandProgression { Phase = phase, RoundBet = 400, Pots = { new Api.Pot { Total = 900 } } };
        call.Progression.Cards.AddRange(phase == Api.HandPhase.Flop ? ["5h", "Th", "3s"] : ["Kd"]);
        rig.Manager.Instance_OnPlayerCalled(call);
    }

    [Theory]
    // After: seconds from the closing call to the first action of the new street (-1: none before the sweep).
    // 0.1 s falls in the reveal's half-second wait, 0.6 s in the pot's entrance and the chips' flight.
    // Raise: the first action is a bet of 1,200, else a check.
    [InlineData(Api.HandPhase.Flop, -1, true)]
    [InlineData(Api.HandPhase.Flop, 0.1, true)]
    [InlineData(Api.HandPhase.Flop, 0.6, true)]
    [InlineData(Api.HandPhase.Flop, 0.6, false)]
    [InlineData(Api.HandPhase.Turn, 0.1, true)]
    [InlineData(Api.HandPhase.Turn, 0.6, false)]
    [InlineData(Api.HandPhase.River, 0.6, true)]
    public void The_sweep_takes_the_closed_streets_bets_and_leaves_a_bet_of_the_new_street_at_its_seat(
        Api.HandPhase phase, double after, bool raise)
    {
        using var rig = new TableModeRig(5);
        rig.SitMe(0);
        rig.Activate(1, 3);
        var bettor = rig.Screen.GetPlayerUIByServerPosition(1)!;
        var caller = rig.Screen.GetPlayerUIByServerPosition(3)!;

        CloseStreet(rig, phase);
        Assert.Equal("$400", caller.roundBetText.Text);
        if (after >= 0)
        {
            rig.Advance(after);
            var bet = raise ? 1200 : 0;
            var action = Act(1, Api.HandPlayerTurn.Done, bet, 4600 - bet);
            if (raise)
            {
                rig.Manager.Instance_OnPlayerRaised(action);
            }
            else
            {
                rig.Manager.Instance_OnPlayerChecked(action);
            }
        }

        rig.RunUntil(() => rig.Manager.CurrentHandPhase == phase);
        rig.Advance(3);

        Assert.Equal(string.Empty, caller.roundBetText.Text);
        Assert.Equal(Api.HandPlayerTurn.Waiting, caller.Turn);
        if (after < 0)
        {
            Assert.Equal(string.Empty, bettor.roundBetText.Text);
            Assert.Equal(Api.HandPlayerTurn.Waiting, bettor.Turn);
            return;
        }

        Assert.Equal(Api.HandPlayerTurn.Done, bettor.Turn);
        Assert.Equal(raise ? "$1,200" : "CHECK", bettor.roundBetText.Text);
        Assert.Equal(raise, bettor.Betted);
    }

    [Fact]
    public void The_next_streets_sweep_takes_a_bet_left_at_its_seat_by_the_one_before()
    {
        using var rig = new TableModeRig(5);
        rig.SitMe(0);
        rig.Activate(1, 3);
        var bettor = rig.Screen.GetPlayerUIByServerPosition(1)!;

        CloseStreet(rig, Api.HandPhase.Flop);
        rig.Advance(0.1);
        rig.Manager.Instance_OnPlayerRaised(Act(1, Api.HandPlayerTurn.Done, 1200, 3400));
        rig.RunUntil(() => rig.Manager.CurrentHandPhase == Api.HandPhase.Flop);
        rig.Advance(3);
        Assert.Equal("$1,200", bettor.roundBetText.Text);

        var call = Act(3, Api.HandPlayerTurn.Done, 0, 3400);
        call.Progression = new Api.HandProgression { Phase = Api.HandPhase.Turn, RoundBet = 1200, Pots = { new Api.Pot { Total = 3300 } }, Cards = { "Kd" } };
        rig.Manager.Instance_OnPlayerCalled(call);
        rig.RunUntil(() => rig.Manager.CurrentHandPhase == Api.HandPhase.Turn);
        rig.Advance(3);

        Assert.Equal(string.Empty, bettor.roundBetText.Text);
        Assert.Equal(Api.HandPlayerTurn.Waiting, bettor.Turn);
        Assert.Equal("3,300", rig.Screen.tablePotUI.tablePotText!.Text);
    }
}
