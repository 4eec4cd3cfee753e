/*
 * Outcome held by SignInResult; zero is Success, so a default-initialised value reads as a
 * successful login.
 */
namespace Orbis.User;

public enum SignInOutcome
{
    Success = 0,
    Cancelled = 1,
    Failed = 2,
}
