using TexasHoldem.UI;

namespace Client.Tests.Table;

/// <summary>
/// Hand-overs at a Rapid table: actions that come while the hand start is still being staged, the fast fold, which is
/// offered only to a player who still has chips to fold away, and a player told he was stood up, who is at no table.
/// </summary>
public sealed class RapidHandOverTests
{
    // Counted when a message is made: the rig starts its clock at the machine's now, and the class may run long after it loaded.
    private static long Deadline => DateTimeOffset.UtcNow.ToUnixTimeSeconds() + 30;

    // Four seats, me at server seat 0: dealer 0, blinds 1 and 2, seat 3 first to act.
    private static TableModeRig Seated()
    {
        var rig = new TableModeRig(5, Api.TableMode.Rapid);
        rig.Manager.Instance_OnSeatTakenMessageReceived(TableModeRig.Players((0, string.Empty), (1, "user-1"), (2, "user-2"), (3, "user-3")));
        rig.Advance(0.6);
        return rig;
    }

    // Also the Classic hand-start tests' hand.
    internal static Api.Hand Hand(uint nextPosition = 3) => new()
    {
        Id = 7,
        Phase = Api.HandPhase.Preflop,
        BigBlind = 100,
        Dealer = 0,
        SmallBlindPosition = 1,
        BigBlindPosition = 2,
        NextPosition = nextPosition,
        NextActionTime = Deadline,
        NextActions = { Api.HandPlayerAction.Fold, Api.HandPlayerAction.Call, Api.HandPlayerAction.Raise },
        NextActionsInputs = new Api.NextActionsInputs { CallAmount = 100 },
        HandPlayers =
        {
            new Api.HandPlayer { Position = 0, TableStack = 5000 },
            new Api.HandPlayer { Position = 1, TableStack = 4950, RoundBet = 50 },
            new Api.HandPlayer { Position = 2, TableStack = 4900, RoundBet = 100 },
            new Api.HandPlayer { Position = 3, TableStack = 5000 },
        },
    };

    internal static Api.Action Called(uint position, uint next, long stackAfter) => new()
    {
        Position = position,
        NextPosition = next,
        Turn = Api.HandPlayerTurn.Done,
        RoundBet = 100,
        MaxRoundBet = 100,
        TableStack = stackAfter,
        NextActionTime = Deadline,
        NextActions = { Api.HandPlayerAction.Fold, Api.HandPlayerAction.Call, Api.HandPlayerAction.Raise },
        NextActionsInputs = new Api.NextActionsInputs { CallAmount = 100 },
    };

    private static bool FastFoldShown(GameScreen screen) => screen.ActionBar.IsShown(screen.rapidFoldButton);

    [Theory]
    [InlineData(0.0)]
    [InlineData(0.3)]
    public void An_action_that_comes_before_the_hand_start_is_shown_runs_after_it_once_and_the_first_turn_is_not_replayed(double after)
    {
        using var rig = Seated();
        rig.Manager.Instance_OnHandReceived(Hand());
        rig.Advance(after);

        // Seat 3 calls while the seats are still being activated: the turn is mine.
        SeatThreeCallsWhileTheHandStartsAndTheTurnIsMine(rig);
        Assert.False(FastFoldShown(rig.Screen), "the fast fold offered during my own turn");
        Assert.False(rig.Screen.isMyTurn == false, "the first actor's turn handed out again");
    }

    // Seat 3's call before the hand is on the table is shown once the deal is over, and my turn's buttons with it.
    internal static void SeatThreeCallsWhileTheHandStartsAndTheTurnIsMine(TableModeRig rig)
    {
        rig.Manager.Instance_OnPlayerCalled(Called(3, 0, 4900));
        rig.RunUntil(() => rig.Screen._pocketCardsDealed, 10);
        rig.Advance(0.5);

        var caller = rig.Screen.GetPlayerUIByServerPosition(3)!;
        Assert.Equal(4900, caller.StackSize);
        Assert.Equal(Api.HandPlayerTurn.Done, caller.Turn);
        Assert.Equal(100, rig.Manager.LastRoundBet);
        Assert.True(rig.Screen.AreInputButtonsShown, "my turn's buttons");
        Assert.True(rig.Screen.callButton!.Element.ActiveSelf);
    }

