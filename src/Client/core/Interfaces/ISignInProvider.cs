namespace Orbis.User;

/// <summary>
/// The platform side of a social sign-in (the Facebook SDK, Sign in with Apple): the login dialogs, the
/// provider's own session and credential state. The sign-in services build the game-server link on top of it.
/// Every callback arrives on the main thread, once; a provider that queues its callbacks delivers them from
/// <see cref="Update"/>, which the owning service calls every frame.
/// </summary>
public interface ISignInProvider
{
    /// <summary>Whether this platform offers the provider at all.</summary>
    bool IsSupported { get; }

    /// <summary>Whether the provider has finished its own initialisation.</summary>
    bool IsInitialized { get; }

    /// <summary>Starts the provider's initialisation; <paramref name="onInitialized"/> runs when it is complete.</summary>
    void Initialize(Action onInitialized);

    /// <summary>Whether a user is logged in to the provider right now.</summary>
    bool IsLoggedIn { get; }

    /// <summary>The provider's current access token, or null when it holds none. A credential: never logged.</summary>
    string? CurrentToken { get; }

    /// <summary>The full login dialog with the given permissions or scopes; the callback gets null when no result came.</summary>
    void LogIn(IReadOnlyList<string> scopes, Action<SignInResult?> onResult);

    /// <summary>A login without a dialog from an earlier grant (Apple's quick login).</summary>
    void QuickLogIn(Action<SignInResult> onResult);

    /// <summary>The credential state of a provider user id; null when the query itself failed.</summary>
    void GetCredentialState(string userId, Action<SignInCredentialState?> onState);

    /// <summary>Raised when the provider reports the player's credentials revoked.</summary>
    event Action? CredentialsRevoked;

    /// <summary>Delivers queued callbacks; called once per frame.</summary>
    void Update();

    /// <summary>Ends the provider's own session.</summary>
    void LogOut();
}
