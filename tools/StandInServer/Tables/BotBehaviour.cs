using Api;

namespace StandInServer.Tables;

public enum BotPlay
{
    /// <summary>Plays its cards (<see cref="PlausibleBot"/>).</summary>
    Plausible,
    Fold,
    CheckOrCall,

    /// <summary>Raises by <see cref="BotBehaviour.Amount"/> over the highest bet (at least the minimum raise), else calls.</summary>
    RaiseBy,
    AllIn,

    /// <summary>Never acts; the turn runs out.</summary>
    TimeOut,
}

/// <summary>A scripted behaviour for one seat's bot, with its own think time when given.</summary>
public sealed record BotBehaviour(BotPlay Play, long Amount = 0, TimeSpan? ThinkTime = null) : IBotStrategy
{
    private static readonly PlausibleBot Plausible = new();

    public Decision? Decide(BotView view, Random random)
    {
        switch (Play)
        {
            case BotPlay.Plausible:
                return Plausible.Decide(view, random);
            case BotPlay.TimeOut:
                return null;
            case BotPlay.Fold:
                return view.Offers(HandPlayerAction.Check) ? Decision.Check : Decision.Fold;
            case BotPlay.AllIn:
                return view.Offers(HandPlayerAction.Allin) ? Decision.AllIn : CheckOrCall(view);
            case BotPlay.RaiseBy when view.Offers(HandPlayerAction.Raise):
                var to = Math.Clamp(view.MaxRoundBet + Amount, view.Inputs.MinRaiseAmount, view.Inputs.MaxRaiseAmount);
                return Decision.RaiseTo(to);
            default:
                return CheckOrCall(view);
        }
    }

    internal static Decision CheckOrCall(BotView view) =>
        view.Offers(HandPlayerAction.Check) ? Decision.Check
        : view.Offers(HandPlayerAction.Call) ? Decision.Call
        : view.Offers(HandPlayerAction.Allin) ? Decision.AllIn
        : Decision.Fold;
}
