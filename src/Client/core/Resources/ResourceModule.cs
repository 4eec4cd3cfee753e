using Engine;
using Orbis.Interfaces;
using TexasHoldem.Data;
using TexasHoldem.Editor;

namespace Orbis.Resource;

/// <summary>
/// The framework's resource module: the configuration record, the update check against the server's versions and
/// the soft-update "seen" mark.
/// </summary>
public class ResourceModule : IModule
{
    public const string ResourceModuleDataName = "ResourceModuleData";

    private readonly AssetStore? _assets;
    private readonly PreferenceStore? _preferences;
    private bool _softUpdateAvailable;
    private bool _hardUpdateAvailable;

    /// <summary>Uses the running host's asset and preference stores.</summary>
    public ResourceModule()
    {
    }

    public ResourceModule(AssetStore assets, PreferenceStore preferences)
    {
        _assets = assets;
        _preferences = preferences;
    }

    public PokerEditorData? pokerData { get; set; }

    /// <summary>Where the update check reads the server's global info (the metagame module's cached copy).</summary>
    public Func<Metagame.GlobalInfo?>? GlobalInfoSource { get; set; }

    public bool IsSoftUpdateAvailable => _softUpdateAvailable;

    public bool IsHardUpdateAvailable => _hardUpdateAvailable;

    /// <summary>Whether the player dismissed the soft-update prompt (preference "update_seen" equal to 1).</summary>
    public bool UpdateSeen
    {
        get => Preferences.GetInt(Constants.PP_UPDATE_SEEN, 0) == 1;
        set
        {
            Preferences.SetInt(Constants.PP_UPDATE_SEEN, value ? 1 : 0);
            Preferences.Save();
        }
    }

    /// <summary>"Version 2.3.1 (57)".</summary>
    public string ClientVersionPrettyString =>
        Constants.TXT_VERSION + " " + pokerData?.clientVersion + " (" + (pokerData?.buildNumber ?? 0) + ")";

    protected AssetStore Assets =>
        _assets ?? GameHost.Current?.Assets ?? throw new InvalidOperationException("No asset store: no GameHost is running.");

    protected PreferenceStore Preferences =>
        _preferences ?? GameHost.Current?.Preferences
        ?? throw new InvalidOperationException("No preference store: no GameHost is running.");

    public virtual async Task Initialize()
    {
        await Assets.LoadAsync<object>(ResourceModuleDataName);
    }

    /// <summary>Checks the client's version against the cached global info; errors reach the caller.</summary>
    public void CheckForUpdates()
    {
        CheckForUpdates(GlobalInfoSource?.Invoke());
    }

    /// <summary>
    /// Soft flag: the client is older than the soft-update version. Hard flag: set when the client is older than the
    /// hard-update version, never cleared within the run. A missing entry or a malformed version fails.
    /// </summary>
    public void CheckForUpdates(Metagame.GlobalInfo? globalInfo)
    {
        if (globalInfo == null)
        {
            throw new InvalidOperationException("The update check needs the global info.");
        }

        if (!globalInfo.Versions.TryGetValue(Constants.PLATFORM_ANDROID, out var versions) || versions == null)
        {
            throw new KeyNotFoundException("The global info has no version entry " + Constants.PLATFORM_ANDROID + ".");
        }

        var clientVersion = pokerData?.clientVersion ?? string.Empty;
        _softUpdateAvailable = Constants.CompareCodeVersions(clientVersion, versions.SoftUpdate) < 0;
        if (Constants.CompareCodeVersions(clientVersion, versions.HardUpdate) < 0)
        {
            _hardUpdateAvailable = true;
        }
    }
}
