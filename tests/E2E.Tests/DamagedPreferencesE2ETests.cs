/*
 * Damages the preference file in several ways and starts the program again on the same data. A
 * first run creates the player, world and preferences; the test then edits his chips, and for each
 * kind of damage copies the whole folder, spoils the copy's preferences and runs again. The
 * printed lines show whether the same account came back, and the folder shows where the bad file
 * went. The kinds run in parallel, which works because each has a root of its own and only reads
 * the first run's folder.
 */
using System.Text.RegularExpressions;
using Desktop;

namespace E2E.Tests;

/// <summary>
/// A damaged preference file, whatever the damage, leaves the same player signed in with his chips at the next
/// start against the same kept world, and he is told once on screen.
/// </summary>
public sealed class DamagedPreferencesE2ETests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("holdem-damaged-prefs-").FullName;

    /// <summary>
    /// The root holds both configuration and data, so a second call with the same root is the next
    /// start of the same player in the same world.
    /// </summary>
    private RunResult Run(string root, params string[] script)
    {
        Directory.CreateDirectory(root);
        var file = Path.Combine(root, "script.txt");
        File.WriteAllLines(file, script);
        var result = DesktopRunner.Run(
            ["--offscreen", "--local-server", "--no-audio", "--frames", "100000", "--script", file, "--width", "1920", "--height", "1080"],
            environment: new Dictionary<string, string?>
            {
                ["HOLDEM_CONFIG_DIR"] = Path.Combine(root, "config"),
                ["XDG_DATA_HOME"] = Path.Combine(root, "data"),
                [ClientStartup.TutorialDoneVariable] = "1",
                [ClientStartup.OfferPopUpVariable] = "0",
            });
        Assert.True(result.ExitCode == 0, result.ToString());
        return result;
    }

    private static void CopyTree(string from, string to)
    {
        // Folders come first, since File.Copy does not create them. The full source path is
        // replaced in each name, so "first/config/x" becomes "cut-in-half/config/x" under the same
        // parent.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(dir.Replace(from, to, StringComparison.Ordinal));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories)) File.Copy(file, file.Replace(from, to, StringComparison.Ordinal), overwrite: true);
    }

    /// <summary>
    /// Single throws unless exactly one line matches, so reading a line also checks that it was
    /// printed once.
    /// </summary>
    private static string Line(RunResult run, string start) => run.Stdout.Split('\n').Single(l => l.Contains(start, StringComparison.Ordinal));

    [Fact]
    public void Each_kind_of_damage_leaves_the_same_player_signed_in_with_his_chips_and_he_is_told_once()
    {
        var first = Path.Combine(_dir, "first");
        Run(first, "wait log " + ClientStartup.LobbyLoadedLine, "+500ms quit");
        // The player's chips made his own, so a new account (with a newcomer's chips) shows.
        var world = Path.Combine(first, "data", ClientStartup.AppName, StandInServer.Persistence.WorldFile.FileName);
        // The word boundary keeps 20000 from matching the start of a longer number such as 200000.
        // The header later shows the new value as 123,457.
        File.WriteAllText(world, Regex.Replace(File.ReadAllText(world), "\"chips\":\\s*20000\\b", "\"chips\": 123457"));
        var prefs = Path.Combine(first, "config", Engine.PreferenceStore.DefaultFileName);
        var text = File.ReadAllText(prefs);
        // The preferences must hold the device id, or damaging them would not put the player's
        // sign-in at risk and the test would prove nothing.
        Assert.Contains("\"engine.device_id\"", text);

        // The last kind stays valid JSON: the first entry under "strings" gets the number 12 in
        // place of its text. The space in "$1 12" keeps the group reference apart from the digits.
        var damages = new (string Name, Action<string> Damage)[]
        {
            ("cut in half", p => File.WriteAllText(p, text[..(text.Length / 2)])),
            ("empty", p => File.WriteAllText(p, "")),
            ("binary", p => File.WriteAllBytes(p, [0x00, 0xff, 0x7b, 0x13, 0x80, 0x00, 0xfe])),
            ("one value of the wrong type", p => File.WriteAllText(p, Regex.Replace(text, "(\"strings\":\\s*\\{\\s*\"[^\"]+\":\\s*)\"[^\"]*\"", "$1 12"))),
        };
        // Each kind of damage is a run of its own on its own copy of the first run's folders: they run side by side.
        Parallel.ForEach(damages, kind =>
        {
            var (name, damage) = kind;
            var root = Path.Combine(_dir, name.Replace(' ', '-'));
            CopyTree(first, root);
            var damaged = Path.Combine(root, "config", Engine.PreferenceStore.DefaultFileName);
            damage(damaged);
            // Catches a damage that changed nothing, for example when the pattern for the wrong
            // type no longer matches the file.
            Assert.NotEqual(text, File.ReadAllText(damaged));

            var shot = Path.Combine(_dir, name.Replace(' ', '-') + ".png");
            var second = Run(root,
                "wait log " + ClientStartup.ToldLine,
                "wait log " + ClientStartup.ScreenShownLine + "PopUp",
                "+1000ms screenshot " + shot,
                "+200ms quit");
            Assert.True(Line(second, ClientStartup.LobbyHeaderLine).Contains("123,457", StringComparison.Ordinal), name + ":\n" + second);
            // Still one account, so the player was not signed up anew. The semicolon keeps 1 from
            // matching 10 or more.
            Assert.Contains("device accounts 1;", Line(second, ClientStartup.StandInSummaryLine));
            // Exactly one file was set aside, and Assert.Single returns its path, which the
            // message on screen has to name.
            var aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(damaged)!, Engine.PreferenceStore.DefaultFileName + ".corrupt-*"));
            Assert.EndsWith(ClientStartup.DamagedPreferencesMessage(aside), Line(second, ClientStartup.ToldLine).TrimEnd());
            Assert.True(File.Exists(shot), name);

            // Told once: the next start finds a sound file and says nothing.
            if (name != damages[0].Name) return;
            // Only the "cut in half" kind gets here, as the return ends the work for one kind and
            // not the loop. The same root is used without new damage, so this start reads what the
            // second run left.
            var third = Run(root, "wait log " + ClientStartup.LobbyLoadedLine, "+500ms quit");
            Assert.DoesNotContain(ClientStartup.ToldLine, third.Stdout);
            Assert.Contains("123,457", Line(third, ClientStartup.LobbyHeaderLine));
        });
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
