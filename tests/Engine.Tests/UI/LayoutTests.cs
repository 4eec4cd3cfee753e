/*
 * Checks where elements end up on the canvas, from raw anchor arithmetic to layout groups and
 * label measuring. A test builds a small tree under a fresh UiTestKit, which gives a 1920x1080
 * canvas with its origin at the bottom left, and compares world rectangles with hand-worked
 * numbers. Group tests step the host before reading, because children get their places during a
 * frame. Tests share no state, since they create and dispose their own kit.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class LayoutTests
{
    private static Rect World(Element e) => e.Rect.WorldRect;

    [Fact]
    public void Canvas_scales_the_reference_resolution_to_the_screen()
    {
        using var kit = new UiTestKit();
        kit.Host.Screen.Resize(2340, 1080);
        kit.Canvas.MatchWidthOrHeight = 1; // match height: scale 1, wider canvas
        kit.Host.Step();
        Assert.Equal(1f, kit.Canvas.ScaleFactor, 4);
        Assert.Equal(new Vector2(2340, 1080), kit.Root.Rect.Size);
        kit.Host.Screen.Resize(960, 540);
        kit.Host.Step();
        Assert.Equal(0.5f, kit.Canvas.ScaleFactor, 4);
        // World rectangles are in screen pixels: the canvas is still 1920x1080 units here, but at
        // scale 0.5 a stretched child measures 960x540.
        var full = new Element("Full", kit.Root);
        full.Rect.StretchToParent();
        Assert.Equal(new Rect(0, 0, 960, 540), World(full));
    }

    [Theory]
    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> world rect on a 1920x1080 canvas
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 910f, 515f, 100f, 50f)]
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 15f, -15f, 200f, 100f, 15f, 965f, 200f, 100f)]
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 0f, 0f, 10f, -40f, 80f, 20f, 10f, 1880f, 80f)]
    [InlineData(1f, 0f, 1f, 1f, 1f, 0.5f, -50f, 0f, 100f, -100f, 1770f, 50f, 100f, 980f)]
    public void Anchors_and_pivots_give_exact_rectangles(float aMinX, float aMinY, float aMaxX, float aMaxY, float pX, float pY,
        float posX, float posY, float sX, float sY, float x, float y, float w, float h)
    {
        using var kit = new UiTestKit();
        var e = new Element("E", kit.Root);
        var rt = e.Rect;
        rt.AnchorMin = new Vector2(aMinX, aMinY);
        rt.AnchorMax = new Vector2(aMaxX, aMaxY);
        rt.Pivot = new Vector2(pX, pY);
        rt.AnchoredPosition = new Vector2(posX, posY);
        rt.SizeDelta = new Vector2(sX, sY);
        // SizeDelta is added to the span between the anchors, so in the last case the height is
        // 1080 - 100 = 980. The right edge sits 50 in from 1920, at 1870, which puts x at 1770. No
        // frame is stepped, so the setters alone must be enough to give the rectangle.
        Assert.Equal(new Rect(x, y, w, h), World(e));
    }

    [Fact]
    public void Horizontal_group_with_padding_spacing_and_flexible_child_fills_the_width()
    {
        using var kit = new UiTestKit();
        var row = kit.Box("Row", 960, 540, 500, 100);
        var g = kit.Add<HorizontalLayoutGroup>(row);
        g.Padding = new RectOffset(10, 10, 5, 5);
        g.Spacing = 20;
        g.ChildControlWidth = g.ChildControlHeight = true;
        g.ChildForceExpandWidth = false;
        var a = new Element("A", row);
        kit.Add<LayoutElement>(a).PreferredWidth = 100;
        var b = new Element("B", row);
        var le = kit.Add<LayoutElement>(b);
        le.PreferredWidth = 50;
        // As the one flexible child, B takes the leftover width: 480 - 100 - 20 - 50 = 310 on top
        // of its preferred 50, which makes 360.
        le.FlexibleWidth = 1;
        var hidden = new Element("Ignored", row);
        // If this child took part, a second gap of 20 would come out of B's width.
        kit.Add<LayoutElement>(hidden).IgnoreLayout = true;
        kit.Host.Step();
        // Row spans x 710..1210; inner width 480 = 100 + 20 + flexible child 360.
        Assert.Equal(new Rect(720, 495, 100, 90), World(a));
        // B starts one spacing after A: 720 + 100 + 20 = 840. The row covers y 490..590, and 5 of
        // padding at top and bottom leaves 495 and a height of 90.
        Assert.Equal(new Rect(840, 495, 360, 90), World(b));
    }

    [Fact]
    public void Vertical_group_and_content_size_fitter_size_a_list_to_its_rows()
    {
        using var kit = new UiTestKit();
        var list = kit.Box("List", 960, 540, 300, 10);
        // With the pivot on the top edge, that edge stays at y 540 and the list grows downwards
        // when the fitter replaces its height of 10.
        list.Rect.Pivot = new Vector2(0.5f, 1f);
        var g = kit.Add<VerticalLayoutGroup>(list);
        g.ChildControlHeight = true;
        g.ChildControlWidth = true;
        g.ChildForceExpandHeight = false;
        g.Spacing = 5;
        var fitter = kit.Add<ContentSizeFitter>(list);
        fitter.VerticalFit = FitMode.PreferredSize;
        for (int i = 0; i < 3; i++) kit.Add<LayoutElement>(new Element("Row" + i, list)).PreferredHeight = 165;
        kit.Host.Step();
        Assert.Equal(165 * 3 + 10, list.Rect.Size.Y);
        var last = list.GetChild(2);
        // The three rows and two gaps take 505, so the last row's bottom is the list's bottom, 540
        // - 505 = 35.
        Assert.Equal(new Rect(810, 540 - 505, 300, 165), World(last));
    }

    [Fact]
    public void Grid_fills_rows_of_fixed_cells()
    {
        using var kit = new UiTestKit();
        // Spans x 810..1110 and y 340..740. Cells fill from the top left corner, so rows count
        // down from 740.
        var grid = kit.Box("Grid", 960, 540, 300, 400);
        var g = kit.Add<GridLayoutGroup>(grid);
        g.CellSize = new Vector2(100, 50);
        g.Spacing = new Vector2(10, 10);
        for (int i = 0; i < 4; i++) new Element("C" + i, grid);
        kit.Host.Step();
        // 300 wide fits 2 cells of 100 + 10 spacing, so the 4th cell is row 2, column 2.
        Assert.Equal(new Rect(810 + 110, 740 - 60 - 50, 100, 50), World(grid.GetChild(3)));
    }

    [Fact]
    public void Label_preferred_size_follows_its_text()
    {
        using var kit = new UiTestKit();
        var e = kit.Box("L", 500, 500, 100, 40);
        var label = kit.Add<Label>(e);
        label.FontSize = 20;
        label.Text = "abcd efgh ijk";
        // Headless metrics: 10 px per character, 24 px per line.
        Assert.Equal(130f, label.PreferredWidth);
        Assert.Equal(48f, label.PreferredHeight); // wraps at 100 into two lines
        Assert.Equal(2, label.LineCount);
    }
}
