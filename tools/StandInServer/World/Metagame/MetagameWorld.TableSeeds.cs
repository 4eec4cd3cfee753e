/*
 * Puts scheduled tables straight into the list the table calls use, with no check of shape, start
 * time or an already active table and no notification to club mates, and reads them back as
 * copies.
 */
using M = global::Metagame;

namespace StandInServer.World.MetagameCalls;

/// <summary>Scheduled tables made by a scenario without the create call's checks.</summary>
public sealed partial class MetagameWorld
{
    public M.ScheduledTable SeedScheduledTable(string creatorId, long startTime, long bigBlind = 200, int maxPlayers = 5)
    {
        var table = new M.ScheduledTable
        {
            Id = _server.State.NewId(),
            BigBlind = bigBlind,
            MaxPlayers = maxPlayers,
            UserId = creatorId,
            StartTime = startTime,
        };
        lock (_gate)
        {
            _scheduledTables.Add(table);
        }

        return table.Clone();
    }

    public M.ScheduledTable ScheduledTable(string id)
    {
        lock (_gate)
        {
            // Single throws when no table, or more than one, has the id.
            return _scheduledTables.Single(t => t.Id == id).Clone();
        }
    }
}
