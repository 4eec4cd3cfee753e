using Api;

namespace StandInServer.Tables;

/// <summary>
/// A bot that plays like a cautious regular: raises strong starting hands, calls with fair odds and draws, folds
/// junk, bets its made hands and bluffs now and then. It reads only its own cards and the public table.
/// </summary>
public sealed class PlausibleBot : IBotStrategy
{
    private const int PostflopSamples = 32;

    public Decision? Decide(BotView view, Random random)
    {
        var strength = view.Board.Count == 0
            ? HandStrength.Of(view.Pocket, view.Board, random)
            : HandStrength.Estimate(view.Pocket, view.Board, random, PostflopSamples);
        // Several opponents make a hand worth less.
        var equity = Math.Pow(strength / 100.0, 1 + 0.35 * Math.Max(0, view.PlayersInHand - 2));
        var toCall = view.Inputs.CallAmount;
        var odds = toCall == 0 ? 0 : toCall / (double)(view.Pot + toCall);
        var roll = random.NextDouble();

        if (view.Phase == HandPhase.Preflop)
        {
            if (strength >= 63 && roll < 0.85) return Raise(view, view.MaxRoundBet * 3, random);
            if (strength >= 50 && toCall <= view.BigBlind * 4) return BotBehaviour.CheckOrCall(view);
            if (roll < 0.04) return Raise(view, view.MaxRoundBet * 3, random);
            if (toCall == 0) return Decision.Check;
            return strength >= 42 && toCall <= view.BigBlind ? BotBehaviour.CheckOrCall(view) : Decision.Fold;
        }

        if (equity > 0.72 && roll < 0.8) return Raise(view, view.MaxRoundBet + Math.Max(view.Pot * 2 / 3, view.BigBlind), random);
        if (toCall == 0)
            return roll < 0.07 ? Raise(view, Math.Max(view.Pot / 2, view.BigBlind), random) : Decision.Check;
        if (equity > odds + 0.08) return BotBehaviour.CheckOrCall(view);
        return Decision.Fold;
    }

    private static Decision Raise(BotView view, long to, Random random)
    {
        if (!view.Offers(HandPlayerAction.Raise))
            return view.Offers(HandPlayerAction.Allin) && random.NextDouble() < 0.3 ? Decision.AllIn : BotBehaviour.CheckOrCall(view);
        var inputs = view.Inputs;
        // Whole big blinds, as players choose them.
        to = Math.Max(inputs.MinRaiseAmount, to / view.BigBlind * view.BigBlind);
        return to >= inputs.MaxRaiseAmount ? Decision.AllIn : Decision.RaiseTo(to);
    }
}
