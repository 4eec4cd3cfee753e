/*
 * Starts the desktop program as a child process with chosen arguments and checks the exit code
 * together with the text left on stdout, on stderr or on disk. The codes asserted are 0 for a run
 * that finished, 1 for one that failed underway, 2 for an option or script line that cannot be
 * understood and 3 for a missing display. Tests go through DesktopRunner.Run and hand its result
 * to the assertion as the failure message. Scripts and pictures live in temporary paths that the
 * test itself deletes.
 */
namespace E2E.Tests;

public class ProgramExitTests
{
    /// <summary>
    /// The variables through which X11, Wayland and SDL find a display or video driver; null rather
    /// than text, so that the child is given no value for them.
    /// </summary>
    private static readonly Dictionary<string, string?> NoDisplay = new()
    {
        ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null, ["SDL_VIDEODRIVER"] = null,
    };

    [Fact]
    public void Help_lists_the_options_and_exits_0()
    {
        var r = DesktopRunner.Run(["--help"]);
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Contains("--screenshot PATH", r.Stdout);
        Assert.Contains("--offscreen", r.Stdout);
    }

    [Fact]
    public void A_bad_option_exits_2_and_names_it()
    {
        // "many" is not a number, so the run has to stop while its options are read, before any
        // frame.
        var r = DesktopRunner.Run(["--frames", "many"]);
        Assert.True(r.ExitCode == 2, r.ToString());
        Assert.Contains("--frames", r.Stderr);
    }

    [Fact]
    public void A_broken_input_script_exits_2_and_names_the_line()
    {
        var script = Path.GetTempFileName();
        File.WriteAllLines(script, ["f1 click 10 10", "f2 wiggle"]);
        var r = DesktopRunner.Run(["--offscreen", "--script", script]);
        File.Delete(script);
        Assert.True(r.ExitCode == 2, r.ToString());
        Assert.Contains("line 2: unknown command 'wiggle'", r.Stderr);
    }

    [Fact]
    public void A_screenshot_that_cannot_be_written_fails_the_run()
    {
        // Nothing can be created under /proc, whatever rights the test runs with, so the write
        // fails on any Linux machine.
        var r = DesktopRunner.Run(["--offscreen", "--frames", "3", "--screenshot", "/proc/no-such-dir/shot.png"]);
        Assert.True(r.ExitCode == 1, r.ToString());
        Assert.Contains("/proc/no-such-dir/shot.png", r.Stderr);
    }

