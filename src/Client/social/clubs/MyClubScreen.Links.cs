using Core;
using Engine;
using Nakama;
using TexasHoldem.Managers;
using TexasHoldem.Utils;

namespace TexasHoldem.UI;

// Invite links on the club screen: sharing one (on a desktop the link goes to the clipboard with a short
// confirmation) and joining the club of a link that opened the client, at a lobby load.
public partial class MyClubScreen
{
    public const string ShareChooserTitle = "Select Sharing App";
    public const string LinkCopiedText = "Invite link copied to the clipboard";

    /// <summary>Whether the tutorial runs (a link is used only after it).</summary>
    public static Func<bool> IsFtueInProgress { get; set; } = () => AvatarCustomizationScreen.IsFtueInProgress?.Invoke() == true;

    /// <summary>The share sheet of the device: on a desktop, the clipboard and a confirmation.</summary>
    public Action<string> ShareSheet { get; set; }

    public MyClubScreen()
    {
        ShareSheet = ShareToClipboard;
    }

    public void OnShareInviteLinkButtonClicked() => ShareInviteLink().Forget();

    public async Task ShareInviteLink()
    {
        if (Clubs?.MyClub is not { } club || MetagameCalls is not { } metagame || GameCoordinator.Instance?.firebaseService is not { } firebase)
        {
            return;
        }

        shareInviteLink.Interactable = false;
        try
        {
            var token = await metagame.InviteToClubRequest(string.Empty) ?? string.Empty;
            var link = await firebase.GetInviteUri(club.Id, token);
            GameCoordinator.Instance?.analyticsModule?.LogOnInviteLinkCreated(new Dictionary<string, object?>
            {
                ["CLUB ID"] = club.Id,
                ["USER ID"] = GameCoordinator.Instance?.nakamaService?.Session?.UserId,
                ["LINK ID"] = link,
            });
            ShareSheet(link);
        }
        catch (Exception e)
        {
            Debugger.LogError("The invite link could not be made: " + e.Message, DebugType.Clubs, false);
        }
        finally
        {
            if (!IsDestroyed)
            {
                shareInviteLink.Interactable = true;
            }
        }
    }

    private void ShareToClipboard(string link)
    {
        CopyToClipboard.CopyText(link);
        ShowToast(LinkCopiedText);
        PlatformLog.Info(LinkCopiedText);
    }

    /// <summary>
    /// At each lobby load after the tutorial: a player without a club joins the club of the link that opened the
    /// client. An attempt the server answered ends the link's use (a refusal is not tried again at every lobby
    /// load); only a transport failure keeps it for the next load.
    /// </summary>
    public void OnLobbyLoaded(bool onLogin) => JoinFromLink().Forget();

    public async Task JoinFromLink()
    {
        if (_linkJoinRunning || IsFtueInProgress() || !clickedOnDynamicLink)
        {
            return;
        }

        var clubs = Clubs;
        if (clubs == null || clubs.MyClub != null || MetagameCalls is not { } metagame)
        {
            return;
        }

        var pairs = GameCoordinator.Instance?.firebaseService?.invtedLinkQueryArgs ?? new Dictionary<string, string>();
        if (!pairs.TryGetValue(InviteLink.GroupIdKey, out var groupId) || !pairs.TryGetValue(InviteLink.TokenKey, out var token))
        {
            Debugger.LogError("Couldn't get the query parameters, something went wrong.", DebugType.Info);
            return;
        }

        _linkJoinRunning = true;
        try
        {
            var club = await metagame.JoinClubRequest(groupId, token);
            if (club == null)
            {
                // The server refused (its pop-up came through the failure handler).
                clickedOnDynamicLink = false;
                return;
            }

            canTakeMeToclubScreen = true;
            clubs.SetMyClub(club);
        }
        catch (Exception e)
        {
            Debugger.LogError("The invite link's club could not be reached: " + e.Message, DebugType.Clubs, false);
        }
        finally
        {
            _linkJoinRunning = false;
        }
    }
}
