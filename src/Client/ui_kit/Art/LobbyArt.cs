/*
 * Builds the lobby's sprites and looks them up by asset name. The first use of All runs Draw,
 * which collects one job per picture, runs the jobs in parallel and returns a dictionary that the
 * accessors and Register share. Most jobs go through Drawn, which only sets up a deferred canvas
 * whose pixels are painted when first read; the arrows, the bar back and the tile frame are
 * painted inside Draw itself. Preload reads the pixels early on worker threads, apart from the
 * club badges, and then has the avatar parts drawn.
 */
using System.Numerics;
using Engine;
using Engine.Graphics;
using TexasHoldem.UI.Widgets;

namespace TexasHoldem.Art;

/// <summary>
/// The lobby's pictures drawn in code: header and entry icons, chips, club badges, the level bar and the table
/// tiles' art. Each is painted when first needed and may be let go and painted again; <see cref="Register"/> puts
/// them into a host's asset store by name.
/// </summary>
public static class LobbyArt
{
    public const string IconPrefix = "Icons/";
    public const string ChipPrefix = "Chips/Chip_";
    public const string BadgePrefix = "Clubs/Badge_";
    public const string TablePrefix = "Lobby/Table_";
    public const string ArrowsName = "Lobby/Arrows";
    public const string BarBackName = "Lobby/BarBack";
    public const string BarFillName = "Lobby/BarFill";
    public const string TileFrameName = "Lobby/TileFrame";
    /// <summary>
    /// DrawBadge has twelve colours and twelve combinations of suit and bars. A higher count would
    /// repeat both.
    /// </summary>
    public const int BadgeCount = 12;

    /// <summary>
    /// A name added here also needs a case in DrawIcon, where an unmatched name is drawn as the
    /// price tag.
    /// </summary>
    public static readonly string[] IconNames =
    [
        "Settings", "Profile", "Shop", "Leaderboard", "Friends", "Clubs", "Chat", "Challenges", "Achievements",
        "DailyReward", "FreeChips", "Chip", "Token", "Trophy", "Plus", "Offer",
    ];

    /// <summary>
    /// Paired by index with ChipBase: the name at a position labels the colour at the same position
    /// there.
    /// </summary>
    public static readonly string[] ChipColours = ["White", "Red", "Blue", "Green", "Black", "Purple"];

    private static readonly Color Gold = UiTheme.Gold;
    private static readonly Color GoldLight = UiTheme.GoldLight;
    private static readonly Color GoldDark = UiTheme.GoldDark;
    /// <summary>
    /// Used for marks on top of gold shapes, where they look like holes in the icon.
    /// </summary>
    private static readonly Color Dark = Color.FromHex("#0B2219");

    /// <summary>
    /// Being lazy matters for more than speed. Static fields are set in the order they are written,
    /// and ChipBase and TableLooks come further down, so calling Draw directly here would find them
    /// null. Lazy lets one thread run Draw while others wait, so nothing that runs inside Draw may
    /// read All.Value.
    /// </summary>
    private static readonly Lazy<Dictionary<string, Sprite>> All = new(Draw);

    /// <summary>A lobby picture by its asset name; null for an unknown name.</summary>
    public static Sprite? Get(string name) => All.Value.GetValueOrDefault(name);

    /// <summary>
    /// Throws KeyNotFoundException for a name missing from IconNames, whereas Get returns null.
    /// </summary>
    public static Sprite Icon(string name) => All.Value[IconPrefix + name];

    /// <summary>
    /// Takes the distance from zero before wrapping, so 7 and -7 both give index 1, Red. ClubBadge
    /// wraps downwards instead: -1 becomes 11.
    /// </summary>
    public static Sprite Chip(int colour) => All.Value[ChipPrefix + ChipColours[Math.Abs(colour) % ChipColours.Length]];

