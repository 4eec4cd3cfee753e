/*
 * Wraps four Nakama group calls (add, kick, promote, demote) so that callers get true on success
 * and false on a refusal. Each method takes the client and session from Link, sends a list with a
 * single user id and logs failures under DebugType.Clubs. Kick, promote and demote turn every
 * exception into false, while accept does so only for API errors. MyClubMembers keeps its old
 * content after a success until GetMyClubMembers runs again.
 */
using Nakama;
using TexasHoldem.Utils;

namespace TexasHoldem.Managers;

// Member administration straight through the game server's group interface; who may act on whom is checked by
// the member card first and decided by the server. Nothing is refetched here.
public partial class ClubManager
{
    /// <summary>
    /// Accepts a join request by adding the user to the group. Only an ApiResponseException becomes
    /// false; the InvalidOperationException that Link throws without a link or session reaches the
    /// caller, so await this where that can be handled.
    /// </summary>
    public async Task<bool> AcceptUserAsync(string acceptedUserID, string clubID)
    {
        try
        {
            var (client, session) = Link();
            await client.AddGroupUsersAsync(session, clubID, [acceptedUserID]);
            return true;
        }
        catch (ApiResponseException e)
        {
            Debugger.Log(string.Format("Something went wrong accepting a player to a club {0}", e), DebugType.Clubs);
            return false;
        }
    }

    /// <summary>
    /// A missing link or session also ends as false here, through the last catch. The catches run
    /// from narrow to broad, and the 404 filter must stay ahead of the general API catch to keep
    /// its own message.
    /// </summary>
    public async Task<bool> KickUserAsync(string kickedUserID, string clubID)
    {
        try
        {
            var (client, session) = Link();
            await client.KickGroupUsersAsync(session, clubID, [kickedUserID]);
            return true;
        }
        catch (ApiResponseException e) when (e.StatusCode == 404)
        {
            Debugger.LogWarning("Insufficient permissions to kick " + kickedUserID + " from club " + clubID + " or club not found: " + e, DebugType.Clubs);
        }
        catch (ApiResponseException e)
        {
            Debugger.LogWarning("An internal exception has occured when kicking user " + kickedUserID + " from club " + clubID + " with code " + e.StatusCode + ": " + e, DebugType.Clubs);
        }
        catch (Exception e)
        {
            Debugger.LogWarning("An exception has occured when kicking user " + kickedUserID + " from club " + clubID + ": " + e, DebugType.Clubs);
        }

        // Reached only after one of the catches has logged; success has already returned.
        return false;
    }

    /// <summary>
    /// Works as the kick does, except that the status with its own message is 400, and that message
    /// names neither user nor club.
    /// </summary>
    public async Task<bool> PromoteUserAsync(string promotedUserID, string clubID)
    {
        try
        {
            var (client, session) = Link();
            await client.PromoteGroupUsersAsync(session, clubID, [promotedUserID]);
            return true;
        }
        catch (ApiResponseException e) when (e.StatusCode == 400)
        {
            Debugger.LogWarning("Insufficient permissions to promote user or club not found", DebugType.Clubs);
        }
        catch (ApiResponseException e)
        {
            Debugger.LogWarning("An internal exception has occured when promoting user " + promotedUserID + " in club " + clubID + ": " + e, DebugType.Clubs);
        }
        catch (Exception e)
        {
            Debugger.LogWarning("An exception has occured when promoting user " + promotedUserID + " in club " + clubID + ": " + e, DebugType.Clubs);
        }

        return false;
    }

    /// <summary>
    /// Mirrors PromoteUserAsync, with the same 400 case and the same false for every failure.
    /// </summary>
    public async Task<bool> DemoteUserAsync(string demotedUserID, string clubID)
    {
        try
        {
            var (client, session) = Link();
            await client.DemoteGroupUsersAsync(session, clubID, [demotedUserID]);
            return true;
        }
        catch (ApiResponseException e) when (e.StatusCode == 400)
        {
            Debugger.LogWarning("Insufficient permissions to demote user or club not found", DebugType.Clubs);
        }
        catch (ApiResponseException e)
        {
            Debugger.LogWarning("An internal exception has occured when demoting user " + demotedUserID + " in club " + clubID + ": " + e, DebugType.Clubs);
        }
        catch (Exception e)
        {
            Debugger.LogWarning("An exception has occured when demoting user " + demotedUserID + " in club " + clubID + ": " + e, DebugType.Clubs);
        }

        return false;
    }

    /// <summary>
    /// Asks NakamaSource anew on each call, so an operation after a reconnect uses the session held
    /// at that moment. It throws instead of returning null, so call it inside the try whose catches
    /// should deal with a missing link.
    /// </summary>
    private (IClient Client, ISession Session) Link()
    {
        var nakama = NakamaSource() ?? throw new InvalidOperationException("There is no game-server link.");
        var session = nakama.Session ?? throw new InvalidOperationException("There is no game-server session.");
        return (nakama.Client, session);
    }
}
