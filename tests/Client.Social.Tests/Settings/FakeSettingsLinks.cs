/*
 * Scripts the client services that the settings screens reach through SettingsLinks. A test sets
 * the answers first, acts on a screen, then compares the texts that the action methods appended to
 * Calls. Linking is the exception to immediate answers: ConnectProvider parks its callback in
 * PendingLinks until the test invokes it. The session, account and user classes supply the
 * server-library objects behind those answers, with fixed values wherever a test has nothing to
 * choose.
 */
using Nakama;
using Orbis.User;
using TexasHoldem.UI;

namespace Client.Tests.Settings;

/// <summary>The rest of the client as a script: records what the settings screens ask for and answers as told.</summary>
internal sealed class FakeSettingsLinks : SettingsLinks
{
    /// <summary>
    /// One text per recorded call, in call order across the recording methods, so a test can check
    /// sequence as well as content. Profile reads, GetToken and OnAccountLinked leave no entry.
    /// </summary>
    public List<string> Calls { get; } = [];

    public List<Metagame.PushDevicePreferences> PushPreferences { get; } = [];

    public string? Token { get; set; } = "push-token";

    public ISession? FakeSession { get; set; }

    public IApiAccount? FakeAccount { get; set; }

    public Metagame.Profile? Profile { get; set; }

    public Metagame.Wallet? Wallet { get; set; }

    /// <summary>
    /// Keyed by the user id of the session given to GetPlayerProfile; an id without an entry
    /// answers null.
    /// </summary>
    public Dictionary<string, Metagame.Profile?> OtherProfiles { get; } = new();

    public bool RefetchAnswer { get; set; } = true;

    public UnlinkPlatformResponse UnlinkAnswer { get; set; } = UnlinkPlatformResponse.Unlinked;

    /// <summary>
    /// Callbacks in the order the links were asked for. Invoking one plays the provider's answer
    /// but does not remove it, so a second request sits at index 1.
    /// </summary>
    public List<Action<PlatformResponse, ISession?>> PendingLinks { get; } = [];

    public override ISession? Session => FakeSession;

    public override IApiAccount? Account => FakeAccount;

    public override Metagame.Profile? CachedProfile => Profile;

    public override Metagame.Wallet? CachedWallet => Wallet;

    public override string ClientVersionPrettyString => "Version 2.3.1 (57)";

    public override string? PushToken => Token;

    public override Task<bool> SetPushDevicesPrefs(string? pushToken, Metagame.PushDevicePreferences preferences)
    {
        PushPreferences.Add(preferences);
        // The token itself is not recorded, only whether it equals Token at the time of the call:
        // "push-token" against the default gives "push with token". Null matches only when Token
        // is null too.
        Calls.Add("push " + (pushToken == Token ? "with token" : "other token"));
        return Task.FromResult(true);
    }

    public override void AddTag(string key, string value) => Calls.Add($"tag {key}={value}");

    /// <summary>
    /// Null parameters add nothing after the name. Pairs follow the dictionary's own order: event x
    /// with a=1 and b=2 becomes "event x a=1,b=2".
    /// </summary>
    public override void LogServerEvent(string eventName, Dictionary<string, string>? parameters) =>
        Calls.Add("event " + eventName + (parameters == null ? "" : " " + string.Join(",", parameters.Select(p => p.Key + "=" + p.Value))));

    public override void LogSocialAccountConnected(string type, string source) => Calls.Add($"analytics {type} {source}");

    public override void TurnOnAudioMixer() => Calls.Add("mixer on");

    public override void TurnOffAudioMixer() => Calls.Add("mixer off");

    public override void SetVibrations(bool on) => Calls.Add("vibrations " + on);

    public override void HintsSetActive(bool active) => Calls.Add("hints " + active);

    public override void SetReplayFromSettings() => Calls.Add("replay");

