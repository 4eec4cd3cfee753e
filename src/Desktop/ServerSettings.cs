using System.Globalization;
using System.Text;
using Orbis.Services;
using TexasHoldem.Editor;

namespace Desktop;

/// <summary>The game-server settings read from the environment, checked before anything starts.</summary>
public static class ServerSettings
{
    /// <summary>What is wrong with a set HOLDEM_SERVER_PORT or HOLDEM_SERVER_HOST, or null when nothing is.</summary>
    public static string? Problem(Func<string, string?> getVariable)
    {
        if (getVariable(PokerEditorData.PortVariable) is { } port
            && !(int.TryParse(port, NumberStyles.None, CultureInfo.InvariantCulture, out var number) && number is >= 1 and <= 65535))
        {
            return $"{PokerEditorData.PortVariable} must be a port number from 1 to 65535, not \"{Printable(port)}\"";
        }

        if (getVariable(PokerEditorData.HostVariable) is { } host)
        {
            if (string.IsNullOrWhiteSpace(host))
            {
                return $"{PokerEditorData.HostVariable} is set but empty; name the game server's host or unset it";
            }

            var bare = host.StartsWith('[') && host.EndsWith(']') ? host[1..^1] : host;
            var kind = Uri.CheckHostName(bare);
            if (kind == UriHostNameType.Unknown)
            {
                return $"{PokerEditorData.HostVariable} must be a host name or an IP address, not \"{Printable(host)}\"";
            }
        }

        return null;
    }

    /// <summary>The endpoint's address as a URL, an IPv6 literal in brackets ("http://[::1]:7399").</summary>
    public static string Url(GameServerEndpoint endpoint) => Url(endpoint.Scheme, endpoint.Host, endpoint.Port);

    public static string Url(string scheme, string host, int port)
    {
        var bare = host.StartsWith('[') && host.EndsWith(']') ? host[1..^1] : host;
        var shown = bare.Contains(':') ? "[" + bare + "]" : bare;
        return scheme + "://" + shown + ":" + port.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>True when plain http was asked for a host off this machine, so https is used instead.</summary>
    public static bool HttpsReplacesHttp(GameServerEndpoint endpoint) =>
        string.Equals(endpoint.RequestedScheme?.Trim(), "http", StringComparison.OrdinalIgnoreCase) && endpoint.Scheme == "https";

    // Outside text in a message: control characters shown as escapes, and not too long.
    private static string Printable(string text)
    {
        var b = new StringBuilder();
        foreach (var c in text.Length > 80 ? text[..80] + "..." : text)
        {
            if (char.IsControl(c))
            {
                b.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            }
            else
            {
                b.Append(c);
            }
        }

        return b.ToString();
    }
}
