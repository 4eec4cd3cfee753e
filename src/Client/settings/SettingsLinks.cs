using Engine;
using Nakama;
using Orbis.CrashLog;
using Orbis.User;
using TexasHoldem.Managers;

namespace TexasHoldem.UI;

/// <summary>
/// What the settings and account-migration screens read from and ask of the rest of the client, in one place.
/// The members reach the start-up coordinator's modules; the tutorial members and the table loader are linked by
/// the scene's composition (here the tutorial members do nothing and the restart waits without curtains).
/// </summary>
public class SettingsLinks
{
    public const string InstagramPage = "https://www.instagram.com/";
    public const string FacebookPage = "https://www.facebook.com/";
    public const string TwitterPage = "https://twitter.com/";
    public const string TikTokPage = "https://www.tiktok.com/";
    public const string SupportAddress = "support@example.com";

    public static readonly SettingsLinks Default = new();

    private static GameCoordinator? Coordinator => GameCoordinator.Instance;

    public virtual ISession? Session => Coordinator?.nakamaService?.Session;

    /// <summary>The cached game-server account of the signed-in player.</summary>
    public virtual IApiAccount? Account => Coordinator?.nakamaService?.Account;

    public virtual Metagame.Profile? CachedProfile => Coordinator?.metagameModule?.playerProfile;

    public virtual Metagame.Wallet? CachedWallet => Coordinator?.metagameModule?.playerWallet;

    public virtual string ClientVersionPrettyString => Coordinator?.resourceModule?.ClientVersionPrettyString ?? string.Empty;

    public virtual string PrivacyPolicyUrl => Coordinator?.resourceModule?.pokerData?.privacyPolicyUrl ?? string.Empty;

    public virtual string TermsOfServiceUrl => Coordinator?.resourceModule?.pokerData?.termsOfServiceUrl ?? string.Empty;

    public virtual string InstagramUrl => InstagramPage;

    public virtual string FacebookUrl => FacebookPage;

    public virtual string TwitterUrl => TwitterPage;

    public virtual string TikTokUrl => TikTokPage;

    public virtual string SupportMailAddress => SupportAddress;

    /// <summary>The device's push token; a credential of the push service, never logged.</summary>
    public virtual string? PushToken => Coordinator?.Push_Token;

    public virtual Task<bool> SetPushDevicesPrefs(string? pushToken, Metagame.PushDevicePreferences preferences) =>
        Coordinator?.metagameModule?.SetPushDevicesPrefs(pushToken, preferences) ?? Task.FromResult(false);

    public virtual void AddTag(string key, string value) => Coordinator?.notificationModule?.AddTag(key, value);

    public virtual void LogServerEvent(string eventName, Dictionary<string, string>? parameters) =>
        Coordinator?.nakamaService?.LogEventString(eventName, parameters);

    public virtual void LogSocialAccountConnected(string type, string source) =>
        Coordinator?.analyticsModule?.LogSocialAccountConnected(type, source);

    public virtual void TurnOnAudioMixer() => SoundManager.Instance?.TurnOnAudioMixer();

    public virtual void TurnOffAudioMixer() => SoundManager.Instance?.TurnOffAudioMixer();

    public virtual void SetVibrations(bool on)
    {
        if (SoundManager.Instance is { } sound)
        {
            sound.Vibrations = on;
        }
    }

    /// <summary>Binds (true) or unbinds the hint controller.</summary>
    public virtual void HintsSetActive(bool active)
    {
    }

    /// <summary>Marks the tutorial to run as a replay.</summary>
    public virtual void SetReplayFromSettings()
    {
    }

    public virtual Task<bool> GetPlayerProfile() => Coordinator?.metagameModule?.GetPlayerProfile() ?? Task.FromResult(false);

    /// <summary>Another account's profile, fetched with that account's session.</summary>
    public virtual Task<Metagame.Profile?> GetPlayerProfile(ISession session) =>
        Coordinator?.metagameModule?.GetPlayerProfile(session) ?? Task.FromResult<Metagame.Profile?>(null);

    public virtual void ConnectProvider(UserType type, Action<PlatformResponse, ISession?> callback) =>
        (Coordinator?.userModule ?? throw new InvalidOperationException("No sign-in registry.")).ConnectProvider(type, callback);

    public virtual Task<UnlinkPlatformResponse> UnlinkProvider(UserType type) =>
        (Coordinator?.userModule ?? throw new InvalidOperationException("No sign-in registry.")).UnlinkProvider(type);

    public virtual string? GetToken(UserType type) => Coordinator?.userModule?.GetToken(type);

    public virtual void SignOut(UserType type) => Coordinator?.userModule?.SignOut(type);

    /// <summary>The Facebook login's access token at this moment; none when nobody is signed in.</summary>
    public virtual string? FacebookAccessToken => Coordinator?.facebookService?.SignInProvider.CurrentToken;

    public virtual Task<bool> RefetchAccount() => Coordinator?.nakamaService?.RefetchAccount() ?? Task.FromResult(false);

    public virtual Task<bool> Reconnect() => Coordinator?.nakamaService?.Reconnect() ?? Task.FromResult(false);

    public virtual Task<bool> MigrateDeviceIdToOldAccount(ISession from, ISession to) =>
        Coordinator?.nakamaService?.MigrateDeviceIdToOldAccount(from, to) ?? Task.FromResult(false);

    public virtual Task<bool> KeepCurrentAcountAndLinkApple(ISession from, ISession to, string token) =>
        Coordinator?.nakamaService?.KeepCurrentAcountAndLinkApple(from, to, token) ?? Task.FromResult(false);

    public virtual Task<bool> KeepCurrentAcountAndLinkFacebook(ISession from, ISession to, string token) =>
        Coordinator?.nakamaService?.KeepCurrentAcountAndLinkFacebook(from, to, token) ?? Task.FromResult(false);

    public virtual void CrashLog(string message) => CrashLogModule.Current.Log(message);

    /// <summary>Subscribes to the server's account-linked notification; returns the removal.</summary>
    public virtual Action OnAccountLinked(Action handler)
    {
        var match = Coordinator?.matchModule;
        if (match == null)
        {
            return static () => { };
        }

        match.OnAccountLinked += handler;
        return () => match.OnAccountLinked -= handler;
    }

    /// <summary>Restarts the client from its first scene (on the account the device now belongs to).</summary>
    public virtual void Restart() => GameCoordinator.Restart();

    /// <summary>
    /// Closes the curtains of the table loader and restarts one second after they are shut; without a loader the
    /// restart follows after that second.
    /// </summary>
    public virtual void ShowLoaderThenRestart()
    {
        var host = GameHost.Current;
        if (host == null)
        {
            Restart();
            return;
        }

        RestartAfterCurtains(host).Forget();
    }

    private async Task RestartAfterCurtains(GameHost host)
    {
        await host.Tasks.DelayRealtime(TimeSpan.FromSeconds(1));
        Restart();
    }
}
