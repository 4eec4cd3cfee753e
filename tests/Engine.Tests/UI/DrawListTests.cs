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
        Assert.Equal(3, cmds.Length);
        Assert.Equal(DrawCommandKind.Quad, cmds[0].Kind);
        // Box spans x 150..250, y 75..125 (y up) -> screen y 955..1005 (y down).
        Assert.Equal(new Vector2(150, 955), cmds[0].P0);
        Assert.Equal(new Vector2(250, 1005), cmds[0].P2);
        Assert.Equal(Color.Red, cmds[0].Color);
        Assert.Equal("Hi ", cmds[1].TextSpan.ToString());
        Assert.Equal("there", cmds[2].TextSpan.ToString());
        Assert.Equal(FontStyle.Bold, cmds[2].Style);
        Assert.Equal(new Vector2(300, 1080 - 550), cmds[1].P0);
    }
}
