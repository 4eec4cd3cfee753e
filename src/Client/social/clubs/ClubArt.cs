/*
 * Turns club data into pictures, colours and label texts, with a fallback where a value is not
 * recognised. Flag checks the code and then asks the cache, which calls DrawFlag on a miss;
 * DrawFlag picks the neutral design, a special shape from DrawSpecialFlag or three stripes from
 * FlagColours. The two lock pictures are drawn on first use and then kept. The only state is these
 * shared sprites, so no setup call is needed. A flag's sprite is named after its code, and
 * CodeOfFlag relies on that to read the code back.
 */
using System.Collections.Concurrent;
using System.Globalization;
using Engine;
using Engine.Graphics;
using TexasHoldem.Art;
using TexasHoldem.UI.Widgets;

namespace TexasHoldem.Managers;

/// <summary>
/// What every club view shows the same way: badges and their background colours, country flags, lock pictures,
/// role labels, access texts and member counts. Server values are read defensively: a badge that is not a number
/// of the badge set shows badge 0, a nation that is not a listed two-letter code shows the neutral flag.
/// </summary>
public static class ClubArt
{
    public const int MemberCapacity = 25;
    /// <summary>
    /// Two dashes fail IsCountryCode, so this name cannot clash with a real code, and CodeOfFlag
    /// returns an empty string for the neutral flag.
    /// </summary>
    public const string NeutralFlagName = "--";

    public static readonly Color OnlineColour = new(0, 1, 0, 1);
    public static readonly Color OfflineColour = new(1, 0, 0, 1);
    public static readonly Color TabSelected = new(0, 1, 1, 1);
    public static readonly Color TabIdle = Color.White;

    /// <summary>
    /// Indexed by badge number, so the order matters. Entry 0 is also the fallback colour and must
    /// exist.
    /// </summary>
    public static readonly Color[] badgeBGColors =
    [
        Color.FromHex("#5A1A16"), Color.FromHex("#132B5A"), Color.FromHex("#11412A"), Color.FromHex("#341C52"),
        Color.FromHex("#5E3A0C"), Color.FromHex("#0D3E42"), Color.FromHex("#45121A"), Color.FromHex("#1C1F24"),
        Color.FromHex("#4F193C"), Color.FromHex("#263C0F"), Color.FromHex("#161F45"), Color.FromHex("#3C2C0A"),
    ];

    /// <summary>
    /// One sprite per code, shared by the views that ask for it. Concurrent first requests may each
    /// draw the flag, but GetOrAdd hands all of them the one that was stored.
    /// </summary>
    private static readonly ConcurrentDictionary<string, Sprite> Flags = new(StringComparer.Ordinal);
    private static readonly Lazy<Sprite> LockedSprite = new(() => DrawLock(true));
    private static readonly Lazy<Sprite> UnlockedSprite = new(() => DrawLock(false));

    public static int BadgeCount => LobbyArt.BadgeCount;

    public static Sprite locked => LockedSprite.Value;

    public static Sprite unlocked => UnlockedSprite.Value;

    /// <summary>The badge index of a club's badge text; 0 for anything that is not an index of the set.</summary>
    public static int BadgeIndex(string? badge) =>
        short.TryParse(badge, NumberStyles.None, CultureInfo.InvariantCulture, out var id) && id < BadgeCount ? id : 0;

    /// <summary>
    /// The range is checked on the int before the cast to short. Cast first, 65541 would wrap round
    /// to 5 and show a wrong badge instead of badge 0.
    /// </summary>
    public static Sprite Badge(int index) => LobbyArt.ClubBadge((short)(index >= 0 && index < BadgeCount ? index : 0));

    /// <summary>
    /// Checked against the colour list's own length, not BadgeCount, so the two sets may differ in
    /// size: index 11 gives the last colour, index 12 the first.
    /// </summary>
    public static Color BadgeBackground(int index) => badgeBGColors[index >= 0 && index < badgeBGColors.Length ? index : 0];

    /// <summary>
    /// Null, "us" and "USA" all fail. FlagColours depends on this check, since it reads two
    /// characters and counts them from 'A'.
    /// </summary>
    public static bool IsCountryCode(string? code) =>
        code is { Length: 2 } && char.IsAsciiLetterUpper(code[0]) && char.IsAsciiLetterUpper(code[1]);

