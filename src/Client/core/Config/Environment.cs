namespace TexasHoldem.Editor;

/// <summary>
/// The settings of one deployment: game-server address, port and key, and the outside services' ids and keys.
/// Keys come from the configuration record only; they are never logged.
/// </summary>
[Serializable]
public class Environment
{
    public const string DefaultPackageIdentifier = "com.orbis.texasholdem";

    public int port = 443;
    public string host = "127.0.0.1";

    /// <summary>The server key. A credential: given by the configuration record, never logged.</summary>
    public string key = string.Empty;

    public string androidApplicationIndentifier = DefaultPackageIdentifier;
    public string iosApplicationIndetifier = DefaultPackageIdentifier;
    public string uriPrefix = string.Empty;
    public List<DefineSymbol> defineSymbols = [];
    public string ironSourceAndroidId = string.Empty;
    public string ironSourceiOSId = string.Empty;
    public string oneSignalAndroidId = string.Empty;
    public string oneSignaliOSId = string.Empty;
    public string appsFlyerDevKey = string.Empty;
    public string appsFlyerAppID = string.Empty;

    /// <summary>
    /// "https" or "http" for the game-server link; the link accepts plain "http" only for a loopback host.
    /// </summary>
    public string scheme = "https";

    /// <summary>The settings without credentials, for diagnostics.</summary>
    public override string ToString()
    {
        return scheme + "://" + host + ":" + port;
    }
}
