/*
 * Keys under which InGameHints files the table's hints for GetHint.
 */
namespace TexasHoldem.UI.Ftue.Hint;

public enum InGameHintType
{
    HandStrength = 0,
    HandFreq = 1,
    RapidFold = 2,
}