    /// <summary>
    /// Reports success without changing Profile, so the cached profile is whatever the test has
    /// set.
    /// </summary>
    public override Task<bool> GetPlayerProfile() => Task.FromResult(true);

    public override Task<Metagame.Profile?> GetPlayerProfile(ISession session) =>
        Task.FromResult(OtherProfiles.GetValueOrDefault(session.UserId));

    public override void ConnectProvider(UserType type, Action<PlatformResponse, ISession?> callback)
    {
        Calls.Add("connect " + type);
        PendingLinks.Add(callback);
    }

    public override Task<UnlinkPlatformResponse> UnlinkProvider(UserType type)
    {
        Calls.Add("unlink " + type);
        return Task.FromResult(UnlinkAnswer);
    }

    /// <summary>
    /// Built from the enum name, so UserType.Facebook gives "Facebook-token"; it does not depend on
    /// a sign-in having happened.
    /// </summary>
    public override string? GetToken(UserType type) => type + "-token";

    public override void SignOut(UserType type) => Calls.Add("sign out " + type);

    public override Task<bool> RefetchAccount()
    {
        Calls.Add("refetch");
        return Task.FromResult(RefetchAnswer);
    }

    public override void CrashLog(string message) => Calls.Add("crash " + message);

    public Action? AccountLinked { get; private set; }

    /// <summary>
    /// Holds a single handler: a later registration replaces the earlier one, and the returned
    /// action clears the one held. A test raises the notification by invoking AccountLinked, which
    /// is null when nothing is registered.
    /// </summary>
    public override Action OnAccountLinked(Action handler)
    {
        AccountLinked = handler;
        return () => AccountLinked = null;
    }
}

/// <summary>A session as the game-server library hands it out, with only the fields the screens read.</summary>
internal sealed class FakeSession(string userId, string username) : ISession
{
    public string AuthToken => "token";
    public bool Created => false;
    public long CreateTime => 0;
    /// <summary>
    /// Goes with the fixed false answers below, so the session counts as unexpired at whatever time
    /// it is asked.
    /// </summary>
    public long ExpireTime => long.MaxValue;
    public bool IsExpired => false;
    public IDictionary<string, string> Vars => new Dictionary<string, string>();
    public string UserId { get; } = userId;
    public string Username { get; } = username;
    public string RefreshToken => "refresh";
    public long RefreshExpireTime => long.MaxValue;
    public bool IsRefreshExpired => false;
    public bool HasExpired(DateTime offset) => false;
    public bool HasRefreshExpired(DateTime offset) => false;
}

internal sealed class FakeAccount(IApiUser user) : IApiAccount
{
    public string CustomId => string.Empty;
    public IEnumerable<IApiAccountDevice> Devices => [];
    public string DisableTime => string.Empty;
    public string Email => string.Empty;
    public IApiUser User { get; } = user;
    public string VerifyTime => string.Empty;
    public string Wallet => "{}";
}

/// <summary>
/// Text fields start empty instead of null, and an empty provider id stands for an identity that is
/// not linked.
/// </summary>
internal sealed class FakeUser : IApiUser
{
    public string AppleId { get; set; } = string.Empty;
    public string AvatarUrl { get; set; } = string.Empty;
    public string CreateTime => string.Empty;
    public string DisplayName { get; set; } = string.Empty;
    public int EdgeCount => 0;
    public string FacebookId { get; set; } = string.Empty;
    public string FacebookInstantGameId => string.Empty;
    public string GamecenterId => string.Empty;
    public string GoogleId => string.Empty;
    /// <summary>
    /// Equals the user id of the session that SettingsRig sets up, so account and session name the
    /// same player by default.
    /// </summary>
    public string Id { get; set; } = "user-1";
    public string LangTag => "en";
    public string Location => string.Empty;
    public string Metadata => "{}";
    public bool Online => true;
    public string SteamId => string.Empty;
    public string Timezone => string.Empty;
    public string UpdateTime => string.Empty;
    public string Username { get; set; } = string.Empty;
}
