/*
 * Lists the values a seat can report through IStateable.TableState.
 */
namespace TexasHoldem.UI;

public enum PlayerTableState
{
    Active = 0,
    Inactive = 1,
}