    [Fact]
    public void Without_early_actions_the_deal_hands_the_first_turn_out_and_the_fast_fold_is_offered()
    {
        using var rig = Seated();
        rig.Manager.Instance_OnHandReceived(Hand());
        rig.RunUntil(() => rig.Screen._pocketCardsDealed, 10);
        rig.Advance(0.5);

        Assert.False(rig.Screen.AreInputButtonsShown);
        Assert.True(FastFoldShown(rig.Screen));
    }

    public static TheoryData<string, Api.HandPlayerTurn, long> MyActions => new()
    {
        { "all in", Api.HandPlayerTurn.Allin, 0 },
        { "a call for all my chips", Api.HandPlayerTurn.Done, 0 },
        { "a call with chips behind", Api.HandPlayerTurn.Done, 4900 },
    };

    [Theory]
    [MemberData(nameof(MyActions))]
    public void The_fast_fold_is_offered_after_my_action_only_while_i_have_chips_behind(string what, Api.HandPlayerTurn turn, long stackAfter)
    {
        using var rig = Seated();
        rig.Manager.Instance_OnHandReceived(Hand(nextPosition: 0));
        rig.RunUntil(() => rig.Screen._pocketCardsDealed, 10);
        rig.Advance(0.5);
        Assert.True(rig.Screen.AreInputButtonsShown, "my turn first");

        var mine = Called(0, 1, stackAfter);
        mine.Turn = turn;
        if (turn == Api.HandPlayerTurn.Allin)
        {
            rig.Manager.Instance_OnPlayerAllIn(mine);
        }
        else
        {
            rig.Manager.Instance_OnPlayerCalled(mine);
        }

        rig.Advance(0.5);
        Assert.True(FastFoldShown(rig.Screen) == stackAfter > 0, what);

        // The next hand starts with chips behind again.
        rig.Manager.Instance_OnHandReceived(Hand());
        rig.Advance(1);
        Assert.False(rig.Screen.IsAllInThisHand);
    }

    [Fact]
    public void A_rebuild_with_me_all_in_offers_no_fast_fold()
    {
        using var rig = Seated();
        rig.Manager.Instance_OnHandReceived(Hand());
        rig.RunUntil(() => rig.Screen._pocketCardsDealed, 10);
        rig.Mode.IsReconnected = true;
        var hand = Hand(nextPosition: 3);
        hand.HandPlayers[0].Turn = Api.HandPlayerTurn.Allin;
        hand.HandPlayers[0].TableStack = 0;

        rig.Manager.Instance_OnTableMessageReceived(new Api.Table { Hand = hand });
        rig.Advance(0.5);

        Assert.False(FastFoldShown(rig.Screen));
    }

    [Fact]
    public void A_player_told_he_was_stood_up_is_shown_no_further_table()
    {
        using var rig = Seated();
        rig.Screen.ShowStoodUpNotice(GameScreen.StoodUpForTimeOutsText);

        // The server seats him at a fresh table meanwhile, with a hand on which he is to act.
        rig.Manager.Instance_OnTableMessageReceived(new Api.Table { Hand = new Api.Hand { Id = 8, Phase = Api.HandPhase.Preflop, BigBlind = 100 } });
        rig.Manager.Instance_OnSeatTakenMessageReceived(TableModeRig.Players((2, string.Empty), (4, "user-4")));
        rig.Advance(0.6);
        rig.Manager.Instance_OnHandReceived(Hand(nextPosition: 2));
        rig.Advance(0.6);
        rig.Manager.Instance_OnPlayerCalled(Called(4, 2, 4900));
        rig.Advance(3);

        Assert.Equal(0, rig.Manager.myTablePosition);
        Assert.DoesNotContain(rig.Screen.playersUI, seat => seat.UserId == "user-4");
        Assert.False(rig.Screen.AreInputButtonsShown, "live buttons behind the stood-up word");
        Assert.False(FastFoldShown(rig.Screen));
        Assert.True(rig.Screen.IsStoodUpNoticeShown);
    }
}
