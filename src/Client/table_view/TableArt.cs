using System.Numerics;
using Engine;
using Engine.Graphics;
using TexasHoldem.Art;

namespace TexasHoldem.UI;

/// <summary>
/// The table's pictures, drawn in code at start: per table mode the felt with its rail, the room, the dealer's
/// tray and the card back; the 52 card faces (stored as <see cref="Card"/> assets under their codes); chips in
/// denomination colours; markers, rings, glows and effects; the banter emotes.
/// </summary>
public static partial class TableArt
{
    public const string ModePrefix = "Modes/";
    public const string TablePrefix = "Table/";
    /// <summary>Banter clips are stored under this prefix and the emote's name; their pictures under <see cref="EmoteSpritePrefix"/>.</summary>
    public const string EmotePrefix = "Emotes/";
    public const string EmoteSpritePrefix = "Table/Emote_";
    public const float CardWidth = 120;
    public const float CardHeight = 168;

    public static readonly string[] ChipNames = ["White", "Red", "Blue", "Green", "Black", "Purple", "Orange", "Pink"];

    /// <summary>Chip colours by denomination, smallest first.</summary>
    public static readonly Color[] ChipColours =
    [
        Color.FromHex("#EEE8DA"), Color.FromHex("#C8302B"), Color.FromHex("#2A5DC0"), Color.FromHex("#22874F"),
        Color.FromHex("#24262B"), Color.FromHex("#7340B0"), Color.FromHex("#E0862A"), Color.FromHex("#D65A9A"),
    ];

    public static readonly string[] EmoteNames = ["Dollar", "Happy", "Heart", "Kiss", "Loser", "Sad"];

    internal static readonly Color Red = Color.FromHex("#C81E2D");
    internal static readonly Color Black = Color.FromHex("#15171B");
    internal static readonly Color Gold = Color.FromHex("#E3B34B");
    internal static readonly Color GoldLight = Color.FromHex("#F9D98A");
    internal static readonly Color GoldDark = Color.FromHex("#9C7424");

    /// <summary>The look of one table mode: art folder, felt, rail accent, card-back colour.</summary>
    internal static readonly (string Folder, Color Felt, Color Accent, Color Back)[] Looks =
    [
        ("Classic", Color.FromHex("#167A4E"), Color.FromHex("#E3B34B"), Color.FromHex("#A3202C")),
        ("Rapid", Color.FromHex("#1A5E93"), Color.FromHex("#F2C94C"), Color.FromHex("#1F3F8F")),
        ("Christmas", Color.FromHex("#8E2231"), Color.FromHex("#F1EDE4"), Color.FromHex("#1C6B3F")),
    ];

    private static readonly Lazy<Dictionary<string, Sprite>> All = new(() =>
    {
        var (sprites, canvases) = Plan();
        _jobs = canvases;
        return sprites;
    }, LazyThreadSafetyMode.ExecutionAndPublication);
    private static List<ArtCanvas> _jobs = new();
    private static Task? _painting;

    /// <summary>
    /// Starts painting every picture on worker threads. The sprites exist before (registered and referenced by the
    /// lobby's table screens) but hold no pixels until painted here or drawn, so a lobby never pays for them.
    /// </summary>
    public static Task Preload()
    {
        _ = All.Value;
        lock (_jobs)
        {
            // again after a release; pictures still painted cost nothing
            if (_painting is not { IsCompleted: false })
            {
                _painting = Task.Run(() => Parallel.ForEach(_jobs, canvas => _ = canvas.Image.Pixels));
            }

            return _painting;
        }
    }

    /// <summary>
    /// Lets every picture's pixels go (once no table is on screen): what the window still shows is in its GPU copy,
    /// and a picture drawn again is painted again.
    /// </summary>
    public static void Release()
    {
        _ = All.Value;
        lock (_jobs)
        {
            foreach (var canvas in _jobs)
            {
                canvas.Image.Release();
            }
        }
    }

    /// <summary>Waits until every picture is painted.</summary>
    public static void WaitDrawn() => Preload().GetAwaiter().GetResult();

    public static Sprite? Get(string name) => All.Value.GetValueOrDefault(name);

    public static Sprite Sprite(string name) =>
        All.Value.TryGetValue(name, out var sprite) ? sprite : throw new KeyNotFoundException("No table picture named " + name + ".");

    public static IEnumerable<string> Names => All.Value.Keys;

    /// <summary>The chip colour index for a stack of this many chips (by powers of ten and halves).</summary>
    public static int ChipIndexFor(long amount)
    {
        if (amount <= 0)
        {
            return 0;
        }

        var index = 0;
        var step = 5L;
        while (amount >= step && index < ChipColours.Length - 1)
        {
            index++;
            step = index % 2 == 1 ? step * 2 : step * 5;
        }

        return index;
    }

