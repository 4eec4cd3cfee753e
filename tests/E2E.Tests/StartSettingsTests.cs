/*
 * Starts the desktop program as a child process with chosen arguments and environment variables,
 * then judges it by its exit code, its output and the files it leaves. Most tests make one
 * blocking run through DesktopRunner.Run; the signal test instead starts the program, waits for a
 * log line, signals it and waits for its exit. Two theories start no process and check the
 * arithmetic of WindowHost directly. Scripts, screenshots and preferences go into a temporary
 * folder that belongs to one test case.
 */
using System.Globalization;
using Desktop;
using Engine.MonoGame;
using StandInServer;

namespace E2E.Tests;

/// <summary>The program's game-server settings, its window size on small screens, and quitting on a signal.</summary>
public sealed class StartSettingsTests : IDisposable
{
    /// <summary>
    /// Applies to each wait separately: the signal test may spend up to 90 seconds reaching the
    /// lobby and another 90 exiting.
    /// </summary>
    private static readonly TimeSpan Guard = TimeSpan.FromSeconds(90);

    /// <summary>
    /// xunit builds a new instance for each row of a theory, so rows never share this folder and
    /// fixed file names such as window.png cannot collide.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("holdem-settings-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData("HOLDEM_SERVER_PORT", "abc")]
    [InlineData("HOLDEM_SERVER_PORT", "99999")]
    [InlineData("HOLDEM_SERVER_PORT", "0")]
    [InlineData("HOLDEM_SERVER_PORT", "")]
    [InlineData("HOLDEM_SERVER_PORT", " 7399")]
    [InlineData("HOLDEM_SERVER_HOST", "")]
    [InlineData("HOLDEM_SERVER_HOST", "   ")]
    [InlineData("HOLDEM_SERVER_HOST", "no such/host")]
    public void A_bad_server_setting_stops_the_start_with_exit_2_and_names_it(string name, string value)
    {
        var r = DesktopRunner.Run(["--offscreen", "--frames", "2"], environment: new Dictionary<string, string?> { [name] = value });

        // Assert.True rather than Assert.Equal, so that a failure prints the whole run and not
        // just two numbers.
        Assert.True(r.ExitCode == 2, r.ToString());
        Assert.Contains(name, r.Stderr);
        Assert.DoesNotContain("lobby", r.Stdout);
    }

    [Theory]
    [InlineData("127.0.0.2", "http://127.0.0.2:")]
    [InlineData("::1", "http://[::1]:")]
    [InlineData("[::1]", "http://[::1]:")]
    public void With_nothing_answering_at_a_loopback_host_the_stand_in_runs_there_and_the_client_goes_there(string host, string url)
    {
        // The same string goes into the environment and into the expected URL, so it is formatted
        // once, independent of culture.
        var port = DesktopRunner.FreePort().ToString(CultureInfo.InvariantCulture);
        // Quits once the lobby is shown, however long the start took.
        var script = Path.Combine(_dir, "until-lobby.txt");
        File.WriteAllLines(script, ["wait log " + ClientStartup.LobbyShownLine, "+f1 quit"]);

        var r = DesktopRunner.Run(["--offscreen", "--script", script],
            environment: new Dictionary<string, string?> { ["HOLDEM_SERVER_HOST"] = host, ["HOLDEM_SERVER_PORT"] = port });

        Assert.True(r.ExitCode == 0, r.ToString());
        // The url ends in a colon, so the port completes it; "::1" and "[::1]" must both give the
        // one bracketed form.
        Assert.Contains("Nothing answers at " + url + port + ";", r.Stdout);
        Assert.Contains("[info] " + ClientStartup.LobbyShownLine, r.Stdout);
        // Single also fails when the summary line is missing or printed twice.
        Assert.Contains("device accounts 1;", r.Stdout.Split('\n').Single(l => l.Contains(ClientStartup.StandInSummaryLine)));
    }

    [Fact]
    public void A_child_run_gets_a_free_port_for_its_server_and_never_the_shipped_one()
    {
        var r = DesktopRunner.Run(["--offscreen", "--frames", "3"]);

        var line = r.Stdout.Split('\n').Single(l => l.Contains("Nothing answers at http://127.0.0.1:"));
        // The semicolon ends the port, so a free port that merely begins with 7350, such as 73501
        // in text, would not match.
        Assert.DoesNotContain(":7350;", line);
    }

