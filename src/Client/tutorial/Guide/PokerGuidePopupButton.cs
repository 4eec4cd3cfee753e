/*
 * Pairs an answer's caption with its action; answering runs the action, if any, but does not
 * itself hide the pop-up.
 */
namespace TexasHoldem.UI.Ftue.Flow;

/// <summary>One answer of the instructor pop-up.</summary>
public class PokerGuidePopupButton
{
    public PokerGuidePopupButton(string buttonText, Action? onClick = null)
    {
        this.buttonText = buttonText;
        this.onClick = onClick;
    }

    public string buttonText;

    public Action? onClick;
}
