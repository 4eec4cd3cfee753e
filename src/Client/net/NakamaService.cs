using System.Text;
using Engine;
using Nakama;
using Orbis.CrashLog;
using Orbis.Interfaces;
using Orbis.User;
using TexasHoldem.Data;
using TexasHoldem.Utils;

namespace Orbis.Services;

/// <summary>
/// The only link to the game server: the HTTPS client, the one realtime socket, the current session, the last
/// fetched account and the device id this device signs in with. Created once by the start-up coordinator.
/// Everything here runs on the main thread; awaited library calls resume there through the engine's
/// synchronization context.
/// </summary>
public partial class NakamaService : IService
{
    public const string MigratedDevicePrefix = "migrated-";

    /// <summary>A session is reused only while it has at least this long left.</summary>
    public static readonly TimeSpan SessionRenewMargin = TimeSpan.FromDays(1);

    private const int SocketConnectTimeoutSec = 30;
    private const int ReconnectPauseMs = 500;

    // Above the largest reply the server sends; a message over it ends the connection as a loss.
    private const int SocketReadLimitBytes = 1 << 20;

    private const string MigrationFailedText = "There was a problem while migrating device to the old account: from: ";

    private readonly Func<GameServerEndpoint> _endpoint;
    private readonly PreferenceStore _preferences;
    private readonly DeviceServices _device;
    private readonly CrashLogModule? _crashLog;
    private readonly Func<DateTime> _utcNow;

    private IClient? _client;
    private int _signInChainsRunning;
    private ISocket? _socket;

    /// <param name="endpoint">Host, port and server key of the active environment; read on the first use of <see cref="Client"/>.</param>
    /// <param name="preferences">The device's preference store (device id and session token).</param>
    /// <param name="device">Platform device services (the unique device identifier).</param>
    /// <param name="crashLog">The crash-log sink; the registered <see cref="CrashLogModule.Current"/> when none is given.</param>
    /// <param name="utcNow">The wall clock in UTC; tests pin it.</param>
    public NakamaService(
        Func<GameServerEndpoint> endpoint,
        PreferenceStore preferences,
        DeviceServices device,
        CrashLogModule? crashLog = null,
        Func<DateTime>? utcNow = null)
    {
        _endpoint = endpoint ?? throw new ArgumentNullException(nameof(endpoint));
        _preferences = preferences ?? throw new ArgumentNullException(nameof(preferences));
        _device = device ?? throw new ArgumentNullException(nameof(device));
        _crashLog = crashLog;
        _utcNow = utcNow ?? (() => DateTime.UtcNow);

        OnConnectionSuccess = () => Debugger.Log(">> Connection Success", DebugType.Network);
        OnNewAccountCreated = () => Debugger.Log(">> New Account Created", DebugType.Network);
        OnConnectionFailure = () => Debugger.Log(">> Connection Error", DebugType.Network);
        OnDisconnected = () => { };
        OnSocketClosed = () => { };
        OnSocketConnected = () => { };
    }

    public event System.Action OnConnectionSuccess;
    public event System.Action OnNewAccountCreated;
    public event System.Action OnConnectionFailure;
    public event System.Action OnDisconnected;

    /// <summary>The socket reported closed (raised on the main thread).</summary>
    public event System.Action OnSocketClosed;

    /// <summary>The socket reported connected (raised on the main thread).</summary>
    public event System.Action OnSocketConnected;

    /// <summary>The id used for device authentication; filled once by <see cref="Initialize"/>.</summary>
    public string DeviceId { get; set; } = string.Empty;

    /// <summary>The current game-server session, or null when signed out.</summary>
    public ISession? Session { get; set; }

    /// <summary>The last fetched account, or null.</summary>
    public IApiAccount? Account { get; set; }

    /// <summary>The one line that told why the last sign-in failed (what failed and the server's address), or null.</summary>
    public string? LastSignInFailure { get; private set; }

