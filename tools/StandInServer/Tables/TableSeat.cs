namespace StandInServer.Tables;

/// <summary>A seat at a table: the player (a bot when <see cref="Bot"/> is set), his chips and his connection state.</summary>
public sealed class TableSeat
{
    internal TableSeat(uint position, string userId, string username, string displayName, string avatarUrl, string avatarCode, long stack)
    {
        Position = position;
        UserId = userId;
        Username = username;
        DisplayName = displayName;
        AvatarUrl = avatarUrl;
        AvatarCode = avatarCode;
        Stack = stack;
    }

    public uint Position { get; internal set; }
    public string UserId { get; }
    public string Username { get; }
    public string DisplayName { get; }
    public string AvatarUrl { get; }
    public string AvatarCode { get; }

    /// <summary>Chips in front of the player between hands (during a hand the hand holds them).</summary>
    public long Stack { get; internal set; }

    public IBotStrategy? Bot { get; internal set; }

    /// <summary>The bot's own think time; null takes the table's.</summary>
    public TimeSpan? ThinkTime { get; internal set; }

    public bool IsBot => Bot is not null;

    /// <summary>The match the player joined; his table messages go out under its id.</summary>
    public string MatchId { get; internal set; } = "";

    public bool WantsHandStrength { get; internal set; }
    public bool AutoRebuy { get; internal set; }

    /// <summary>The buy-in the player asked for; rebuys take the same.</summary>
    public long BuyIn { get; internal set; }

    public bool Connected { get; internal set; } = true;
    public DateTimeOffset? DisconnectedAt { get; internal set; }
    public int TimeoutsInRow { get; internal set; }
    public bool StandAfterHand { get; internal set; }

    /// <summary>Rebuys made at this table.</summary>
    public int Rebuys { get; internal set; }

    public Api.Player ToPlayer(long stack) => new()
    {
        Position = Position,
        TableStack = stack,
        UserId = UserId,
        Username = Username,
        DisplayName = DisplayName,
        AvatarUrl = AvatarUrl,
        AvatarCode = AvatarCode,
    };

    internal HandEntrant ToEntrant() => new(Position, UserId, Username, DisplayName, AvatarUrl, AvatarCode, Stack);
}
