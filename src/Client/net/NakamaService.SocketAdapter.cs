using System.Net.WebSockets;
using System.Text;
using Engine;
using Nakama;

namespace Orbis.Services;

public partial class NakamaService
{
    /// <summary>
    /// The realtime socket's transport. Unlike the library's adapter, a message over the read limit does not wedge
    /// the socket: the connection is closed ("message too big") and reported closed like any other loss, and every
    /// end of a connection, asked for or not, is reported exactly once. A link that stops answering without closing
    /// (a proxy that stopped forwarding) is noticed: after <see cref="PingAfter"/> without a message the server is
    /// sent an envelope ping, which it answers, and after <see cref="SilenceLimit"/> without one the connection is
    /// cut and reported closed. The time is the host's real-time clock.
    /// </summary>
    internal sealed class BoundedWebSocketAdapter(int maxMessageBytes, GameHost? host = null) : ISocketAdapter
    {
        private static readonly TimeSpan KeepAlive = TimeSpan.FromSeconds(15);
        private static readonly TimeSpan CloseHandshakeLimit = TimeSpan.FromSeconds(2);

        /// <summary>How often the link is looked at.</summary>
        internal static readonly TimeSpan WatchEvery = TimeSpan.FromSeconds(5);

        /// <summary>Silence after which the server is asked for an answer.</summary>
        internal static readonly TimeSpan PingAfter = TimeSpan.FromSeconds(5);

        /// <summary>Silence after which the link is taken as lost (seen within one more look).</summary>
        internal static readonly TimeSpan SilenceLimit = TimeSpan.FromSeconds(20);

        // The answer to our own ping is the adapter's; the socket above never asked for it.
        private const string PingCid = "link-check";
        private static readonly byte[] PingEnvelope = Encoding.UTF8.GetBytes("{\"cid\":\"" + PingCid + "\",\"ping\":{}}");
        private static readonly byte[] PongMark = Encoding.UTF8.GetBytes("\"" + PingCid + "\"");

        private long _lastHeardTicks;
        private ClientWebSocket? _silent;

        private readonly SemaphoreSlim _sending = new(1, 1);
        private readonly Lock _gate = new();
        private ClientWebSocket? _socket;
        private Task _receiving = Task.CompletedTask;
        private volatile bool _connecting;

        public event Action? Connected;

        public event Action<string>? Closed;

        public event Action<Exception>? ReceivedError;

        public event Action<ArraySegment<byte>>? Received;

        public bool IsConnected
        {
            get
            {
                lock (_gate)
                {
                    return _socket is { State: WebSocketState.Open };
                }
            }
        }

        public bool IsConnecting => _connecting;

        public async Task ConnectAsync(Uri uri, int timeout)
        {
            if (IsConnected)
            {
                return;
            }

            _connecting = true;
            var socket = new ClientWebSocket();
            socket.Options.KeepAliveInterval = KeepAlive;
            try
            {
                using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(Math.Max(1, timeout)));
                await socket.ConnectAsync(uri, limit.Token).ConfigureAwait(false);
            }
            catch (Exception)
            {
                socket.Dispose();
                _connecting = false;
                throw;
            }

            lock (_gate)
            {
                _socket = socket;
                Heard();
                _receiving = Task.Run(() => ReceiveLoopAsync(socket));
            }

            _connecting = false;
            if (host != null)
            {
                _ = WatchAsync(socket, host);
            }

            Connected?.Invoke();
        }

        public async Task CloseAsync()
        {
            ClientWebSocket? socket;
            Task receiving;
            lock (_gate)
            {
                socket = _socket;
                receiving = _receiving;
            }

            if (socket == null)
            {
                return;
            }

            try
            {
                if (socket.State == WebSocketState.Open)
                {
                    using var limit = new CancellationTokenSource(CloseHandshakeLimit);
                    await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, string.Empty, limit.Token).ConfigureAwait(false);
                }
            }
            catch (Exception)
            {
                // A close that cannot be said is a cut.
            }

