namespace Client.Tests.Table;

/// <summary>
/// At a Classic table the seated players can act while the hand start is still being staged (the challenges'
/// refresh, the waiting players' activation): their actions wait until the hand is on the table and run then, once.
/// </summary>
public sealed class ClassicHandStartTests
{
    [Theory]
    [InlineData(0.0)]
    [InlineData(0.3)]
    public void A_turn_handed_to_me_before_the_hand_start_is_shown_stays_once_the_hand_is_dealt(double after)
    {
        using var rig = new TableModeRig(5);
        rig.SitMe(0);
        // The others sat while no hand ran: the hand start activates them (a staged wait) before it deals.
        rig.Manager.Instance_OnSeatTakenMessageReceived(TableModeRig.Players((1, "user-1"), (2, "user-2"), (3, "user-3")));
        rig.Advance(0.6);
        rig.Manager.Instance_OnHandReceived(RapidHandOverTests.Hand());
        rig.Manager.Instance_OnPocketCardsReceived(new Api.PocketCards { Cards = { "Kd", "3c" }, Strength = 52 });
        rig.Advance(after);

        // Seat 3 calls while the hand start is still staged: the turn is mine.
        RapidHandOverTests.SeatThreeCallsWhileTheHandStartsAndTheTurnIsMine(rig);
    }
}
