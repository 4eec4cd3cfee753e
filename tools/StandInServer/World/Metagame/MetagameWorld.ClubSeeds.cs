/*
 * Puts clubs and invitations straight into the group store and the club records, skipping the
 * name, membership and chip checks that CreateClub makes. SeedClub creates the group, stores its
 * record under the same id, fills in the people and only then applies the final open flag and the
 * join requests. InviteToClub stores a token that JoinClub later redeems.
 */
using StandInServer.Social;
using M = global::Metagame;

namespace StandInServer.World.MetagameCalls;

/// <summary>Clubs made by a scenario (sample clubs, tests) without the create call's checks and costs.</summary>
public sealed partial class MetagameWorld
{
    /// <summary>Makes a club led by <paramref name="leaderId"/> with the given members (admins first).</summary>
    public M.Club SeedClub(string leaderId, string name, string description, int badge, string nation, M.ClubStatus status,
        IEnumerable<string> admins, IEnumerable<string> members, IEnumerable<string> joinRequests, long trophies = 0)
    {
        // The group starts open whatever status is asked for; the flag is lowered further down,
        // once admins and members are in.
        var group = _server.Groups.Create(leaderId, name, description, open: true, maxCount: ClubCapacity);
        lock (_gate)
        {
            _clubs[group.Id] = new ClubRecord
            {
                Badge = badge.ToString(System.Globalization.CultureInfo.InvariantCulture),
                Nation = nation,
                Status = status,
                InviteCode = _server.State.RandomLetters(6).ToUpperInvariant(),
                Trophies = trophies,
            };
        }

        // Made a list because it is read more than once: added together with the members, counted,
        // then promoted.
        var adminList = admins.ToList();
        _server.Groups.AddUsers(leaderId, group.Id, adminList.Concat(members));
        if (adminList.Count > 0)
        {
            // Promotion follows AddUsers because it acts on people who are already in the group.
            _server.Groups.PromoteUsers(leaderId, group.Id, adminList);
        }

        if (status != M.ClubStatus.Open)
        {
            _server.Groups.Update(leaderId, group.Id, null, open: false, null, null, null);
        }

        // Runs last, so that each Join meets the group with its final open flag.
        foreach (var userId in joinRequests)
        {
            _server.Groups.Join(userId, group.Id);
        }

        return ClubOf(group);
    }

    /// <summary>Sends a stored club invitation (notification 10) from a club's leader to a player.</summary>
    public string InviteToClub(string clubId, string inviterId, string invitedUserId)
    {
        var token = _server.State.NewId();
        // Stored before the notification goes out, so the token can be redeemed as soon as the
        // player reads it.
        lock (_gate) _invitations[token] = new Invitation(clubId, inviterId, invitedUserId);
        _server.Notifications.Send(invitedUserId, (int)M.NotificationCode.ClubInvite,
            Protocol.ProtoJson.Write(new M.NotificationClubInvitation { Club = ClubOf(_server.Groups.Get(clubId)), InvitationToken = token }),
            "Club invitation", persistent: true, senderId: inviterId);
        return token;
    }
}
