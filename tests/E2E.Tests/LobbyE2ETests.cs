using System.Globalization;
using Desktop;
using StandInServer.World;

namespace E2E.Tests;

/// <summary>The real program against its in-process stand-in server: start-up, sign-in and the lobby on screen.</summary>
public sealed class LobbyE2ETests : IDisposable
{
    private const int Width = 1920;
    private const int Height = 1080;

    private readonly string _dir = Directory.CreateTempSubdirectory("holdem-lobby-").FullName;

    [Fact]
    public void The_program_with_a_local_server_signs_in_and_shows_the_lobby_header()
    {
        var screenshot = Path.Combine(_dir, "lobby.png");
        // Without a Facebook sign-in on the desktop no reminder opens over the first lobby.
        var script = Path.Combine(_dir, "lobby.txt");
        File.WriteAllLines(script, ["wait log " + ClientStartup.LobbyLoadedLine, "wait still @Header/Chips", "+0ms screenshot " + screenshot, "+500ms quit"]);
        var result = DesktopRunner.Run(
            ["--offscreen", "--local-server", "--script", script,
             "--width", Width.ToString(CultureInfo.InvariantCulture), "--height", Height.ToString(CultureInfo.InvariantCulture)],
            environment: new Dictionary<string, string?> { ["HOLDEM_CONFIG_DIR"] = _dir });

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Contains("[info] " + ClientStartup.LobbyShownLine, result.Stdout);
        var chips = WorldCatalog.StartingChips.ToString("C0", CultureInfo.GetCultureInfo("en-us"));
        Assert.Contains("[info] " + ClientStartup.LobbyHeaderLine + "lvl 3 | " + chips, result.Stdout);
        var served = result.Stdout.Split('\n').Single(l => l.Contains(ClientStartup.StandInSummaryLine));
        Assert.Contains("device accounts 1;", served);
        Assert.Contains("10000x1", served);
        Assert.Contains("10001x", served);
        Assert.Contains("10002x1", served);

        // The header bar across the top carries light text (level, chips) on its dark panel.
        var image = PngImage.Load(screenshot);
        Assert.Equal((Width, Height), (image.Width, image.Height));
        var light = image.Count(150, 20, 1000, 140, (r, g, _) => r > 200 && g > 170);

        Assert.True(light > 200, "the header shows no text: " + light + " light pixels");
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
