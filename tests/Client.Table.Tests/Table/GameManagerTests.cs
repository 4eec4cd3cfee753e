/*
 * Feeds server messages straight into a GameManager on a headless host and checks which mode
 * receives them, which are held back during a showdown, and what betting state remains. The
 * constructor registers a RecordingMode for Classic, and its Calls list keeps the order of the
 * forwarded calls and the gate's state at seat calls. While OnShowdown is true the gate is closed:
 * seat messages wait in ShowdownQueue until the mode's OnShowdownFinished drains it. The host, the
 * log capture and the replaced synchronization context last for one test and are undone in
 * Dispose.
 */
using Engine;
using TexasHoldem.GameModes;
using TexasHoldem.Managers;

namespace Client.Tests.Table;

/// <summary>The table controller without a server or a view: forwarding, the showdown gate, the betting state.</summary>
public sealed class GameManagerTests : IDisposable
{
    private readonly HeadlessHost _host = new(new GameHostOptions { PersistPreferences = false });
    private readonly GameManager _manager;
    private readonly RecordingMode _mode = new();
    private readonly Client.Tests.Core.LogCapture _log = new();
    private readonly SynchronizationContext? _previousContext;

    public GameManagerTests()
    {
        _host.MakeCurrent();

        // Handlers run on the main thread in the client; so do their continuations here.
        _previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(_host.MainContext);
        _manager = new Element("GameManager").AddComponent<GameManager>();
        _manager.Initialize();
        _manager.SetGameMode(Api.TableMode.Classic, _mode);
        _manager.ActiveTableMode = Api.TableMode.Classic;
        // Seat 2 is mine, so an action at position 2 changes MyLastBet while one at any other seat
        // leaves it alone.
        _manager.myTablePosition = 2;
    }

    public void Dispose()
    {
        // The context goes back first, so the thread is no longer tied to the host's main context
        // when the host is disposed.
        SynchronizationContext.SetSynchronizationContext(_previousContext);
        _log.Dispose();
        _host.Dispose();
    }

    private static Api.Players Players(params uint[] seats)
    {
        var players = new Api.Players();
        foreach (var seat in seats)
        {
            players.Players_.Add(new Api.Player { Position = seat, UserId = "u" + seat });
        }

        return players;
    }

    /// <summary>
    /// Builds an action whose deadline lies 20 seconds ahead in whole Unix seconds. RoundBet is
    /// left at zero, and a progression, when a phase is given, carries a single pot of 300, which
    /// the TablePot check relies on.
    /// </summary>
    private static Api.Action Action(uint seat, long maxRoundBet, Api.HandPhase? progression = null, params Api.HandPlayerAction[] next)
    {
        var action = new Api.Action { Position = seat, MaxRoundBet = maxRoundBet, NextActionTime = Engine.Time.UtcNow.ToUnixTimeSeconds() + 20 };
        action.NextActions.AddRange(next);
        if (progression is { } phase)
        {
            action.Progression = new Api.HandProgression { Phase = phase, Pots = { new Api.Pot { Total = 300 } } };
        }

        return action;
    }

    [Fact]
    public void Seat_messages_during_a_showdown_wait_and_run_in_order_before_the_gate_opens()
    {
        _manager.Instance_OnSeatTakenMessageReceived(Players(1));
        Assert.Equal(["sat 1 gate False"], _mode.Calls);

        _manager.OnShowdown = true;
        _manager.Instance_OnPlayerStood(Players(3));
        _manager.Instance_OnPlayerBustedOut(Players(4));
        _manager.Instance_OnSeatTakenMessageReceived(Players(5));
        _manager.Instance_OnPlayerRebought(Players(6));
        // A check is a betting action, not a seat message, so it is forwarded at once even with
        // the gate closed. That leaves four entries in the queue and makes the check the last
        // recorded call.
        _manager.Instance_OnPlayerChecked(Action(7, 0));
        Assert.Equal(4, _manager.ShowdownQueue.Count);
        Assert.Equal("checked 7", _mode.Calls[^1]);

        _host.RunUntilComplete(_mode.OnShowdownFinished(null));

        // The first two calls, the early seat and the check, are skipped. "gate True" in the rest
        // shows that the queue was emptied before OnShowdown fell, so no newer seat message could
        // overtake a held one.
        Assert.Equal(["stood 3 gate True", "busted 4 gate True", "sat 5 gate True", "rebought 6 gate True"], _mode.Calls.Skip(2));
        Assert.False(_manager.OnShowdown);
        Assert.Empty(_manager.ShowdownQueue);
    }

