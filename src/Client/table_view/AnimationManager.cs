using System.Runtime.ExceptionServices;
using Core;
using Engine;
using Orbis.CrashLog;
using TexasHoldem.Interfaces;
using TexasHoldem.UI.Anim;
using TexasHoldem.Utils;

namespace TexasHoldem.UI;

/// <summary>
/// The single entry point of the table's animations: each operation names a controller by UI seat or board slot
/// and the state wanted, and ends when the controller has played it out. Failures go to the crash log and on to
/// the caller; cancellations that a controller turns into its rest state are no failure.
/// </summary>
public class AnimationManager : Singleton<AnimationManager>, IBindable
{
    /// <summary>One seat controller per UI seat, indexed by the UI seat number.</summary>
    public List<PlayerAnimController> _players = new();

    /// <summary>One board card controller per board slot.</summary>
    public List<CommunityCardAnimController> _communityCards = new();

    public TablePotAnimController? _tablePot;

    public ChipsHolderAnimController? _chipsHolder;

    private static AnimationManager? _live;
    private VoidEvent? _onShowdownFinish;

    /// <summary>The table's facade: the scene singleton, else the last one made that is not destroyed.</summary>
    public static AnimationManager? Current
    {
        get
        {
            var found = Instance;
            if (found != null)
            {
                return found;
            }

            return _live is { IsDestroyed: false } live ? live : null;
        }
    }

    protected override void Awake()
    {
        _live = this;
    }

    public bool IsBinded { get; private set; }

    public void Bind()
    {
        _onShowdownFinish ??= OnShowdownFinish;
        EventManager.OnShowdownFinish += _onShowdownFinish;
    }

    public void Unbind()
    {
        if (_onShowdownFinish != null)
        {
            EventManager.OnShowdownFinish -= _onShowdownFinish;
        }
    }

    protected override void OnDestroy()
    {
        Unbind();
        if (ReferenceEquals(_live, this))
        {
            _live = null;
        }
    }

    private void OnShowdownFinish()
    {
    }

    // Each entry point calls its controller directly and logs a failure on the way out: no closure or extra state
    // machine for the many state changes that complete at once.
    public Task UpdatePlayer(int playerId, PlayerAnimState state, CancellationTokenSource? cts)
    {
        try { return Logged(Seat(playerId).UpdateState(state, cts)); }
        catch (Exception e) { return Failed(e); }
    }

    public Task UpdatePocketCards(int playerId, PocketCardsState state, CancellationTokenSource? cts)
    {
        try { return Logged(Of(Seat(playerId).PocketCardsController, playerId).UpdateState(state, cts)); }
        catch (Exception e) { return Failed(e); }
    }

    public void UpdateCardFireFX(int playerId, PocketCard card, FireFXState state, CancellationTokenSource? cts)
    {
        try { Of(Seat(playerId).PocketCardsController, playerId).UpdateUICardState(card, state); }
        catch (Exception e) { Rethrow(e); }
    }

    public Task UpdateCardDeal(int playerId, CardDealAnimState state, CancellationTokenSource? cts)
    {
        try { return Logged(Of(Seat(playerId).CardDealController, playerId).UpdateState(state, cts)); }
        catch (Exception e) { return Failed(e); }
    }

    public void UpdateStakeAction(int playerId, StakeActionType actionType, CancellationTokenSource? cts)
    {
        try { Of(Seat(playerId).StakeController, playerId).UpdateActionState(actionType, cts); }
        catch (Exception e) { Rethrow(e); }
    }

    public Task UpdateStake(int playerId, StakeAnimState state, CancellationTokenSource? cts, float duration)
    {
        try { return Logged(Of(Seat(playerId).StakeController, playerId).UpdateState(state, cts, duration)); }
        catch (Exception e) { return Failed(e); }
    }

    public void UpdateStakeChip(int playerId, StakeChipAnimState state, CancellationTokenSource? cts)
    {
        try { Of(Of(Seat(playerId).StakeController, playerId).StakeChipController, playerId).UpdateState(state, null).Forget(); }
        catch (Exception e) { Rethrow(e); }
    }

    public Task UpdateChip(int playerId, ChipAnimState state, CancellationTokenSource? cts)
    {
        try { return Logged(Of(Of(Seat(playerId).StakeController, playerId).ChipController, playerId).UpdateState(state, cts)); }
        catch (Exception e) { return Failed(e); }
    }

    public Task UpdateWinChip(int playerId, WinChipAnimState state, CancellationTokenSource? cts)
    {
        try { return Logged(Of(Of(Seat(playerId).StakeController, playerId).WinChipController, playerId).UpdateState(state, cts)); }
        catch (Exception e) { return Failed(e); }
    }

    public Task UpdateTimer(int playerId, TimerAnimState state, float time, CancellationTokenSource? cts)
    {
        try { return Logged(Of(Seat(playerId).TimerController, playerId).UpdateState(state, time, null)); }
        catch (Exception e) { return Failed(e); }
    }

    public Task UpdateVFX(int playerId, VFXAnimType type, VFXAnimState state, CancellationTokenSource? cts)
    {
        try { return Logged(Of(Seat(playerId).VFXController, playerId).UpdateState(type, state, cts)); }
        catch (Exception e) { return Failed(e); }
    }

