using System.Net.WebSockets;
using Nakama;

namespace Orbis.Services;

public partial class NakamaService
{
    /// <summary>
    /// The realtime socket's transport. Unlike the library's adapter, a message over the read limit does not wedge
    /// the socket: the connection is closed ("message too big") and reported closed like any other loss, and every
    /// end of a connection, asked for or not, is reported exactly once.
    /// </summary>
    internal sealed class BoundedWebSocketAdapter(int maxMessageBytes) : ISocketAdapter
    {
        private static readonly TimeSpan KeepAlive = TimeSpan.FromSeconds(15);
        private static readonly TimeSpan CloseHandshakeLimit = TimeSpan.FromSeconds(2);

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
                _receiving = Task.Run(() => ReceiveLoopAsync(socket));
            }

            _connecting = false;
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
                reason = e.Message;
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

        private static async Task<bool> WaitAsync(Task task, TimeSpan limit)
        {
            return await Task.WhenAny(task, Task.Delay(limit)).ConfigureAwait(false) == task;
        }
    }
}