    [Fact]
    public void A_queued_message_runs_on_the_mode_active_when_the_queue_drains()
    {
        var rapid = new RecordingMode();
        _manager.SetGameMode(Api.TableMode.Rapid, rapid);
        _manager.OnShowdown = true;
        _manager.Instance_OnPlayerStood(Players(3));
        // The mode changes between queuing and draining. The held message must look up the active
        // mode when it runs, because one bound to Classic at arrival would show up in _mode.Calls.
        _manager.ActiveTableMode = Api.TableMode.Rapid;

        _host.RunUntilComplete(rapid.OnShowdownFinished(null));

        Assert.Empty(_mode.Calls);
        Assert.Equal(["stood 3 gate True"], rapid.Calls);
    }

    [Theory]
    [InlineData(Api.TableMode.Hard, true)]
    [InlineData(Api.TableMode.Broadway, true)]
    [InlineData(Api.TableMode.Triumph, true)]
    [InlineData(Api.TableMode.Unspecified, false)]
    public void Table_kinds_without_a_mode_of_their_own_play_as_classic_and_others_drop_messages(Api.TableMode kind, bool classic)
    {
        _manager.ActiveTableMode = kind;
        _manager.Instance_OnSeatTakenMessageReceived(Players(1));
        _manager.Instance_OnPlayerFolded(Action(1, 0));
        _manager.Instance_OnHandStrengthReceived(new Api.PocketCards());

        Assert.Equal(classic, _manager.ActiveGameMode == _mode);
        // Three messages were sent, so a kind that plays as Classic records three calls;
        // Unspecified finds no mode and records none.
        Assert.Equal(classic ? 3 : 0, _mode.Calls.Count);
    }

    [Fact]
    public void Betting_actions_keep_the_round_bets_and_the_offered_all_in()
    {
        _manager.Instance_OnPlayerRaised(Action(4, 400, null, Api.HandPlayerAction.Allin));
        // Seat 4 raised to 400: the round bet changed, my own bet stays 0, and all-in is offered
        // because the action lists it.
        Assert.Equal((400L, true, 0L, true), (_manager.LastRoundBet, _manager.HasRoundBetChanged, _manager.MyLastBet, _manager.AllInAvailable));

        _manager.Instance_OnPlayerCalled(Action(2, 400));
        // My call matches the 400 already bet, so nothing changed for the round, but my last bet
        // becomes 400. It comes from MaxRoundBet, the only amount the helper sets. The all-in
        // offer goes, as this action lists none.
        Assert.Equal((400L, false, 400L, false), (_manager.LastRoundBet, _manager.HasRoundBetChanged, _manager.MyLastBet, _manager.AllInAvailable));

        // An all-in counts as a new bet only above the last one: 400 against 400 changes nothing,
        // 1500 against 400 does.
        _manager.Instance_OnPlayerAllIn(Action(5, 400));
        Assert.False(_manager.HasRoundBetChanged);
        _manager.Instance_OnPlayerAllIn(Action(5, 1500));
        Assert.Equal((1500L, true), (_manager.LastRoundBet, _manager.HasRoundBetChanged));
        // The value is the seconds left, not the timestamp. Whole seconds cut off the fraction:
        // sent at 100.7 with a deadline of 120, it leaves 19.3, so the range allows a little under
        // 20.
        Assert.InRange(_manager.nextActionTime, 18, 20);
    }