            // The receive loop ends on the server's close (or the cut) and reports it before this returns.
            if (!await WaitAsync(receiving, CloseHandshakeLimit).ConfigureAwait(false))
            {
                socket.Abort();
                await receiving.ConfigureAwait(false);
            }
        }

        public async Task SendAsync(ArraySegment<byte> buffer, bool reliable = true, CancellationToken canceller = default)
        {
            ClientWebSocket socket;
            lock (_gate)
            {
                // As the library's own adapter: a send without a connection is a socket error, not a server's refusal.
                socket = _socket ?? throw new System.Net.Sockets.SocketException((int)System.Net.Sockets.SocketError.NotConnected);
            }

            await _sending.WaitAsync(canceller).ConfigureAwait(false);
            try
            {
                await socket.SendAsync(buffer, WebSocketMessageType.Text, true, canceller).ConfigureAwait(false);
            }
            finally
            {
                _sending.Release();
            }
        }

        private async Task ReceiveLoopAsync(ClientWebSocket socket)
        {
            var reason = "closed";
            var chunk = new byte[16 * 1024];
            var message = new MemoryStream();
            try
            {
                while (true)
                {
                    var result = await socket.ReceiveAsync(chunk, CancellationToken.None).ConfigureAwait(false);
                    if (result.MessageType == WebSocketMessageType.Close)
                    {
                        reason = "closed by the server: " + (result.CloseStatus?.ToString() ?? "no status") + " " + result.CloseStatusDescription;
                        if (socket.State == WebSocketState.CloseReceived)
                        {
                            using var limit = new CancellationTokenSource(CloseHandshakeLimit);
                            await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, string.Empty, limit.Token).ConfigureAwait(false);
                        }

                        break;
                    }

                    if (message.Length + result.Count > maxMessageBytes)
                    {
                        reason = "a message over the read limit of " + maxMessageBytes + " bytes";
                        ReceivedError?.Invoke(new WebSocketException(WebSocketError.Faulted, "The server sent " + reason + "."));
                        using var limit = new CancellationTokenSource(CloseHandshakeLimit);
                        try
                        {
                            await socket.CloseOutputAsync(WebSocketCloseStatus.MessageTooBig, string.Empty, limit.Token).ConfigureAwait(false);
                        }
                        catch (Exception)
                        {
                        }

                        socket.Abort();
                        break;
                    }

                    message.Write(chunk, 0, result.Count);
                    if (!result.EndOfMessage)
                    {
                        continue;
                    }

                    var bytes = message.ToArray();
                    message.SetLength(0);
                    Heard();
                    if (bytes.Length < 64 && bytes.AsSpan().IndexOf(PongMark) >= 0)
                    {
                        continue;
                    }

                    try
                    {
                        Received?.Invoke(new ArraySegment<byte>(bytes));
                    }
                    catch (Exception e)
                    {
                        ReceivedError?.Invoke(e);
                    }
                }
            }
            catch (Exception e)
            {
                reason = ReferenceEquals(_silent, socket)
                    ? "no answer from the server for " + (int)SilenceLimit.TotalSeconds + " s"
                    : e.Message;
            }
            finally
            {
                lock (_gate)
                {
                    if (ReferenceEquals(_socket, socket))
                    {
                        _socket = null;
                    }
                }

                socket.Dispose();
                Closed?.Invoke(reason);
            }
        }

        private static long RealTicks(GameHost on) => (long)(on.Time.RealtimeSinceStartupAsDouble * TimeSpan.TicksPerSecond);

        private void Heard()
        {
            if (host != null)
            {
                Interlocked.Exchange(ref _lastHeardTicks, RealTicks(host));
            }
        }

        // Runs while this connection is the adapter's; each look resumes on the main thread.
        private async Task WatchAsync(ClientWebSocket socket, GameHost on)
        {
            try
            {
                while (true)
                {
                    await on.Tasks.DelayRealtime(WatchEvery).ConfigureAwait(false);
                    lock (_gate)
                    {
                        if (!ReferenceEquals(_socket, socket) || socket.State != WebSocketState.Open)
                        {
                            return;
                        }
                    }

                    var silence = TimeSpan.FromTicks(RealTicks(on) - Interlocked.Read(ref _lastHeardTicks));
                    if (silence >= SilenceLimit)
                    {
                        _silent = socket;
                        socket.Abort();
                        return;
                    }

                    if (silence >= PingAfter)
                    {
                        // The send's own work belongs on the pool, not in the frame that found the silence.
                        _ = Task.Run(() => PingAsync(socket));
                    }
                }
            }
            catch (Exception)
            {
                // The host stopped; the connection goes with it.
            }
        }

        private async Task PingAsync(ClientWebSocket socket)
        {
            if (!await _sending.WaitAsync(CloseHandshakeLimit).ConfigureAwait(false))
            {
                return;
            }

            try
            {
                using var limit = new CancellationTokenSource(CloseHandshakeLimit);
                await socket.SendAsync(PingEnvelope, WebSocketMessageType.Text, true, limit.Token).ConfigureAwait(false);
            }
            catch (Exception)
            {
                // A ping that cannot be sent is a silence like any other.
            }
            finally
            {
                _sending.Release();
            }
        }

        private static async Task<bool> WaitAsync(Task task, TimeSpan limit)
        {
            return await Task.WhenAny(task, Task.Delay(limit)).ConfigureAwait(false) == task;
        }
    }
}