    /// <summary>The club badge with that number; numbers outside the set wrap around.</summary>
    public static Sprite ClubBadge(short id) => All.Value[BadgePrefix + ((id % BadgeCount) + BadgeCount) % BadgeCount];

    /// <summary>
    /// A mode without an entry in TableLooks gets the Classic picture, so the Classic entry must
    /// remain there.
    /// </summary>
    public static Sprite Table(Api.TableMode mode) =>
        All.Value.GetValueOrDefault(TablePrefix + mode) ?? All.Value[TablePrefix + Api.TableMode.Classic];

    /// <summary>
    /// Reading the names creates the sprites if that has not happened yet, but does not paint the
    /// deferred ones.
    /// </summary>
    public static IEnumerable<string> Names => All.Value.Keys;

    /// <summary>
    /// Starts painting the lobby's and the avatars' pictures on worker threads, so that they are ready when the
    /// lobby is first drawn; a picture drawn before its turn is painted there and then.
    /// </summary>
    public static Task Preload() => Task.Run(() =>
    {
        // The club badges wait for a screen that shows them.
        Parallel.ForEach(All.Value.Where(p => !p.Key.StartsWith(BadgePrefix, StringComparison.Ordinal)), p => _ = p.Value.Texture.Image?.Pixels);
        // Reading this one picture makes AvatarArt draw its whole set. It starts once the loop
        // above has finished, because ForEach blocks until its items are done.
        _ = AvatarArt.Background;
    });

    /// <summary>Registers every lobby picture and the avatar parts in the asset store.</summary>
    public static void Register(AssetStore assets)
    {
        foreach (var (name, sprite) in All.Value)
        {
            assets.Register(name, sprite);
        }

        // Draws the avatar parts at this point if Preload or another caller has not already done
        // so.
        AvatarArt.Register(assets);
    }

