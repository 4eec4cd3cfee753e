/*
 * Ties an Apple identity to the current game-server account. ConnectProvider picks between a quick
 * login, a full login and an immediate answer; a successful login goes through OnCredentialAsync
 * to ConnectProviderAsync, which links the identity, checks the account and the socket, and then
 * stores the session token. Complete records the outcome and hands it to the caller. Initialize
 * has to run first with a supported provider, because until then _manager is null and the sign-in
 * methods answer with an error or "not signed in". The Apple user id is kept in the preferences
 * and the identity token in the credential store, and connecting, signing out and unlinking share
 * both.
 */
using System.Text;
using Engine;
using Nakama;
using Orbis.CrashLog;
using Orbis.Interfaces;
using Orbis.User;
using TexasHoldem.Utils;

namespace Orbis.Services;

/// <summary>
/// The Sign in with Apple provider: logs in with Apple (quick, then full), links the identity to the current
/// game-server account and, when another account holds it, returns that account's session. It lives on its own
/// kept object "AppleService" and lets the platform deliver its callbacks once per frame. The identity token is
/// kept in the device's credential store, never in the preferences, and never logged.
/// </summary>
public class AppleService : Component, IService, IUser
{
    /// <summary>
    /// Preferences key. Its presence means a login has handed over a user id, and it decides which
    /// route ConnectProvider takes.
    /// </summary>
    internal const string _appleUserIdKey = "AppleUserId";
    /// <summary>
    /// Names the token in two stores: the credential store, where it belongs, and the preferences,
    /// where MoveLegacyToken looks for an old copy.
    /// </summary>
    internal const string _applePlatformToken = "ApplePlatformToken";

    /// <summary>
    /// Requested with the full login; the quick login takes no scopes.
    /// </summary>
    internal static readonly string[] LoginScopes = ["FullName", "Email"];

    /// <summary>
    /// Stays null until Initialize finds a supported provider. The other methods test it for null
    /// to learn whether Apple sign-in can be used.
    /// </summary>
    private ISignInProvider? _manager;

    /// <summary>The platform's Sign in with Apple; set before <see cref="Initialize"/>.</summary>
    public ISignInProvider SignInProvider { get; set; } = new UnavailableSignInProvider("Apple");

    /// <summary>
    /// Asks the provider directly, so it can be true before Initialize has run, while HasManager is
    /// still false.
    /// </summary>
    public bool IsAvailable => SignInProvider.IsSupported;

    /// <summary>The game-server link; set by whoever creates the service.</summary>
    public Func<NakamaService?> Nakama { get; set; } = () => GameCoordinator.Instance?.nakamaService;

    /// <summary>The device variables sent with an authentication.</summary>
    public Func<Dictionary<string, string>> DeviceInfo { get; set; } = () => NakamaService.GetDeviceInfo(GameHost.Current!.Device);

    /// <summary>Whether the platform's Sign in with Apple was taken on at start-up.</summary>
    public bool HasManager => _manager != null;

    public UserType Type => UserType.Apple;

    /// <summary>
    /// The token of the latest link attempt, set before the server has answered. UnlinkProvider
    /// reads the credential store instead, which outlives the process.
    /// </summary>
    public string? PlatformToken { get; private set; } = string.Empty;

    /// <summary>
    /// The last outcome passed through Complete; None with no session until a first connect attempt
    /// ends.
    /// </summary>
    public (PlatformResponse Response, ISession? Session) ProviderPlatformResponse { get; private set; } = (PlatformResponse.None, null);

    private PreferenceStore Preferences => Host.Preferences;

    private CredentialStore Credentials => Host.Device.Credentials;

    public Task Initialize()
    {
        // Runs ahead of the support check, so a token left in the preferences is moved even where
        // Apple sign-in is not supported.
        MoveLegacyToken();
        if (!SignInProvider.IsSupported)
        {
            return Task.CompletedTask;
        }

        try
        {
            _manager = SignInProvider;
            Debugger.Log("[Apple Service] Started ", DebugType.Info);
            _manager.CredentialsRevoked += OnCredentialsRevoked;
            Debugger.Log("[Apple Service] Initialized ", DebugType.Info);
        }
        catch (Exception e)
        {
            // Going back to null makes a failed start look like an unsupported platform to the
            // other methods. As the method is not async, the rethrown exception reaches the caller
            // directly and not through the returned task.
            _manager = null;
            Debugger.LogError(e.Message, DebugType.Info, false);
            throw;
        }

        return Task.CompletedTask;
    }

