using Nakama;
using Orbis.Interfaces;

namespace Orbis.User;

/// <summary>
/// The one entry point to the social sign-in providers: one provider per type, each request forwarded
/// to the provider of the type the caller names. It adds no behaviour and catches nothing.
/// </summary>
public class UserModule : IModule
{
    private Dictionary<UserType, IUser> _providers = new();

    /// <summary>Replaces the registry with the given providers, in order; two of one type fail on the second.</summary>
    public void Initialize(IUser[] providers)
    {
        _providers = new Dictionary<UserType, IUser>();
        foreach (var provider in providers)
        {
            if (!_providers.TryAdd(provider.Type, provider))
                throw new ArgumentException("A sign-in provider of type " + provider.Type + " is already registered.",
                    nameof(providers));
        }
    }

    public void ConnectProvider(UserType type, Action<PlatformResponse, ISession?> callback) =>
        Provider(type).ConnectProvider(callback);

    /// <summary>Whether a provider of the type is registered and can sign in on this platform.</summary>
    public bool IsAvailable(UserType type) => _providers.TryGetValue(type, out var provider) && provider.IsAvailable;

    public Task<UnlinkPlatformResponse> UnlinkProvider(UserType type) => Provider(type).UnlinkProvider();

    public string? GetToken(UserType type) => Provider(type).PlatformToken;

    public void SignOut(UserType type) => Provider(type).SignOut();

    public void IsSignedIn(UserType type, Action<bool> callback) => Provider(type).IsSignedIn(callback);

    private IUser Provider(UserType type) =>
        _providers.TryGetValue(type, out var provider)
            ? provider
            : throw new KeyNotFoundException("No sign-in provider of type " + type + " is registered.");
}