    /// <summary>
    /// A job is a name and a function that makes the sprite. The name is worked out while the list
    /// is built and the function runs later, so whatever it captures must still hold the right
    /// value then.
    /// </summary>
    private static Dictionary<string, Sprite> Draw()
    {
        var jobs = new List<(string Name, Func<Sprite> Draw)>();
        foreach (var name in IconNames)
        {
            jobs.Add((IconPrefix + name, () => Drawn(96, 96, 2f, IconPrefix + name, c => DrawIcon(c, name))));
        }

        for (var i = 0; i < ChipColours.Length; i++)
        {
            // A copy for the lambda. All lambdas of a for loop share its counter, and by the time
            // they run it would be 6, past the end of ChipColours. The foreach loops need no copy,
            // as their variable is new in each round.
            var colour = i;
            // Radius 60 around 64 leaves a margin of 4 units. The chip's shadow is 3 units lower
            // and reaches 127 of 128.
            jobs.Add((ChipPrefix + ChipColours[i], () => Drawn(128, 128, 2f, ChipPrefix + ChipColours[colour], c => DrawChip(c, 64, 64, 60, ChipBase[colour]))));
        }

        for (var i = 0; i < BadgeCount; i++)
        {
            // Copied for the same reason as the chip colour. With the counter itself, each badge
            // would be drawn as number 12.
            var badge = i;
            jobs.Add((BadgePrefix + i, () => Drawn(120, 136, 2f, BadgePrefix + badge, c => DrawBadge(c, badge))));
        }

        foreach (var (mode, felt, accent) in TableLooks)
        {
            // Uses scale 1, so a tile is 820 x 420 pixels. At the scale of 2 used for the icons it
            // would take four times the memory.
            jobs.Add((TablePrefix + mode, () => Drawn(820, 420, 1f, TablePrefix + mode, c => DrawTable(c, felt, accent))));
        }

        jobs.Add((ArrowsName, () =>
        {
            // Three chevrons on the strip's own 4:1 shape, so they are not stretched; none touches the seam.
            var arrows = new ArtCanvas(256, 64);
            // Exactly three periods fit the width, so the spacing continues evenly where the
            // repeated strip meets itself. The last chevron ends at about 234.7 and the first
            // starts at 20, which keeps both clear of the edge.
            const float period = 256f / 3;
            for (var i = 0; i < 3; i++)
            {
                var x = i * period;
                arrows.Polygon(GoldLight.WithAlpha(0.9f), x + 20, 10, x + 42, 10, x + 64, 32, x + 42, 54, x + 20, 54, x + 42, 32);
            }

            var sprite = arrows.ToSprite(ArrowsName);
            // Makes texture coordinates beyond the edge start the strip again instead of
            // stretching its last column.
            sprite.Texture.Wrap = TextureWrap.Repeat;
            return sprite;
        }));
        jobs.Add((BarBackName, () =>
        {
            var barBack = new ArtCanvas(64, 24);
            barBack.RoundRect(0.5f, 0.5f, 63, 23, 11.5f, Color.FromHex("#04170F"));
            barBack.StrokeRoundRect(0.5f, 0.5f, 63, 23, 11.5f, 1.5f, GoldDark);
            // The border keeps the rounded ends, about 12 units deep, out of the stretched area:
            // 14 on each side leaves a middle of 36 of the 64 units.
            return barBack.ToSprite(BarBackName, new SpriteBorder(14, 11, 14, 11));
        }));
        // A radius of 10 on a height of 20 makes both ends half circles. The sprite has no border,
        // so stretching it would also stretch those ends.
        jobs.Add((BarFillName, () => Drawn(400, 24, 2f, BarFillName, c => c.Gradient(2, 2, 396, 20, 10, GoldLight, Gold))));
        jobs.Add((TileFrameName, () =>
        {
            var frame = new ArtCanvas(120, 120);
            // Painted first and 4 units lower, so the panel covers it except for the soft edge
            // around and below.
            frame.Shadow(8, 10, 104, 104, 30, 8, new Color(0, 0, 0, 0.45f), 4);
            frame.Gradient(6, 6, 108, 108, 30, Color.FromHex("#124A33"), Color.FromHex("#082A1D"));
            frame.StrokeRoundRect(7, 7, 106, 106, 29, 3, Gold);
            // A corner of the shadow ends at 8 + 30 = 38, inside the 44 that stay unstretched,
            // which leaves a plain middle of 32 units.
            return frame.ToSprite(TileFrameName, SpriteBorder.All(44));
        }));

        // Each picture has its own canvas, so they are made side by side.
        var drawn = new Sprite[jobs.Count];
        // Each job fills its own slot, and the dictionary is built afterwards on one thread. For
        // deferred pictures this step makes the canvas and sprite but paints nothing.
        Parallel.For(0, jobs.Count, i => drawn[i] = jobs[i].Draw());
        var sprites = new Dictionary<string, Sprite>();
        for (var i = 0; i < jobs.Count; i++)
        {
            sprites[jobs[i].Name] = drawn[i];
        }

        return sprites;
    }

    // Painted when first read (by the preload or the first draw), and again after the window's copy let it go.
    private static Sprite Drawn(float width, float height, float scale, string name, Action<ArtCanvas> draw) =>
        ArtCanvas.Deferred(width, height, scale, draw).ToSprite(name);

    /// <summary>
    /// Besides following ChipColours, these positions are used as plain numbers in DrawTable and
    /// DrawIcon, so reordering them recolours the chips there as well.
    /// </summary>
    private static readonly Color[] ChipBase =
    [
        Color.FromHex("#EDE6D6"), Color.FromHex("#C62F2A"), Color.FromHex("#2657B5"),
        Color.FromHex("#23834F"), Color.FromHex("#202226"), Color.FromHex("#6F3BA8"),
    ];

