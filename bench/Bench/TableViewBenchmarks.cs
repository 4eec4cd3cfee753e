/*
 * Drives the real game screen without a window, for one crowded frame and for a complete hand.
 * Setup publishes a State object as the current table state, creates the screen, then seats nine
 * players and starts their timers, rings and overlay before letting frames pass. BusyFrame steps
 * that scene once. WholeHand starts the asynchronous PlayHand script and steps the host until its
 * task ends, since the animations it awaits move on only with the host's clock. Both benchmarks
 * share one screen, so PlayHand clears the table before it deals.
 */
using BenchmarkDotNet.Attributes;
using Engine;
using TexasHoldem.UI;
using TexasHoldem.UI.Anim;
using TexasHoldem.UI.Widgets;
using Timer = TexasHoldem.Utils.Timer;

namespace Bench;

/// <summary>
/// The real table screen at a full nine-seat table: a busy moment (every seat in the hand with its turn timer
/// draining and recolouring, three all-in rings spinning, a win burst, the board and the pot shown, the
/// wait-for-next-hand overlay animating) measured as one whole headless frame (updates, clips, tweens, layout,
/// draw list); and a whole hand driven through the view's operations with the clock fast-forwarded.
/// </summary>
[MemoryDiagnoser]
public class TableViewBenchmarks
{
    private HeadlessHost _host = null!;
    private GameScreen _screen = null!;
    private readonly State _state = new();

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new GameHostOptions { PersistPreferences = false });
        _host.MakeCurrent();
        TableArt.Register(_host.Assets);
        TableArt.WaitDrawn();
        // The state is published before the screen is created, so view code that looks it up finds
        // it. The next statement fills in its Screen, which ResetRoundBets dereferences.
        TableGameState.Current = _state;
        _state.Screen = _screen = GameScreen.Create(UiKit.Canvas("Table", 10).Element);
        _host.Step();
        _host.Step();
        _screen.Initialize();
        _screen.ShowScreen();
        // Asks for the values 0 to 3,599 up front, so the first formatting of each falls in setup
        // and not in a measured frame. The 3,000 given to the seat timers below lies within that
        // range.
        for (var i = 0; i < 3600; i++)
        {
            Timer.FormatRemainingCached(i);
        }
        using (_host.EnterMainContext())
        {
            Sit();
            var codes = new List<string> { "Qs", "Jh", "Td", "2c", "9s" };
            _state.TablePot = 48_000;
            _screen.tablePotUI.ShowTablePotInstant();
            // Face and suit code are assigned before the calls that show the card, so those calls
            // find them in place.
            for (var i = 0; i < 5; i++)
            {
                var card = _screen.communityCards[i];
                card.CardFront = Card.Face(codes[i]);
                card.Suit = codes[i];
                card.ShowCardInstant();
                card.SetCardFront();
            }

            // All nine seats get a timer and a bet, from 1,200 at seat 0 to 3,600 at seat 8. The
            // remainder test picks seats 1, 4 and 7 for the three rings.
            for (var i = 0; i < 9; i++)
            {
                var seat = _screen.playersUI[i];
                seat.EnablePocketCardsAnimator(true);
                seat.UpdateRoundBetAmount(1_200 + (i * 300));
                seat.StartTimer(3000);
                if (i % 3 == 1)
                {
                    seat.VFXStartCircleAnimation();
                }
            }

            // Started without waiting: it can advance only once the host is stepped, which happens
            // in the loop below.
            _screen.playersUI[4].VFXStartWinExplodeAnimation(null).Forget();
            _screen.WaitNextHandOverlay!.SetActive(true);
        }

        // Lets first-time work pass before anything is measured.
        for (var i = 0; i < 600; i++)
        {
            _host.Step();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The static state is withdrawn while the host still exists, so it does not outlive the
        // screen it points to.
        TableGameState.Unregister(_state);
        _host.Dispose();
    }

    /// <summary>One frame of the busy table: updates, clips, tweens, layout and the draw list.</summary>
    [Benchmark]
    public void BusyFrame() => _host.Step();

    /// <summary>A whole hand through the view, from the deal to the pot going to the winner, at 10 frames a second.</summary>
    [Benchmark]
    public void WholeHand()
    {
        using (_host.EnterMainContext())
        {
            // Runs at once up to the first await that is not yet complete; the loop then supplies
            // the frames that the rest needs.
            var hand = PlayHand();
            while (!hand.IsCompleted)
            {
                _host.Step(TimeSpan.FromSeconds(0.1));
            }

            // The loop also ends when the hand fails. GetResult rethrows that exception, so a
            // broken hand is not timed as a finished one.
            hand.GetAwaiter().GetResult();
        }
    }

    /// <summary>
    /// Gives seat i the same table position as the Player passed in next, so view and data agree on
    /// who sits where. Stacks run from 25,000 to 33,000.
    /// </summary>
    private void Sit()
    {
        for (var i = 0; i < 9; i++)
        {
            var seat = _screen.playersUI[i];
            seat.tablePosition = i;
            _screen.PopulatePlayerV2(new Api.Player { Position = (uint)i, TableStack = 25_000 + (i * 1_000), UserId = "u" + i, DisplayName = "Player " + i });
            seat.ActiveInHand(null).Forget();
        }
    }

    /// <summary>
    /// Plays one scripted hand in the order a real one would take: reset, deal, one betting round,
    /// board, showdown, payout. Awaited steps run one after another, while tasks gathered for
    /// WhenAll overlap.
    /// </summary>
    private async Task PlayHand()
    {
        var seats = _screen.playersUI;
        var hand = new Api.Hand { Id = 1, Dealer = 8, SmallBlindPosition = 0, BigBlindPosition = 1, BigBlind = 200, NextPosition = 2, Phase = Api.HandPhase.Preflop };
        for (uint i = 0; i < 9; i++)
        {
            hand.HandPlayers.Add(new Api.HandPlayer { Position = i, TableStack = 25_000 });
        }

        // The previous invocation leaves its cards and pot on the shared screen, so they go before
        // the new hand is announced.
        _screen.ClearCommunityCardsFromTable(true);
        _screen.ClearPotAmountFromTable();
        _screen.tablePotUI.HideTablePotInstant();
        _screen.HandReceived(hand);
        var entering = new Task[9];
        for (var i = 0; i < 9; i++)
        {
            AnimationManager.Instance!.ResetPlayer(i);
            seats[i].ResetMe();
            entering[i] = seats[i].ActiveInHand(null);
            seats[i].EnablePocketCardsAnimator(true);
        }

        // Dealing waits until all nine seats have entered the hand.
        await Task.WhenAll(entering);
        _screen.PopulatePocketCards(Card.Face("As"), Card.Face("Ad"), "As", "Ad");
        // Awaiting inside the loop deals one seat at a time, and everyone has a first card before
        // the second round starts.
        foreach (var seat in seats)
        {
            await seat.DealCardA(null);
        }

        foreach (var seat in seats)
        {
            await seat.DealCardB(null);
        }

        // Action starts left of the big blind and wraps round: i from 2 to 10 gives seats 2 to 8,
        // then 0 and 1. Seats 3 and 7 fold, and the other seven call 200.
        for (var i = 2; i < 11; i++)
        {
            var pos = i % 9;
            var action = new Api.Action { Position = (uint)pos, NextPosition = (uint)((pos + 1) % 9), RoundBet = 200, TableStack = 24_800, Turn = Api.HandPlayerTurn.Done };
            if (pos % 4 == 3)
            {
                action.Turn = Api.HandPlayerTurn.Folded;
                _screen.PlayerFolded(action);
            }
            else
            {
                _screen.PlayerCalled(action);
            }
        }

        // Seven callers at 200 make 1,400, the amount seat 0 wins at the end.
        _state.TablePot = 1_400;
        var flop = new List<string> { "Kc", "7h", "2d" };
        await _screen.tablePotUI.ShowTablePot(flop.ConvertAll(Card.Face), flop);
        await _screen.tablePotUI.PlayChipsCollectedAnimationForHandPlayers();
        _screen.tablePotUI.UpdateTablePotText();
        _screen.tablePotUI.ShowCommunityCards();
        await _screen.UpdateCommunityCardOnPosition(Card.Face("9s"), 3, "9s", true);
        await _screen.UpdateCommunityCardOnPosition(Card.Face("Qd"), 4, "Qd", true);
        _screen.HandCompleted(null);
        var reveals = new List<Task>();
        // Only seats still active in the hand show their cards. Their tasks are collected first,
        // so the reveals overlap.
        foreach (var seat in seats)
        {
            if (seat.HandState == PlayerHandState.ActiveInHand)
            {
                seat.SetPocketCards(Card.Face("Jc"), Card.Face("Js"), "Jc", "Js", false);
                reveals.Add(seat.RevealPocketCards(null));
            }
        }

        await Task.WhenAll(reveals);
        seats[0].SetWinnerAmount(1_400);
        await seats[0].VFXStartWinExplodeAnimation(null);
        await seats[0].PlayChipWinAnimation(null);
        await _screen.tablePotUI.HideTablePot();
        // Not awaited, so the hand's task can complete while these are still running.
        foreach (var seat in seats)
        {
            seat.ShowdownFinished(null).Forget();
        }
    }

    /// <summary>
    /// Answers the view's questions with mostly fixed values, so no game logic runs behind the
    /// screen. The settable members hold what the script or the view writes.
    /// </summary>
    private sealed class State : ITableGameState
    {
        public GameScreen? Screen;

        public int myTablePosition => 0;

        public int myUITablePosition => 0;

        public float nextActionTime => 20;

        public Api.NextActionsInputs? NextActionsInputs { get; } = new() { CallAmount = 200 };

        public long TablePot { get; set; }

        public long BigBlind => 200;

        public bool AllInAvailable => true;

        public Api.HandPhase CurrentHandPhase => Api.HandPhase.Flop;

        public Api.TableMode ActiveTableMode => Api.TableMode.Classic;

        public Api.UpsertMatchRequest? MatchRequest { get; } = new() { TableMode = Api.TableMode.Classic };

        public long MyLastBet { get; set; }

        public long MyLastQueuedCallAmount { get; set; }

        public int NextRevealCommunityCardPosition { get; set; }

        public List<string> CommunityCards { get; } = new();

        public bool GameStarted => true;

        public bool OnShowdown => false;

        public int GetCardsStrenght() => 60;

        public float CalculateNextActionTime(long deadline) => 20;

        public int BettingRound => 0;

        /// <summary>
        /// Clears the bets of active seats up to and including the given round. With throughRound
        /// 0, a seat whose BetRound is 1 keeps its bet.
        /// </summary>
        public void ResetRoundBets(int throughRound)
        {
            foreach (var seat in Screen!.playersUI)
            {
                if (seat.HandState == PlayerHandState.ActiveInHand && seat.BetRound <= throughRound)
                {
                    seat.UpdateRoundBetAmount(0);
                }
            }
        }
    }
}
