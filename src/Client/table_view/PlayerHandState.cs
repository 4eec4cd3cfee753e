/*
 * Lists the standings a seat can report through IStateable.HandState.
 */
namespace TexasHoldem.UI;

public enum PlayerHandState
{
    Enabled = 0,
    Disabled = 1,
    ActiveInHand = 2,
    InActiveInHand = 3,
}