    /// <summary>The flag named by a listed code, else the neutral flag.</summary>
    public static Sprite Flag(string? code, IReadOnlyDictionary<string, string>? countries)
    {
        // Without a country list, a pair of capitals is enough; with one, the code must also be a
        // key in it.
        var known = IsCountryCode(code) && (countries == null || countries.ContainsKey(code!));
        // Unlisted codes are swapped for the neutral name before the cache lookup, so they share
        // one entry instead of adding one each.
        var name = known ? code! : NeutralFlagName;
        return Flags.GetOrAdd(name, DrawFlag);
    }

    /// <summary>The country code a flag picture stands for (its name's first two characters).</summary>
    public static string CodeOfFlag(Sprite? flag) =>
        flag?.Name is { Length: >= 2 } name && IsCountryCode(name[..2]) ? name[..2] : string.Empty;

    /// <summary>The role label of a member state (our own markup); empty for a pending request.</summary>
    public static string RoleLabel(Metagame.ClubMemberState state) => state switch
    {
        Metagame.ClubMemberState.Superadmin => "<color=#FFD800>Leader</color>",
        Metagame.ClubMemberState.Admin => "<color=#D820F8>Admin</color>",
        Metagame.ClubMemberState.Member => "<color=#00FFFE>Member</color>",
        _ => string.Empty,
    };

    /// <summary>The access text of a club status; none outside the three.</summary>
    public static string? StatusText(Metagame.ClubStatus status) => status switch
    {
        Metagame.ClubStatus.Open => "Open",
        Metagame.ClubStatus.InviteOnly => "Invite Only",
        Metagame.ClubStatus.Closed => "Closed",
        _ => null,
    };

    /// <summary>
    /// Only Open gets the open lock; a status outside the known three shows the closed one.
    /// </summary>
    public static Sprite Lock(Metagame.ClubStatus status) => status == Metagame.ClubStatus.Open ? unlocked : locked;

    /// <summary>
    /// The count is not clamped: 7 gives "7/25" and 30 would give "30/25".
    /// </summary>
    public static string CardCount(int count) => string.Format(CultureInfo.InvariantCulture, "{0}/25", count);

    public static string MembersCount(int count) => string.Format(CultureInfo.InvariantCulture, "Members {0}/25", count);

    /// <summary>
    /// Another player's text made safe for a rich-text label: shown exactly as typed, no markup of it is read.
    /// </summary>
    public static string Plain(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            // Null and empty come back without the tags, so a caller can still recognise an empty
            // text by its length.
            return string.Empty;
        }