    public Task UpdateHandRank(int playerId, HandRankAnimState state, CancellationTokenSource? cts, float duration)
    {
        try { return Logged(Of(Seat(playerId).HandRankController, playerId).UpdateState(state, cts, duration)); }
        catch (Exception e) { return Failed(e); }
    }

    public Task UpdateInfoHolder(int playerId, InfoHolderAnimState state, CancellationTokenSource? cts)
    {
        try { return Logged(Of(Seat(playerId).InfoHolderController, playerId).UpdateState(state, cts)); }
        catch (Exception e) { return Failed(e); }
    }

    public Task UpdateCommunityCard(int cardId, CommunityCardAnimState state, CancellationTokenSource? cts)
    {
        try { return Logged(_communityCards[cardId].UpdateState(state, cts)); }
        catch (Exception e) { return Failed(e); }
    }

    public Task UpdateCommunityCardFx(int cardId, FireFXState state, CancellationTokenSource? cts)
    {
        try { return Logged(_communityCards[cardId].UpdateFireFx(state, cts)); }
        catch (Exception e) { return Failed(e); }
    }

    public Task UpdateTable(TablePotAnimState state, CancellationTokenSource? cts)
    {
        try { return Logged(Of(_tablePot, -1).UpdateState(state, cts)); }
        catch (Exception e) { return Failed(e); }
    }

    public Task PlayChipsHolder()
    {
        try { return Logged(Of(_chipsHolder, -1).Play()); }
        catch (Exception e) { return Failed(e); }
    }

    /// <summary>The seat's stake is scaled away and no tween moves it.</summary>
    public bool IsStakeHidden(int playerId) =>
        playerId >= 0 && playerId < _players.Count && _players[playerId].StakeController is { IsHiddenAtRest: true };

    /// <summary>Every animation of one seat back to rest, started at once and not awaited; the timer is left alone.</summary>
    public void ResetPlayer(int uiTablePosition)
    {
        try
        {
            UpdateStake(uiTablePosition, StakeAnimState.Hide, null, 0).Forget(Quiet);
            UpdateHandRank(uiTablePosition, HandRankAnimState.Hide, null, 0).Forget(Quiet);
            UpdateChip(uiTablePosition, ChipAnimState.Idle, null).Forget(Quiet);
            UpdateCardDeal(uiTablePosition, CardDealAnimState.Idle, null).Forget(Quiet);
            UpdatePlayer(uiTablePosition, PlayerAnimState.Idle, null).Forget(Quiet);
            UpdatePocketCards(uiTablePosition, PocketCardsState.Sleep, null).Forget(Quiet);
            UpdateWinChip(uiTablePosition, WinChipAnimState.Sleep, null).Forget(Quiet);
            UpdateInfoHolder(uiTablePosition, InfoHolderAnimState.Idle, null).Forget(Quiet);
            UpdateStakeAction(uiTablePosition, StakeActionType.Idle, null);
            UpdateStakeChip(uiTablePosition, StakeChipAnimState.Idle, null);
            UpdateVFX(uiTablePosition, VFXAnimType.AllinCircle, VFXAnimState.Sleep, null).Forget(Quiet);
            UpdateVFX(uiTablePosition, VFXAnimType.AllinExplode, VFXAnimState.Sleep, null).Forget(Quiet);
            UpdateVFX(uiTablePosition, VFXAnimType.Timeout, VFXAnimState.Sleep, null).Forget(Quiet);
            UpdateVFX(uiTablePosition, VFXAnimType.Win, VFXAnimState.Sleep, null).Forget(Quiet);
            UpdateCardFireFX(uiTablePosition, PocketCard.PocketCard1, FireFXState.Exit, null);
            UpdateCardFireFX(uiTablePosition, PocketCard.PocketCard2, FireFXState.Exit, null);
        }
        catch (Exception e)
        {
            CrashLogModule.Current.Log(e);
            throw;
        }
    }

    // A dropped reset step has logged its failure already.
    private static readonly IEngineLog Quiet = new QuietLog();

    private PlayerAnimController Seat(int playerId) => _players[playerId];

    private static T Of<T>(T? controller, int playerId) where T : class =>
        controller ?? throw new InvalidOperationException(
            (playerId >= 0 ? "Seat " + playerId : "The table") + " has no " + typeof(T).Name + ".");

    // A state change done at once is handed back as it is; one still running is watched for its failure. The
    // watch's own step on the main thread stays: callers resume after it, and without it the seats' sequences
    // interleave otherwise (a seat that folded during the deal kept a dealt card on show).
    private static Task Logged(Task task) => task.IsCompletedSuccessfully ? task : Watch(task);

    private static async Task Watch(Task task)
    {
        try
        {
            await task;
        }
        catch (Exception e)
        {
            CrashLogModule.Current.Log(e);
            throw;
        }
    }

    // A controller that failed before handing back a task fails the returned one, as an awaited failure would.
    private static async Task Failed(Exception e)
    {
        CrashLogModule.Current.Log(e);
        await Task.CompletedTask;
        ExceptionDispatchInfo.Throw(e);
    }

    private static void Rethrow(Exception e)
    {
        CrashLogModule.Current.Log(e);
        ExceptionDispatchInfo.Throw(e);
    }

    private sealed class QuietLog : IEngineLog
    {
        public void Info(string message)
        {
        }

        public void Warning(string message)
        {
        }

        public void Error(string message, Exception? exception = null)
        {
        }
    }
}
