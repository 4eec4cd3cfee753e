/*
 * Checks how DrawListChanges narrows a redraw to the areas where a new draw list differs from the
 * remembered one. Each test remembers one frame, builds another with a known change and compares
 * the rectangles that come back, either one bounding area or several separate ones. The frames
 * share one texture and one material, so a change to either reaches both lists.
 */
using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.MonoGame;
using XRect = Microsoft.Xna.Framework.Rectangle;

namespace E2E.Tests;

/// <summary>Which part of the picture a frame draws again.</summary>
public sealed class DrawListChangesTests
{
    private const int W = 400, H = 300;
    private static readonly XRect Full = new(0, 0, W, H);

    private readonly Texture _texture = Texture.FromImage(new PixelImage(4, 4));

    // Text ten pixels wide per character, lines as tall as the size.
    private readonly DrawListChanges _changes = new((c, _, _) => c.TextLength * 10f, (size, _, _) => size);

    private readonly Material _material = new();

    private void Quad(DrawList list, float x, float y, float size, Color? colour = null, Material? material = null) => list.AddQuad(_texture,
        new Vector2(x, y), new Vector2(x + size, y), new Vector2(x + size, y + size), new Vector2(x, y + size),
        Vector2.Zero, Vector2.UnitX, Vector2.One, Vector2.UnitY, colour ?? Color.White, material: material);

    /// <summary>
    /// Each frame starts with a 400x400 quad that covers the whole 400x300 picture, so a change to
    /// the shared texture touches everything.
    /// </summary>
    private DrawList Frame(Action<DrawList> draw)
    {
        var list = new DrawList();
        Quad(list, 0, 0, 400);
        draw(list);
        return list;
    }

    /// <summary>
    /// Areas reach 2 pixels past a quad: the moved one sweeps x 10 to 40 and y 10 to 30, which
    /// gives (8, 8, 34, 24). The text box is 20 by 10 at (100, 100) and grows by 7 on each side to
    /// (93, 93, 34, 24). Null means that nothing needs drawing.
    /// </summary>
    public static TheoryData<string, XRect?> Cases => new()
    {
        { "same", null },
        { "moved", new XRect(8, 8, 34, 24) },
        { "recoloured", new XRect(8, 8, 24, 24) },
        { "text", new XRect(93, 93, 34, 24) },
        { "texture pixels", Full },
        { "material value", new XRect(8, 8, 24, 24) },
        { "one step more", Full },
        { "another clip", Full },
        { "another size", Full },
        { "invalidated", Full },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_what_differs_from_the_last_drawn_list_is_drawn_again(string change, XRect? expected)
    {
        var before = Frame(l =>
        {
            Quad(l, 10, 10, 20, material: _material);
            l.AddText("12", 0, 2, new Vector2(100, 100), 10, FontStyle.Normal, Color.White);
            l.PushScissor(new Rect(0, 0, 200, 200));
            l.PopScissor();
        });
        _changes.Remember(before, W, H);

        var after = Frame(l =>
        {
            Quad(l, change == "moved" ? 20 : 10, 10, 20, change == "recoloured" ? Color.Black : null, _material);
            l.AddText(change == "text" ? "13" : "12", 0, 2, new Vector2(100, 100), 10, FontStyle.Normal, Color.White);
            l.PushScissor(change == "another clip" ? new Rect(0, 0, 100, 100) : new Rect(0, 0, 200, 200));
            l.PopScissor();
            if (change == "one step more")
            {
                Quad(l, 300, 200, 5);
            }
        });
        if (change == "texture pixels")
        {
            // The background quad's texture: drawn again where that quad lies, here all of it.
            _texture.Image!.MarkChanged();
        }

        // Set after both lists are built, so their steps are equal and only the material's own
        // state tells of the change. The small quad alone uses the material, hence the small area.
        if (change == "material value")
        {
            _material.SetFloat("_Distortion", 3);
        }

        if (change == "invalidated")
        {
            _changes.Invalidate();
        }

        var size = change == "another size" ? (W + 1, H) : (W, H);
        // For another size the full area has the new width, 401, so the table's value is not used.
        Assert.Equal(change == "another size" ? new XRect(0, 0, W + 1, H) : expected, _changes.ChangedArea(after, size.Item1, size.Item2));
    }

    /// <summary>
    /// Quads at x 10 and 70 give areas from 8 to 42 and 68 to 102, apart until the one at 40, from
    /// 38 to 72, bridges them into 8 to 102. Five separate areas are too many and become one box
    /// around them all.
    /// </summary>
    public static TheoryData<string, XRect[]> SeparateCases => new()
    {
        // each quad moves right by 10: its old and new places make one area
        { "far apart", [new XRect(8, 8, 34, 24), new XRect(298, 248, 34, 24)] },
        { "near enough to meet", [new XRect(8, 8, 64, 24)] },
        { "two joined by a third", [new XRect(8, 8, 94, 24)] },
        { "more than can be kept apart", [new XRect(8, 8, 304, 214)] },
    };

    [Theory]
    [MemberData(nameof(SeparateCases))]
    public void Changes_far_apart_are_drawn_again_as_separate_areas(string layout, XRect[] expected)
    {
        (float X, float Y)[] quads = layout switch
        {
            "far apart" => [(10, 10), (300, 250)],
            "near enough to meet" => [(10, 10), (40, 10)],
            "two joined by a third" => [(10, 10), (70, 10), (40, 10)],
            _ => [(10, 10), (100, 10), (190, 10), (280, 10), (10, 200)],
        };
        DrawList Moved(float by) => Frame(l =>
        {
            foreach (var (x, y) in quads) Quad(l, x + by, y, 20);
        });
        _changes.Remember(Moved(0), W, H);
        var areas = new List<XRect>();

        Assert.True(_changes.ChangedAreas(Moved(10), W, H, areas));
        Assert.Equal(expected, areas.OrderBy(r => r.X).ThenBy(r => r.Y));
        // The remembered list is still the one at 0: asking for areas does not replace it, and a
        // frame without changes empties the caller's list.
        Assert.False(_changes.ChangedAreas(Moved(0), W, H, areas));
        Assert.Empty(areas);
    }
}