        // A closing tag inside the text must not end the literal run early.
        return "<noparse>" + text.Replace("</noparse", "</\u200Bnoparse", StringComparison.OrdinalIgnoreCase) + "</noparse>";
    }

    private static Sprite DrawFlag(string code)
    {
        var canvas = new ArtCanvas(96, 64, 1.25f);
        canvas.Shadow(3, 4, 90, 58, 8, 3, new Color(0, 0, 0, 0.4f), 2);
        // The neutral name has to be caught before FlagColours: its dashes would give -20 * 31 -
        // 20 * 7 = -760, and a negative remainder is no palette index.
        if (code == NeutralFlagName)
        {
            canvas.Gradient(3, 3, 90, 58, 8, Color.FromHex("#7B8A84"), Color.FromHex("#4C5A55"));
            canvas.Line(30, 32, 66, 32, 5, Color.FromHex("#FFFFFF80"));
        }
        else if (DrawSpecialFlag(canvas, code))
        {
        }
        else
        {
            var (a, b, c, vertical) = FlagColours(code);
            // The stripes fill the field from (3, 3) to (93, 61): upright ones start at x 3, 33
            // and 63, level ones at y 3, 22.33 and 41.66. The middle stripe has square corners, as
            // it touches no corner of the flag.
            for (var i = 0; i < 3; i++)
            {
                var colour = i == 0 ? a : i == 1 ? b : c;
                if (vertical)
                {
                    canvas.RoundRect(3 + i * 30, 3, 30, 58, i == 1 ? 0 : 6, colour);
                }
                else
                {
                    canvas.RoundRect(3, 3 + i * 19.33f, 90, 19.34f, i == 1 ? 0 : 6, colour);
                }
            }
        }

        // Drawn last, on all designs, so that the frame lies over the edges of the stripes and
        // crosses.
        canvas.StrokeRoundRect(3, 3, 90, 58, 8, 2, UiTheme.GoldDark);
        return canvas.ToSprite(code);
    }

    // Flags whose shape is not three stripes.
    private static bool DrawSpecialFlag(ArtCanvas canvas, string code)
    {
        Color H(string hex) => Color.FromHex(hex);
        switch (code)
        {
            case "US":
                // Thirteen stripes of 58 / 13, about 4.46 each. The step of 58 / 6.5 is two
                // stripes, so the red ones take every other place and the pale loop starts one
                // stripe lower.
                for (var i = 0; i < 7; i++)
                {
                    canvas.RoundRect(3, 3 + i * 58f / 6.5f, 90, 58f / 13, 0, H("#B22234"));
                }

                for (var i = 0; i < 6; i++)
                {
                    canvas.RoundRect(3, 3 + 58f / 13 + i * 58f / 6.5f, 90, 58f / 13, 0, H("#F5F5F5"));
                }

                // Goes over the stripes, so it must follow both loops. Odd rows of dots shift by
                // 3.5; their last dot reaches 41.5 + 1.4 = 42.9, just inside the blue field's edge
                // at 43.
                canvas.RoundRect(3, 3, 40, 31, 0, H("#3C3B6E"));
                for (var r = 0; r < 4; r++)
                {
                    for (var col = 0; col < 5; col++)
                    {
                        canvas.Circle(8 + col * 7.5f + (r % 2) * 3.5f, 7.5f + r * 7, 1.4f, Color.White);
                    }
                }

                return true;
            case "GB":
                // Painted from back to front: diagonals first, then the upright cross over them,
                // white before red each time. The white bars are 18 wide and the red ones 12,
                // which leaves a white edge of 3 on both sides.
                canvas.RoundRect(3, 3, 90, 58, 6, H("#012169"));
                canvas.Line(3, 3, 93, 61, 9, Color.White);
                canvas.Line(3, 61, 93, 3, 9, Color.White);
                canvas.Line(3, 3, 93, 61, 3, H("#C8102E"));
                canvas.Line(3, 61, 93, 3, 3, H("#C8102E"));
                canvas.RoundRect(39, 3, 18, 58, 0, Color.White);
                canvas.RoundRect(3, 23, 90, 18, 0, Color.White);
                canvas.RoundRect(42, 3, 12, 58, 0, H("#C8102E"));
                canvas.RoundRect(3, 26, 90, 12, 0, H("#C8102E"));
                return true;
            case "JP":
                canvas.RoundRect(3, 3, 90, 58, 6, Color.White);
                canvas.Circle(48, 32, 16, H("#BC002D"));
                return true;
            case "CH":
                canvas.RoundRect(3, 3, 90, 58, 6, H("#D52B1E"));
                // Both bars are 36 by 12 and centred on (48, 32), the middle of the field.
                canvas.RoundRect(42, 14, 12, 36, 0, Color.White);
                canvas.RoundRect(30, 26, 36, 12, 0, Color.White);
                return true;
            case "SE" or "NO" or "DK" or "FI" or "IS":
                // An empty third colour means a plain cross without an inner one. The case label
                // admits five codes, so the last arm can only be "IS".
                var (field, cross, inner) = code switch
                {
                    "SE" => ("#006AA7", "#FECC00", ""),
                    "NO" => ("#BA0C2F", "#FFFFFF", "#00205B"),
                    "DK" => ("#C8102E", "#FFFFFF", ""),
                    "FI" => ("#FFFFFF", "#002F6C", ""),
                    _ => ("#02529C", "#FFFFFF", "#DC1E35"),
                };
                canvas.RoundRect(3, 3, 90, 58, 6, H(field));
                canvas.RoundRect(28, 3, 12, 58, 0, H(cross));
                canvas.RoundRect(3, 26, 90, 12, 0, H(cross));
                if (inner.Length > 0)
                {
                    // The inner bars are 6 wide within bars of 12, so 3 of the outer colour shows
                    // on either side.
                    canvas.RoundRect(31, 3, 6, 58, 0, H(inner));
                    canvas.RoundRect(3, 29, 90, 6, 0, H(inner));
                }

                return true;
            default:
                // Nothing has been drawn at this point; false sends DrawFlag on to the three
                // stripes.
                return false;
        }
    }

    // A few flags drawn close to life; the others get a stable tricolour of their own from the code.
    private static (Color A, Color B, Color C, bool Vertical) FlagColours(string code)
    {
        Color H(string hex) => Color.FromHex(hex);
        switch (code)
        {
            case "FR": return (H("#0055A4"), H("#FFFFFF"), H("#EF4135"), true);
            case "IT": return (H("#009246"), H("#FFFFFF"), H("#CE2B37"), true);
            case "IE": return (H("#169B62"), H("#FFFFFF"), H("#FF883E"), true);
            case "BE": return (H("#1A1A1A"), H("#FDDA24"), H("#EF3340"), true);
            case "DE": return (H("#1A1A1A"), H("#DD0000"), H("#FFCE00"), false);
            case "NL": return (H("#AE1C28"), H("#FFFFFF"), H("#21468B"), false);
            case "RU": return (H("#FFFFFF"), H("#0039A6"), H("#D52B1E"), false);
            case "AT": return (H("#ED2939"), H("#FFFFFF"), H("#ED2939"), false);
            case "ES": return (H("#AA151B"), H("#F1BF00"), H("#AA151B"), false);
            case "MX": return (H("#006847"), H("#FFFFFF"), H("#CE1126"), true);
            case "CA": return (H("#D52B1E"), H("#FFFFFF"), H("#D52B1E"), true);
            case "BR": return (H("#009C3B"), H("#FFDF00"), H("#009C3B"), false);
            case "IN": return (H("#FF9933"), H("#FFFFFF"), H("#138808"), false);
            default:
                // Order and length both feed the picks below, so adding, removing or moving a
                // colour changes the generated flags. The entries must stay distinct, because
                // IndexOf looks them up by value.
                var palette = new[] { "#C8102E", "#FFFFFF", "#0055A4", "#009246", "#FFCE00", "#1A1A1A", "#00A3DD", "#E87722", "#6A1B9A" };
                // For capitals this runs from 0 to 950. "PL" gives 15 * 31 + 11 * 7 = 542, hence
                // entries 2, 1 and 2: blue, white, blue, and upright stripes because 542 is even.
                // The outer two may match, as they do not touch.
                var h = (code[0] - 'A') * 31 + (code[1] - 'A') * 7;
                var a = palette[h % palette.Length];
                var b = palette[(h / 3 + 1) % palette.Length];
                var c = palette[(h / 5 + 2) % palette.Length];
                // Keeps neighbouring stripes apart. "AG" gives 42, which picks entry 6 twice, so
                // the middle stripe moves on to entry 7.
                if (b == a) b = palette[(Array.IndexOf(palette, a) + 1) % palette.Length];
                // Must follow the line above, since it compares with the final middle colour. "AB"
                // gives 7, which picks entry 3 for both, so the last stripe becomes entry 5.
                if (c == b) c = palette[(Array.IndexOf(palette, b) + 2) % palette.Length];
                return (H(a), H(b), H(c), (h & 1) == 0);
        }
    }

    private static Sprite DrawLock(bool closed)
    {
        var canvas = new ArtCanvas(48, 56);
        var gold = UiTheme.GoldLight;
        if (closed)
        {
            // The arch is centred over the body, and its two legs run down to y 27, past the
            // body's top edge at 25, so no gap shows.
            canvas.Ring(24, 20, 14, 9, gold);
            canvas.RoundRect(10, 19, 4.5f, 8, 1, gold);
            canvas.RoundRect(33.5f, 19, 4.5f, 8, 1, gold);
        }
        else
        {
            // The arch sits further right and higher, and only its right leg meets the body at y
            // 25; the left end hangs free, which reads as open.
            canvas.Ring(34, 16, 12, 7.5f, gold);
            canvas.RoundRect(41.5f, 15, 4.5f, 10, 1, gold);
        }

        // The body is painted after the arch to hide the lower part of the ring, and the keyhole
        // comes after the body so that it stays visible.
        canvas.RoundRect(6, 25, 36, 28, 6, gold);
        canvas.Circle(24, 37, 4, UiTheme.GoldDark);
        canvas.RoundRect(22.5f, 38, 3, 9, 1, UiTheme.GoldDark);
        return canvas.ToSprite(closed ? "Clubs/Locked" : "Clubs/Unlocked");
    }
}
