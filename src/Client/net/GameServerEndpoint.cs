using System.Net;

namespace Orbis.Services;

/// <summary>
/// Where the game server lives: host, port and server key of the active environment. The server key is a
/// credential: it is handed only to the client library and never written to a log.
/// </summary>
public sealed record GameServerEndpoint(string Host, int Port, string ServerKey, string RequestedScheme = "https")
{
    /// <summary>
    /// "https", unless plain "http" was asked for and the host is a loopback address (the local stand-in
    /// server). Certificate checks are never turned off.
    /// </summary>
    public string Scheme =>
        string.Equals(RequestedScheme?.Trim(), "http", StringComparison.OrdinalIgnoreCase) && IsLoopback(Host)
            ? "http"
            : "https";

    /// <summary>The game-server part of an environment record.</summary>
    public static GameServerEndpoint FromEnvironment(TexasHoldem.Editor.Environment environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        return new GameServerEndpoint(environment.host, environment.port, environment.key, environment.scheme);
    }

    public override string ToString() => Scheme + "://" + Host + ":" + Port;

    public static bool IsLoopback(string? host)
    {
        if (string.IsNullOrWhiteSpace(host))
        {
            return false;
        }

        var trimmed = host.Trim();
        if (string.Equals(trimmed, "localhost", StringComparison.OrdinalIgnoreCase))
        {
            return true;
        }

        if (trimmed.StartsWith('[') && trimmed.EndsWith(']'))
        {
            trimmed = trimmed[1..^1];
        }

        return IPAddress.TryParse(trimmed, out var address) && IPAddress.IsLoopback(address);
    }
}
