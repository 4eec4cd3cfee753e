using StandInServer.Social;
using StandInServer.World.MetagameCalls;
using M = global::Metagame;

namespace StandInServer.World;

/// <summary>
/// Sample clubs for local play, installed with the sample players: four clubs of theirs (open, invite-only and
/// closed, from four countries) with trophies and a chat history in the first; every new device player receives an
/// invitation from the invite-only one; a new private table gets three bots as club mates.
/// </summary>
public sealed class SampleCommunityClubs : IWorldModule
{
    private static readonly (string Author, string Text)[] Chat =
    [
        ("river_queen", "Welcome to the Royal Flush Society! Private table tonight at 9."),
        ("allin_alex", "Count me in. Bringing my lucky chips."),
        ("bluff_master", "Last night's river was brutal, two outers again..."),
        ("nutflush", "GG everyone, see you at the tables!"),
        ("river_queen", "Remember: play tight early, open up late."),
    ];

    private SampleCommunityClubs()
    {
    }

    public void Install(DefaultWorld world)
    {
        var server = world.Server;
        if (!server.Options.SamplePlayers)
        {
            return;
        }

        string Id(string username) => server.Accounts.All.First(a => a.Username == username).Id;
        var metagame = MetagameWorld.Of(server);
        var royal = metagame.SeedClub(Id("river_queen"), "Royal Flush Society", "Friendly high rollers. Private tables every evening.", 0, "US",
            M.ClubStatus.Open, [Id("allin_alex")], [Id("bluff_master"), Id("nutflush")], [], trophies: 4_820);
        var brigade = metagame.SeedClub(Id("pocket_rockets"), "Bluff Brigade", "We never fold the river.", 5, "GB",
            M.ClubStatus.InviteOnly, [], [Id("the_grinder"), Id("lucky_lou")], [], trophies: 3_150);
        metagame.SeedClub(Id("chip_leader"), "Aces High", "Serious grinders only.", 9, "DE",
            M.ClubStatus.Closed, [], [Id("slowroll_sam")], [], trophies: 2_400);
        metagame.SeedClub(Id("kicker_kate"), "Les Jetons", "Poker entre amis.", 3, "FR",
            M.ClubStatus.Open, [], [Id("fold_em_fred"), Id("turn_card")], [], trophies: 1_275);

        var channel = ChatStore.GroupChannelId(royal.Id);
        foreach (var (author, text) in Chat)
        {
            var account = server.Accounts.Get(Id(author));
            server.Chat.Append(channel, 0, "{\"message\":" + System.Text.Json.JsonSerializer.Serialize(text) + "}", account.Id, account.Username, persistent: true);
        }

        // Club mates keep a new private table company: three bots sit down once its creator has joined.
        var tables = StandInServer.Tables.TableWorld.Of(server);
        server.Matches.Joined += joined =>
        {
            if (joined.Match.Items.GetValueOrDefault(DefaultWorld.MatchRequestItem) is not Api.PrivateMatchCreateRequest request)
            {
                return;
            }

            _ = Task.Run(async () =>
            {
                await Task.Delay(TimeSpan.FromMilliseconds(300), server.Options.Clock).ConfigureAwait(false);
                tables.Do(() =>
                {
                    if (tables.TableOf(joined.Match.Id) is { } table && table.Seats.All(s => !s.IsBot))
                    {
                        for (var i = 0; i < Math.Min(3, request.MaxPlayers - 1); i++)
                        {
                            tables.AddBot(table);
                        }
                    }
                });
            });
        };

        // Found by name at each new player: a kept world brings back its own clubs in place of the ones seeded here.
        var brigadeName = brigade.Name;
        server.Accounts.OnCreated(account =>
        {
            var club = server.Groups.All.FirstOrDefault(g => g.Name == brigadeName);
            var leader = server.Accounts.FindByUsername("pocket_rockets");
            if (account.Devices.Count > 0 && club is not null && leader is not null && club.StateOf(leader.Id) is not null)
            {
                metagame.InviteToClub(club.Id, leader.Id, account.Id);
            }
        });
    }
}
