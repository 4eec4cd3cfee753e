namespace StandInServer.Tables;

/// <summary>A seat dealt into a hand: who sits there and the chips brought to it.</summary>
public sealed record HandEntrant(uint Position, string UserId, string Username, string DisplayName, string AvatarUrl, string AvatarCode, long Stack);