    [Fact]
    public void Plain_http_to_a_host_off_this_machine_is_said_to_be_replaced_by_https()
    {
        // A documentation address: nothing is reached, and nothing needs to be.
        var r = DesktopRunner.Run(["--offscreen", "--frames", "3"],
            environment: new Dictionary<string, string?> { ["HOLDEM_SERVER_HOST"] = "192.0.2.1", ["HOLDEM_SERVER_PORT"] = "7399", ["HOLDEM_SERVER_SCHEME"] = "http" });

        Assert.Contains("https://192.0.2.1:7399 is used instead", r.Stderr);
    }

    [XvfbTheory]
    [InlineData("1280x720", 1280, 720)]
    [InlineData("1024x768", 1024, 576)]
    [InlineData("1920x1080", WindowOptions.DefaultWidth, WindowOptions.DefaultHeight)]
    public void The_window_opens_no_larger_than_the_screen_and_keeps_its_shape(string screen, int width, int height)
    {
        var shot = Path.Combine(_dir, "window.png");
        var r = DesktopRunner.Run(["--demo", "--frames", "5", "--no-audio", "--screenshot", shot], xvfb: true, screen: screen);

        Assert.True(r.ExitCode == 0, r.ToString());
        var image = PngImage.Load(shot);
        Assert.Equal((width, height), (image.Width, image.Height));
    }

    /// <summary>
    /// The smaller of the two ratios decides. For 1600x900 in 2000x800 that is 800/900, giving
    /// 1422.2 by 800, expected as 1422; in 1280x1000 it is 1280/1600 = 0.8, giving 1280x720.
    /// </summary>
    [Theory]
    [InlineData(1600, 900, 1920, 1080, 1600, 900)]
    [InlineData(1600, 900, 1280, 720, 1280, 720)]
    [InlineData(1600, 900, 1280, 1000, 1280, 720)]
    [InlineData(1600, 900, 2000, 800, 1422, 800)]
    [InlineData(1600, 900, 1024, 741, 1024, 576)]
    public void A_size_too_large_for_the_screen_shrinks_to_fit_keeping_its_shape(int w, int h, int maxW, int maxH, int fitW, int fitH)
    {
        Assert.Equal((fitW, fitH), WindowHost.FitWithin(w, h, maxW, maxH));
    }

    [Theory]
    // cap asked (-1: the default), vertical sync, the display's refresh (0: unknown); the cap used, the pace of undrawn frames
    [InlineData(-1, true, 144, 144, 144)]
    [InlineData(-1, true, 0, 60, 60)]
    [InlineData(-1, false, 144, 60, 60)]
    [InlineData(30, true, 144, 30, 30)]
    [InlineData(0, true, 75, 0, 75)]
    [InlineData(0, false, 75, 0, 0)]
    public void The_default_frame_cap_fits_the_display_and_undrawn_frames_never_spin(int asked, bool vsync, int refresh, int cap, int undrawn)
    {
        // The default cap follows the display only with vertical sync and a known refresh;
        // otherwise it is 60. An asked cap of 0 stays 0, yet with vertical sync at 75 undrawn
        // frames are still paced at 75.
        Assert.Equal((cap, undrawn), WindowHost.Pacing(asked, vsync, refresh));
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public async Task A_signal_quits_like_closing_the_window_and_still_writes_the_files(string signal)
    {
        await using var server = await StandInGameServer.StartAsync(new StandInOptions { Port = 0, NewPlayersFinishedTutorial = true });
        var config = Path.Combine(_dir, "config");
        var shot = Path.Combine(_dir, "last.png");
        // Neither a frame count nor a script is given, so the signal is what ends this run.
        // Declared after the server, the program is disposed before it.
        using var program = DesktopRunner.Start(["--offscreen", "--frame-report", "--screenshot", shot],
            environment: DesktopRunner.StandInEnvironment(server, config));
        // Signalling only after the lobby line means the quit is tested on a running program, not
        // on one still starting.
        Assert.True(program.WaitForOutput(ClientStartup.LobbyShownLine, Guard), program.Stdout);

        program.Signal(signal);
        var r = program.WaitForExit(Guard);

        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Contains("video-driver", r.Stdout);
        // 0x89 is the first byte of the PNG signature, so the screenshot was written and not left
        // empty.
        Assert.Equal(0x89, File.ReadAllBytes(shot)[0]);
        var preferences = File.ReadAllText(Path.Combine(config, "preferences.json"));
        Assert.Contains("nakama.deviceId", preferences);
    }
}
