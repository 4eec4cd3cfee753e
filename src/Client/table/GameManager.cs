using Core;
using Engine;
using TexasHoldem.GameModes;
using TexasHoldem.Interfaces;
using TexasHoldem.UI;
using TexasHoldem.Utils;

namespace TexasHoldem.Managers;

/// <summary>
/// The lobby scene's table controller. It owns one table at a time: the table-mode objects, the joined match, my
/// seat and the hand state the view reads. It forwards every table message to the active mode without awaiting
/// it; seat messages that arrive during a showdown wait in <see cref="ShowdownQueue"/> until the showdown ends.
/// </summary>
public partial class GameManager : Singleton<GameManager>, IBindable, IInitializable, ITableGameState
{
    public int myTablePosition;
    public int myUITablePosition;
    public float nextActionTime;

    private Dictionary<Api.TableMode, BaseGameMode> _gameModes = new();
    private RepeatTimer? _globalTimer;
    private bool _waitNextHand;
    private readonly HashSet<string> _loggedMissingModes = new();
    private MatchModule? _boundMatch;

    public Api.UpsertMatchRequest? MatchRequest { get; set; }

    public Dictionary<string, string>? MatchRequestMetadata { get; set; }

    public string? MatchId { get; set; }

    public Nakama.IMatch? CurrentMatch { get; set; }

    public Api.TableMode ActiveTableMode { get; set; }

    public int MaxTablePlayers { get; set; }

    public bool GameStarted { get; set; }

    public GameScreen? GameScreen { get; set; }

    public GameLoaderScreen? GameLoaderScreen { get; set; }

    public int NextRevealCommunityCardPosition { get; set; }

    public Api.NextActionsInputs? NextActionsInputs { get; set; }

    public long TablePot { get; set; }

    public long MyLastBet { get; set; }

    public long MyLastQueuedCallAmount { get; set; }

    public long LastRoundBet { get; set; }

    public bool HasRoundBetChanged { get; set; }

    public List<string> CommunityCards { get; private set; } = new();

    public long BigBlind { get; set; }

    public bool AllInAvailable { get; set; }

    /// <summary>The showdown gate: from the action that completes a hand until the showdown ends or is cancelled.</summary>
    public bool OnShowdown { get; set; }

    /// <summary>Seat messages held back while the showdown runs, in arrival order.</summary>
    public Queue<Action> ShowdownQueue { get; } = new();

    public bool NoInternetConnection { get; set; }

    /// <summary>
    /// The life of the table in play: a join and a leave begin a new one. A continuation that awaited and finds it
    /// changed belongs to a table the player has left and does nothing.
    /// </summary>
    public int TableGeneration { get; private set; }

    /// <summary>
    /// The hand in play: a new table life, a table snapshot and a hand start begin a new one. A step of a hand no
    /// longer current (a board reveal, pocket cards waiting for the showdown) does nothing.
    /// </summary>
    public int HandGeneration { get; private set; }

    /// <summary>A new table life: whatever the previous table left behind no longer decides anything.</summary>
    public void BeginTableLife()
    {
        TableGeneration++;
        HandGeneration++;
        GameStarted = false;
        OnShowdown = false;
        ShowdownQueue.Clear();
    }

    public void BeginHandLife() => HandGeneration++;

    public Api.HandPhase CurrentHandPhase { get; set; }

    public bool IsBinded { get; private set; }

    /// <summary>When the player last pressed Play (stopwatch ticks), until the table it opened is shown.</summary>
    public long PlayPressedTimestamp { get; set; }

    public bool IsInitialized { get; private set; }

    /// <summary>The player waits for the next hand; a new value shows or hides the table's wait overlay.</summary>
    public bool WaitNextHand
    {
        get => _waitNextHand;
        set
        {
            if (_waitNextHand == value)
            {
                return;
            }

            _waitNextHand = value;
            GameScreen?.WaitNextHandOverlay?.SetActive(value);
        }
    }

    /// <summary>
    /// The mode object of the table in play. Table kinds without one of their own (Broadway, Hard, Triumph) are
    /// played by the Classic object, as their art and stakes already are.
    /// </summary>
    public BaseGameMode? ActiveGameMode =>
        _gameModes.TryGetValue(ActiveTableMode, out var mode) ? mode
        : ActiveTableMode is Api.TableMode.Broadway or Api.TableMode.Hard or Api.TableMode.Triumph
            && _gameModes.TryGetValue(Api.TableMode.Classic, out var classic) ? classic
        : null;

    /// <summary>The mode object registered for a table kind (tests and the table view).</summary>
    public BaseGameMode? GetGameMode(Api.TableMode mode) => _gameModes.GetValueOrDefault(mode);

