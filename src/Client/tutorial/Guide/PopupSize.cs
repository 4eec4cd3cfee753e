/*
 * Selects the speech box; a request with both answers gets the long one regardless.
 */
namespace TexasHoldem.UI.Ftue.Flow;

public enum PopupSize
{
    Short = 0,
    Long = 1,
}
