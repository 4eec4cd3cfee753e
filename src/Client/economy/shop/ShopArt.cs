/*
 * Draws the shop's sprites in code and keeps them by name for the life of the process. The first
 * use of Get, Pack, Names or Register triggers Draw through a Lazy, and later uses read the
 * finished dictionary. Draw collects one job per picture, runs the jobs in parallel, each on its
 * own ArtCanvas, and stores the results on one thread afterwards. The drawing helpers therefore
 * must not share changing state or ask this class for another sprite while a job runs.
 */
using System.Numerics;
using Engine;
using Engine.Graphics;
using TexasHoldem.UI.Widgets;

namespace TexasHoldem.Art;

/// <summary>
/// The shop's pictures drawn in code: six chip-pack pictures from a small stack to a vault of chips, the offer card
/// frames by offer kind, the two art backdrops of timed offers, the discount and deal badges and the redeemed and
/// locked marks. Drawn once per process; <see cref="Register"/> puts them into a host's asset store by name.
/// </summary>
public static class ShopArt
{
    /// <summary>
    /// Followed by a position from 0 to PackCount - 1, as in "Shop/Pack_0" to "Shop/Pack_5".
    /// </summary>
    public const string PackPrefix = "Shop/Pack_";
    public const int PackCount = 6;
    public const string FrameTimed = "Shop/Frame_Timed";
    public const string FrameSeasonal = "Shop/Frame_Seasonal";
    public const string FrameInstant = "Shop/Frame_Instant";
    public const string FrameNormal = "Shop/Frame_Normal";
    public const string ChipCardFrame = "Shop/ChipCard";
    public const string ArtRegular = "Shop/Art_Regular";
    public const string ArtXmas = "Shop/Art_Xmas";
    public const string DiscountBadge = "Shop/Badge_Discount";
    public const string DealBadge = "Shop/Badge_Deal";
    public const string Ribbon = "Shop/Ribbon";
    public const string RedeemedMark = "Shop/Mark_Redeemed";
    public const string LockedMark = "Shop/Mark_Locked";
    public const string SeasonalPill = "Shop/Pill_Seasonal";

    private static readonly Color Gold = UiTheme.Gold;
    private static readonly Color GoldLight = UiTheme.GoldLight;
    private static readonly Color GoldDark = UiTheme.GoldDark;
    private static readonly Color Shade = new(0, 0, 0, 0.45f);

    /// <summary>
    /// Lazy lets one thread draw while others wait, and keeps an exception from Draw to throw it
    /// again on later uses. It also puts the drawing off until the static colours above are set;
    /// worker threads that read them during the type's own initialisation would block.
    /// </summary>
    private static readonly Lazy<Dictionary<string, Sprite>> All = new(Draw);

    /// <summary>
    /// Throws KeyNotFoundException for a name that Draw has no job for, so a new constant needs a
    /// job too.
    /// </summary>
    public static Sprite Get(string name) => All.Value[name];

    /// <summary>
    /// Positions outside the range take the nearest picture: -1 gives pack 0 and 9 gives pack 5.
    /// </summary>
    public static Sprite Pack(int position) => All.Value[PackPrefix + Math.Clamp(position, 0, PackCount - 1)];

    public static IEnumerable<string> Names => All.Value.Keys;

    /// <summary>
    /// Draws the pictures first if nothing has used them yet, so the cost of drawing can fall on
    /// this call.
    /// </summary>
    public static void Register(AssetStore assets)
    {
        foreach (var (name, sprite) in All.Value)
        {
            assets.Register(name, sprite);
        }
    }

