using System.Collections.Concurrent;
using StandInServer.Core;

namespace StandInServer.Rpc;

/// <summary>
/// The remote-call handlers, one per id; registering an id again replaces its handler. Ids are lower-cased, as the
/// server does on registering and calling, so "Foo" and "foo" name one call.
/// </summary>
public sealed class RpcRegistry
{
    private readonly ConcurrentDictionary<string, RpcHandler> _handlers = new(StringComparer.Ordinal);
    private readonly TimeProvider _clock;

    internal RpcRegistry(TimeProvider clock) => _clock = clock;

    /// <summary>Registers an asynchronous handler (one that awaits, for example to push states before answering).</summary>
    public void RegisterHandler(string id, RpcHandler handler)
    {
        ArgumentException.ThrowIfNullOrEmpty(id);
        ArgumentNullException.ThrowIfNull(handler);
        _handlers[Normalize(id)] = handler;
    }

    /// <summary>Registers a handler; what it throws is answered as an error (a <see cref="ServerError"/> with its code).</summary>
    public void Register(string id, Func<RpcCall, RpcReply> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        RegisterHandler(id, call => ValueTask.FromResult(handler(call)));
    }

    /// <summary>Answers every call of <paramref name="id"/> with the same reply.</summary>
    public void Register(string id, RpcReply reply)
    {
        ArgumentNullException.ThrowIfNull(reply);
        RegisterHandler(id, _ => ValueTask.FromResult(reply));
    }

    /// <summary>The handler registered for <paramref name="id"/>, if any (a test wraps it, to hold the answer say).</summary>
    public RpcHandler? HandlerOf(string id) => _handlers.TryGetValue(Normalize(id), out var handler) ? handler : null;

    public bool Remove(string id) => _handlers.TryRemove(Normalize(id), out _);

    public bool Contains(string id) => _handlers.ContainsKey(Normalize(id));

    internal static string Normalize(string id) => id.ToLowerInvariant();

    public IReadOnlyCollection<string> Ids => _handlers.Keys.ToArray();

    /// <summary>Runs after every handled call (the kept world saves soon after).</summary>
    internal Action? Called { get; set; }

    /// <summary>
    /// Runs after every handled call before it is answered; false when what the call changed could not be kept, and
    /// the call is then answered as unavailable (a paid or won credit is never answered before it is on disk).
    /// </summary>
    internal Func<bool>? Keep { get; set; }

    /// <summary>Runs the handler of the call's id. Null means no handler is registered.</summary>
    internal async Task<RpcReply?> InvokeAsync(RpcCall call)
    {
        if (!_handlers.TryGetValue(Normalize(call.Id), out var handler)) return null;
        RpcReply reply;
        try
        {
            reply = await handler(call).ConfigureAwait(false);
        }
        catch (ServerError e)
        {
            reply = RpcReply.Error(e.Code, e.Message);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            reply = RpcReply.Error(GrpcCode.Internal, e.Message);
        }
        Called?.Invoke();
        if (Keep is { } keep && !keep()) reply = RpcReply.Error(GrpcCode.Unavailable, "The change could not be kept; try again.");
        if (reply.Delay > TimeSpan.Zero) await Task.Delay(reply.Delay, _clock).ConfigureAwait(false);
        return reply;
    }
}