    protected override void Awake()
    {
        base.Awake();
        InitializeTimers();
        TableGameState.Current = this;
    }

    int ITableGameState.myTablePosition => myTablePosition;

    int ITableGameState.myUITablePosition => myUITablePosition;

    float ITableGameState.nextActionTime => nextActionTime;

    float ITableGameState.CalculateNextActionTime(long deadline) => CalculateNextActionTime(deadline);

    /// <summary>The strength of my pocket cards of this hand, kept by the active mode.</summary>
    public int GetCardsStrenght() => ActiveGameMode?.GetCardsStrenght() ?? 0;

    protected override void Update()
    {
        _globalTimer?.Update(Host.Time.DeltaTime);
    }

    private void InitializeTimers()
    {
        _globalTimer = new RepeatTimer(1f, "GlobalTimer");
        _globalTimer.OnTimerTick += OnGlobalTimerTick;
    }

    public void Initialize()
    {
        if (IsInitialized)
        {
            return;
        }

        NoInternetConnection = false;
        _gameModes = new Dictionary<Api.TableMode, BaseGameMode>();
        CommunityCards = new List<string>();
        GameStarted = false;
        var ui = UIManager.Instance;
        GameScreen = ui?.GetScreenByType(ScreenType.Gameplay) as GameScreen;
        GameLoaderScreen = ui?.GetScreenByType(ScreenType.GameScreenLoader) as GameLoaderScreen;
        AddMode(Api.TableMode.Classic, new GameModeClassic());
        AddMode(Api.TableMode.Rapid, new GameModeRapid());
        AddMode(Api.TableMode.PrivateClassic, new GameModePrivate());
        AddMode(Api.TableMode.Domination, new GameModeDomination());
        IsInitialized = true;
    }

    /// <summary>Puts a mode object under a table kind (the table view's tests and tools).</summary>
    internal void SetGameMode(Api.TableMode key, BaseGameMode mode) => AddMode(key, mode);

    private void AddMode(Api.TableMode key, BaseGameMode mode)
    {
        mode.GameScreen = GameScreen;
        mode.Manager = this;
        mode.Initialize();
        _gameModes[key] = mode;
    }

    public void Bind()
    {
        if (IsBinded)
        {
            return;
        }

        var match = GameCoordinator.Instance?.matchModule;
        if (match == null)
        {
            return;
        }

        match.OnFindTableSuccess += Instance_OnFindTableSuccess;
        match.OnTableLeftSuccess += OnTableLeftSuccess;
        match.OnTableLeftFailed += OnTableLeftFailed;
        match.OnTableMessageReceived += Instance_OnTableMessageReceived;
        match.OnSeatTakenMessageReceived += Instance_OnSeatTakenMessageReceived;
        match.OnHandReceived += Instance_OnHandReceived;
        match.OnHandStrengthReceived += Instance_OnHandStrengthReceived;
        match.OnPocketCardsReceived += Instance_OnPocketCardsReceived;
        match.OnQueuedActionsReceived += Instance_OnQueuedActionsReceived;
        match.OnBanterMessageReceived += Instance_OnBanterMessageReceived;
        match.OnLevelUp += Instance_OnLevelUp;
        match.OnPlayerCalled += Instance_OnPlayerCalled;
        match.OnPlayerFolded += Instance_OnPlayerFolded;
        match.OnPlayerChecked += Instance_OnPlayerChecked;
        match.OnPlayerAllIn += Instance_OnPlayerAllIn;
        match.OnPlayerRaised += Instance_OnPlayerRaised;
        match.OnPlayerStood += Instance_OnPlayerStood;
        match.OnPlayerBustedOut += Instance_OnPlayerBustedOut;
        match.OnPlayerRebought += Instance_OnPlayerRebought;
        match.OnChallengeCompletedNotification += Instance_OnChallengeCompletedNotification;
        _boundMatch = match;
        UIManager.FinishMatchHandler = FinishMatch;
        IsBinded = true;
    }

