using Google.Protobuf;
using StandInServer.Recording;

namespace StandInServer.Rpc;

/// <summary>One remote call as a handler sees it.</summary>
public sealed class RpcCall
{
    private static readonly JsonParser Lenient = new(JsonParser.Settings.Default.WithIgnoreUnknownFields(true));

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

    /// <summary>Reads the payload as <typeparamref name="T"/>, ignoring unknown fields; an empty payload gives an empty message.</summary>
    public T Parse<T>() where T : IMessage<T>, new()
    {
        if (string.IsNullOrWhiteSpace(Payload)) return new T();
        try
        {
            return Lenient.Parse<T>(Payload);
        }
        catch (InvalidProtocolBufferException e)
        {
            throw Core.ServerError.BadInput("Invalid payload: " + e.Message);
        }
        catch (InvalidJsonException e)
        {
            throw Core.ServerError.BadInput("Invalid payload: " + e.Message);
        }
    }
}

public delegate ValueTask<RpcReply> RpcHandler(RpcCall call);
