using System.Net.WebSockets;
using System.Text;
using System.Text.Json.Nodes;
using System.Threading.Channels;

namespace StandInServer.Realtime;

/// <summary>One client socket: a receive loop, and a send queue that writes one message at a time.</summary>
public sealed class SocketConnection
{
    private readonly WebSocket _socket;
    private readonly Channel<Outgoing> _outgoing = Channel.CreateUnbounded<Outgoing>(new UnboundedChannelOptions { SingleReader = true });
    private readonly CancellationTokenSource _closing = new();
    private readonly Lock _holdGate = new();
    private TaskCompletionSource? _hold;

    internal SocketConnection(WebSocket socket, string sessionId, string userId, string username)
    {
        _socket = socket;
        SessionId = sessionId;
        UserId = userId;
        Username = username;
    }

    public string SessionId { get; }
    public string UserId { get; }
    public string Username { get; }

    public bool IsOpen => !_closing.IsCancellationRequested && _socket.State == WebSocketState.Open;

    internal CancellationToken Closing => _closing.Token;

    /// <summary>Set when the client sent a message over the size limit.</summary>
    internal bool TooBig { get; private set; }

    /// <summary>No more messages are queued; the send loop ends once the queue is written.</summary>
    internal void CompleteSends() => _outgoing.Writer.TryComplete();

    /// <summary>Queues an envelope; completes true once it is written, false when the connection closed first.</summary>
    public Task<bool> SendAsync(JsonObject envelope)
    {
        var item = new Outgoing(envelope.ToJsonString(), new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously));
        if (!_outgoing.Writer.TryWrite(item)) item.Written.TrySetResult(false);
        return item.Written.Task;
    }

    /// <summary>
    /// Starts the close handshake once what is queued has been written; nothing queued later is sent. A client that
    /// does not answer the close within two seconds is cut off.
    /// </summary>
    internal void CloseAfterQueue(WebSocketCloseStatus status)
    {
        var item = new Outgoing("", new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously), status);
        if (!_outgoing.Writer.TryWrite(item)) return;
        _ = item.Written.Task.ContinueWith(async _ =>
        {
            // Real time: a transport limit on a peer's network, not a game timer.
            await Task.Delay(TimeSpan.FromSeconds(2)).ConfigureAwait(false);
            if (_socket.State != WebSocketState.Closed) Abort();
        }, TaskScheduler.Default);
    }

    /// <summary>Cuts the connection without a close handshake, as a lost network would.</summary>
    public void Abort()
    {
        _closing.Cancel();
        _socket.Abort();
        _outgoing.Writer.TryComplete();
    }

    /// <summary>
    /// Holds everything this socket would send, without closing it, as a link that stopped forwarding does (the
    /// transport still answers its control frames); writing resumes in queue order on dispose. For tests.
    /// </summary>
    public IDisposable GoSilent() => HoldSends();

    /// <summary>Holds writing (not queueing) until disposed, so messages queued meanwhile go out in queue order after it.</summary>
    internal IDisposable HoldSends()
    {
        var hold = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (_holdGate) _hold = hold;
        return new Release(() =>
        {
            lock (_holdGate)
                if (ReferenceEquals(_hold, hold)) _hold = null;
            hold.TrySetResult();
        });
    }

    internal async Task RunSendLoopAsync()
    {
        try
        {
            await foreach (var item in _outgoing.Reader.ReadAllAsync().ConfigureAwait(false))
            {
                Task? hold;
                lock (_holdGate) hold = _hold?.Task;
                if (hold is not null) await hold.ConfigureAwait(false);
                if (!IsOpen)
                {
                    item.Written.TrySetResult(false);
                    continue;
                }
                try
                {
                    if (item.Close is { } status)
                    {
                        _outgoing.Writer.TryComplete();
                        await _socket.CloseOutputAsync(status, null, _closing.Token).ConfigureAwait(false);
                        item.Written.TrySetResult(true);
                        continue;
                    }
                    await _socket.SendAsync(Encoding.UTF8.GetBytes(item.Text), WebSocketMessageType.Text, true, _closing.Token).ConfigureAwait(false);
                    item.Written.TrySetResult(true);
                }
                catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException or IOException)
                {
                    item.Written.TrySetResult(false);
                    _closing.Cancel();
                }
            }
        }
        finally
        {
            while (_outgoing.Reader.TryRead(out var left)) left.Written.TrySetResult(false);
        }
    }

    /// <summary>Reads whole text messages until the client closes or the connection drops; null at the end.</summary>
    internal async Task<string?> ReceiveAsync(int maxBytes)
    {
        var buffer = new byte[16 * 1024];
        using var message = new MemoryStream();
        while (true)
        {
            WebSocketReceiveResult result;
            try
            {
                result = await _socket.ReceiveAsync(buffer, _closing.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException or IOException)
            {
                return null;
            }
            if (result.MessageType == WebSocketMessageType.Close) return null;
            message.Write(buffer, 0, result.Count);
            if (message.Length > maxBytes)
            {
                TooBig = true;
                return null;
            }
            if (!result.EndOfMessage) continue;
            if (result.MessageType == WebSocketMessageType.Text) return Encoding.UTF8.GetString(message.GetBuffer(), 0, (int)message.Length);
            message.SetLength(0);
        }
    }

    /// <summary>Ends the close handshake; call it once the send loop has ended (one send at a time).</summary>
    internal async Task CloseAsync(WebSocketCloseStatus status)
    {
        _outgoing.Writer.TryComplete();
        try
        {
            if (_socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
            {
                using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(2));
                await _socket.CloseOutputAsync(status, null, limit.Token).ConfigureAwait(false);
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException or IOException or InvalidOperationException)
        {
            // Already gone.
        }
        _closing.Cancel();
    }

    private sealed record Outgoing(string Text, TaskCompletionSource<bool> Written, WebSocketCloseStatus? Close = null);

    private sealed class Release(Action release) : IDisposable
    {
        public void Dispose() => release();
    }
}
