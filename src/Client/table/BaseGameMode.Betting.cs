using Core;
using Engine;
using TexasHoldem.UI;
using TexasHoldem.Utils;

namespace TexasHoldem.GameModes;

// The five betting-action handlers.
public abstract partial class BaseGameMode
{
    public virtual void OnPlayerFoldedMessageReceived(Api.Action action) => HoldOrApply(action, Api.OpCode.Fold);

    public virtual void OnPlayerCheckedMessageReceived(Api.Action action) => HoldOrApply(action, Api.OpCode.Checked);

    public virtual void OnPlayerCalledMessageReceived(Api.Action action) => HoldOrApply(action, Api.OpCode.Called);

    public virtual void OnPlayerRaisedMessageReceived(Api.Action action) => HoldOrApply(action, Api.OpCode.Raised);

    public virtual void OnPlayerAllInMessageReceived(Api.Action action) => HoldOrApply(action, Api.OpCode.Allin);

    // The hand whose start is still being staged (challenge refresh, seat activations), or -1. The seated players act
    // meanwhile; their actions wait until the hand is on the table and then run in order, once: run before it, the
    // hand start would wipe them and hand the first turn out again.
    private int _handStarting = -1;
    private readonly List<(Api.OpCode Kind, Api.Action Action)> _heldActions = new();

    /// <summary>Whether actions received now are dropped unseen.</summary>
    protected virtual bool DropsActions => false;

    /// <summary>From here until <see cref="RunHeldActions"/> the actions of this hand wait; returns the hand's life.</summary>
    protected int HoldActionsWhileTheHandStarts()
    {
        var life = GM.HandGeneration;
        _handStarting = life;
        _heldActions.Clear();
        return life;
    }

    /// <summary>The hand start is over: the actions held meanwhile run in order, unless another hand or table came.</summary>
    protected void RunHeldActions(int life)
    {
        if (_handStarting != life)
        {
            return;
        }

        _handStarting = -1;
        if (_heldActions.Count == 0)
        {
            return;
        }

        var held = _heldActions.ToArray();
        _heldActions.Clear();
        if (life != GM.HandGeneration)
        {
            return;
        }

        foreach (var (kind, action) in held)
        {
            Apply(action, kind);
        }
    }

    private void HoldOrApply(Api.Action action, Api.OpCode kind)
    {
        if (DropsActions)
        {
            return;
        }

        if (_handStarting >= 0 && _handStarting == GM.HandGeneration)
        {
            _heldActions.Add((kind, action));
            return;
        }

        Apply(action, kind);
    }

    private void Apply(Api.Action action, Api.OpCode kind)
    {
        switch (kind)
        {
            case Api.OpCode.Fold:
                HandleAction(action, kind, "FOLDED: ", static (screen, a) => screen.PlayerFolded(a));
                break;
            case Api.OpCode.Checked:
                HandleAction(action, kind, "CHECKED: ", static (screen, a) => screen.PlayerChecked(a));
                break;
            case Api.OpCode.Called:
                HandleAction(action, kind, "CALLED: ", static (screen, a) => screen.PlayerCalled(a));
                break;
            case Api.OpCode.Raised:
                HandleAction(action, kind, "RAISED: ", static (screen, a) => screen.PlayerRaised(a));
                break;
            default:
                HandleAction(action, kind, "ALLIN: ", static (screen, a) => screen.PlayerAllIn(a));
                break;
        }
    }

    // Bookkeeping first, then the phase change (whose Complete case closes the showdown gate before anything waits),
    // then the table screen shows the action.
    private void HandleAction(Api.Action action, Api.OpCode kind, string trace, Action<GameScreen, Api.Action> show)
    {
        Debugger.Log(trace + Json(action), DebugType.Player);
        if (!IsPossibleAction(action, kind.ToString()))
        {
            return;
        }

        var gm = GM;
        gm.AllInAvailable = action.NextActions.Contains(Api.HandPlayerAction.Allin);
        var bets = new RoundBets(gm.LastRoundBet, gm.HasRoundBetChanged, gm.MyLastBet)
            .After(kind, action.MaxRoundBet, action.Position == gm.myTablePosition);
        gm.LastRoundBet = bets.LastRoundBet;
        gm.HasRoundBetChanged = bets.HasRoundBetChanged;
        gm.MyLastBet = bets.MyLastBet;
        gm.NextActionsInputs = action.NextActionsInputs;
        gm.CalculateNextActionTime(action.NextActionTime);
        if (action.Progression != null)
        {
            gm.PhaseChanged(action).Forget();
        }

        if (GameScreen is { } screen)
        {
            show(screen, action);
        }
        if (EventManager.DebugHandStateHeard)
        {
            EventManager.OnDebugHandState(Json(action));
            EventManager.OnDebugUpdateMyStats(Invariant(gm.MyLastBet), string.Empty, string.Empty);
        }
    }
}
