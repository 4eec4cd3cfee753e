using StandInServer;

namespace E2E.Tests;

/// <summary>A window started while another run keeps the same data folder says, in the window, that its play is not kept.</summary>
public sealed class SecondWindowE2ETests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("holdem-second-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public async Task A_second_window_on_the_same_data_folder_tells_the_player_his_play_is_not_kept()
    {
        // The first run: a stand-in keeping the world of this data folder.
        var data = Path.Combine(_dir, "data");
        // Port 0 lets the system pick a free port. The world folder is "Holdem" under the path
        // later given as XDG_DATA_HOME, which is how the two runs meet.
        await using var first = await StandInGameServer.StartAsync(new StandInOptions { Port = 0, WorldFolder = Path.Combine(data, "Holdem"), WorldLog = _ => { } });
        Assert.NotNull(first.WorldFilePath);

        var config = Directory.CreateDirectory(Path.Combine(_dir, "config")).FullName;
        // Marks Facebook as linked before, so no sign-in reminder covers the lobby.
        File.WriteAllText(Path.Combine(config, "preferences.json"),
            "{\"version\": 1, \"strings\": {}, \"ints\": {\"hasLoggedInFBBefore\": 1}, \"floats\": {}}");
        var shot = Path.Combine(_dir, "second-window.png");
        var script = Path.Combine(_dir, "script.txt");
        File.WriteAllLines(script, ["wait log " + Desktop.ClientStartup.LobbyLoadedLine, "+1500ms screenshot " + shot, "+300ms quit"]);
        using var program = DesktopRunner.Start(
            ["--local-server", "--offscreen", "--no-audio", "--frames", "10000000", "--script", script, "--width", "1920", "--height", "1080"],
            environment: new Dictionary<string, string?>
            {
                ["HOLDEM_CONFIG_DIR"] = config,
                ["XDG_DATA_HOME"] = data,
                ["HOLDEM_STANDIN_TUTORIAL_DONE"] = "1",
                ["HOLDEM_STANDIN_OFFER_POPUP"] = "0",
            });
        var result = program.WaitForExit(TimeSpan.FromMinutes(2));

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Contains(Desktop.ClientStartup.NotKeptLine + Desktop.ClientStartup.NotKeptText, result.Stdout);
        Assert.True(File.Exists(shot), "no screenshot");
        // When this variable names a folder, the picture is copied there, because Dispose deletes
        // the one in _dir.
        var keep = Environment.GetEnvironmentVariable("HOLDEM_E2E_SHOTS");
        if (!string.IsNullOrEmpty(keep))
        {
            Directory.CreateDirectory(keep);
            File.Copy(shot, Path.Combine(keep, "second-window.png"), overwrite: true);
        }
    }
}
