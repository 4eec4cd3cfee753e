using System.Text;

namespace TexasHoldem.Managers;

/// <summary>
/// The club invite link: base address + "?groupid=…&amp;token=…&amp;invitedby=…". Values are percent-encoded
/// when built and decoded when read, so a token holding "&amp;", "=", "+" or "%" survives the round trip; plain
/// letters and digits read the same either way. A pair splits at its first "=" only, and a repeated key takes
/// its last value.
/// </summary>
public static class InviteLink
{
    public const string GroupIdKey = "groupid";
    public const string TokenKey = "token";
    public const string InvitedByKey = "invitedby";

    /// <summary>Whether an invite base address is usable: an absolute https address ending in "/".</summary>
    public static bool IsValidBase(string? address) =>
        address != null && address.EndsWith('/')
        && Uri.TryCreate(address, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps
        && string.IsNullOrEmpty(uri.Query) && string.IsNullOrEmpty(uri.Fragment);

    public static string Build(string baseAddress, string groupId, string token, string invitedBy)
    {
        if (!IsValidBase(baseAddress))
        {
            throw new ArgumentException("The invite base address must be an https address ending in \"/\".", nameof(baseAddress));
        }

        var link = new StringBuilder(baseAddress);
        link.Append('?').Append(GroupIdKey).Append('=').Append(Uri.EscapeDataString(groupId ?? string.Empty));
        link.Append('&').Append(TokenKey).Append('=').Append(Uri.EscapeDataString(token ?? string.Empty));
        link.Append('&').Append(InvitedByKey).Append('=').Append(Uri.EscapeDataString(invitedBy ?? string.Empty));
        return link.ToString();
    }

    /// <summary>
    /// The pairs of a query (with or without its leading "?"). A part without "=" gives its key with an empty value;
    /// empty parts are skipped; values that do not decode are kept as received.
    /// </summary>
    public static Dictionary<string, string> ParseQuery(string? query)
    {
        var pairs = new Dictionary<string, string>(StringComparer.Ordinal);
        if (string.IsNullOrEmpty(query))
        {
            return pairs;
        }

        var text = query[0] == '?' ? query[1..] : query;
        foreach (var part in text.Split('&'))
        {
            if (part.Length == 0)
            {
                continue;
            }

            var eq = part.IndexOf('=');
            var key = Decode(eq < 0 ? part : part[..eq]);
            var value = eq < 0 ? string.Empty : Decode(part[(eq + 1)..]);
            if (key.Length > 0)
            {
                pairs[key] = value;
            }
        }

        return pairs;
    }

    /// <summary>The query pairs of a received link.</summary>
    public static Dictionary<string, string> Parse(Uri link) => ParseQuery(link.IsAbsoluteUri ? link.Query : null);

    private static string Decode(string text)
    {
        try
        {
            return Uri.UnescapeDataString(text);
        }
        catch (UriFormatException)
        {
            return text;
        }
    }
}