    public void Unbind()
    {
        if (!IsBinded)
        {
            return;
        }

        var match = _boundMatch;
        if (match != null)
        {
            match.OnFindTableSuccess -= Instance_OnFindTableSuccess;
            match.OnTableLeftSuccess -= OnTableLeftSuccess;
            match.OnTableLeftFailed -= OnTableLeftFailed;
            match.OnTableMessageReceived -= Instance_OnTableMessageReceived;
            match.OnSeatTakenMessageReceived -= Instance_OnSeatTakenMessageReceived;
            match.OnHandReceived -= Instance_OnHandReceived;
            match.OnHandStrengthReceived -= Instance_OnHandStrengthReceived;
            match.OnPocketCardsReceived -= Instance_OnPocketCardsReceived;
            match.OnQueuedActionsReceived -= Instance_OnQueuedActionsReceived;
            match.OnBanterMessageReceived -= Instance_OnBanterMessageReceived;
            match.OnLevelUp -= Instance_OnLevelUp;
            match.OnPlayerCalled -= Instance_OnPlayerCalled;
            match.OnPlayerFolded -= Instance_OnPlayerFolded;
            match.OnPlayerChecked -= Instance_OnPlayerChecked;
            match.OnPlayerAllIn -= Instance_OnPlayerAllIn;
            match.OnPlayerRaised -= Instance_OnPlayerRaised;
            match.OnPlayerStood -= Instance_OnPlayerStood;
            match.OnPlayerBustedOut -= Instance_OnPlayerBustedOut;
            match.OnPlayerRebought -= Instance_OnPlayerRebought;
            match.OnChallengeCompletedNotification -= Instance_OnChallengeCompletedNotification;
        }

        _boundMatch = null;
        if (UIManager.FinishMatchHandler == FinishMatch)
        {
            UIManager.FinishMatchHandler = null;
        }

        IsBinded = false;
    }

    protected override void OnApplicationQuit() => Unbind();

    protected override void OnDestroy()
    {
        Unbind();
        TableGameState.Unregister(this);
    }

    /// <summary>From leaving a table until the next join: that table's messages are dropped.</summary>
    public bool IsLeaving { get; private set; }

    // The active mode, or a single log line per table kind when there is none; the message is then dropped.
    private BaseGameMode? Mode(string message)
    {
        if (IsLeaving)
        {
            Debugger.Log("Table being left; dropped " + message, DebugType.Network);
            return null;
        }

        var mode = ActiveGameMode;
        if (mode == null && _loggedMissingModes.Add(ActiveTableMode.ToString()))
        {
            Debugger.LogError("No table mode for " + ActiveTableMode + "; dropped " + message, DebugType.MainFlow, true);
        }

        return mode;
    }

    private static void Run(Task task) => task.Forget();

    public void Instance_OnTableMessageReceived(Api.Table table)
    {
        var mode = Mode("table");
        if (mode == null)
        {
            return;
        }

        BeginHandLife();
        mode.SeatsFromSnapshot(table);
        if (mode.IsReconnected)
        {
            mode.OnReconnectedSuccesfully(table);
        }
        else
        {
            // A first snapshot: its hand is the one the table will show.
            mode.ShownHandId = null;
        }

        UIManager.Instance?.ShowGlobalBackground(false);
        Run(mode.OnTableMessageReceived(table));
    }

    // Seat messages are checked against the seats when they are applied (a queued one after those before it).
    public void Instance_OnSeatTakenMessageReceived(Api.Players players) =>
        Gate(players, "sat", (m, p) =>
        {
            var accepted = m.AcceptSat(p);
            if (accepted.Players_.Count > 0)
            {
                m.OnSatMessageReceived(accepted);
            }
        });

    public void Instance_OnPlayerStood(Api.Players players) =>
        Gate(players, "stood", (m, p) =>
        {
            m.FreeSeats(p);
            m.OnPlayerStoodMessageReceived(p);
        });

    public void Instance_OnPlayerBustedOut(Api.Players players) =>
        Gate(players, "busted out", (m, p) =>
        {
            m.FreeSeats(p);
            m.OnPlayersBustedOut(p);
        });

    public void Instance_OnPlayerRebought(Api.Players players) =>
        Gate(players, "rebought", (m, p) =>
        {
            var accepted = m.AcceptRebought(p);
            if (accepted.Players_.Count > 0)
            {
                Run(m.OnPlayersRebought(accepted));
            }
        });

    // Seat messages go to the mode at once, or, during a showdown, wait in the queue; a queued one runs on the mode
    // active when the queue drains and never queues itself again.
    private void Gate(Api.Players players, string what, Action<BaseGameMode, Api.Players> operation)
    {
        if (!OnShowdown)
        {
            var mode = Mode(what);
            if (mode != null)
            {
                operation(mode, players);
            }

            return;
        }

        ShowdownQueue.Enqueue(() =>
        {
            var mode = Mode(what);
            if (mode != null)
            {
                operation(mode, players);
            }
        });
    }

    public async void Instance_OnHandReceived(Api.Hand hand)
    {
        try
        {
            EventManager.OnPlayNewHandSoundFx();
            BeginHandLife();
            var mode = Mode("hand");
            if (mode != null)
            {
                Run(mode.OnHandMessageReceived(hand));
            }

            var metagame = GameCoordinator.Instance?.metagameModule;
            if (metagame != null && await metagame.GetChallenges())
            {
                await metagame.GetPlayerProfile();
            }
        }
        catch (Exception e)
        {
            Debugger.LogError(e.ToString(), DebugType.MainFlow, true);
        }
    }

