namespace Orbis.User;

/// <summary>The state of a provider user's credential (Sign in with Apple's credential states).</summary>
public enum SignInCredentialState
{
    Revoked = 0,
    Authorized = 1,
    NotFound = 2,
    Transferred = 3,
}