    protected override void Update()
    {
        // Pumps the provider, which delivers its pending callbacks here; without this call the
        // login and credential-state callbacks would not arrive. Does nothing before Initialize.
        _manager?.Update();
    }

    protected override void OnDestroy()
    {
        if (_manager != null)
        {
            // Pairs with the subscription in Initialize; otherwise the provider's event would keep
            // this component referenced and call it after its destruction.
            _manager.CredentialsRevoked -= OnCredentialsRevoked;
        }
    }

    /// <summary>Not offered by this provider; sign-in goes through <see cref="ConnectProvider"/>.</summary>
    public void InitializeProvider(Action<PlatformResponse, ISession?> callback) =>
        throw new NotImplementedException("Apple sign-in starts with ConnectProvider.");

    public void ConnectProvider(Action<PlatformResponse, ISession?> callback)
    {
        Debugger.Log("[Apple Sign-In] ConnectProvider", DebugType.Info);
        if (_manager == null)
        {
            // No Sign in with Apple on this platform: the caller still hears back once.
            Complete((PlatformResponse.Error, null), callback);
            return;
        }

        // A stored user id means an earlier login, so its credential state is asked first. Without
        // one, the quick login is tried.
        if (Preferences.HasKey(_appleUserIdKey))
        {
            CheckCredentialStatusForUserId(Preferences.GetString(_appleUserIdKey), state =>
            {
                switch (state)
                {
                    case SignInCredentialState.Revoked:
                    case SignInCredentialState.NotFound:
                        // The remembered id no longer stands for a usable credential, so it is
                        // dropped before the full login supplies a new one. A failed state query
                        // also lands here, as NotFound.
                        DeleteUserId();
                        SignInWithAppleV2(callback);
                        break;
                    case SignInCredentialState.Authorized:
                        // An account that already carries an Apple id needs no login dialog. The
                        // answer is then Linked with a null session, so callers must not count on
                        // a session there. A null anywhere in the chain counts as not linked and
                        // leads to the full login.
                        if (!string.IsNullOrEmpty(Nakama()?.Account?.User?.AppleId))
                        {
                            Complete((PlatformResponse.Linked, null), callback);
                        }
                        else
                        {
                            SignInWithAppleV2(callback);
                        }

                        break;
                    default:
                        // A transferred credential cannot be linked from here.
                        Debugger.Log("[Apple Sign-In] Credential state " + state + "; not linking", DebugType.Info);
                        Complete((PlatformResponse.Error, null), callback);
                        break;
                }
            });
        }
        else
        {
            AttemptQuickLoginV2(callback);
        }
    }

    /// <summary>
    /// Answers from the stored id and Apple's credential state without opening a login. The
    /// callback runs at once when there is no provider or no id, otherwise when the state arrives.
    /// </summary>
    public void IsSignedIn(Action<bool> callback)
    {
        if (_manager == null || !Preferences.HasKey(_appleUserIdKey))
        {
            callback(false);
            return;
        }

        CheckCredentialStatusForUserId(Preferences.GetString(_appleUserIdKey), state =>
        {
            if (state == SignInCredentialState.Authorized)
            {
                callback(true);
                return;
            }

            // Other states, such as a transferred credential, also answer false but keep the
            // stored id.
            if (state is SignInCredentialState.Revoked or SignInCredentialState.NotFound)
            {
                DeleteUserId();
            }

            callback(false);
        });
    }

    /// <summary>
    /// Forgets the login on this device. No server call is made, so the account's link is left to
    /// UnlinkProvider.
    /// </summary>
    public void SignOut()
    {
        DeleteUserId();
        Credentials.Delete(_applePlatformToken);
    }

    public async Task<UnlinkPlatformResponse> UnlinkProvider()
    {
        var token = StoredToken() ?? string.Empty;
        // Without a stored token there is nothing to send to the server, so the answer is None and
        // not Error.
        if (token.Length == 0)
        {
            return UnlinkPlatformResponse.None;
        }

        // Stands outside the try, so a missing game-server link is thrown to the caller. Below,
        // only a refusal by the server becomes Error.
        var nakama = RequireNakama();
        try
        {
            await nakama.Client.UnlinkAppleAsync(nakama.Session, token);
        }
        catch (ApiResponseException e)
        {
            CrashLogModule.Current.Log("An error has occured while trying to unlink apple ; message: " + e.Message);
            return UnlinkPlatformResponse.Error;
        }

        // ConnectProvider reads the Apple id from the held account, so that account must be
        // fetched again after the link is gone.
        await nakama.RefetchAccount();
        return UnlinkPlatformResponse.Unlinked;
    }

