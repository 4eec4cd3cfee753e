using Orbis.User;

namespace Orbis.Services;

/// <summary>
/// A sign-in provider this platform does not have (the Facebook SDK and Sign in with Apple exist only on phones):
/// it is ready at once, nobody is ever logged in, every login fails with one plain reason and no credential is
/// known.
/// </summary>
public sealed class UnavailableSignInProvider : ISignInProvider
{
    public UnavailableSignInProvider(string providerName)
    {
        UnavailableText = providerName + " sign-in is not available on this device";
    }

    /// <summary>The error text every login answers with.</summary>
    public string UnavailableText { get; }

    public bool IsSupported => false;

    public bool IsInitialized { get; private set; }

    public bool IsLoggedIn => false;

    public string? CurrentToken => null;

    // Nothing ever revokes a credential here.
    public event Action? CredentialsRevoked
    {
        add { }
        remove { }
    }

    public void Initialize(Action onInitialized)
    {
        IsInitialized = true;
        onInitialized?.Invoke();
    }

    public void LogIn(IReadOnlyList<string> scopes, Action<SignInResult?> onResult) => onResult(SignInResult.Failed(UnavailableText));

    public void QuickLogIn(Action<SignInResult> onResult) => onResult(SignInResult.Failed(UnavailableText));

    public void GetCredentialState(string userId, Action<SignInCredentialState?> onState) => onState(SignInCredentialState.NotFound);

    public void Update()
    {
    }

    public void LogOut()
    {
    }
}
