/*
 * Tests scroll helpers and lists whose rows slant. Strip builds a horizontal scroll view for the
 * centring arithmetic of ScrollRectExtension, and SlantedList builds three rows for
 * SkewedScrollRectV2, whose effect is read from a visual child inside each row. The slant depends
 * on a row's height relative to the viewport and is applied as frames run, so the tests step the
 * host before reading positions.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using TexasHoldem.UI.Widgets;

namespace Client.Tests.Widgets;

public sealed class ScrollListTests : IDisposable
{
    private readonly WidgetKit _kit = new();

    public void Dispose() => _kit.Dispose();

    /// <summary>A horizontal 800-wide scroll view at the canvas centre over 2000 units of content with a 100-wide row at <paramref name="rowX"/>.</summary>
    private (ScrollRect Scroll, RectTransform Row) Strip(float rowX)
    {
        var view = UiKit.Box("Strip", _kit.Root, Vector2.Zero, new Vector2(960, 540), new Vector2(800, 300));
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Vertical = false;
        var content = UiKit.Box("Content", view, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(2000, 300));
        scroll.Content = content.Rect;
        var row = UiKit.Box("Row", content, new Vector2(0.5f, 0.5f), new Vector2(rowX, 0), new Vector2(100, 300));
        _kit.Host.Step();
        return (scroll, row.Rect);
    }

    [Theory]
    [InlineData(0f, 0.5f)]      // already centred: the current position
    [InlineData(300f, 0.75f)]   // 300 right of centre over a scrollable 1200
    [InlineData(-600f, 0f)]     // the left end
    [InlineData(900f, 1f)]      // past the right end: clamped
    public void The_centring_position_puts_the_row_on_the_viewport_centre_within_0_to_1(float rowX, float expected)
    {
        var (scroll, row) = Strip(rowX);
        Assert.Equal(0.5f, scroll.HorizontalNormalizedPosition, 4);

        // This call returns the position, and ScrollToCenter below must bring the scroll rect to
        // the same value.
        float value = ScrollRectExtension.GetScrollToCenterNormalizedPosition(scroll, row, RectTransform.Axis.Horizontal);
        Assert.Equal(expected, value, 4);

        ScrollRectExtension.ScrollToCenter(scroll, row, RectTransform.Axis.Horizontal);
        Assert.Equal(expected, scroll.HorizontalNormalizedPosition, 4);
        // At a limit the content can move no further: with rowX 900 it shifts by 600 and the row
        // stays 300 right of centre, so the centre is checked for inner positions.
        if (expected is > 0f and < 1f)
        {
            var centre = ScrollRectExtension.TransformBoundsTo(row, scroll.Rect).Center;
            Assert.Equal(0f, centre.X, 2);
        }
    }

    [Fact]
    public void Content_no_longer_than_the_viewport_does_not_scroll_and_a_missing_source_gives_the_empty_box()
    {
        var (scroll, row) = Strip(200);
        // Content of 600 in an 800 viewport leaves a scrollable length of -200; the helper answers
        // 0 for it, whatever the 250 would give when divided.
        scroll.Content!.SizeDelta = new Vector2(600, 300);
        Assert.Equal(0f, ScrollRectExtension.NormalizeScrollDistance(scroll, 0, 250));
        Assert.Equal(default, ScrollRectExtension.TransformBoundsTo(null, row));
    }

    private (SkewedScrollRectV2 List, Element[] Visuals, CanvasGroup Group) SlantedList()
    {
        var view = UiKit.Box("List", _kit.Root, Vector2.Zero, new Vector2(960, 540), new Vector2(600, 600));
        var group = view.AddComponent<CanvasGroup>();
        // The list is added before its viewport and content exist, so activation waits until this
        // scope is left. Neither reference is assigned here: the list finds both itself, as the
        // test on shifting rows asserts.
        using (_kit.Host.DeferActivation())
        {
            var list = view.AddComponent<SkewedScrollRectV2>();
            var viewport = UiKit.Stretch("Viewport", view);
            var content = UiKit.Stretch("Content", viewport);
            var visuals = new Element[3];
            for (int i = 0; i < 3; i++)
            {
                var row = UiKit.Box("Row" + i, content, new Vector2(0.5f, 0.5f), new Vector2(0, 200 - i * 200), new Vector2(500, 150));
                visuals[i] = new Element("Visual", row);
                // The 7 marks the vertical position, so a test can tell that the slant changes x
                // and leaves y.
                visuals[i].Rect.LocalPosition = new Vector3(0, 7, 0);
            }

            return (list, visuals, group);
        }
    }

    [Fact]
    public void Rows_shift_sideways_in_proportion_to_their_height_above_or_below_the_viewport()
    {
        var (list, visuals, _) = SlantedList();
        _kit.Host.Step();
        _kit.Host.Step();

        Assert.NotNull(list.Viewport);
        Assert.NotNull(list.Content);
        // At 1920 x 1080 this is 1080 / 1920 x 60 = 33.75; the cast keeps the division from
        // truncating to 0. The row 200 above the centre then shifts by -200 x 33.75 x -0.8 = 5400,
        // the one below by the opposite, and the middle one by 0.
        float side = (float)_kit.Host.Screen.Height / _kit.Host.Screen.Width * 60f;
        Assert.Equal(side, list.SideOffset, 4);
        Assert.Equal(-200f * side * -0.8f, visuals[0].Rect.LocalPosition.X, 2);
        Assert.Equal(0f, visuals[1].Rect.LocalPosition.X, 2);
        Assert.Equal(200f * side * -0.8f, visuals[2].Rect.LocalPosition.X, 2);
        Assert.All(visuals, v => Assert.Equal(7f, v.Rect.LocalPosition.Y));
    }

    [Fact]
    public void A_list_under_a_transparent_canvas_group_leaves_its_rows_until_shown()
    {
        var (_, visuals, group) = SlantedList();
        // Set before the first frame, so the rows have not been shifted yet and x stays at the 0
        // they were built with.
        group.Alpha = 0;
        _kit.Host.RunFrames(3);
        Assert.All(visuals, v => Assert.Equal(0f, v.Rect.LocalPosition.X));

        group.Alpha = 1;
        _kit.Host.RunFrames(2);
        Assert.NotEqual(0f, visuals[0].Rect.LocalPosition.X);
    }

    [Fact]
    public void A_row_shifts_itself_against_its_viewport_every_frame()
    {
        var viewport = UiKit.Box("Viewport", _kit.Root, Vector2.Zero, new Vector2(960, 540), new Vector2(600, 600));
        var content = UiKit.Stretch("Content", viewport);
        var row = UiKit.Box("Row", content, new Vector2(0.5f, 0.5f), new Vector2(0, -100), new Vector2(500, 150));
        var visual = new Element("Visual", row);
        var item = row.AddComponent<SkewedItemScrolling>();
        item.mult = 0.5f;
        _kit.Host.Step();
        Assert.Equal(100f * item.SideOffset * 0.5f, visual.Rect.LocalPosition.X, 2);

        // Raising the content by 300 takes the row from 100 below the viewport centre to 200 above
        // it, so the shift changes sign and doubles.
        content.Rect.AnchoredPosition = new Vector2(0, 300);
        _kit.Host.Step();
        Assert.Equal(-200f * item.SideOffset * 0.5f, visual.Rect.LocalPosition.X, 2);
    }

    [Fact]
    public void Both_lists_report_the_start_and_end_of_a_drag()
    {
        var log = new List<string>();
        var view = UiKit.Box("Challenges", _kit.Root, Vector2.Zero, new Vector2(960, 540), new Vector2(600, 600));
        // The image makes the view a raycast target, without which the press would have nothing to
        // land on. The 100-unit move below then turns the press into a drag.
        UiKit.Image(view, UiArt.White, Color.White, raycast: true);
        var list = view.AddComponent<SkewedScrollRect>();
        list.Content = UiKit.Stretch("Content", view).Rect;
        list.OnListBeginDrag = _ => log.Add("begin");
        list.OnListEndDrag = _ => log.Add("end");
        _kit.Host.Step();

        _kit.Down(960, 540);
        _kit.Host.Step();
        _kit.Move(960, 640);
        _kit.Host.Step();
        _kit.Up(960, 640);
        _kit.Host.Step();
        Assert.Equal(["begin", "end"], log);
    }
}
