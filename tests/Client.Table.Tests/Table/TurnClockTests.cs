using TexasHoldem.UI;

namespace Client.Tests.Table;

/// <summary>
/// A turn's deadline comes from the server as a wall-clock time and is counted on the host's clock, as the table's
/// timers are: the machine's own clock running ahead or behind neither ends the turn before it is shown nor keeps
/// it past its time.
/// </summary>
public sealed class TurnClockTests
{
    private static readonly DateTimeOffset HostNow = DateTimeOffset.UtcNow;

    // Me at seat 1, on the button and the small blind: first to act.
    private static Api.Hand Hand(long deadline) => new()
    {
        Id = 2,
        Phase = Api.HandPhase.Preflop,
        BigBlind = 100,
        Dealer = 1,
        SmallBlindPosition = 1,
        BigBlindPosition = 0,
        NextPosition = 1,
        NextActionTime = deadline,
        NextActions = { Api.HandPlayerAction.Fold, Api.HandPlayerAction.Call, Api.HandPlayerAction.Raise, Api.HandPlayerAction.Allin },
        NextActionsInputs = new Api.NextActionsInputs { CallAmount = 50, AllInAmount = 9950 },
        HandPlayers =
        {
            new Api.HandPlayer { Position = 0, TableStack = 4900, RoundBet = 100 },
            new Api.HandPlayer { Position = 1, TableStack = 9950, RoundBet = 50 },
        },
    };

    private static bool CallShown(GameScreen screen) => screen.AreInputButtonsShown && screen.callButton!.Element.ActiveInHierarchy;

    [Theory]
    [InlineData(-120)] // the host's clock behind the machine's (a test's shared clock on a loaded machine)
    [InlineData(0)]
    [InlineData(120)]
    public void My_turn_lasts_until_its_deadline_on_the_host_clock(int hostAheadSeconds)
    {
        var start = HostNow.AddSeconds(hostAheadSeconds);
        using var rig = new TableModeRig(5, clockStart: start);
        rig.SitMe(1);
        rig.Activate(0);
        var deadline = rig.Host.Time.UtcNow.AddSeconds(15).ToUnixTimeSeconds();

        rig.Manager.Instance_OnHandReceived(Hand(deadline));
        rig.Manager.Instance_OnPocketCardsReceived(new Api.PocketCards { Cards = { "Kd", "3c" }, Strength = 52 });
        rig.RunUntil(() => CallShown(rig.Screen), 10);
        var shown = rig.Host.Time.UtcNow;
        Assert.InRange(rig.Manager.nextActionTime, 12, 15);

        rig.RunUntil(() => !CallShown(rig.Screen), 30);
        var over = DateTimeOffset.FromUnixTimeSeconds(deadline) - rig.Host.Time.UtcNow;
        Assert.True(over.Duration() < TimeSpan.FromSeconds(1.5), $"the turn ended {over.TotalSeconds:F1} s from its deadline, {(rig.Host.Time.UtcNow - shown).TotalSeconds:F1} s after it was shown");
    }
}
