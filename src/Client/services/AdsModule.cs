/*
 * Routes rewarded-video calls from the client to one advertising provider out of a table keyed by
 * kind. Initialize fills the table and then binds the providers, so it has to run before the
 * forwarding members, which look the provider up on each use. Bind and Unbind share the IsBinded
 * flag, which makes a repeated call do nothing. Placement names and cap checks come from the
 * provider, except for the mystery placement, whose name is a constant here.
 */
using Orbis.Interfaces;
using Orbis.Services;
using TexasHoldem.Interfaces;

namespace Orbis.Ads;

/// <summary>
/// What the rest of the client calls for rewarded videos: everything goes to the provider registered under
/// <see cref="AdType.IronSource"/>, with no fallback (without it every call fails).
/// </summary>
public class AdsModule : IModule
{
    public const string Placement_Free_Chip_Mystery = "Free_Chip_Mystery";

    /// <summary>
    /// Starts empty, so a forwarding member used before Initialize ends in a KeyNotFoundException
    /// from the Provider lookup.
    /// </summary>
    private Dictionary<AdType, IAds> _services = new();

    public ServiceCallLog Recorded { get; } = new();

    public bool IsBinded { get; private set; }

    public IReadOnlyDictionary<AdType, IAds> Providers => _services;

    /// <summary>
    /// Looked up on each access instead of being cached, so a table replaced by Initialize takes
    /// effect with the next call.
    /// </summary>
    private IAds Provider => _services[AdType.IronSource];

    /// <summary>Keys the providers anew by their kind (a second provider of one kind fails), then binds.</summary>
    public virtual void Initialize(IAds[] services)
    {
        Recorded.Record(nameof(Initialize));
        // A new table, not a cleared one: a caller still holding an earlier Providers result keeps
        // seeing the old entries.
        _services = new Dictionary<AdType, IAds>();
        foreach (var provider in services)
        {
            if (!_services.TryAdd(provider.type, provider))
            {
                throw new ArgumentException("An advertisement provider of kind " + provider.type + " is already registered.");
            }
        }

        // Comes after the loop because Bind walks the finished table; a duplicate kind throws
        // before this point, so nothing is bound then.
        Bind();
    }

    /// <summary>
    /// Providers that do not implement IBindable are skipped. The flag is set after the loop, so if
    /// one provider throws, IsBinded stays false and the next call starts again from the first.
    /// </summary>
    public void Bind()
    {
        if (IsBinded)
        {
            return;
        }

        foreach (var provider in _services.Values)
        {
            (provider as IBindable)?.Bind();
        }

        IsBinded = true;
    }

    /// <summary>
    /// The table is kept, so the provider remains reachable afterwards and a later Bind reaches the
    /// same providers.
    /// </summary>
    public void Unbind()
    {
        if (!IsBinded)
        {
            return;
        }

        foreach (var provider in _services.Values)
        {
            (provider as IBindable)?.Unbind();
        }

        IsBinded = false;
    }

    public bool IsRewardedVideoReady => Provider.IsRewardedVideoReady;

    public virtual void SetUserId(string userId)
    {
        // Recorded before the lookup, so the entry exists even if no provider is registered and
        // the next line throws.
        Recorded.Record(nameof(SetUserId), userId);
        Provider.SetUserId(userId);
    }

    public virtual void ShowRewardedVideo(string placementName) => Provider.ShowRewardedVideo(placementName);

    public virtual void SetRewardedVideoServerParams(Dictionary<string, string> parameters) => Provider.SetRewardedVideoServerParams(parameters);

    public virtual void ClearRewardedVideoServerParams() => Provider.ClearRewardedVideoServerParams();

    public string Placement_Free_Chip_Triple => Provider.Placement_Free_Chip_Triple;
    public string Placement_FreeChips_0_Balance => Provider.Placement_FreeChips_0_Balance;
    public string Placement_FreeChip_Timer_Skip => Provider.Placement_FreeChip_Timer_Skip;
    public string Placement_Challenge_Change_1 => Provider.Placement_Challenge_Change_1;
    public string Placement_Challenge_Change_2 => Provider.Placement_Challenge_Change_2;
    public string Placement_Challenge_Change_3 => Provider.Placement_Challenge_Change_3;
    public string Placement_Challenge_Weekly_Change_1 => Provider.Placement_Challenge_Weekly_Change_1;

    public bool IsMultipleRewardPlacementCapped => Provider.IsMultipleRewardPlacementCapped;
    public bool IsSkipTimerPlacementCapped => Provider.IsSkipTimerPlacementCapped;
    public bool IsDailyChallengeChange1PlacementCapped => Provider.IsDailyChallengeChange1PlacementCapped;
    public bool IsDailyChallengeChange2PlacementCapped => Provider.IsDailyChallengeChange2PlacementCapped;
    public bool IsDailyChallengeChange3PlacementCapped => Provider.IsDailyChallengeChange3PlacementCapped;
    public bool IsWeeklyChallengeChange1PlacementCapped => Provider.IsWeeklyChallengeChange1PlacementCapped;

    /// <summary>Asks the mediation SDK itself whether the mystery placement is capped.</summary>
    public bool IsMysteryRewardPlacementCapped =>
        Provider is IronSourceService ironSource && ironSource.Sdk.IsRewardedVideoPlacementCapped(Placement_Free_Chip_Mystery);
}
