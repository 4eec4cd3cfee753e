using Engine.MonoGame;

namespace E2E.Tests;

public class InputScriptTests
{
    [Fact]
    public void A_click_releases_one_frame_after_the_press_and_text_keeps_the_rest_of_the_line()
    {
        var steps = InputScript.Parse(["# demo", "", "500ms click 10 20", "f3 text Grüße ♠ two  spaces", "1.5s key ctrl+v", "f9 screenshot out/a.png", "f10 quit"]);
        Assert.Equal(
            [RawEventKind.PointerMove, RawEventKind.PointerDown, RawEventKind.PointerUp],
            steps.Take(3).Select(s => s.Event.Kind));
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
    public void Mistakes_name_the_line(string line, string message)
    {
        var e = Assert.Throws<ScriptFormatException>(() => InputScript.Parse([line]));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Steps_come_due_in_file_order_and_a_delayed_release_follows_its_press()
    {
        var player = new ScriptPlayer(InputScript.Parse(["f0 click 1 1", "f2 key a", "100ms text late"]));
        Assert.Equal([RawEventKind.PointerMove, RawEventKind.PointerDown], player.Due(0, 0).Select(s => s.Event.Kind));
        Assert.Equal([RawEventKind.PointerUp], player.Due(1, 5).Select(s => s.Event.Kind));
        Assert.Equal([RawEventKind.KeyDown], player.Due(2, 10).Select(s => s.Event.Kind));
        // the text is due by time but must wait for nothing earlier; the key's release comes a frame later
        Assert.Equal([RawEventKind.KeyUp, RawEventKind.Text], player.Due(3, 200).Select(s => s.Event.Kind));
        Assert.True(player.Finished);
    }

    [Fact]
    public void Long_text_is_split_on_character_boundaries_like_SDL()
    {
        var text = new string('ж', 20) + "♠"; // 40 + 3 bytes
        var chunks = SdlEventWatch.Utf8Chunks(text, 31).ToList();
        Assert.All(chunks, c => Assert.True(c.Length <= 31));
        Assert.Equal(text, string.Concat(chunks.Select(c => System.Text.Encoding.UTF8.GetString(c))));
    }
}