    private static Dictionary<string, Sprite> Draw()
    {
        var jobs = new List<(string Name, Func<Sprite> Draw)>();
        for (var i = 0; i < PackCount; i++)
        {
            // A copy for the closure: the jobs run after the loop, when the shared i has reached
            // 6, and would otherwise all draw that size.
            var size = i;
            jobs.Add((PackPrefix + i, () => Drawn(new ArtCanvas(220, 180), PackPrefix + size, c => DrawPack(c, size))));
        }

        jobs.Add((FrameTimed, () => Frame(FrameTimed, "#1B5E3F", "#082A1D", Gold)));
        jobs.Add((FrameSeasonal, () => Frame(FrameSeasonal, "#8E1F2A", "#3B0B12", Color.FromHex("#F3EEE2"))));
        jobs.Add((FrameInstant, () => Frame(FrameInstant, "#5A2E8C", "#22103A", GoldLight)));
        jobs.Add((FrameNormal, () => Frame(FrameNormal, "#17506A", "#08212E", Gold)));
        jobs.Add((ChipCardFrame, () => Frame(ChipCardFrame, "#14503A", "#06241A", GoldDark)));
        jobs.Add((ArtRegular, () => Drawn(new ArtCanvas(400, 230), ArtRegular, DrawSunburst)));
        jobs.Add((ArtXmas, () => Drawn(new ArtCanvas(400, 230), ArtXmas, DrawSnow)));
        jobs.Add((DiscountBadge, () => Drawn(new ArtCanvas(120, 120), DiscountBadge, c => DrawStar(c, Color.FromHex("#E0352B"), Color.FromHex("#8E1410")))));
        jobs.Add((DealBadge, () => Drawn(new ArtCanvas(120, 120), DealBadge, c => DrawStar(c, GoldLight, GoldDark))));
        jobs.Add((Ribbon, () =>
        {
            var c = new ArtCanvas(200, 48);
            // The left tail with a notch 14 deep at mid-height; the next polygon mirrors it at the
            // right end. Both reach 6 under the band drawn after them, which starts at x 12, so no
            // gap shows.
            c.Polygon(Color.FromHex("#8E1410"), 0, 6, 14, 24, 0, 42, 18, 42, 18, 6);
            c.Polygon(Color.FromHex("#8E1410"), 200, 6, 186, 24, 200, 42, 182, 42, 182, 6);
            c.Gradient(12, 2, 176, 40, 6, Color.FromHex("#F0493C"), Color.FromHex("#B8231B"));
            c.StrokeRoundRect(12, 2, 176, 40, 6, 2, GoldLight);
            // The 30 wide ends hold the tails and the band's rounded corners, which end at x 18,
            // so only the plain middle stretches.
            return c.ToSprite(Ribbon, new SpriteBorder(30, 0, 30, 0));
        }));
        jobs.Add((SeasonalPill, () =>
        {
            // Only a rim and flakes at the ends: the hours and minutes stay readable in the middle.
            var c = new ArtCanvas(96, 48);
            c.StrokeRoundRect(2, 2, 92, 44, 20, 4, Color.FromHex("#E0352B"));
            c.StrokeRoundRect(6, 6, 84, 36, 16, 1.5f, Color.White.WithAlpha(0.8f));
            c.Circle(14, 24, 4, Color.White);
            c.Circle(82, 24, 4, Color.White);
            // The borders keep the flakes round: they span x 10 to 18 and 78 to 86, inside the end
            // pieces of 24.
            return c.ToSprite(SeasonalPill, new SpriteBorder(24, 22, 24, 22));
        }));
        jobs.Add((RedeemedMark, () => Drawn(new ArtCanvas(96, 96), RedeemedMark, c =>
        {
            c.Circle(48, 48, 44, Color.FromHex("#2F9E55"));
            c.Ring(48, 48, 44, 39, Color.FromHex("#BFF5CF"));
            c.Line(28, 50, 42, 64, 9, Color.White);
            c.Line(42, 64, 70, 32, 9, Color.White);
        })));
        // The shackle ring comes first so that the body, starting at y 40, covers its lower part.
        jobs.Add((LockedMark, () => Drawn(new ArtCanvas(96, 96), LockedMark, c =>
        {
            c.Ring(48, 38, 20, 12, GoldLight);
            c.RoundRect(22, 40, 52, 42, 8, Gold);
            c.StrokeRoundRect(22, 40, 52, 42, 8, 2, GoldDark);
            c.Circle(48, 58, 6, GoldDark);
            c.RoundRect(45, 60, 6, 12, 2, GoldDark);
        })));

        // Each job writes only its own slot, so the threads need no lock. The dictionary is filled
        // after Parallel.For returns because it does not allow concurrent writes.
        var drawn = new Sprite[jobs.Count];
        Parallel.For(0, jobs.Count, i => drawn[i] = jobs[i].Draw());
        var sprites = new Dictionary<string, Sprite>();
        for (var i = 0; i < jobs.Count; i++)
        {
            // A name used by two jobs would not fail here: the later job's sprite replaces the
            // earlier one.
            sprites[jobs[i].Name] = drawn[i];
        }

        return sprites;
    }