    /// <summary>
    /// One entry makes one tile picture, named after the mode. The loop in Draw picks up a new
    /// entry by itself.
    /// </summary>
    private static readonly (Api.TableMode Mode, Color Felt, Color Accent)[] TableLooks =
    [
        (Api.TableMode.Classic, Color.FromHex("#17744C"), UiTheme.Gold),
        (Api.TableMode.Rapid, Color.FromHex("#1C5C8C"), Color.FromHex("#F2C94C")),
        (Api.TableMode.Domination, Color.FromHex("#8C2430"), Color.FromHex("#F1EDE4")),
        (Api.TableMode.Broadway, Color.FromHex("#5A3A8C"), UiTheme.Gold),
        (Api.TableMode.Hard, Color.FromHex("#333A40"), Color.FromHex("#E05A3A")),
        (Api.TableMode.Triumph, Color.FromHex("#7A5A14"), Color.FromHex("#FFE9A8")),
        (Api.TableMode.PrivateClassic, Color.FromHex("#0F5A5A"), UiTheme.Gold),
    ];

    private static Color Darker(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    /// <summary>
    /// The measures are multiples of r, so the same code serves the 128-unit chip and the smaller
    /// one on the icon.
    /// </summary>
    private static void DrawChip(ArtCanvas c, float cx, float cy, float r, Color colour)
    {
        // The three channels add up to at most 3. The first chip colour comes to about 2.67 and
        // gets red marks, because cream ones would hardly show on it; the others stay well below
        // 2.2 and get cream.
        var edge = colour.R + colour.G + colour.B > 2.2f ? Color.FromHex("#C23B34") : Color.FromHex("#F3EEE2");
        c.Circle(cx, cy + r * 0.05f, r, new Color(0, 0, 0, 0.35f));
        c.Circle(cx, cy, r, colour);
        for (var i = 0; i < 8; i++)
        {
            // Eight wedges, each 18 degrees wide with gaps of 27. They run to the centre, but the
            // disc of 0.74 r painted next covers the inner part and leaves marks on the rim.
            c.Pie(cx, cy, r, i * 45f + 10, 18, edge);
        }

        c.Circle(cx, cy, r * 0.74f, Darker(colour, 0.85f));
        c.Ring(cx, cy, r * 0.74f, r * 0.68f, edge.WithAlpha(0.9f));
        c.Circle(cx, cy, r * 0.5f, colour);
        c.Ring(cx, cy, r * 0.5f, r * 0.44f, Darker(colour, 0.7f).WithAlpha(0.6f));
        // The unit for the centre diamond, which reaches 2 units up and 1.2 down. With r = 60 that
        // is 21.6 and about 13, inside the ring that begins at 26.4.
        var s = r * 0.18f;
        c.Polygon(edge, cx, cy - 2 * s, cx + s, cy - 0.3f * s, cx, cy + 1.2f * s, cx - s, cy - 0.3f * s);
    }

    private static void DrawBadge(ArtCanvas c, int i)
    {
        var colours = new[]
        {
            "#B8322B", "#2657B5", "#23834F", "#6F3BA8", "#C77A1A", "#1B7F86",
            "#8C2430", "#3A3F47", "#A2337A", "#4E7A1E", "#2C3E8C", "#7A5A14",
        };
        var fill = Color.FromHex(colours[i % colours.Length]);
        // The outer shield. The smaller one painted over it leaves this as a gold rim.
        c.Polygon(GoldDark, 60, 2, 116, 18, 112, 78, 60, 134, 8, 78, 4, 18);
        c.Polygon(Paint.Linear(new Vector2(0, 8), new Vector2(0, 126), fill, Darker(fill, 0.6f)), 60, 10, 108, 24, 104, 76, 60, 124, 16, 76, 12, 24);
        // The suit repeats every four badges and the bars below mark each group of four, so badges
        // sharing a suit still differ in shape. Badge 9 has 9 % 4 = 1, a heart, and both bars.
        switch (i % 4)
        {
            case 0:
                DrawSuit(c, "spade", 60, 66, 26, GoldLight);
                break;
            case 1:
                DrawSuit(c, "heart", 60, 66, 26, GoldLight);
                break;
            case 2:
                DrawSuit(c, "club", 60, 66, 26, GoldLight);
                break;
            default:
                DrawSuit(c, "diamond", 60, 66, 26, GoldLight);
                break;
        }

        if (i >= 4)
        {
            c.Line(24, 34, 96, 34, 4, GoldLight.WithAlpha(0.8f));
        }

        if (i >= 8)
        {
            c.Line(30, 104, 90, 104, 4, GoldLight.WithAlpha(0.8f));
        }
    }

    /// <summary>
    /// Here s is about half the height: the shapes stay between cy - s and cy + s. They are built
    /// from overlapping circles and polygons in one paint. A name that matches no case gives a
    /// spade.
    /// </summary>
    private static void DrawSuit(ArtCanvas c, string suit, float cx, float cy, float s, Paint paint)
    {
        switch (suit)
        {
            case "heart":
                c.Circle(cx - s * 0.45f, cy - s * 0.25f, s * 0.5f, paint);
                c.Circle(cx + s * 0.45f, cy - s * 0.25f, s * 0.5f, paint);
                c.Polygon(paint, cx - s * 0.93f, cy - s * 0.08f, cx + s * 0.93f, cy - s * 0.08f, cx, cy + s);
                break;
            case "diamond":
                c.Polygon(paint, cx, cy - s, cx + s * 0.7f, cy, cx, cy + s, cx - s * 0.7f, cy);
                break;
            case "club":
                c.Circle(cx, cy - s * 0.45f, s * 0.42f, paint);
                c.Circle(cx - s * 0.48f, cy + s * 0.15f, s * 0.42f, paint);
                c.Circle(cx + s * 0.48f, cy + s * 0.15f, s * 0.42f, paint);
                c.Polygon(paint, cx - s * 0.12f, cy, cx + s * 0.12f, cy, cx + s * 0.35f, cy + s, cx - s * 0.35f, cy + s);
                break;
            default:
                // An upside-down heart, two circles under a triangle pointing up, with a stem like
                // the club's.
                c.Circle(cx - s * 0.45f, cy + s * 0.15f, s * 0.48f, paint);
                c.Circle(cx + s * 0.45f, cy + s * 0.15f, s * 0.48f, paint);
                c.Polygon(paint, cx - s * 0.9f, cy + s * 0.05f, cx + s * 0.9f, cy + s * 0.05f, cx, cy - s);
                c.Polygon(paint, cx - s * 0.12f, cy + s * 0.2f, cx + s * 0.12f, cy + s * 0.2f, cx + s * 0.35f, cy + s, cx - s * 0.35f, cy + s);
                break;
        }
    }

    /// <summary>
    /// The table is a stack of ellipses painted from the largest to the smallest, each leaving a
    /// rim of the one before: 20 units of wood, then 6 of accent.
    /// </summary>
    private static void DrawTable(ArtCanvas c, Color felt, Color accent)
    {
        c.Ellipse(410, 222, 392, 190, new Color(0, 0, 0, 0.4f));
        c.Ellipse(410, 210, 392, 190, Paint.Linear(new Vector2(0, 20), new Vector2(0, 400), Color.FromHex("#5A3418"), Color.FromHex("#2B170A")));
        c.Ellipse(410, 210, 372, 172, Darker(accent, 0.8f));
        c.Ellipse(410, 210, 366, 166, Paint.Radial(new Vector2(410, 190), 380, Color.Lerp(felt, Color.White, 0.12f), Darker(felt, 0.55f)));
        // Together with the next ellipse this forms a thin line on the felt: the accent is laid
        // down, then felt four units smaller covers its middle.
        c.Ellipse(410, 210, 290, 118, accent.WithAlpha(0.18f));
        c.Ellipse(410, 210, 286, 114, Paint.Radial(new Vector2(410, 190), 380, Color.Lerp(felt, Color.White, 0.12f), Darker(felt, 0.6f)));
        for (var i = 0; i < 5; i++)
        {
            // Five cards at x = 290 to 530, centred on the table's 410. Each is 44 wide, so the
            // gaps are 16.
            var x = 290 + i * 60f;
            c.RoundRect(x - 22, 180, 44, 62, 6, Color.FromHex("#F7F3EA"));
            c.StrokeRoundRect(x - 22, 180, 44, 62, 6, 1.5f, new Color(0, 0, 0, 0.25f));
            // True for cards 0, 2 and 4, the spades and the club, which the call below paints
            // near-black. It is false for the heart and the diamond, which get the red.
            var red = i % 2 == 0;
            DrawSuit(c, i switch { 0 => "spade", 1 => "heart", 2 => "club", 3 => "diamond", _ => "spade" }, x, 211, 12,
                red ? Color.FromHex("#1B1B1B") : Color.FromHex("#C62F2A"));
        }

        // Positions in ChipBase, one for each of the three stacks.
        var stackColours = new[] { 1, 2, 4 };
        for (var s = 0; s < stackColours.Length; s++)
        {
            var baseX = 210 + s * 200f;
            var baseY = s == 1 ? 300f : 290f;
            for (var k = 0; k < 4; k++)
            {
                // The darker ellipse, three units lower, forms the chip's side. Going from the
                // bottom up lets each chip cover most of the one below.
                c.Ellipse(baseX, baseY - k * 7, 24, 10, Darker(ChipBase[stackColours[s]], 0.7f));
                c.Ellipse(baseX, baseY - k * 7 - 3, 24, 10, ChipBase[stackColours[s]]);
            }
        }
    }

    private static void DrawIcon(ArtCanvas c, string name)
    {
        // The gradient is fixed to the canvas, not to each shape, so the separate pieces of an
        // icon shade as one.
        var gold = Paint.Linear(new Vector2(0, 8), new Vector2(0, 88), GoldLight, Gold);
        switch (name)
        {
            case "Settings":
                for (var i = 0; i < 8; i++)
                {
                    var a = i * MathF.PI / 4;
                    // Eight teeth, 45 degrees apart. They start at radius 28, inside the ring's
                    // outer edge of 32, so the ring painted next hides their inner ends.
                    c.Line(48 + 28 * MathF.Cos(a), 48 + 28 * MathF.Sin(a), 48 + 40 * MathF.Cos(a), 48 + 40 * MathF.Sin(a), 14, gold);
                }

                c.Ring(48, 48, 32, 13, gold);
                break;
            case "Profile":
                c.Circle(48, 32, 18, gold);
                c.RoundRect(16, 56, 64, 34, 17, gold);
                break;
            case "Shop":
                c.RoundRect(16, 34, 64, 52, 8, gold);
                c.Ring(48, 34, 18, 12, gold);
                c.RoundRect(28, 14, 40, 20, 0, Color.Clear);
                c.Circle(34, 46, 4, Dark);
                c.Circle(62, 46, 4, Dark);
                break;
            case "Leaderboard":
                c.RoundRect(10, 50, 24, 38, 4, gold);
                c.RoundRect(36, 26, 24, 62, 4, gold);
                c.RoundRect(62, 62, 24, 26, 4, gold);
                c.Polygon(Dark, 48, 36, 52, 44, 44, 44);
                break;
            case "Friends":
                c.Circle(34, 34, 14, gold);
                c.RoundRect(10, 54, 48, 30, 15, gold);
                // Lighter and painted later, so the second figure stands out in front of the
                // first.
                c.Circle(64, 30, 13, Paint.Solid(GoldLight));
                c.RoundRect(44, 50, 44, 30, 15, Paint.Solid(GoldLight));
                break;
            case "Clubs":
                c.Polygon(gold, 48, 6, 86, 18, 82, 58, 48, 90, 14, 58, 10, 18);
                DrawSuit(c, "club", 48, 46, 20, Dark);
                break;
            case "Chat":
                c.RoundRect(8, 12, 80, 56, 18, gold);
                c.Polygon(gold, 24, 60, 44, 66, 20, 86);
                c.Circle(30, 40, 6, Dark);
                c.Circle(48, 40, 6, Dark);
                c.Circle(66, 40, 6, Dark);
                break;
            case "Challenges":
                c.Ring(48, 48, 40, 32, gold);
                c.Ring(48, 48, 24, 16, gold);
                c.Circle(48, 48, 8, gold);
                break;
            case "Achievements":
                c.Polygon(Paint.Solid(Color.FromHex("#B8322B")), 30, 6, 46, 6, 52, 40, 36, 40);
                c.Polygon(Paint.Solid(Color.FromHex("#2657B5")), 66, 6, 50, 6, 44, 40, 60, 40);
                c.Circle(48, 60, 28, gold);
                // Ten points, alternating between the tips and the notches of a five-pointed star.
                c.Polygon(Dark, 48, 44, 53, 56, 66, 56, 55, 64, 59, 77, 48, 69, 37, 77, 41, 64, 30, 56, 43, 56);
                break;
            case "DailyReward":
                c.RoundRect(12, 40, 72, 48, 6, gold);
                c.RoundRect(8, 28, 80, 18, 5, Paint.Solid(GoldLight));
                c.RoundRect(42, 28, 12, 60, 0, Paint.Solid(Color.FromHex("#B8322B")));
                c.Circle(38, 20, 10, Paint.Solid(Color.FromHex("#B8322B")));
                c.Circle(58, 20, 10, Paint.Solid(Color.FromHex("#B8322B")));
                break;
            case "FreeChips":
                for (var k = 0; k < 4; k++)
                {
                    // The sides keep one dark colour while the faces alternate between the first
                    // two chip colours, starting from the bottom with the second.
                    c.Ellipse(48, 76 - k * 13, 34, 12, Darker(ChipBase[1], 0.7f));
                    c.Ellipse(48, 72 - k * 13, 34, 12, ChipBase[k % 2 == 0 ? 1 : 0]);
                }

                break;
            case "Chip":
                DrawChip(c, 48, 48, 42, ChipBase[1]);
                break;
            case "Token":
                c.Polygon(Paint.Linear(new Vector2(0, 10), new Vector2(0, 88), Color.FromHex("#9BE7FF"), Color.FromHex("#2B7FD5")), 48, 86, 8, 38, 24, 14, 72, 14, 88, 38);
                // The facets reuse corners of the gem's outline, so moving one of those corners
                // means changing it here too.
                c.Polygon(new Color(1, 1, 1, 0.45f), 24, 14, 48, 38, 8, 38);
                c.Polygon(new Color(1, 1, 1, 0.25f), 72, 14, 88, 38, 48, 38);
                break;
            case "Trophy":
                c.Ring(20, 34, 14, 8, gold);
                c.Ring(76, 34, 14, 8, gold);
                // Painted after the handles, so the cup hides the inner part of each ring.
                c.Polygon(gold, 22, 12, 74, 12, 70, 40, 56, 58, 40, 58, 26, 40);
                c.RoundRect(42, 56, 12, 16, 2, gold);
                c.RoundRect(26, 72, 44, 14, 4, gold);
                break;
            case "Plus":
                c.Circle(48, 48, 40, Paint.Solid(Color.FromHex("#2FA05A")));
                c.Line(48, 26, 48, 70, 10, Color.White);
                c.Line(26, 48, 70, 48, 10, Color.White);
                break;
            default: // Offer: a price tag
                c.Polygon(Paint.Solid(Color.FromHex("#D9302C")), 44, 6, 88, 6, 88, 50, 44, 94, 6, 56);
                c.Circle(72, 22, 7, Color.White);
                c.Line(30, 56, 54, 32, 6, Color.White);
                break;
        }
    }
}
