/*
 * Draws the avatar pictures and keeps them for the life of the process. Register, TryGetPart,
 * Background and Frame go through Parts, which on its first call draws the whole set under a lock
 * and afterwards hands back the cached dictionary. Inside it, Draw picks the method for a layer,
 * the canvas is clipped to a circle and cropped, and the sprite is stored with its offset under
 * the name from PartName. The drawing methods share one coordinate frame, with y down and the head
 * centred at (100, 90), so hair, eyes, hats and glasses fit each other only while those numbers
 * agree.
 */
using System.Numerics;
using Engine;
using Engine.Graphics;
using TexasHoldem.UI.Widgets;

namespace TexasHoldem.Art;

/// <summary>
/// The seven avatar layers drawn in code, one sprite per part id of every layer's range, each cropped to what it
/// shows and placed by its offset from the avatar's centre (design space 200 x 200, y up for offsets).
/// Layers stack in part order: body, hair, mouth, nose, eyes, hat, glasses.
/// </summary>
public static class AvatarArt
{
    /// <summary>
    /// The coordinates in the drawing methods are written out for a canvas of 200 with its centre
    /// at (100, 100), and do not follow this value. Changing it alone would shift each part's
    /// offset, which is measured from half the canvas width and height.
    /// </summary>
    public const float Size = 200f;

    public const string BackgroundName = "Avatar/Background";
    public const string FrameName = "Avatar/Frame";

    /// <summary>
    /// The index is the part type. It must stay in step with MaxIds and with the cases in Draw.
    /// </summary>
    public static readonly string[] LayerNames = ["Body", "Hair", "Mouth", "Nose", "Eyes", "Hat", "Glasses"];

    // Highest id per layer; id 0 (where the layer may be empty) has no picture.
    public static readonly int[] MaxIds = [24, 8, 6, 6, 6, 4, 3];

    /// <summary>
    /// Each skin is paired with every shirt, so 6 skins times 4 shirts fill the 24 body ids in
    /// MaxIds. A colour added here or to Shirts is reached in full only if that limit is raised
    /// too.
    /// </summary>
    private static readonly Color[] Skins =
    [
        Color.FromHex("#F6D7C3"), Color.FromHex("#EEC1A0"), Color.FromHex("#D9A07A"),
        Color.FromHex("#B97850"), Color.FromHex("#8D5A3B"), Color.FromHex("#5E3B27"),
    ];

    private static readonly Color[] Shirts =
    [
        Color.FromHex("#1F6B4A"), Color.FromHex("#2B4C8C"), Color.FromHex("#7A2435"), Color.FromHex("#3A3F47"),
    ];

    /// <summary>
    /// Picked by hair id, so a style has one fixed colour: id 3 is drawn in the third.
    /// </summary>
    private static readonly Color[] HairColours =
    [
        Color.FromHex("#1E1A18"), Color.FromHex("#5A3A22"), Color.FromHex("#D8B25A"), Color.FromHex("#A4471F"),
        Color.FromHex("#9A9A9A"), Color.FromHex("#3B2616"), Color.FromHex("#E8E0C8"), Color.FromHex("#22283A"),
    ];

    private static readonly Color Ink = Color.FromHex("#1B1410");
    /// <summary>
    /// Translucent, so the skin of whichever body lies underneath shows through. A nose sprite is
    /// made once and has to suit all six skins.
    /// </summary>
    private static readonly Color Shade = new(0.25f, 0.12f, 0.06f, 0.35f);
    private static readonly Color Lips = Color.FromHex("#9E3B3B");
    private static readonly Color MouthDark = Color.FromHex("#4A1414");

    /// <summary>
    /// Held for the whole first drawing. Code run by the parallel workers must not call Parts,
    /// Background or Frame: a worker would wait for this lock while its holder waits for the
    /// worker.
    /// </summary>
    private static readonly object Gate = new();
    /// <summary>
    /// Null until the set is complete. It is assigned after _background and _frame, so a non-null
    /// value means those two are ready as well.
    /// </summary>
    private static Dictionary<string, (Sprite Sprite, Vector2 Offset)>? _parts;

    /// <summary>How many bodies share one skin colour (the editor's skin groups).</summary>
    public static int BodiesPerSkin => Shirts.Length;

