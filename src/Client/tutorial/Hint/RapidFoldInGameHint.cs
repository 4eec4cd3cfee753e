using Core;
using Engine;

namespace TexasHoldem.UI.Ftue.Hint;

/// <summary>
/// A Rapid-table player who keeps waiting for his turn to fold: after more than ten such folds in a row, a weak flop
/// tells him about the Rapid Fold button.
/// </summary>
public sealed class RapidFoldInGameHint : BaseInGameHint
{
    public const string StatusKey = "Hint-InGame-RapidFold";
    public const string CounterKey = "inTurnFold";
    public const int FoldsBeforeHint = 10;
    public const string Content =
        "You don’t have to wait for your turn to fold. You can use the “Rapid Fold” button to fold instantly";
    // Where the other table hint stands, pointing down to the Rapid Fold button under it.
    public static readonly Rect Rectangle = InGameHints.ClearOfSeats;

    public override void Bind()
    {
        if (IsBinded || !ReadStatus(StatusKey))
        {
            return;
        }

        EventManager.PlayerRapidFolded += OnPlayerRapidFolded;
        EventManager.WeakHandInPostflop += OnWeakHandInPostflop;
        IsBinded = true;
    }

    public override void Unbind()
    {
        if (!IsBinded)
        {
            return;
        }

        EventManager.PlayerRapidFolded -= OnPlayerRapidFolded;
        EventManager.WeakHandInPostflop -= OnWeakHandInPostflop;
        IsBinded = false;
    }

    private static void OnPlayerRapidFolded(bool inTurn) =>
        Preferences.SetInt(CounterKey, inTurn ? Preferences.GetInt(CounterKey) + 1 : 0);

    private void OnWeakHandInPostflop()
    {
        if (Preferences.GetInt(CounterKey) > FoldsBeforeHint)
        {
            Request(Content, HintSide.Down, CanvasType.Main, Rectangle, OnCompleted);
        }
    }

    private void OnCompleted(bool shown) => Completed(shown, StatusKey);
}