    /// <summary>The game server's address as the log names it ("host:port").</summary>
    public string ServerAddress()
    {
        if (_client != null)
        {
            return _client.Host + ":" + _client.Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        try
        {
            var endpoint = _endpoint();
            return endpoint.Host + ":" + endpoint.Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (Exception)
        {
            return "(no address)";
        }
    }

    /// <summary>
    /// One line on a failed server call: what failed and where (unreachable, key refused, account refused, remote
    /// call missing), with the server's own status and message. Errors that are not the server's keep their trace.
    /// </summary>
    public string DescribeFailure(Exception e, bool signingIn = false, bool creating = false)
    {
        var at = "the game server at " + ServerAddress();
        switch (e)
        {
            case ApiResponseException api:
                var answer = " (" + api.StatusCode.ToString(System.Globalization.CultureInfo.InvariantCulture) + ": " + OneLine(api.Message) + ")";
                if (signingIn && api.StatusCode == 401)
                {
                    return at + " refused the server key" + answer;
                }

                if (creating || (signingIn && api.StatusCode == 403))
                {
                    return at + " refused the account" + answer;
                }

                if (api.StatusCode == 404 && api.Message.Contains("RPC function not found", StringComparison.OrdinalIgnoreCase))
                {
                    return at + " has no such remote call" + answer;
                }

                return at + " refused the call" + answer;
            case System.Net.WebSockets.WebSocketException ws when ws.WebSocketErrorCode == System.Net.WebSockets.WebSocketError.Faulted:
                // The server's own error envelope on the socket.
                return at + " refused the call (" + OneLine(ws.Message) + ")";
            case HttpRequestException or System.Net.WebSockets.WebSocketException or System.Net.Sockets.SocketException:
                return at + " cannot be reached (" + OneLine(Innermost(e).Message) + ")";
            case TaskCanceledException or TimeoutException:
                return at + " did not answer in time";
            default:
                return e.ToString();
        }
    }

    private static Exception Innermost(Exception e)
    {
        while (e.InnerException != null)
        {
            e = e.InnerException;
        }

        return e;
    }

    private static string OneLine(string text) => text.ReplaceLineEndings(" ").Trim();

    // A failure of the sign-in chain: one error line (the crash log writes it) and kept for the start-up's report.
    private void SignInFailed(string context, string reason)
    {
        LastSignInFailure = context + reason;
        LastSignInFailureReason = reason;
        CrashLog(LastSignInFailure);
    }

    /// <summary>What failed and where in <see cref="LastSignInFailure"/>, without the step's words (for the player).</summary>
    public string? LastSignInFailureReason { get; private set; }

    /// <summary>The game-server client, created on first use and kept for the run.</summary>
    public IClient Client
    {
        get
        {
            if (_client == null)
            {
                var endpoint = _endpoint();
                var client = new Nakama.Client(
                    endpoint.Scheme, endpoint.Host, endpoint.Port, endpoint.ServerKey,
                    new SessionRenewingAdapter(HttpRequestAdapter.WithGzip(), this), autoRefreshSession: false)
                {
                    // Nothing is retried automatically; a caller that wants another attempt calls again.
                    GlobalRetryConfiguration = null,
                };
                _client = client;
                Debugger.Log("ACTIVE: " + endpoint.Host, DebugType.Network);
            }

            return _client;
        }
    }

    /// <summary>
    /// The one realtime socket, created from the client on first use and never replaced: every connect and
    /// reconnect works on this object, so handlers attached to it stay attached.
    /// </summary>
    public ISocket Socket
    {
        get
        {
            if (_socket == null)
            {
                var socket = Nakama.Socket.From(Client, new BoundedWebSocketAdapter(SocketReadLimitBytes, GameHost.Current));
                socket.Closed += Socket_Closed;
                socket.Connected += Socket_Connected;
                socket.ReceivedError += Socket_ReceivedError;
                _socket = socket;
            }

            return _socket;
        }
    }

    /// <summary>Where the calls to the game server start: off the main thread, in the order asked for.</summary>
    internal ServerCalls Calls { get; } = new();

    /// <summary>Whether the socket object exists yet; never creates it.</summary>
    public bool HasSocket => _socket != null;

    /// <summary>True when the socket exists and reports connected; never creates it.</summary>
    public bool SocketConnected => _socket is { IsConnected: true };

    /// <summary>Fills <see cref="DeviceId"/> (device-id rule).</summary>
    public Task Initialize()
    {
        GetDeviceId();
        return Task.CompletedTask;
    }

    /// <summary>Writes the session's token under "nakama.authToken"; without a session writes nothing.</summary>
    public void StoreSessionToken()
    {
        if (Session == null)
        {
            Debugger.LogWarning("Session is null; cannot store in player prefs", DebugType.Info);
            return;
        }

        _preferences.SetString(Constants.PP_KEY_AUTHENTICATION, Session.AuthToken);
        _preferences.Save();
    }

    /// <summary>Whether <see cref="Session"/> expires before one day from now (strictly); requires a session.</summary>
    public bool SessionHasExpired()
    {
        if (Session == null)
        {
            throw new InvalidOperationException("There is no session to test.");
        }

        return IsExpiring(Session);
    }

    /// <summary>
    /// Signs out locally: starts closing the socket, clears <see cref="Session"/> and <see cref="Account"/> and
    /// raises <see cref="OnDisconnected"/>. The stored token is kept so the next connect can restore it.
    /// </summary>
    public void Disconnect()
    {
        if (Session == null)
        {
            return;
        }

        if (_socket is { } socket)
        {
            // Behind the calls already asked for: a decision sent just before still goes out on this socket.
            _closeAsked = true;
            _ = Calls.StartAfterTheLast(() => CloseQuietly(socket));
        }

        Session = null;
        Account = null;
        OnDisconnected();
    }

    /// <summary>Signs in and connects; raises the connection events. Errors outside the steps reach the caller.</summary>
    public async Task<AuthenticationResponse> ConnectAsync(Dictionary<string, string> deviceVariables)
    {
        LastSignInFailure = null;
        LastSignInFailureReason = null;
        var response = await RestoreTokenAsync(deviceVariables);
        switch (response)
        {
            case AuthenticationResponse.Authenticated:
                OnConnectionSuccess();
                break;
            case AuthenticationResponse.Error:
                OnConnectionFailure();
                break;
            case AuthenticationResponse.NewAccountCreated:
                OnNewAccountCreated();
                OnConnectionSuccess();
                break;
            default:
                Debugger.LogError("Unhandled response received: " + response, DebugType.Info, false);
                break;
        }

        return response;
    }

    /// <summary>Reuses the stored session while it has more than a day left; otherwise authenticates the device.</summary>
    public async Task<AuthenticationResponse> RestoreTokenAsync(Dictionary<string, string> deviceVariables)
    {
        // The chain handles a refused token itself; no second sign-in from the call layer meanwhile.
        _signInChainsRunning++;
        try
        {
            return await RestoreOrSignInAsync(deviceVariables);
        }
        finally
        {
            _signInChainsRunning--;
        }
    }

    private async Task<AuthenticationResponse> RestoreOrSignInAsync(Dictionary<string, string> deviceVariables)
    {
        var token = _preferences.GetString(Constants.PP_KEY_AUTHENTICATION, string.Empty);
        if (string.IsNullOrWhiteSpace(token))
        {
            return await AuthenticateAsync(deviceVariables);
        }

        var restored = TryRestoreSession(token);
        if (restored == null)
        {
            // A token that does not decode counts as none.
            PlatformLog.Warning("The stored session could not be read; signing in again.");
            return await AuthenticateAsync(deviceVariables);
        }

        Session = restored;
        if (IsExpiring(restored))
        {
            return await AuthenticateAsync(deviceVariables);
        }

        var (account, refused) = await GetRestoredAccountAsync();
        Account = account;
        if (refused)
        {
            // The server no longer knows this token (another signing key, a removed account): keeping it would
            // only be refused again, so it goes, and the device signs in once more.
            PlatformLog.Warning("The server refused the stored session; signing in with the device again.");
            _preferences.DeleteKey(Constants.PP_KEY_AUTHENTICATION);
            _preferences.Save();
            Session = null;
            return await AuthenticateAsync(deviceVariables);
        }

        if (Account == null)
        {
            return await AuthenticateAsync(deviceVariables);
        }

        await MoveFromLegacyDeviceIdAsync(Session, deviceVariables);
        return await ConnectSocketAsync() ? AuthenticationResponse.Authenticated : AuthenticationResponse.Error;
    }

    // The account of a restored session; refused when the server answered 401 to its token.
    private async Task<(IApiAccount? Account, bool Refused)> GetRestoredAccountAsync()
    {
        try
        {
            return (await Client.GetAccountAsync(RequireSession()), false);
        }
        catch (ApiResponseException e) when (e.StatusCode == 401)
        {
            return (null, true);
        }
        catch (Exception e)
        {
            SignInFailed("An error has occured while retrieving account: ", DescribeFailure(e));
            return (null, false);
        }
    }

    /// <summary>Fetches the account of <see cref="Session"/> (not stored here); null on failure.</summary>
    public async Task<IApiAccount?> GetAccountAsync()
    {
        try
        {
            return await Client.GetAccountAsync(RequireSession());
        }
        catch (Exception e)
        {
            SignInFailed("An error has occured while retrieving account: ", DescribeFailure(e));
            return null;
        }
    }

    /// <summary>Replaces <see cref="Account"/> with a fresh fetch; false on any failure, nothing logged.</summary>
    public async Task<bool> RefetchAccount()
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

    /// <summary>The wallet JSON text of a freshly fetched account, or null (crash-logged).</summary>
    public async Task<string?> GetPlayerWalletAsync()
    {
        try
        {
            Account = await GetAccountAsync();
            if (Account == null)
            {
                throw new InvalidOperationException("No account was fetched.");
            }

            return Account.Wallet;
        }
        catch (Exception e)
        {
            CrashLog("An error has occured while retrieving player wallet: " + e);
            return null;
        }
    }

    /// <summary>
    /// Closes and reopens the socket with <see cref="Session"/> (after a 500 ms pause), or creates and connects
    /// it at once when none exists. Failures reach the caller.
    /// </summary>
    public async Task<bool> Reconnect()
    {
        if (_socket != null)
        {
            _closeAsked = true;
            await _socket.CloseAsync();
            await FrameTask.DelayRealtime(ReconnectPauseMs, CancellationToken.None);
            _closeAsked = false;
            await _socket.ConnectAsync(RequireSession(), true, SocketConnectTimeoutSec);
        }
        else
        {
            _closeAsked = false;
            await Socket.ConnectAsync(RequireSession(), true, SocketConnectTimeoutSec);
        }

        return true;
    }

    /// <summary>
    /// Links an Apple identity (UTF-8 token bytes) to the current account. When it already belongs to another
    /// account, returns <see cref="PlatformResponse.Conflict"/> with that account's session.
    /// </summary>
    public async Task<(PlatformResponse Response, ISession? Session)> LinkAppleSignIn(byte[] identityToken)
    {
        var token = Encoding.UTF8.GetString(identityToken ?? []);
        try
        {
            await Client.LinkAppleAsync(RequireSession(), token);
            return (PlatformResponse.Linked, null);
        }
        catch (ApiResponseException e) when (e.StatusCode == 409)
        {
            try
            {
                var other = await Client.AuthenticateAppleAsync(token, null, false, null);
                return (PlatformResponse.Conflict, other);
            }
            catch (Exception)
            {
                return (PlatformResponse.Error, null);
            }
        }
        catch (Exception)
        {
            return (PlatformResponse.Error, null);
        }
    }

    /// <summary>
    /// Keeps the current account (<paramref name="to"/>) and moves the Apple identity to it from
    /// <paramref name="from"/>; from's first device is relabelled as migrated.
    /// </summary>
    public Task<bool> KeepCurrentAcountAndLinkApple(ISession from, ISession to, string appleToken)
    {
        return KeepCurrentAccountAsync(
            from, to,
            () => Client.UnlinkAppleAsync(from, appleToken),
            () => Client.LinkAppleAsync(to, appleToken),
            alsoInformationLog: false);
    }

    /// <summary>As <see cref="KeepCurrentAcountAndLinkApple"/> with the Facebook identity (friend import off).</summary>
    public Task<bool> KeepCurrentAcountAndLinkFacebook(ISession from, ISession to, string facebookToken)
    {
        return KeepCurrentAccountAsync(
            from, to,
            () => Client.UnlinkFacebookAsync(from, facebookToken),
            () => Client.LinkFacebookAsync(to, facebookToken, false),
            alsoInformationLog: true);
    }

    /// <summary>
    /// Moves this device from the current account (<paramref name="from"/>) to the account that owns the social
    /// identity (<paramref name="to"/>) and makes that session current. When the move fails after the device
    /// was unlinked from <paramref name="from"/>, the device is linked back so it never ends on no account.
    /// </summary>
    public async Task<bool> MigrateDeviceIdToOldAccount(ISession from, ISession to)
    {
        var failureText = MigrationFailedText + from.UserId + " to: " + to.UserId;
        var migratedId = MigratedDevicePrefix + DeviceId;
        var migratedLinked = false;
        var deviceUnlinked = false;
        try
        {
            await Client.LinkDeviceAsync(from, migratedId);
            migratedLinked = true;
            await Client.UnlinkDeviceAsync(from, DeviceId);
            deviceUnlinked = true;
            await Client.LinkDeviceAsync(to, DeviceId);
        }
        catch (Exception e)
        {
            CrashLog(failureText + " exception: " + e);
            if (deviceUnlinked)
            {
                await RollBackDeviceMoveAsync(from, migratedId, migratedLinked);
            }

            return false;
        }

        Session = to;
        StoreSessionToken();
        Account = await GetAccountAsync();
        if (Account == null)
        {
            // The device did move; the caller restarts and fetches the account again.
            CrashLog(failureText);
        }

        return true;
    }

    /// <summary>The Android client's device variables sent with every device authentication.</summary>
    public static Dictionary<string, string> GetDeviceInfo(DeviceServices device)
    {
        return new Dictionary<string, string>
        {
            ["device_os"] = Constants.GetDeviceOS(),
            ["device_os_version"] = Constants.GetPlatformVersion(),
            ["device_model"] = device.Model,
            ["device_locale"] = device.SystemLanguage,
            ["store_type"] = Constants.GetStoreProvider(),
            ["app_version"] = device.AppVersion,
        };
    }

    private void GetDeviceId()
    {
        if (!string.IsNullOrEmpty(DeviceId))
        {
            return;
        }

        DeviceId = _preferences.GetString(Constants.PP_KEY_DEVICE_ID, string.Empty) ?? string.Empty;
        if (string.IsNullOrWhiteSpace(DeviceId))
        {
            DeviceId = _device.DeviceId;
            _preferences.SetString(Constants.PP_KEY_DEVICE_ID, DeviceId);
            _preferences.Save();
        }
        NoteLegacyDeviceId();
    }

    private async Task<AuthenticationResponse> AuthenticateAsync(Dictionary<string, string> deviceVariables)
    {
        var response = await AuthenticateDeviceIdAsync(deviceVariables);
        if (response == AuthenticationResponse.Error)
        {
            return AuthenticationResponse.Error;
        }

        Account = await GetAccountAsync();
        if (Account == null)
        {
            return AuthenticationResponse.Error;
        }

        if (!await ConnectSocketAsync())
        {
            return AuthenticationResponse.Error;
        }

        StoreSessionToken();
        return response;
    }

    private async Task<AuthenticationResponse> AuthenticateDeviceIdAsync(Dictionary<string, string> deviceVariables)
    {
        await MoveFromLegacyDeviceIdAsync(null, deviceVariables);
        try
        {
            Session = await Client.AuthenticateDeviceAsync(DeviceId, null, false, deviceVariables);
            return AuthenticationResponse.Authenticated;
        }
        catch (ApiResponseException e) when (e.StatusCode == 404)
        {
            return await CreateAccountAsync(deviceVariables);
        }
        catch (ApiResponseException e)
        {
            SignInFailed("An error has occured reaching Nakama server; message: ", DescribeFailure(e, signingIn: true));
            return AuthenticationResponse.Error;
        }
        catch (Exception e)
        {
            SignInFailed("Counldn't connect to Nakama server; message: ", DescribeFailure(e));
            return AuthenticationResponse.Error;
        }
    }

    private async Task<AuthenticationResponse> CreateAccountAsync(Dictionary<string, string> deviceVariables)
    {
        try
        {
            Session = await Client.AuthenticateDeviceAsync(DeviceId, null, true, deviceVariables);
            return AuthenticationResponse.NewAccountCreated;
        }
        catch (Exception e)
        {
            SignInFailed("Couldn't create account using DeviceId; message: ", DescribeFailure(e, creating: true));
            return AuthenticationResponse.Error;
        }
    }

    private async Task<bool> ConnectSocketAsync()
    {
        if (_socket != null)
        {
            try
            {
                _closeAsked = true;
                await _socket.CloseAsync();
            }
            catch (Exception e)
            {
                CrashLog("Couldn't disconnect the socket: " + e);
            }
        }

        try
        {
            _closeAsked = false;
            await Socket.ConnectAsync(RequireSession(), true, SocketConnectTimeoutSec);
            return true;
        }
        catch (Exception e)
        {
            SignInFailed("An error has occured while connecting socket: ", DescribeFailure(e));
            return false;
        }
    }

    private async Task<bool> KeepCurrentAccountAsync(
        ISession from, ISession to, Func<Task> unlinkIdentity, Func<Task> linkIdentity, bool alsoInformationLog)
    {
        try
        {
            await unlinkIdentity();
            await linkIdentity();
            var account = await Client.GetAccountAsync(from);
            var oldDevice = account.Devices?.FirstOrDefault()
                ?? throw new InvalidOperationException("The other account has no linked device.");
            await Client.LinkDeviceAsync(from, MigratedDevicePrefix + oldDevice.Id);
            _ = UnlinkDeviceInBackground(from, oldDevice.Id);
            return true;
        }
        catch (Exception e)
        {
            var text = MigrationFailedText + from.UserId + " to: " + to.UserId + " exception: " + e;
            if (alsoInformationLog)
            {
                PlatformLog.Info(text);
            }

            CrashLog(text);
            return false;
        }
    }

    private async Task UnlinkDeviceInBackground(ISession from, string deviceId)
    {
        // Not awaited by the caller; a failure is still reported.
        try
        {
            await Client.UnlinkDeviceAsync(from, deviceId);
        }
        catch (Exception e)
        {
            CrashLog("Couldn't unlink the old device: " + e);
        }
    }

    private async Task RollBackDeviceMoveAsync(ISession from, string migratedId, bool migratedLinked)
    {
        try
        {
            await Client.LinkDeviceAsync(from, DeviceId);
        }
        catch (Exception e)
        {
            CrashLog("Couldn't link the device back to its account: " + e);
            return;
        }

        if (!migratedLinked)
        {
            return;
        }

        try
        {
            await Client.UnlinkDeviceAsync(from, migratedId);
        }
        catch (Exception e)
        {
            CrashLog("Couldn't remove the migrated device link: " + e);
        }
    }

    private bool IsExpiring(ISession session)
    {
        // The library compares without looking at the kind, so hand it UTC.
        var now = DateTime.SpecifyKind(_utcNow(), DateTimeKind.Utc);
        return session.HasExpired(now + SessionRenewMargin);
    }

    private static ISession? TryRestoreSession(string token)
    {
        try
        {
            return Nakama.Session.Restore(token);
        }
        catch (Exception)
        {
            return null;
        }
    }

    private ISession RequireSession()
    {
        return Session ?? throw new InvalidOperationException("There is no game-server session.");
    }

    private void CrashLog(string text)
    {
        (_crashLog ?? CrashLogModule.Current).Log(text);
    }

    private static async Task CloseQuietly(ISocket socket)
    {
        try
        {
            await socket.CloseAsync();
        }
        catch (Exception e)
        {
            Debugger.LogError("Closing the socket failed: " + e.Message, DebugType.Network, false);
        }
    }

    // Socket notifications arrive on the socket's own thread; they are raised on the main thread. Whether the
    // close was asked for is read here, before a later connect can clear it.
    private void Socket_Closed(string reason)
    {
        var asked = _closeAsked;
        MainThreadHandoff.Enqueue(() =>
        {
            OnSocketClosed();
            if (!asked)
            {
                OnConnectionLost(reason);
            }
        });
    }

    private void Socket_Connected()
    {
        MainThreadHandoff.Enqueue(() => OnSocketConnected());
    }

    private static void Socket_ReceivedError(Exception error)
    {
        var text = error.GetType().Name + ": " + error.Message;
        MainThreadHandoff.Enqueue(() => Debugger.LogError("Socket error: " + text, DebugType.Network, false));
    }
}

/// <summary>Start-up cannot go on without the game-server account; the message is the line that said why.</summary>
public sealed class SignInFailedException(string message, bool alreadyLogged) : Exception(message)
{
    /// <summary>The failure's line was written when it happened.</summary>
    public bool AlreadyLogged { get; } = alreadyLogged;
}
