using Nakama;

namespace Orbis.User;

/// <summary>A social sign-in provider (Facebook, Apple).</summary>
public interface IUser
{
    UserType Type { get; }

    /// <summary>Whether this platform can sign in with the provider at all (false where no sign-in exists).</summary>
    bool IsAvailable => true;

    /// <summary>The token of the latest sign-in attempt of this run. A credential: never logged or shown.</summary>
    string? PlatformToken { get; }

    (PlatformResponse Response, ISession? Session) ProviderPlatformResponse { get; }

    void InitializeProvider(Action<PlatformResponse, ISession?> callback);

    void ConnectProvider(Action<PlatformResponse, ISession?> callback);

    void IsSignedIn(Action<bool> callback);

    void SignOut();

    Task<UnlinkPlatformResponse> UnlinkProvider();
}