    /// <summary>The credential linked on the game server, then verified.</summary>
    public async Task<(PlatformResponse Response, ISession? Session)> ConnectProviderAsync(SignInResult credential)
    {
        var linked = await LinkProviderAsync(credential);
        // Conflict is returned from here with the other account's session untouched; the checks
        // below concern the current session.
        if (linked.Response != PlatformResponse.Linked)
        {
            return linked;
        }

        var nakama = RequireNakama();
        var account = await nakama.GetAccountAsync();
        // Linked is reported only when the account can be read and the realtime socket is open.
        if (account == null || !nakama.SocketConnected)
        {
            return (PlatformResponse.Error, null);
        }

        // Comes after both checks, so a failed or conflicting attempt does not store a session
        // token.
        nakama.StoreSessionToken();
        return (PlatformResponse.Linked, linked.Session);
    }

    /// <summary>Links the credential's identity to the current account.</summary>
    public async Task<(PlatformResponse Response, ISession? Session)> LinkProviderAsync(SignInResult credential)
    {
        // The pattern rejects a null and an empty array alike, before anything is stored.
        if (credential.IdentityToken is not { Length: > 0 } bytes)
        {
            return Failed("An error has occured while connection with Apple; message: the credential carries no identity token");
        }

        var token = Encoding.UTF8.GetString(bytes);
        PlatformToken = token;
        // Kept before the server is asked, so the token is also on hand when the link is refused
        // or conflicts.
        StoreToken(token);
        // OnCredentialAsync has stored the id already, but this method is public and may be called
        // without it.
        StoreUserId(credential.UserId);
        Debugger.Log("[Apple Sign-In] Linking the Apple identity", DebugType.Info);

        NakamaService nakama;
        try
        {
            nakama = RequireNakama();
            await nakama.Client.LinkAppleAsync(nakama.Session, token);
            return (PlatformResponse.Linked, nakama.Session);
        }
        catch (ApiResponseException e) when (e.StatusCode == 409)
        {
            // Conflict is the one case that leaves this try statement without returning, so the
            // code below serves 409 alone. An exception thrown here is not caught by the sibling
            // clauses and goes to the caller; on the login route OnCredentialAsync turns it into
            // Error.
            nakama = RequireNakama();
        }
        catch (ApiResponseException e)
        {
            return Failed("An error has occured reaching Nakama server; message: " + e.Message);
        }
        catch (Exception e)
        {
            return Failed("An error has occured while connection with Apple; message: " + e.Message);
        }

        // The identity belongs to another account, so the same token is used to open a session
        // there. The false argument tells the server not to create an account.
        try
        {
            // The current session stays current; the caller decides about the other account.
            var other = await nakama.Client.AuthenticateAppleAsync(token, null, false, DeviceInfo());
            return (PlatformResponse.Conflict, other);
        }
        catch (ApiResponseException e)
        {
            return Failed("An error has occured reaching Nakama server; message: " + e.Message);
        }
        catch (Exception e)
        {
            return Failed("An error has occured while connection with Apple; message: " + e.Message);
        }
    }

    /// <summary>Apple's credential state for a user id; a failed query counts as <see cref="SignInCredentialState.NotFound"/>.</summary>
    public void CheckCredentialStatusForUserId(string userId, Action<SignInCredentialState> onState)
    {
        // With no provider the answer comes synchronously, so callers must be ready for onState to
        // run before this method returns.
        if (_manager == null)
        {
            onState(SignInCredentialState.NotFound);
            return;
        }

        _manager.GetCredentialState(userId, state => onState(state ?? SignInCredentialState.NotFound));
    }

    public void AttemptQuickLoginV2(Action<PlatformResponse, ISession?>? callback)
    {
        if (_manager == null)
        {
            Complete((PlatformResponse.Error, null), callback);
            return;
        }

        // The caller's callback is handed on to whichever path finishes the attempt: the link
        // after a success, or the full login after any other outcome.
        _manager.QuickLogIn(result =>
        {
            if (result.Outcome == SignInOutcome.Success)
            {
                // The provider's callback cannot await, so the task is let go; OnCredentialAsync
                // turns link failures into a result instead of leaving them in the task.
                OnCredentialAsync(result, callback).Forget();
            }
            else
            {
                Debugger.Log("[Apple Sign-In] Quick login failed, trying with regular apple login", DebugType.Info);
                SignInWithAppleV2(callback);
            }
        });
    }