    /// <summary>
    /// A null frames value leaves out --frames, so the script alone ends that run. With "400" the
    /// ending at f5 comes long before the limit, so the picture cannot owe its existence to the
    /// frame count running out.
    /// </summary>
    [Theory]
    [InlineData("key Escape", null)]
    [InlineData("key Escape", "400")]
    [InlineData("close", "400")]
    [InlineData("quit", "400")]
    public void The_screenshot_is_saved_however_the_run_ends(string ending, string? frames)
    {
        var dir = Directory.CreateTempSubdirectory("holdem-shot").FullName;
        try
        {
            var script = Path.Combine(dir, "script.txt");
            var shot = Path.Combine(dir, "last.png");
            File.WriteAllLines(script, ["f5 " + ending]);
            var args = new List<string> { "--demo", "--offscreen", "--script", script, "--screenshot", shot };
            if (frames != null) args.AddRange(["--frames", frames]);
            var r = DesktopRunner.Run(args);
            Assert.True(r.ExitCode == 0, r.ToString());
            Assert.True(File.Exists(shot), "no screenshot after '" + ending + "'\n" + r);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Without_a_display_it_refuses_to_run_invisibly_and_exits_3()
    {
        // No --offscreen here: the program must stop and name that option on stderr instead of
        // choosing it by itself.
        var r = DesktopRunner.Run(["--frames", "2"], environment: NoDisplay);
        Assert.True(r.ExitCode == 3, r.ToString());
        Assert.Contains("--offscreen", r.Stderr);
    }

    // The long runs each in a class of their own, so that xunit runs them beside the rest.
    public sealed class ElementNeverShows
    {
        [Fact]
        public void A_click_on_an_element_that_never_shows_fails_the_run_and_names_it()
        {
            var script = Path.GetTempFileName();
            File.WriteAllLines(script, ["click @Lobby/NoSuchButton", "+f0 quit"]);
            var r = DesktopRunner.Run(["--offscreen", "--script", script]);
            File.Delete(script);
            Assert.True(r.ExitCode == 1, r.ToString());
            Assert.Contains("input script line 1: no element to click at @Lobby/NoSuchButton (no element at that path)", r.Stderr);
        }
    }

    public sealed class ScreenshotTargets
    {
        [Theory]
        [InlineData("new", 0)]
        [InlineData("regular", 0)]
        [InlineData("link to regular", 0)]
        [InlineData("directory with slash", 1)]
        [InlineData("directory", 1)]
        [InlineData("fifo", 1)]
        [InlineData("device", 1)]
        [InlineData("socket", 1)]
        [InlineData("script shot into a directory", 1)]
        public void The_screenshot_goes_only_to_a_new_path_or_a_regular_file_and_leaves_no_temporary_file(string target, int exitCode)
        {
            var dir = Directory.CreateTempSubdirectory("holdem-target").FullName;
            try
            {
                var shot = Path.Combine(dir, "shot.png");
                var regular = Path.Combine(dir, "real.png");
                // The screenshot path has to stay the last element here, because the "directory
                // with slash" case replaces args[^1].
                var args = new List<string> { "--demo", "--offscreen", "--frames", "3", "--screenshot", shot };
                System.Net.Sockets.Socket? listening = null;
                // Puts the wanted kind of thing at the target path before the run. "new" matches
                // no case and leaves the path empty.
                switch (target)
                {
                    case "regular": File.WriteAllText(shot, "old"); break;
                    case "link to regular": File.WriteAllText(regular, "old"); File.CreateSymbolicLink(shot, regular); break;
                    // The folder is not created: the trailing slash alone marks the path as a
                    // directory.
                    case "directory with slash": args[^1] = Path.Combine(dir, "pictures") + "/"; break;
                    case "directory": Directory.CreateDirectory(shot); break;
                    case "fifo": Run("mkfifo", shot); break;
                    // Making a device node takes elevated rights on Linux, and the helper asserts
                    // success, so this case needs them.
                    case "device": Run("mknod", shot, "c", "1", "3"); break;
                    case "socket":
                        // Bind alone creates the socket file; the socket stays open for the whole
                        // run.
                        listening = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
                        listening.Bind(new System.Net.Sockets.UnixDomainSocketEndPoint(shot));
                        break;
                    case "script shot into a directory":
                        var script = Path.Combine(dir, "script.txt");
                        // Here the script's own screenshot is the one to be refused, while the
                        // --screenshot path stays an ordinary new file name.
                        File.WriteAllLines(script, ["f1 screenshot " + Path.Combine(dir, "pictures") + "/"]);
                        args.AddRange(["--script", script]);
                        break;
                }
                var kindBefore = target is "new" or "script shot into a directory" ? Engine.PathKind.Missing : Engine.FileKind.Of(shot);

                var r = DesktopRunner.Run(args);
                // Read before the socket is disposed, since disposing a bound Unix socket can
                // remove its file.
                var kindAfter = Engine.FileKind.Of(shot);
                listening?.Dispose();

                Assert.True(r.ExitCode == exitCode, r.ToString());
                Assert.Empty(Directory.EnumerateFileSystemEntries(dir, "*.tmp*", SearchOption.AllDirectories));
                if (exitCode == 0)
                {
                    var written = target == "link to regular" ? regular : shot;
                    // 0x89 is the first byte of a PNG file. The earlier content "old" begins with
                    // another byte, so a match means the file was really replaced.
                    Assert.Equal(0x89, File.ReadAllBytes(written)[0]);
                    // The picture must go through the link into real.png; a link swapped for a
                    // regular file would fail here.
                    if (target == "link to regular") Assert.Equal(Engine.PathKind.SymbolicLink, Engine.FileKind.Of(shot));
                }
                else
                {
                    Assert.Contains("screenshot", r.Stderr, StringComparison.OrdinalIgnoreCase);
                    // Compared for the directory, fifo, device and socket, which must outlive the
                    // refusal unchanged in kind. In the two excepted cases the refused path is
                    // "pictures/", not shot.
                    if (target is not ("directory with slash" or "script shot into a directory")) Assert.Equal(kindBefore, kindAfter);
                }
            }
            finally
            {
                Directory.Delete(dir, recursive: true);
            }
        }
    }

    /// <summary>
    /// Runs a system tool for the setup and asserts that it exits with 0, so a failed setup is not
    /// mistaken for a result of the program.
    /// </summary>
    private static void Run(string program, params string[] args)
    {
        using var p = System.Diagnostics.Process.Start(program, args);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }
}
