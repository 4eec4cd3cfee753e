using System.Globalization;

namespace TexasHoldem.Editor;

/// <summary>The build-time configuration: the active environment and the settings of each environment.</summary>
[Serializable]
public class PokerEditorData
{
    /// <summary>Environment variables that override the active environment's game-server settings.</summary>
    public const string HostVariable = "HOLDEM_SERVER_HOST";
    public const string PortVariable = "HOLDEM_SERVER_PORT";
    public const string KeyVariable = "HOLDEM_SERVER_KEY";
    public const string SchemeVariable = "HOLDEM_SERVER_SCHEME";

    public PokerEnvironment activeEnvironment = PokerEnvironment.Development;
    public Environment development = new();
    public Environment production = new();
    public Environment QA = new();
    public List<DefineSymbol> defineSymbols = [];
    public string clientVersion = string.Empty;
    public int buildNumber;
    public string privacyPolicyUrl = string.Empty;
    public string termsOfServiceUrl = string.Empty;
    public string adMobAndroidAppId = string.Empty;
    public string adMobIOSAppId = string.Empty;

    /// <summary>2 gives QA, 1 production, any other value development.</summary>
    public Environment GetActiveEnvironment()
    {
        return (int)activeEnvironment switch
        {
            2 => QA,
            1 => production,
            _ => development,
        };
    }

    /// <summary>
    /// Applies the game-server overrides that are set (non-empty) to the active environment, so a deployment can
    /// supply its own address and key without editing the packaged record.
    /// </summary>
    public void ApplyOverrides(Func<string, string?> getVariable)
    {
        var environment = GetActiveEnvironment();
        if (getVariable(HostVariable) is { Length: > 0 } host)
        {
            environment.host = host;
        }

        if (getVariable(PortVariable) is { Length: > 0 } portText
            && int.TryParse(portText, NumberStyles.None, CultureInfo.InvariantCulture, out var port)
            && port is > 0 and <= 65535)
        {
            environment.port = port;
        }

        if (getVariable(KeyVariable) is { Length: > 0 } key)
        {
            environment.key = key;
        }

        if (getVariable(SchemeVariable) is { Length: > 0 } scheme)
        {
            environment.scheme = scheme;
        }
    }
}
