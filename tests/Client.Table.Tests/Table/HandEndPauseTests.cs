using StandInServer.Tables;

namespace Client.Tests.Table;

/// <summary>The dealer's pause after a hand against the time the real table screen takes to stage that end.</summary>
public sealed class HandEndPauseTests
{
    private static readonly string[][] Hands = [["Ah", "Kd"], ["2c", "7s"], ["Qh", "Qs"]];

    // A completing action as the dealer sends it: the board cards not yet dealt, the pots, the shown hands.
    private static Api.Action Completing(int shown, int cardsRunOut, int pots)
    {
        var progression = new Api.HandProgression { Phase = Api.HandPhase.Complete, ShowdownPosition = -1 };
        string[] board = ["2h", "5d", "9s", "Jc", "Kh"];
        progression.Cards.AddRange(board.Skip(5 - cardsRunOut));
        for (var p = 0; p < pots; p++)
        {
            progression.Pots.Add(new Api.Pot { Total = 1000, WinnerAmount = 1000, WinnerPositions = { p + 1 } });
        }

        for (var i = 0; i < shown; i++)
        {
            var hand = new Api.PocketCards { Cards = { Hands[i] }, BestHand = { Hands[i].Concat(board.Take(3)) }, BestHandRank = Api.HandRank.HighCard };
            progression.PocketCards.Add((uint)(i + 1), hand);
        }

        for (uint s = 0; s < 4; s++)
        {
            progression.TableStacks.Add(s, 5000);
        }

        return new Api.Action { Position = 1, RoundBet = 200, Progression = progression };
    }

    [Theory]
    [InlineData(0, 0, 1)] // won without a showdown
    [InlineData(2, 0, 1)] // showdown on the river
    [InlineData(3, 0, 2)] // three hands, a side pot
    [InlineData(2, 2, 1)] // all-in on the flop: turn and river run out
    [InlineData(2, 5, 1)] // all-in before the flop: the whole board runs out
    public void The_next_hand_comes_after_the_client_has_staged_the_end_and_soon_after(int shown, int cardsRunOut, int pots)
    {
        using var rig = new TableModeRig();
        rig.SitMe(0);
        rig.Activate(1, 2, 3);
        foreach (var seat in rig.Screen.playersUI.Where(p => p.tablePosition is >= 0 and <= 3))
        {
            seat.UpdateRoundBetAmount(200);
        }

        var board = 5 - cardsRunOut;
        if (shown == 0 || board == 5)
        {
            board = shown == 0 ? 3 : 5;
        }

        rig.Manager.CommunityCards.AddRange(new[] { "2h", "5d", "9s", "Jc", "Kh" }.Take(board));
        foreach (var card in rig.Screen.communityCards.Take(board))
        {
            card.ShowCardInstant();
        }

        var action = Completing(shown, cardsRunOut, pots);
        var start = rig.Host.Time.TimeTicks;
        rig.Manager.Instance_OnPlayerCalled(action);
        rig.RunUntil(() => rig.Mode.showdownStep == 6 && !rig.Manager.OnShowdown, 30);
        var staged = TimeSpan.FromTicks(rig.Host.Time.TimeTicks - start);

        var pause = ShowdownStaging.PauseAfter(action.Progression);
        Assert.True(pause > staged, $"pause {pause.TotalMilliseconds} ms, staging {staged.TotalMilliseconds} ms");
        // The client reports a hand that starts more than 1.5 s after the showdown's end as a late one.
        Assert.True(pause - staged < TimeSpan.FromMilliseconds(1500), $"pause {pause.TotalMilliseconds} ms, staging {staged.TotalMilliseconds} ms");
    }
}
