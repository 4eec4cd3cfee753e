using Core;
using Engine;

namespace TexasHoldem.UI.Ftue.Hint;

/// <summary>Strong cards at the start of the player's pre-flop turn: encourages a raise. A pre-flop raise silences it until the next bind.</summary>
public sealed class HandStrengthInGameHint : BaseInGameHint
{
    public const string StatusKey = "Hint-InGame-HandStrength";
    public const string Content = "If you have good pre-flop cards don't be afraid to raise the stakes";
    // On the felt right of the board, above the action bar it points down to, clear of every seat (frame units).
    public static readonly Rect Rectangle = InGameHints.ClearOfSeats;

    public override void Bind()
    {
        if (IsBinded || !ReadStatus(StatusKey))
        {
            return;
        }

        EventManager.RaisedInPreFlop += OnRaisedInPreFlop;
        EventManager.StrongHandInPreflop += OnStrongHandInPreflop;
        IsBinded = true;
    }

    public override void Unbind()
    {
        if (!IsBinded)
        {
            return;
        }

        EventManager.RaisedInPreFlop -= OnRaisedInPreFlop;
        EventManager.StrongHandInPreflop -= OnStrongHandInPreflop;
        IsBinded = false;
    }

    // A player who already raises with good cards needs no telling.
    private void OnRaisedInPreFlop() => Unbind();

    private void OnStrongHandInPreflop() => Request(Content, HintSide.Down, CanvasType.Main, Rectangle, OnCompleted);

    private void OnCompleted(bool shown) => Completed(shown, StatusKey, "HandStrengthInGameHint");
}
