using Nakama;

namespace Orbis.User;

/// <summary>A social sign-in provider (Facebook, Apple).</summary>
public interface IUser
{
    UserType Type { get; }

    /// <summary>The token of the latest sign-in attempt of this run. A credential: never logged or shown.</summary>
    string? PlatformToken { get; }

    (PlatformResponse Response, ISession? Session) ProviderPlatformResponse { get; }

    void InitializeProvider(Action<PlatformResponse, ISession?> callback);

    void ConnectProvider(Action<PlatformResponse, ISession?> callback);

    void IsSignedIn(Action<bool> callback);

    void SignOut();

    Task<UnlinkPlatformResponse> UnlinkProvider();
}
