using Engine.UI;
using TexasHoldem.Interfaces;

using Orbis.Services;
using TexasHoldem.UI.Widgets;

namespace TexasHoldem.UI;

/// <summary>
/// A statistic of the profile screen: one value label that follows the player's profile as it is fetched and is
/// recomputed only from a profile whose statistics map holds at least one entry. Embedded in the profile screen,
/// bound and unbound with it.
/// </summary>
public class BaseStatUI : BoundPart
{
    public Label statValueText = null!;

    protected Metagame.Profile? _profile;

    private MetagameModule? _source;

    public string Key_Classic => "TABLE_MODE_CLASSIC";

    public string Key_Rapid => "TABLE_MODE_RAPID";

    protected override void OnBind(SubscriptionBag bag)
    {
        _source = GameCoordinator.Instance?.metagameModule;
        if (_source is { } source)
        {
            bag.On(() => source.OnPlayerProfileFetched += Instance_OnPlayerProfileFetched, () => source.OnPlayerProfileFetched -= Instance_OnPlayerProfileFetched);
        }
    }

    protected override void OnUnbind()
    {
        _source = null;
    }

    public virtual void Instance_OnPlayerProfileFetched(Metagame.Profile profile)
    {
        _profile = profile;
        if (profile.Stats is { Count: > 0 })
        {
            CalculateStat();
        }
    }

    public virtual void CalculateStat()
    {
    }

    /// <summary>The mode's entry of the last profile, or none.</summary>
    protected Metagame.ProfileStats? Entry(string key) =>
        _profile != null && _profile.Stats.TryGetValue(key, out var stats) ? stats : null;

    /// <summary>
    /// A whole percentage, floor(100 x count / played), or "-" when the mode has no entry, no hands or a count of 0
    /// (1 in 200 reads "0%"). Computed in whole numbers wide enough for any two 64-bit counts.
    /// </summary>
    public static string Percentage(Metagame.ProfileStats? entry, Func<Metagame.ProfileStats, ulong> count)
    {
        if (entry == null || entry.HandsPlayed == 0 || count(entry) == 0)
        {
            return "-";
        }

        var percent = (UInt128)count(entry) * 100 / entry.HandsPlayed;
        return percent.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
    }

    /// <summary>A plain decimal count, or "-" when it is not above 0.</summary>
    public static string Count(UInt128 value) =>
        value == 0 ? "-" : value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
