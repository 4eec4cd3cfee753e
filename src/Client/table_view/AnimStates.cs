/*
 * Names the states and kinds that tell the table's animation controllers what to play. Zero is no
 * common rest value: it is Idle in PlayerAnimState, Sleep in FireFXState and Enter in
 * CommunityCardAnimState, so a default-valued field means something different in each enum.
 */
namespace TexasHoldem.UI.Anim;

// The table animation states; the numbers are part of the contract with the table modes.
public enum PlayerAnimState { Idle = 0, Sleep = 1, Check = 2, Fold = 3, Turn = 4, Action = 5, Showdown = 6 }

public enum PocketCardsState { Idle = 0, Sleep = 1, Fold = 2, Reveal = 3, RevealSmall = 4, Exit = 5, Enter = 6 }

public enum PocketCard { PocketCard1 = 0, PocketCard2 = 1 }

public enum CardDealAnimState { Idle = 0, CardA = 1, CardB = 2 }

public enum FireFXState { Sleep = 0, Enter = 1, Exit = 2 }

public enum CommunityCardAnimState { Enter = 0, Idle = 1, Sleep = 2, Exit = 3, Hover = 4, EnterHover = 5, ExitHover = 6 }

public enum ChipAnimState { Idle = 0, Enter = 1 }

public enum StakeChipAnimState { Idle = 0, Enter = 1 }

public enum WinChipAnimState { Sleep = 0, MoveTowards = 1 }

public enum TablePotAnimState { Enter = 0, Exit = 1, Flip = 2, Idle = 3, Sleep = 4 }

/// <summary>
/// Picks which of a seat's effects a VFXAnimState applies to; AnimationManager.ResetPlayer sends
/// Sleep once per type, so a new type needs its own call there.
/// </summary>
public enum VFXAnimType { Timeout = 0, AllinCircle = 1, Win = 2, AllinExplode = 3 }

public enum VFXAnimState { Sleep = 0, Enter = 1 }

public enum StakeAnimState { Hide = 0, Show = 1 }

public enum StakeActionType { Idle = 0, Fold = 1, Call = 2, Raise = 3, Check = 4, AllIn = 5 }

public enum HandRankAnimState { Hide = 0, Show = 1 }

public enum InfoHolderAnimState { Enter = 0, Idle = 1 }

public enum TimerAnimState { Start = 0, Stop = 1 }

public enum WaitNextHandAnimState { Enter = 0, Exit = 1 }
