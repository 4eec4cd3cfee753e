using Api;

namespace StandInServer.Tables;

/// <summary>
/// How long the client takes to stage the end of a hand, from the completing action to the seats dealt in again.
/// The dealer waits this long (plus a margin) before the next hand, so that a new hand never cuts a normal
/// showdown short. Step lengths are the client's pauses and its table animations' clip lengths.
/// </summary>
public static class ShowdownStaging
{
    // Before the showdown: the gate's pause, the bets flying to the pot (the stakes hide meanwhile).
    public const int GatePause = 500;
    public const int ChipsCollected = 450;

    // Reveal of one shown hand (the opponent's clip is the longer one).
    public const int Reveal = 420;

    // One run-out phase: the board card's entrance, then the pipeline's pause.
    public const int RunOutCard = 420;
    public const int RunOutPause = 1000;

    // Paying one pot after a showdown: rank label, highlights off (exit hover), hover pose on.
    public const int HandRank = 200;
    public const int HighlightsOff = 350;
    public const int EnterHover = 150;

    // Paying any pot: win explosion, chips to the winner, win information.
    public const int WinExplode = 1400;
    public const int WinChips = 600;
    public const int WinInfo = 250;

    // After the pots: the pause, the clearing (exit hover, then the board card's exit), the seats dealt in again.
    public const int ClearPause = 1000;
    public const int Clearing = 350 + 300;
    public const int SeatsActive = 500;

    /// <summary>
    /// Slack for the network and for a client whose frames run late. It stays under the 1.5 s after which the
    /// client reports a hand as started late.
    /// </summary>
    public const int Margin = 1200;

    /// <summary>The client's staging of this completed hand, in milliseconds.</summary>
    public static int Milliseconds(HandProgression result)
    {
        var shown = result.PocketCards.Count;
        var pots = Math.Max(1, result.Pots.Count);
        var perPot = WinExplode + WinChips + WinInfo + (shown > 0 ? HandRank + HighlightsOff + EnterHover : 0);
        var staging = GatePause + ChipsCollected
            + shown * Reveal
            + (shown > 0 ? RunOutPhases(result.Cards.Count) * (RunOutCard + RunOutPause) : 0)
            + pots * perPot
            + ClearPause + Clearing + SeatsActive;
        return staging;
    }

    /// <summary>The pause after this hand: the client's staging plus the margin.</summary>
    public static TimeSpan PauseAfter(HandProgression result) => TimeSpan.FromMilliseconds(Milliseconds(result) + Margin);

    // Board cards run out at the showdown: a missing flop is one phase, the turn and the river one each.
    public static int RunOutPhases(int cardsDealtAtEnd) => cardsDealtAtEnd switch
    {
        >= 5 => 3,
        < 0 => 0,
        _ => Math.Min(cardsDealtAtEnd, 2),
    };
}
