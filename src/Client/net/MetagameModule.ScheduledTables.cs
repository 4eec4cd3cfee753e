/// <summary>Scheduled private tables, all over the realtime socket.</summary>
public partial class MetagameModule
{
    /// <summary>
    /// The reply is handed on as parsed, and nothing is cached in the module, so each call asks the
    /// server again. Null means the call or the reading of its reply failed; an empty list is a
    /// normal result.
    /// </summary>
    public Task<Metagame.ScheduledTableList?> GetScheduledPrivateTableList() =>
        FetchAsync<Metagame.ScheduledTableList, Metagame.ScheduledTableList>(
            () => CallSocketAsync(IdText(Metagame.RpcId.ScheduledTableList), null),
            reply => reply, FailureSinks.C, "An error has occurred while getting getting scheduled private table list");

    /// <summary>
    /// Null does not prove that no table was created: a reply that cannot be read also ends in
    /// null, after the server has answered. When the server itself refused, LastRefusal holds its
    /// message; after other failures it is null.
    /// </summary>
    public Task<Metagame.ScheduledTable?> CreateScheduledPrivateTable(
        long bigBlind, bool fast, int maxPlayers, Api.TableBackground background, int rebuyLimit,
        Metagame.ScheduledTableRepeat repeat, long startTime) =>
        FetchAsync<Metagame.ScheduledTable, Metagame.ScheduledTable>(
            () => CallSocketAsync(IdText(Metagame.RpcId.ScheduledTableCreate),
                new Metagame.ScheduledTableCreate
                {
                    BigBlind = bigBlind,
                    Fast = fast,
                    MaxPlayers = maxPlayers,
                    RebuyLimit = rebuyLimit,
                    Background = background,
                    Repeat = repeat,
                    StartTime = startTime,
                }),
            reply => reply, FailureSinks.C, "An error has occurred while getting creating private table ");

    /// <summary>
    /// True means only that the call completed, since the reply's content is not read. A refusal
    /// gives false and leaves LastRefusal as it was, because only FetchAsync sets it.
    /// </summary>
    public Task<bool> DeletePrivateTable(string scheduledTableId) =>
        SendAsync(
            () => CallSocketAsync(IdText(Metagame.RpcId.ScheduledTableDelete),
                new Metagame.ScheduledTableDelete { Id = scheduledTableId }),
            FailureSinks.C, "An error has occurred while deleting scheduled private table list");

    /// <summary>
    /// Every setting is sent with each edit, not just the changed ones, so pass the current values
    /// for those that should stay. The result is the table as the server returns it, or null after
    /// a logged failure.
    /// </summary>
    public Task<Metagame.ScheduledTable?> EditScheduledPrivateTable(
        string scheduledTableId, long bigBlind, bool fast, int maxPlayers, Api.TableBackground background,
        int rebuyLimit, Metagame.ScheduledTableRepeat repeat, long startTime) =>
        FetchAsync<Metagame.ScheduledTable, Metagame.ScheduledTable>(
            () => CallSocketAsync(IdText(Metagame.RpcId.ScheduledTableUpdate),
                new Metagame.ScheduledTableUpdate
                {
                    Id = scheduledTableId,
                    Background = background,
                    BigBlind = bigBlind,
                    Fast = fast,
                    MaxPlayers = maxPlayers,
                    RebuyLimit = rebuyLimit,
                    Repeat = repeat,
                    StartTime = startTime,
                }),
            reply => reply, FailureSinks.C, "An error has occurred while editing private table list");

    /// <summary>
    /// The reservation is built inside the lambda, so a missing session is caught by SendAsync and
    /// becomes a logged false instead of an exception for the caller.
    /// </summary>
    public Task<bool> ReserveScheduledTable(string scheduledTableId) =>
        SendAsync(
            () => CallSocketAsync(IdText(Metagame.RpcId.ScheduledTableReserve), Reservation(scheduledTableId)),
            FailureSinks.C, "An error has occurred while reserving scheduled table");

    // The unreservation logs the reservation's text on purpose: both are one family on the server.
    public Task<bool> UnreserveScheduledTable(string scheduledTableId) =>
        SendAsync(
            () => CallSocketAsync(IdText(Metagame.RpcId.ScheduledTableUnreserve), Reservation(scheduledTableId)),
            FailureSinks.C, "An error has occurred while reserving scheduled table");

    /// <summary>
    /// Ties the table to the signed-in player, with the session read at the moment of the call.
    /// </summary>
    private Metagame.ScheduledTableReservation Reservation(string scheduledTableId)
    {
        var session = Service.Session ?? throw new InvalidOperationException("There is no game-server session.");
        return new Metagame.ScheduledTableReservation { Id = scheduledTableId, UserId = session.UserId };
    }
}
