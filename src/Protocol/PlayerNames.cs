namespace Protocol;

/// <summary>How a player is named wherever a record carries display_name and username.</summary>
public static class PlayerNames
{
    /// <summary>display_name, or username when display_name is empty.</summary>
    public static string Shown(string? displayName, string? username)
        => string.IsNullOrEmpty(displayName) ? username ?? string.Empty : displayName;

    public static string Shown(Api.Player player) => Shown(player.DisplayName, player.Username);

    public static string Shown(Api.HandPlayer player) => Shown(player.DisplayName, player.Username);

    public static string Shown(Metagame.ClubMember member) => Shown(member.DisplayName, member.Username);

    public static string Shown(Metagame.PlayerTrophy trophy) => Shown(trophy.DisplayName, trophy.Username);
}