    /// <summary>Registers every table picture, the card assets and the mode art records' pictures.</summary>
    public static void Register(AssetStore assets)
    {
        foreach (var (name, sprite) in All.Value)
        {
            assets.Register(name, sprite);
        }

        foreach (var emote in EmoteNames)
        {
            assets.Register(EmotePrefix + emote, BanterClip(emote));
        }

        foreach (var code in Card.AllCodes())
        {
            assets.Register(code, new Card
            {
                cardCode = code,
                description = Describe(code),
                cardImg = All.Value["Cards/" + code],
            });
        }
    }

    /// <summary>
    /// The banter clip of an emote, played on a seat's banter player: the picture pops in over the avatar, bobs,
    /// and fades away after three seconds.
    /// </summary>
    public static Engine.Animation.AnimationClip BanterClip(string emote)
    {
        const string path = "Emote";
        return new Engine.Animation.AnimationClip("Banter_" + emote)
            .AnimateActive(path, (0f, true), (3f, false))
            .AnimateSprite(path, (0f, Sprite(EmoteSpritePrefix + emote)))
            .AnimateAlpha(path, (0f, 0f), (0.15f, 1f), (2.6f, 1f), (3f, 0f))
            .AnimateScale(path, (0f, new Vector3(0.2f, 0.2f, 1)), (0.25f, new Vector3(1.18f, 1.18f, 1)), (0.4f, Vector3.One), (2.6f, Vector3.One), (3f, new Vector3(0.8f, 0.8f, 1)))
            .AnimatePosition(path, (0f, Vector2.Zero), (0.8f, new Vector2(0, 10)), (1.6f, Vector2.Zero), (2.4f, new Vector2(0, 10)), (3f, new Vector2(0, 30)));
    }

    /// <summary>
    /// The fire effect of a card: a flickering orange aura round its edge with flame tongues over the top, kept off
    /// the face so the card stays readable while it burns.
    /// </summary>
    internal static TexasHoldem.UI.Anim.CardFireFxAnimController FireOn(Element card, Vector2 size)
    {
        var fire = new Element("Fire", card);
        fire.Rect.SizeDelta = size + new Vector2(40, 40);
        var aura = fire.AddComponent<Engine.UI.Image>();
        aura.Sprite = Sprite(TablePrefix + "CardGlow");
        aura.Color = Color.FromHex("#FF7A1A");
        aura.RaycastTarget = false;
        var tongues = new Element("Tongues", fire);
        tongues.Rect.SizeDelta = new Vector2(size.X * 0.9f, size.Y * 0.45f);
        tongues.Rect.AnchoredPosition = new Vector2(0, size.Y * 0.62f);
        var flame = tongues.AddComponent<Engine.UI.Image>();
        flame.Sprite = Sprite(TablePrefix + "Flame");
        flame.RaycastTarget = false;
        fire.AddComponent<Engine.UI.CanvasGroup>().Alpha = 0;
        var controller = fire.AddComponent<TexasHoldem.UI.Anim.CardFireFxAnimController>();
        controller.Controller = fire.AddComponent<Engine.Animation.ClipPlayer>();
        controller.Controller.PlayAutomatically = false;
        controller._sleep = new Engine.Animation.AnimationClip("fire_sleep").AnimateAlpha(string.Empty, (0f, 0f));
        controller._enter = new Engine.Animation.AnimationClip("fire_enter")
            .AnimateAlpha(string.Empty, (0f, 0f), (0.3f, 1f))
            .AnimateScale("Tongues", (0f, new Vector3(0.4f, 0.2f, 1)), (0.3f, new Vector3(1.05f, 1.1f, 1)), (0.45f, Vector3.One));
        controller._exit = new Engine.Animation.AnimationClip("fire_exit").AnimateAlpha(string.Empty, (0f, 1f), (0.3f, 0f));
        return controller;
    }

    public static string Describe(string code)
    {
        var rank = code[0] switch
        {
            'A' => "Ace",
            'K' => "King",
            'Q' => "Queen",
            'J' => "Jack",
            'T' => "Ten",
            _ => code[0].ToString(),
        };
        var suit = code[1] switch
        {
            's' => "Spades",
            'h' => "Hearts",
            'd' => "Diamonds",
            _ => "Clubs",
        };
        return rank + " of " + suit;
    }

