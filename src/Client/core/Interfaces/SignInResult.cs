namespace Orbis.User;

/// <summary>
/// What a provider's login gave: a credential (user id and identity token bytes) on success, the provider's error
/// text on failure. The token is a credential: never logged.
/// </summary>
public sealed record SignInResult(SignInOutcome Outcome, string? UserId = null, byte[]? IdentityToken = null, string? ErrorText = null)
{
    public static SignInResult Success(string userId, byte[]? identityToken) => new(SignInOutcome.Success, userId, identityToken);

    public static SignInResult Cancelled() => new(SignInOutcome.Cancelled);

    public static SignInResult Failed(string? errorText) => new(SignInOutcome.Failed, ErrorText: errorText);

    public override string ToString() => "SignInResult { Outcome = " + Outcome + " }";
}
