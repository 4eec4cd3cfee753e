/*
 * Builds the game's table screen on a headless host so that tests can drive it frame by frame. The
 * constructor replaces the current culture, the crash log module and the current table state, then
 * creates, initialises, binds and shows the screen; Dispose undoes this in turn, so a rig belongs
 * in a using. Tests touch the screen through OnMain, move the clock with Advance and steer what
 * the view reads by setting properties on FakeTable.
 */
using System.Globalization;
using Engine;
using Orbis.CrashLog;
using TexasHoldem.UI;
using TexasHoldem.UI.Widgets;
using Client.Tests.Net;

namespace Client.Tests.TableView;

/// <summary>
/// The table screen on a headless host with a manual clock, fed by a stand-in table controller: built as the
/// lobby builds it, initialised, bound and shown, with every seat showing the server seat of its own number.
/// </summary>
internal sealed class TableRig : IDisposable
{
    /// <summary>
    /// True only when no host was passed in. Dispose then ends the host too, while a borrowed host
    /// is left to its owner.
    /// </summary>
    private readonly bool _ownsHost;
    /// <summary>
    /// Field initialisers run before the constructor body, so this and the crash module below hold
    /// the values from before the rig replaced them.
    /// </summary>
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;
    private readonly CrashLogModule _crashBefore = CrashLogModule.Current;

    public TableRig(HeadlessHost? host = null)
    {
        _ownsHost = host == null;
        // The GUID gives each rig's own host a distinct app name. Log is wired here only, so with
        // a borrowed host it stays empty.
        Host = host ?? new HeadlessHost(new GameHostOptions { AppName = "table-tests-" + Guid.NewGuid().ToString("N"), Log = Log });
        Host.MakeCurrent();
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        var crash = new CrashLogModule();
        crash.Initialize([Crash]);
        CrashLogModule.Current = crash;
        TableGameState.Current = Game;
        Game.Rig = this;

        TableArt.Register(Host.Assets);
        var canvas = UiKit.Canvas("TableCanvas", 10);
        Screen = GameScreen.Create(canvas.Element);
        Host.Step();
        Host.Step();
        Screen.Initialize();
        Screen.Bind();
        Screen.Animations.Bind();
        Screen.ShowScreen();
        // View i shows server seat i, so a test can use one number for both: Seats[3] is also
        // server position 3.
        for (var i = 0; i < Screen.playersUI.Count; i++)
        {
            Screen.playersUI[i].tablePosition = i;
        }
    }

    public HeadlessHost Host { get; }

    /// <summary>The engine log of a host the rig made.</summary>
    public EngineLines Log { get; } = new();

    public GameScreen Screen { get; }

    public FakeTable Game { get; } = new();

    public LinkRig.CrashRecorder Crash { get; } = new();

    public IReadOnlyList<PlayerUI> Seats => Screen.playersUI;

    public AnimationManager Anim => Screen.Animations;

    /// <summary>Advances game time (and real time with it) by whole frames.</summary>
    public void Advance(double seconds) => Host.AdvanceGameTime(TimeSpan.FromSeconds(seconds));

    /// <summary>Starts an operation inside the main context.</summary>
    public T OnMain<T>(Func<T> operation)
    {
        // The scope ends when the operation returns. For an async operation that is when it hands
        // back its task, often unfinished; the rest runs as the clock is advanced.
        using (Host.EnterMainContext())
        {
            return operation();
        }
    }

    public void OnMain(Action operation)
    {
        using (Host.EnterMainContext())
        {
            operation();
        }
    }

    /// <summary>Fills seat <paramref name="seat"/> with a player of that stack.</summary>
    public PlayerUI Sit(int seat, long stack)
    {
        // PopulatePlayerV2 returns null when no view maps to the position, for instance after the
        // table was left, and the next step would then fail.
        var view = OnMain(() => Screen.PopulatePlayerV2(new Api.Player
        {
            Position = (uint)seat,
            TableStack = stack,
            UserId = "user-" + seat,
            DisplayName = "Player " + seat,
        }))!;
        OnMain(() => view.ActiveInHand(null));
        return view;
    }

    public void Dispose()
    {
        // The screen and its animations are unbound while the host is still alive; the host goes
        // last, and only if the rig made it.
        Screen.Unbind();
        Screen.Animations.Unbind();
        TableGameState.Unregister(Game);
        CrashLogModule.Current = _crashBefore;
        CultureInfo.CurrentCulture = _culture;
        if (_ownsHost)
        {
            Host.Dispose();
        }
    }

    internal sealed class EngineLines : IEngineLog
    {
        public List<string> Warnings { get; } = [];

        public List<string> Errors { get; } = [];

        public void Info(string message)
        {
        }

        public void Warning(string message)
        {
            // The list is its own lock, so two threads logging at once cannot corrupt it.
            lock (Warnings)
            {
                Warnings.Add(message);
            }
        }

        public void Error(string message, Exception? exception = null)
        {
            lock (Errors)
            {
                Errors.Add(message);
            }
        }
    }

    /// <summary>The table controller's state as the view reads it, set by each test.</summary>
    internal sealed class FakeTable : ITableGameState
    {
        /// <summary>
        /// Set by the rig's constructor. ResetRoundBets walks the rig's seats through it, so it
        /// fails on a fake without a rig.
        /// </summary>
        public TableRig? Rig;

        public int myTablePosition { get; set; }

        public int myUITablePosition => 0;

        public float nextActionTime { get; set; } = 15;

        public Api.NextActionsInputs? NextActionsInputs { get; set; } = new();

        public long TablePot { get; set; }

        public long BigBlind { get; set; } = 100;

        public bool AllInAvailable { get; set; } = true;

        public Api.HandPhase CurrentHandPhase { get; set; } = Api.HandPhase.Preflop;

        public Api.TableMode ActiveTableMode { get; set; } = Api.TableMode.Classic;

        public Api.UpsertMatchRequest? MatchRequest { get; set; } = new() { TableMode = Api.TableMode.Classic };

        public long MyLastBet { get; set; }

        public long MyLastQueuedCallAmount { get; set; }

        public int NextRevealCommunityCardPosition { get; set; }

        public List<string> CommunityCards { get; } = new();

        public bool GameStarted { get; set; } = true;

        public bool OnShowdown { get; set; }

        public int CardsStrength { get; set; }

        public int ResetRoundBetsCalls { get; private set; }

        public int GetCardsStrenght() => CardsStrength;

        /// <summary>
        /// Ignores the deadline and returns the set time, so a turn's length is 15 unless a test
        /// changes it and does not depend on the real clock.
        /// </summary>
        public float CalculateNextActionTime(long deadline) => nextActionTime;

        public int BettingRound { get; set; }

        /// <summary>
        /// Counts the call, then clears the bet only of seats active in the hand whose BetRound is
        /// not past throughRound. With throughRound 1, bets of rounds 0 and 1 go and one of round 2
        /// stays; a folded seat keeps both its bet and its turn.
        /// </summary>
        public void ResetRoundBets(int throughRound)
        {
            ResetRoundBetsCalls++;
            foreach (var seat in Rig!.Seats)
            {
                if (seat.HandState == PlayerHandState.ActiveInHand && seat.BetRound <= throughRound)
                {
                    seat.Turn = Api.HandPlayerTurn.Waiting;
                    seat.UpdateRoundBetAmount(0);
                }
            }
        }
    }
}
