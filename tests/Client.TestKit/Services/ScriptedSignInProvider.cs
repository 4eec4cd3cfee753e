using System.Text;
using Orbis.User;
using StandInServer;

namespace Client.Tests.Services;

/// <summary>
/// A sign-in provider a test scripts: each login answers with the next scripted result (success with a token,
/// cancel, error, no result); by default a login fails. A successful login leaves the provider logged in with that
/// token. With <see cref="HoldCallbacks"/> the answers wait for <see cref="Update"/> (the per-frame pump) or
/// <see cref="Release"/>. Install it through <c>StartupSettings.SignInProviders</c> or a service's
/// <c>SignInProvider</c> property.
/// </summary>
internal sealed class ScriptedSignInProvider : ISignInProvider
{
    private readonly Queue<SignInResult?> _logins = new();
    private readonly Queue<SignInResult> _quickLogins = new();
    private readonly Queue<Action> _held = new();

    public bool IsSupported { get; set; } = true;

    public bool IsInitialized { get; private set; }

    /// <summary>When false, <see cref="Initialize"/> waits for <see cref="CompleteInitialization"/>.</summary>
    public bool InitializesAtOnce { get; set; } = true;

    /// <summary>When set, <see cref="Initialize"/> throws it.</summary>
    public Exception? InitializeFailure { get; set; }

    public bool IsLoggedIn { get; private set; }

    public string? CurrentToken { get; private set; }

    /// <summary>When true, answers are delivered by <see cref="Update"/> or <see cref="Release"/>.</summary>
    public bool HoldCallbacks { get; set; }

    /// <summary>Credential states by provider user id; an unknown id is <see cref="SignInCredentialState.NotFound"/>.</summary>
    public Dictionary<string, SignInCredentialState> CredentialStates { get; } = new();

    /// <summary>When true, a credential-state query fails (answers null).</summary>
    public bool CredentialQueryFails { get; set; }

    public List<IReadOnlyList<string>> LogInCalls { get; } = new();

    public int QuickLogInCalls { get; private set; }

    public int LogOutCalls { get; private set; }

    public List<string> CredentialQueries { get; } = new();

    public event Action? CredentialsRevoked;

    // ---- scripting ----

    public ScriptedSignInProvider SucceedWith(string token, string userId = "provider-user-1")
    {
        _logins.Enqueue(SignInResult.Success(userId, Encoding.UTF8.GetBytes(token)));
        return this;
    }

    public ScriptedSignInProvider Cancel()
    {
        _logins.Enqueue(SignInResult.Cancelled());
        return this;
    }

    public ScriptedSignInProvider Fail(string? errorText = "login refused")
    {
        _logins.Enqueue(SignInResult.Failed(errorText));
        return this;
    }

    public ScriptedSignInProvider NoResult()
    {
        _logins.Enqueue(null);
        return this;
    }

    public ScriptedSignInProvider Answer(SignInResult? result)
    {
        _logins.Enqueue(result);
        return this;
    }

    public ScriptedSignInProvider QuickSucceedWith(string token, string userId = "provider-user-1")
    {
        _quickLogins.Enqueue(SignInResult.Success(userId, Encoding.UTF8.GetBytes(token)));
        return this;
    }

    /// <summary>A user already logged in to the provider with this token.</summary>
    public ScriptedSignInProvider LoggedInAs(string token)
    {
        IsLoggedIn = true;
        CurrentToken = token;
        return this;
    }

    public void Revoke() => CredentialsRevoked?.Invoke();

    public void CompleteInitialization() => _pendingInit?.Invoke();

    public void Release()
    {
        while (_held.Count > 0)
        {
            _held.Dequeue()();
        }
    }

    /// <summary>
    /// Makes another game-server account the holder of the identity behind <paramref name="token"/>, so a link with
    /// it answers 409 and the sign-in comes back as a conflict; returns that account's user id.
    /// </summary>
    public static string HoldByAnotherAccount(StandInGameServer server, UserType type, string token)
    {
        var other = server.Accounts.Create("other-device-" + Guid.NewGuid().ToString("N"));
        if (type == UserType.Facebook)
        {
            server.Accounts.LinkFacebook(other.Id, token);
        }
        else
        {
            server.Accounts.LinkApple(other.Id, token);
        }

        return other.Id;
    }

    // ---- ISignInProvider ----

    private Action? _pendingInit;

    public void Initialize(Action onInitialized)
    {
        if (InitializeFailure != null)
        {
            throw InitializeFailure;
        }

        _pendingInit = () =>
        {
            IsInitialized = true;
            onInitialized();
        };
        if (InitializesAtOnce)
        {
            _pendingInit();
        }
    }

    public void LogIn(IReadOnlyList<string> scopes, Action<SignInResult?> onResult)
    {
        LogInCalls.Add(scopes.ToArray());
        var result = _logins.Count > 0 ? _logins.Dequeue() : SignInResult.Failed("no login scripted");
        if (result is { Outcome: SignInOutcome.Success, IdentityToken: { } bytes })
        {
            IsLoggedIn = true;
            CurrentToken = Encoding.UTF8.GetString(bytes);
        }

        Deliver(() => onResult(result));
    }

    public void QuickLogIn(Action<SignInResult> onResult)
    {
        QuickLogInCalls++;
        var result = _quickLogins.Count > 0 ? _quickLogins.Dequeue() : SignInResult.Failed("no earlier grant");
        Deliver(() => onResult(result));
    }

    public void GetCredentialState(string userId, Action<SignInCredentialState?> onState)
    {
        CredentialQueries.Add(userId);
        SignInCredentialState? state = CredentialQueryFails ? null : CredentialStates.GetValueOrDefault(userId, SignInCredentialState.NotFound);
        Deliver(() => onState(state));
    }

    public void Update() => Release();

    public void LogOut()
    {
        LogOutCalls++;
        IsLoggedIn = false;
        CurrentToken = null;
    }

    private void Deliver(Action answer)
    {
        if (HoldCallbacks)
        {
            _held.Enqueue(answer);
        }
        else
        {
            answer();
        }
    }
}
