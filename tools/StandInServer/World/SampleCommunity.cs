using StandInServer.Accounts;
using StandInServer.Social;
using StandInServer.World.MetagameCalls;

namespace StandInServer.World;

/// <summary>
/// Sample players for local play, installed only with <see cref="StandInOptions.SamplePlayers"/>: a dozen named
/// players with levels, looks, trophies and "global" scores. Every new device player gets three of them as
/// friends, one invitation sent and two received, and a score of its own.
/// </summary>
public sealed class SampleCommunity : IWorldModule
{
    public const long NewPlayerScore = 1_250;

    private static readonly (string Username, string DisplayName, ulong Level, string Avatar, long Trophies, long Score)[] Players =
    [
        ("river_queen", "River Queen", 42, "7,3,2,4,3,0,2", 1_980, 98_400),
        ("allin_alex", "All-in Alex", 37, "14,5,4,2,5,2,0", 1_720, 87_150),
        ("bluff_master", "Bluff Master", 33, "3,0,1,3,2,3,1", 1_505, 75_900),
        ("nutflush", "Nut Flush", 29, "19,6,3,5,1,0,3", 1_320, 66_200),
        ("pocket_rockets", "Pocket Rockets", 26, "10,2,5,1,4,1,0", 1_140, 58_750),
        ("the_grinder", "The Grinder", 24, "22,8,6,6,6,0,0", 980, 51_300),
        ("lucky_lou", "Lucky Lou", 21, "5,4,2,2,3,4,0", 860, 44_600),
        ("chip_leader", "Chip Leader", 19, "16,1,1,4,2,0,2", 745, 38_950),
        ("slowroll_sam", "Slowroll Sam", 16, "12,7,4,3,5,0,0", 610, 31_400),
        ("kicker_kate", "Kicker Kate", 14, "2,3,6,1,1,0,1", 520, 25_800),
        ("fold_em_fred", "Fold'em Fred", 11, "21,0,3,5,4,2,0", 390, 19_350),
        ("turn_card", "Turn Card", 8, "8,6,5,6,2,0,3", 240, 12_100),
    ];

    private SampleCommunity()
    {
    }

    public void Install(DefaultWorld world)
    {
        var server = world.Server;
        if (!server.Options.SamplePlayers)
        {
            return;
        }

        var metagame = MetagameWorld.Of(server);
        foreach (var p in Players)
        {
            var account = server.Accounts.Create(null, p.Username, p.DisplayName);
            var player = world.Player(account.Id);
            lock (server.State.Gate)
            {
                player.Profile.Level = p.Level;
                player.Profile.AvatarCode = p.Avatar;
                player.Profile.TrophyCount = p.Trophies;
            }

            metagame.SetTrophies(account.Id, p.Trophies);
            server.Leaderboards.Write(DefaultWorld.GlobalLeaderboard, account.Id, p.Score);
        }

        // Named, not held by id: a kept world brings back its own sample players in place of the ones seeded here.
        server.Accounts.OnCreated(account =>
        {
            if (account.Devices.Count == 0)
            {
                return;
            }

            string? Id(int i) => server.Accounts.FindByUsername(Players[i].Username)?.Id;
            foreach (var (i, state) in new[] { (0, FriendStore.Friends), (2, FriendStore.Friends), (4, FriendStore.Friends), (7, FriendStore.InviteSent) })
            {
                if (Id(i) is { } id)
                {
                    server.Friends.Set(account.Id, id, state);
                }
            }

            foreach (var i in new[] { 8, 10 })
            {
                if (Id(i) is { } id)
                {
                    server.Friends.Set(id, account.Id, FriendStore.InviteSent);
                }
            }

            server.Leaderboards.Write(DefaultWorld.GlobalLeaderboard, account.Id, NewPlayerScore);
        });
    }
}
