/*
 * Opens a web socket with the token in the query and exchanges plain text, so a test can send
 * malformed envelopes and read the exact JSON that comes back. ConnectAsync is the way to get an
 * instance, and the caller disposes it.
 */
using System.Net.WebSockets;
using System.Text;
using System.Text.Json.Nodes;

namespace StandInServer.Tests;

/// <summary>A bare web socket to the server, for envelopes the client library never sends.</summary>
internal sealed class RawSocket : IAsyncDisposable
{
    private readonly ClientWebSocket _socket = new();

    private RawSocket()
    {
    }

    public WebSocketCloseStatus? CloseStatus => _socket.CloseStatus;

    public static async Task<RawSocket> ConnectAsync(int port, string token, bool appearOnline = false)
    {
        var raw = new RawSocket();
        await raw._socket.ConnectAsync(new Uri($"ws://127.0.0.1:{port}/ws?lang=en&status={appearOnline}&token={token}"), CancellationToken.None)
            .WaitAsync(TimeSpan.FromSeconds(5));
        return raw;
    }

    public Task SendAsync(string text) =>
        _socket.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, CancellationToken.None);

    /// <summary>The next text message as JSON; null when the server closed the socket instead.</summary>
    public async Task<JsonObject?> ReceiveAsync()
    {
        var buffer = new byte[64 * 1024];
        using var message = new MemoryStream();
        // One limit of five seconds covers the whole message, however many fragments it has; after
        // that the receive is cancelled and throws.
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        while (true)
        {
            var result = await _socket.ReceiveAsync(buffer, limit.Token);
            if (result.MessageType == WebSocketMessageType.Close)
            {
                // The server's close has already arrived, so only the answering close frame is
                // sent, with no wait for another.
                await _socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, null, CancellationToken.None);
                return null;
            }
            message.Write(buffer, 0, result.Count);
            // A message may come in several reads, so it is parsed only when its last fragment has
            // been added.
            if (result.EndOfMessage) return JsonNode.Parse(message.ToArray())!.AsObject();
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (_socket.State == WebSocketState.Open)
        {
            // The closing handshake gets two seconds, and a failure here must not hide the test's
            // own result.
            try { await _socket.CloseAsync(WebSocketCloseStatus.NormalClosure, null, CancellationToken.None).WaitAsync(TimeSpan.FromSeconds(2)); }
            catch (Exception) { /* already gone */ }
        }
        _socket.Dispose();
    }
}
