using Google.Protobuf;
using StandInServer.Recording;

namespace StandInServer.Rpc;

/// <summary>One remote call as a handler sees it.</summary>
public sealed class RpcCall
{
    internal RpcCall(StandInGameServer server, string id, string userId, string username, string payload, RpcChannel channel,
        IReadOnlyDictionary<string, string> vars)
    {
        Server = server;
        Id = id;
        UserId = userId;
        Username = username;
        Payload = payload;
        Channel = channel;
        Vars = vars;
    }

    public StandInGameServer Server { get; }
    public string Id { get; }
    public string UserId { get; }
    public string Username { get; }

    /// <summary>The payload text; empty when the client sent none.</summary>
    public string Payload { get; }

    public RpcChannel Channel { get; }

    /// <summary>The session variables of the caller's token.</summary>
    public IReadOnlyDictionary<string, string> Vars { get; }

    /// <summary>
    /// Reads the payload as <typeparamref name="T"/> (unknown fields skipped, unknown enum names refused); an empty
    /// payload gives an empty message. A payload that does not read is answered as bad input.
    /// </summary>
    public T Parse<T>() where T : IMessage<T>, new()
    {
        if (string.IsNullOrWhiteSpace(Payload)) return new T();
        try
        {
            return Protocol.ProtoJson.Read<T>(Payload);
        }
        catch (Protocol.ProtoJsonException e)
        {
            throw Core.ServerError.BadInput("Invalid payload: " + e.Message);
        }
    }
}

public delegate ValueTask<RpcReply> RpcHandler(RpcCall call);