    public void SignInWithAppleV2(Action<PlatformResponse, ISession?>? callback)
    {
        if (_manager == null)
        {
            Complete((PlatformResponse.Error, null), callback);
            return;
        }

        // No nonce and no state value are passed.
        _manager.LogIn(LoginScopes, result =>
        {
            // The property pattern also fails for a null result, which is then handled as a failed
            // login.
            if (result is { Outcome: SignInOutcome.Success })
            {
                OnCredentialAsync(result, callback).Forget();
            }
            else
            {
                Debugger.Log("[Apple Sign-In] Apple login failed", DebugType.Info);
                Complete((PlatformResponse.Error, null), callback);
            }
        });
    }

    // ---- internals ----------------------------------------------------------------------------------------------

    private async Task OnCredentialAsync(SignInResult credential, Action<PlatformResponse, ISession?>? callback)
    {
        (PlatformResponse Response, ISession? Session) result;
        try
        {
            // Inside the try, so that a failure to write the preferences also reaches the caller
            // as Error.
            StoreUserId(credential.UserId);
            result = await ConnectProviderAsync(credential);
        }
        catch (Exception e)
        {
            result = Failed("An error has occured while connection with Apple; message: " + e.Message);
        }

        Debugger.Log("[Apple Sign-In] SignInWithAppleV2 response: " + result.Response, DebugType.Info);
        // Outside the try on purpose of order: an exception from the caller's callback must not
        // lead to a second answer.
        Complete(result, callback);
    }

    private void Complete((PlatformResponse Response, ISession? Session) result, Action<PlatformResponse, ISession?>? callback)
    {
        // Set before the callback runs, so a callback that reads the property sees this result.
        ProviderPlatformResponse = result;
        callback?.Invoke(result.Response, result.Session);
    }

    /// <summary>
    /// Drops the id but not the token. The next ConnectProvider then begins with the quick login.
    /// </summary>
    private void OnCredentialsRevoked() => DeleteUserId();

    private void StoreUserId(string? userId)
    {
        // A login without a user id leaves an id stored earlier in place.
        if (string.IsNullOrEmpty(userId))
        {
            return;
        }

        Preferences.SetString(_appleUserIdKey, userId);
        Preferences.Save();
    }

    private void DeleteUserId()
    {
        // The check spares a write of the preferences when there is nothing to delete.
        if (Preferences.HasKey(_appleUserIdKey))
        {
            Preferences.DeleteKey(_appleUserIdKey);
            Preferences.Save();
        }
    }

    private void StoreToken(string token)
    {
        // The old copy is dealt with first and the new token written over it, so the newest token
        // wins. A failed write gives a warning and lets the link go on.
        MoveLegacyToken();
        if (!Credentials.Set(_applePlatformToken, token))
        {
            Debugger.LogWarning("[Apple Sign-In] The identity token could not be kept", DebugType.Info);
        }
    }

    private string? StoredToken()
    {
        // Tries the move again, so a token that could not be moved at start-up may still be found
        // for unlinking.
        MoveLegacyToken();
        return Credentials.Get(_applePlatformToken);
    }

    // An earlier version kept the token among the preferences: move it to the credential store once.
    private void MoveLegacyToken()
    {
        if (!Preferences.HasKey(_applePlatformToken))
        {
            return;
        }

        var legacy = Preferences.GetString(_applePlatformToken);
        // The conditions run left to right, and Set is reached only for a non-empty old token with
        // nothing in the credential store. With "abc" in the preferences and an empty store, "abc"
        // is written; if that fails, the method returns and a later call tries again. If the store
        // already holds a token, it is not overwritten and the old copy is simply deleted.
        if (legacy.Length > 0 && !Credentials.Has(_applePlatformToken) && !Credentials.Set(_applePlatformToken, legacy))
        {
            // Keep the plain copy until the move can be written.
            return;
        }

        Preferences.DeleteKey(_applePlatformToken);
        Preferences.Save();
    }

    /// <summary>
    /// Gives every failure the same shape, Error without a session, and puts the text in both the
    /// debug log and the crash log. Callers pass messages and must keep the token out of them.
    /// </summary>
    private static (PlatformResponse, ISession?) Failed(string text)
    {
        Debugger.Log("[Apple Sign-In] error: " + text, DebugType.Info);
        CrashLogModule.Current.Log(text);
        return (PlatformResponse.Error, null);
    }

    /// <summary>
    /// For code that cannot go on without the server. ConnectProvider reads Nakama() directly
    /// instead, as a missing link there just means "not linked".
    /// </summary>
    private NakamaService RequireNakama() =>
        Nakama() ?? throw new InvalidOperationException("The game-server link does not exist yet.");
}
