/*
 * Checks the input script from text to events. InputScript.Parse turns lines into steps, and
 * ScriptPlayer.Due, called once a frame with the frame number and the milliseconds so far, hands
 * out the steps that have come due, in order. Waits read a ScriptLog, while element steps ask a
 * delegate where the element is. Frames and times are plain numbers passed in by the tests, so
 * nothing here sleeps or opens a window.
 */
using Engine.MonoGame;

namespace E2E.Tests;

public class InputScriptTests
{
    [Fact]
    public void A_click_releases_one_frame_after_the_press_and_text_keeps_the_rest_of_the_line()
    {
        // The comment and the blank line give no steps. The click fills steps 0 to 2, the text 3,
        // the key chord 4 to 7, the screenshot 8 and quit 9.
        var steps = InputScript.Parse(["# demo", "", "500ms click 10 20", "f3 text Grüße ♠ two  spaces", "1.5s key ctrl+v", "f9 screenshot out/a.png", "f10 quit"]);
        Assert.Equal(
            [RawEventKind.PointerMove, RawEventKind.PointerDown, RawEventKind.PointerUp],
            steps.Take(3).Select(s => s.Event.Kind));
        // The release keeps the time of its press, 500 ms, and is held back by a frame count, so
        // the two cannot fall into the same frame however long a frame takes.
        Assert.Equal((500.0, 1), (steps[2].AtMs!.Value, steps[2].DelayFrames));
        Assert.Equal(("Grüße ♠ two  spaces", 3), (steps[3].Event.Text, steps[3].AtFrame!.Value));
        // ctrl+v: control pressed, v pressed; next frame v released, control released
        Assert.Equal([(RawEventKind.KeyDown, SdlKeys.LeftCtrl, 0), (RawEventKind.KeyDown, 'v', 0), (RawEventKind.KeyUp, 'v', 1), (RawEventKind.KeyUp, SdlKeys.LeftCtrl, 1)],
            steps.Skip(4).Take(4).Select(s => (s.Event.Kind, s.Event.Code, s.DelayFrames)));
        Assert.Equal(1500.0, steps[5].AtMs);
        Assert.Equal((ScriptAction.Screenshot, "out/a.png"), (steps[8].Action, steps[8].Path));
        Assert.Equal(ScriptAction.Quit, steps[^1].Action);
    }