    /// <summary>Every picture's sprite by name, and their canvases, each painted when first read.</summary>
    internal static (Dictionary<string, Sprite> Sprites, List<ArtCanvas> Canvases) Plan()
    {
        var jobs = new List<(string Name, ArtCanvas Canvas)>();
        foreach (var look in Looks)
        {
            var folder = ModePrefix + look.Folder + "/";
            jobs.Add((folder + "Table", ArtCanvas.Deferred(1500, 720, 1f, c => DrawTable(c, look.Felt, look.Accent))));
            jobs.Add((folder + "TableBackground", ArtCanvas.Deferred(960, 540, 0.5f, c => DrawRoom(c, look.Felt))));
            jobs.Add((folder + "Croupier", ArtCanvas.Deferred(260, 90, 1.5f, c => DrawCroupier(c, look.Accent))));
            jobs.Add((folder + "CardBack", ArtCanvas.Deferred(CardWidth, CardHeight, 2f, c => DrawCardBack(c, look.Back, look.Accent))));
        }

        foreach (var code in Card.AllCodes())
        {
            var name = "Cards/" + code;
            jobs.Add((name, ArtCanvas.Deferred(CardWidth, CardHeight, 2f, c => DrawCardFace(c, code[0], code[1]))));
        }

        for (var i = 0; i < ChipColours.Length; i++)
        {
            var colour = ChipColours[i];
            var name = TablePrefix + "Chip_" + ChipNames[i];
            jobs.Add((name, ArtCanvas.Deferred(64, 64, 2f, c => DrawChip(c, 32, 32, 30, colour))));
        }

        jobs.Add((TablePrefix + "Ring", ArtCanvas.Deferred(160, 160, 2f, c => c.Ring(80, 80, 79, 69, Color.White))));
        // The turn timer's track: the same ring, faint, so the drained part of the bar shows.
        jobs.Add((TablePrefix + "RingTrack", ArtCanvas.Deferred(160, 160, 2f, c => c.Ring(80, 80, 79, 69, new Color(1, 1, 1, 0.22f)))));
        jobs.Add((TablePrefix + "Disc", ArtCanvas.Deferred(128, 128, 2f, c => c.Circle(64, 64, 63, Color.White))));
        jobs.Add((TablePrefix + "Glow", ArtCanvas.Deferred(128, 128, 1f, DrawGlow)));
        jobs.Add((TablePrefix + "CardGlow", ArtCanvas.Deferred(CardWidth + 40, CardHeight + 40, 1f, DrawCardGlow)));
        jobs.Add((TablePrefix + "CardShade", ArtCanvas.Deferred(CardWidth, CardHeight, 1f, c => c.RoundRect(0, 0, CardWidth, CardHeight, 10, Color.White))));
        jobs.Add((TablePrefix + "Pill", ArtCanvas.Deferred(120, 48, 2f, c => c.RoundRect(0, 0, 120, 48, 24, Color.White))));
        jobs.Add((TablePrefix + "Plate", ArtCanvas.Deferred(220, 76, 2f, DrawPlate)));
        jobs.Add((TablePrefix + "Dealer", ArtCanvas.Deferred(48, 48, 2f, DrawDealerButton)));
        jobs.Add((TablePrefix + "SmallBlind", ArtCanvas.Deferred(48, 48, 2f, c => DrawBlindMarker(c, Color.FromHex("#2A5DC0")))));
        jobs.Add((TablePrefix + "BigBlind", ArtCanvas.Deferred(48, 48, 2f, c => DrawBlindMarker(c, Color.FromHex("#D08A1E")))));
        jobs.Add((TablePrefix + "ChipPile", ArtCanvas.Deferred(120, 80, 2f, DrawChipPile)));
        jobs.Add((TablePrefix + "Burst", ArtCanvas.Deferred(320, 320, 1f, DrawBurst)));
        jobs.Add((TablePrefix + "Flame", ArtCanvas.Deferred(160, 200, 1f, DrawFlame)));
        jobs.Add((TablePrefix + "AllInRing", ArtCanvas.Deferred(200, 200, 1f, DrawAllInRing)));
        jobs.Add((TablePrefix + "Frost", ArtCanvas.Deferred(64, 64, 1f, c => c.RoundRect(0, 0, 64, 64, 0, new Color(0.02f, 0.05f, 0.04f, 1f)))));
        foreach (var emote in EmoteNames)
        {
            var name = EmoteSpritePrefix + emote;
            jobs.Add((name, ArtCanvas.Deferred(120, 120, 2f, c => DrawEmote(c, emote))));
        }

        var result = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        var planned = new List<ArtCanvas>(jobs.Count);
        foreach (var (name, canvas) in jobs)
        {
            result[name] = canvas.ToSprite(name);
            planned.Add(canvas);
        }

        return (result, planned);
    }

    internal static Color Darker(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    internal static Color Lighter(Color c, float k) => Color.Lerp(c, Color.White, k);
}
