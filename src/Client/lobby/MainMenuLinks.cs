using Engine.Graphics;
using TexasHoldem.Art;

namespace TexasHoldem.UI;

/// <summary>
/// What the lobby screen reads from and asks of the rest of the client, in one place. The members reach the
/// start-up coordinator's modules. The club, shop and rewards members answer "no club", "no offer countdown to
/// recompute" and "nothing to tell" here; the scene's composition links them to those screens.
/// </summary>
public class MainMenuLinks
{
    public static readonly MainMenuLinks Default = new();

    public virtual MetagameModule? Metagame => GameCoordinator.Instance?.metagameModule;

    /// <summary>The cached profile of the last fetch.</summary>
    public virtual Metagame.Profile? CachedProfile => Metagame?.playerProfile;

    /// <summary>The signed-in account's user name.</summary>
    public virtual string? AccountUserName => GameCoordinator.Instance?.nakamaService?.Account?.User?.Username;

    /// <summary>A game-server analytics event without parameters.</summary>
    public virtual void LogServerEvent(string eventName) =>
        GameCoordinator.Instance?.nakamaService?.LogEventString(eventName, null);

    public virtual Task<bool> GetGlobalInfo() => Metagame?.GetGlobalInfo() ?? Task.FromResult(false);

    public virtual Task<bool> GetChallenges() => Metagame?.GetChallenges() ?? Task.FromResult(false);

    /// <summary>The client-update check against the cached global info; errors reach the caller.</summary>
    public virtual void CheckForUpdates() =>
        (GameCoordinator.Instance?.resourceModule ?? throw new InvalidOperationException("No resource module.")).CheckForUpdates();

    public virtual bool IsHardUpdateAvailable => GameCoordinator.Instance?.resourceModule?.IsHardUpdateAvailable ?? false;

    public virtual bool IsSoftUpdateAvailable => GameCoordinator.Instance?.resourceModule?.IsSoftUpdateAvailable ?? false;

    public virtual bool UpdateSeen => GameCoordinator.Instance?.resourceModule?.UpdateSeen ?? false;

    /// <summary>The own avatar code text kept in the configuration record.</summary>
    public virtual string StoredAvatarCode
    {
        get => GameCoordinator.Instance?.resourceModule?.data?.avatarCode ?? Managers.AvatarCode.DefaultAvatarCode;
        set
        {
            var data = GameCoordinator.Instance?.resourceModule?.data;
            if (data != null)
            {
                data.avatarCode = value;
            }
        }
    }

    /// <summary>The player's club; none without one.</summary>
    public virtual Metagame.Club? MyClub => null;

    public virtual Sprite? GetClubBadgeByID(short id) => LobbyArt.ClubBadge(id);

    /// <summary>The shop recomputes the soonest offer end when the lobby's offer countdown ends.</summary>
    public virtual void GetClosestOfferTime()
    {
    }

    /// <summary>The shop opens at its free-chips panel the next time it shows.</summary>
    public virtual void OpenShopAtFreeChipsNextShow()
    {
    }

    /// <summary>Tells the rewards screen whether the daily reward can be claimed.</summary>
    public virtual void SetDailyRewardAvailable(bool available)
    {
    }

    /// <summary>The device's clock in unix seconds (the daily reward is timed by it).</summary>
    public virtual long DeviceNowUnixSeconds => DateTimeOffset.UtcNow.ToUnixTimeSeconds();
}