    /// <summary>
    /// For pictures shown whole: the sprite is made without a nine-slice border.
    /// </summary>
    private static Sprite Drawn(ArtCanvas canvas, string name, Action<ArtCanvas> draw)
    {
        draw(canvas);
        return canvas.ToSprite(name);
    }

    // A nine-sliced card: soft shadow, a top-lit gradient and a rim.
    private static Sprite Frame(string name, string top, string bottom, Color rim)
    {
        var c = new ArtCanvas(120, 120);
        c.Shadow(8, 10, 104, 104, 26, 8, Shade, 4);
        c.Gradient(6, 6, 108, 108, 26, Color.FromHex(top), Color.FromHex(bottom));
        c.StrokeRoundRect(7, 7, 106, 106, 25, 3, rim);
        // The corners end at 6 + 26 = 32, inside the border of 40, so they keep their shape while
        // the 40 x 40 middle stretches.
        return c.ToSprite(name, SpriteBorder.All(40));
    }

    // Stacks of chips that grow with the pack: one short stack for the smallest, two rows and a gold bar for the biggest.
    private static void DrawPack(ArtCanvas c, int size)
    {
        var colours = new[] { "#C62F2A", "#2657B5", "#23834F", "#1E1E24", "#6F3BA8", "#EDE6D6" };
        // Size 0 gives one stack of 3 chips in front and none behind; size 5 gives six stacks,
        // three behind with 15 chips and three in front with 13.
        var stacks = size + 1;
        var height = 3 + size * 2;
        var back = stacks / 2;
        var front = stacks - back;
        c.Ellipse(110, 162, 104, 14, new Color(0, 0, 0, 0.35f));
        // The back row is drawn first so that the front row overlaps it; its higher base and two
        // extra chips keep it visible. The colour index is shifted by 3, so at size 5 the six
        // stacks show six different colours.
        for (var s = 0; s < back; s++)
        {
            DrawStack(c, 110 + (s - (back - 1) / 2f) * 54, 130, height + 2, Color.FromHex(colours[(s + 3) % colours.Length]));
        }

        for (var s = 0; s < front; s++)
        {
            // Centres the row on x 110: three stacks stand at 54, 110 and 166, two at 82 and 138.
            // The division must be by 2f, as a whole-number one would push an even row off centre.
            DrawStack(c, 110 + (s - (front - 1) / 2f) * 56, 154, height, Color.FromHex(colours[s % colours.Length]));
        }

        // Sizes 4 and 5 get the gold bar, drawn last so that it lies in front of the stacks at the
        // lower left.
        if (size >= 4)
        {
            c.Polygon(Paint.Linear(new Vector2(0, 140), new Vector2(0, 172), GoldLight, GoldDark), 14, 172, 28, 146, 74, 146, 88, 172);
        }
    }

    private static void DrawStack(ArtCanvas c, float x, float baseY, int count, Color colour)
    {
        // Edge marks must stand out from the chip: the components of the cream colour #EDE6D6 add
        // up to about 2.67 and get red marks, while the other pack colours stay below 1.4 and get
        // cream ones.
        var edge = colour.R + colour.G + colour.B > 2.2f ? Color.FromHex("#C23B34") : Color.FromHex("#F3EEE2");
        const float rx = 24;
        const float ry = 8;
        const float step = 6;
        // Works from the bottom up so that each chip covers part of the one below.
        for (var i = 0; i < count; i++)
        {
            var y = baseY - i * step;
            c.Ellipse(x, y + 2, rx, ry, Darker(colour, 0.55f));
            c.RoundRect(x - rx, y - 3, 2 * rx, 5, 2, Darker(colour, 0.8f));
            // Five marks at offsets -18, -9, 0, 9 and 18; with their width of 4 they stay within
            // the radius of 24.
            for (var k = -2; k <= 2; k++)
            {
                c.RoundRect(x + k * 9 - 2, y - 3, 4, 5, 1, edge.WithAlpha(0.85f));
            }
        }

        // The face lies 3 above the centre of the last chip: with 3 chips on base 154 that is 154
        // - 12 - 3 = 139. A count of at least 1 is expected, as the face is drawn in any case.
        var top = baseY - (count - 1) * step - 3;
        c.Ellipse(x, top, rx, ry, colour);
        c.Ellipse(x, top, rx * 0.62f, ry * 0.62f, Darker(colour, 0.82f));
        c.Ellipse(x, top, rx * 0.4f, ry * 0.4f, edge.WithAlpha(0.8f));
    }

