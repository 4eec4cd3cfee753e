using Engine;
using Nakama;
using Orbis.Interfaces;
using Orbis.User;

namespace Orbis.Services;

/// <summary>
/// Sign in with Apple, which this platform does not support: no sign-in manager is created, nobody is signed in
/// and a sign-in attempt gives no result. It lives on its own kept object "AppleService". Calls are kept in
/// <see cref="Recorded"/>.
/// </summary>
public class AppleService : Component, IService, IUser
{
    public ServiceCallLog Recorded { get; } = new();

    /// <summary>Whether the platform offers Sign in with Apple; never here.</summary>
    public bool IsSupported => false;

    public UserType Type => UserType.Apple;

    public string? PlatformToken => null;

    public (PlatformResponse Response, ISession? Session) ProviderPlatformResponse => (PlatformResponse.None, null);

    public Task Initialize() => Recorded.RecordInitialize();

    public void InitializeProvider(Action<PlatformResponse, ISession?> callback)
    {
        Recorded.Record(nameof(InitializeProvider));
        callback?.Invoke(PlatformResponse.None, null);
    }

    public void ConnectProvider(Action<PlatformResponse, ISession?> callback)
    {
        Recorded.Record(nameof(ConnectProvider));
        callback?.Invoke(PlatformResponse.None, null);
    }

    public void IsSignedIn(Action<bool> callback)
    {
        Recorded.Record(nameof(IsSignedIn));
        callback?.Invoke(false);
    }

    public void SignOut() => Recorded.Record(nameof(SignOut));

    public Task<UnlinkPlatformResponse> UnlinkProvider()
    {
        Recorded.Record(nameof(UnlinkProvider));
        return Task.FromResult(UnlinkPlatformResponse.None);
    }
}
