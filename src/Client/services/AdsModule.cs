using Orbis.Interfaces;
using Orbis.Services;

namespace Orbis.Ads;

/// <summary>The rewarded-video providers by kind; the lobby hands the player's user id to them.</summary>
public class AdsModule : IModule
{
    private readonly Dictionary<AdType, IAds> _providers = new();

    public ServiceCallLog Recorded { get; } = new();

    public IReadOnlyDictionary<AdType, IAds> Providers => _providers;

    /// <summary>Keys the providers by their kind; a second provider of one kind fails.</summary>
    public void Initialize(IAds[] providers)
    {
        Recorded.Record(nameof(Initialize));
        foreach (var provider in providers)
        {
            if (!_providers.TryAdd(provider.type, provider))
            {
                throw new ArgumentException("An advertisement provider of kind " + provider.type + " is already registered.");
            }
        }
    }

    /// <summary>Passes the user id to the rewarded-video provider.</summary>
    public void SetUserId(string userId)
    {
        Recorded.Record(nameof(SetUserId), userId);
        if (_providers.TryGetValue(AdType.IronSource, out var provider))
        {
            provider.SetUserId(userId);
        }
    }
}
