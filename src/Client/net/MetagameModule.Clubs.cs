/*
 * Sends the club requests over HTTPS and reduces each reply to what the caller needs: a club, a
 * list, an invitation token or a success flag. The listing, leaving, deleting and inviting calls
 * go through the shared FetchAsync and SendAsync helpers. Create, join and update await the call
 * themselves, so that a server refusal can also be passed to EventManager before it is logged. No
 * club is cached here, so after a change the caller has to use the returned club or ask again with
 * GetMyClub.
 */
using Core;
using Nakama;

/// <summary>Club calls. Create, join and update report only the server's refusal; other errors reach the caller.</summary>
public partial class MetagameModule
{
    /// <summary>
    /// ToList gives an empty list when the server recommends nothing, so an empty result is a valid
    /// answer and not a failure.
    /// </summary>
    public Task<List<Metagame.Club>?> ListRecommendedClubs(string name, string nation) =>
        FetchAsync<Metagame.ClubListResponse, List<Metagame.Club>>(
            () => CallHttpsAsync(IdText(Metagame.RpcId.ClubList),
                new Metagame.ClubListRequest { Name = name, Nation = nation }),
            reply => reply.Clubs.ToList(),
            FailureSinks.C, "An error has occurred while listing recmmended clubs: ");

    public async Task<Metagame.Club?> CreateClubRequest(
        string name, string description, string badge, string nation, Metagame.ClubStatus status)
    {
        try
        {
            var payload = await CallHttpsAsync(IdText(Metagame.RpcId.ClubCreate),
                new Metagame.ClubCreateRequest
                {
                    Name = name,
                    Description = description,
                    Badge = badge,
                    Nation = nation,
                    Status = status,
                });
            // Club is a message field and is null when the reply leaves it out, so null can also
            // follow a successful call. In that case no failure event is raised. A reply that
            // cannot be parsed throws past the catch below.
            return Parse<Metagame.ClubCreateResponse>(payload).Club;
        }
        catch (ApiResponseException e)
        {
            // The handler gets the exception itself, status code included. It runs before the log
            // line, so if it throws, the line is not written and the caller gets that exception
            // instead of null.
            EventManager.OnCreateClubFailed(e);
            CrashLog.Log("An error has occurred while Creating a club: " + e);
            return null;
        }
    }

    public async Task<Metagame.Club?> JoinClubRequest(string clubId, string invitationToken)
    {
        try
        {
            // The club id and the token go out together; the code here does not check whether a
            // token was given and leaves that decision to the server.
            var payload = await CallHttpsAsync(IdText(Metagame.RpcId.ClubJoin),
                new Metagame.ClubJoinRequest { Id = clubId, InvitationToken = invitationToken });
            return Parse<Metagame.ClubJoinResponse>(payload).Club;
        }
        catch (ApiResponseException e)
        {
            // Raised for any refused join, even one tried with an empty invitation token, because
            // the token is not looked at here.
            EventManager.OnAcceptAnInvitationFailed(e);
            CrashLog.Log("An error has occurred while Joining a club: " + e);
            return null;
        }
    }

    /// <summary>
    /// Only success or failure comes back; a screen that shows the club must drop it itself.
    /// </summary>
    public Task<bool> LeaveClubRequest(string clubId) =>
        SendAsync(
            () => CallHttpsAsync(IdText(Metagame.RpcId.ClubLeave), new Metagame.ClubLeaveRequest { Id = clubId }),
            FailureSinks.C, "An error has occurred while Leaving a club: ");

    /// <summary>The invitation token; empty when the reply carries none, none when the call failed.</summary>
    public Task<string?> InviteToClubRequest(string userId) =>
        FetchAsync<Metagame.ClubInviteResponse, string>(
            () => CallHttpsAsync(IdText(Metagame.RpcId.ClubInvite),
                new Metagame.ClubInviteRequest { InviteUserId = userId }),
            reply => reply.InviteToken,
            FailureSinks.C, "An error has occurred while Inviting a user to a club: ");

    public Task<bool> DeleteClubRequest(string clubId) =>
        SendAsync(
            () => CallHttpsAsync(IdText(Metagame.RpcId.ClubDelete), new Metagame.ClubDeleteRequest { Id = clubId }),
            FailureSinks.C, "An error has occurred while Deleting a club: ");

    public Task<List<Metagame.ClubMember>?> ListClubMembersRequest(string clubId) =>
        FetchAsync<Metagame.ClubMembersListResponse, List<Metagame.ClubMember>>(
            () => CallHttpsAsync(IdText(Metagame.RpcId.ClubMembersList),
                new Metagame.ClubMembersListRequest { Id = clubId }),
            reply => reply.Members.ToList(),
            FailureSinks.C, "An error has occurred while listing club members: ");

    /// <summary>
    /// Gives the same element type as ListClubMembersRequest but from another remote call, so the
    /// two lists are easy to mix up: these are suggestions, not members.
    /// </summary>
    public Task<List<Metagame.ClubMember>?> ListRecommendedPlayersForClubRequest(string clubId) =>
        FetchAsync<Metagame.ClubMembersRecommendResponse, List<Metagame.ClubMember>>(
            () => CallHttpsAsync(IdText(Metagame.RpcId.ClubMembersRecommend),
                new Metagame.ClubMembersRecommendRequest { Id = clubId }),
            reply => reply.Members.ToList(),
            FailureSinks.C, "An error has occurred while listing recmmended players to a club: ");

    /// <summary>
    /// No player or club id is sent. The result is a list even though one club is meant, so check
    /// that it is not null and not empty before taking the first entry.
    /// </summary>
    public Task<List<Metagame.Club>?> GetMyClub() =>
        FetchAsync<Metagame.ClubGetResponse, List<Metagame.Club>>(
            () => CallHttpsAsync(IdText(Metagame.RpcId.ClubGet), null),
            reply => reply.Clubs.ToList(),
            FailureSinks.C, "An error has occurred while getting my club: ");

    public async Task<bool> UpdateClubRequest(string clubId, string name, string description, string badge, string nation)
    {
        try
        {
            // Name, description, badge and nation go out together, so a caller changing one of
            // them still has to supply the others. Unlike create, no status is sent.
            await CallHttpsAsync(IdText(Metagame.RpcId.ClubUpdate),
                new Metagame.ClubUpdateRequest
                {
                    Id = clubId,
                    Name = name,
                    Description = description,
                    Badge = badge,
                    Nation = nation,
                });
            // The reply is not parsed; true means only that the call ended without an exception.
            return true;
        }
        catch (ApiResponseException e)
        {
            // Update shares this handler with create, so a change to what it does affects both.
            EventManager.OnCreateClubFailed(e);
            CrashLog.Log("An error has occurred while Updating a club: " + e);
            return false;
        }
    }

    /// <summary>
    /// The elements are ClubMemberIsMember, not the ClubMember of the other member lists, so the
    /// results are not interchangeable. The search takes a display name and no club id.
    /// </summary>
    public Task<List<Metagame.ClubMembersGetResponse.Types.ClubMemberIsMember>?> GetClubPlayerToInvite(string displayName) =>
        FetchAsync<Metagame.ClubMembersGetResponse, List<Metagame.ClubMembersGetResponse.Types.ClubMemberIsMember>>(
            () => CallHttpsAsync(IdText(Metagame.RpcId.ClubMembersGet),
                new Metagame.ClubMembersGetRequest { DisplayName = displayName }),
            reply => reply.Members.ToList(),
            FailureSinks.C, "An error has occurred while searching for a player to invite: ");
}
