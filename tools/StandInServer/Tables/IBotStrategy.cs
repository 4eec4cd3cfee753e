namespace StandInServer.Tables;

/// <summary>How a bot plays: a decision from what its seat sees, or null to let the turn time out.</summary>
public interface IBotStrategy
{
    Decision? Decide(BotView view, Random random);
}
