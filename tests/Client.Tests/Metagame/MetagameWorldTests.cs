using Metagame;
using StandInServer.World.MetagameCalls;

namespace Client.Tests.MetagameCalls;

/// <summary>The stand-in server's default world answers the metagame calls the way the game server does.</summary>
public sealed class MetagameWorldTests
{
    [Fact]
    public void Clubs_are_created_listed_joined_by_invitation_and_edited()
    {
        using var h = MetagameHarness.Start();
        // A known balance lets the wallet check below subtract ClubCreationCost from exactly
        // 60,000.
        h.Server.Accounts.UpdateWallet(h.UserId, w => w["chips"] = 60_000L);
        var guest = h.Server.Accounts.Create(deviceId: "guest-device", displayName: "Guest Player");

        var club = h.Run(() => h.Module.CreateClubRequest("Aces", "Fun", "3", "FR", ClubStatus.InviteOnly))!;
        // The founder already counts as a member, so EdgeCount is 1 straight after creation.
        Assert.Equal(("Aces", "3", "FR", ClubStatus.InviteOnly, 1), (club.Name, club.Badge, club.Nation, club.Status, club.EdgeCount));
        Assert.Equal(60_000 - MetagameWorld.ClubCreationCost, h.Run(() => h.Module.GetPlayerWallet()).Chips);
        Assert.Equal(ClubMemberState.Superadmin, Assert.Single(h.Run(() => h.Module.GetMyClub())!).State);
        // The lower-case fragment "ace" has to bring back "Aces" and no second club.
        Assert.Equal(club.Id, Assert.Single(h.Run(() => h.Module.ListRecommendedClubs("ace", ""))!).Id);
        Assert.Contains(h.Run(() => h.Module.GetClubPlayerToInvite("guest"))!, p => p.Member.UserId == guest.Id && !p.IsMember);

        var token = h.Run(() => h.Module.InviteToClubRequest(guest.Id))!;
        var invitation = Assert.Single(h.Server.Notifications.StoredFor(guest.Id), n => n.Code == 10);
        // The token handed to the inviter must be the same one stored in the guest's notification,
        // otherwise the guest could not be matched to this invitation.
        Assert.Equal(token, Protocol.ProtoJson.Read<NotificationClubInvitation>(invitation.Content).InvitationToken);
        // The guest joins through a direct server call in the founder's name, not by using the
        // token; founder plus guest gives the 2 members expected next.
        h.Server.Groups.AddUsers(h.UserId, club.Id, [guest.Id]);
        Assert.Equal(2, h.Run(() => h.Module.ListClubMembersRequest(club.Id))!.Count);

        Assert.True(h.Run(() => h.Module.UpdateClubRequest(club.Id, "Kings", "New", "4", "US")));
        Assert.Equal(("Kings", "4"), (h.Run(() => h.Module.GetMyClub())![0].Name, h.Run(() => h.Module.GetMyClub())![0].Badge));

        // A player who has a club cannot found another.
        Assert.Null(h.Run(() => h.Module.CreateClubRequest("Queens", "", "0", "US", ClubStatus.Open)));
        // The caller only sees null, so the reason is read from the last log line, before another
        // call can add one. Status 9 is FailedPrecondition in gRPC.
        Assert.Contains("GrpcStatusCode=9", h.Lines.Last().Text);
    }

    [Fact]
    public void Scheduled_tables_are_created_reserved_edited_and_deleted_by_their_creator()
    {
        using var h = MetagameHarness.Start();
        // Start times are Unix seconds; the edit below moves this one by 60, a minute later.
        var start = DateTimeOffset.UtcNow.AddDays(2).ToUnixTimeSeconds();

        var table = h.Run(() => h.Module.CreateScheduledPrivateTable(100, true, 5, Api.TableBackground.Rapid, 3,
            ScheduledTableRepeat.Weekly, start))!;
        Assert.Equal(h.UserId, table.UserId);
        Assert.True(h.Run(() => h.Module.ReserveScheduledTable(table.Id)));
        Assert.Equal([h.UserId], Assert.Single(h.Run(() => h.Module.GetScheduledPrivateTableList())!.Tables).Reservations);
        Assert.True(h.Run(() => h.Module.UnreserveScheduledTable(table.Id)));

        var edited = h.Run(() => h.Module.EditScheduledPrivateTable(table.Id, 400, false, 9, Api.TableBackground.Classic, 1,
            ScheduledTableRepeat.Monthly, start + 60))!;
        Assert.Equal((400L, 9, start + 60), (edited.BigBlind, edited.MaxPlayers, edited.StartTime));
        // These arguments differ from the accepted call above only in the seat count, 7 instead of
        // 5. The empty list after the deletion also shows that this call left no table behind.
        Assert.Null(h.Run(() => h.Module.CreateScheduledPrivateTable(100, true, 7, Api.TableBackground.Rapid, 3,
            ScheduledTableRepeat.Weekly, start)));

        Assert.True(h.Run(() => h.Module.DeletePrivateTable(table.Id)));
        Assert.Empty(h.Run(() => h.Module.GetScheduledPrivateTableList())!.Tables);
        Assert.False(h.Run(() => h.Module.DeletePrivateTable(table.Id)));
    }