    [Theory]
    [InlineData("soon click 1 2", "line 1: 'soon' is not a time")]
    [InlineData("10ms", "line 1: a command is missing")]
    [InlineData("10ms click 1", "line 1: argument 2 must be a whole number")]
    [InlineData("10ms key Hyper", "line 1: unknown key 'Hyper'")]
    [InlineData("10ms dance", "line 1: unknown command 'dance'")]
    [InlineData("10ms screenshot", "line 1: screenshot needs a file path")]
    [InlineData("wait lobby", "line 1: wait needs 'log'")]
    [InlineData("wait log", "line 1: wait log needs the text")]
    [InlineData("+soon click 1 2", "line 1: 'soon' is not a time")]
    [InlineData("click @", "line 1: '@' is not an element path")]
    [InlineData("+1s click @Lobby//Play", "line 1: '@Lobby//Play' is not an element path")]
    [InlineData("click @Fold|", "line 1: '@Fold|' is not an element path")]
    [InlineData("click @Fold|@", "line 1: '@Fold|@' is not an element path")]
    [InlineData("click @Bar/@Fold", "line 1: '@Bar/@Fold' is not an element path")]
    [InlineData("wait still Lobby/Banner", "line 1: 'Lobby/Banner' is not an element path")]
    [InlineData("wait still @", "line 1: '@' is not an element path")]
    [InlineData("wait still", "line 1: '' is not an element path")]
    public void Mistakes_name_the_line(string line, string message)
    {
        var e = Assert.Throws<ScriptFormatException>(() => InputScript.Parse([line]));
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// A click on an element parses to one step, not to move, press and release, because its spot
    /// is known only when it runs. The path is stored without at signs or the spaces around the
    /// bar, so all four spellings give the same one.
    /// </summary>
    [Theory]
    [InlineData("click @Bar/Check|Bar/Call")]
    [InlineData("click @Bar/Check|@Bar/Call")]
    [InlineData("click @Bar/Check | @Bar/Call")]
    [InlineData("wait still @Bar/Check|@Bar/Call")]
    public void Either_choice_of_an_element_path_may_carry_its_own_at_sign(string line) =>
        Assert.Equal("Bar/Check|Bar/Call", Assert.Single(InputScript.Parse([line])).Path);

    [Fact]
    public void Steps_come_due_in_file_order_and_a_delayed_release_follows_its_press()
    {
        var player = new ScriptPlayer(InputScript.Parse(["f0 click 1 1", "f2 key a", "100ms text late"]));
        // The release is not due yet although its line is: it waits for frame 1.
        Assert.Equal([RawEventKind.PointerMove, RawEventKind.PointerDown], player.Due(0, 0).Select(s => s.Event.Kind));
        Assert.Equal([RawEventKind.PointerUp], player.Due(1, 5).Select(s => s.Event.Kind));
        Assert.Equal([RawEventKind.KeyDown], player.Due(2, 10).Select(s => s.Event.Kind));
        // the text is due by time but must wait for nothing earlier; the key's release comes a frame later
        Assert.Equal([RawEventKind.KeyUp, RawEventKind.Text], player.Due(3, 200).Select(s => s.Event.Kind));
        Assert.True(player.Finished);
    }

    [Fact]
    public void A_wait_holds_later_lines_until_its_log_line_and_relative_times_count_from_the_line_before()
    {
        var log = new ScriptLog();
        var player = new ScriptPlayer(InputScript.Parse(["wait log lobby loaded", "+f2 click 5 6", "+500ms key a", "f1 text late", "wait log lobby loaded", "+f1 quit"]), log);
        log.Add("[info] screen shown: MainMenu");
        // The one line logged does not hold the awaited text, and neither 50 frames nor 9 seconds
        // let the later lines past the wait.
        Assert.Empty(player.Due(0, 0));
        Assert.Empty(player.Due(50, 9000));
        log.Add("[info] lobby loaded (first)");
        log.Add("[info] lobby loaded");
        // the wait comes due at frame 51, the click two frames later, the key 500 ms after the click
        Assert.Empty(player.Due(51, 9100));
        Assert.Empty(player.Due(52, 9150));
        Assert.Equal([RawEventKind.PointerMove, RawEventKind.PointerDown], player.Due(53, 9200).Select(s => s.Event.Kind));
        // The click went out at 9200 ms, so the key is due at 9700; at 9690 only the button's
        // release comes.
        Assert.Equal([RawEventKind.PointerUp], player.Due(54, 9690).Select(s => s.Event.Kind));
        // an absolute time long past comes due at once, after the line before; the second wait takes the second line
        Assert.Equal([RawEventKind.KeyDown, RawEventKind.Text], player.Due(55, 9700).Select(s => s.Event.Kind));
        // The second wait was met in frame 55 by the line logged before frame 51, so "+f1" falls
        // on frame 56. The Event ahead of Quit is the release of the key pressed in frame 55.
        Assert.Equal([ScriptAction.Event, ScriptAction.Quit], player.Due(56, 9710).Select(s => s.Action));
        Assert.True(player.Finished);
    }

    [Fact]
    public void The_log_lets_go_of_lines_the_waits_have_read_past_and_keeps_none_without_a_script()
    {
        // A session of hours writes many thousands of lines; a script's waits only ever read forward.
        var log = new ScriptLog();
        var waits = Enumerable.Range(0, 100).Select(_ => "wait log my turn").ToList();
        var player = new ScriptPlayer(InputScript.Parse(waits), log);
        for (var i = 0; i < 100; i++)
        {
            for (var j = 0; j < 50; j++) log.Add("[info] dealer line " + j);
            log.Add("[info] my turn: " + i);
            // Each call lets one wait read past its line, which frees the lines before it.
            player.Due(i, i * 10);
        }

        Assert.True(player.Finished);
        // An upper bound instead of an exact count leaves open when the log drops lines, as long
        // as it does not grow with the session.
        Assert.True(log.Kept < 600, $"{log.Kept} of 5100 lines kept");
        // What is let go does not move the indices waits see.
        log.Add("[info] my turn: last");
        // 100 rounds of 51 lines took the indices 0 to 5099, so this line is number 5100 even
        // though most of the earlier ones are gone.
        Assert.Equal(5100, log.Find("my turn: last", 5000));

        var none = new ScriptLog(keep: false);
        none.Add("[info] lobby loaded");
        Assert.Equal(0, none.Kept);
    }

    [Fact]
    public void A_wait_whose_line_never_comes_gives_up_after_its_limit_and_the_script_goes_on()
    {
        var player = new ScriptPlayer(InputScript.Parse(["f1 key a", "wait log never", "+f0 quit"]));
        Assert.Equal([RawEventKind.KeyDown], player.Due(1, 10).Select(s => s.Event.Kind));
        // The wait began at 10 ms and still holds when exactly the limit has passed; one
        // millisecond more ends it. The key's release comes meanwhile, since a wait does not hold
        // back the second half of an earlier line.
        Assert.Equal([RawEventKind.KeyUp], player.Due(2, 10 + ScriptPlayer.WaitLimitMs).Select(s => s.Event.Kind));
        var gaveUp = player.Due(3, 11 + ScriptPlayer.WaitLimitMs).ToList();
        // A wait that gave up is handed out as a step with its text, so the caller can report it;
        // one that was met yields no step.
        Assert.Equal([(ScriptAction.Wait, "never"), (ScriptAction.Quit, null)], gaveUp.Select(s => (s.Action, s.Path)));
    }

    [Fact]
    public void An_element_click_holds_later_lines_until_its_element_can_be_clicked_and_then_clicks_its_spot()
    {
        var log = new ScriptLog();
        var player = new ScriptPlayer(InputScript.Parse(["wait log table", "click @Bar/Check|Bar/Call", "+f0 key a"]), log);
        var asked = new List<string>();
        var spot = ElementSpot.Missing("still moving");
        ElementSpot Locate(string path)
        {
            asked.Add(path);
            return spot;
        }

        Assert.Empty(player.Due(0, 0, Locate));
        // The locator is not asked while an earlier wait still holds the script.
        Assert.Empty(asked);
        log.Add("[info] table shown");
        Assert.Empty(player.Due(1, 10, Locate));
        Assert.Empty(player.Due(2, 20, Locate));
        spot = ElementSpot.At(700, 1014);
        // Once the spot is known, the press goes out in the same call, and so does the key, whose
        // "+f0" counts from the click. Key events leave X and Y at 0.
        Assert.Equal([(RawEventKind.PointerMove, 700, 1014), (RawEventKind.PointerDown, 700, 1014), (RawEventKind.KeyDown, 0, 0)],
            player.Due(3, 30, Locate).Select(s => (s.Event.Kind, s.Event.X, s.Event.Y)));
        Assert.Equal([RawEventKind.PointerUp, RawEventKind.KeyUp], player.Due(4, 40, Locate).Select(s => s.Event.Kind));
        // One question for each of frames 1, 2 and 3, with both choices passed on unsplit; the
        // release in frame 4 asks nothing more.
        Assert.Equal(["Bar/Check|Bar/Call", "Bar/Check|Bar/Call", "Bar/Check|Bar/Call"], asked);
        Assert.True(player.Finished);
    }

    [Fact]
    public void An_element_click_whose_element_never_comes_gives_up_with_the_reason_after_its_limit()
    {
        var player = new ScriptPlayer(InputScript.Parse(["f2 click @Lobby/Play", "+f0 quit"]));
        ElementSpot Locate(string path) => ElementSpot.Missing("no element at that path");
        Assert.Empty(player.Due(1, 5, Locate));
        Assert.Empty(player.Due(2, 100, Locate));
        // The limit runs from 100 ms, when the click first came due, and not from the start of the
        // script.
        Assert.Empty(player.Due(3, 100 + ScriptPlayer.ElementWaitMs, Locate));
        var gaveUp = player.Due(4, 101 + ScriptPlayer.ElementWaitMs, Locate).ToList();
        Assert.Equal([(ScriptAction.ClickElement, "Lobby/Play", "no element at that path"), (ScriptAction.Quit, null, null)],
            gaveUp.Select(s => (s.Action, s.Path, s.Problem)));
    }

    [Fact]
    public void A_wait_for_an_element_holds_later_lines_until_it_stands_still_clicks_nothing_and_gives_up_with_the_reason()
    {
        var player = new ScriptPlayer(InputScript.Parse(["f1 key a", "wait still @Table/Hint", "+f0 screenshot a.png", "wait still @Lobby/Banner", "+f0 quit"]));
        var spot = ElementSpot.Missing("Table/Hint is still moving");
        var asked = new List<string>();
        // Due takes one delegate for clicks and another for stillness; this one throws to prove
        // that a wait uses only the second.
        ElementSpot Click(string path) => throw new InvalidOperationException("a wait asked where to click");
        ElementSpot Still(string path)
        {
            asked.Add(path);
            return path == "Table/Hint" ? spot : ElementSpot.Missing("no element at that path");
        }

        Assert.Equal([RawEventKind.KeyDown], player.Due(1, 10, Click, Still).Select(s => s.Event.Kind));
        Assert.Equal([RawEventKind.KeyUp], player.Due(2, 20, Click, Still).Select(s => s.Event.Kind));
        Assert.Empty(player.Due(3, 30, Click, Still));
        spot = ElementSpot.At(1500, 600);
        // The wait that was met adds no step of its own, and the screenshot is taken in the very
        // frame the element stands still.
        Assert.Equal([(ScriptAction.Screenshot, "a.png")], player.Due(4, 40, Click, Still).Select(s => (s.Action, s.Path)));
        Assert.Empty(player.Due(5, 40 + ScriptPlayer.ElementWaitMs, Click, Still));
        var gaveUp = player.Due(6, 41 + ScriptPlayer.ElementWaitMs, Click, Still).ToList();
        Assert.Equal([(ScriptAction.WaitStill, "Lobby/Banner", "no element at that path"), (ScriptAction.Quit, null, null)],
            gaveUp.Select(s => (s.Action, s.Path, s.Problem)));
        // The hint is asked for in frames 1 to 4. The banner's wait begins in frame 4, as soon as
        // the hint's ends, and asks in frames 4 to 6.
        Assert.Equal(["Table/Hint", "Table/Hint", "Table/Hint", "Table/Hint", "Lobby/Banner", "Lobby/Banner", "Lobby/Banner"], asked);
    }

    [Fact]
    public void Long_text_is_split_on_character_boundaries_like_SDL()
    {
        var text = new string('ж', 20) + "♠"; // 40 + 3 bytes
        // Each 'ж' takes two bytes, so 15 of them fill 30 of the 31 and a cut at the limit itself
        // would split the next one.
        var chunks = SdlEventWatch.Utf8Chunks(text, 31).ToList();
        Assert.All(chunks, c => Assert.True(c.Length <= 31));
        // A character cut in two would decode to replacement characters, so equality here proves
        // that each chunk is valid UTF-8 by itself and that nothing is lost or reordered.
        Assert.Equal(text, string.Concat(chunks.Select(c => System.Text.Encoding.UTF8.GetString(c))));
    }
}
