namespace StandInServer.Tables;

/// <summary>What kind of table a runner deals at.</summary>
public sealed record TableConfig(string Id, Api.TableMode Mode, long BigBlind, int MaxPlayers, bool Fast, Api.BuyIn BuyIn, TableTiming Timing)
{
    /// <summary>Rebuys a player may make at this table (a private table's limit); 0 sets none.</summary>
    public int RebuyLimit { get; init; }

    /// <summary>Pocket cards every hand deals the player (the first, where several sit): a test's strong hand.</summary>
    public string[]? PlayerPocket { get; init; }

    public bool Rapid => Mode == Api.TableMode.Rapid;
}