    /// <summary>The skin colours, in the order of the body id runs.</summary>
    public static IReadOnlyList<Color> SkinColours => Skins;
    /// <summary>
    /// Filled in by Parts, so it may be read only after a call to Parts has returned.
    /// </summary>
    private static Sprite? _background;
    private static Sprite? _frame;

    /// <summary>The asset name of a part picture, e.g. "Avatar/Hair/3".</summary>
    public static string PartName(int partType, int id) =>
        "Avatar/" + (partType >= 0 && partType < LayerNames.Length ? LayerNames[partType] : "Part" + partType) + "/" + id;

    /// <summary>Draws every part once per process and registers the pictures in the asset store.</summary>
    public static void Register(AssetStore assets)
    {
        // Must run before the two registrations below, because it is what fills _background and
        // _frame.
        var parts = Parts();
        foreach (var (name, part) in parts)
        {
            assets.Register(name, part.Sprite);
        }

        assets.Register(BackgroundName, _background!);
        assets.Register(FrameName, _frame!);
    }

    /// <summary>The generated picture of a part and its place on the avatar; false for id 0 or an unknown id.</summary>
    public static bool TryGetPart(int partType, int id, out Sprite sprite, out Vector2 offset)
    {
        // Nothing needs a range check here. Jobs start at id 1, so "Avatar/Hair/0" is never
        // stored, and a type outside the layers becomes a name such as "Avatar/Part7/1", which is
        // not a key either.
        if (Parts().TryGetValue(PartName(partType, id), out var part))
        {
            (sprite, offset) = part;
            return true;
        }

        // The sprite is null in spite of its non-nullable type, so callers must test the result
        // before using it.
        sprite = null!;
        offset = default;
        return false;
    }

    public static Sprite Background
    {
        get
        {
            // Called for its side effect. The first read therefore costs the drawing of the whole
            // avatar set, not just of this disc.
            Parts();
            return _background!;
        }
    }

    public static Sprite Frame
    {
        get
        {
            Parts();
            return _frame!;
        }
    }

    private static Dictionary<string, (Sprite Sprite, Vector2 Offset)> Parts()
    {
        // A second caller arriving during the first drawing waits here, then finds _parts set and
        // returns the same dictionary. If drawing throws, _parts stays null and the next call
        // starts again.
        lock (Gate)
        {
            if (_parts != null)
            {
                return _parts;
            }

            // Flattens layers and ids into one list so that the parallel loop can address them by
            // index: 24 + 8 + 6 + 6 + 6 + 4 + 3 = 57 jobs.
            var jobs = new List<(int Type, int Id)>();
            for (var type = 0; type < LayerNames.Length; type++)
            {
                for (var id = 1; id <= MaxIds[type]; id++)
                {
                    jobs.Add((type, id));
                }
            }

            // Every part has its own canvas, so they are drawn side by side.
            var drawn = new (Sprite Sprite, Vector2 Offset)?[jobs.Count];
            // Each worker writes only to its own slot of drawn, which needs no lock. The
            // dictionary is filled afterwards on one thread, since Dictionary does not allow
            // concurrent writes.
            Parallel.For(0, jobs.Count, i =>
            {
                var (type, id) = jobs[i];
                var canvas = new ArtCanvas(Size, Size, 1.5f);
                Draw(canvas, type, id);
                // Has to come before the crop, which measures the pixels still visible. Radius 98
                // keeps a part just inside the frame, whose inner edge is at 98.5.
                canvas.ClipToCircle(100, 100, 98);
                drawn[i] = canvas.ToCroppedSprite(PartName(type, id));
            });
            var parts = new Dictionary<string, (Sprite Sprite, Vector2 Offset)>();
            for (var i = 0; i < jobs.Count; i++)
            {
                // The slot is null when the canvas held no visible pixel. Such a part is left out,
                // and TryGetPart then returns false for it.
                if (drawn[i] is { } part)
                {
                    parts[PartName(jobs[i].Type, jobs[i].Id)] = part;
                }
            }

            // Not cropped, so the sprite keeps the full 200 x 200 size and its centre is the
            // avatar's centre. The disc reaches 99, one unit past the parts.
            var background = new ArtCanvas(Size, Size, 1.5f);
            background.Circle(100, 100, 99, Color.White);
            _background = background.ToSprite(BackgroundName);

            // Eight units wider on each side, because the ring reaches radius 107 and a canvas of
            // 200 has room for 100. The centre moves to 108 accordingly.
            var frame = new ArtCanvas(Size + 16, Size + 16, 1.5f);
            frame.Ring(108, 108, 107, 99, Paint.Linear(new Vector2(0, 0), new Vector2(0, 216), UiTheme.GoldLight, UiTheme.GoldDark));
            // Painted after the gold, so it darkens the gold's inner edge from 99 to 100 and adds
            // a half-unit line inside it.
            frame.Ring(108, 108, 100, 98.5f, new Color(0, 0, 0, 0.35f));
            _frame = frame.ToSprite(FrameName);
            // Assigned last, so that a failure in any step above leaves the cache empty rather
            // than half filled.
            _parts = parts;
            return parts;
        }
    }