    public void Instance_OnHandStrengthReceived(Api.PocketCards pocketCards) =>
        Mode("hand strength")?.OnHandStrengthMessageReceived(pocketCards);

    public void Instance_OnPocketCardsReceived(Api.PocketCards pocketCards)
    {
        CurrentHandPhase = Api.HandPhase.Preflop;
        var mode = Mode("pocket cards");
        if (mode != null)
        {
            Run(mode.OnPocketCardsReceived(pocketCards));
        }
    }

    public void Instance_OnQueuedActionsReceived(Api.QueuedActions queuedActions)
    {
        if (GameScreen == null || IsLeaving)
        {
            return;
        }

        GameScreen.EnableInputButtons(false);
        Run(GameScreen.UpdateQueuedActionButtons(queuedActions));
    }

    public void Instance_OnBanterMessageReceived(Api.Banter banter, string userId) =>
        Mode("banter")?.OnBanterMessageReceived(banter, userId);

    public void Instance_OnLevelUp(Metagame.NotificationLevelUp levelUp)
    {
        // A level up may come without rewards; it still counts, with no chips.
        var rewards = levelUp.Rewards?.Rewards_;
        long amount = rewards is { Count: > 0 } ? rewards[0].Amount : 0;
        GameCoordinator.Instance?.analyticsModule?.LogNewLevelAchieved(levelUp.Level, amount);
    }

    public void Instance_OnPlayerCalled(Api.Action action) => Mode("call")?.OnPlayerCalledMessageReceived(action);

    public void Instance_OnPlayerFolded(Api.Action action) => Mode("fold")?.OnPlayerFoldedMessageReceived(action);

    public void Instance_OnPlayerChecked(Api.Action action) => Mode("check")?.OnPlayerCheckedMessageReceived(action);

    public void Instance_OnPlayerAllIn(Api.Action action) => Mode("all-in")?.OnPlayerAllInMessageReceived(action);

    public void Instance_OnPlayerRaised(Api.Action action) => Mode("raise")?.OnPlayerRaisedMessageReceived(action);

    public void Instance_OnChallengeCompletedNotification(Metagame.NotificationChallengeComplete challenge)
    {
        var completed = GameCoordinator.Instance?.metagameModule?.CompletedChallengesInGame;
        if (completed != null && !completed.ContainsKey(challenge.ChallengeId))
        {
            completed[challenge.ChallengeId] = challenge.ChallengeSetId;
        }

        (ActiveTableMode == Api.TableMode.Unspecified ? null : Mode("challenge completed"))?.OnChallengeCompletedNotification(challenge); // in the lobby no table shows it
        GameCoordinator.Instance?.analyticsModule?.LogChallengeCompleted(new Dictionary<string, object?>
        {
            ["challenge_id"] = challenge.ChallengeId,
            ["chips"] = "0",
        });
    }

    public static long GetTotalFromAllPots(IEnumerable<Api.Pot>? pots)
    {
        long total = 0;
        if (pots != null)
        {
            foreach (var pot in pots)
            {
                total += pot.Total;
            }
        }

        return total;
    }

    /// <summary>
    /// Whole seconds left until the deadline (unix seconds), truncated toward zero; stored in
    /// <see cref="nextActionTime"/>. The whole span counts: a deadline 75 s ahead gives 75.
    /// </summary>
    // The host's clock, as every timer of the table's: a deadline judged against another clock can be over before the
    // turn is shown (a host whose clock runs behind the server's) or never end.
    public int CalculateNextActionTime(long unixTime) => CalculateNextActionTime(unixTime, Host.Time.UtcNow);

    public int CalculateNextActionTime(long unixTime, DateTimeOffset now)
    {
        var seconds = TurnClock.SecondsUntil(unixTime, now);
        nextActionTime = seconds;
        return seconds;
    }

    /// <summary>Logs how long the way from Play to the table on screen took, once per press.</summary>
    public void ReportTableShown()
    {
        if (PlayPressedTimestamp == 0)
        {
            return;
        }

        var ms = System.Diagnostics.Stopwatch.GetElapsedTime(PlayPressedTimestamp).TotalMilliseconds;
        PlayPressedTimestamp = 0;
        PlatformLog.Info(TableShownLine + ms.ToString("F0", System.Globalization.CultureInfo.InvariantCulture) + " ms");
    }

    public const string TableShownLine = "table shown after Play: ";

    /// <summary>After the chips flew to the pot: every seat in the hand waits again with no round bet.</summary>
    public void ResetRoundBets() => ResetRoundBets(int.MaxValue);
}
