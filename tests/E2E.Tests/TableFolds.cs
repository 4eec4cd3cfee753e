using StandInServer;
using StandInServer.Tables;

namespace E2E.Tests;

internal static class TableFolds
{
    /// <summary>
    /// The tables the player's folds reached, in order. Read from the dealer's log rather than from the open tables:
    /// a table the player left closes once its hand ends, whenever the run stops.
    /// </summary>
    public static IReadOnlyList<string> TablesFoldedAt(StandInGameServer server) =>
        TableWorld.Of(server).Log.Entries.Where(e => !e.Sent && e.Code == Api.OpCode.Fold).Select(e => e.TableId).ToList();

    /// <summary>Whether there were at least <paramref name="count"/> folds, each at a table of its own.</summary>
    public static bool EachAtAFreshTable(IReadOnlyList<string> tables, int count) =>
        tables.Count >= count && tables.Distinct().Count() == tables.Count;
}
