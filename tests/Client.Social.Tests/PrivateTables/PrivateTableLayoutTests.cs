/*
 * Measures the private tile's panels after they have come to rest, as rectangles in world
 * coordinates. The test opens the create form, the schedule form and the list with a booked row in
 * turn, calls Settle, and passes the shown holder to AssertLaidOutInside. That method compares the
 * tile and the panel with the canvas, and each drawn graphic with the panel, after Visible has cut
 * away what masks hide. Without the settling step the rectangles would be those of a panel still
 * on its way.
 */
using Client.Tests.Clubs;
using Engine;
using Engine.UI;
using TexasHoldem.UI;

namespace Client.Tests.PrivateTables;

/// <summary>The open private tile's panels, measured: nothing of them leaves the 1920x1080 canvas or its panel's frame.</summary>
public sealed class PrivateTableLayoutTests
{
    private static PrivateLobbyTableUI Tile(ClubRig rig) =>
        rig.Screen<MainMenuScreen>(ScreenType.MainMenu).lobbyTables.OfType<PrivateLobbyTableUI>().Single();

    // Slides and the strip's centring run out in game time.
    private static void Settle(ClubRig rig)
    {
        // Sixty steps of 50 ms make three seconds of game time, independent of the speed of the
        // machine.
        for (var i = 0; i < 60; i++)
        {
            rig.Client.Host.Step(TimeSpan.FromMilliseconds(50));
        }
    }

    private static Rect CanvasRect(Element element)
    {
        // The topmost element has no parent, and its rectangle is taken as the canvas.
        var root = element;
        while (root.Parent != null)
        {
            root = root.Parent;
        }

        return root.Rect.WorldRect;
    }

    /// <summary>
    /// Allows half a unit on each side for rounding: with an outer edge at 0, an inner edge at -0.4
    /// passes and one at -0.6 fails.
    /// </summary>
    private static bool Inside(Rect outer, Rect inner) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f
        && inner.X + inner.Width <= outer.X + outer.Width + 0.5f && inner.Y + inner.Height <= outer.Y + outer.Height + 0.5f;

    /// <summary>
    /// Cuts the element's rectangle by each masked parent below the holder and returns null once
    /// nothing is left. For example, a box from 0 to 100 under a mask from 60 to 200 leaves 60 to
    /// 100. The walk stops before the holder, because cutting by the panel itself would make a part
    /// that sticks out look as if it fitted.
    /// </summary>
    private static Rect? Visible(Element element, Element holder)
    {
        var box = element.Rect.WorldRect;
        for (var e = element.Parent; e != null && e != holder; e = e.Parent)
        {
            if (e.GetComponent<RectMask2D>() == null)
            {
                continue;
            }

            var clip = e.Rect.WorldRect;
            var x0 = Math.Max(box.X, clip.X);
            var y0 = Math.Max(box.Y, clip.Y);
            var x1 = Math.Min(box.X + box.Width, clip.X + clip.Width);
            var y1 = Math.Min(box.Y + box.Height, clip.Y + clip.Height);
            // Rectangles that only touch have no area in common, so equal edges count as hidden
            // too.
            if (x1 <= x0 || y1 <= y0)
            {
                return null;
            }

            box = new Rect(x0, y0, x1 - x0, y1 - y0);
        }

        return box;
    }

    // Every drawn part of the shown panel inside the panel's frame, the frame and the tile inside the canvas; a
    // label's text on the lines its box has.
    private static void AssertLaidOutInside(PrivateLobbyTableUI tile, RectTransform shownHolder, string what)
    {
        var canvas = CanvasRect(tile.Element);
        // The size is checked first, since fitting inside a canvas of some other size would prove
        // nothing about this one.
        Assert.Equal(1920, canvas.Width, 1);
        Assert.Equal(1080, canvas.Height, 1);
        Assert.True(Inside(canvas, tile.Element.Rect.WorldRect), what + ": the open tile leaves the canvas: " + tile.Element.Rect.WorldRect);
        var frame = shownHolder.WorldRect;
        Assert.True(Inside(canvas, frame), what + ": the panel leaves the canvas: " + frame);
        foreach (var graphic in shownHolder.Element.GetComponentsInChildren<Graphic>())
        {
            // A switched-off graphic still has a rectangle but is not drawn, and the panel's own
            // background is the frame itself.
            if (!graphic.IsActiveAndEnabled || graphic.Element == shownHolder.Element)
            {
                continue;
            }

            // What a clipping area inside the panel hides (a row's Edit and Delete before it slides) is not drawn.
            if (Visible(graphic.Element, shownHolder.Element) is not { } box)
            {
                continue;
            }

            Assert.True(Inside(frame, box), what + ": " + graphic.Element.Name + " leaves the panel: " + box + " in " + frame);
            if (graphic is Label { Text.Length: > 0, Wrap: false } label)
            {
                // Text that does not wrap can run past its box while the box stays inside the
                // panel, so the laid-out lines are measured as well. Max throws on an empty list,
                // hence the count check before it.
                Assert.True(label.LaidOut.Count == 0 || label.LaidOut.Max(l => l.X + l.Width) <= label.Rect.Rect.Width + 0.5f, what + ": " + label.Text + " is wider than its box");
            }
        }
    }

    [Fact]
    public async Task The_create_form_the_schedule_form_and_a_booked_row_fit_inside_the_canvas()
    {
        await using var rig = await ClubRig.StartAsync();
        rig.SeedClub("Layout Club", withMe: true);
        rig.Refresh();
        var tile = Tile(rig);
        var form = tile.createUI;

        rig.Do(tile.OnCreateButtonClicked);
        Settle(rig);
        AssertLaidOutInside(tile, tile.createHolder, "create");

        rig.Do(() =>
        {
            form.onYesClicked();
            form.OnScheduleNextClick();
        });
        Settle(rig);
        AssertLaidOutInside(tile, tile.createHolder, "schedule");

        rig.Await(form.Book);
        rig.Client.RunUntil(() => tile.viewUI.Rows.Count == 1 && !tile.viewUI.isOnGoingSelected, what: "the booked row");
        Settle(rig);
        AssertLaidOutInside(tile, tile.viewHolder, "booked row");
        var startTime = tile.viewUI.Rows[0].startTime;
        Assert.True(startTime.Element.ActiveInHierarchy);
        // A start time broken over two lines could still lie inside the frame, so the line count
        // is checked separately.
        Assert.Equal(1, startTime.LineCount);
    }
}
