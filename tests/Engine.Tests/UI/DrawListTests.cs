/*
 * Checks what the UI hands to the renderer by stepping a test kit once and reading the commands in
 * its draw list. Elements are placed by centre and size with y up, while commands are in screen
 * pixels with y down on a 1080 high screen. The tests cover geometry and rich text, group alpha,
 * and copies made from a template.
 */
using System.Numerics;
using Engine.Graphics;
using Engine.UI;

namespace Engine.Tests.UI;

public class DrawListTests
{
    [Fact]
    public void Image_and_label_become_quads_and_text_in_screen_pixels_top_down()
    {
        using var kit = new UiTestKit();
        var box = kit.Box("Box", 200, 100, 100, 50);
        var img = kit.Add<Image>(box);
        img.Color = Color.Red;
        var textEl = kit.Box("Text", 500, 500, 400, 100);
        var label = kit.Add<Label>(textEl);
        label.Text = "Hi <b>there</b>";
        label.FontSize = 20;
        kit.Host.Step();

        var cmds = kit.Ui.DrawList.Commands.ToArray();
        // One quad for the image and two texts for the label, as the bold tag splits its text into
        // two runs.
        Assert.Equal(3, cmds.Length);
        Assert.Equal(DrawCommandKind.Quad, cmds[0].Kind);
        // Box spans x 150..250, y 75..125 (y up) -> screen y 955..1005 (y down).
        Assert.Equal(new Vector2(150, 955), cmds[0].P0);
        Assert.Equal(new Vector2(250, 1005), cmds[0].P2);
        Assert.Equal(Color.Red, cmds[0].Color);
        Assert.Equal("Hi ", cmds[1].TextSpan.ToString());
        Assert.Equal("there", cmds[2].TextSpan.ToString());
        Assert.Equal(FontStyle.Bold, cmds[2].Style);
        // The text box is 400 by 100 about (500, 500), so its left edge is at x 300 and its top at
        // y 550.
        Assert.Equal(new Vector2(300, 1080 - 550), cmds[1].P0);
    }

    [Fact]
    public void Group_alpha_multiplies_down_the_tree_unless_a_group_ignores_its_parents()
    {
        using var kit = new UiTestKit();
        var outer = kit.Box("Outer", 500, 500, 100, 100);
        kit.Add<CanvasGroup>(outer).Alpha = 0.5f;
        var inner = kit.Box("Inner", 0, 0, 50, 50, outer);
        kit.Add<CanvasGroup>(inner).Alpha = 0.5f;
        var img = kit.Add<Image>(inner);
        img.Color = new Color(1, 1, 1, 0.8f);
        var free = kit.Box("Free", 0, 0, 50, 50, outer);
        var g = kit.Add<CanvasGroup>(free);
        // Cuts this group off from the 0.5 of Outer, so its image keeps full alpha.
        g.IgnoreParentGroups = true;
        kit.Add<Image>(free);
        kit.Host.Step();
        var quads = kit.Ui.DrawList.Commands.ToArray();
        // Image, inner and outer alpha multiply: 0.8 * 0.5 * 0.5 = 0.2. Outer has no image, so the
        // first quad is Inner's.
        Assert.Equal(0.2f, quads[0].Color.A, 4);
        Assert.Equal(1f, quads[1].Color.A, 4);
    }

    [Fact]
    public void Copies_of_a_template_keep_their_own_listeners_and_text()
    {
        using var kit = new UiTestKit();
        var template = kit.Box("Row", 100, 100, 100, 40);
        kit.Add<Image>(template);
        var button = kit.Add<Button>(template);
        var label = kit.Add<Label>(new Element("Text", template));
        label.Text = "template";
        label.FontSize = 10;
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var copy = Element.Instantiate(template, kit.Root);
        // Added to the copy alone; pressing the template must still count 1.
        copy.GetComponent<Button>()!.OnClick.AddListener(() => clicks += 10);
        copy.Find("Text")!.GetComponent<Label>()!.Text = "copy";
        button.Press();
        Assert.Equal(1, clicks);
        copy.GetComponent<Button>()!.Press();
        // The copy also carries the listener the template had when it was copied, so its press
        // adds 1 + 10 to the 1 already counted.
        Assert.Equal(12, clicks);
        kit.Host.Step();
        var texts = kit.Ui.DrawList.Commands.ToArray().Where(c => c.Kind == DrawCommandKind.Text).Select(c => c.TextSpan.ToString());
        Assert.Equal(["template", "copy"], texts);
    }
}
