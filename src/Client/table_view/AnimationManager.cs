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

    public Task UpdatePlayer(int playerId, PlayerAnimState state, CancellationTokenSource? cts) =>
        Run(() => Seat(playerId).UpdateState(state, cts));

    public Task UpdatePocketCards(int playerId, PocketCardsState state, CancellationTokenSource? cts) =>
        Run(() => Of(Seat(playerId).PocketCardsController, playerId).UpdateState(state, cts));

    public void UpdateCardFireFX(int playerId, PocketCard card, FireFXState state, CancellationTokenSource? cts) =>
        RunSync(() => Of(Seat(playerId).PocketCardsController, playerId).UpdateUICardState(card, state));

    public Task UpdateCardDeal(int playerId, CardDealAnimState state, CancellationTokenSource? cts) =>
        Run(() => Of(Seat(playerId).CardDealController, playerId).UpdateState(state, cts));

    public void UpdateStakeAction(int playerId, StakeActionType actionType, CancellationTokenSource? cts) =>
        RunSync(() => Of(Seat(playerId).StakeController, playerId).UpdateActionState(actionType, cts));

    public Task UpdateStake(int playerId, StakeAnimState state, CancellationTokenSource? cts, float duration) =>
        Run(() => Of(Seat(playerId).StakeController, playerId).UpdateState(state, cts, duration));

    public void UpdateStakeChip(int playerId, StakeChipAnimState state, CancellationTokenSource? cts) =>
        RunSync(() => Of(Of(Seat(playerId).StakeController, playerId).StakeChipController, playerId).UpdateState(state, null).Forget());

    public Task UpdateChip(int playerId, ChipAnimState state, CancellationTokenSource? cts) =>
        Run(() => Of(Of(Seat(playerId).StakeController, playerId).ChipController, playerId).UpdateState(state, cts));

    public Task UpdateWinChip(int playerId, WinChipAnimState state, CancellationTokenSource? cts) =>
        Run(() => Of(Of(Seat(playerId).StakeController, playerId).WinChipController, playerId).UpdateState(state, cts));

    public Task UpdateTimer(int playerId, TimerAnimState state, float time, CancellationTokenSource? cts) =>
        Run(() => Of(Seat(playerId).TimerController, playerId).UpdateState(state, time, null));

    public Task UpdateVFX(int playerId, VFXAnimType type, VFXAnimState state, CancellationTokenSource? cts) =>
        Run(() => Of(Seat(playerId).VFXController, playerId).UpdateState(type, state, cts));

    public Task UpdateHandRank(int playerId, HandRankAnimState state, CancellationTokenSource? cts, float duration) =>
        Run(() => Of(Seat(playerId).HandRankController, playerId).UpdateState(state, cts, duration));

    public Task UpdateInfoHolder(int playerId, InfoHolderAnimState state, CancellationTokenSource? cts) =>
        Run(() => Of(Seat(playerId).InfoHolderController, playerId).UpdateState(state, cts));

    public Task UpdateCommunityCard(int cardId, CommunityCardAnimState state, CancellationTokenSource? cts) =>
        Run(() => _communityCards[cardId].UpdateState(state, cts));

    public Task UpdateCommunityCardFx(int cardId, FireFXState state, CancellationTokenSource? cts) =>
        Run(() => _communityCards[cardId].UpdateFireFx(state, cts));

    public Task UpdateTable(TablePotAnimState state, CancellationTokenSource? cts) =>
        Run(() => Of(_tablePot, -1).UpdateState(state, cts));

    public Task PlayChipsHolder() => Run(() => Of(_chipsHolder, -1).Play());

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

    private static async Task Run(Func<Task> operation)
    {
        try
        {
            await operation();
        }
        catch (Exception e)
        {
            CrashLogModule.Current.Log(e);
            throw;
        }
    }

    private static void RunSync(Action operation)
    {
        try
        {
            operation();
        }
        catch (Exception e)
        {
            CrashLogModule.Current.Log(e);
            throw;
        }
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
