namespace Engine;

/// <summary>How a host is put together. Everything has a working default.</summary>
public sealed class GameHostOptions
{
    /// <summary>Names the configuration folder (~/.config/&lt;AppName&gt;) and salts the device id.</summary>
    public string AppName { get; init; } = "EngineApp";

    public IClock? Clock { get; init; }

    public IEngineLog? Log { get; init; }

    /// <summary>Cap on one frame's game-time step (null: none). Real time is never capped.</summary>
    public TimeSpan? MaximumDeltaTime { get; init; }

    /// <summary>Folder of the preference file; overrides the environment variable and the XDG default.</summary>
    public string? ConfigFolder { get; init; }

    /// <summary>Environment variable that moves the configuration folder (e.g. "HOLDEM_CONFIG_DIR").</summary>
    public string? ConfigFolderEnvironmentVariable { get; init; }

    /// <summary>False keeps preferences in memory only (the headless default unless a folder is given).</summary>
    public bool PersistPreferences { get; init; } = true;

    /// <summary>Folder of named assets; default "assets" next to the binaries.</summary>
    public string? AssetsFolder { get; init; }

    public IClipboard? Clipboard { get; init; }

    /// <summary>Starts URLs; default xdg-open (headless: a recorder that starts nothing).</summary>
    public IUrlLauncher? UrlLauncher { get; init; }

    /// <summary>Host name of the game server, resolved by the reachability check.</summary>
    public string? GameServerHost { get; init; }

    /// <summary>Overrides the version read from the entry assembly.</summary>
    public string? AppVersion { get; init; }

    public string MachineIdPath { get; init; } = "/etc/machine-id";

    public int ScreenWidth { get; init; } = 1920;

    public int ScreenHeight { get; init; } = 1080;

    /// <summary>Seed of <see cref="GameHost.Random"/>; null for a random seed.</summary>
    public int? RandomSeed { get; init; }

    /// <summary>Image downloads through this client (tests); default a shared client.</summary>
    public HttpClient? HttpClient { get; init; }
}
