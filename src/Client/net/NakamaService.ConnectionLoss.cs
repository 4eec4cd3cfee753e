using Engine;
using TexasHoldem.Utils;

namespace Orbis.Services;

/// <summary>A socket that closed without being asked to; a listener that takes over sets <see cref="Handled"/>.</summary>
public sealed class SocketLoss(string reason)
{
    public string Reason { get; } = reason;

    /// <summary>Set by the listener that brings the connection back itself (the table's rejoin).</summary>
    public bool Handled { get; set; }
}

// A socket closed by the server, by the network or by a message over the read limit is a lost connection. At a
// table the table's rejoin takes it (through OnSocketLost); elsewhere the socket is connected again here, with a
// growing pause between attempts, and a session the server no longer takes is replaced by a new device sign-in.
public partial class NakamaService
{
    private static readonly TimeSpan FirstReconnectPause = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan LongestReconnectPause = TimeSpan.FromSeconds(30);

    private volatile bool _closeAsked;
    private bool _reconnecting;

    /// <summary>The socket closed without being asked to (raised on the main thread, after <see cref="OnSocketClosed"/>).</summary>
    public event Action<SocketLoss>? OnSocketLost;

    /// <summary>
    /// Closes the socket on purpose (quitting, a retired start-up); not a connection loss. The close goes behind the
    /// calls already asked for: a decision sent just before still goes out on this socket.
    /// </summary>
    public Task CloseSocketAsync()
    {
        if (_socket is not { } socket)
        {
            return Task.CompletedTask;
        }

        _closeAsked = true;
        return Calls.StartAfterTheLast(() => CloseQuietly(socket));
    }

    /// <summary>The running reconnection after a loss away from a table, or null.</summary>
    internal Task? ReconnectTask { get; private set; }

    private void OnConnectionLost(string reason)
    {
        if (Session == null)
        {
            return;
        }

        PlatformLog.Warning("The connection to the game server at " + ServerAddress() + " was lost (" + reason + ").");
        var loss = new SocketLoss(reason);
        try
        {
            OnSocketLost?.Invoke(loss);
        }
        catch (Exception e)
        {
            Debugger.LogError("A listener of the lost connection failed: " + e, DebugType.Network, false);
        }

        if (!loss.Handled && !_reconnecting)
        {
            ReconnectTask = ReconnectWithBackoffAsync();
        }
    }

    private async Task ReconnectWithBackoffAsync()
    {
        _reconnecting = true;
        try
        {
            var pause = FirstReconnectPause;
            var renewed = false;
            var reported = false;
            while (true)
            {
                // Signed out, closed on purpose or connected by someone else meanwhile: nothing left to do.
                if (Session == null || _closeAsked || SocketConnected)
                {
                    return;
                }

                Exception failure;
                try
                {
                    await Socket.ConnectAsync(RequireSession(), true, SocketConnectTimeoutSec);
                    PlatformLog.Info("Connected to the game server at " + ServerAddress() + " again.");
                    return;
                }
                catch (Exception e)
                {
                    failure = e;
                }

                // A restarted server may no longer take the token: the account call signs in again when it is
                // refused, and the socket is tried once more at once with the new session.
                if (!renewed && await SessionStillTakenAsync())
                {
                    renewed = true;
                    continue;
                }

                if (!reported)
                {
                    reported = true;
                    PlatformLog.Warning("Reconnecting to the game server failed: " + DescribeFailure(failure) + "; trying again.");
                }

                await FrameTask.DelayRealtime((int)pause.TotalMilliseconds, CancellationToken.None);
                pause = pause * 2 > LongestReconnectPause ? LongestReconnectPause : pause * 2;
                renewed = false;
            }
        }
        finally
        {
            _reconnecting = false;
            ReconnectTask = null;
        }
    }

    private async Task<bool> SessionStillTakenAsync()
    {
        try
        {
            Account = await Client.GetAccountAsync(RequireSession());
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }
}
