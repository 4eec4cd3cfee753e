/*
 * Takes a club invite link from one desktop client to another through a shared in-process server.
 * The server is started first and given the leader's account and club; the leader's client then
 * copies the link, the test reads it from the recorded event, and a second client is started with
 * it. The clients run one after the other, each with its own configuration folder, and the result
 * is read from the server's member list.
 */
using Desktop;
using StandInServer;
using StandInServer.Recording;
using StandInServer.World.MetagameCalls;
using TexasHoldem.UI;

namespace E2E.Tests;

/// <summary>The link INVITE LINK copies on one client, opened with "--link" on another, joins that player to the club.</summary>
public sealed class ClubInviteLinkE2ETests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("holdem-invite-link-").FullName;

    /// <summary>
    /// Makes a folder for one client. With a device id the client signs in as that device's
    /// account; without one no id file is written, so the friend is not tied to the leader's
    /// account.
    /// </summary>
    private string Config(string name, string? deviceId = null)
    {
        var config = Directory.CreateDirectory(Path.Combine(_dir, name)).FullName;
        // No sign-in reminder over the lobby.
        File.WriteAllText(Path.Combine(config, "preferences.json"),
            "{\"version\": 1, \"strings\": {}, \"ints\": {\"hasLoggedInFBBefore\": 1}, \"floats\": {}}");
        if (deviceId != null) File.WriteAllText(Path.Combine(config, Engine.DeviceIdFile.FileName), deviceId + "\n");
        return config;
    }

    /// <summary>
    /// The script's own quit is meant to end the program: the frame limit is set very high, and the
    /// two minutes bound a client that hangs. A non-zero exit code fails the test with the
    /// program's output.
    /// </summary>
    private RunResult Run(StandInGameServer server, string config, IEnumerable<string> extra, params string[] script)
    {
        var file = Path.Combine(config, "script.txt");
        File.WriteAllLines(file, script);
        using var program = DesktopRunner.Start(
            ["--offscreen", "--no-audio", "--frames", "10000000", "--script", file, "--width", "1920", "--height", "1080", .. extra],
            environment: DesktopRunner.StandInEnvironment(server, config));
        var result = program.WaitForExit(TimeSpan.FromMinutes(2));
        Assert.True(result.ExitCode == 0, result.ToString());
        return result;
    }

    [Fact]
    public async Task The_copied_invite_link_opened_with_link_on_another_client_joins_the_club()
    {
        // Port 0 lets the system choose a free port, and Record must be on because the link is
        // read from the recorded events below.
        await using var server = await StandInGameServer.StartAsync(new StandInOptions { Port = 0, Seed = 11, ServerKey = "e2e-key", NewPlayersFinishedTutorial = true, Record = true });
        const string leaderDevice = "0123456789abcdef0123456789abcdef";
        // The account must exist before the club can be seeded for it. The same device id goes
        // into the leader's folder, so his client signs in as this account and finds the club.
        var leader = server.Accounts.AuthenticateDevice(leaderDevice, create: true, username: null).Account;
        var club = MetagameWorld.Of(server).SeedClub(leader.Id, "Linked Aces", "", 3, "US", Metagame.ClubStatus.Open, [], [], []);

        // The leader copies the link.
        var shot = Path.Combine(_dir, "copied.png");
        Run(server, Config("leader", leaderDevice), [],
            "wait log " + ClientStartup.LobbyLoadedLine,
            "click @EntryBar/Entries/MyClub",
            "wait log " + ClientStartup.ScreenShownLine + "MyClub",
            "click @MyClubScreen/ShareInviteLink",
            "wait log " + MyClubScreen.LinkCopiedText,
            "+300ms screenshot " + shot,
            "+200ms quit");
        // The link comes from the event the client sent, so the test needs no access to a
        // clipboard.
        var created = server.Record.OfType<EventReceived>().Last(e => e.Name == "CREATED_INVITE_LINK");
        var link = created.Properties["LINK ID"];
        // The dynamic link around the club's own link (nothing shortens it here).
        Assert.Contains("/?link=https%3A%2F%2F", link);

        // A friend's client opens it.
        var friend = Run(server, Config("friend"), ["--link", link],
            "wait log " + ClientStartup.LobbyLoadedLine,
            "wait log " + ClientStartup.ScreenShownLine + "MyClub",
            "+500ms quit");

        Assert.DoesNotContain("--link was not opened", friend.Stderr + friend.Stdout);
        var members = server.Groups.MembersOf(club.Id).Select(m => m.UserId).ToList();
        // The friend's id is not known here: two members, one of them the leader, leave the other
        // place to the second client.
        Assert.Equal(2, members.Count);
        Assert.Contains(leader.Id, members);
        Assert.True(File.Exists(shot));
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
