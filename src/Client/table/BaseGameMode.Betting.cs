using Core;
using Engine;
using TexasHoldem.Utils;

namespace TexasHoldem.GameModes;

// The five betting-action handlers.
public abstract partial class BaseGameMode
{
    public virtual void OnPlayerFoldedMessageReceived(Api.Action action) =>
        HandleAction(action, Api.OpCode.Fold, "FOLDED: ", a => GameScreen?.PlayerFolded(a));

    public virtual void OnPlayerCheckedMessageReceived(Api.Action action) =>
        HandleAction(action, Api.OpCode.Checked, "CHECKED: ", a => GameScreen?.PlayerChecked(a));

    public virtual void OnPlayerCalledMessageReceived(Api.Action action) =>
        HandleAction(action, Api.OpCode.Called, "CALLED: ", a => GameScreen?.PlayerCalled(a));

    public virtual void OnPlayerRaisedMessageReceived(Api.Action action) =>
        HandleAction(action, Api.OpCode.Raised, "RAISED: ", a => GameScreen?.PlayerRaised(a));

    public virtual void OnPlayerAllInMessageReceived(Api.Action action) =>
        HandleAction(action, Api.OpCode.Allin, "ALLIN: ", a => GameScreen?.PlayerAllIn(a));

    // Bookkeeping first, then the phase change (whose Complete case closes the showdown gate before anything waits),
    // then the table screen shows the action.
    private void HandleAction(Api.Action action, Api.OpCode kind, string trace, Action<Api.Action> show)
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

        show(action);
        if (EventManager.DebugHandStateHeard)
        {
            EventManager.OnDebugHandState(Json(action));
            EventManager.OnDebugUpdateMyStats(Invariant(gm.MyLastBet), string.Empty, string.Empty);
        }
    }
}