    private static void DrawSunburst(ArtCanvas c)
    {
        c.RoundRect(0, 0, 400, 230, 18, Paint.Radial(new Vector2(200, 120), 260, Color.FromHex("#3A8F5C"), Color.FromHex("#0B3D2A")));
        // 18 rays, one every 20 degrees, close the full circle; each is 9 wide and leaves a gap of
        // 11. The radius of 300 reaches past the corners, which are about 239 from the centre.
        for (var i = 0; i < 18; i++)
        {
            c.Pie(200, 130, 300, i * 20f, 9f, GoldLight.WithAlpha(0.10f));
        }

        // The glow fades to zero alpha at its own radius, so the circle shows no edge.
        c.Circle(200, 130, 80, Paint.Radial(new Vector2(200, 130), 80, GoldLight.WithAlpha(0.55f), GoldLight.WithAlpha(0)));
    }

    private static void DrawSnow(ArtCanvas c)
    {
        c.RoundRect(0, 0, 400, 230, 18, Paint.Radial(new Vector2(200, 120), 260, Color.FromHex("#B8323B"), Color.FromHex("#4A0C14")));
        // The fixed seed repeats the same flakes within a given runtime. The values are drawn in
        // the order x, y, radius, alpha, so changing that order or adding a call moves the flakes.
        var random = new Random(7);
        for (var i = 0; i < 46; i++)
        {
            var x = (float)random.NextDouble() * 400;
            var y = (float)random.NextDouble() * 230;
            var r = 1.5f + (float)random.NextDouble() * 3.5f;
            c.Circle(x, y, r, Color.White.WithAlpha(0.35f + (float)random.NextDouble() * 0.5f));
        }

        // The centre lies below the lower edge of 230, so only the top of the ellipse shows, as a
        // mound from y 196 down; it covers flakes that fell there.
        c.Ellipse(200, 236, 240, 40, Color.FromHex("#F3EEE2"));
        c.Circle(200, 130, 80, Paint.Radial(new Vector2(200, 130), 80, Color.White.WithAlpha(0.35f), Color.White.WithAlpha(0)));
    }

    private static void DrawStar(ArtCanvas c, Color fill, Color dark)
    {
        const int points = 14;
        // Two vertices per point, tip and notch, with two coordinates each: 14 * 4 = 56 numbers.
        var outer = new float[points * 4];
        for (var i = 0; i < points * 2; i++)
        {
            var angle = MathF.PI * i / points;
            // Even vertices are tips at 58, odd ones notches at 48; a tip reaches 60 + 58 = 118
            // and so stays on the canvas of 120.
            var r = i % 2 == 0 ? 58f : 48f;
            outer[2 * i] = 60 + r * MathF.Cos(angle);
            outer[2 * i + 1] = 60 + r * MathF.Sin(angle);
        }

        c.Polygon(dark, outer);
        // The gradient runs from y 16 to 104, the exact height of the disc (60 - 44 to 60 + 44),
        // so both end colours are reached.
        c.Circle(60, 60, 44, Paint.Linear(new Vector2(0, 16), new Vector2(0, 104), fill, dark));
        c.Ring(60, 60, 44, 40, Color.White.WithAlpha(0.6f));
    }

    /// <summary>
    /// Scales the colour and keeps the alpha; k is a share of the brightness, so a smaller k gives
    /// a darker result.
    /// </summary>
    private static Color Darker(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);
}
