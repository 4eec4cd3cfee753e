// Minimal forms of three neighbouring modules that start-up and the lobby need and whose own branches have not
// landed yet (the metagame calls, the sign-in registry, the resource module). Only the members used by the
// shell are here. This file goes away when the real classes arrive.
using System.Globalization;
using Engine;
using Google.Protobuf;
using Nakama;
using Orbis.CrashLog;
using Orbis.Interfaces;
using Orbis.Services;
using Protocol;
using TexasHoldem.Data;
using TexasHoldem.Editor;
using TexasHoldem.Utils;

/// <summary>The metagame remote calls the lobby's loading uses, and their cache.</summary>
public partial class MetagameModule : IModule
{
    /// <summary>
    /// Invoked inside each fetch rather than stored as a service, so the module can be built before
    /// the services exist and picks up whichever instance is current at the time of the call.
    /// </summary>
    private readonly Func<NakamaService> _nakamaService;
    private readonly Func<CrashLogModule> _crashLogModule;

    /// <summary>
    /// These four fields are the cache. Each is null until its first successful read, and a failed
    /// fetch leaves the earlier value in place.
    /// </summary>
    public Metagame.Profile? playerProfile;
    public Metagame.GlobalInfo? globalInfo;
    public Metagame.ChallengeSets? challengeSets;
    public Metagame.Wallet? playerWallet;

    public MetagameModule(Func<NakamaService> nakamaService, Func<CrashLogModule> crashLogModule)
    {
        _nakamaService = nakamaService;
        _crashLogModule = crashLogModule;
    }

    /// <summary>
    /// Success events are raised after the matching cache field is set, so a handler may read the
    /// field instead of its argument. Handlers run inside the fetch's try block, so an exception
    /// thrown by one ends in the same catch as a network error.
    /// </summary>
    public event Action<Metagame.Profile>? OnPlayerProfileFetched;
    public event Action? OnPlayerProfileFetchFailed;
    public event Action<Metagame.GlobalInfo>? OnGlobalInfoFetched;
    public event Action? OnGlobalInfoFetchFailed;
    public event Action<Metagame.Wallet>? OnPlayerWalletFetched;
    public event Action<Metagame.ChallengeSets>? OnChallengesFetched;
    public event Action? OnChallengesFetchFailed;

    public bool IsInitialized { get; set; }

    public Task Initialize()
    {
        IsInitialized = true;
        return Task.CompletedTask;
    }

    /// <summary>
    /// Turns errors into a false result plus the failure event, so callers test the result instead
    /// of catching.
    /// </summary>
    public async Task<bool> GetPlayerProfile()
    {
        try
        {
            var profile = ProtoJson.Read<Metagame.Profile>(await CallHttpsAsync(Metagame.RpcId.GetProfile));
            playerProfile = profile;
            OnPlayerProfileFetched?.Invoke(profile);
            return true;
        }
        catch (Exception e)
        {
            _crashLogModule().Log("An error has occurred while retrieving player profile: " + e);
            OnPlayerProfileFetchFailed?.Invoke();
            return false;
        }
    }

    /// <summary>
    /// Differs from the other fetches: it has no failure event, and after logging it rethrows, so
    /// the caller must be ready to catch.
    /// </summary>
    public async Task<Metagame.Wallet> GetPlayerWallet()
    {
        try
        {
            // The wallet arrives as JSON text from the service's account fetch, not from a remote
            // call id. A null text is turned into an exception here so that it takes the same
            // log-and-rethrow path.
            var text = await _nakamaService().GetPlayerWalletAsync()
                ?? throw new InvalidDataException("No wallet text came back from the account fetch.");
            var wallet = ProtoJson.Read<Metagame.Wallet>(text);
            playerWallet = wallet;
            OnPlayerWalletFetched?.Invoke(wallet);
            return wallet;
        }
        catch (Exception e)
        {
            Debugger.LogError("An error has occurred while retrieving player wallet: " + e, DebugType.MainFlow, true);
            throw;
        }
    }

    /// <summary>
    /// Must have succeeded before ResourceModule.CheckForUpdates runs, because that method reads
    /// the version entries from the globalInfo cached here.
    /// </summary>
    public async Task<bool> GetGlobalInfo()
    {
        try
        {
            var info = ProtoJson.Read<Metagame.GlobalInfo>(await CallHttpsAsync(Metagame.RpcId.GlobalInfo));
            globalInfo = info;
            OnGlobalInfoFetched?.Invoke(info);
            return true;
        }
        catch (Exception e)
        {
            _crashLogModule().Log("An error has occurred while retrieving global info: " + e);
            OnGlobalInfoFetchFailed?.Invoke();
            return false;
        }
    }

    public async Task<bool> GetChallenges()
    {
        var service = _nakamaService();
        // This call goes over the realtime socket, unlike the profile and global info calls.
        // Without a connection it reports failure at once, with no log entry, and keeps the cached
        // sets.
        if (!service.SocketConnected)
        {
            OnChallengesFetchFailed?.Invoke();
            return false;
        }

        try
        {
            var id = ((int)Metagame.RpcId.GetChallenges).ToString(CultureInfo.InvariantCulture);
            var reply = await service.Socket.RpcAsync(id, ProtoJson.Write(new Metagame.ChallengeSets()));
            challengeSets = ProtoJson.Read<Metagame.ChallengeSets>(reply.Payload);
            OnChallengesFetched?.Invoke(challengeSets);
            return true;
        }
        catch (Exception e)
        {
            _crashLogModule().Log("An error has occurred while retrieving challenges: " + e);
            OnChallengesFetchFailed?.Invoke();
            return false;
        }
    }

