/*
 * Runs a table rig into the moments where two reasons to stop a showdown, or to ignore a message,
 * overlap. Two tests complete a hand with one shared action and pause the host, once during a new
 * hand's cancel and once before the showdown has begun. Both then expect exactly one showdown end.
 * The third leaves the match and sends it late table messages, which must change nothing on
 * screen.
 */
using Engine;
using TexasHoldem.UI;

namespace Client.Tests.Table;

/// <summary>Cancels that meet: a pause during a hand start's cancel, a pause before the showdown, a late message of a left table.</summary>
public sealed class ShowdownCancelTests
{
    /// <summary>
    /// Builds the action that completes a hand: seat 1 wins the whole pot of 2000, and seats 1 and
    /// 3 have cards to reveal. Those are the seats the tests activate first.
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
        return new Api.Action { Position = 1, Progression = progression };
    }

    [Fact]
    public void A_pause_while_a_new_hand_cancels_the_showdown_ends_it_once()
    {
        using var rig = new TableModeRig();
        rig.SitMe(0);
        rig.Activate(1, 3);
        rig.Manager.Instance_OnPlayerCalled(Completing());
        rig.RunUntil(() => rig.Mode.RevealingOrder.Count > 0);

        // The hand start's cancel is waiting for the seats to come back when the application pauses.
        rig.Manager.Instance_OnHandReceived(new Api.Hand { Id = 2, Phase = Api.HandPhase.Preflop, BigBlind = 100 });
        Assert.True(rig.Manager.OnShowdown);
        // The pause is held for one frame so that the host handles it while the first cancel is
        // still waiting. The three seconds afterwards leave room for a second end to show up in
        // the count.
        rig.Host.SetPaused(true);
        rig.Host.Step();
        rig.Host.SetPaused(false);
        rig.Advance(3);

        Assert.Equal(1, rig.ShowdownEnds);
        Assert.False(rig.Manager.OnShowdown);
        Assert.Null(rig.Mode.showdownCts);
    }

    [Fact]
    public void A_pause_before_the_showdown_begins_still_closes_the_hands_pre_selections()
    {
        using var rig = new TableModeRig();
        rig.SitMe(0);
        rig.Activate(1, 3);
        rig.Manager.Instance_OnPlayerCalled(Completing());
        // At 0.1 s the rig is still inside the 500 ms before the showdown, so the pause hits a
        // showdown that has not started.
        rig.Advance(0.1);

        // An offer of pre-selections shown in the 500 ms before the showdown: its start would close them.
        rig.Screen.ActionBar.Offer(new Api.QueuedActions { Actions = { Api.HandPlayerQueuedAction.CheckFold, Api.HandPlayerQueuedAction.Call }, CallAmount = 200 });
        rig.Screen.ActionBar.Open(Api.HandPlayerQueuedAction.CheckFold);
        // Makes sure a pre-selection is really up; without it the closing check below would pass
        // with nothing to close.
        Assert.Contains(rig.Screen.toggleActionButtons, t => t.Holder.ActiveSelf);
        rig.Host.SetPaused(true);
        rig.Host.Step();
        rig.Host.SetPaused(false);
        rig.Advance(2);

        Assert.All(rig.Screen.toggleActionButtons, t => Assert.False(t.Holder.ActiveSelf, t.Action + " still up"));
        Assert.Equal(Api.HandPlayerQueuedAction.Unspecified, rig.Screen.SelectedToggleActionButton);
        Assert.Equal(1, rig.ShowdownEnds);
    }

    [Fact]
    public void A_snapshot_of_the_table_being_left_never_opens_the_curtains_over_it()
    {
        using var rig = new TableModeRig();
        var loader = GameLoaderScreen.Create(new Element("Overlay"));
        rig.Advance(0.05);
        loader.Initialize();
        rig.Manager.GameLoaderScreen = loader;
        rig.SitMe(0);
        rig.Activate(1, 3);

        rig.Manager.FinishMatch();
        Assert.True(loader.IsVisible);
        // This snapshot would put three community cards on the table and the next message a new
        // player in seat 5, so either one being handled shows in the checks below.
        rig.Manager.Instance_OnTableMessageReceived(new Api.Table { Hand = new Api.Hand { Id = 4, Phase = Api.HandPhase.Flop, Cards = { "2h", "3h", "4h" } } });
        rig.Manager.Instance_OnSeatTakenMessageReceived(TableModeRig.Players((5, "user-5")));
        rig.Advance(1);

        Assert.True(loader.IsVisible);
        Assert.Empty(rig.Manager.CommunityCards);
        Assert.Null(rig.Screen.GetPlayerByUserId("user-5"));
    }
}
