namespace TexasHoldem.UI;

/// <summary>
/// The kinds of settings switch. The member name, exactly as spelled, ends the switch's preference key
/// "orbis.settings." + name, which other parts of the client read too: never rename a member.
/// </summary>
public enum ToggleButtonType
{
    None = 0,
    Vibrations = 1,
    DailyBonus = 2,
    FreeChips = 3,
    SoundFX = 4,
    HandStrength = 5,
    Chat = 6,
    Challenges = 7,
    NewFeatures = 8,
    Hints = 9,
}