    private static void Draw(ArtCanvas c, int type, int id)
    {
        // A type without a case draws nothing and so yields no part. Within a layer it is
        // different: an id without a case of its own falls into that method's default and repeats
        // its picture.
        switch (type)
        {
            // For id 6, (6 - 1) / 4 = 1 gives the second skin and (6 - 1) % 4 = 1 the second
            // shirt.
            case 0:
                // Bodies come in runs of one skin (ids 1-4 the first skin, 5-8 the second, ...), as the editor groups them.
                DrawBody(c, Skins[(id - 1) / Shirts.Length % Skins.Length], Shirts[(id - 1) % Shirts.Length]);
                break;
            case 1:
                DrawHair(c, id, HairColours[(id - 1) % HairColours.Length]);
                break;
            case 2:
                DrawMouth(c, id);
                break;
            case 3:
                DrawNose(c, id);
                break;
            case 4:
                DrawEyes(c, id);
                break;
            case 5:
                DrawHat(c, id);
                break;
            case 6:
                DrawGlasses(c, id);
                break;
        }
    }

    /// <summary>
    /// Scales the channels towards black and leaves alpha alone, so it also works on translucent
    /// colours such as Shade.
    /// </summary>
    private static Color Darker(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    /// <summary>
    /// Moves each channel the fraction k of its distance to 1, so for k from 0 to 1 it cannot
    /// overshoot: 0.4 with k = 0.25 becomes 0.55.
    /// </summary>
    private static Color Lighter(Color c, float k) => new(c.R + (1 - c.R) * k, c.G + (1 - c.G) * k, c.B + (1 - c.B) * k, c.A);

    /// <summary>
    /// Paints from back to front, so the order of the calls decides what stays visible.
    /// </summary>
    private static void DrawBody(ArtCanvas c, Color skin, Color shirt)
    {
        // Runs to y = 240, below the canvas. The canvas edge and the circle clip cut it into
        // shoulders, and the gradient ends at 200, where the canvas does.
        c.RoundRect(26, 150, 148, 90, 48, Paint.Linear(new Vector2(0, 150), new Vector2(0, 200), Lighter(shirt, 0.15f), Darker(shirt, 0.8f)));
        // The neck spans 116 to 164 and the head ends at 142, so the head painted later hides the
        // join.
        c.RoundRect(84, 116, 32, 48, 12, Darker(skin, 0.88f));
        c.Polygon(Darker(skin, 0.88f), 80, 150, 100, 182, 120, 150);
        // The two gold lines follow the sloping sides of the skin triangle above and turn it into
        // a collar.
        c.Line(80, 151, 100, 182, 5, UiTheme.Gold);
        c.Line(120, 151, 100, 182, 5, UiTheme.Gold);
        // The ears sit at 100 - 44 and 100 + 44, the sides of the head, which then covers their
        // inner halves.
        c.Circle(56, 96, 11, skin);
        c.Circle(144, 96, 11, skin);
        c.Circle(56, 96, 6, Darker(skin, 0.85f));
        c.Circle(144, 96, 6, Darker(skin, 0.85f));
        // The centre and the radii 44 and 52 are repeated in Head. Change them together, or the
        // hair no longer follows the skull.
        c.Ellipse(100, 90, 44, 52, skin);
        c.Ellipse(72, 110, 8, 5, new Color(0.9f, 0.35f, 0.35f, 0.18f));
        c.Ellipse(128, 110, 8, 5, new Color(0.9f, 0.35f, 0.35f, 0.18f));
    }

    // A point on the head's outline (centre 100, 90), grown by e units; angle in degrees, 270 is the top.
    private static (float X, float Y) Head(float degrees, float e)
    {
        // With y down the sine is -1 at 270 degrees, so Head(270, 0) is (100, 38), the crown.
        var a = degrees * MathF.PI / 180f;
        return (100 + (44 + e) * MathF.Cos(a), 90 + (52 + e) * MathF.Sin(a));
    }

    /// <summary>
    /// Returns x and y alternating, the form Polygon takes, for steps + 1 points with both ends
    /// included. The optional grow pushes point i further out by the amount it returns. Steps must
    /// be above zero because it is a divisor.
    /// </summary>
    private static List<float> Arc(float from, float to, float e, int steps, Func<int, float>? grow = null)
    {
        var points = new List<float>();
        for (var i = 0; i <= steps; i++)
        {
            var (x, y) = Head(from + (to - from) * i / steps, e + (grow?.Invoke(i) ?? 0));
            points.Add(x);
            points.Add(y);
        }

        return points;
    }

    /// <summary>
    /// Most styles are one closed polygon: Arc gives the outer edge from left to right over the
    /// crown, and the hand-placed points lead back from right to left along the hairline. Points
    /// added in the other direction would make the outline cross itself.
    /// </summary>
    private static void DrawHair(ArtCanvas c, int id, Color colour)
    {
        var shine = Lighter(colour, 0.25f);
        switch (id)
        {
            case 1: // short crop
            {
                // Starts near (52, 82) at the left temple and ends at its mirror image on the
                // right, which is why the added points begin at x = 140.
                var p = Arc(188, 352, 4, 24);
                p.AddRange([140, 68, 118, 60, 100, 62, 80, 58, 60, 68]);
                c.Polygon(colour, p.ToArray());
                break;
            }

            case 2: // side part
            {
                var p = Arc(184, 356, 5, 24);
                p.AddRange([143, 76, 128, 58, 104, 52, 78, 64, 58, 84]);
                c.Polygon(colour, p.ToArray());
                c.Line(104, 44, 96, 58, 3, shine);
                break;
            }

            case 3: // spikes
            {
                // Odd points stand 14 units further out. With 16 steps both ends are even and stay
                // at the base, which leaves eight spikes.
                var p = Arc(190, 350, 4, 16, i => i % 2 == 1 ? 14 : 0);
                p.AddRange([138, 64, 100, 58, 62, 64]);
                c.Polygon(colour, p.ToArray());
                break;
            }

            case 4: // long
            {
                // One outline for both side locks: up from the lower left, over the head, down to
                // (152, 162), then back up and round the face. The arc ends at 368 rather than 8
                // because a sweep from 172 to 8 would pass under the chin.
                var p = new List<float> { 50, 162 };
                p.AddRange(Arc(172, 368, 5, 28));
                p.AddRange([152, 162, 136, 162, 138, 84, 118, 62, 100, 60, 82, 62, 62, 84, 64, 162]);
                c.Polygon(colour, p.ToArray());
                c.Line(76, 46, 92, 40, 3, shine);
                break;
            }

            case 5: // curls
            {
                var p = Arc(190, 350, 2, 16);
                p.AddRange([138, 66, 100, 60, 62, 66]);
                c.Polygon(colour, p.ToArray());
                for (var i = 0; i <= 8; i++)
                {
                    // Nine curls, 19.5 degrees apart from 192 to 348. They are about 16 units
                    // apart and 22 wide, so they overlap and hide the cap's plain edge.
                    var (x, y) = Head(192 + 156f * i / 8, 2);
                    c.Circle(x, y, 11, colour);
                    c.Circle(x - 2, y - 3, 4, shine);
                }

                break;
            }

            case 6: // bun
            {
                var p = Arc(188, 352, 3, 24);
                p.AddRange([140, 66, 100, 56, 60, 66]);
                c.Polygon(colour, p.ToArray());
                // Spans y from 8 to 44, while the cap's top is at 35, so the bun and the cap join
                // without a gap.
                c.Circle(100, 26, 18, colour);
                c.Circle(94, 20, 5, shine);
                break;
            }

            case 7: // mohawk
                c.Polygon(colour, 84, 64, 86, 40, 92, 24, 100, 12, 108, 24, 114, 40, 116, 64, 100, 56);
                c.Line(100, 18, 100, 50, 3, shine);
                break;

            default: // buzz cut
            {
                // Sits two units outside the skull and is slightly translucent, so some skin shows
                // through.
                var p = Arc(196, 344, 2, 24);
                p.AddRange([136, 56, 100, 46, 64, 56]);
                c.Polygon(colour.WithAlpha(0.85f), p.ToArray());
                break;
            }
        }
    }

    // A band along a circle's arc (y down, angles in degrees from the positive x axis).
    private static void ArcBand(ArtCanvas c, float cx, float cy, float r, float thick, float from, float to, Paint paint)
    {
        // The band is centred on r: a radius of 18 and a thickness of 4 cover 16 to 20. Since y
        // points down, angles around 90 curve like a smile and angles around 270 like an arch.
        var p = new List<float>();
        const int steps = 16;
        for (var i = 0; i <= steps; i++)
        {
            var a = (from + (to - from) * i / steps) * MathF.PI / 180f;
            p.Add(cx + (r + thick / 2) * MathF.Cos(a));
            p.Add(cy + (r + thick / 2) * MathF.Sin(a));
        }

        // Runs backwards so that the inner edge joins the end of the outer one. Going forwards
        // would twist the band into a bow tie.
        for (var i = steps; i >= 0; i--)
        {
            var a = (from + (to - from) * i / steps) * MathF.PI / 180f;
            p.Add(cx + (r - thick / 2) * MathF.Cos(a));
            p.Add(cy + (r - thick / 2) * MathF.Sin(a));
        }

        c.Polygon(paint, p.ToArray());
    }

    private static void DrawMouth(ArtCanvas c, int id)
    {
        switch (id)
        {
            case 1: // smile
                ArcBand(c, 100, 104, 18, 4, 30, 150, Lips);
                break;
            case 2: // grin
            {
                // The lower half of an ellipse, from (82, 116) through (100, 130) to (118, 116).
                // The minus before the cosine makes it start on the left.
                var p = new List<float> { 82, 116 };
                for (var i = 0; i <= 12; i++)
                {
                    var a = MathF.PI * i / 12;
                    p.Add(100 - 18 * MathF.Cos(a));
                    p.Add(116 + 14 * MathF.Sin(a));
                }

                c.Polygon(MouthDark, p.ToArray());
                c.RoundRect(86, 116, 28, 5, 2, Color.White);
                break;
            }

            case 3: // straight
                c.Line(88, 122, 112, 122, 4, Lips);
                break;
            case 4: // surprised
                c.Ellipse(100, 122, 7, 9, Lips);
                c.Ellipse(100, 122, 4, 6, MouthDark);
                break;
            case 5: // smirk
                c.Line(88, 122, 108, 120, 4, Lips);
                // Its lower end, at 80 degrees, is near (107, 120) and meets the end of the line,
                // so only the right corner of the mouth turns up.
                ArcBand(c, 106, 114, 6, 3.5f, -10, 80, Lips);
                break;
            default: // laugh
            {
                var p = new List<float>();
                for (var i = 0; i <= 14; i++)
                {
                    var a = MathF.PI * i / 14;
                    p.Add(100 - 20 * MathF.Cos(a));
                    p.Add(114 + 18 * MathF.Sin(a));
                }

                c.Polygon(MouthDark, p.ToArray());
                c.Ellipse(100, 126, 9, 5, Color.FromHex("#D8646A"));
                c.RoundRect(86, 113, 28, 4, 2, Color.White);
                break;
            }
        }
    }

    private static void DrawNose(ArtCanvas c, int id)
    {
        switch (id)
        {
            case 1:
                c.Ellipse(100, 104, 7, 4, Shade);
                break;
            case 2:
                c.Line(100, 88, 95, 106, 3, Shade);
                c.Line(95, 106, 103, 106, 3, Shade);
                break;
            case 3:
                c.Polygon(Shade, 100, 92, 108, 108, 92, 108);
                break;
            case 4:
                c.Circle(100, 102, 7, Shade);
                c.Circle(98, 100, 2.5f, new Color(1, 1, 1, 0.35f));
                break;
            case 5:
                c.Line(100, 84, 100, 104, 3, Shade);
                c.Circle(95, 107, 2.5f, Shade);
                c.Circle(105, 107, 2.5f, Shade);
                break;
            default:
                c.Ellipse(100, 104, 11, 5, Shade);
                // Stronger than Shade in both tone and alpha, so the nostrils stand out on the
                // ellipse beneath them.
                c.Circle(94, 105, 2.5f, Darker(Shade, 0.6f).WithAlpha(0.6f));
                c.Circle(106, 105, 2.5f, Darker(Shade, 0.6f).WithAlpha(0.6f));
                break;
        }
    }

    private static void DrawEyes(ArtCanvas c, int id)
    {
        var brow = Color.FromHex("#3B2616");
        // The eyes are 18 units either side of x = 100, and DrawGlasses repeats these centres. The
        // shape is shifted, not mirrored, so highlights fall on the same side of both eyes.
        foreach (var x in new[] { 82f, 118f })
        {
            switch (id)
            {
                case 1: // dots
                    c.Circle(x, 86, 5, Ink);
                    c.Circle(x + 1.5f, 84.5f, 1.5f, Color.White);
                    break;
                case 2: // brown
                    c.Ellipse(x, 86, 9, 7, Color.White);
                    c.Circle(x, 86, 5, Color.FromHex("#6B4423"));
                    c.Circle(x, 86, 2.5f, Ink);
                    c.Circle(x + 2, 84, 1.3f, Color.White);
                    break;
                case 3: // blue with lashes
                    c.Ellipse(x, 86, 9, 7, Color.White);
                    c.Circle(x, 86, 5, Color.FromHex("#3A7BD5"));
                    c.Circle(x, 86, 2.5f, Ink);
                    ArcBand(c, x, 92, 11, 3f, 205, 335, Ink);
                    break;
                case 4: // sleepy
                    c.Ellipse(x, 88, 8, 5, Color.White);
                    c.Circle(x, 89, 3.5f, Ink);
                    // The lid goes on last, since it has to cover the top of the eye.
                    c.RoundRect(x - 10, 80, 20, 7, 3, new Color(0.55f, 0.35f, 0.25f, 0.6f));
                    break;
                case 5: // happy
                    ArcBand(c, x, 90, 7, 3, 200, 340, Ink);
                    break;
                default: // green with brows
                    c.Ellipse(x, 87, 9, 7, Color.White);
                    c.Circle(x, 87, 5, Color.FromHex("#3C9A5F"));
                    c.Circle(x, 87, 2.5f, Ink);
                    c.Circle(x + 2, 85, 1.3f, Color.White);
                    // The left brow goes from 74 to 72 towards the nose and the right one from 74
                    // to 76 away from it, so both are two units higher at the inner end.
                    c.Line(x - 9, 74, x + 9, x < 100 ? 72 : 76, 3.5f, brow);
                    break;
            }
        }
    }

    private static void DrawHat(ArtCanvas c, int id)
    {
        switch (id)
        {
            case 1: // cowboy
            {
                var leather = Color.FromHex("#8A5A2B");
                c.Ellipse(100, 54, 72, 13, Darker(leather, 0.85f));
                // Painted over the brim, of which the sides and the front edge remain visible.
                c.RoundRect(66, 12, 68, 44, 16, leather);
                c.Ellipse(100, 16, 20, 5, Darker(leather, 0.75f));
                c.RoundRect(66, 40, 68, 8, 2, Ink);
                c.Circle(100, 44, 3, UiTheme.Gold);
                break;
            }

            case 2: // cap
            {
                var cap = Color.FromHex("#1F6B4A");
                c.Ellipse(100, 56, 54, 9, Darker(cap, 0.7f));
                var p = new List<float>();
                for (var i = 0; i <= 16; i++)
                {
                    // Angles from pi to two pi give the upper half, from (53, 58) over (100, 18)
                    // to (147, 58).
                    var a = MathF.PI + MathF.PI * i / 16;
                    p.Add(100 + 47 * MathF.Cos(a));
                    p.Add(58 + 40 * MathF.Sin(a));
                }

                c.Polygon(cap, p.ToArray());
                c.Circle(100, 38, 7, UiTheme.Gold);
                c.Circle(100, 19, 3, Darker(cap, 0.7f));
                break;
            }

            case 3: // top hat
                c.Ellipse(100, 54, 62, 10, Ink);
                // The upper corners reach slightly beyond the clip circle of radius 98, which
                // trims them.
                c.RoundRect(70, 4, 60, 52, 4, Paint.Linear(new Vector2(70, 0), new Vector2(130, 0), Color.FromHex("#2A2A2E"), Color.FromHex("#111114")));
                c.RoundRect(70, 40, 60, 9, 1, UiTheme.Gold);
                break;
            default: // beanie
            {
                var wool = Color.FromHex("#B8322B");
                var p = new List<float>();
                for (var i = 0; i <= 16; i++)
                {
                    var a = MathF.PI + MathF.PI * i / 16;
                    p.Add(100 + 46 * MathF.Cos(a));
                    p.Add(58 + 44 * MathF.Sin(a));
                }

                c.Polygon(wool, p.ToArray());
                for (var x = 66f; x <= 134f; x += 12)
                {
                    // Six ribs, from x = 66 to 126. Each starts lower the further it is from the
                    // middle, 36.2 at x = 66 against 26.6 at 102, to follow the dome. The cuff
                    // painted next hides their lower ends.
                    c.Line(x, 26 + MathF.Abs(x - 100) * 0.3f, x, 54, 2.5f, Darker(wool, 0.85f));
                }

                c.RoundRect(52, 50, 96, 16, 7, Lighter(wool, 0.1f));
                // The top is at y = 2, exactly 98 from the canvas centre, so a larger or higher
                // bobble would be cut by the clip.
                c.Circle(100, 12, 10, Color.FromHex("#F1EDE4"));
                break;
            }
        }
    }

    private static void DrawGlasses(ArtCanvas c, int id)
    {
        var frame = Color.FromHex("#222222");
        switch (id)
        {
            case 1: // round
                c.Ring(82, 86, 14, 11, frame);
                c.Ring(118, 86, 14, 11, frame);
                // The low alpha keeps the eye layer visible through the lens.
                c.Circle(82, 86, 11, new Color(0.8f, 0.9f, 1f, 0.18f));
                c.Circle(118, 86, 11, new Color(0.8f, 0.9f, 1f, 0.18f));
                c.Line(96, 84, 104, 84, 3, frame);
                c.Line(68, 84, 58, 82, 3, frame);
                c.Line(132, 84, 142, 82, 3, frame);
                break;
            case 2: // square, gold rims
                c.StrokeRoundRect(66, 75, 32, 22, 5, 3, UiTheme.GoldDark);
                c.StrokeRoundRect(102, 75, 32, 22, 5, 3, UiTheme.GoldDark);
                // Inset by 1.5, half the rim's width of 3, so the glass meets the middle of the
                // rim.
                c.RoundRect(67.5f, 76.5f, 29, 19, 4, new Color(0.8f, 0.9f, 1f, 0.16f));
                c.RoundRect(103.5f, 76.5f, 29, 19, 4, new Color(0.8f, 0.9f, 1f, 0.16f));
                c.Line(98, 82, 102, 82, 3, UiTheme.GoldDark);
                c.Line(66, 82, 58, 80, 3, UiTheme.GoldDark);
                c.Line(134, 82, 142, 80, 3, UiTheme.GoldDark);
                break;
            default: // sunglasses
                // Opaque and wider than the eyes, so it hides whichever eye part lies beneath it.
                c.RoundRect(64, 76, 34, 20, 8, Paint.Linear(new Vector2(0, 76), new Vector2(0, 96), Color.FromHex("#3A3A44"), Color.FromHex("#0C0C10")));
                c.RoundRect(102, 76, 34, 20, 8, Paint.Linear(new Vector2(0, 76), new Vector2(0, 96), Color.FromHex("#3A3A44"), Color.FromHex("#0C0C10")));
                c.Line(96, 80, 104, 80, 4, frame);
                c.Line(70, 80, 80, 80, 2, new Color(1, 1, 1, 0.35f));
                c.Line(108, 80, 118, 80, 2, new Color(1, 1, 1, 0.35f));
                c.Line(64, 80, 57, 79, 3, frame);
                c.Line(136, 80, 143, 79, 3, frame);
                break;
        }
    }
}
