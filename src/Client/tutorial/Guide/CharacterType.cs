/*
 * Selects which of the pop-up's two characters a request switches on.
 */
namespace TexasHoldem.UI.Ftue.Flow;

public enum CharacterType
{
    Instructor = 0,
    Croupier = 1,
}
