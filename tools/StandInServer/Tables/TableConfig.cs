namespace StandInServer.Tables;

/// <summary>What kind of table a runner deals at.</summary>
public sealed record TableConfig(string Id, Api.TableMode Mode, long BigBlind, int MaxPlayers, bool Fast, Api.BuyIn BuyIn, TableTiming Timing)
{
    public bool Rapid => Mode == Api.TableMode.Rapid;
}