    [Fact]
    public void Private_tables_tutorial_steps_grants_and_leaderboards_answer_realistically()
    {
        using var h = MetagameHarness.Start();

        // Read before anything is claimed, because the final balance is checked as this figure
        // plus each grant.
        var chips = h.Run(() => h.Module.GetPlayerWallet()).Chips;
        var created = h.Run(() => h.Module.CreatePrivateTable(50, false, 9, Api.TableBackground.Classic, 2))!;
        var listed = Assert.Single(h.Run(() => h.Module.GetPrivateTableList())!.Matches);
        Assert.Equal((created.MatchInvites[0], 50L, 9), (listed.Invite, listed.BigBlind, listed.MaxPlayers));

        var ftue = h.Run(() => h.Module.UpdateFtueIndex(new FtueData { FlowIndex = 1, StepIndex = 4 }))!;
        Assert.Equal((1, 4, 4), (ftue.Flow, ftue.Step, ftue.MaxFlowStep.Count));
        // A flow index of 9 is refused with null and must not move the player: the single FtueStep
        // that follows goes from step 4 to 5, still in flow 1.
        Assert.Null(h.Run(() => h.Module.UpdateFtueIndex(new FtueData { FlowIndex = 9 })));
        Assert.True(h.Run(() => h.Module.FtueStep()));
        h.Run(() => h.Module.GetPlayerProfile());
        Assert.Equal((1, 5), (h.Module.playerProfile!.Ftue.Flow, h.Module.playerProfile.Ftue.Step));

        // Free chips come back four hours after the last claim.
        Assert.False(h.Run(() => h.Module.ClaimFreeChips()));
        var player = h.Server.World!.Player(h.UserId);
        long reward;
        string forced;
        // The player data edited here belongs to the running server, so its Gate is held for the
        // whole change.
        lock (h.Server.State.Gate)
        {
            // Zero puts the last claim at the Unix epoch, far more than four hours ago, so the
            // next claim succeeds.
            player.Profile.FreeChipsClaimTimeSec = 0;
            var challenge = player.Challenges.ChallengeSets_.Values.First().Challenges.Values.First();
            // Raising the count to its claim threshold makes this challenge claimable without
            // playing; its id and reward total are kept for the checks below.
            challenge.Count = challenge.ClaimCount;
            reward = challenge.Rewards.Sum(r => r.Amount);
            forced = challenge.Id;
        }
        Assert.True(h.Run(() => h.Module.ClaimFreeChips()));
        var gift = MetagameWorld.Of(h.Server).AnnounceRateApp(h.UserId);
        // An id that was never announced is refused, and the announced one pays only once, so a
        // single RateAppGrant enters the final sum.
        Assert.False(h.Run(() => h.Module.ClaimRateAppFreeChipsReward("gift-1")));
        Assert.True(h.Run(() => h.Module.ClaimRateAppFreeChipsReward(gift)));
        Assert.False(h.Run(() => h.Module.ClaimRateAppFreeChipsReward(gift)));
        Assert.True(h.Run(() => h.Module.GetChallenges()));
        // The free chips just collected complete "Collect free chips" too.
        Assert.Contains(h.Module.GetUnclaimedChallenges(), c => c.StatIds.Contains("collect_free_chips"));
        // Picked by id because more than one challenge can be unclaimed at this point.
        var claimable = Assert.Single(h.Module.GetUnclaimedChallenges(), c => c.Id == forced);
        Assert.True(h.Run(() => h.Module.ClaimChallenge(claimable.Id, h.Module.challengeSets!.ChallengeSets_.Keys.First())));
        Assert.False(h.Run(() => h.Module.ClaimChallenge(claimable.Id, h.Module.challengeSets!.ChallengeSets_.Keys.First())));
        // The refused repeats must add nothing, and the "collect_free_chips" reward is not claimed
        // here, so the total holds exactly one of each grant.
        Assert.Equal(chips + MetagameWorld.FreeChipsGrant + MetagameWorld.RateAppGrant + reward,
            h.Run(() => h.Module.GetPlayerWallet()).Chips);

        Assert.True(h.Run(() => h.Module.UpdateAvatarCode("1,2,3,4,5,6,7")));
        MetagameWorld.Of(h.Server).SetTrophies(h.UserId, 12);
        var top = h.Run(() => h.Module.GetPlayersLeaderBoard())!;
        Assert.Equal((h.UserId, 12L, 1L, "1,2,3,4,5,6,7"), (top[0].UserId, top[0].TrophyCount, top[0].Rank, top[0].AvatarCode));
    }
}
