using Client.Tests.Shell;
using Engine;
using Engine.UI;
using StandInServer.Social;
using StandInServer.World.MetagameCalls;
using TexasHoldem.Managers;
using TexasHoldem.UI;
using M = Metagame;

namespace Client.Tests.Social;

/// <summary>
/// Names and texts other players choose reach many labels; each shows them as written. Every screen of the lobby is
/// opened over a world whose players, club and chat carry markup, and every label showing such a text is checked.
/// </summary>
public sealed class HostileNamesTests
{
    private const string Tag = "<size=300><color=red>";

    /// <summary>
    /// The marker word sits inside the tags, so it survives when a label interprets them. The scan
    /// can therefore find a label by that word and then ask whether the opening tags are still
    /// visible too.
    /// </summary>
    private static string Hostile(string who) => Tag + "HOSTILE " + who + "</color></size>";

    private static readonly ScreenType[] Screens =
    [
        ScreenType.MainMenu, ScreenType.Profile, ScreenType.Leaderboard, ScreenType.PlayersLeaderboard, ScreenType.Friends,
        ScreenType.MyClub, ScreenType.Chat, ScreenType.JoinClub, ScreenType.Challenges, ScreenType.Rewards, ScreenType.Settings,
    ];

    [Fact]
    public async Task Every_label_showing_a_players_text_shows_it_plain_on_every_screen()
    {
        string? friendId = null;
        await using var client = await ClientHarness.StartAsync(prepare: server => server.Accounts.OnCreated(account =>
        {
            // Accounts without a device return here and get no marked friend or club of their own.
            if (account.Devices.Count == 0) return;
            account.DisplayName = Hostile("me");
            var friend = server.Accounts.Create(null, "hostile_friend", Hostile("friend"));
            friendId = friend.Id;
            server.Friends.Set(account.Id, friend.Id, FriendStore.Friends);
            var world = MetagameWorld.Of(server);
            world.SetTrophies(friend.Id, 999);
            world.SeedClub(friend.Id, Hostile("club"), Hostile("about"), 2, "NL", M.ClubStatus.Open, [], [account.Id], []);
        }));
        client.RunUntil(() => client.InLobby && client.Coordinator!.metagameModule.playerProfile != null, what: "lobby");
        var server = client.Server!;
        var me = client.Coordinator!.nakamaService.Session!.UserId;

        var violations = new SortedSet<string>(StringComparer.Ordinal);
        var seen = new SortedSet<string>(StringComparer.Ordinal);
        void Scan(string where)
        {
            client.OnMain(() =>
            {
                // Labels hidden by themselves or by a parent are left out, so a screen's texts
                // count only while it is showing.
                foreach (var label in Component.FindAll<Label>().Where(l => l.Element.ActiveInHierarchy && l.Text.Contains("HOSTILE", StringComparison.Ordinal)))
                {
                    // A rich-text label is judged by what remains once its tags are stripped, a
                    // plain one by its raw text. A marked name put unescaped into a rich label
                    // shrinks to "HOSTILE me", no longer contains the opening tags and is recorded
                    // as a violation.
                    var shown = label.RichText ? RichTextParser.StripTags(label.Text) : label.Text;
                    var name = where + ": " + label.Element.Name;
                    seen.Add(name);
                    if (!shown.Contains(Tag, StringComparison.Ordinal)) violations.Add(name + " shows \"" + shown + "\"");
                }
            });
        }

        // A friend's new tables are announced over the lobby with his name.
        await server.PushNotificationAsync(me, (int)M.NotificationCode.PrivateTableCreate, new M.NotificationPrivateTableCreate { Invite = "x", DisplayName = Hostile("banner") }, persistent: false);
        // The banner appears some frames after the push; scanning before it is up would find
        // nothing to judge.
        client.RunUntil(() => Component.FindAll<Label>().Any(l => l.Element.ActiveInHierarchy && l.Text.Contains("HOSTILE banner", StringComparison.Ordinal)), what: "banner");
        Scan("banner");
        await server.PushNotificationAsync(me, (int)M.NotificationCode.ScheduledTableCreate,
            new M.NotificationScheduledTableCreate { Id = "s", StartTime = long.MaxValue, DisplayName = Hostile("scheduled") }, persistent: false);
        client.RunUntil(() => Component.FindAll<Label>().Any(l => l.Element.ActiveInHierarchy && l.Text.Contains("HOSTILE scheduled", StringComparison.Ordinal)), what: "scheduled banner");
        Scan("scheduled banner");

        foreach (var screen in Screens)
        {
            client.OnMain(() => UIManager.Instance!.ShowScreen(screen, true, true));
            client.RunFrames(60);
            Scan(screen.ToString());
        }

        Assert.Empty(violations);
        // An empty violation set would also result if no marked text had ever been drawn. These
        // checks require that the banner and the main menu did show one.
        Assert.Contains(seen, s => s.StartsWith("banner", StringComparison.Ordinal));
        Assert.Contains(seen, s => s.StartsWith("MainMenu", StringComparison.Ordinal));
        Assert.NotNull(friendId);
    }
}
