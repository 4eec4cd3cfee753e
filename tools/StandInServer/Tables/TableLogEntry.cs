using System.Text;

namespace StandInServer.Tables;

/// <summary>One table message sent to a player, or one message a player sent to his table.</summary>
public sealed record TableLogEntry(long Sequence, DateTimeOffset Time, string TableId, string UserId, bool Sent, long OpCode, string Json)
{
    public Api.OpCode Code => (Api.OpCode)OpCode;

    public override string ToString() => (Sent ? "-> " : "<- ") + Code + " " + Json;
}