    [Fact]
    public void The_action_that_completes_a_hand_closes_the_gate_before_the_action_is_shown()
    {
        // Runs inside the mode's fold handler, so it notes the gate as it stands at the moment the
        // action is shown.
        _mode.OnShow = () => _mode.Calls.Add("gate " + _manager.OnShowdown);
        // A leftover from an earlier showdown must be dropped, not played; it throws so that
        // running it cannot go unnoticed.
        _manager.ShowdownQueue.Enqueue(() => throw new InvalidOperationException("left over"));

        _manager.Instance_OnPlayerFolded(Action(1, 0, Api.HandPhase.Complete));

        Assert.True(_manager.OnShowdown);
        Assert.Empty(_manager.ShowdownQueue);
        Assert.Equal(300, _manager.TablePot);
        Assert.Contains("gate True", _mode.Calls);
    }

    [Fact]
    public void A_new_betting_round_is_revealed_half_a_second_after_its_action()
    {
        var action = Action(1, 0, Api.HandPhase.Turn);
        action.Progression.Cards.Add("Kd");
        _manager.Instance_OnPlayerChecked(action);
        Assert.Equal(Api.HandPhase.Unspecified, _manager.CurrentHandPhase);

        // 450 ms is still short of the half second, so no card may be out. The next 100 ms make
        // 550 and pass it, and the extra step gives the delayed continuation a frame to run in.
        _host.AdvanceGameTime(TimeSpan.FromMilliseconds(450));
        Assert.Empty(_manager.CommunityCards);
        _host.AdvanceGameTime(TimeSpan.FromMilliseconds(100));
        _host.Step();

        Assert.Equal(Api.HandPhase.Turn, _manager.CurrentHandPhase);
        Assert.Empty(_log.Errors);
        Assert.Equal(["Kd"], _manager.CommunityCards);
        Assert.Equal(1, _manager.NextRevealCommunityCardPosition);
        Assert.False(_manager.OnShowdown);
    }

    [Fact]
    public void The_wait_overlay_follows_changes_of_the_flag_only()
    {
        var screen = new Element("Table").AddComponent<TexasHoldem.UI.GameScreen>();
        var overlay = new Element("Overlay");
        overlay.SetActive(false);
        screen.WaitNextHandOverlay = overlay;
        _manager.GameScreen = screen;

        _manager.WaitNextHand = true;
        Assert.True(overlay.ActiveSelf);
        // Hidden by hand so that a second assignment of true would give itself away by showing the
        // overlay again; the setter must act on a change only.
        overlay.SetActive(false);
        _manager.WaitNextHand = true;
        Assert.False(overlay.ActiveSelf);
        _manager.WaitNextHand = false;
        Assert.False(overlay.ActiveSelf);
    }

    /// <summary>A mode that records the seat and action calls it gets and whether the gate was closed then.</summary>
    private sealed class RecordingMode : BaseGameMode
    {
        public List<string> Calls { get; } = [];

        public Action? OnShow { get; set; }

        /// <summary>
        /// Evaluated at each call, so every entry holds the gate's state at that moment and not at
        /// the time of the assertion.
        /// </summary>
        private string Gate => " gate " + GM.OnShowdown;

        public override void OnSatMessageReceived(Api.Players players) => Calls.Add("sat " + players.Players_[0].Position + Gate);

        public override void OnPlayerStoodMessageReceived(Api.Players players) => Calls.Add("stood " + players.Players_[0].Position + Gate);

        public override void OnPlayersBustedOut(Api.Players players) => Calls.Add("busted " + players.Players_[0].Position + Gate);

        public override Task OnPlayersRebought(Api.Players players)
        {
            Calls.Add("rebought " + players.Players_[0].Position + Gate);
            // Returns a finished task, so draining the queue does not wait on this mode.
            return Task.CompletedTask;
        }

        public override void OnHandStrengthMessageReceived(Api.PocketCards pocketCards) => Calls.Add("strength");

        public override void OnPlayerFoldedMessageReceived(Api.Action action)
        {
            // The base handler runs first, so the call is recorded, and OnShow fires, after the
            // normal handling has started.
            base.OnPlayerFoldedMessageReceived(action);
            Calls.Add("folded " + action.Position);
            OnShow?.Invoke();
        }

        public override void OnPlayerCheckedMessageReceived(Api.Action action)
        {
            base.OnPlayerCheckedMessageReceived(action);
            Calls.Add("checked " + action.Position);
        }
    }
}
