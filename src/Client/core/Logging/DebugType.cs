/*
 * Names the log channels; Debugger prints the member name itself, so renaming one changes the log
 * text: Showdown_Animation appears as "[Showdown, Animation] ".
 */
namespace TexasHoldem.Utils;

/// <summary>Log channel of <see cref="Debugger"/>.</summary>
public enum DebugType
{
    Info = 0,
    Showdown = 1,
    Showdown_Animation = 2,
    Network = 3,
    Player = 4,
    QueuedActions = 5,
    Test = 6,
    Notification = 7,
    IAP = 8,
    MainFlow = 9,
    FTUE = 10,
    Orbis = 11,
    Clubs = 12,
}
