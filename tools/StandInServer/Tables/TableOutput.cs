using Google.Protobuf;

namespace StandInServer.Tables;

/// <summary>A table message to send: to every player at the table, or only to <see cref="To"/> (a user id).</summary>
public sealed record TableOutput(Api.OpCode OpCode, IMessage Message, string? To = null);
