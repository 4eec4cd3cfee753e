using System.Globalization;
using TexasHoldem.Managers;
using TexasHoldem.Utils;

namespace Orbis.Services;

// The invite part: building and reading club invite links. A desktop has no dynamic-links service, so the
// "dynamic link" is the link wrapped the way the service's long links are, and nothing shortens it.
public partial class FirebaseService
{
    public const string IosMinimumVersion = "0.9.0";
    public const int AndroidMinimumVersion = 403;

    public string uriPrefix = string.Empty;
    public string packageName = string.Empty;
    public string bundleID = string.Empty;

    /// <summary>
    /// The dynamic-links service's shortening: a short link, or none when it could not make one. Null where there
    /// is no such service (a desktop): nothing is asked, and the long link is no failure.
    /// </summary>
    public Func<string, Task<string?>>? ShortenLink { get; set; }

    public void SetEnvironementVars()
    {
        var environment = GameCoordinator.Instance?.resourceModule?.pokerData?.GetActiveEnvironment();
        bundleID = environment?.iosApplicationIndetifier ?? string.Empty;
        packageName = environment?.androidApplicationIndentifier ?? string.Empty;
        uriPrefix = environment?.uriPrefix ?? string.Empty;
    }

    /// <summary>The link to share for a club and an invitation token: the short link, else the long dynamic link.</summary>
    public async Task<string> GetInviteUri(string groupid, string token)
    {
        SetEnvironementVars();
        var userId = GameCoordinator.Instance?.nakamaService?.Session?.UserId ?? string.Empty;
        var longLink = InviteLink.Build(InviteLinkSettings.Current.inviteBaseAddress, groupid, token, userId);
        var dynamicLink = DynamicLink(longLink);
        if (ShortenLink == null)
        {
            return dynamicLink;
        }

        try
        {
            if (await ShortenLink(dynamicLink) is { Length: > 0 } shortLink)
            {
                return shortLink;
            }

            Debugger.LogError("GetShortLinkAsync encountered an error: no link shortening is available", DebugType.Info);
        }
        catch (OperationCanceledException)
        {
            Debugger.LogError("GetShortLinkAsync was canceled.", DebugType.Info);
        }
        catch (Exception e)
        {
            Debugger.LogError("GetShortLinkAsync encountered an error: " + e, DebugType.Info);
        }

        return dynamicLink;
    }

    /// <summary>The long dynamic link around an invite link; the invite link itself when no domain prefix is set.</summary>
    public string DynamicLink(string link)
    {
        if (string.IsNullOrEmpty(uriPrefix))
        {
            return link;
        }

        return uriPrefix.TrimEnd('/') + "/?link=" + Uri.EscapeDataString(link)
            + "&apn=" + Uri.EscapeDataString(packageName)
            + "&amv=" + AndroidMinimumVersion.ToString(CultureInfo.InvariantCulture)
            + "&ibi=" + Uri.EscapeDataString(bundleID)
            + "&imv=" + IosMinimumVersion
            + "&isi=" + Uri.EscapeDataString(InviteLinkSettings.Current.appStoreId);
    }

    /// <summary>The invite link inside a dynamic link, or the link itself when it wraps none.</summary>
    public static Uri Unwrap(Uri link)
    {
        var pairs = InviteLink.Parse(link);
        return pairs.TryGetValue("link", out var inner) && Uri.TryCreate(inner, UriKind.Absolute, out var uri) ? uri : link;
    }

    partial void OnDynamicLink(Uri link)
    {
        var pairs = InviteLink.Parse(Unwrap(link));
        invtedLinkQueryArgs = pairs;
        hasBeenInvitedWDynamicLink = pairs.Count > 0;
        if (pairs.Count == 0)
        {
            return;
        }

        if (pairs.TryGetValue(InviteLink.GroupIdKey, out var groupId) && pairs.TryGetValue(InviteLink.InvitedByKey, out var invitedBy))
        {
            GameCoordinator.Instance?.analyticsModule?.LogOnInviteLinkOpened(new Dictionary<string, object?>
            {
                ["CLUB ID"] = groupId,
                ["USER ID"] = invitedBy,
                ["LINK ID"] = link.OriginalString,
            });
        }
    }
}
