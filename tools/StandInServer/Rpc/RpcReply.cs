using Google.Protobuf;
using StandInServer.Core;

namespace StandInServer.Rpc;

/// <summary>What a remote-call handler answers: a payload text, or an error with a gRPC code, optionally after a delay.</summary>
public sealed record RpcReply
{
    private RpcReply(string? payload, GrpcCode code, string? message, TimeSpan delay)
    {
        Payload = payload;
        Code = code;
        Message = message;
        Delay = delay;
    }

    /// <summary>The reply payload; null for an error.</summary>
    public string? Payload { get; }

    /// <summary><see cref="GrpcCode.Ok"/> for a payload, the error's code otherwise.</summary>
    public GrpcCode Code { get; }

    public string? Message { get; }

    /// <summary>How long the server waits before answering.</summary>
    public TimeSpan Delay { get; }

    public bool IsError => Code != GrpcCode.Ok;

    public static RpcReply Ok(string payload = "") => new(payload, GrpcCode.Ok, null, TimeSpan.Zero);

    /// <summary>A reply whose payload is the message's proto3 JSON text, as the client's protocol writes it.</summary>
    public static RpcReply Ok(IMessage message) => Ok(JsonFormatter.Default.Format(message));

    public static RpcReply Error(GrpcCode code, string message)
    {
        if (code == GrpcCode.Ok) throw new ArgumentException("An error needs a code other than Ok.", nameof(code));
        return new(null, code, message, TimeSpan.Zero);
    }

    public static RpcReply Error(int grpcCode, string message) => Error((GrpcCode)grpcCode, message);

    /// <summary>The same reply, sent after <paramref name="delay"/>.</summary>
    public RpcReply After(TimeSpan delay) => new(Payload, Code, Message, delay);

    public static implicit operator RpcReply(string payload) => Ok(payload);
}
