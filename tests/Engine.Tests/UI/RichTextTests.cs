/*
 * Checks the rich text parser by itself, then labels that use it. Parsing yields runs that point
 * into the source string by start and length, so tests rebuild the visible text by cutting those
 * ranges out. Escaped text is tested inside a styled sentence, to show that it neither ends nor
 * alters the style around it. A separate class at the end limits the memory that one copied label
 * may use.
 */
using Engine.Graphics;
using Engine.UI;

namespace Engine.Tests.UI;

public class RichTextTests
{
    private static List<TextRun> Parse(string s, bool rich = true)
    {
        var runs = new List<TextRun>();
        RichTextParser.Parse(s, rich, runs);
        return runs;
    }

    [Fact]
    public void Tags_become_styled_runs_over_the_source_text()
    {
        const string s = "<color=#FF000080>Red</color> <b>bold <size=55>big</size></b><br>next <sprite=\"chip\", index=2>";
        var runs = Parse(s);
        // Tags take up no run of their own, so the first four runs are the texts "Red", " ", "bold
        // " and "big", and the indexes below rely on that.
        var texts = runs.Where(r => r.Kind == TextRunKind.Text).Select(r => s.Substring(r.Start, r.Length)).ToArray();
        Assert.Equal(["Red", " ", "bold ", "big", "next "], texts);
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), runs[0].Color);
        Assert.True(runs[2].Bold && runs[3].Bold);
        // A size tag overrides the label's size passed in, and a run without one falls back to it.
        Assert.Equal(55f, runs[3].ResolveSize(20));
        Assert.Equal(20f, runs[2].ResolveSize(20));
        Assert.Contains(runs, r => r.Kind == TextRunKind.LineBreak);
        var sprite = runs.Single(r => r.Kind == TextRunKind.Sprite);
        Assert.Equal(("chip", 2), (sprite.SpriteName, sprite.SpriteIndex));
    }

    [Theory]
    [InlineData("<color=#FF0000>x</color>")]
    [InlineData("<b>x</b><sprite=0>")]
    [InlineData("a < b > c")]
    public void With_parsing_off_every_character_is_literal(string s)
    {
        var runs = Parse(s, rich: false);
        Assert.Single(runs);
        // Equal only if the single run starts at 0 and spans the whole string.
        Assert.Equal(s, s.Substring(runs[0].Start, runs[0].Length));
        Assert.False(runs[0].HasColor || runs[0].Bold);
    }

    /// <summary>
    /// A tag that can't be read, by name or by value, is kept as text. Inside noparse even a valid
    /// tag is kept, while the noparse tags themselves vanish.
    /// </summary>
    [Theory]
    [InlineData("<colour=red>x", "<colour=red>x")]
    [InlineData("<color=#GG0000>x", "<color=#GG0000>x")]
    [InlineData("a <unknown> b", "a <unknown> b")]
    [InlineData("<noparse><b>x</b></noparse>", "<b>x</b>")]
    public void Malformed_or_unknown_tags_stay_visible(string s, string visible)
        => Assert.Equal(visible, RichTextParser.StripTags(s));

    [Fact]
    public void Ellipsis_overflow_cuts_the_last_line_to_fit()
    {
        using var kit = new UiTestKit();
        var e = kit.Box("L", 500, 500, 100, 24);
        var label = kit.Add<Label>(e);
        label.FontSize = 20;
        label.Overflow = TextOverflow.Ellipsis;
        label.Text = "abcdefgh ijkl";
        kit.Host.Step();
        var drawn = string.Concat(kit.Ui.DrawList.Commands.ToArray().Where(c => c.Kind == DrawCommandKind.Text).Select(c => c.TextSpan.ToString()));
        // At 10 px per character the wrapped first line takes 80, and the ellipsis brings it to 90
        // of 100. The 24 px height holds one line, so "ijkl" is dropped.
        Assert.Equal("abcdefgh\u2026", drawn);
    }

    [Theory]
    [InlineData("<color=red><size=300>BIG</size></color>")]
    [InlineData("a</noparse><b>x")]
    [InlineData("<noparse></noparse><</noparse>")]
    [InlineData("<<>>")]
    [InlineData("plain")]
    public void An_escaped_text_between_tags_is_shown_as_written_and_keeps_the_outer_style(string name)
    {
        // The names try to close the colour, open styles or break out of noparse; unescaped, they
        // would change the runs around them.
        var s = "<color=#F9D354>" + RichTextParser.Escape(name) + "</color> started a table";
        var runs = Parse(s).Where(r => r.Kind == TextRunKind.Text).ToList();
        var shown = string.Concat(runs.Select(r => s.Substring(r.Start, r.Length)));
        Assert.Equal(name + " started a table", shown);
        // The name may be split over several runs, so all but the last are checked. The last is
        // the plain text after the closing colour tag.
        Assert.All(runs.Take(runs.Count - 1), r => Assert.True(r.HasColor && !r.Bold && r.ResolveSize(20) == 20));
        Assert.False(runs[^1].HasColor);
    }
}

public class LabelCostTests
{
    [Fact]
    public void A_copy_of_a_one_word_label_costs_its_one_run_not_room_for_sixteen()
    {
        using var kit = new UiTestKit();
        var model = kit.Box("Chips", 0, 0, 200, 40);
        var label = kit.Add<Label>(model);
        label.FontSize = 20;
        label.Text = "1,250";
        kit.Host.Step();
        // A first copy and layout before counting keeps one-time allocations out of the measured
        // one.
        Element.Instantiate(model, kit.Root);
        kit.Host.Step();

        // A table makes labels by the hundred as it builds its seats and bets: each copy's layout lists, sized up
        // front for sixteen runs, were 2.1 KB of its 6.1 KB.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var copy = Element.Instantiate(model, kit.Root);
        kit.Host.Step();
        // The counter covers the current thread, which is the one that makes the copy and steps
        // the host.
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(1, copy.GetComponent<Label>()!.LineCount);
        // The limit lies between about 4.0 KB (6.1 less 2.1) and 6.1 KB, so bringing back the
        // oversized lists would break it.
        Assert.True(bytes < 5000, $"{bytes} B for a copy of a label and its first layout");
    }
}