    /// <summary>
    /// Sends the enum's numeric value as decimal text, which serves as the remote call's id, with
    /// the current session and no payload. Exceptions are not handled here; the calling fetch
    /// catches them.
    /// </summary>
    private async Task<string> CallHttpsAsync(Metagame.RpcId rpc)
    {
        var service = _nakamaService();
        var id = ((int)rpc).ToString(CultureInfo.InvariantCulture);
        var reply = await service.Client.RpcAsync(service.Session, id);
        return reply.Payload;
    }
}

namespace Orbis.User
{
    /// <summary>The social sign-in providers by kind.</summary>
    public class UserModule : IModule
    {
        private Dictionary<UserType, IUser> _providers = new();

        public void Initialize(IUser[] providers)
        {
            _providers = new Dictionary<UserType, IUser>();
            foreach (var provider in providers)
            {
                // One provider per type: TryAdd returns false for a second one, and the exception
                // stops registration with the earlier providers already in the dictionary.
                if (!_providers.TryAdd(provider.Type, provider))
                {
                    throw new ArgumentException("A sign-in provider of type " + provider.Type + " is already registered.");
                }
            }
        }
    }
}

namespace TexasHoldem.Managers
{
    /// <summary>The configuration record and the client-update check.</summary>
    public class ResourceModule : IModule
    {
        private bool _softUpdateAvailable;
        private bool _hardUpdateAvailable;

        /// <summary>
        /// Stays null until PokerResourceModule.Initialize has loaded the configuration; the base
        /// Initialize loads nothing.
        /// </summary>
        public PokerEditorData? pokerData { get; set; }

        public bool IsSoftUpdateAvailable => _softUpdateAvailable;

        public bool IsHardUpdateAvailable => _hardUpdateAvailable;

        /// <summary>
        /// Kept in the preferences as 1 or 0, with a missing entry read as 0. With no running host
        /// the getter gives false, since null == 1 is false, and the setter does nothing.
        /// </summary>
        public bool UpdateSeen
        {
            get => GameHost.Current?.Preferences.GetInt(Constants.PP_UPDATE_SEEN, 0) == 1;
            set => GameHost.Current?.Preferences.SetInt(Constants.PP_UPDATE_SEEN, value ? 1 : 0);
        }

        /// <summary>
        /// Can be read before the configuration is loaded: the version is then blank and the build
        /// number shows as 0.
        /// </summary>
        public string ClientVersionPrettyString =>
            Constants.TXT_VERSION + " " + pokerData?.clientVersion + " ("
            + (pokerData?.buildNumber ?? 0).ToString(CultureInfo.InvariantCulture) + ")";

        public virtual Task Initialize() => Task.CompletedTask;

        /// <summary>Sets the update flags from the Android entry of the global info; errors reach the caller.</summary>
        public void CheckForUpdates()
        {
            // Missing global info and a missing platform entry end in the same exception, so
            // callers need a successful GetGlobalInfo first.
            var globalInfo = Singleton<GameCoordinator>.Instance?.metagameModule?.globalInfo;
            if (globalInfo == null || !globalInfo.Versions.TryGetValue(Constants.PLATFORM_ANDROID, out var version))
            {
                throw new KeyNotFoundException("The global info has no " + Constants.PLATFORM_ANDROID + " version entry.");
            }

            var client = pokerData?.clientVersion ?? string.Empty;
            // A negative comparison means the client is behind the given version. The soft flag is
            // recomputed on each call, whereas the hard flag below is only ever raised and stays
            // set for the life of the module.
            _softUpdateAvailable = Constants.CompareCodeVersions(client, version.SoftUpdate) < 0;
            if (Constants.CompareCodeVersions(client, version.HardUpdate) < 0)
            {
                _hardUpdateAvailable = true;
            }
        }
    }

    /// <summary>The record "ResourceModuleData": the configuration text and the default avatar code.</summary>
    public sealed class ResourceModuleData
    {
        /// <summary>
        /// Holds the name of the configuration asset, not the JSON itself: Initialize passes it to
        /// LoadAsync.
        /// </summary>
        public string jsonPokerData = string.Empty;
        public string avatarCode = "2,2,1,1,1,0,0";
    }

    public class PokerResourceModule : ResourceModule
    {
        public ResourceModuleData? data { get; set; }

        /// <summary>
        /// Loads in two steps because the record names the asset to load next. Each missing or
        /// unreadable piece throws, so once the task completes without error both data and
        /// pokerData are set.
        /// </summary>
        public override async Task Initialize()
        {
            var assets = GameHost.Current?.Assets ?? throw new InvalidOperationException("No running game host.");
            var record = await assets.LoadAsync<TextAsset>("ResourceModuleData")
                ?? throw new InvalidOperationException("The asset ResourceModuleData is missing.");
            data = PlainJson.Deserialize<ResourceModuleData>(record.Text)
                ?? throw new InvalidDataException("ResourceModuleData could not be read.");
            var config = await assets.LoadAsync<TextAsset>(data.jsonPokerData)
                ?? throw new InvalidOperationException("The configuration asset " + data.jsonPokerData + " is missing.");
            pokerData = PlainJson.Deserialize<PokerEditorData>(config.Text)
                ?? throw new InvalidDataException("The configuration could not be read.");
        }
    }
}
